/*
 * Plays four order puzzles to their end and back: the shelf doors of screen 110, the arrow buttons
 * of box 5 on 130, the crank on 452 and the prayer on 626. Every test starts its own headless
 * host, sets the events it needs, enters the screen, taps ids in order and then taps the one that
 * runs the check. Results are read from the saved events, the message trace, the current screen
 * and static game state such as the door flags. Game time passes only through host.Step, so the
 * waits around a reveal are bracketed by one step that ends just before the move and one that ends
 * after it.
 */
using Moonlit.Game.Room;
using Moonlit.Game.Screens;
using static Moonlit.Game.Tests.Screens.ScreenPlay;
using static Moonlit.Game.Tests.Screens.OrdersFixture;

namespace Moonlit.Game.Tests.Screens;

public class OrdersShelfTests
{
    /// <summary>
    /// Door 5 is missing because tapping it runs the check on the five doors opened before it.
    /// </summary>
    private static readonly string[] RightOrder = { "t110_d1", "t110_d6", "t110_d7", "t110_d3", "t110_d8" };

    /// <summary>
    /// Reads the static flags at the moment of the call, so it has to be called again after further
    /// taps. Door 5 is left out because the tests expect a different state of it than of the five
    /// order doors.
    /// </summary>
    private static bool[] DoorFlags() => new[]
    {
        GrpTana9masu.onHiraki1Open, GrpTana9masu.onHiraki3Open, GrpTana9masu.onHiraki6Open,
        GrpTana9masu.onHiraki7Open, GrpTana9masu.onHiraki8Open,
    };

    [Fact]
    public void The_right_door_order_opens_door_5_once_and_uses_up_the_scroll()
    {
        using var host = StartPlay();
        // The scroll has to be held first, or the DELETE_ITEM check below would not show that
        // solving used it up.
        ApplicationController.itemInfo[Const.Item.MAKIMONO_OPEN] = Const.ItemInfo.GET_ITEM;
        Events(Const.Event.SHIKAKE52);
        Enter(host, 110);
        Assert.True(LockShown(host));

        Tap(host, RightOrder);
        Assert.All(DoorFlags(), Assert.True);
        // Sent skips everything before this mark, so the counts below cover only what the tap on
        // door 5 caused.
        int mark = host.Messages.Count;
        Tap(host, "t110_d5");

        Assert.True(Saved(host, Const.Event.SHIKAKE53));
        Assert.True(GrpTana9masu.onHiraki5Open);
        Assert.Equal(Const.ItemInfo.DELETE_ITEM, ApplicationController.itemInfo[Const.Item.MAKIMONO_OPEN]);
        Assert.Equal(1, Sent(host, "UnlockLockImage", mark));
        Assert.Equal(0, Sent(host, "PlayLockKeySound", mark));
        Assert.Equal(110, host.NowScreen);

        // The first tap opened door 5 and stayed on 110; a tap on the open door walks through to
        // 121.
        Tap(host, "t110_d5");
        Assert.Equal(121, host.NowScreen);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// The first row swaps the third and fourth doors (3, 7 instead of 7, 3). The second stops
    /// after three correct doors, so a correct beginning must not pass as the whole order.
    /// </summary>
    public static TheoryData<string[]> WrongChecks => new()
    {
        { new[] { "t110_d1", "t110_d6", "t110_d3", "t110_d7", "t110_d8" } },
        { new[] { "t110_d1", "t110_d6", "t110_d7" } },
    };

    [Theory]
    [MemberData(nameof(WrongChecks))]
    public void A_wrong_check_sounds_the_lock_and_shuts_the_doors(string[] doors)
    {
        using var host = StartPlay();
        Events(Const.Event.SHIKAKE52);
        Enter(host, 110);
        Tap(host, doors);
        int mark = host.Messages.Count;
        Tap(host, "t110_d5");

        Assert.Equal(1, Sent(host, "PlayLockKeySound", mark));
        Assert.False(Saved(host, Const.Event.SHIKAKE53));
        Assert.False(GrpTana9masu.onHiraki5Open);
        Assert.All(DoorFlags(), Assert.False);

        // The register was emptied too: the right order works at once.
        Events(Const.Event.SHIKAKE52);
        // The refused check shut the five doors, so these taps open them again. On a door still
        // open, a tap would leave the shelf instead.
        Tap(host, RightOrder);
        Tap(host, "t110_d5");
        Assert.True(Saved(host, Const.Event.SHIKAKE53));
    }

    [Fact]
    public void Before_the_scroll_is_read_door_5_only_rattles_and_the_open_doors_stay_open()
    {
        // SHIKAKE52 stays off here, and that alone turns door 5 into a plain locked door: it
        // sounds and shakes, but does not shut doors 1 and 3 as a wrong check does.
        using var host = StartPlay();
        Enter(host, 110);
        Tap(host, "t110_d1", "t110_d3");
        var screen = host.Find("PanelWall/PanelWallCanvas/Screen110")!;
        var rest = screen.LocalPosition;
        int mark = host.Messages.Count;
        Tap(host, "t110_d5");

        Assert.Equal(1, Sent(host, "PlayLockKeySound", mark));
        // Tap steps 0.1 s after the press, so the position is read while the shake is still
        // running.
        Assert.NotEqual(rest, screen.LocalPosition);
        Assert.True(GrpTana9masu.onHiraki1Open && GrpTana9masu.onHiraki3Open);
        Assert.False(GrpTana9masu.onHiraki5Open);
        Assert.False(Saved(host, Const.Event.SHIKAKE53));
    }

    [Fact]
    public void The_register_restarts_on_each_visit()
    {
        using var host = StartPlay();
        Events(Const.Event.SHIKAKE52);
        Enter(host, 110);
        Tap(host, "t110_d1", "t110_d6", "t110_d7");
        // Going back to 100 shuts the shelf doors, which lets the full order be tapped again on
        // the next visit.
        Enter(host, 100);
        Assert.All(DoorFlags(), Assert.False);
        Enter(host, 110);
        // A register kept from the last visit would read 1, 6, 7, 1, 6.
        Tap(host, RightOrder);
        Tap(host, "t110_d5");
        Assert.True(Saved(host, Const.Event.SHIKAKE53));
    }

    /// <summary>
    /// Columns are the door, the event that changes what lies behind it (-1 for none), the screen
    /// before that event and the screen after it. Rows without an event repeat the same screen.
    /// </summary>
    public static TheoryData<string, int, int, int> OpenDoors => new()
    {
        { "t110_d1", -1, 111, 111 },
        { "t110_d3", Const.Event.SHIKAKE29, 115, 116 },
        { "t110_d6", Const.Event.SHIKAKE4, 125, 126 },
        { "t110_d7", Const.Event.SHIKAKE6, 130, 131 },
        { "t110_d8", -1, 135, 135 },
    };

    [Theory]
    [MemberData(nameof(OpenDoors))]
    public void An_open_door_leads_behind_it_by_its_event(string door, int eventNo, int before, int after)
    {
        using var host = StartPlay();
        Enter(host, 110);
        // The first tap opens the door and the second goes through it.
        Tap(host, door, door);
        host.Step(1f);
        Assert.Equal(before, host.NowScreen);

        if (eventNo < 0) return;
        Events(eventNo);
        Enter(host, 110);
        // One tap is enough now, because the door stayed open while play was on the screen behind
        // it. Had it shut, this tap would only open it and the screen would still be 110.
        Tap(host, door);
        host.Step(1f);
        Assert.Equal(after, host.NowScreen);
    }

    [Fact]
    public void Once_solved_door_5_opens_without_a_check_and_taps_wait_for_the_camera()
    {
        using var host = StartPlay();
        Events(Const.Event.SHIKAKE52, Const.Event.SHIKAKE53);
        Enter(host, 110, arrive: false);
        Assert.True(ApplicationController.onMoveLock);
        // Both taps land, as Tap asserts, but the doors ignore them under the move lock. Two steps
        // of 0.1 s plus the first frame stay well inside the 0.8 s camera move.
        Tap(host, "t110_d1", "t110_d5");
        Assert.False(GrpTana9masu.onHiraki1Open);
        Assert.False(GrpTana9masu.onHiraki5Open);
        Assert.False(LockShown(host));

        host.Step(1f);
        int mark = host.Messages.Count;
        // No order has been tapped on this visit; the saved SHIKAKE53 alone lets door 5 open.
        Tap(host, "t110_d5");
        Assert.True(GrpTana9masu.onHiraki5Open);
        Assert.Equal(0, Sent(host, "PlayLockKeySound", mark));
        Assert.Empty(host.Exceptions);
    }
}

public class OrdersPanelTests
{
    [Fact]
    public void Box_5_takes_the_last_six_presses_and_opens_on_its_reveal()
    {
        using var host = StartPlay();
        Events(Const.Event.SHIKAKE5);
        Enter(host, 130);
        Assert.True(LockShown(host));
        // Seven presses against a code of six: the first left is pushed out, and left, up, right,
        // left, left, right remains.
        Tap(host, "t130_l", "t130_l", "t130_u", "t130_r", "t130_l", "t130_l", "t130_r");
        // The press that later drops out of the register sounds like the others.
        Assert.Equal(7, Sent(host, "PlayButtonTapSound"));
        Tap(host, "t130_ok");

        Assert.True(Saved(host, Const.Event.SHIKAKE6));
        Assert.False(Screen(host).Find("GrpButton")!.ActiveSelf);
        // Tap has already stepped 0.1 s, so this reads the screen 0.9 s after the OK and the next
        // step reads it at 1.1 s. The move to the reveal must fall between the two.
        host.Step(0.8f);
        Assert.Equal(130, host.NowScreen);
        host.Step(0.2f);
        Assert.Equal(131, host.NowScreen);
        host.Step(1f);
        Assert.Equal(1, Sent(host, "OpenShikakeHako5Futa"));
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// The first row has its event but a wrong fifth press (right instead of left). The second is
    /// the correct order with SHIKAKE5 off, so only the missing need can refuse it.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "t130_l", "t130_u", "t130_r", "t130_l", "t130_r", "t130_r" })]
    [InlineData(false, new[] { "t130_l", "t130_u", "t130_r", "t130_l", "t130_l", "t130_r" })]
    public void Box_5_refuses_a_wrong_order_or_an_unmet_need(bool needMet, string[] presses)
    {
        using var host = StartPlay();
        if (needMet) Events(Const.Event.SHIKAKE5);
        Enter(host, 130);
        var box = host.Find("PanelWall/PanelWallCanvas/Screen130")!.GetBehaviour<Screen130>()!;
        Tap(host, presses[..2]);
        Assert.Equal(new[] { "triangle_left", "triangle_up" }, box.ShownEntries());
        // With the two presses above and the six that follow, eleven go in, so the first five must
        // have dropped out of the row.
        Tap(host, "t130_l", "t130_l", "t130_r");
        Tap(host, presses);
        // The row shows what the check will read: the last six presses, oldest on the left.
        Assert.Equal(presses.Select(p => p switch { "t130_l" => "triangle_left", "t130_u" => "triangle_up", _ => "triangle_right" }),
            box.ShownEntries());
        var rest = box.SceneObject.LocalPosition;
        Tap(host, "t130_ok");
        Assert.Equal(1, Sent(host, "PlayLockKeySound"));
        Assert.NotEqual(rest, box.SceneObject.LocalPosition); // the refusal is seen too, the row shaking with it
        Assert.Equal(6, box.ShownEntries().Count);
        Assert.False(Saved(host, Const.Event.SHIKAKE6));
        // The six entries are still shown just after the refusal. By the end of this step the row
        // has been emptied and the shake has ended exactly where it began.
        host.Step(2f);
        Assert.Equal(130, host.NowScreen);
        Assert.Empty(box.ShownEntries());
        Assert.Equal(rest, box.SceneObject.LocalPosition);
    }

    [Fact]
    public void A_pressed_box_button_always_comes_back_to_rest()
    {
        using var host = StartPlay();
        // The button that moves belongs to the shelf model in the room, not to the screen, so its
        // rest position can be read before the screen is entered.
        var button = host.Find("GrpTana9masu")!.FindDescendant("shikake_hako5_leftButton")!;
        var rest = button.LocalPosition;
        Enter(host, 130);

        // Two presses inside one press time must not leave it half-way in.
        Assert.True(host.Tap("t130_l"));
        host.Step(1f / 60f);
        Assert.True(host.Tap("t130_l"));
        // The second press must go in by PressDepth measured from the rest position. Measured from
        // where the first press had left the button, it would sink deeper and come back to the
        // wrong place.
        Assert.Equal(rest.Z - Screen130.PressDepth, button.LocalPosition.Z, 4);
        host.Step(0.2f);
        Assert.Equal(rest, button.LocalPosition);

        // Leaving in the middle of a press puts it back as well.
        Assert.True(host.Tap("t130_l"));
        // Only the press itself has happened here, with no step after it, so the button is still
        // in when the screen is left.
        Enter(host, 110);
        host.Step(0.2f);
        Assert.Equal(rest, button.LocalPosition);
    }
}

public class OrdersCrankTests
{
    [Fact]
    public void Finished_turns_count_and_the_house_door_opens_after_its_wait()
    {
        using var host = StartPlay();
        Events(Const.Event.SHIKAKE30, Const.Event.SHIKAKE31);
        Enter(host, 452);
        // The five turns are right, left, right, right, left. The extra right tap comes 0.1 s into
        // each turn; if it counted, the order would be wrong and more than five turn sounds would
        // be sent.
        foreach (var turn in new[] { "t452_r", "t452_l", "t452_r", "t452_r", "t452_l" })
        {
            Assert.True(host.Tap(turn));
            host.Step(0.1f);
            // Taps while the handle turns are ignored and do not count.
            Assert.True(host.Tap("t452_r"));
            host.Step(1f);
        }
        Assert.Equal(5, Sent(host, "PlayTurnCrankHandleSound"));
        Tap(host, "t452_ok");

        Assert.True(Saved(host, Const.Event.SHIKAKE32));
        Assert.Equal(1, Sent(host, "SetOpenRokaWall"));
        Assert.Equal(1, Sent(host, "DispKagoOmbrel"));
        // This is 1.1 s after the OK, enough for the move to 453 and the door message sent there.
        host.Step(1f);
        Assert.Equal(453, host.NowScreen);
        Assert.Equal(1, Sent(host, "OpenIeDoor"));
        // Now 2.9 s after the OK and still on 453; the next step reaches 3.2 s, by which time play
        // must have moved on to 454.
        host.Step(1.8f);
        Assert.Equal(453, host.NowScreen);
        host.Step(0.3f);
        Assert.Equal(454, host.NowScreen);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_wrong_crank_order_is_refused_and_a_turn_ending_after_leaving_is_dropped()
    {
        using var host = StartPlay();
        Events(Const.Event.SHIKAKE30, Const.Event.SHIKAKE31);
        Enter(host, 452);
        // Only the first three turns of the right order, each given time to finish, so the check
        // refuses an unfinished order.
        foreach (var turn in new[] { "t452_r", "t452_l", "t452_r" })
        {
            Tap(host, turn);
            host.Step(1f);
        }
        Tap(host, "t452_ok");
        Assert.Equal(1, Sent(host, "PlayLockKeySound"));
        Assert.False(Saved(host, Const.Event.SHIKAKE32));

        // Tap steps just 0.1 s, so the handle is still turning when the screen is left, and the
        // turn's end falls due while 450 is showing.
        Tap(host, "t452_r");
        Enter(host, 450);
        host.Step(1f);
        Assert.Empty(host.Exceptions);
    }
}

public class OrdersShrineTests
{
    /// <summary>
    /// The right order: two bows, two claps and a closing bow.
    /// </summary>
    private static readonly string[] Prayer = { "t626_bow", "t626_bow", "t626_clap", "t626_clap", "t626_bow" };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_prayer_opens_the_offering_box_and_takes_the_fan_if_it_was_found(bool fanFound)
    {
        using var host = StartPlay();
        if (fanFound) ApplicationController.itemInfo[Const.Item.OUGI] = Const.ItemInfo.GET_ITEM;
        // SHIKAKE21 is the event that the letter lock on 215 saves when it is solved.
        Events(Const.Event.SHIKAKE21, Const.Event.SHIKAKE47);
        Enter(host, 626);
        Tap(host, Prayer);
        // Five gestures but two sounds, since only the claps send this message.
        Assert.Equal(2, Sent(host, "PlayHakushuSound"));
        Tap(host, "t626_ok");

        Assert.True(Saved(host, Const.Event.SHIKAKE49));
        // Without the fan the prayer still solves the box, but no item is deleted.
        Assert.Equal(fanFound ? 1 : 0, Sent(host, "DeleteItem"));
        Assert.Equal(1, Sent(host, "SetActiveItemSlotForAnime"));
        host.Step(1f);
        Assert.Equal(627, host.NowScreen);
        // At 2.1 s after the OK the drawer message has gone out while 627 is still showing; the
        // step below brings it to 2.9 s, when 628 must have followed.
        host.Step(1f);
        Assert.Equal(1, Sent(host, "OpenSaisenbakoHikidashi"));
        Assert.Equal(627, host.NowScreen);
        host.Step(0.8f);
        Assert.Equal(628, host.NowScreen);
        // The count runs from the start of play: one at the solve and a second by the time 628 is
        // reached.
        Assert.Equal(2, Sent(host, "SetActiveItemSlotForAnime"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_prayer_before_the_fan_box_is_opened_is_wrong_and_starts_over()
    {
        using var host = StartPlay();
        Enter(host, 626);
        Tap(host, Prayer);
        Tap(host, "t626_ok");
        Assert.Equal(1, Sent(host, "PlayLockKeySound"));
        Assert.False(Saved(host, Const.Event.SHIKAKE49));

        Events(Const.Event.SHIKAKE21);
        // The closing bow of the refused prayer followed by these four presses would read bow,
        // bow, clap, clap, bow, which is the right order, so a leftover entry would solve the box
        // here.
        Tap(host, "t626_bow", "t626_clap", "t626_clap", "t626_bow");
        Tap(host, "t626_ok");
        // Four presses after a wrong check: a register that was not emptied would still hold the old bow.
        Assert.False(Saved(host, Const.Event.SHIKAKE49));
    }
}
