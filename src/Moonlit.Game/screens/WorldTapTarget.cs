using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Screens;

/// <summary>
/// Makes a canvas tap area of world things: bound to the objects it stands for, its rectangle is their outline
/// as the main camera sees it this frame (the box around their shapes, cut to the screen), and a tap inside it
/// counts only where the ray through it meets the box around one of those objects before any other target's, and
/// before any scenery: no tap reaches a thing through the wall in front of it. So the tap lands
/// on the object where the player sees it, while the camera glides and while a door swings or a lid lifts.
/// A target bound to no object, or the place a thing is yet to be put while the thing is not there, keeps a
/// square of <see cref="m_Size"/> around its aim point.
/// </summary>
public sealed class WorldTapTarget : Behaviour, ITapShape
{
    public Vector3 m_Aim;
    public Vector2 m_Size = new(120, 120);
    /// <summary>Paths of the objects it stands for, under its screen or from the scene root; their subtrees count.</summary>
    public string[] m_Objects = Array.Empty<string>();
    /// <summary>A place where a thing is yet to be put: until one of its objects shows, the aim's square stands in.</summary>
    public bool m_AimWhileHidden;
    /// <summary>How far round it a tap that misses still counts as aimed at it, in canvas units; below zero, the
    /// screen's own reach. A close-up filled by a locked thing around a small target answers every tap on it.</summary>
    public float m_MissReach = -1f;

    /// <summary>
    /// The least a bound target's tap area measures each way, in canvas units (about a fingertip, or a little
    /// more than a mouse pointer's aim): a thin thing seen from across a room, a crowbar on its hooks, is a line
    /// of a few pixels, and a tap on it must not need to hit that line.
    /// </summary>
    public const float MinSide = 64f;

    private Camera? m_Camera;
    // Whether the tap area was grown past the outline of a thing too small to hit.
    private bool m_Grown;
    private MeshRenderer[]? m_Renderers;
    // Each object it stands for with its shapes: a tap anywhere on the box around them counts, so a window's
    // pane between its bars or the gap between four sandglasses in a row is the thing as much as its parts.
    private readonly List<(SceneObject Root, MeshRenderer[] Shapes)> m_Parts = new();
    private bool m_ShapesShow;

    /// <summary>True when the target stands for objects rather than a bare point.</summary>
    public bool IsBound => m_Objects.Length > 0;

    protected override void Start() => Place();

    protected override void Update(float deltaTime) => Place();

    /// <summary>The shapes it stands for, found once; an object that cannot be found is logged and left out.</summary>
    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            if (m_Renderers != null && !AnyDestroyed(m_Renderers)) return m_Renderers;
            var found = new List<MeshRenderer>();
            m_Parts.Clear();
            foreach (var path in m_Objects)
            {
                var o = ScreenRoot()?.Find(path) ?? SceneObject.Scene?.Find(path);
                if (o == null) { Log.Error($"{SceneObject.Path}: no object {path} to tap"); continue; }
                var shapes = o.GetBehavioursInChildren<MeshRenderer>(includeInactive: true).ToArray();
                m_Parts.Add((o, shapes));
                found.AddRange(shapes);
            }
            return m_Renderers = found.ToArray();
        }
    }

    private static bool AnyDestroyed(MeshRenderer[] renderers)
    {
        foreach (var r in renderers) if (r.IsDestroyed) return true;
        return false;
    }

    private SceneObject ScreenRoot()
    {
        var o = SceneObject;
        while (o.Parent != null && o.Parent.GetBehaviour<Canvas>() == null) o = o.Parent;
        return o;
    }

    private Camera? MainCamera()
    {
        if (m_Camera == null || m_Camera.IsDestroyed) m_Camera = FindWithTag("MainCamera")?.GetBehaviour<Camera>();
        return m_Camera;
    }

    /// <summary>A shape counts while it shows: active, and on a layer the main camera draws.</summary>
    private bool Shows(MeshRenderer r, Camera camera) =>
        r.Enabled && r.SceneObject.ActiveInHierarchy && (camera.CullingMask & (1 << r.SceneObject.Layer)) != 0;

    /// <summary>Moves and sizes the rectangle onto what it stands for, as the camera sees it now.</summary>
    public void Place()
    {
        var canvas = SceneObject.GetBehaviourInParent<Canvas>();
        var parent = SceneObject.Parent;
        var camera = MainCamera();
        if (canvas == null || parent == null || camera == null) return;

        float w = Engine.Platform.ScreenWidth, h = Engine.Platform.ScreenHeight;
        var rect = SceneObject.GetBehaviour<UiRect>() ?? SceneObject.AddBehaviour<UiRect>();
        var image = SceneObject.GetBehaviour<Image>();
        Vector2 want;
        var outline = IsBound ? Outline(camera, w, h) : null;
        m_ShapesShow = outline != null;
        if (outline == null && IsBound && !m_AimWhileHidden)
        {
            // Nothing of it on screen (taken away, hidden, behind the camera): nothing to tap.
            if (image != null) image.RaycastTarget = false;
            return;
        }
        if (outline is { } box)
        {
            if (image != null) image.RaycastTarget = true;
            var a = CanvasLayout.FromScreen(box.Min, canvas, w, h);
            var b = CanvasLayout.FromScreen(box.Max, canvas, w, h);
            var size = Vector2.Abs(b - a);
            m_Grown = size.X < MinSide || size.Y < MinSide;
            rect.Size = Vector2.Max(size, new Vector2(MinSide));
            want = (a + b) / 2;
        }
        else
        {
            rect.Size = m_Size;
            var screen = camera.WorldToScreen(m_Aim, w, h);
            bool visible = screen.Z > camera.Near && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
            // Behind the camera the projection mirrors the point onto the screen: no tap may land there.
            if (image != null) image.RaycastTarget = visible;
            if (!visible) return;
            want = CanvasLayout.FromScreen(new Vector2(screen.X, screen.Y), canvas, w, h);
        }

        if (MoveOver(SceneObject, want, canvas, w, h) is { } scale && m_ShapesShow && scale.X != 0 && scale.Y != 0)
            rect.Size /= Vector2.Abs(scale);
    }

    /// <summary>
    /// Puts a canvas element over a world point as the camera sees it: whether the point is in front of the camera
    /// (the element is left where it was when not), or null when the element is on no canvas.
    /// </summary>
    public static bool? PlaceOver(SceneObject obj, Vector3 aim, Camera camera, float w, float h)
    {
        var canvas = obj.GetBehaviourInParent<Canvas>();
        if (canvas == null || obj.Parent == null || obj.GetBehaviour<UiRect>() == null) return null;
        var screen = camera.WorldToScreen(aim, w, h);
        bool visible = screen.Z > camera.Near && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
        if (!visible) return false;
        return MoveOver(obj, CanvasLayout.FromScreen(new Vector2(screen.X, screen.Y), canvas, w, h), canvas, w, h) != null ? true : null;
    }

    /// <summary>Moves the element's centre to a canvas point; the scale of its parents, or null when it has no place.</summary>
    private static Vector2? MoveOver(SceneObject obj, Vector2 want, Canvas canvas, float w, float h)
    {
        var parent = obj.Parent;
        var rect = obj.GetBehaviour<UiRect>();
        if (parent == null || rect == null || CanvasLayout.RectOf(parent, w, h) is not { } parentRect) return null;
        var anchorPoint = parentRect.Center + (rect.Anchor - new Vector2(0.5f, 0.5f)) * parentRect.Size;
        var scale = Vector2.One;
        for (var o = parent; o != null && o != canvas.SceneObject; o = o.Parent)
            scale *= new Vector2(o.LocalScale.X, o.LocalScale.Y);
        var local = (want - anchorPoint) / scale;
        obj.LocalPosition = new Vector3(local.X, local.Y, obj.LocalPosition.Z);
        return scale;
    }

    /// <summary>The screen box (pixels) around every shape it stands for, cut to the screen; null when none shows.</summary>
    public (Vector2 Min, Vector2 Max)? Outline(Camera camera, float width, float height)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var view = camera.ViewMatrix;
        foreach (var (world, boxMin, boxMax) in PartBoxes(camera))
        {
            if (MeshBounds.ScreenBounds(world, boxMin, boxMax, camera, view, width, height) is not { } b) continue;
            min = Vector2.Min(min, b.Min);
            max = Vector2.Max(max, b.Max);
        }
        min = Vector2.Max(min, Vector2.Zero);
        max = Vector2.Min(max, new Vector2(width, height));
        return min.X < max.X && min.Y < max.Y ? (min, max) : null;
    }

    /// <summary>How far along the ray through the screen point it first meets one of its shapes, or null.</summary>
    public float? DepthAt(float screenX, float screenY)
    {
        var camera = MainCamera();
        if (camera == null) return null;
        if (!m_ShapesShow)
        {
            var v = Vector3.Transform(m_Aim, camera.ViewMatrix);
            if (v.Z <= camera.Near || !InRect(screenX, screenY)) return null;
            // The place a thing is yet to be put takes the tap inside its square, over what lies behind it.
            return m_AimWhileHidden && IsBound ? camera.Near : v.Length();
        }
        var (origin, direction) = camera.ScreenPointToRay(screenX, screenY, Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
        float? best = null;
        var boxes = PartBoxes(camera);
        for (int i = 0; i < boxes.Count; i++)
        {
            var (world, min, max) = boxes[i];
            // Standing inside a thing's box (on the steps, in the room) its box says nothing: its shapes do.
            var t = MeshBounds.Contains(world, min, max, origin)
                ? NearestShape(boxes.Parts[i], camera, origin, direction)
                : MeshBounds.RaycastBox(world, min, max, origin, direction);
            if (t is { } d && d >= camera.Near && (best == null || d < best)) best = d;
        }
        // Round a thing too small to hit, its grown area takes the tap at the thing's own distance.
        if (best == null && m_Grown && InRect(screenX, screenY))
            for (int i = 0; i < boxes.Count; i++)
            {
                var (world, min, max) = boxes[i];
                float d = Vector3.Distance(origin, Vector3.Transform((min + max) / 2, world));
                if (d >= camera.Near && (best == null || d < best)) best = d;
            }
        return best;
    }

    /// <summary>
    /// How far along the ray it meets something solid of its own: one of its shapes themselves, not only the box
    /// around them; a square standing in for a point counts as solid. Null where the ray crosses only gaps.
    /// </summary>
    public float? SolidDepthAt(float screenX, float screenY)
    {
        var camera = MainCamera();
        if (camera == null) return null;
        if (!m_ShapesShow) return DepthAt(screenX, screenY);
        var (origin, direction) = camera.ScreenPointToRay(screenX, screenY, Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
        _ = Renderers;
        float? best = null;
        foreach (var (_, shapes) in m_Parts)
            if (NearestShape(shapes, camera, origin, direction) is { } d && (best == null || d < best)) best = d;
        return best;
    }

    private float? NearestShape(MeshRenderer[] shapes, Camera camera, Vector3 origin, Vector3 direction)
    {
        float? best = null;
        foreach (var r in shapes)
            if (Shows(r, camera) && MeshBounds.Raycast(r, origin, direction) is { } d && d >= camera.Near && (best == null || d < best)) best = d;
        return best;
    }

    /// <summary>Boxes of the objects a target stands for, each with the shapes inside it.</summary>
    private sealed class PartBoxList : List<(Matrix4x4 World, Vector3 Min, Vector3 Max)>
    {
        public readonly List<MeshRenderer[]> Parts = new();
    }

    // Worked out every frame for every target on screen: one list kept and refilled, nothing made anew.
    private readonly PartBoxList _boxes = new();

    /// <summary>The box around each object's showing shapes, in the object's own frame; valid until the next call.</summary>
    private PartBoxList PartBoxes(Camera camera)
    {
        _ = Renderers;
        var boxes = _boxes;
        boxes.Clear();
        boxes.Parts.Clear();
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var (root, shapes) in m_Parts)
        {
            var world = root.WorldMatrix;
            if (!Matrix4x4.Invert(world, out var toRoot)) continue;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var r in shapes)
            {
                if (!Shows(r, camera)) continue;
                MeshBounds.Corners(r, corners);
                foreach (var c in corners)
                {
                    var local = Vector3.Transform(c, toRoot);
                    min = Vector3.Min(min, local);
                    max = Vector3.Max(max, local);
                }
            }
            if (min.X > max.X) continue;
            boxes.Add((world, min, max));
            boxes.Parts.Add(shapes);
        }
        return boxes;
    }

    private bool InRect(float screenX, float screenY)
    {
        float w = Engine.Platform.ScreenWidth, h = Engine.Platform.ScreenHeight;
        var canvas = SceneObject.GetBehaviourInParent<Canvas>();
        return canvas != null && CanvasLayout.RectOf(SceneObject, w, h) is { } r
            && r.Contains(CanvasLayout.FromScreen(new Vector2(screenX, screenY), canvas, w, h));
    }

    /// <summary>
    /// A bound target covers the point where the box around its shapes meets the ray there and no other target
    /// on its canvas beats it: where two overlap on screen, the one whose shape shows there wins over one whose
    /// box only reaches there (a ring's square box over the ring around it), and else the nearer.
    /// </summary>
    public bool Covers(float screenX, float screenY)
    {
        if (!IsBound) return true;
        if (DepthAt(screenX, screenY) is not { } mine) return false;
        if (BehindScenery(screenX, screenY, mine)) return false;
        var canvas = SceneObject.GetBehaviourInParent<Canvas>();
        if (canvas == null) return true;
        float? mySolid = null;
        bool solidKnown = false;
        foreach (var other in canvas.SceneObject.GetBehavioursInChildren<WorldTapTarget>())
        {
            if (other == this || !other.SceneObject.ActiveInHierarchy || other.SceneObject.GetBehaviour<Image>() is { RaycastTarget: false }) continue;
            if (!other.InRect(screenX, screenY) || other.DepthAt(screenX, screenY) is not { } theirs) continue;
            if (!solidKnown) { mySolid = SolidDepthAt(screenX, screenY); solidKnown = true; }
            if (Beats(other.SolidDepthAt(screenX, screenY), theirs, mySolid, mine)) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether scenery (a wall, a shut door, a panel) stands nearer along the ray through the point than where
    /// the ray meets this target: the player cannot see the thing there, so cannot tap it. The place a thing is
    /// yet to be put, while nothing shows there, is never hidden: its square is all the player has to go by.
    /// </summary>
    public bool BehindScenery(float screenX, float screenY, float depth) => SceneryInFront(screenX, screenY, depth) != null;

    /// <summary>The scenery shape that hides this target at the point, nearer than the depth given, or null.</summary>
    public MeshRenderer? SceneryInFront(float screenX, float screenY, float depth)
    {
        var camera = MainCamera();
        var screen = ScreenRoot();
        if (camera == null || screen == null || !m_ShapesShow) return null;
        var (origin, direction) = camera.ScreenPointToRay(screenX, screenY, Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
        return SceneryBlocker.NearestAlong(screen, camera, origin, direction) is { } wall && wall.Depth < depth - LyingOn
            ? wall.Shape : null;
    }

    /// <summary>
    /// How far in front of a target scenery may be and still not hide it (metres): what lies on a thing, a lid on
    /// its box or a drawing on the cloth in a drawer, the player sees as the thing itself. A shut door or a wall
    /// stands further off than this from what it hides.
    /// </summary>
    public const float LyingOn = 0.03f;

    /// <summary>Whether one target's meeting with a ray beats another's: solid over gap, then the nearer.</summary>
    private static bool Beats(float? solid, float box, float? otherSolid, float otherBox) =>
        solid is { } a ? otherSolid is not { } b || a < b - 1e-4f : otherSolid == null && box < otherBox - 1e-4f;

    /// <summary>
    /// Screen points where a finger would go, best first: the middle of each shape's outline, largest first,
    /// then a grid over the whole outline. A bare target offers its aim's place.
    /// </summary>
    public IEnumerable<Vector2> TapPoints()
    {
        var camera = MainCamera();
        if (camera == null) yield break;
        float w = Engine.Platform.ScreenWidth, h = Engine.Platform.ScreenHeight;
        if (!m_ShapesShow)
        {
            var s = camera.WorldToScreen(m_Aim, w, h);
            if (s.Z > camera.Near) yield return new Vector2(s.X, s.Y);
            yield break;
        }
        var boxes = new List<(Vector2 Min, Vector2 Max)>();
        var view = camera.ViewMatrix;
        foreach (var (world, boxMin, boxMax) in PartBoxes(camera))
            if (MeshBounds.ScreenBounds(world, boxMin, boxMax, camera, view, w, h) is { } b)
            {
                var min = Vector2.Max(b.Min, Vector2.Zero);
                var max = Vector2.Min(b.Max, new Vector2(w, h));
                if (min.X < max.X && min.Y < max.Y) boxes.Add((min, max));
            }
        foreach (var (min, max) in boxes.OrderByDescending(b => (b.Max.X - b.Min.X) * (b.Max.Y - b.Min.Y)))
            yield return (min + max) / 2;
        if (Outline(camera, w, h) is not { } o) yield break;
        const int n = 9;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                yield return o.Min + (o.Max - o.Min) * new Vector2((i + 0.5f) / n, (j + 0.5f) / n);
    }
}
