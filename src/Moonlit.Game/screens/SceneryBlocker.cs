using System.Numerics;
using System.Runtime.CompilerServices;
using Moonlit.Platform;

namespace Moonlit.Game.Screens;

/// <summary>
/// What stands between the camera and a world tap target: a wall, a shut door or a panel the player sees in
/// front of a thing hides it from a finger as from the eye. Scenery is every solid shape the camera draws that
/// belongs to no tap target of the screen (targets settle their overlaps among themselves); see-through shapes
/// (glass, water, gauze) let a tap pass, and a shape the camera stands inside hides nothing.
/// </summary>
public static class SceneryBlocker
{
    private sealed class Shapes
    {
        public long Structure = -1, Pose = -1, Look = -1;
        public int Mask;
        public readonly List<(MeshRenderer Renderer, Vector3 Min, Vector3 Max)> List = new();
    }

    // Kept per screen, as long as the screen lives, and gathered again (a few milliseconds) only once something
    // in a scene has moved, turned on or off or changed its look: a door that swings or a panel that slides away
    // blocks from where it stands now, and a pointer held over a still view costs no gathering.
    private static readonly ConditionalWeakTable<SceneObject, Shapes> Kept = new();

    /// <summary>The nearest scenery of the screen along the ray (direction of unit length) and how far it is, or null.</summary>
    public static (float Depth, MeshRenderer Shape)? NearestAlong(SceneObject screen, Camera camera, Vector3 origin, Vector3 direction)
    {
        var shapes = ShapesOf(screen, camera);
        (float Depth, MeshRenderer Shape)? best = null;
        foreach (var (r, min, max) in shapes.List)
        {
            if (RayMeetsBox(origin, direction, min, max) is not { } enter || (best is { } b && enter >= b.Depth)) continue;
            if (Inside(r, origin)) continue;
            if (MeshBounds.Raycast(r, origin, direction) is { } d && d >= camera.Near && (best == null || d < best.Value.Depth)) best = (d, r);
        }
        return best;
    }

    private static Shapes ShapesOf(SceneObject screen, Camera camera)
    {
        var shapes = Kept.GetOrCreateValue(screen);
        long structure = SceneStamps.Structure, pose = SceneStamps.Pose, look = SceneStamps.Look;
        if (shapes.Structure == structure && shapes.Pose == pose && shapes.Look == look && shapes.Mask == camera.CullingMask) return shapes;
        (shapes.Structure, shapes.Pose, shapes.Look, shapes.Mask) = (structure, pose, look, camera.CullingMask);
        shapes.List.Clear();
        var own = new HashSet<MeshRenderer>();
        foreach (var target in screen.GetBehavioursInChildren<WorldTapTarget>(includeInactive: true))
            own.UnionWith(target.Renderers);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var root in screen.Scene?.Roots ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>())
            foreach (var r in root.GetBehavioursInChildren<MeshRenderer>())
            {
                if (!r.Enabled || own.Contains(r) || r.Material.Color.A < 1f || (camera.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
                MeshBounds.Corners(r, corners);
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                foreach (var c in corners) { min = Vector3.Min(min, c); max = Vector3.Max(max, c); }
                shapes.List.Add((r, min, max));
            }
        return shapes;
    }

    /// <summary>Whether the point lies within the shape's box (the camera standing inside a big rock or a room's shell).</summary>
    private static bool Inside(MeshRenderer r, Vector3 point)
    {
        if (!Matrix4x4.Invert(r.SceneObject.WorldMatrix, out var inv)) return true;
        var p = Vector3.Abs(Vector3.Transform(point, inv));
        var e = MeshBounds.HalfExtent(r.Shape);
        return p.X <= e.X && p.Y <= e.Y && p.Z <= e.Z;
    }

    /// <summary>Where the ray enters a world-aligned box (0 from inside it), or null when it misses.</summary>
    private static float? RayMeetsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return null;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return null;
        }
        return near;
    }
}
