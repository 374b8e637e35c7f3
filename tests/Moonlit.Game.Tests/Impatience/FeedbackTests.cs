/*
 * Plays a headless game and checks that sounds, ambience objects and pressed buttons answer the
 * player's actions. Most tests open a host with StartOn, bring it to a state by sending messages
 * or writing the shared arrays of ApplicationController, then tap, step the clock and read the
 * scene, the sound list or NowScreen. Those arrays are static, so they are written only after
 * StartOn has brought the game into play. The last test differs: it loads screen prefabs without
 * playing and inspects their buttons.
 */
using System.Numerics;
using Moonlit.Game.Screens;
using Moonlit.Platform;
using Moonlit.Game.Tests.Screens;
using static Moonlit.Game.ApplicationController;
using static Moonlit.Game.Tests.Impatience.ImpatientPlay;

namespace Moonlit.Game.Tests.Impatience;

/// <summary>What the player hears and sees answer what happens: the padlock, the ambience, pressed buttons, the boat.</summary>
public class FeedbackTests
{
    /// <summary>
    /// Scene paths for Shown: an ambience counts as on when its object is active in the hierarchy,
    /// whatever its AudioSource is doing.
    /// </summary>
    private const string Frogs = "AudioMixerController/SoundKajika";
    private const string Rain = "AudioMixerController/SoundRain";

    [Fact]
    public void The_padlock_clicks_open()
    {
        using var host = StartOn(110, Const.Event.SHIKAKE3);
        (shikake4Pass[0], shikake4Pass[1], shikake4Pass[2]) = (4, 3, 2);
        // The three values are written straight into the shared state, so the test turns no wheel
        // and OK is the only button it presses.
        To(host, "PanelWall", "OnScreenButton", 125);
        Settle(host);
        Hit(host, "t125_ok");
        // The test takes no step of its own after the tap, so the click has to start with the
        // press. A missing AudioSource makes the value null, which Assert.True rejects just like
        // false.
        Assert.True(host.Find("UIController/Canvas/GameUI/LockImage")!.GetBehaviour<AudioSource>()?.IsPlaying);
    }

    [Fact]
    public void The_ambience_follows_the_village_and_the_rain_stops_with_it()
    {
        using var host = StartOn(272);
        Assert.True(Shown(host, Frogs), "the frogs sing from the start of play");
        Assert.True(Shown(host, Rain));

        // The weather doll hangs (event 8): the rain thins out on 273 and its sound ends with it.
        eventInfo[Const.Event.SHIKAKE8] = Const.EventInfo.ON;
        // Event 8 is switched on only now, because the checks above need to find the rain still
        // falling.
        To(host, "PanelWall", "OnScreenButton", 273);
        // No tap follows the move: screen 273 leads on to 271 by itself, and the rain is judged
        // only once it has.
        Assert.True(host.RunUntil(() => host.NowScreen == 271, 30f));
        Assert.False(Shown(host, Rain));
        Assert.True(Shown(host, Frogs));

        // The frogs were still on just before this message, so their silence afterwards is the
        // work of DispTitle; the rain was off already and only has to stay off.
        To(host, "UIController", "DispTitle");
        host.Step(0.2f);
        Assert.False(Shown(host, Frogs), "the title is quiet");
        Assert.False(Shown(host, Rain));
    }

    [Fact]
    public void Bailing_the_boat_takes_the_nailed_patch_with_the_sinking_boat()
    {
        using var host = StartOn(585, Const.Event.SHIKAKE54, Const.Event.SHIKAKE55);
        To(host, "RoomController", "SetRoom");
        host.Step(0.1f);
        // The patch has to be seen first, or its absence after the bailing would prove nothing.
        Assert.True(Shown(host, "RoomController/Room/set_item_kugi"));
        Hold(host, Const.Item.BAKETU);
        Hit(host, "t585_boat");
        // Screen 588 counts as reached only when onMoveLock is off as well, so the objects are
        // checked with the move finished.
        Assert.True(host.RunUntil(() => host.NowScreen == 588 && !onMoveLock, 20f));
        Assert.False(Shown(host, "RoomController/Room/set_item_kugi"));
        Assert.True(Shown(host, "RoomController/Room/boat"));
    }

    [Theory]
    [InlineData(264, "t264_top")]
    [InlineData(264, "t264_middle")]
    [InlineData(352, "t352_door")]
    public void A_shut_drawer_or_locked_door_rattles_where_the_player_taps_it(int screen, string shut)
    {
        using var host = StartOn(screen);
        // Sounds keeps what was played earlier too, so the count before the tap marks where its
        // own sounds begin. Single then fails on silence as well as on a second sound.
        int heard = host.Sounds.Count;
        Hit(host, shut);
        host.Step(0.2f);
        Assert.Equal("PlayLockKeySound", host.Sounds.Skip(heard).Single());
        Assert.Equal(screen, host.NowScreen);
    }

    // The lock's close-up is all door round a small plate: a tap on the leaf, well away from the plate, is heard.
    [Fact]
    public void A_tap_on_the_locked_room_door_away_from_its_plate_is_heard()
    {
        using var host = StartOn(310);
        var at = host.OnScreen(new Vector3(-3.27f, 1.3f, 0.18f));
        // A null hit proves that the point lies on no tap target, so the sound has to come from
        // the handling of a tap that meets nothing.
        Assert.Null(host.Engine.Input.HitTest(at.X, at.Y));
        int heard = host.Sounds.Count;
        host.PressAt(at);
        host.Step(0.2f);
        Assert.Equal("PlayTapSound", host.Sounds.Skip(heard).Single());
        Assert.Equal(310, host.NowScreen);
    }

    // With the mask aside the player taps what it uncovered, often with an item in hand: the tap is heard.
    [Theory]
    [InlineData(1, 111, "t111_mask", "sun_disc")]
    [InlineData(8, 135, "t135_mask", "moon_crescent")]
    public void The_picture_a_mask_uncovers_answers_a_tap(int door, int screen, string mask, string picture)
    {
        using var host = StartOn(100);
        // The message name ends in the row's door number: OpenHiraki1 for the first row,
        // OpenHiraki8 for the second.
        To(host, "GrpTana9masu", "OpenHiraki" + door);
        host.Step(1f);
        To(host, "PanelWall", "OnScreenButton", screen);
        Settle(host);
        Hit(host, mask);
        host.Step(1.5f);
        Hold(host, Const.Item.SEIZABAN_PARTS);
        var at = host.OnScreen(host.Find("RoomController/RoomBake/heya/" + picture)!.Position);
        // Where the picture is seen, the hit test still yields the mask's object, so it is the
        // mask that has to answer the tap, even after it has moved aside.
        Assert.Equal(mask, host.Engine.Input.HitTest(at.X, at.Y)?.Name);
        int heard = host.Sounds.Count;
        host.PressAt(at);
        host.Step(0.2f);
        Assert.Equal("PlayTapSound", host.Sounds.Skip(heard).Single());
        Assert.Equal(screen, host.NowScreen);
    }

    /// <summary>
    /// Each face path is relative to its screen's object, so the first row resolves to
    /// PanelWall/PanelWallCanvas/Screen125/ShikakeSuji/Wheel1/Face.
    /// </summary>
    public static TheoryData<int, string, string> PuzzleButtons => new()
    {
        { 125, "t125_w1", "ShikakeSuji/Wheel1/Face" },
        { 125, "t125_ok", "GrpButton/t125_ok/Face" },
        { 215, "t215_w1_up", "ShikakeMoji/t215_w1_up/Face" },
        { 626, "t626_clap", "ShikakeButton/t626_clap/Face" },
    };

    [Theory]
    [MemberData(nameof(PuzzleButtons))]
    public void A_puzzle_button_sinks_while_pressed(int screen, string button, string face)
    {
        using var host = StartOn(screen);
        var at = host.WhereTapLands(button);
        Assert.True(at.Hit, at.Reason);
        var faceObj = host.Find($"PanelWall/PanelWallCanvas/Screen{screen}/{face}")!;
        // Down and up are sent apart with a frame after each, because a whole tap would release
        // the button before the sunk face could be read.
        host.Engine.Input.PointerDown(at.X, at.Y);
        host.Step(1f / 60f);
        Assert.Equal(new Vector3(2, -2, 0), faceObj.LocalPosition);
        host.Engine.Input.PointerUp(at.X, at.Y);
        host.Step(1f / 60f);
        // The face rests at its parent's origin, so the release must bring it back to exactly
        // zero; a face laid out with an offset of its own would fail here.
        Assert.Equal(Vector3.Zero, faceObj.LocalPosition);
    }

    /// <summary>
    /// The screens are listed by hand, so a new puzzle screen is checked only once its number is
    /// added.
    /// </summary>
    [Fact]
    public void Every_visible_button_of_a_puzzle_screen_sinks()
    {
        // Screens whose buttons are drawn on the screen (not tap areas over the world, which move in 3D).
        foreach (var screen in new[] { 115, 125, 130, 215, 260, 415, 425, 435, 452, 591, 626 })
        {
            using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
            var root = host.Engine.Scene.Instantiate($"Screen/Screen{screen}", null);
            // Inactive buttons are included, so one that shows up only later in a puzzle is held
            // to the same rule.
            foreach (var b in root.GetBehavioursInChildren<Button>(includeInactive: true))
            {
                var o = b.SceneObject;
                if (o.GetBehaviour<WorldTapTarget>() != null) continue;
                // A button without a ShikakeButton yields null through the ?. and fails just like
                // one whose m_Obj is not set.
                Assert.True(o.GetBehaviour<ShikakeButton>()?.m_Obj != null, $"{o.Path} on screen {screen} has no press face");
            }
        }
    }
}
