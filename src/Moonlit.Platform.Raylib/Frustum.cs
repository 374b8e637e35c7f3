using System.Numerics;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// The six planes of a perspective camera's view in the backend's (right-handed, mirrored) space, for leaving
/// out what lies wholly outside the picture before it costs any vertex work.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;
    private readonly bool _valid;

    private Frustum(in Matrix4x4 m)
    {
        // Row-vector clip = v * m: each plane is the fourth column plus or minus another.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normal(c4 + c1);
        _right = Normal(c4 - c1);
        _bottom = Normal(c4 + c2);
        _top = Normal(c4 - c2);
        _near = Normal(c3);       // depth runs 0..1 in System.Numerics' projection
        _far = Normal(c4 - c3);
        _valid = true;
    }

    private static Vector4 Normal(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    /// <summary>The view of a camera at eye looking at target, vertical field of view in degrees.</summary>
    public static Frustum Of(Vector3 eye, Vector3 target, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        if (target == eye || fovYDegrees <= 0f || fovYDegrees >= 180f || near <= 0f || far <= near || aspect <= 0f) return default;
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fovYDegrees * MathF.PI / 180f, aspect, near, far);
        var m = view * projection;
        // An up along the line of sight leaves no view to speak of: better to draw everything than nothing.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if (!float.IsFinite(m[i, j])) return default;
        return new Frustum(m);
    }

    /// <summary>False only when the sphere lies wholly outside; an unset frustum sees everything.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        if (!_valid) return true;
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(_left, c) >= -radius && Vector4.Dot(_right, c) >= -radius
            && Vector4.Dot(_bottom, c) >= -radius && Vector4.Dot(_top, c) >= -radius
            && Vector4.Dot(_near, c) >= -radius && Vector4.Dot(_far, c) >= -radius;
    }

    /// <summary>A sphere around points: the middle of their box and the farthest point from it.</summary>
    public static (Vector3 Centre, float Radius) Bounds(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return (Vector3.Zero, 0f);
        Vector3 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var centre = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var p in points) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
        return (centre, MathF.Sqrt(r2));
    }
}
