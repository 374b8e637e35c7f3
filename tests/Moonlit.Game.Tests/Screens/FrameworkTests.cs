/*
 * Checks that a tap target bound to a world point is placed where the camera projects that point,
 * and that it takes taps only while the point is in front of the camera. StartPlay opens the game
 * at a given window size, Ahead picks a point relative to the camera, and AddTarget hangs a target
 * for it under the current screen and steps once so it gets placed. The tests then compare its
 * canvas rectangle with an independent projection by the camera.
 */
using System.Numerics;
using Moonlit.Game.Screens;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Screens;

/// <summary>World-bound tap targets: their rectangles sit where the player sees the aim, at any window shape.</summary>
public class FrameworkWorldTapTargetTests
{
    private static GameHost StartPlay(int width, int height)
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, ScreenWidth = width, ScreenHeight = height });
        host.RunUntilTitle();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(1.5f);
        return host;
    }

    private static SceneObject Screen(GameHost host) => host.Find("PanelWall/PanelWallCanvas")!.Children.Single();

    private static Camera MainCamera(GameHost host) => host.Engine.Scene.FindWithTag("MainCamera")!.GetBehaviour<Camera>()!;

    /// <summary>
    /// The image is fully transparent but still has to catch taps. The closing step gives
    /// WorldTapTarget a frame to position the rectangle, so callers can measure it at once.
    /// </summary>
    private static (SceneObject Target, Button Button) AddTarget(GameHost host, Vector3 aim)
    {
        var o = new SceneObject("probe");
        o.AddBehaviour<UiRect>();
        o.AddBehaviour<Image>().Color = new Color(1, 1, 1, 0);
        var button = o.AddBehaviour<Button>();
        var w = o.AddBehaviour<WorldTapTarget>();
        w.m_Aim = aim;
        w.m_Size = new Vector2(60, 60);
        o.SetParent(Screen(host));
        host.Step(0.05f);
        return (o, button);
    }

    /// <summary>
    /// Builds the offset in the camera's own axes and rotates it into the world; a negative
    /// distance gives a point behind the camera.
    /// </summary>
    private static Vector3 Ahead(Camera cam, float metres, float right = 0, float up = 0)
    {
        var rot = cam.SceneObject.Rotation;
        return cam.SceneObject.Position + Vector3.Transform(new Vector3(right, up, metres), rot);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    public void Rectangle_centre_lands_on_the_projected_aim_and_takes_the_tap(int width, int height)
    {
        using var host = StartPlay(width, height);
        var cam = MainCamera(host);
        var aim = Ahead(cam, 4f, 0.6f, -0.9f);
        var (target, button) = AddTarget(host, aim);
        int clicks = 0;
        button.Clicked += () => clicks++;

        var want = cam.WorldToScreen(aim, width, height);
        var rect = CanvasLayout.RectOf(target, width, height)!.Value;
        var canvas = target.GetBehaviourInParent<Canvas>()!;
        var got = CanvasLayout.ToScreen(rect.Center, canvas, width, height);
        // The rectangle is measured in canvas units and the projection in screen pixels, so the
        // centre is converted first. Half a pixel is allowed for rounding.
        Assert.InRange(Vector2.Distance(got, new Vector2(want.X, want.Y)), 0f, 0.5f);
        Assert.Equal(new Vector2(60, 60), rect.Size);

        // Off the screen centre, so only a placed rectangle can catch this tap.
        var at = CanvasLayout.FromScreen(new Vector2(want.X, want.Y), canvas, width, height);
        host.TapAt(at.X, at.Y);
        host.Step(0.05f);
        Assert.Equal(1, clicks);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Rectangle_follows_the_camera_and_stops_catching_taps_behind_it()
    {
        using var host = StartPlay(540, 960);
        var cam = MainCamera(host);
        var aim = Ahead(cam, 3f, -0.4f);
        var (target, _) = AddTarget(host, aim);
        var before = target.LocalPosition;

        // Moves the camera 0.3 along its own right axis while the aim stays fixed in the world, so
        // the projected point must shift left.
        cam.SceneObject.LocalPosition += Vector3.Transform(new Vector3(0.3f, 0, 0), cam.SceneObject.Rotation);
        host.Step(0.05f);
        Assert.True(target.LocalPosition.X < before.X - 1f, "the rectangle should slide left as the camera moves right");

        target.GetBehaviour<WorldTapTarget>()!.m_Aim = Ahead(cam, -3f);
        host.Step(0.05f);
        Assert.False(target.GetBehaviour<Image>()!.RaycastTarget);
        // The rectangle still exists while the aim is behind the camera, so the hit test goes to
        // its centre and must find something else there.
        var left = CanvasLayout.ToScreen(CanvasLayout.RectOf(target, 540, 960)!.Value.Center,
            target.GetBehaviourInParent<Canvas>()!, 540, 960);
        Assert.NotSame(target, host.Engine.Input.HitTest(left.X, left.Y));

        // The old aim is in front again, which shows that the target recovers and is not switched
        // off for good.
        target.GetBehaviour<WorldTapTarget>()!.m_Aim = aim;
        host.Step(0.05f);
        Assert.True(target.GetBehaviour<Image>()!.RaycastTarget);
        Assert.Empty(host.Exceptions);
    }
}
