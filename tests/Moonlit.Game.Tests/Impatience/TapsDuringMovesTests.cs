using static Moonlit.Game.ApplicationController;
using static Moonlit.Game.Tests.Impatience.ImpatientPlay;

namespace Moonlit.Game.Tests.Impatience;

/// <summary>A second tap that lands on the next screen while the camera still glides there does nothing.</summary>
public class TapsDuringMovesTests
{
    public static TheoryData<int, string, int, string, int, int> DoubleTaps => new()
    {
        // from, the tap that leads to the lock, the item held, the lock's target, its event, where the use leads
        { 300, "t300_door", 5, "t310_lock", 9, 300 },
        { 505, "t505_cage", 17, "t506_lock", 37, 505 },
        { 515, "t515_lantern", 24, "t516_candle", 40, 519 },
    };

    [Theory]
    [MemberData(nameof(DoubleTaps))]
    public void A_double_tap_spends_nothing_during_the_glide_and_the_use_still_plays_out(
        int from, string door, int item, string target, int eventNo, int endsOn)
    {
        using var host = StartOn(from);
        Hold(host, item);
        Hit(host, door);
        host.Step(0.1f);
        Assert.True(onMoveLock);
        Hit(host, target); // still gliding: refused

        Settle(host);
        Assert.Equal(Const.ItemInfo.SELECT_ITEM, itemInfo[item]);
        Assert.Equal(Const.EventInfo.OFF, eventInfo[eventNo]);

        Hit(host, target); // at rest: the use goes ahead and the chain of screens follows
        Assert.True(host.RunUntil(() => host.NowScreen == endsOn && !onMoveLock, 30f), $"stays on {host.NowScreen}");
        Settle(host);
        Assert.Equal(Const.EventInfo.ON, eventInfo[eventNo]);
        Assert.True(Shown(host, ItemBar));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_double_click_while_a_screen_waits_to_move_on_leaves_the_scene_to_play_out()
    {
        // The crowbar opens the wall and shows the hole under the pointer; the view dips (421) only after a wait.
        using var host = StartOn(420);
        Hold(host, Const.Item.BARL);
        var at = host.WhereTapLands("t420_wall");
        Assert.True(at.Hit, at.Reason);
        var passed = new HashSet<int>();
        for (int click = 0; click < 2; click++)
        {
            host.Engine.Input.PointerDown(at.X, at.Y);
            host.Engine.Input.PointerUp(at.X, at.Y);
            host.Step(0.08f);
        }
        Assert.True(host.RunUntil(() => { passed.Add(host.NowScreen); return host.NowScreen == 422 && !onMoveLock; }, 30f), $"stays on {host.NowScreen}");
        Settle(host);
        Assert.Contains(421, passed);
        Assert.True(Shown(host, ItemBar));
    }
}
