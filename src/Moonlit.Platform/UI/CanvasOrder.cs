using System.Numerics;

namespace Moonlit.Platform;

/// <summary>Called for each element of a canvas in draw order, with its rectangle and how far it is turned.</summary>
public interface ICanvasVisitor
{
    void Visit(SceneObject element, in CanvasRect rect, Quaternion turn);
}

/// <summary>
/// The one order of canvases and of the elements on them. Drawing paints in it, back to front, and a tap looks
/// through it the other way, so what is drawn on top is what catches the tap and what is not drawn catches
/// nothing. A canvas counts while its behaviour is enabled and its object is active; an object that carries a
/// canvas of its own belongs to that canvas, never to the one above it, even while its own is switched off.
/// The canvas list is kept until the scene's structure changes and sorted on every call, as sort orders may
/// change; it is reused, so asking allocates nothing once it has grown.
/// </summary>
public sealed class CanvasOrder
{
    private readonly List<Canvas> _walkOrder = new();
    private readonly List<Canvas> _drawOrder = new();
    private Scene? _walked;
    private long _walkedStamp = -1;

    /// <summary>The canvases that draw, back to front: by sort order, ties in scene order.</summary>
    public IReadOnlyList<Canvas> InDrawOrder(Scene? scene)
    {
        long stamp = SceneStamps.Structure;
        if (scene != _walked || stamp != _walkedStamp)
        {
            _walked = scene;
            _walkedStamp = stamp;
            _walkOrder.Clear();
            if (scene != null)
            {
                var roots = scene.Roots;
                for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
            }
        }
        _drawOrder.Clear();
        _drawOrder.AddRange(_walkOrder);
        // Insertion sort: stable and allocation-free for a handful of canvases.
        for (int i = 1; i < _drawOrder.Count; i++)
        {
            var c = _drawOrder[i];
            int j = i - 1;
            while (j >= 0 && _drawOrder[j].SortOrder > c.SortOrder) { _drawOrder[j + 1] = _drawOrder[j]; j--; }
            _drawOrder[j + 1] = c;
        }
        return _drawOrder;
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Canvas { Enabled: true, IsDestroyed: false } c) _walkOrder.Add(c);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>True when the object carries a canvas (live or switched off), so it starts a canvas of its own.</summary>
    public static bool StartsCanvas(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Canvas { IsDestroyed: false }) return true;
        return false;
    }

    /// <summary>
    /// Visits every active element of the canvas in draw order (a parent before its children, earlier children
    /// first), with the rectangle <see cref="CanvasLayout.RectOf"/> gives it, carried down the walk.
    /// </summary>
    public static void Walk<TVisitor>(Canvas canvas, float screenWidth, float screenHeight, ref TVisitor visitor)
        where TVisitor : ICanvasVisitor
    {
        var whole = new CanvasRect(Vector2.Zero, canvas.Size(screenWidth, screenHeight));
        Walk(canvas.SceneObject, canvas.SceneObject, whole, Vector2.One, Quaternion.Identity, ref visitor);
    }

    private static void Walk<TVisitor>(SceneObject o, SceneObject canvasObject, CanvasRect rect, Vector2 chainScale, Quaternion turn, ref TVisitor visitor)
        where TVisitor : ICanvasVisitor
    {
        if (!o.ActiveInHierarchy) return;
        if (o != canvasObject && StartsCanvas(o)) return;
        visitor.Visit(o, rect, turn);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var childTurn = c.LocalRotation.IsIdentity ? turn : turn * c.LocalRotation;
            Walk(c, canvasObject, ChildRect(rect, chainScale, c), new Vector2(c.LocalScale.X, c.LocalScale.Y) * chainScale, childTurn, ref visitor);
        }
    }

    /// <summary>A child's rectangle from its parent's and the scale of the chain above it.</summary>
    public static CanvasRect ChildRect(CanvasRect parent, Vector2 chainScale, SceneObject c)
    {
        var ui = c.GetBehaviour<UiRect>();
        var anchor = ui?.Anchor ?? new Vector2(0.5f, 0.5f);
        var centre = parent.Center + (anchor - new Vector2(0.5f, 0.5f)) * parent.Size + new Vector2(c.LocalPosition.X, c.LocalPosition.Y) * chainScale;
        var size = ui != null ? ui.Size * new Vector2(c.LocalScale.X, c.LocalScale.Y) * chainScale : parent.Size;
        return new CanvasRect(centre, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)));
    }
}
