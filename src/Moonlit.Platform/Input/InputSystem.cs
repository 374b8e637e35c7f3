using System.Numerics;

namespace Moonlit.Platform;

/// <summary>
/// Pointer and key input for the canvases. A tap goes to the top-most active element under the pointer in the
/// order the canvases are drawn (<see cref="CanvasOrder"/>: an image or text that catches taps), and from there
/// to the first object up its parent chain that handles pointers. Presses, releases, moves and keys are queued
/// as they happen and handled in that order at the start of the next frame, so a press and release that fall
/// within one frame still make a click. One pointer at a time; the pointer is followed while no button is
/// held too, so the window can tell whether a tap there would press something.
/// </summary>
public sealed class InputSystem
{
    private readonly Engine _engine;
    private readonly Queue<(InputPhase Phase, Vector2 At, Key Key)> _queue = new();
    private SceneObject? _pressed;

    private enum InputPhase { Down, Move, Up, Key }

    public InputSystem(Engine engine)
    {
        _engine = engine;
        engine.BeforeUpdate += _ => Dispatch();
    }

    /// <summary>What the keys press; the game gives its own at boot.</summary>
    public KeyMap Keys { get; set; } = new();

    /// <summary>Where the pointer was last seen (screen pixels), or null before it has been.</summary>
    public Vector2? Pointer { get; private set; }

    public void PointerDown(float x, float y) => _queue.Enqueue((InputPhase.Down, new Vector2(x, y), default));
    public void PointerMove(float x, float y) => _queue.Enqueue((InputPhase.Move, new Vector2(x, y), default));
    public void PointerUp(float x, float y) => _queue.Enqueue((InputPhase.Up, new Vector2(x, y), default));
    public void KeyDown(Key key) => _queue.Enqueue((InputPhase.Key, default, key));

    /// <summary>Handles every queued event now, in the order they came (the engine does this at the start of each frame).</summary>
    public void Dispatch()
    {
        while (_queue.Count > 0)
        {
            var (phase, at, key) = _queue.Dequeue();
            if (phase != InputPhase.Key) Pointer = at;
            switch (phase)
            {
                case InputPhase.Down:
                    _pressed = Press(at);
                    break;
                case InputPhase.Move:
                    if (_pressed != null && !_pressed.IsDestroyed) Drag(_pressed, at);
                    break;
                case InputPhase.Up:
                    var pressed = _pressed;
                    _pressed = null;
                    Release(pressed, at);
                    break;
                case InputPhase.Key:
                    PressKey(key);
                    break;
            }
        }
    }

    private SceneObject? Press(Vector2 at)
    {
        var hit = HitTest(at.X, at.Y);
        if (hit != null) { Down(hit); Drag(hit, at); }
        return hit;
    }

    /// <summary>A tap that went down and came up where nothing catches taps (screen pixels, origin top left).</summary>
    public event Action<Vector2>? Missed;

    private void Release(SceneObject? pressed, Vector2 at)
    {
        if (pressed == null && HitTest(at.X, at.Y) == null) Missed?.Invoke(at);
        if (pressed == null || pressed.IsDestroyed) return;
        Up(pressed);
        var over = HitTest(at.X, at.Y);
        if (over != null && HandlerOf(over) == HandlerOf(pressed)) Click(pressed);
    }

    /// <summary>
    /// Presses what the key stands for now: the top-most of its elements, tapped at its centre when a tap there
    /// reaches it. Returns the element pressed, or null when the key is unbound, none of its elements is there,
    /// or the top-most one is covered.
    /// </summary>
    public SceneObject? PressKey(Key key)
    {
        var target = FindTappable(Keys.ElementsFor(key));
        if (target == null || !TapReaches(target, out var at)) return null;
        Release(Press(at), at);
        return target;
    }

    /// <summary>
    /// Whether a tap at the centre of the element's screen rectangle would reach it (it, or something sharing
    /// its tap handler, is on top there); at is that centre in screen pixels.
    /// </summary>
    public bool TapReaches(SceneObject element, out Vector2 at)
    {
        at = default;
        if (!IsTappable(element)) return false;
        float w = _engine.Platform.ScreenWidth, h = _engine.Platform.ScreenHeight;
        var canvas = element.GetBehaviourInParent<Canvas>()!;
        if (CanvasLayout.RectOf(element, w, h) is not { } rect) return false;
        at = CanvasLayout.ToScreen(rect.Center, canvas, w, h);
        if (!(at.X >= 0 && at.X < w && at.Y >= 0 && at.Y < h)) return false;
        var hit = HitTest(at.X, at.Y);
        return hit != null && HandlerOf(hit) == HandlerOf(element);
    }

    /// <summary>True when a tap at this screen point would press something (the cursor turns into a hand there).</summary>
    public bool WouldPress(float x, float y)
    {
        var hit = HitTest(x, y);
        return hit != null && HandlerOf(hit) != null && !IsGated(hit);
    }

    /// <summary>True when a tap where the pointer was last seen would press something.</summary>
    public bool PointerOverTappable => Pointer is { } p && WouldPress(p.X, p.Y);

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
    public SceneObject? FindTappable(string pathSuffix) =>
        string.IsNullOrEmpty(pathSuffix) ? null : FindTappable(new[] { pathSuffix });

    /// <summary>The top-most tappable element (in draw order) whose path ends with any of the suffixes, or null.</summary>
    public SceneObject? FindTappable(IReadOnlyList<string> pathSuffixes)
    {
        var scene = _engine.Scenes.Active;
        if (scene == null || pathSuffixes.Count == 0) return null;
        var finder = new NamedFinder(this, pathSuffixes);
        float w = _engine.Platform.ScreenWidth, h = _engine.Platform.ScreenHeight;
        foreach (var canvas in _engine.Canvases.InDrawOrder(scene)) CanvasOrder.Walk(canvas, w, h, ref finder);
        return finder.Top;
    }

    private struct NamedFinder : ICanvasVisitor
    {
        private readonly InputSystem _input;
        private readonly IReadOnlyList<string> _suffixes;
        public SceneObject? Top;

        public NamedFinder(InputSystem input, IReadOnlyList<string> suffixes) { _input = input; _suffixes = suffixes; Top = null; }

        public void Visit(SceneObject element, in CanvasRect rect, Quaternion turn)
        {
            for (int i = 0; i < _suffixes.Count; i++)
                if (PathEndsWith(element, _suffixes[i]) && _input.IsTappable(element)) { Top = element; return; }
        }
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
        var finder = new HitFinder { Screen = new Vector2(x, y) };
        foreach (var canvas in _engine.Canvases.InDrawOrder(scene))
        {
            finder.Point = CanvasLayout.FromScreen(new Vector2(x, y), canvas, w, h);
            finder.Top = null;
            CanvasOrder.Walk(canvas, w, h, ref finder);
            if (finder.Top != null) best = finder.Top; // drawn later, so on top
        }
        return best;
    }

    private struct HitFinder : ICanvasVisitor
    {
        public Vector2 Point;
        public Vector2 Screen;
        public SceneObject? Top;

        public void Visit(SceneObject element, in CanvasRect rect, Quaternion turn)
        {
            // Later in draw order wins.
            if (rect.Contains(Point) && CatchesTaps(element) && ShapeCovers(element, Screen)) Top = element;
        }
    }

    private static bool ShapeCovers(SceneObject o, Vector2 screen)
    {
        foreach (var b in o.Behaviours)
            if (b is ITapShape shape && b.Enabled && !b.IsDestroyed && !shape.Covers(screen.X, screen.Y)) return false;
        return true;
    }

    /// <summary>Canvases that draw, in draw order: by sort order, then scene order.</summary>
    public List<Canvas> ActiveCanvases(Scene scene) => _engine.Canvases.InDrawOrder(scene).ToList();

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

    /// <summary>True when a gate on the element or above it refuses taps now.</summary>
    public static bool IsGated(SceneObject element)
    {
        for (var at = element; at != null; at = at.Parent)
            foreach (var b in at.Behaviours)
                if (b is ITapGate { RefusesTaps: true } && b.Enabled && !b.IsDestroyed) return true;
        return false;
    }

    private void Down(SceneObject o) { if (!IsGated(o)) Guarded(() => ForEachHandler<IPointerDownHandler>(o, h => h.OnPointerDown())); }
    private void Up(SceneObject o) => Guarded(() => ForEachHandler<IPointerUpHandler>(o, h => h.OnPointerUp()));
    private void Click(SceneObject o) { if (!IsGated(o)) Guarded(() => ForEachHandler<IPointerClickHandler>(o, h => h.OnPointerClick())); }

    private void Drag(SceneObject o, Vector2 screen)
    {
        var owner = HandlerOf(o);
        if (owner == null || owner.GetBehaviour<IPointerDragHandler>() == null || IsGated(owner)) return;
        var rect = CanvasLayout.RectOf(owner, _engine.Platform.ScreenWidth, _engine.Platform.ScreenHeight);
        var canvas = owner.GetBehaviourInParent<Canvas>();
        if (rect is not { } r || canvas == null) return;
        var p = CanvasLayout.FromScreen(screen, canvas, _engine.Platform.ScreenWidth, _engine.Platform.ScreenHeight);
        float fraction = r.Size.X <= 0 ? 0 : (p.X - (r.Center.X - r.Size.X / 2)) / r.Size.X;
        Guarded(() => ForEachHandler<IPointerDragHandler>(owner, h => h.OnPointerDrag(fraction)));
    }
}
