using System.Numerics;

namespace Moonlit.Platform;

/// <summary>
/// Where a primitive sits in the world: its box of unit size (flat shapes have no thickness), the ray that
/// meets it and its outline on screen. Taps and tests both ask here, so they agree on what a shape covers.
/// </summary>
public static class MeshBounds
{
    // Flat shapes are given a hair of thickness so a ray along their plane still meets them.
    private const float FlatHalf = 0.0005f;

    /// <summary>Half the extent of the shape before its object's scale: 0.5 on every axis but a flat one.</summary>
    public static Vector3 HalfExtent(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Plane => new Vector3(0.5f, FlatHalf, 0.5f),
        PrimitiveShape.Quad => new Vector3(0.5f, 0.5f, FlatHalf),
        _ => new Vector3(0.5f),
    };

    /// <summary>The eight corners of the renderer's box in world space.</summary>
    public static void Corners(MeshRenderer renderer, Span<Vector3> corners)
    {
        var e = HalfExtent(renderer.Shape);
        var m = renderer.SceneObject.WorldMatrix;
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z), m);
    }

    /// <summary>
    /// The distance along the ray (direction of unit length) at which it first meets the shape, or null.
    /// Spheres, cylinders and cones are met on their round outline, everything else on its box.
    /// </summary>
    public static float? Raycast(MeshRenderer renderer, Vector3 origin, Vector3 direction)
    {
        var world = renderer.SceneObject.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return null;
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(direction, inv);
        var e = HalfExtent(renderer.Shape);
        if (!Slab(o, d, e, out float near, out float far)) return null;
        float t = near;
        switch (renderer.Shape)
        {
            case PrimitiveShape.Sphere:
                if (!SphereHit(o, d, out t)) return null;
                break;
            case PrimitiveShape.Cylinder:
            case PrimitiveShape.Cone:
                // A point inside the box whose distance from the axis is within the radius at its height.
                if (!AxisHit(o, d, near, far, renderer.Shape == PrimitiveShape.Cone, out t)) return null;
                break;
        }
        if (t < 0) t = 0;
        // The parameter is in local units; the world distance is the length of the transformed step.
        var hitWorld = Vector3.Transform(o + d * t, world);
        return Vector3.Dot(hitWorld - origin, direction);
    }

    /// <summary>
    /// The distance along the ray (direction of unit length) at which it first meets a box given by its corners
    /// in the frame of a world matrix, or null.
    /// </summary>
    public static bool Contains(Matrix4x4 world, Vector3 min, Vector3 max, Vector3 point) =>
        Matrix4x4.Invert(world, out var inv) && Vector3.Transform(point, inv) is var p
        && p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;

    public static float? RaycastBox(Matrix4x4 world, Vector3 min, Vector3 max, Vector3 origin, Vector3 direction)
    {
        if (!Matrix4x4.Invert(world, out var inv)) return null;
        var centre = (min + max) / 2;
        var half = Vector3.Max((max - min) / 2, new Vector3(FlatHalf));
        var o = Vector3.Transform(origin, inv) - centre;
        var d = Vector3.TransformNormal(direction, inv);
        if (!Slab(o, d, half, out float near, out _)) return null;
        // From inside the box (standing on the steps) the ray meets it where it sets out.
        var hitWorld = Vector3.Transform(centre + o + d * MathF.Max(near, 0), world);
        return Vector3.Dot(hitWorld - origin, direction);
    }

    private static bool Slab(Vector3 o, Vector3 d, Vector3 e, out float near, out float far)
    {
        near = float.NegativeInfinity;
        far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ea = axis == 0 ? e.X : axis == 1 ? e.Y : e.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ea || oa > ea) return false;
                continue;
            }
            float t1 = (-ea - oa) / da, t2 = (ea - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
        }
        return near <= far && far >= 0;
    }

    private static bool SphereHit(Vector3 o, Vector3 d, out float t)
    {
        // |o + d t|² = 0.25
        float a = Vector3.Dot(d, d), b = 2 * Vector3.Dot(o, d), c = Vector3.Dot(o, o) - 0.25f;
        t = 0;
        float disc = b * b - 4 * a * c;
        if (disc < 0 || a <= 0) return false;
        float s = MathF.Sqrt(disc);
        float t1 = (-b - s) / (2 * a), t2 = (-b + s) / (2 * a);
        if (t2 < 0) return false;
        t = t1 >= 0 ? t1 : 0;
        return true;
    }

    private static bool AxisHit(Vector3 o, Vector3 d, float near, float far, bool cone, out float t)
    {
        // March the stretch inside the box; round shapes are small on screen, a few dozen samples are plenty.
        const int steps = 48;
        near = MathF.Max(near, 0);
        for (int i = 0; i <= steps; i++)
        {
            t = near + (far - near) * i / steps;
            var p = o + d * t;
            float radius = cone ? 0.5f * (0.5f - p.Y) : 0.5f;
            if (p.X * p.X + p.Z * p.Z <= radius * radius + 1e-6f) return true;
        }
        t = 0;
        return false;
    }

    /// <summary>
    /// The renderer's outline on screen in pixels (origin top left): the bounds of its box as the camera sees
    /// it, the part behind the camera cut away, not yet clipped to the screen. Null when it lies wholly behind.
    /// </summary>
    public static (Vector2 Min, Vector2 Max)? ScreenBounds(MeshRenderer renderer, Camera camera, float width, float height) =>
        ScreenBounds(renderer, camera, camera.ViewMatrix, width, height);

    /// <summary>As above, with the camera's view matrix worked out once by a caller that asks for many shapes.</summary>
    public static (Vector2 Min, Vector2 Max)? ScreenBounds(MeshRenderer renderer, Camera camera, Matrix4x4 view, float width, float height)
    {
        var e = HalfExtent(renderer.Shape);
        return ScreenBounds(renderer.SceneObject.WorldMatrix, -e, e, camera, view, width, height);
    }

    /// <summary>The screen bounds of a box given by its corners in the frame of a world matrix.</summary>
    public static (Vector2 Min, Vector2 Max)? ScreenBounds(Matrix4x4 world, Vector3 boxMin, Vector3 boxMax, Camera camera, Matrix4x4 view, float width, float height)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int c = 0; c < 8; c++)
            corners[c] = Vector3.Transform(new Vector3((c & 1) == 0 ? boxMin.X : boxMax.X, (c & 2) == 0 ? boxMin.Y : boxMax.Y, (c & 4) == 0 ? boxMin.Z : boxMax.Z), world);
        for (int i = 0; i < 8; i++) corners[i] = Vector3.Transform(corners[i], view);
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = width / height;
        float near = MathF.Max(camera.Near, 1e-3f);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        bool any = false;
        void Add(Vector3 v)
        {
            var s = new Vector2((v.X * f / (aspect * v.Z) + 1f) * 0.5f * width, (1f - v.Y * f / v.Z) * 0.5f * height);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
            any = true;
        }
        for (int i = 0; i < 8; i++)
        {
            if (corners[i].Z >= near) Add(corners[i]);
            // Each edge that crosses the near plane adds the point where it crosses.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                int j = i ^ bit;
                if (j < i) continue;
                var a = corners[i];
                var b = corners[j];
                if ((a.Z >= near) == (b.Z >= near)) continue;
                float k = (near - a.Z) / (b.Z - a.Z);
                Add(a + (b - a) * k);
            }
        }
        return any ? (min, max) : null;
    }
}
