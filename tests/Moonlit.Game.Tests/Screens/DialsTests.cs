/*
 * Plays the puzzle screens by tapping them and reads back positions, saved events, sounds and
 * messages. The positions live in static arrays of ApplicationController; a test either taps them
 * into place or writes them before Enter, and the screen works from them. On the screens with an
 * OK button, a right state saves the event, unlocks the lock image and moves on after a delay,
 * while a wrong one plays the lock sound, shakes the screen and keeps the positions. Time passes
 * only when the host is stepped, so a test can look in the middle of a turn or a glide.
 */
using System.Numerics;
using static Moonlit.Game.Tests.Screens.ScreenPlay;
using static Moonlit.Game.Tests.Screens.DialsFixture;

namespace Moonlit.Game.Tests.Screens;

/// <summary>The dials, panels, mark counters and lanterns: solving, refusing, keeping the inputs, moving on.</summary>
public class DialsTests
{
    /// <summary>
    /// Serves both as the id to tap and as the last part of the object's path.
    /// </summary>
    private const string Back = "MoveBackButton";

    /// <summary>
    /// Gives the live position array of a puzzle screen, so that copying into the result sets up
    /// the puzzle. The lantern screens are not mapped and would throw.
    /// </summary>
    private static int[] PassOf(int screenNo) => screenNo switch
    {
        260 => ApplicationController.shikake3Pass,
        115 => ApplicationController.shikake29Pass,
        435 => ApplicationController.shikake13Pass,
        591 => ApplicationController.shikake59Pass,
        _ => throw new ArgumentOutOfRangeException(nameof(screenNo)),
    };

    /// <summary>
    /// Reads the button's own active flag, whatever the state of its parents.
    /// </summary>
    private static bool BackShown(GameHost host) => host.Find("PanelWall/MoveButtonCanvas/" + Back)!.ActiveSelf;

    /// <summary>
    /// Each tap turns a dial by -30 degrees: 7 taps give -210 and 11 give -330. Together 7 + 4 + 11
    /// make the 22 tap sounds.
    /// </summary>
    [Fact]
    public void Sweets_box_dials_turned_by_taps_solve_and_open_the_box()
    {
        using var host = StartPlay();
        // Without this event the same positions are refused, as the first row of the wrong-state
        // test shows.
        Events(Const.Event.SHIKAKE1);
        Enter(host, 260);
        Assert.True(LockShown(host));
        Tap(host, "t260_d1", 7);
        Tap(host, "t260_d2", 4);
        Tap(host, "t260_d3", 11);
        Assert.Equal(new[] { 7, 4, 11 }, ApplicationController.shikake3Pass);
        var dials = host.Find("GrpWagashiIre")!;
        Assert.True(OffZ(dials.FindDescendant("wagashi_ire_dial1")!, -210f) < 0.5f);
        Assert.True(OffZ(dials.FindDescendant("wagashi_ire_dial3")!, -330f) < 0.5f);
        Assert.Equal(22, host.Sounds.Count(s => s == "PlayButtonTapSound"));

        Tap(host, "t260_ok");
        Assert.True(Saved(host, Const.Event.SHIKAKE3));
        Assert.Equal(1, Count(host, "UnlockLockImage"));
        // Once solved, the dials can no longer be tapped, even before the screen changes.
        Assert.False(host.Tap("t260_d1"));
        Assert.True(host.RunUntil(() => host.NowScreen == 261, 1.5f));
        host.Step(0.1f);
        Assert.Contains(host.Messages, m => m.EndsWith("wagashi_ire_futa OpenTobira"));
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Going from position 11 to 0 crosses the full circle: -330 must run on to -360, which is the
    /// same rotation as 0. Interpolating plain angles from -330 up to 0 would pass -165 instead.
    /// </summary>
    [Fact]
    public void A_dial_turn_holds_the_move_lock_drops_taps_meanwhile_and_turns_the_short_way()
    {
        using var host = StartPlay();
        ApplicationController.shikake3Pass[0] = 11;
        Enter(host, 260);
        var dial = host.Find("GrpWagashiIre")!.FindDescendant("wagashi_ire_dial1")!;
        // Stands the dial where position 11 belongs, 11 times 30 degrees, so that the turn starts
        // from there.
        dial.LocalEulerAngles = new Vector3(0, 0, -330f);

        Assert.True(host.Tap("t260_d1"));
        // Tap is true here because the button was hit, not because the dial turned: the position
        // and the single sound below show that this tap was dropped.
        Assert.True(host.Tap("t260_d1"));
        Assert.True(ApplicationController.onMoveLock);
        // Back is sent as a message while the lock is held and must leave the player on 260.
        ToTag(host, "PanelWall", "OnBackButton");
        Assert.Equal(260, host.NowScreen);
        host.Step(4f / 60f);
        // Half way from -330 the dial stands at -345, not at -165 on the long way back.
        Assert.True(OffZ(dial, -345f) < 5f, "mid-turn rotation");
        host.Step(0.2f);
        Assert.False(ApplicationController.onMoveLock);
        Assert.Equal(0, ApplicationController.shikake3Pass[0]);
        Assert.True(OffZ(dial, 0f) < 0.5f);
        Assert.Single(host.Sounds, s => s == "PlayButtonTapSound");

        // Closed mid-turn (back to the title), the turn is finished and the lock let go.
        Assert.True(host.Tap("t260_d2"));
        // A single frame, so the turn is still under way when the title closes the screen.
        host.Step(1f / 60f);
        ToTag(host, "UIController", "DispTitle");
        host.Step(0.1f);
        Assert.False(ApplicationController.onMoveLock);
        Assert.True(OffZ(host.Find("GrpWagashiIre")!.FindDescendant("wagashi_ire_dial2")!, -30f) < 0.5f);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Each row gives the events needed beforehand, whether the last key must be used up, the
    /// solving positions, the event saved, the next screen and whether solving hides the back
    /// button. Screen 591 depends on the key instead of an earlier event.
    /// </summary>
    [Theory]
    [InlineData(260, new[] { 1 }, false, new[] { 7, 4, 11 }, 3, 261, false)]
    [InlineData(115, new[] { 28 }, false, new[] { 1, 3, 2, 0 }, 29, 116, true)]
    [InlineData(435, new[] { 10, 11, 12 }, false, new[] { 3, 1, 2 }, 13, 436, true)]
    [InlineData(591, new int[0], true, new[] { 2, 1, 4, 3 }, 59, 592, true)]
    public void A_solution_saves_its_event_once_and_moves_on(int screenNo, int[] events, bool lastKey, int[] solution,
        int solvedEvent, int next, bool hidesMoveButtons)
    {
        using var host = StartPlay();
        Events(events);
        if (lastKey) ApplicationController.itemInfo[Const.Item.LAST_KEY] = Const.ItemInfo.DELETE_ITEM;
        // Written before entering, so that the OK button alone is tested and not the way to the
        // solution.
        solution.CopyTo(PassOf(screenNo), 0);
        Enter(host, screenNo);
        Assert.True(LockShown(host));

        Tap(host, $"t{screenNo}_ok");
        Assert.True(Saved(host, solvedEvent));
        Assert.Equal(1, Count(host, "UnlockLockImage"));
        // A second OK must find nothing to tap, otherwise the event could be solved twice during
        // the delay.
        Assert.False(host.Tap($"t{screenNo}_ok"));
        Assert.Equal(!hidesMoveButtons, BackShown(host));
        // A late OK (the puzzle's own event now ON) changes nothing on the counter screens.
        if (screenNo is 435 or 591)
        {
            // Sent straight to the screen because the button itself no longer takes taps; the
            // unlock count must stay at one.
            ToScreen(host, "OnOKButton");
            Assert.Equal(1, Count(host, "UnlockLockImage"));
        }
        Assert.DoesNotContain("PlayLockKeySound", host.Sounds);
        Assert.True(host.RunUntil(() => host.NowScreen == next, 1.2f), $"still on {host.NowScreen}");
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// The rows mix two kinds of refusal: right positions with the earlier event or key missing,
    /// and everything in place but one position off. For 260 these are 7, 4, 11 without event 1,
    /// and 7, 4, 10 with it.
    /// </summary>
    [Theory]
    [InlineData(260, new int[0], false, new[] { 7, 4, 11 })]
    [InlineData(260, new[] { 1 }, false, new[] { 7, 4, 10 })]
    [InlineData(115, new int[0], false, new[] { 1, 3, 2, 0 })]
    [InlineData(115, new[] { 28 }, false, new[] { 1, 3, 2, 1 })]
    [InlineData(435, new[] { 10, 11, 12 }, false, new[] { 3, 1, 3 })]
    [InlineData(591, new int[0], false, new[] { 2, 1, 4, 3 })]
    [InlineData(591, new int[0], true, new[] { 2, 1, 4, 4 })]
    public void A_wrong_state_plays_the_lock_sound_and_keeps_the_positions(int screenNo, int[] events, bool lastKey, int[] state)
    {
        using var host = StartPlay();
        Events(events);
        if (lastKey) ApplicationController.itemInfo[Const.Item.LAST_KEY] = Const.ItemInfo.GET_ITEM;
        state.CopyTo(PassOf(screenNo), 0);
        Enter(host, screenNo);
        // Taken after entering, so that only what OK does can make a difference.
        string eventInfo = host.Preferences.GetString("EventInfo");
        var screen = Screen(host);
        // Where the screen stands before the shake; it must come back to exactly this.
        var rest = screen.LocalPosition;

        Assert.True(host.Tap($"t{screenNo}_ok"));
        host.Step(0.1f);
        Assert.NotEqual(rest, screen.LocalPosition); // the refusal is seen too: the puzzle shakes
        host.Step(0.1f);
        Assert.Equal("PlayLockKeySound", host.Sounds.Last());
        Assert.Equal(eventInfo, host.Preferences.GetString("EventInfo"));
        Assert.Equal(state, PassOf(screenNo));
        Assert.Equal(0, Count(host, "UnlockLockImage"));
        // Longer than the 1.2 s within which a solved screen moves on, so a move made by mistake
        // would be seen.
        host.Step(1.5f);
        Assert.Equal(screenNo, host.NowScreen);
        Assert.Equal(rest, screen.LocalPosition);
        // A refusal must leave the puzzle open to another try.
        Assert.True(host.Tap($"t{screenNo}_ok"));
    }

    /// <summary>
    /// Only event 9 is set, so the three plaque events are still off. The right marks must solve
    /// the console anyway and save those three events along with its own.
    /// </summary>
    [Fact]
    public void The_console_opens_at_the_first_OK_for_the_right_count_pressed_quickly_on_the_screen()
    {
        // The door is open and the plaques were read from the hallway, none of them stepped up to.
        using var host = StartPlay();
        Events(Const.Event.SHIKAKE9);
        Enter(host, 430);
        var input = host.Engine.Input;
        var console = host.WhereTapLands("t430_console");
        Assert.True(console.Hit, console.ToString());
        input.PointerDown(console.X, console.Y);
        input.PointerUp(console.X, console.Y);
        // Handles the queued click without running a frame, which leaves the new screen built but
        // not yet started.
        input.Dispatch();
        // Built by the click but not started, the console's buttons stand where the template put them: a second
        // click of a double click still queued must not press one.
        Assert.Equal(435, host.NowScreen);
        var early = host.WhereTapLands("t435_b1");
        Assert.True(early.Hit, early.ToString());
        input.PointerDown(early.X, early.Y);
        input.PointerUp(early.X, early.Y);
        input.Dispatch();
        Assert.Equal(new[] { 0, 0, 0 }, ApplicationController.shikake13Pass);
        Assert.Empty(host.Exceptions);
        host.Step(1f / 60f);
        // Waits for both: the move lock let go and the button standing where a tap reaches it.
        Assert.True(host.RunUntil(() => !ApplicationController.onMoveLock && host.WhereTapLands("t435_b1").Hit, 2f));
        Assert.Equal(new[] { 0, 0, 0 }, ApplicationController.shikake13Pass);
        // Presses where the button is found at that moment, holds it for the given frames and runs
        // one frame after the release. With zero frames, down and up arrive together.
        void Press(string id, int frames)
        {
            var at = host.WhereTapLands(id);
            Assert.True(at.Hit, $"{id}: {at}");
            input.PointerDown(at.X, at.Y);
            if (frames > 0) host.Step(frames / 60f);
            input.PointerUp(at.X, at.Y);
            host.Step(1f / 60f);
        }
        // A frame apart, as fast as a finger goes, one of them held down like a mouse button.
        foreach (var (id, frames) in new[] { ("t435_b1", 0), ("t435_b1", 0), ("t435_b1", 5), ("t435_b2", 0), ("t435_b3", 0), ("t435_b3", 0) })
            Press(id, frames);
        // Three presses on the first button, one on the second and two on the third, each lighting
        // one mark.
        Assert.Equal(new[] { 3, 1, 2 }, new[] { LitMarks(host, 1), LitMarks(host, 2), LitMarks(host, 3) });
        Press("t435_ok", 0);

        Assert.True(Saved(host, Const.Event.SHIKAKE13));
        foreach (var plaque in new[] { 10, 11, 12 }) Assert.True(Saved(host, plaque), $"plaque event {plaque}");
        Assert.DoesNotContain("PlayLockKeySound", host.Sounds);
        Assert.True(host.RunUntil(() => host.NowScreen == 436, 1.5f), $"still on {host.NowScreen}");
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Position and angle both wrap after four taps: 3 taps give 270 degrees, while 5 give 450,
    /// which is 90 again and is stored as 1.
    /// </summary>
    [Fact]
    public void Panels_turn_a_quarter_per_tap_and_keep_their_turn_until_play_restarts()
    {
        using var host = StartPlay();
        Enter(host, 115);
        Tap(host, "t115_p2", 3);
        Tap(host, "t115_p4", 5);
        var panels = host.Find("GrpTana9masu")!;
        Assert.True(OffZ(panels.FindDescendant("shikake_hako2_panel2")!, 270f) < 0.5f);
        Assert.True(OffZ(panels.FindDescendant("shikake_hako2_panel4")!, 90f) < 0.5f);

        Tap(host, Back);
        host.Step(1f);
        Enter(host, 115);
        Assert.Equal(new[] { 0, 3, 0, 1 }, ApplicationController.shikake29Pass);
        Assert.True(OffZ(host.Find("GrpTana9masu")!.FindDescendant("shikake_hako2_panel2")!, 270f) < 0.5f);

        RestartPlay(host);
        // A restart must clear the stored positions and also turn the panels in the room back,
        // here without entering the screen again.
        Assert.Equal(new[] { 0, 0, 0, 0 }, ApplicationController.shikake29Pass);
        Assert.True(OffZ(host.Find("GrpTana9masu")!.FindDescendant("shikake_hako2_panel2")!, 0f) < 0.5f);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// A button counts from 0 to 4 marks and the fifth press clears them: 1 press, then 2, then 2
    /// more end at 0.
    /// </summary>
    [Fact]
    public void Console_marks_count_presses_wrap_on_the_fifth_and_persist_until_play_restarts()
    {
        using var host = StartPlay();
        Enter(host, 435);
        var round = host.Find("RoomController/Room/GrpSikake13/sikake13_button_maru")!;
        var rest = round.LocalPosition;

        Assert.True(host.Tap("t435_b1"));
        // The button sinks at once, before time is stepped, and is home again 0.1 s later.
        Assert.Equal(rest.Y - 0.015f, round.LocalPosition.Y, 4);
        host.Step(0.1f);
        Assert.Equal(rest, round.LocalPosition);
        // Quick presses still bring the button home, not ever lower.
        Assert.True(host.Tap("t435_b1"));
        // Comes while the button is still pressed in. If the rest position were taken at each
        // press, it would end 0.015 lower.
        Assert.True(host.Tap("t435_b1"));
        host.Step(0.1f);
        Assert.Equal(rest, round.LocalPosition);
        Assert.Equal(3, LitMarks(host, 1));
        Tap(host, "t435_b1", 2);
        Assert.Equal(0, LitMarks(host, 1));
        Tap(host, "t435_b2", 2);

        Tap(host, Back);
        host.Step(1f);
        Enter(host, 435);
        Assert.Equal(new[] { 0, 2, 0 }, new[] { LitMarks(host, 1), LitMarks(host, 2), LitMarks(host, 3) });

        RestartPlay(host);
        Enter(host, 435);
        Assert.Equal(0, LitMarks(host, 2));
        Assert.Equal(new[] { 0, 0, 0 }, ApplicationController.shikake13Pass);

        // Once solved, presses are refused.
        Events(Const.Event.SHIKAKE13);
        // Goes to the handler directly, so the refusal is tested there and does not depend on
        // whether the button can be tapped.
        ToScreen(host, "OnButton1");
        Assert.Equal(0, ApplicationController.shikake13Pass[0]);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// For the first moments on the screen the mark group is hidden and the buttons take no taps;
    /// once the camera has arrived, the stored counts show.
    /// </summary>
    [Fact]
    public void Gate_marks_are_drawn_before_the_camera_arrives_and_a_press_pushes_the_button_in()
    {
        using var host = StartPlay();
        new[] { 2, 0, 4, 1 }.CopyTo(ApplicationController.shikake59Pass, 0);
        // Enter is not used here because it waits a full second and would skip the moment before
        // arrival.
        ToTag(host, "PanelWall", "OnScreenButton", 591);
        host.Step(0.1f);
        Assert.False(Screen(host).Find("GrpMemori")!.ActiveSelf);
        Assert.False(host.Tap("t591_b1"));
        host.Step(1f);
        Assert.Equal(new[] { 2, 0, 4, 1 }, Enumerable.Range(1, 4).Select(b => LitMarks(host, b)));

        var button = host.Find("RoomController/Room/suimon_gateL/suimon_shikake_button3")!;
        var rest = button.LocalPosition;
        Assert.True(host.Tap("t591_b3"));
        Assert.Equal(rest.Z + 0.015f, button.LocalPosition.Z, 4);
        host.Step(0.1f);
        Assert.Equal(rest, button.LocalPosition);
        // This button already had four marks, so one more press wraps it to none.
        Assert.Equal(0, LitMarks(host, 3));
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// The colours first match while SHIKAKE43 is off, which must pass without a save or a sound.
    /// After that, a match counts only at the tap that makes it.
    /// </summary>
    [Fact]
    public void Lanterns_solve_only_after_the_telescope_clue_at_the_moment_the_colours_match()
    {
        using var host = StartPlay();
        Enter(host, 519);
        Tap(host, "t519_colour", 3);
        Enter(host, 533);
        Tap(host, "t533_colour", 2);
        Enter(host, 568);
        Tap(host, "t568_colour");
        Assert.Equal(new[] { 3, 2, 1 }, ApplicationController.shikake44Pass);
        Assert.False(ApplicationController.eventInfo[Const.Event.SHIKAKE44] == Const.EventInfo.ON);
        Assert.DoesNotContain("PlayLockKeySound", host.Sounds);

        Events(Const.Event.SHIKAKE43);
        // The third lantern stands at 1 and has four colours, so three taps leave it wrong and the
        // fourth brings it back to 1.
        Tap(host, "t568_colour", 3);
        Assert.Equal(0, Count(host, "UnlockLockImage"));
        Tap(host, "t568_colour");
        Assert.True(Saved(host, Const.Event.SHIKAKE44));
        Assert.Equal(1, Count(host, "UnlockLockImage"));
        // Every colour tap so far: 3 + 2 + 1, then 3 + 1.
        Assert.Equal(10, Count(host, "ChangeToroColor"));
        Assert.False(host.Tap("t568_colour"));

        // The gate reveal, then back to the lantern the player solved from.
        Assert.True(host.RunUntil(() => host.NowScreen == 540, 1.2f));
        Assert.True(host.RunUntil(() => Count(host, "AnimTorii") == 1, 1.2f));
        Assert.True(host.RunUntil(() => host.NowScreen == 568, 4f));
        Assert.Equal(2, Count(host, "SetActiveItemSlotForAnime"));
        host.Step(1f);
        Assert.False(LockShown(host));
        Assert.False(host.Tap("t568_colour"));
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Each row gives a reveal screen, the message that starts its change in the world and the
    /// screen that follows; 0 means that no move is checked.
    /// </summary>
    [Theory]
    [InlineData(116, "OpenShikakeHako2Futa", 0)]
    [InlineData(261, "OpenTobira", 0)]
    [InlineData(436, "AnimOpenTenjoDoor", 430)]
    [InlineData(465, "OpenSeizabanHiraki", 466)]
    [InlineData(592, "OpenKeyBoxFuta", 595)]
    [InlineData(462, "PlayMoveSeizabanIdodaiSound", 463)]
    [InlineData(470, "PlayMoveSeizabanIdodaiSound", 471)]
    public void Reveals_start_their_world_change_and_move_on(int screenNo, string message, int next)
    {
        using var host = StartPlay();
        Events(Const.Event.SHIKAKE15, Const.Event.SHIKAKE16, Const.Event.SHIKAKE17, Const.Event.SHIKAKE18);
        ToTag(host, "PanelWall", "OnScreenButton", screenNo);
        // Counted after the screen was entered, so only a message sent later, as time runs,
        // satisfies the wait.
        int before = Count(host, message);
        Assert.True(host.RunUntil(() => Count(host, message) > before, 1.5f), message);
        if (screenNo == 436) Assert.True(Saved(host, Const.Event.SHIKAKE14));
        if (next != 0) Assert.True(host.RunUntil(() => host.NowScreen == next, 8f), $"still on {host.NowScreen}");
        Assert.Empty(host.Exceptions);
    }
}
