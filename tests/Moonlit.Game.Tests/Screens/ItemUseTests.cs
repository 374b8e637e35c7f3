/*
 * Plays through the places where a selected item is used on the world and checks its cost, the
 * saved event, the visible change and the chain of screens that follows. Each test owns an
 * ItemUsePlay: it holds items, enters a screen, selects one and taps, in that order, then uses Run
 * or RunTo to let timed steps pass while visited screens are noted. State lives in static arrays
 * of ApplicationController, which some tests write directly to set up a situation that play alone
 * would not reach quickly. Most cases are paired with a refusal: nothing selected, the wrong item,
 * the wrong order, or a camera still moving.
 */
using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Game.Room;
using Moonlit.Game.Screens;
using Moonlit.Platform;
using static Moonlit.Game.Tests.Screens.ItemUsePlay;

namespace Moonlit.Game.Tests.Screens;

/// <summary>Using the selected item in the world: what it costs, what it saves, what changes, where it leads.</summary>
public class ItemUseTests
{
    // Key locks: screen, tap, key, event, the screens the chain runs through, and where it ends.
    public static TheoryData<int, string, int, int, int[]> KeyLocks => new()
    {
        { 310, "t310_lock", Const.Item.HEYA_KEY, Const.Event.SHIKAKE9, new[] { 310, 311, 312, 300 } },
        { 506, "t506_lock", Const.Item.KAGO_KEY, Const.Event.SHIKAKE37, new[] { 506, 507, 508 } },
        { 595, "t595_keyhole", Const.Item.LAST_KEY, Const.Event.SHIKAKE60, new[] { 595, 596, 597 } },
    };

    /// <summary>
    /// The chain starts with the screen of the lock and ends with the screen to wait for; the first
    /// row runs 310, 311, 312, 300. Only the first chain.Length visits are compared, because RunTo
    /// keeps running for a second after arrival and may note more.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyLocks))]
    public void The_right_key_is_used_up_saved_and_leads_through_its_reveal(int screen, string tap, int key, int eventNo, int[] chain)
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.OUGI, key);
        play.Enter(screen);
        play.Select(key);
        play.Tap(tap);

        Assert.True(play.Saved(eventNo));
        Assert.Equal(Const.ItemInfo.DELETE_ITEM, State(key));
        Assert.False(InBar(key));
        play.RunTo(chain[^1]);
        Assert.Equal(chain, play.Visited.Take(chain.Length));
        Assert.Equal(0, play.Sounds("PlayLockKeySound"));
        Assert.Empty(play.Host.Exceptions);
    }

    [Theory]
    [MemberData(nameof(KeyLocks))]
    public void A_lock_rattles_at_the_wrong_item_or_none_and_nothing_changes(int screen, string tap, int key, int eventNo, int[] chain)
    {
        // The shared rows carry five values, so the parameter has to exist although a refused lock
        // leads nowhere.
        _ = chain;
        using var play = new ItemUsePlay();
        play.Hold(key, Const.Item.OUGI);
        play.Enter(screen);
        play.Tap(tap);
        // The first tap came with nothing selected and this selects a wrong item for the second,
        // which is why two rattles are expected below.
        play.Select(Const.Item.OUGI);
        play.Tap(tap);
        play.Run(2f);

        Assert.Equal(2, play.Sounds("PlayLockKeySound"));
        Assert.False(On(eventNo));
        Assert.Equal(Const.ItemInfo.GET_ITEM, State(key));
        Assert.Equal(Const.ItemInfo.SELECT_ITEM, State(Const.Item.OUGI));
        Assert.Equal(screen, play.Host.NowScreen);
    }

    [Fact]
    public void The_room_key_opens_the_room_door_and_the_item_bar_comes_back()
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.HEYA_KEY);
        play.Enter(310);
        play.Select(Const.Item.HEYA_KEY);
        play.Tap("t310_lock");
        Assert.False(play.ItemBarShown());
        play.RunTo(300);

        // The door may still be swinging when the player arrives, so either state counts as
        // opened.
        Assert.True(play.Behaviour<HirakiController>("HeyaDoor").IsOpen || play.Behaviour<HirakiController>("HeyaDoor").IsSwinging);
        Assert.True(play.ItemBarShown());
    }

    [Fact]
    public void The_water_gate_lock_ignores_a_tap_during_the_camera_move_even_without_the_key()
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.LAST_KEY);
        play.Enter(590);
        play.Select(Const.Item.LAST_KEY);
        // Sends the move directly because Enter would wait until the camera has arrived, and the
        // test needs the lock that is set during the move.
        play.ToTag("PanelWall", "OnScreenButton", 595);
        play.Host.Step(0.2f);
        Assert.True(ApplicationController.onMoveLock);
        play.Tap("t595_keyhole");
        // Select can only select, so the held but unselected state is written by hand. Without a
        // move in progress this tap would rattle; here it must stay silent.
        ApplicationController.itemInfo[Const.Item.LAST_KEY] = Const.ItemInfo.GET_ITEM;
        play.Tap("t595_keyhole");
        play.Run(2f);

        Assert.False(On(Const.Event.SHIKAKE60));
        Assert.True(InBar(Const.Item.LAST_KEY));
        Assert.Equal(0, play.Sounds("PlayLockKeySound"));
        Assert.Equal(595, play.Host.NowScreen);
    }

    /// <summary>
    /// One item turns into the next as it is spent: the lit set of three becomes two candles, then
    /// one, then none. Each lantern must accept whichever of them is carried, so the visiting order
    /// is deliberately not the numeric one.
    /// </summary>
    [Fact]
    public void The_candles_are_lit_then_count_down_through_three_lanterns_in_any_order()
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.CANDLE3);
        play.Enter(322);
        play.Select(Const.Item.CANDLE3);
        play.Tap("t322_flame");
        Assert.True(play.Saved(Const.Event.SHIKAKE39));
        Assert.Equal(Const.ItemInfo.DELETE_ITEM, State(Const.Item.CANDLE3));
        Assert.True(InBar(Const.Item.CANDLE3_FIRE));
        play.Run(1.5f);
        Assert.Equal(322, play.Host.NowScreen);
        play.CloseZoomBoard();

        // Lantern 3 first, then 1, then 2: screen, tap, event, window screen, what the bar holds afterwards.
        var steps = new (int Screen, string Tap, int Event, int Window, int Carried, int Left)[]
        {
            (566, "t566_candle", Const.Event.SHIKAKE42, 567, Const.Item.CANDLE3_FIRE, Const.Item.CANDLE2),
            (516, "t516_candle", Const.Event.SHIKAKE40, 518, Const.Item.CANDLE2, Const.Item.CANDLE1),
            (531, "t531_candle", Const.Event.SHIKAKE41, 532, Const.Item.CANDLE1, -1),
        };
        foreach (var s in steps)
        {
            play.Enter(s.Screen);
            play.Select(s.Carried);
            play.Tap(s.Tap);
            Assert.True(play.Saved(s.Event));
            Assert.False(InBar(s.Carried));
            // A Left value of -1 marks the last lantern, after which no candle remains to look
            // for.
            if (s.Left >= 0) Assert.True(InBar(s.Left));
            // Candles stay in the lanterns already visited, so the tagged count goes 1, 2, 3 over
            // the three steps.
            Assert.Equal(Array.IndexOf(steps, s) + 1, play.Tagged("ToroCandle"));
            // The screen after the window one ends each chain: 567 leads to 568, 518 to 519 and
            // 532 to 533.
            play.RunTo(s.Window + 1);
            Assert.Equal(new[] { s.Screen, s.Window, s.Window + 1 }, play.Visited.Take(3));
            Assert.True(play.ItemBarShown());
        }
        Assert.DoesNotContain(ApplicationController.itemTBL, i => i is 6 or 7 or 8 or 24);

        // A fourth tap with no candle does nothing.
        ApplicationController.eventInfo[Const.Event.SHIKAKE42] = Const.EventInfo.OFF;
        // The event of this lantern was just cleared, so an occupied lantern cannot explain the
        // refusal; only the missing candle can.
        play.Enter(566);
        play.Tap("t566_candle");
        play.Run(1f);
        Assert.False(On(Const.Event.SHIKAKE42));
        Assert.Equal(566, play.Host.NowScreen);
        Assert.Empty(play.Host.Exceptions);
    }

    [Fact]
    public void A_lantern_that_already_holds_a_candle_takes_no_second_one()
    {
        using var play = new ItemUsePlay();
        // Marks the lantern as filled before the screen is entered, without spending a candle on
        // it.
        Events(Const.Event.SHIKAKE40);
        play.Hold(Const.Item.CANDLE2);
        play.Enter(516);
        play.Select(Const.Item.CANDLE2);
        play.Tap("t516_candle");
        play.Run(1f);

        Assert.True(InBar(Const.Item.CANDLE2));
        Assert.False(InBar(Const.Item.CANDLE1));
        Assert.Equal(516, play.Host.NowScreen);
    }

    [Fact]
    public void The_ultraviolet_view_follows_the_selected_light()
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.SIGAISEN_LIGHT, Const.Item.OUGI);
        play.Enter(351);
        var uv = play.Host.Find("PanelWall/PanelWallCanvas/Screen351/UVLight")!;
        Assert.False(uv.ActiveSelf);
        play.Tap("t351_panel");
        Assert.False(uv.ActiveSelf);

        play.Select(Const.Item.SIGAISEN_LIGHT);
        play.Tap("t351_panel");
        Assert.True(uv.ActiveSelf);
        Assert.True(play.Saved(Const.Event.SHIKAKE20));

        play.Select(Const.Item.OUGI);
        // A single frame is enough: the view must go dark from the change of selection alone, with
        // no tap on the panel. The saved event stays on regardless.
        play.Run(1f / 60f);
        Assert.False(uv.ActiveSelf);
        Assert.True(On(Const.Event.SHIKAKE20));

        play.Select(Const.Item.SIGAISEN_LIGHT);
        play.Tap("t351_panel");
        Assert.True(uv.ActiveSelf);
        // Unlike the other items used here, the light is kept, so it can be switched on again and
        // again.
        Assert.True(InBar(Const.Item.SIGAISEN_LIGHT));
    }

    [Fact]
    public void The_crowbar_breaks_the_barn_wall_and_the_view_dips_before_the_hole()
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.BARL);
        play.Enter(420);
        play.Tap("t420_wall");
        Assert.True(InBar(Const.Item.BARL));

        play.Select(Const.Item.BARL);
        play.Tap("t420_wall");
        Assert.True(play.Saved(Const.Event.SHIKAKE25));
        Assert.False(InBar(Const.Item.BARL));
        // The wall breaks by swapping two world objects, so both must be checked: the broken one
        // shown and the whole one hidden.
        Assert.True(play.WorldShown("naya_oku_wall_break"));
        Assert.False(play.WorldShown("naya_oku_wall"));
        Assert.Equal(1, play.Sounds("PlayItaHagasuSound"));
        Assert.False(play.ItemBarShown());

        play.RunTo(421, 3f);
        // RunTo has already spent one second after reaching 421, so that second is subtracted to
        // land 0.8 seconds plus DipTime after arrival, when the view should be at its lowest.
        play.Run(0.8f + Screen421.DipTime - 1f);
        float pitch = Euler.FromQuaternion(play.Camera.LocalRotation).X;
        Assert.InRange(pitch, Screen421.DipPitch - 2f, Screen421.DipPitch + 2f);
        play.RunTo(422, 4f);
        Assert.Equal(new[] { 420, 421, 422 }, play.Visited.Take(3));
        Assert.True(play.ItemBarShown());
        Assert.Empty(play.Host.Exceptions);
    }

    [Fact]
    public void The_rod_fishes_the_cage_key_from_the_river_and_the_glints_live_only_on_their_screens()
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.TURIZAO_JISHAKU);
        play.Enter(521);
        Assert.Equal(1, play.Tagged("EFFStar"));
        // Of the two buttons on this screen, only the one towards 522 is active while the key is
        // still in the river.
        Assert.True(play.Host.Find("PanelWall/PanelWallCanvas/Screen521/Screen522Button")!.ActiveSelf);
        Assert.False(play.Host.Find("PanelWall/PanelWallCanvas/Screen521/Screen525Button")!.ActiveSelf);

        play.Tap("t521_bed");
        play.RunTo(522, 2f);
        Assert.Equal(0, play.Tagged("EFFStar"));
        Assert.Equal(1, play.Tagged("EFFStarKawa"));

        // Without the rod selected the tap must leave the player on 522, even after half a second.
        play.Tap("t522_key");
        play.Run(0.5f);
        Assert.Equal(522, play.Host.NowScreen);
        play.Select(Const.Item.TURIZAO_JISHAKU);
        play.Tap("t522_key");
        // The event is not set by the tap itself. It is granted while screen 523 plays out, and
        // the player then returns to 522 with the key.
        Assert.False(On(Const.Event.SHIKAKE36));
        play.RunTo(523, 2f);
        Assert.Equal(0, play.Tagged("EFFStarKawa"));
        play.RunTo(522);

        Assert.True(play.Saved(Const.Event.SHIKAKE36));
        Assert.Equal(Const.ItemInfo.DELETE_ITEM, State(Const.Item.TURIZAO_JISHAKU));
        Assert.True(InBar(Const.Item.KAGO_KEY));
        Assert.True(play.ItemBarShown());
        // Back on 522 the glint must not reappear, since the key it marked has been taken.
        Assert.Equal(0, play.Tagged("EFFStarKawa"));
        Assert.Empty(play.Host.Exceptions);
    }

    /// <summary>
    /// The required order is board, hammer, bucket, each with its own event. An item used out of
    /// turn stays in the bar, so the same tap can be repeated later when its step is due.
    /// </summary>
    [Fact]
    public void The_boat_is_repaired_in_three_steps_and_only_in_order()
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.ITA, Const.Item.HAMMER, Const.Item.BAKETU);
        play.Enter(585);

        // Out of turn: the hammer and the bucket before the board is laid.
        foreach (var early in new[] { Const.Item.HAMMER, Const.Item.BAKETU })
        {
            play.Select(early);
            play.Tap("t585_boat");
            Assert.True(InBar(early));
        }
        Assert.False(On(Const.Event.SHIKAKE55) || On(Const.Event.SHIKAKE56));

        play.Select(Const.Item.ITA);
        play.Tap("t585_boat");
        Assert.True(play.Saved(Const.Event.SHIKAKE54));
        Assert.False(InBar(Const.Item.ITA));
        Assert.True(play.WorldShown("set_item_itakire"));

        // The board is laid but not yet nailed, so the bucket is still refused. This checks the
        // middle of the sequence, not only its start.
        play.Select(Const.Item.BAKETU);
        play.Tap("t585_boat");
        Assert.True(InBar(Const.Item.BAKETU));
        Assert.False(On(Const.Event.SHIKAKE56));

        play.Select(Const.Item.HAMMER);
        play.Tap("t585_boat");
        Assert.True(play.Saved(Const.Event.SHIKAKE55));
        Assert.False(InBar(Const.Item.HAMMER));
        // The loose board shown after the first step disappears once it has been nailed down.
        Assert.False(play.WorldShown("set_item_itakire"));
        Assert.Equal(1, play.Sounds("PlayKugiUtuSound"));
        Assert.Equal(585, play.Host.NowScreen);

        play.Select(Const.Item.BAKETU);
        play.Tap("t585_boat");
        Assert.True(play.Saved(Const.Event.SHIKAKE56));
        Assert.False(InBar(Const.Item.BAKETU));
        Assert.Equal(1, play.Sounds("PlayMizuKumuSound"));
        Assert.False(play.ItemBarShown());
        // Only the last step leaves the screen; the first two keep the player on 585.
        play.RunTo(588);

        Assert.Equal(new[] { 585, 586, 588 }, play.Visited.Take(3));
        // The repaired boat replaces the half-sunken one, so one object must be shown and the
        // other hidden.
        Assert.True(play.WorldShown("boat"));
        Assert.False(play.WorldShown("boat_sizumikake"));
        Assert.True(play.ItemBarShown());
        Assert.Empty(play.Host.Exceptions);
    }

    [Fact]
    public void The_boat_ignores_its_items_during_a_camera_move()
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.ITA);
        play.Enter(585);
        play.Select(Const.Item.ITA);
        // Sets the lock by hand for just the tap and its one frame, then releases it, so a refusal
        // can only come from the lock.
        ApplicationController.onMoveLock = true;
        play.Tap("t585_boat");
        ApplicationController.onMoveLock = false;
        Assert.False(On(Const.Event.SHIKAKE54));
        Assert.True(InBar(Const.Item.ITA));
    }

    [Fact]
    public void The_coin_goes_into_the_offering_box_and_leads_to_the_bow_and_clap()
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.KOSEN);
        play.Enter(625);
        play.Tap("t625_slot");
        Assert.True(InBar(Const.Item.KOSEN));

        play.Select(Const.Item.KOSEN);
        play.Tap("t625_slot");
        Assert.True(play.Saved(Const.Event.SHIKAKE47));
        Assert.False(InBar(Const.Item.KOSEN));
        Assert.Equal(1, play.Sounds("PlayOsaisenSound"));
        // Brackets the pause after the coin: still on 625 after 0.9 seconds, and on 626 within the
        // next 0.3.
        play.Run(0.9f);
        Assert.Equal(625, play.Host.NowScreen);
        play.RunTo(626, 0.3f);
    }

    [Fact]
    public void Fried_tofu_feeds_the_right_fox_then_the_left_and_each_stone_burns_away()
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.ABURAAGE2);

        // Right statue first: the pack of two becomes one.
        play.Enter(645);
        play.Select(Const.Item.ABURAAGE2);
        play.Tap("t645_fox");
        Assert.True(play.Saved(Const.Event.SHIKAKE50));
        Assert.True(InBar(Const.Item.ABURAAGE1));
        // The remaining piece comes back held but not selected, so it has to be selected again
        // before the left statue.
        Assert.Equal(Const.ItemInfo.GET_ITEM, State(Const.Item.ABURAAGE1));
        Assert.True(play.WorldShown("set_item_aburaageR"));
        Assert.False(play.ItemBarShown());

        play.Run(AburaageScreen.PullBackTime + 0.1f);
        // The camera pulls back to the view of 640 while the current screen is still 645, so the
        // expected position is taken from the camera table and not from the screen the player is
        // on.
        var back = new SetCameraPos().ScreenPos(640);
        Assert.True(Vector3.Distance(back.cameraPos, play.Camera.LocalPosition) < 1e-3f);
        Assert.Equal(ScreenController.FovFor(back), play.Camera.GetBehaviour<Camera>()!.FieldOfView, 2);
        Assert.Equal(645, play.Host.NowScreen);
        // The offering stays visible during the pull-back and has burnt away by half a second
        // after it.
        play.Run(0.4f);
        Assert.False(play.WorldShown("set_item_aburaageR"));
        play.RunTo(641);
        Assert.Equal(new[] { 645, 646, 647, 641 }, play.Visited.Take(4));
        Assert.True(play.ItemBarShown());

        // Left statue: the last piece is used up.
        play.Enter(635);
        play.Select(Const.Item.ABURAAGE1);
        play.Tap("t635_fox");
        Assert.True(play.Saved(Const.Event.SHIKAKE51));
        // No smaller pack follows the last piece, so it ends as used up and nothing replaces it.
        Assert.Equal(Const.ItemInfo.DELETE_ITEM, State(Const.Item.ABURAAGE1));
        play.RunTo(631);
        Assert.Equal(new[] { 635, 636, 637, 631 }, play.Visited.Take(4));
        Assert.Empty(play.Host.Exceptions);
    }

    [Fact]
    public void A_fed_fox_takes_nothing_more()
    {
        using var play = new ItemUsePlay();
        // The event of the left statue is set beforehand, so a full pack offered there must stay
        // whole and the player must stay put.
        Events(Const.Event.SHIKAKE51);
        play.Hold(Const.Item.ABURAAGE2);
        play.Enter(635);
        play.Select(Const.Item.ABURAAGE2);
        play.Tap("t635_fox");
        play.Run(2f);
        Assert.True(InBar(Const.Item.ABURAAGE2));
        Assert.Equal(635, play.Host.NowScreen);
    }

    /// <summary>
    /// Each of these screens is entered directly and left for the title after a second, while its
    /// timed animation can still be pending. Six more seconds give a late ending time to fire; it
    /// must neither move the player from screen 0 nor grant the river event or take the rod.
    /// </summary>
    [Theory]
    [InlineData(311)]
    [InlineData(507)]
    [InlineData(523)]
    [InlineData(596)]
    [InlineData(637)]
    [InlineData(647)]
    public void A_world_animation_that_ends_after_a_return_to_the_title_moves_nobody(int screen)
    {
        using var play = new ItemUsePlay();
        play.Hold(Const.Item.TURIZAO_JISHAKU);
        play.Enter(screen);
        play.ToTag("UIController", "DispTitle");
        play.Run(6f);

        Assert.Equal(0, play.Host.NowScreen);
        Assert.False(On(Const.Event.SHIKAKE36));
        Assert.True(InBar(Const.Item.TURIZAO_JISHAKU));
        Assert.Empty(play.Host.Exceptions);
    }
}
