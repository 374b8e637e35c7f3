using System.Numerics;

namespace Moonlit.Platform;

/// <summary>
/// Pointer input for the canvases: a tap goes to the top-most active element under the pointer in draw
/// order (an image or text that catches taps), and from there to the first object up its parent chain
/// that handles pointers. One pointer at a time.
/// </summary>
public sealed class InputSystem
{
    private readonly Engine _engine;
    private readonly Queue<(PointerPhase Phase, Vector2 At)> _queue = new();
    private SceneObject? _pressed;
    private readonly List<(SceneObject Obj, int Order)> _scratch = new();

    private enum PointerPhase { Down, Move, Up }

    public InputSystem(Engine engine)
    {
        _engine = engine;
        engine.BeforeUpdate += _ => Dispatch();
    }

    /// <summary>A tap that went down and came up where nothing catches taps (screen pixels, origin top left).</summary>
    public event Action<Vector2>? Missed;

    public void PointerDown(float x, float y) => _queue.Enqueue((PointerPhase.Down, new Vector2(x, y)));
    public void PointerMove(float x, float y) => _queue.Enqueue((PointerPhase.Move, new Vector2(x, y)));
    public void PointerUp(float x, float y) => _queue.Enqueue((PointerPhase.Up, new Vector2(x, y)));

    /// <summary>Handles every queued pointer event now (the engine does this at the start of each frame).</summary>
    public void Dispatch()
    {
        while (_queue.Count > 0)
        {
            var (phase, at) = _queue.Dequeue();
            switch (phase)
            {
                case PointerPhase.Down:
                    _pressed = HitTest(at.X, at.Y);
                    if (_pressed != null) { Down(_pressed); Drag(_pressed, at); }
                    break;
                case PointerPhase.Move:
                    if (_pressed != null && !_pressed.IsDestroyed) Drag(_pressed, at);
                    break;
                case PointerPhase.Up:
                    var pressed = _pressed;
                    _pressed = null;
                    if (pressed == null && HitTest(at.X, at.Y) == null) Missed?.Invoke(at);
                    if (pressed == null || pressed.IsDestroyed) break;
                    Up(pressed);
                    var over = HitTest(at.X, at.Y);
                    if (over != null && HandlerOf(over) == HandlerOf(pressed)) Click(pressed);
                    break;
            }
        }
    }

    /// <summary>Taps an element directly, as if the pointer went down and up over its centre.</summary>
    public bool Tap(SceneObject element)
    {
        if (!IsTappable(element)) return false;
        Down(element);
        if (!element.IsDestroyed) Up(element);
        if (!element.IsDestroyed && element.ActiveInHierarchy) Click(element);
        return true;
    }

    /// <summary>
    /// The top-most tappable element (in draw order) whose scene path ends with pathSuffix on a name boundary
    /// ("StartButton", "TitleUI/StartButton"), or null.
    /// </summary>
    public SceneObject? FindTappable(string pathSuffix)
    {
        var scene = _engine.Scenes.Active;
        if (scene == null || string.IsNullOrEmpty(pathSuffix)) return null;
        SceneObject? best = null;
        // Canvases in draw order, objects in hierarchy order: the last match is drawn on top.
        foreach (var canvas in ActiveCanvases(scene))
            foreach (var o in canvas.SceneObject.SelfAndDescendants())
                if (o.ActiveInHierarchy && PathEndsWith(o, pathSuffix) && IsTappable(o)) best = o;
        return best;
    }

    private static bool PathEndsWith(SceneObject o, string suffix)
    {
        // The object's own name is the suffix's last segment; check that before building the whole path.
        if (!o.Name.AsSpan().SequenceEqual(suffix.AsSpan(suffix.LastIndexOf('/') + 1))) return false;
        var path = o.Path;
        return path == suffix || (path.EndsWith(suffix, StringComparison.Ordinal) && path[path.Length - suffix.Length - 1] == '/');
    }

    /// <summary>True when the element is live, on a canvas, and something on it or above it handles a tap.</summary>
    public bool IsTappable(SceneObject element) =>
        element.ActiveInHierarchy && !element.IsDestroyed && element.GetBehaviourInParent<Canvas>() != null && HandlerOf(element) != null;

    /// <summary>The element under a screen point (pixels, origin top left), top-most first; null when none.</summary>
    public SceneObject? HitTest(float x, float y)
    {
        var scene = _engine.Scenes.Active;
        if (scene == null) return null;
        float w = _engine.Platform.ScreenWidth, h = _engine.Platform.ScreenHeight;
        SceneObject? best = null;
        int bestCanvasOrder = int.MinValue;
        foreach (var canvas in ActiveCanvases(scene))
        {
            if (canvas.SortOrder < bestCanvasOrder) continue;
            var local = CanvasLayout.FromScreen(new Vector2(x, y), canvas, w, h);
            var hit = TopHitWithin(canvas.SceneObject, canvas, local, new Vector2(x, y), w, h);
            if (hit != null) { best = hit; bestCanvasOrder = canvas.SortOrder; }
        }
        return best;
    }

    /// <summary>Active canvases in draw order: by sort order, then scene order.</summary>
    public List<Canvas> ActiveCanvases(Scene scene)
    {
        var list = new List<Canvas>();
        foreach (var r in scene.Roots) list.AddRange(r.GetBehavioursInChildren<Canvas>());
        // Stable by scene order within equal sort orders.
        return list.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
    }

    private static SceneObject? TopHitWithin(SceneObject root, Canvas canvas, Vector2 p, Vector2 screen, float w, float h)
    {
        SceneObject? top = null;
        Walk(root);
        return top;

        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o != root && o.GetBehaviour<Canvas>() != null) return; // nested canvases hit-test on their own
            if (CatchesTaps(o))
            {
                var rect = CanvasLayout.RectOf(o, w, h);
                if (rect is { } r && r.Contains(p) && ShapeCovers(o, screen)) top = o; // later in draw order wins
            }
            foreach (var c in o.Children) Walk(c);
        }
    }

    private static bool ShapeCovers(SceneObject o, Vector2 screen)
    {
        foreach (var b in o.Behaviours)
            if (b is ITapShape shape && b.Enabled && !b.IsDestroyed && !shape.Covers(screen.X, screen.Y)) return false;
        return true;
    }

    private static bool CatchesTaps(SceneObject o)
    {
        foreach (var b in o.Behaviours)
        {
            if (!b.Enabled || b.IsDestroyed) continue;
            if (b is Image { RaycastTarget: true } || b is RawImage { RaycastTarget: true } || b is Text { RaycastTarget: true }) return true;
        }
        return false;
    }

    /// <summary>The object whose pointer handlers a tap on this element reaches (itself or up its parents), or null.</summary>
    public SceneObject? PointerHandlerOf(SceneObject element) => HandlerOf(element);

    private static SceneObject? HandlerOf(SceneObject o)
    {
        for (var at = o; at != null; at = at.Parent)
            foreach (var b in at.Behaviours)
                if (b.Enabled && !b.IsDestroyed && b is IPointerClickHandler or IPointerDownHandler or IPointerUpHandler or IPointerDragHandler)
                    return at;
        return null;
    }

    private static void ForEachHandler<T>(SceneObject element, Action<T> call) where T : class
    {
        var owner = HandlerOf(element);
        if (owner == null) return;
        foreach (var b in owner.Behaviours.ToArray())
            if (b is T t && b.Enabled && !b.IsDestroyed) call(t);
    }

    private void Guarded(Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            _engine.Exceptions.Add(e.ToString());
            _engine.Log.Error($"exception in a tap handler: {e.GetType().Name}: {e.Message}");
            if (_engine.RethrowExceptions) throw;
        }
    }

    private void Down(SceneObject o) => Guarded(() => ForEachHandler<IPointerDownHandler>(o, h => h.OnPointerDown()));
    private void Up(SceneObject o) => Guarded(() => ForEachHandler<IPointerUpHandler>(o, h => h.OnPointerUp()));
    private void Click(SceneObject o) => Guarded(() => ForEachHandler<IPointerClickHandler>(o, h => h.OnPointerClick()));

    private void Drag(SceneObject o, Vector2 screen)
    {
        var owner = HandlerOf(o);
        if (owner == null || owner.GetBehaviour<IPointerDragHandler>() == null) return;
        var rect = CanvasLayout.RectOf(owner, _engine.Platform.ScreenWidth, _engine.Platform.ScreenHeight);
        var canvas = owner.GetBehaviourInParent<Canvas>();
        if (rect is not { } r || canvas == null) return;
        var p = CanvasLayout.FromScreen(screen, canvas, _engine.Platform.ScreenWidth, _engine.Platform.ScreenHeight);
        float fraction = r.Size.X <= 0 ? 0 : (p.X - (r.Center.X - r.Size.X / 2)) / r.Size.X;
        Guarded(() => ForEachHandler<IPointerDragHandler>(owner, h => h.OnPointerDrag(fraction)));
    }
}
