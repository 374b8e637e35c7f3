/*
 * Drives a headless game at 540 by 960 and taps it by screen position, checking both the result
 * the tap reports and what the game then does. Each test begins with StartPlay, which leaves the
 * game at rest on screen 100. AddProbe then puts a click-counting button where a test needs one,
 * either at a canvas point or bound to a world point. A step must follow a tap before its effect
 * on the screen or the sounds is read.
 */
using System.Numerics;
using Moonlit.Game.Screens;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Navigation;

/// <summary>The host's tap by screen position: it lands where the player would put a finger, or says why not.</summary>
public class ScreenTapTests
{
    private static GameHost StartPlay()
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, ScreenWidth = 540, ScreenHeight = 960 });
        host.RunUntilTitle();
        Assert.True(host.TapOnScreen("StartButton").Hit);
        // Reaching screen 100 is not enough: the move lock must be off too. The further second
        // gives the move buttons time to come up, which the covered-probe case depends on.
        Assert.True(host.RunUntil(() => host.NowScreen == 100 && !ApplicationController.onMoveLock, 10f));
        host.Step(1f);
        return host;
    }

    /// <summary>An invisible button on the current screen at a canvas point, counting its clicks.</summary>
    private static Func<int> AddProbe(GameHost host, Vector2 at, Vector3? aim = null)
    {
        var o = new SceneObject("probe") { LocalPosition = new Vector3(at, 0) };
        o.AddBehaviour<UiRect>().Size = new Vector2(60, 60);
        // Zero alpha makes the probe invisible, yet it still has to catch taps.
        o.AddBehaviour<Image>().Color = new Color(1, 1, 1, 0);
        int clicks = 0;
        o.AddBehaviour<Button>().Clicked += () => clicks++;
        if (aim is { } a) o.AddBehaviour<WorldTapTarget>().m_Aim = a;
        // Single throws unless exactly one screen hangs under the canvas, so the probe cannot land
        // on a screen that is being replaced.
        o.SetParent(host.Find("PanelWall/PanelWallCanvas")!.Children.Single());
        host.Step(1f / 60f);
        // Returns a reader of the live counter, so clicks made after this call are seen.
        return () => clicks;
    }

    /// <summary>
    /// Points are canvas units from the centre, not pixels: x = 325 is still on the screen, under
    /// the right button, while x = 500 is past its edge.
    /// </summary>
    [Theory]
    [InlineData(0, 100, true, "")]
    [InlineData(-305.3f, -443.5f, false, "is covered by ItemController/ItemSlotCanvas/ItemSlot1")]
    [InlineData(325, 0, false, "is covered by PanelWall/MoveButtonCanvas/MoveRightButton")]
    [InlineData(500, 0, false, "is off-screen")]
    public void A_tap_reaches_the_element_only_where_nothing_covers_it(float x, float y, bool hit, string reason)
    {
        using var host = StartPlay();
        var clicks = AddProbe(host, new Vector2(x, y));
        var right = host.Find("PanelWall/MoveButtonCanvas/MoveRightButton")!;
        Assert.True(right.ActiveInHierarchy, "screen 100 should show its right button");

        var tap = host.TapOnScreen("probe");
        host.Step(0.1f);
        Assert.Equal(hit, tap.Hit);
        // The hit row has an empty reason, which every string contains, so only the misses are
        // really checked here.
        Assert.Contains(reason, tap.Reason);
        Assert.Equal(hit ? 1 : 0, clicks());
        // Under a finger the cover takes the tap; off the screen there is nothing to press.
        Assert.Equal(reason.Contains("MoveRightButton") ? 370 : 100, host.NowScreen);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_world_bound_target_is_placed_for_the_camera_before_the_tap_and_not_hit_behind_it()
    {
        using var host = StartPlay();
        var cam = host.Engine.Scene.FindWithTag("MainCamera")!;
        // The offset is in the camera's own axes, 3 units forward and a little to the side and up;
        // rotating it keeps the point in view whichever way the camera faces.
        var ahead = cam.Position + Vector3.Transform(new Vector3(0.5f, 0.3f, 3f), cam.Rotation);
        var clicks = AddProbe(host, Vector2.Zero, ahead);
        var probe = host.Find("PanelWall/PanelWallCanvas/Screen100/probe")!;
        // Left where the template put it; the tap must follow the aim, not this stale place.
        probe.LocalPosition = Vector3.Zero;
        // No step comes between spoiling the position and tapping, so the tap itself has to place
        // the probe again.
        var tap = host.TapOnScreen("probe");
        host.Step(0.1f);
        var want = cam.GetBehaviour<Camera>()!.WorldToScreen(ahead, 540, 960);
        Assert.True(tap.Hit, tap.Reason);
        Assert.InRange(Vector2.Distance(new Vector2(tap.X, tap.Y), new Vector2(want.X, want.Y)), 0f, 0.5f);
        Assert.Equal(1, clicks());

        probe.GetBehaviour<WorldTapTarget>()!.m_Aim = cam.Position - Vector3.Transform(new Vector3(0, 0, 3f), cam.Rotation);
        tap = host.TapOnScreen("probe");
        Assert.False(tap.Hit);
        Assert.Contains("behind the camera", tap.Reason);
        Assert.Equal("nothing tappable matches nowhere", host.TapOnScreen("nowhere").Reason);
    }

    // A press always answers: a rattle on what is locked, a soft tap just beside a thing, silence on bare scenery.
    [Fact]
    public void A_tap_that_leads_nowhere_still_answers()
    {
        using var host = StartPlay();
        var shelf = host.Engine.Input.FindTappable("t100_shelf")!;
        var button = shelf.GetBehaviour<Moonlit.Game.Navigation.ScreenButton>()!;
        // Requires an event that has not happened yet, so the shelf still takes the tap but has no
        // screen to lead to.
        button.m_OnEndEvent = true;
        button.m_EndEventNo = Const.Event.SHIKAKE60;
        int heard = host.Sounds.Count;
        Assert.True(host.TapOnScreen("t100_shelf").Hit);
        host.Step(0.1f);
        Assert.Equal(100, host.NowScreen);
        // Skipping the sounds heard earlier leaves those of this press, and Single demands exactly
        // one.
        Assert.Equal("PlayLockKeySound", host.Sounds.Skip(heard).Single());

        var rect = CanvasLayout.RectOf(shelf, 540, 960)!.Value;
        var canvas = shelf.GetBehaviourInParent<Canvas>()!;
        // Canvas y and screen y run in opposite directions, so this is the shelf's upper edge and
        // taking 12 from its screen y gives a point just outside it.
        var edge = CanvasLayout.ToScreen(rect.Center + new Vector2(0, rect.Size.Y / 2), canvas, 540, 960);
        foreach (var (at, sound) in new[] { (edge - new Vector2(0, 12), "PlayTapSound"), (new Vector2(270, 150), null) })
        {
            Assert.Null(host.Engine.Input.HitTest(at.X, at.Y));
            heard = host.Sounds.Count;
            // Presses the raw point, since there is no element here for TapOnScreen to name.
            host.Engine.Input.PointerDown(at.X, at.Y);
            host.Engine.Input.PointerUp(at.X, at.Y);
            host.Step(0.1f);
            // SingleOrDefault gives null for silence, matching the bare-scenery case, and throws
            // if a press makes two sounds.
            Assert.Equal(sound, host.Sounds.Skip(heard).SingleOrDefault());
        }
        Assert.Equal(100, host.NowScreen);
    }
}
