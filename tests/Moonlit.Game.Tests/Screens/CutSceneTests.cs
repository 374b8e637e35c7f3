/*
 * Plays each timed scene on a headless game and checks the world at chosen moments. A test gets a
 * host from Start, puts items and events straight into the static ApplicationController state,
 * enters a screen with GoTo and moves simulated time on with Step. Many checks come in pairs, just
 * before and just after a change, so that a change too early fails as well as one too late. State
 * must be set before the step that reads it, and objects that a scene moves or removes are looked
 * up beforehand.
 */
using System.Numerics;
using Moonlit.Game.Room;
using Moonlit.Platform;
using static Moonlit.Game.Tests.Screens.CutScenePlay;

namespace Moonlit.Game.Tests.Screens;

/// <summary>The timed scenes: rain stopping, fireflies, the boat ride, the telescope and the ending.</summary>
public class CutSceneTests
{
    /// <summary>
    /// Seconds allowed for the glide into a screen; the firefly, boat and ending times are counted
    /// from its end.
    /// </summary>
    private const float Arrive = 0.8f;

    /// <summary>
    /// Single throws unless exactly one rain effect is in the scene, so call this while the rain
    /// still falls.
    /// </summary>
    private static (ParticleSystem Rain, ParticleSystem Splash) RainSystems(GameHost host)
    {
        var rain = host.Engine.Scene.FindAllWithTag(RoomController.EffectTag.RainStorm).Single();
        return (rain.GetBehaviour<ParticleSystem>()!, rain.FindDescendant("Splash")!.GetBehaviour<ParticleSystem>()!);
    }

    /// <summary>
    /// From entering 273, four 1 s steps of thinning, 2 s of pause and a 0.5 s fall make 6.5 s. The
    /// test looks at about 6.42 s, still on 273, and at about 6.62 s, already on 271.
    /// </summary>
    [Fact]
    public void The_rain_thins_in_four_steps_then_the_key_drops_and_the_view_returns_to_the_ledge()
    {
        using var host = Start();
        var (rain, splash) = RainSystems(host);
        host.GoTo(272);
        host.Step(Arrive + 0.1f);
        // The doll is put in hand directly, since the hook is tapped with it selected.
        ApplicationController.itemInfo[Const.Item.TERUTERU_BOZU] = Const.ItemInfo.SELECT_ITEM;
        Assert.True(host.Tap("t272_hook"));
        Assert.True(host.RunUntil(() => host.NowScreen == 273, 1f));
        // One more frame puts the 1 s samples below just past each change instead of right on it.
        host.Step(1f / 60f);
        Assert.False(host.ItemBarShown());

        // Each pair is the rain and splash rate after one more second: they fall by 250 and 100 a
        // step and reach zero together.
        foreach (var (r, s) in new[] { (750, 300), (500, 200), (250, 100), (0, 0) })
        {
            host.Step(1f);
            Assert.Equal(r, rain.EmissionRate);
            Assert.Equal(s, splash.EmissionRate);
        }
        // 2 s of pause and the 0.5 s fall still to come.
        host.Step(2.4f);
        Assert.Equal(273, host.NowScreen);
        host.Step(0.2f);
        Assert.Equal(271, host.NowScreen);
        Assert.True(host.ItemBarShown());
        Assert.Empty(host.Engine.Scene.FindAllWithTag(RoomController.EffectTag.RainStorm));
        Assert.Equal(1.094f, host.Find("RoomController/Room/get_item_heya_key")!.LocalPosition.Y, 3);
        // The key is tapped only after the glide back to the ledge.
        host.Step(Arrive);
        Assert.True(host.Tap("t271_key"));
        Assert.NotEqual(Const.ItemInfo.NO_ITEM, ApplicationController.itemInfo[Const.Item.HEYA_KEY]);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// With the effect deleted first there is nothing to thin, yet the scene must keep its full
    /// length: 6.6 s is just past the 6.5 s of the normal run.
    /// </summary>
    [Fact]
    public void Without_the_rain_effect_the_key_still_drops_and_the_player_is_not_stuck()
    {
        using var host = Start();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", "DeleteRainEffect");
        SetEvent(Const.Event.SHIKAKE8, true);
        host.GoTo(273);
        host.Step(6.6f);
        Assert.Equal(271, host.NowScreen);
    }

    /// <summary>
    /// The flag is the state of event SHIKAKE8 on entry: off means the rain is heard, on means it
    /// is silent and the ledge offers the key. The sound is held from the old screen, so the last
    /// check shows that leaving stops it.
    /// </summary>
    [Theory]
    [InlineData(271, false)]
    [InlineData(271, true)]
    [InlineData(272, false)]
    [InlineData(272, true)]
    public void The_ledge_and_gutter_rain_until_the_doll_hangs_and_the_key_shows_after(int screen, bool stopped)
    {
        using var host = Start();
        SetEvent(Const.Event.SHIKAKE8, stopped);
        host.GoTo(screen);
        var sound = host.Screen().Find("RainSound")!.GetBehaviour<AudioSource>()!;
        Assert.Equal(!stopped, sound.IsPlaying);
        if (screen == 271) Assert.Equal(stopped, host.Screen().Find("GetItemButtonObj")!.ActiveSelf);
        host.GoTo(270);
        Assert.False(sound.IsPlaying);
    }

    /// <summary>
    /// Counted with the glide, the checks fall at about 1.4, 6.9, 14.9 and 18.9 s: cage moved, turn
    /// done, event saved, screen left.
    /// </summary>
    [Fact]
    public void The_fireflies_fly_off_along_the_river_saving_38_before_the_last_wait_then_505()
    {
        using var host = Start();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", "DispKagoOmbrel");
        var cage = host.Engine.Scene.FindAllWithTag(RoomController.EffectTag.BoxFirefly).Last();
        // Taken before the scene starts, because the cage's move is checked as an offset from
        // here.
        var cageStart = cage.LocalPosition;
        host.GoTo(508);
        var ombrel = host.Screen().Find("OmbrelImage")!;
        Assert.False(ombrel.ActiveSelf);

        host.Step(Arrive + 0.6f);
        Assert.True(ombrel.ActiveSelf);
        AssertNear(cageStart + new Vector3(0, 0, 0.5f), cage.LocalPosition);
        var cam = host.Tagged("MainCamera");
        // The turn ends 6 s into the scene.
        host.Step(5.5f);
        Assert.Equal(1, host.Sent("GrpKawaIwa", "AnimKawaIwa"));
        AssertRotation(new Vector3(0, 275, 0), cam.LocalRotation);
        host.Step(8f);
        AssertNear(new Vector3(-19f, 1.4f, -1.65f), cam.LocalPosition);
        // Saved reads the stored preferences, not the live array, so progress is already kept
        // while the player is still on 508.
        Assert.True(host.Saved(Const.Event.SHIKAKE38));
        Assert.Equal(1, host.Sent("RoomController", "DispOmbrelAreaEffect"));
        Assert.Equal(508, host.NowScreen);
        host.Step(4f);
        Assert.Equal(505, host.NowScreen);
        Assert.Empty(host.Engine.Scene.FindAllWithTag(RoomController.EffectTag.BoxFirefly));
        Assert.True(host.ItemBarShown());
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// The player leaves at about 10.8 s, before the save. Another 10 s runs past the 18.9 s by
    /// which the full scene has moved on, so a timer left running would show up as a wrong screen
    /// or a set event.
    /// </summary>
    [Fact]
    public void A_firefly_scene_cut_short_saves_nothing_and_never_moves_on()
    {
        using var host = Start();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", "DispKagoOmbrel");
        host.GoTo(508);
        host.Step(Arrive + 10f);
        host.GoTo(500);
        host.Step(10f);
        Assert.Equal(500, host.NowScreen);
        Assert.Equal(Const.EventInfo.OFF, ApplicationController.eventInfo[Const.Event.SHIKAKE38]);
    }

    [Fact]
    public void The_boat_ride_splashes_four_times_and_lands_at_the_gate_view()
    {
        using var host = Start();
        var boat = host.Find("RoomController/Room/boat")!;
        var start = boat.LocalPosition;
        host.GoTo(587);
        host.Step(Arrive);
        Assert.False(host.ItemBarShown());
        // Splashes at 1.5, 5, 8.5 and 12 s into the ride.
        float ride = 0f;
        // The times are absolute within the ride, so each step is the difference to the one
        // before: from 1.4 to 1.6 s it is 0.2 s.
        foreach (var (at, count) in new[] { (1.4f, 0), (1.6f, 1), (4.9f, 1), (5.1f, 2), (8.6f, 3), (12.1f, 4) })
        {
            host.Step(at - ride);
            ride = at;
            Assert.Equal(count, host.Count("PlayMizuSound"));
        }
        // The landing is pinned between 13.45 and 13.55 s.
        host.Step(13.45f - 12.1f);
        Assert.Equal(587, host.NowScreen);
        host.Step(0.1f);
        Assert.Equal(590, host.NowScreen);
        Assert.Equal(4, host.Count("PlayMizuSound"));
        // X and Z are offsets from where the boat began, while the height is an absolute value.
        AssertNear(new Vector3(start.X + 1.26f, 0.165f, start.Z + 23f), boat.LocalPosition);
        AssertRotation(new Vector3(0, 90, 0), boat.LocalRotation);
        Assert.True(host.ItemBarShown());
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Entering must show the mask and create exactly one star, and leaving must undo both, or they
    /// would stay over the next screen.
    /// </summary>
    [Fact]
    public void The_telescope_masks_the_view_and_sends_a_star_until_the_player_looks_away()
    {
        using var host = Start();
        var mask = host.Tagged("ItemController").Find("ItemBGCanvas/boenkyoCircleImage")!;
        host.GoTo(456);
        Assert.True(mask.ActiveSelf);
        var star = host.Engine.Scene.FindAllWithTag("EFFtitle").Single();
        AssertNear(new Vector3(-0.3f, 75f, -4.7f), star.Position);
        host.Step(Arrive);
        host.GoTo(455);
        Assert.False(mask.ActiveSelf);
        Assert.Empty(host.Engine.Scene.FindAllWithTag("EFFtitle"));
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// The checks fall 1.05, 2.3, 3.4 and 3.6 s after the glide; the last two close in on the
    /// switch at 3.5 s.
    /// </summary>
    [Fact]
    public void The_ending_opens_the_gate_flashes_white_and_shows_the_clear_screen_after_3_5_s()
    {
        using var host = Start();
        host.GoTo(597);
        host.Step(Arrive);
        Assert.Equal(1, host.Sent("RoomController", "OpenSuimonGate"));
        var flash = host.Screen().Find("FlashImage")!;
        host.Step(1.05f);
        Assert.True(flash.ActiveSelf);
        host.Step(1.25f);
        var alpha = flash.GetBehaviour<Image>()!.Color.A;
        // Partway through the fade the image is neither clear nor fully opaque.
        Assert.InRange(alpha, 0.2f, 0.99f);
        host.Step(1.1f);
        Assert.Equal("game", host.Tagged("UIController").GetBehaviour<Moonlit.Game.UI.UIController>()!.Face);
        host.Step(0.2f);
        Assert.False(flash.ActiveSelf);
        Assert.Equal("clear", host.Tagged("UIController").GetBehaviour<Moonlit.Game.UI.UIController>()!.Face);
        Assert.Empty(host.Exceptions);
    }
}
