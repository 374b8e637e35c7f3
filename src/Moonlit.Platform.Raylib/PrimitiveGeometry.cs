using System.Numerics;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Low-poly unit primitives as flat triangle lists (three vertices per triangle, each with its normal), in the
/// game's own local space: box, sphere and the round shapes fit a 1 m cube around the origin, cylinders and
/// cones stand along y, the plane lies in x-z facing +y, the quad in x-y facing -z. Winding is left to
/// the caller, who knows which way its space turns.
/// </summary>
public static class PrimitiveGeometry
{
    public const int RoundSlices = 12;
    public const int SphereRings = 8;
    /// <summary>Small things (pebbles, knobs) need fewer facets: nobody sees them at a few pixels.</summary>
    public const int CoarseSlices = 8;
    public const int CoarseRings = 5;
    public const int TinySlices = 6;
    /// <summary>Round things marked smooth, seen close: enough facets that a disc filling the view is round.</summary>
    public const int FineSlices = 32;
    public const int FineRings = 10;
    public const int TinyRings = 4;

    /// <summary>Below this size (metres, the largest side) round things get the coarse facets.</summary>
    public const float SmallSize = 1.5f;
    /// <summary>Below this size they get the fewest.</summary>
    public const float TinySize = 0.2f;

    /// <summary>Facets for a round thing this many metres across: fewer as it shrinks, where nobody counts them.</summary>
    public static (int Slices, int Rings) FacetsFor(float metres, bool smooth = false, int sides = 0) =>
        sides > 0 ? (sides, RingsFor(sides)) :
        smooth ? (FineSlices, FineRings) :
        metres >= SmallSize ? (RoundSlices, SphereRings) : metres >= TinySize ? (CoarseSlices, CoarseRings) : (TinySlices, TinyRings);

    /// <summary>A sphere of this many sides around gets about half as many rings, so its facets stay square.</summary>
    public static int RingsFor(int sides) => System.Math.Clamp(sides / 2, TinyRings, FineRings);

    /// <summary>Appends the shape's triangles. Flat faces are split into cells so per-vertex lights fall off smoothly.</summary>
    public static void Append(PrimitiveShape shape, List<Vector3> positions, List<Vector3> normals, int cells = 1, bool coarse = false) =>
        Append(shape, positions, normals, cells, coarse ? CoarseSlices : RoundSlices, coarse ? CoarseRings : SphereRings);

    /// <summary>
    /// How many cells a side one flat face is split into, from its outward normal, its sides (unit vectors of the
    /// shape's own space) and how far its plane lies from the centre.
    /// </summary>
    public delegate int FaceCells(Vector3 normal, Vector3 u, Vector3 v, float offset);

    /// <summary>Appends the shape's triangles with the given facets for round shapes; faceCells, when given, splits each flat face its own way.</summary>
    public static void Append(PrimitiveShape shape, List<Vector3> positions, List<Vector3> normals, int cells, int slices, int rings, FaceCells? faceCells = null)
    {
        slices = System.Math.Max(3, slices);
        rings = System.Math.Max(2, rings);
        cells = System.Math.Clamp(cells, 1, 16);
        switch (shape)
        {
            case PrimitiveShape.Box:
                for (int axis = 0; axis < 3; axis++)
                {
                    Face(positions, normals, Axis(axis), cells, 0.5f, faceCells);
                    Face(positions, normals, -Axis(axis), cells, 0.5f, faceCells);
                }
                break;
            case PrimitiveShape.Plane:
                Face(positions, normals, Vector3.UnitY, cells, 0f, faceCells);
                break;
            case PrimitiveShape.Quad:
                Face(positions, normals, -Vector3.UnitZ, cells, 0f, faceCells);
                break;
            case PrimitiveShape.Sphere:
                Sphere(positions, normals, slices, rings);
                break;
            case PrimitiveShape.Cylinder:
                Round(positions, normals, 0.5f, slices);
                break;
            case PrimitiveShape.Cone:
                Round(positions, normals, 0f, slices);
                break;
        }
    }

    /// <summary>
    /// A box (or a plane) with its top face cut into the given cells, (x0, z0, x1, z1) across the unit face, and
    /// its other faces whole: where light changes across a floor, and only there, it gets vertices.
    /// </summary>
    public static void AppendCutTop(PrimitiveShape shape, List<Vector3> positions, List<Vector3> normals, List<Vector4> cells)
    {
        float top = shape == PrimitiveShape.Box ? 0.5f : 0f;
        if (shape == PrimitiveShape.Box)
        {
            Face(positions, normals, -Vector3.UnitY, 1);
            Face(positions, normals, Vector3.UnitX, 1);
            Face(positions, normals, -Vector3.UnitX, 1);
            Face(positions, normals, Vector3.UnitZ, 1);
            Face(positions, normals, -Vector3.UnitZ, 1);
        }
        var n = Vector3.UnitY;
        foreach (var c in cells)
        {
            var a = new Vector3(c.X, top, c.Y);
            var b = new Vector3(c.Z, top, c.Y);
            var d = new Vector3(c.X, top, c.W);
            var e = new Vector3(c.Z, top, c.W);
            Tri(positions, normals, a, b, e, n, n, n);
            Tri(positions, normals, a, e, d, n, n, n);
        }
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>A square face of side 1 facing n, at distance `offset` from the centre, split into cells² (or as faceCells says).</summary>
    private static void Face(List<Vector3> pos, List<Vector3> nor, Vector3 n, int cells, float offset = 0.5f, FaceCells? faceCells = null)
    {
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(n, u);
        u = Vector3.Cross(v, n);
        var origin = n * offset;
        if (faceCells != null) cells = System.Math.Clamp(faceCells(n, u, v, offset), 1, 16);
        float step = 1f / cells;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float u0 = -0.5f + i * step, u1 = u0 + step, v0 = -0.5f + j * step, v1 = v0 + step;
                var a = origin + u * u0 + v * v0;
                var b = origin + u * u1 + v * v0;
                var c = origin + u * u1 + v * v1;
                var d = origin + u * u0 + v * v1;
                Tri(pos, nor, a, b, c, n, n, n);
                Tri(pos, nor, a, c, d, n, n, n);
            }
    }

    private static void Sphere(List<Vector3> pos, List<Vector3> nor, int slices, int rings)
    {
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < slices; s++)
            {
                float p0 = MathF.PI * 2f * s / slices, p1 = MathF.PI * 2f * (s + 1) / slices;
                var a = SpherePoint(t0, p0); var b = SpherePoint(t0, p1);
                var c = SpherePoint(t1, p1); var d = SpherePoint(t1, p0);
                if (r > 0) Tri(pos, nor, a * 0.5f, b * 0.5f, c * 0.5f, a, b, c);
                if (r < rings - 1) Tri(pos, nor, a * 0.5f, c * 0.5f, d * 0.5f, a, c, d);
            }
        }
    }

    private static Vector3 SpherePoint(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    /// <summary>A cylinder (top radius 0.5) or a cone (top radius 0) of height 1 with its caps.</summary>
    private static void Round(List<Vector3> pos, List<Vector3> nor, float topRadius, int slices)
    {
        const float bottom = 0.5f;
        // The side normal leans up by the slope of the side.
        float slope = bottom - topRadius;
        for (int s = 0; s < slices; s++)
        {
            float a0 = MathF.PI * 2f * s / slices, a1 = MathF.PI * 2f * (s + 1) / slices;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var b0 = d0 * bottom - new Vector3(0, 0.5f, 0);
            var b1 = d1 * bottom - new Vector3(0, 0.5f, 0);
            var t0 = d0 * topRadius + new Vector3(0, 0.5f, 0);
            var t1 = d1 * topRadius + new Vector3(0, 0.5f, 0);
            if (topRadius > 0f)
            {
                Tri(pos, nor, b0, b1, t1, n0, n1, n1);
                Tri(pos, nor, b0, t1, t0, n0, n1, n0);
                Tri(pos, nor, new Vector3(0, 0.5f, 0), t0, t1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            }
            else
            {
                var mid = Vector3.Normalize(n0 + n1);
                Tri(pos, nor, b0, b1, t0, n0, n1, mid);
            }
            Tri(pos, nor, new Vector3(0, -0.5f, 0), b1, b0, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
    }

    private static void Tri(List<Vector3> pos, List<Vector3> nor, Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        pos.Add(a); pos.Add(b); pos.Add(c);
        nor.Add(na); nor.Add(nb); nor.Add(nc);
    }

    /// <summary>
    /// Turns every triangle so that it is counter-clockwise seen from the side its normals point to, in a
    /// right-handed space (OpenGL's front faces).
    /// </summary>
    /// <param name="uvs">Texture coordinates by corner, turned with their corners (empty: none).</param>
    public static void OrientCounterClockwise(Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs = default)
    {
        for (int i = 0; i + 2 < positions.Length; i += 3)
        {
            var face = Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]);
            var want = normals[i] + normals[i + 1] + normals[i + 2];
            if (Vector3.Dot(face, want) < 0f)
            {
                (positions[i + 1], positions[i + 2]) = (positions[i + 2], positions[i + 1]);
                (normals[i + 1], normals[i + 2]) = (normals[i + 2], normals[i + 1]);
                if (!uvs.IsEmpty) (uvs[i + 1], uvs[i + 2]) = (uvs[i + 2], uvs[i + 1]);
            }
        }
    }

    /// <summary>Cells per face side for a face this many metres across: about one per metre and a half.</summary>
    public static int CellsFor(float metres) => System.Math.Clamp((int)MathF.Ceiling(metres / 1.5f), 1, 8);
}
