using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Screens;

/// <summary>
/// Keeps a canvas tap rectangle over a world point: each frame the aim is projected through the main camera,
/// so the tap lands where the player sees the thing at any window size and while the camera is still moving.
/// </summary>
public sealed class WorldTapTarget : Behaviour
{
    public Vector3 m_Aim;
    public Vector2 m_Size = new(120, 120);

    private Camera? m_Camera;

    protected override void Start() => Place();

    protected override void Update(float deltaTime) => Place();

    /// <summary>Moves the rectangle onto the aim's screen position now.</summary>
    public void Place()
    {
        if (m_Camera == null || m_Camera.IsDestroyed) m_Camera = FindWithTag("MainCamera")?.GetBehaviour<Camera>();
        if (m_Camera == null) return;
        var rect = SceneObject.GetBehaviour<UiRect>() ?? SceneObject.AddBehaviour<UiRect>();
        rect.Size = m_Size;
        bool? visible = PlaceOver(SceneObject, m_Aim, m_Camera, Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
        // Behind the camera the projection mirrors the point onto the screen: no tap may land there.
        if (visible is { } v && SceneObject.GetBehaviour<Image>() is { } image) image.RaycastTarget = v;
    }

    /// <summary>
    /// Puts a canvas element over a world point as the camera sees it: whether the point is in front of the camera
    /// (the element is left where it was when not), or null when the element is on no canvas.
    /// </summary>
    public static bool? PlaceOver(SceneObject obj, Vector3 aim, Camera camera, float w, float h)
    {
        var canvas = obj.GetBehaviourInParent<Canvas>();
        var parent = obj.Parent;
        var rect = obj.GetBehaviour<UiRect>();
        if (canvas == null || parent == null || rect == null) return null;

        var screen = camera.WorldToScreen(aim, w, h);
        bool visible = screen.Z > camera.Near && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
        if (!visible) return false;

        var want = CanvasLayout.FromScreen(new Vector2(screen.X, screen.Y), canvas, w, h);
        var parentRect = CanvasLayout.RectOf(parent, w, h);
        if (parentRect == null) return null;
        var anchorPoint = parentRect.Value.Center + (rect.Anchor - new Vector2(0.5f, 0.5f)) * parentRect.Value.Size;
        var scale = Vector2.One;
        for (var o = parent; o != null && o != canvas.SceneObject; o = o.Parent)
            scale *= new Vector2(o.LocalScale.X, o.LocalScale.Y);
        var local = (want - anchorPoint) / scale;
        obj.LocalPosition = new Vector3(local.X, local.Y, obj.LocalPosition.Z);
        return true;
    }
}
