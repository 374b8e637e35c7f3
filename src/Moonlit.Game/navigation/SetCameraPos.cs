using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Navigation;

/// <summary>
/// The camera placement of each screen. The table itself is generated from the design (CameraTable.g.cs);
/// a number without a row gives the all-zero placement.
/// </summary>
public sealed partial class SetCameraPos
{
    private readonly record struct Placement(Vector3 Pos, Vector3 Rotate, float Fov, float Fov919);

    private ScreenCameraInfo screenCameraPos = new();

    public ScreenCameraInfo ScreenPos(int screenNo)
    {
        screenCameraPos = new ScreenCameraInfo();
        if (Table.TryGetValue(screenNo, out var p))
        {
            screenCameraPos.cameraPos = p.Pos;
            screenCameraPos.cameraRotate = p.Rotate;
            screenCameraPos.cameraFOV = p.Fov;
            screenCameraPos.camera919FOV = p.Fov919;
        }
        return screenCameraPos;
    }

    /// <summary>True when the screen number has a placement (and so is a screen of the game).</summary>
    public static bool HasScreen(int screenNo) => Table.ContainsKey(screenNo);
}

/// <summary>Every screen number of the game, ascending; the window's tour renders each of them.</summary>
public static partial class TourScreens
{
    public static IReadOnlyList<int> Screens => All;

    /// <summary>The same list under the name the window's tour asks for.</summary>
    public static IReadOnlyList<int> ScreenNumbers => All;

    /// <summary>Enters a screen for a picture: lifts the lock, goes there and sets the camera without a move.</summary>
    public static void Show(Engine engine, int screenNo)
    {
        var scene = engine.Scene;
        // Screens are seen in play, with the game interface, not over the title.
        var ui = scene.FindWithTag("UIController")?.GetBehaviour<Moonlit.Game.UI.UIController>();
        if (ui != null && ui.Face != "game") engine.Messages.Send(ui.SceneObject, "DispGameScene");
        Progress.MoveLocked = false;
        scene.FindWithTag("PanelWall")?.GetBehaviour<PanelWall>()?.OnScreenButton(screenNo);
        var camera = scene.FindWithTag("MainCamera")?.GetBehaviour<Camera>();
        if (camera != null) ScreenController.PlaceCamera(camera, new SetCameraPos().ScreenPos(screenNo));
    }

    /// <summary>
    /// True once the screen shown is at rest as the player sees it: the move lock is off, no screen is still
    /// moving, and no tween (a camera glide, a fade, a lid opening on arrival) is running.
    /// </summary>
    public static bool Settled(Engine engine)
    {
        if (Progress.MoveLocked || engine.Tweens.ActiveCount > 0) return false;
        var wall = engine.Scene.FindWithTag("PanelWall")?.GetBehaviour<PanelWall>();
        var parent = wall?.m_PanelWallCanvasParent;
        if (parent == null) return true;
        foreach (var screen in parent.Children)
            if (screen.GetBehaviour<ScreenController>() is { IsMoving: true }) return false;
        return true;
    }
}
