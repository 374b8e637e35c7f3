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
        var canvas = SceneObject.GetBehaviourInParent<Canvas>();
        var parent = SceneObject.Parent;
        if (m_Camera == null || m_Camera.IsDestroyed) m_Camera = FindWithTag("MainCamera")?.GetBehaviour<Camera>();
        if (canvas == null || parent == null || m_Camera == null) return;

        float w = Engine.Platform.ScreenWidth, h = Engine.Platform.ScreenHeight;
        var rect = SceneObject.GetBehaviour<UiRect>() ?? SceneObject.AddBehaviour<UiRect>();
        rect.Size = m_Size;
        var screen = m_Camera.WorldToScreen(m_Aim, w, h);
        bool visible = screen.Z > m_Camera.Near && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
        // Behind the camera the projection mirrors the point onto the screen: no tap may land there.
        var image = SceneObject.GetBehaviour<Image>();
        if (image != null) image.RaycastTarget = visible;
        if (!visible) return;

        var want = CanvasLayout.FromScreen(new Vector2(screen.X, screen.Y), canvas, w, h);
        var parentRect = CanvasLayout.RectOf(parent, w, h);
        if (parentRect == null) return;
        var anchorPoint = parentRect.Value.Center + (rect.Anchor - new Vector2(0.5f, 0.5f)) * parentRect.Value.Size;
        var scale = Vector2.One;
        for (var o = parent; o != null && o != canvas.SceneObject; o = o.Parent)
            scale *= new Vector2(o.LocalScale.X, o.LocalScale.Y);
        var local = (want - anchorPoint) / scale;
        SceneObject.LocalPosition = new Vector3(local.X, local.Y, SceneObject.LocalPosition.Z);
    }
}
