using System.Numerics;

namespace Moonlit.Platform;

/// <summary>
/// A screen-space canvas at the reference resolution (750 x 1334, portrait), origin at the centre, y up.
/// The scaler matches the screen width (0) or height (1).
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 750f;
    public const float ReferenceHeight = 1334f;

    /// <summary>Canvases draw in increasing order, interleaved with overlay cameras by their depth.</summary>
    public int SortOrder { get; set; }
    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor(float screenWidth, float screenHeight) =>
        MatchWidthOrHeight >= 0.5f ? screenHeight / ReferenceHeight : screenWidth / ReferenceWidth;

    /// <summary>The canvas size in canvas units for this screen.</summary>
    public Vector2 Size(float screenWidth, float screenHeight)
    {
        float s = ScaleFactor(screenWidth, screenHeight);
        return new Vector2(screenWidth / s, screenHeight / s);
    }
}

/// <summary>
/// The rectangle of a canvas element: its size in canvas units and the point of the parent's rectangle it
/// hangs from (0..1 each way, 0.5/0.5 the centre). The object's local position offsets it from that point.
/// </summary>
public sealed class UiRect : Behaviour
{
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
}

public readonly record struct CanvasRect(Vector2 Center, Vector2 Size)
{
    public bool Contains(Vector2 p) =>
        MathF.Abs(p.X - Center.X) <= Size.X * 0.5f && MathF.Abs(p.Y - Center.Y) <= Size.Y * 0.5f;
}

/// <summary>Layout of canvas elements in canvas units and in screen pixels.</summary>
public static class CanvasLayout
{
    /// <summary>The element's rectangle in its canvas's units (centre origin, y up), or null outside a canvas.</summary>
    public static CanvasRect? RectOf(SceneObject o, float screenWidth, float screenHeight)
    {
        var canvas = o.GetBehaviourInParent<Canvas>();
        if (canvas == null) return null;
        return RectWithin(o, canvas.SceneObject, canvas.Size(screenWidth, screenHeight));
    }

    private static CanvasRect RectWithin(SceneObject o, SceneObject canvasObject, Vector2 canvasSize)
    {
        if (o == canvasObject) return new CanvasRect(Vector2.Zero, canvasSize);
        var parent = RectWithin(o.Parent!, canvasObject, canvasSize);
        var rect = o.GetBehaviour<UiRect>();
        var scale = new Vector2(o.LocalScale.X, o.LocalScale.Y) * ParentScale(o.Parent!, canvasObject);
        var anchor = rect?.Anchor ?? new Vector2(0.5f, 0.5f);
        var anchorPoint = parent.Center + (anchor - new Vector2(0.5f, 0.5f)) * parent.Size;
        var offset = new Vector2(o.LocalPosition.X, o.LocalPosition.Y) * ParentScale(o.Parent!, canvasObject);
        var size = rect != null ? rect.Size * scale : parent.Size;
        return new CanvasRect(anchorPoint + offset, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)));
    }

    private static Vector2 ParentScale(SceneObject p, SceneObject canvasObject)
    {
        var s = Vector2.One;
        for (var o = p; o != null && o != canvasObject; o = o.Parent) s *= new Vector2(o.LocalScale.X, o.LocalScale.Y);
        return s;
    }

    /// <summary>Canvas units to screen pixels (origin top left, y down).</summary>
    public static Vector2 ToScreen(Vector2 canvasPoint, Canvas canvas, float screenWidth, float screenHeight)
    {
        float s = canvas.ScaleFactor(screenWidth, screenHeight);
        return new Vector2(screenWidth * 0.5f + canvasPoint.X * s, screenHeight * 0.5f - canvasPoint.Y * s);
    }

    public static Vector2 FromScreen(Vector2 screenPoint, Canvas canvas, float screenWidth, float screenHeight)
    {
        float s = canvas.ScaleFactor(screenWidth, screenHeight);
        return new Vector2((screenPoint.X - screenWidth * 0.5f) / s, (screenHeight * 0.5f - screenPoint.Y) / s);
    }
}
