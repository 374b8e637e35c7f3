using static Moonlit.Game.Tests.Screens.ScreenPlay;
using static Moonlit.Game.Tests.Screens.DialsFixture;

namespace Moonlit.Game.Tests.Screens;

/// <summary>The planisphere's buttons: fitting the missing disk, then turning the three disks.</summary>
public class DialsPlanisphereTests
{
    private static bool BackShown(GameHost host) => host.Find("PanelWall/MoveButtonCanvas/MoveBackButton")!.ActiveSelf;

    [Fact]
    public void The_third_button_fits_the_selected_part_then_every_button_turns_its_disk()
    {
        using var host = StartPlay();
        Enter(host, 461);
        Assert.False(LockShown(host));
        // Before the part is in, the ring buttons do nothing and the centre needs the part in hand.
        Tap(host, "t461_b1");
        Tap(host, "t461_b3");
        Assert.Equal(0, Count(host, "TurnDisk1") + Count(host, "TurnDisk3"));
        Assert.False(ApplicationController.eventInfo[Const.Event.SHIKAKE15] == Const.EventInfo.ON);

        int parts = Const.Item.SEIZABAN_PARTS;
        ToTag(host, "ItemController", "GetAgainItem", parts);
        host.Step(0.1f);
        Assert.True(host.Tap("ItemSlot1"));
        Assert.Equal(Const.ItemInfo.SELECT_ITEM, ApplicationController.itemInfo[parts]);
        Assert.True(host.Tap("t461_b3"));
        Assert.True(Saved(host, Const.Event.SHIKAKE15));
        Assert.NotEqual(Const.ItemInfo.SELECT_ITEM, ApplicationController.itemInfo[parts]);
        Assert.DoesNotContain(parts, ApplicationController.itemTBL);
        Assert.Contains("PlaySetPartsSound", host.Sounds);
        Assert.False(host.Tap("t461_b1"));
        Assert.False(BackShown(host));

        host.Step(1.1f);
        Assert.True(LockShown(host));
        Assert.True(BackShown(host));
        // The group turns one disk at a time, so each tap waits for the turn before.
        foreach (var id in new[] { "t461_b1", "t461_b2", "t461_b2", "t461_b3" })
        {
            Tap(host, id);
            host.Step(1f);
        }
        Assert.Equal(new[] { 1, 2, 1 }, ApplicationController.seizabanPass);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void After_the_last_stage_the_planisphere_shows_no_buttons_and_no_lock()
    {
        using var host = StartPlay();
        Events(15, 16, 17, 18, 19);
        Enter(host, 461);
        Assert.False(LockShown(host));
        Assert.False(host.Tap("t461_b1"));
        Assert.Empty(host.Exceptions);
    }
}
