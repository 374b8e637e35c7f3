/*
 * Runs one set of checks over four wheel locks, described as Lock records: two with digit wheels
 * (125, 415) and two with letter wheels (215, 425). A test enters the lock's screen, dials by
 * tapping, presses OK and then follows either the solve, through the reveal to the screen after
 * it, or the refusal. Wheels reads the faces back as one string, so a whole setting can be
 * compared at once. Wheel positions live in static game state and outlast a visit, but not a
 * restart of play.
 */
using static Moonlit.Game.Tests.Screens.ScreenPlay;
using static Moonlit.Game.Tests.Screens.OrdersFixture;

namespace Moonlit.Game.Tests.Screens;

public class WheelsTests
{
    /// <summary>One lock: its screen, needs, taps that dial the code, saved event, used-up item, reveal and the reveal's world message.</summary>
    public sealed record Lock(int Screen, int[] Needs, string[] Dial, int SaveEvent, int UsedItem, int Reveal, string WorldMessage,
        float RevealWait, int After, string Face)
    {
        /// <summary>
        /// Keeps the test names short, such as Screen125; the text a record makes by itself would
        /// list all its values and show the arrays only as type names.
        /// </summary>
        public override string ToString() => "Screen" + Screen;
    }

    /// <summary>
    /// Repeats one tap id, since a wheel moves one place per tap.
    /// </summary>
    private static string[] Times(string id, int n) => Enumerable.Repeat(id, n).ToArray();

    /// <summary>
    /// Dials 4, 3, 2 from 000. The -1 means no item is used up, and After 0 means play stays on the
    /// reveal.
    /// </summary>
    private static readonly Lock Box4 = new(125, new[] { Const.Event.SHIKAKE3 },
        Times("t125_w1", 4).Concat(Times("t125_w2", 3)).Concat(Times("t125_w3", 2)).ToArray(),
        Const.Event.SHIKAKE4, -1, 126, "OpenShikakeHako4Futa", 0f, 0, "ShikakeSuji");
    /// <summary>
    /// Dials 8, 9, 2, 4 and needs two events. Its reveal, 416, holds for 1.5 s before play goes on
    /// to 417.
    /// </summary>
    private static readonly Lock Barn = new(415, new[] { Const.Event.SHIKAKE22, Const.Event.SHIKAKE23 },
        Times("t415_w1", 8).Concat(Times("t415_w2", 9)).Concat(Times("t415_w3", 2)).Concat(Times("t415_w4", 4)).ToArray(),
        Const.Event.SHIKAKE24, Const.Item.SCRATCH_CARD_SCRATCHED, 416, "OpenTobira", 1.5f, 417, "ShikakeSuji");
    // M I N O: up 12, up 8, down 13 from A lands on N, down 12 lands on O.
    private static readonly Lock FanBox = new(215, new[] { Const.Event.SHIKAKE20 },
        Times("t215_w1_up", 12).Concat(Times("t215_w2_up", 8)).Concat(Times("t215_w3_down", 13)).Concat(Times("t215_w4_down", 12)).ToArray(),
        Const.Event.SHIKAKE21, Const.Item.SIGAISEN_LIGHT, 216, "OpenOugiHakoFuta", 1f, 217, "ShikakeMoji");
    // B M Z A: Z is one step down from A.
    private static readonly Lock Chest = new(425, new[] { Const.Event.SHIKAKE45 },
        Times("t425_w1_up", 1).Concat(Times("t425_w2_up", 12)).Concat(Times("t425_w3_down", 1)).ToArray(),
        Const.Event.SHIKAKE46, -1, 426, "OpenNayaChestFuta", 1f, 427, "ShikakeMoji");

    public static TheoryData<Lock> Locks => new() { Box4, Barn, FanBox, Chest };

    [Theory]
    [MemberData(nameof(Locks))]
    public void The_code_opens_the_lock_once_and_the_reveal_moves_on(Lock l)
    {
        using var host = StartPlay();
        // The item must be held beforehand, so that DELETE_ITEM after the solve is a real change.
        if (l.UsedItem >= 0) ApplicationController.itemInfo[l.UsedItem] = Const.ItemInfo.GET_ITEM;
        Events(l.Needs);
        Enter(host, l.Screen);
        Assert.True(LockShown(host));
        Tap(host, l.Dial);
        // The move buttons may have been hidden on the way in as well, so only messages after this
        // mark count for the solve.
        int mark = host.Messages.Count;
        Tap(host, $"t{l.Screen}_ok");

        Assert.True(Saved(host, l.SaveEvent));
        Assert.Equal(1, Sent(host, "UnlockLockImage"));
        Assert.Equal(0, Sent(host, "PlayLockKeySound"));
        Assert.Equal(1, Sent(host, "UnDispMoveButton", mark));
        if (l.UsedItem >= 0) Assert.Equal(Const.ItemInfo.DELETE_ITEM, ApplicationController.itemInfo[l.UsedItem]);
        // A second OK on the solved lock does nothing, whether or not its buttons still show.
        host.Engine.Messages.Send(Screen(host), "OnOKButton");
        Assert.Equal(1, Sent(host, "UnlockLockImage"));

        // With the 0.1 s from Tap this is 0.9 s after the OK, and the next step makes it 1.1 s;
        // the move to the reveal lies between.
        host.Step(0.8f);
        Assert.Equal(l.Screen, host.NowScreen);
        host.Step(0.2f);
        Assert.Equal(l.Reveal, host.NowScreen);
        // The world message goes once the reveal's camera has arrived.
        Assert.True(host.RunUntil(() => Sent(host, l.WorldMessage) > 0, 1.5f));
        Assert.Equal(1, Sent(host, l.WorldMessage));
        if (l.After != 0)
        {
            // RunUntil stopped when the world message was seen, so the wait is measured from
            // there. For 415 the reveal must still show after 1.4 s and be gone after 1.6 s.
            host.Step(l.RevealWait - 0.1f);
            Assert.Equal(l.Reveal, host.NowScreen);
            host.Step(0.2f);
            Assert.Equal(l.After, host.NowScreen);
        }
        // 125 and its reveal never hide the item bar; the others hide it at the solve and show it on the reveal.
        Assert.Equal(l.After == 0 ? 0 : 2, Sent(host, "SetActiveItemSlotForAnime"));
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// The events set before the try. The first row meets every need, so its code is spoiled
    /// instead; the second has one of two needs and the last two have none, and these dial the
    /// right code.
    /// </summary>
    public static TheoryData<Lock, int[]> Refusals => new()
    {
        { Box4, new[] { Const.Event.SHIKAKE3 } },
        { Barn, new[] { Const.Event.SHIKAKE22 } },
        { FanBox, Array.Empty<int>() },
        { Chest, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_wrong_code_or_an_unmet_need_sounds_the_lock_and_keeps_the_wheels(Lock l, int[] needs)
    {
        using var host = StartPlay();
        if (l.UsedItem >= 0) ApplicationController.itemInfo[l.UsedItem] = Const.ItemInfo.GET_ITEM;
        Events(needs);
        Enter(host, l.Screen);
        // With all needs met, dial one step short of the code; otherwise dial the code itself.
        var dial = needs.Length == l.Needs.Length ? l.Dial[..^1] : l.Dial;
        Tap(host, dial);
        // Kept to prove that a refusal does not reset the wheels: box 4, dialled one tap short,
        // reads 431 before and after the OK.
        var shown = Wheels(host, l);
        var screen = host.Find($"PanelWall/PanelWallCanvas/Screen{l.Screen}")!;
        var rest = screen.LocalPosition;
        Tap(host, $"t{l.Screen}_ok");

        Assert.Equal(1, Sent(host, "PlayLockKeySound"));
        Assert.NotEqual(rest, screen.LocalPosition); // the refusal is seen too: the lock shakes
        Assert.False(Saved(host, l.SaveEvent));
        Assert.Equal(shown, Wheels(host, l));
        // The item may be used up only by a solve, so it must still be held after a refusal.
        if (l.UsedItem >= 0) Assert.Equal(Const.ItemInfo.GET_ITEM, ApplicationController.itemInfo[l.UsedItem]);
        // A second refusal while it still shakes ends where the lock rests.
        Assert.True(host.Tap($"t{l.Screen}_ok"));
        host.Step(2f);
        // If the second shake had taken the shifted position as its resting place, the lock would
        // end up beside where it started.
        Assert.Equal(rest, screen.LocalPosition);
        Assert.Equal(l.Screen, host.NowScreen);
    }

    /// <summary>
    /// Joins the faces from wheel 1 on into a string such as 410. Screen 125 has three wheels, the
    /// other locks four.
    /// </summary>
    private static string Wheels(GameHost host, Lock l) =>
        string.Concat(Enumerable.Range(1, l.Screen == 125 ? 3 : 4).Select(k => Shown(host, $"{l.Face}/Wheel{k}/Face/Text")));

    [Fact]
    public void Wheels_wrap_both_ways()
    {
        using var host = StartPlay();
        Enter(host, 125);
        Tap(host, Times("t125_w1", 9));
        Assert.Equal("900", Wheels(host, Box4));
        // The tenth tap takes the wheel from 9 round to 0 without carrying into the second wheel.
        Tap(host, "t125_w1");
        Assert.Equal("000", Wheels(host, Box4));
        // Digit wheels send no tap sound while letter wheels do. This has to be checked before 215
        // is entered, because Sent counts from the start of play.
        Assert.Equal(0, Sent(host, "PlayButtonTapSound"));

        Enter(host, 215);
        // One step down from A wraps round to Z, and the step up below brings it back.
        Tap(host, "t215_w1_down");
        Assert.Equal("ZAAA", Wheels(host, FanBox));
        Tap(host, "t215_w1_up");
        Assert.Equal("AAAA", Wheels(host, FanBox));
        Assert.Equal(2, Sent(host, "PlayButtonTapSound"));
    }

    [Fact]
    public void Wheels_keep_their_places_between_visits_until_play_restarts()
    {
        using var host = StartPlay();
        Enter(host, 125);
        Tap(host, Times("t125_w1", 4).Append("t125_w2").ToArray());
        Enter(host, 110);
        Enter(host, 125);
        Assert.Equal("410", Wheels(host, Box4));
        // The faces are drawn again on every visit; this array is what holds the places in
        // between, one number per wheel.
        Assert.Equal(new[] { 4, 1, 0 }, ApplicationController.shikake4Pass);

        // A trip to the title and back clears the places, although the same host keeps running.
        RestartPlay(host);
        Enter(host, 125);
        Assert.Equal("000", Wheels(host, Box4));
    }

    [Fact]
    public void A_solved_lock_shows_again_but_ignores_its_taps()
    {
        using var host = StartPlay();
        Events(Const.Event.SHIKAKE45, Const.Event.SHIKAKE46);
        Enter(host, 425, arrive: false);
        // Nothing can be pressed while the camera comes in.
        Assert.False(host.Tap("t425_w1_up"));
        host.Step(1f);
        Assert.True(LockShown(host));
        Assert.True(Screen(host).Find("ShikakeMoji")!.ActiveSelf);

        // The taps do land, as Tap asserts, but the solved lock ignores them: no wheel turns and
        // neither a tap, a refusal nor an unlock is sent.
        Tap(host, "t425_w1_up", "t425_ok");
        // The wheels stand at their start, not at the code BMZA: the saved event does not set
        // them.
        Assert.Equal("AAAA", Wheels(host, Chest));
        Assert.Equal(0, Sent(host, "PlayButtonTapSound"));
        Assert.Equal(0, Sent(host, "PlayLockKeySound"));
        Assert.Equal(0, Sent(host, "UnlockLockImage"));
    }

    [Fact]
    public void A_lock_left_before_its_wait_ends_never_moves_on()
    {
        using var host = StartPlay();
        Events(Box4.Needs);
        Enter(host, 125);
        Tap(host, Box4.Dial);
        Tap(host, "t125_ok");
        Assert.True(Saved(host, Const.Event.SHIKAKE4));
        // Leaves 0.1 s after the OK, before the wait of about one second is over. The 2 s below
        // run well past it, so a wait that was still alive would pull play to 126.
        Enter(host, 110, arrive: false);
        host.Step(2f);
        Assert.Equal(110, host.NowScreen);
    }

    [Fact]
    public void Box_4s_skewer_icons_read_in_the_order_of_the_wheels_they_stand_for()
    {
        // The answer shows box 4 through the lock's own camera and names the wheels pink, white, green from the left.
        using var host = StartPlay();
        Enter(host, 125);
        var camera = host.Find("MainCamera")!.GetBehaviour<Moonlit.Platform.Camera>()!;
        int w = host.Engine.Platform.ScreenWidth, h = host.Engine.Platform.ScreenHeight;
        // Horizontal place on the screen in pixels, which depends on the camera; Enter has already
        // waited for it to arrive.
        float X(string path) => camera.WorldToScreen(host.Find(path)!.Position, w, h).X;
        // Sorts the colours by where their icons appear, so the result is the order a player reads
        // from left to right.
        var icons = new[] { "pink", "white", "green" }.OrderBy(c => X("GrpTana9masu/shikake_hako4/skewer_" + c));
        Assert.Equal(new[] { "pink", "white", "green" }, icons);
        var wheels = Enumerable.Range(1, 3).Select(k => host.Find($"PanelWall/PanelWallCanvas/Screen125/ShikakeSuji/Wheel{k}")!.LocalPosition.X);
        // The wheels were gathered by number, so being sorted already means that wheels 1 to 3
        // also stand from left to right, matching the icons.
        Assert.Equal(wheels.OrderBy(x => x), wheels);
    }
}
