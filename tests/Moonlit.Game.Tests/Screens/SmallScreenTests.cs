/*
 * Checks the small screens that have no code to enter, along with the hourglass screen 358. The
 * usual path is to start a host, set events, go to a screen, step past the camera move, tap, and
 * then read the current screen, the messages sent to a tag or the objects shown. Several tests
 * also tap before the camera has arrived, because the tap is accepted then but must have no
 * effect. Events are set before the screen is entered wherever the test is about what the entry
 * shows.
 */
using Moonlit.Game.Room;
using static Moonlit.Game.Tests.Screens.CutScenePlay;

namespace Moonlit.Game.Tests.Screens;

/// <summary>Routing taps, state displays, world set-ups, the masks, the sliding screens and the hourglass screens.</summary>
public class SmallScreenTests
{
    /// <summary>
    /// Seconds the camera needs to reach a screen; tests step 0.1 s more before a tap that should
    /// work.
    /// </summary>
    private const float Arrive = 0.8f;

    /// <summary>
    /// The rows with two events fix which one decides. On 450, event 32 wins over 30. On 620, event
    /// 49 counts only together with 47: alone it still leads to 625.
    /// </summary>
    [Theory]
    // screen, tap, events on, expected target
    [InlineData(450, "t450_wall", new int[0], 451)]
    [InlineData(450, "t450_wall", new[] { 30 }, 452)]
    [InlineData(450, "t450_wall", new[] { 32 }, 454)]
    [InlineData(450, "t450_wall", new[] { 30, 32 }, 454)]
    [InlineData(620, "t620_box", new int[0], 625)]
    [InlineData(620, "t620_box", new[] { 49 }, 625)]
    [InlineData(620, "t620_box", new[] { 47 }, 626)]
    [InlineData(620, "t620_box", new[] { 47, 49 }, 628)]
    public void Routing_taps_lead_on_by_the_events(int screen, string tap, int[] on, int expected)
    {
        using var host = Start();
        foreach (var e in on) SetEvent(e, true);
        host.GoTo(screen);
        host.Step(Arrive + 0.1f);
        Assert.True(host.Tap(tap));
        // Read without a step, so the move has to happen within the tap itself.
        Assert.Equal(expected, host.NowScreen);
    }

    [Theory]
    [InlineData(100, "GrpTana9masu", "CloseHiraki1 CloseHiraki3 CloseHiraki5 CloseHiraki6 CloseHiraki7 CloseHiraki8")]
    [InlineData(300, "HeyaLowTanaTobira", "CloseTobira")]
    [InlineData(350, "HeyaLowTanaTobira", "CloseTobira")]
    [InlineData(365, "HeyaLowTanaTobira", "OpenTobira")]
    public void World_set_up_screens_send_their_world_calls_on_entry(int screen, string tag, string messages)
    {
        using var host = Start();
        // Starts from another screen so that the GoTo below is a real entry: 100 is entered from
        // 110, the others from 100.
        host.GoTo(screen == 100 ? 110 : 100);
        host.Step(Arrive + 0.1f);
        // The starting counts are taken because the game may have sent the same messages on the
        // way here. Each must then rise by exactly one, so both a missing call and a doubled one
        // fail.
        var before = messages.Split(' ').Select(m => host.Sent(tag, m)).ToArray();
        host.GoTo(screen);
        var after = messages.Split(' ').Select(m => host.Sent(tag, m)).ToArray();
        Assert.All(before.Zip(after), p => Assert.Equal(p.First + 1, p.Second));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Leaving_the_shelf_shuts_an_open_shelf_door()
    {
        using var host = Start();
        host.GoTo(110);
        // Opens the door by its world message instead of a tap, so the test rests only on what
        // leaving the shelf does.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "GrpTana9masu", "OpenHiraki6");
        Assert.True(GrpTana9masu.onHiraki6Open);
        host.Step(Arrive);
        host.GoTo(100);
        Assert.False(GrpTana9masu.onHiraki6Open);
    }

    [Theory]
    // screen, event, holder shown while the event is off, holder shown while it is on
    [InlineData(430, 14, "CloseTenjoObj", "OpenTenjoObj")]
    [InlineData(590, 60, "Screen591ButtonObj", "Screen597ButtonObj")]
    [InlineData(250, 7, "CloseShojiObj", "OpenShojiObj")]
    public void State_displays_show_the_holder_matching_the_event(int screen, int eventNo, string offObj, string onObj)
    {
        // A fresh host for each state, since the event is set before the entry and the holders are
        // read straight after it.
        foreach (var on in new[] { false, true })
        {
            using var host = Start();
            SetEvent(eventNo, on);
            host.GoTo(screen);
            Assert.Equal(!on, host.Screen().Find(offObj)!.ActiveSelf);
            Assert.Equal(on, host.Screen().Find(onObj)!.ActiveSelf);
        }
    }

    [Fact]
    public void Sliding_the_screens_open_saves_7_opens_the_shoji_and_the_doorway_leads_on()
    {
        using var host = Start();
        host.GoTo(250);
        host.Step(Arrive + 0.1f);
        Assert.True(host.Tap("t250_open"));
        Assert.True(host.Saved(Const.Event.SHIKAKE7));
        Assert.Equal(1, host.Sent("GrpWasituShoji", "OpenShoji"));
        // The display has to change with the tap, not only at the next visit, because the doorway
        // behind it is tapped right afterwards.
        Assert.False(host.Screen().Find("CloseShojiObj")!.ActiveSelf);
        Assert.True(host.Tap("t250_enter"));
        Assert.Equal(210, host.NowScreen);
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData(111, "t111_mask", "AnimOmenSiro", "SetOmenSiro")]
    [InlineData(135, "t135_mask", "AnimOmenKiro", "SetOmenKiro")]
    public void A_mask_swings_once_per_visit_never_during_the_move_and_hangs_again_on_leaving(
        int screen, string tap, string anim, string set)
    {
        using var host = Start();
        host.GoTo(110);
        host.Step(Arrive + 0.1f);
        host.GoTo(screen);
        // No time has passed since the GoTo, so the camera is still moving: the tap is accepted
        // but starts no swing.
        Assert.True(host.Tap(tap));
        Assert.Equal(0, host.Sent("RoomController", anim));
        host.Step(Arrive + 0.1f);
        Assert.True(host.Tap(tap));
        // The second tap must not start another swing, so the count below stays at one.
        Assert.True(host.Tap(tap));
        Assert.Equal(1, host.Sent("RoomController", anim));
        Assert.Equal(0, host.Sent("RoomController", set));
        host.GoTo(110);
        // The mask is hung back by the leaving itself: the message was not sent before the GoTo
        // and is there without a step after it.
        Assert.Equal(1, host.Sent("RoomController", set));
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData(111, "t111_mask", "RoomController/RoomBake/heya/sun_disc", "RoomController/Room/omen_siro")]
    [InlineData(135, "t135_mask", "RoomController/RoomBake/heya/moon_crescent", "RoomController/Room/omen_kiro")]
    public void A_mask_swung_aside_shows_what_is_painted_behind_it(int screen, string tap, string painting, string mask)
    {
        using var host = Start();
        host.GoTo(110);
        host.Step(Arrive + 0.1f);
        host.GoTo(screen);
        host.Step(Arrive + 0.1f);
        Assert.True(host.Tap(tap));
        // Gives the mask time to finish its swing before the line of sight is measured.
        host.Step(2f);
        // The ray from the eye to the painting meets it first: not the shelf's back panel, not the mask.
        var eye = host.Find("MainCamera")!.Position;
        var paint = host.Find(painting)!.GetBehavioursInChildren<Moonlit.Platform.MeshRenderer>().First();
        var to = System.Numerics.Vector3.Normalize(paint.SceneObject.Position - eye);
        // Distance from the eye to the painting along the ray. A miss returns null, which becomes
        // NaN so that the next line can fail with a clear message; a plain comparison with NaN
        // would be false and blame the wrong object.
        float seen = Moonlit.Platform.MeshBounds.Raycast(paint, eye, to) ?? float.NaN;
        Assert.False(float.IsNaN(seen), "the ray misses the painting");
        // Meshes the ray misses are skipped. One it meets must lie farther off than the painting:
        // with the painting at 1.2 m, a panel hit at 1.0 m fails and is named in the message.
        foreach (var path in new[] { "GrpTana9masu/tana9masu_frame/back", mask })
            foreach (var r in host.Find(path)!.GetBehavioursInChildren<Moonlit.Platform.MeshRenderer>())
                if (Moonlit.Platform.MeshBounds.Raycast(r, eye, to) is { } d)
                    Assert.True(d > seen, $"{r.SceneObject.Path} hides the painting ({d:0.000} m, the painting {seen:0.000} m)");
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_kitchen_door_only_rattles_and_not_while_the_view_moves()
    {
        using var host = Start();
        host.GoTo(411);
        // The tap right after the GoTo is accepted but must stay silent; the same tap after the
        // arrival sounds once.
        Assert.True(host.Tap("t411_door"));
        Assert.Equal(0, host.Count("PlayLockKeySound"));
        host.Step(Arrive + 0.1f);
        Assert.True(host.Tap("t411_door"));
        Assert.Equal(1, host.Count("PlayLockKeySound"));
        Assert.Equal(411, host.NowScreen);
    }

    [Fact]
    public void An_hourglass_screen_offers_its_turn_button_after_the_move_and_turns_its_own_glass()
    {
        using var host = Start();
        host.GoTo(358);
        var button = host.Screen().Find("t358_turn")!;
        // The button exists from the entry on but stays hidden until the camera has arrived.
        Assert.False(button.ActiveSelf);
        host.Step(Arrive + 0.1f);
        Assert.True(button.ActiveSelf);
        Assert.True(host.Find("UIController/Canvas/GameUI/LockImage")!.ActiveSelf);
        Assert.False(ApplicationController.shikake2Pass[2]);
        Assert.True(host.Tap("t358_turn"));
        host.Step(2.2f);
        // The entry at index 2 belongs to this screen's glass and was false before the turn.
        // Comparing the whole array also catches a turn that changes another glass.
        Assert.Equal(new[] { false, true, true, false }, ApplicationController.shikake2Pass);

        // With SHIKAKE2 on, a further turn must leave this entry true.
        SetEvent(Const.Event.SHIKAKE2, true);
        Assert.True(host.Tap("t358_turn"));
        host.Step(2.2f);
        Assert.True(ApplicationController.shikake2Pass[2]);
        Assert.Empty(host.Exceptions);
    }
}
