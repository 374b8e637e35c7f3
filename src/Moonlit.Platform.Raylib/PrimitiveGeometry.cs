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

    /// <summary>The side counts round things are drawn with by the size they are seen at, fewest first.</summary>
    public static readonly int[] SideSteps = { 6, 8, 12, 16, 24, 32 };
    /// <summary>How far, in pixels, a round outline may stray from its circle.</summary>
    public const float OutlineTolerance = 0.5f;

    /// <summary>
    /// The fewest sides (of <see cref="SideSteps"/>) whose outline keeps within the tolerance of a circle this many
    /// pixels in radius: a many-sided polygon's edge falls short of its circle by r(1 - cos(π/n)).
    /// </summary>
    public static int SidesForPixels(float radius)
    {
        if (!(radius > OutlineTolerance)) return SideSteps[0];
        float need = MathF.PI / MathF.Acos(1f - OutlineTolerance / radius);
        foreach (int n in SideSteps)
            if (n >= need) return n;
        return SideSteps[^1];
    }

    /// <summary>The radius of a round shape's circle, scaled: spheres by their largest axis, the rest across x-z.</summary>
    public static float RoundRadius(PrimitiveShape shape, Vector3 scale) =>
        0.5f * (shape == PrimitiveShape.Sphere ? MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) : MathF.Max(scale.X, scale.Z));

    /// <summary>
    /// A sphere of this many sides around gets about half as many rings, so its facets stay square and its outline
    /// seen from the side is as round as from above.
    /// </summary>
    public static int RingsFor(int sides) => System.Math.Clamp(sides / 2, TinyRings, MeshRenderer.MaxSides / 2);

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

    /// <summary>
    /// The widths, as fractions of the unit box along each axis, of a bevel this many metres wide on a box of this
    /// scale: the same width in metres on every edge, and at most a quarter of the thinnest side.
    /// </summary>
    public static Vector3 BevelWidths(Vector3 scale, float bevel)
    {
        float thinnest = MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z));
        float b = MathF.Min(bevel, thinnest / 4f);
        if (!(b > 0f)) return Vector3.Zero;
        return new Vector3(b / scale.X, b / scale.Y, b / scale.Z);
    }

    /// <summary>
    /// A unit box with its edges cut back by the given widths (fractions of the box along each axis): six faces
    /// inset from the edges, a flat strip along each of the twelve edges and a triangle over each of the eight
    /// corners. The faces and strips are split into the same cells along each edge, so no corner of one lies
    /// in the middle of another's edge.
    /// </summary>
    public static void AppendBevelledBox(List<Vector3> pos, List<Vector3> nor, Vector3 widths, int cells = 1)
    {
        cells = System.Math.Clamp(cells, 1, 16);
        var inner = new Vector3(0.5f) - widths;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The face of this axis spans the other two axes' inner extents.
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                var n = Axis(axis) * sign;
                for (int i = 0; i < cells; i++)
                    for (int j = 0; j < cells; j++)
                    {
                        float u0 = Lerp(-Get(inner, u), Get(inner, u), i / (float)cells), u1 = Lerp(-Get(inner, u), Get(inner, u), (i + 1) / (float)cells);
                        float v0 = Lerp(-Get(inner, v), Get(inner, v), j / (float)cells), v1 = Lerp(-Get(inner, v), Get(inner, v), (j + 1) / (float)cells);
                        var a = Point(axis, 0.5f * sign, u, u0, v, v0); var b = Point(axis, 0.5f * sign, u, u1, v, v0);
                        var c = Point(axis, 0.5f * sign, u, u1, v, v1); var d = Point(axis, 0.5f * sign, u, u0, v, v1);
                        Tri(pos, nor, a, b, c, n, n, n);
                        Tri(pos, nor, a, c, d, n, n, n);
                    }
            }
        // An edge along axis k between the faces of axes i and j: from face i's edge to face j's, cut at 45 degrees
        // in the box's own scale, so its normal in this unit space leans by the widths.
        for (int k = 0; k < 3; k++)
        {
            int i = (k + 1) % 3, j = (k + 2) % 3;
            for (int si = -1; si <= 1; si += 2)
                for (int sj = -1; sj <= 1; sj += 2)
                {
                    var n = Vector3.Normalize(Axis(i) * (si * Get(widths, j)) + Axis(j) * (sj * Get(widths, i)));
                    for (int c = 0; c < cells; c++)
                    {
                        float k0 = Lerp(-Get(inner, k), Get(inner, k), c / (float)cells), k1 = Lerp(-Get(inner, k), Get(inner, k), (c + 1) / (float)cells);
                        var onI0 = Axis(i) * (0.5f * si) + Axis(j) * (sj * Get(inner, j)) + Axis(k) * k0;
                        var onJ0 = Axis(i) * (si * Get(inner, i)) + Axis(j) * (0.5f * sj) + Axis(k) * k0;
                        var along = Axis(k) * (k1 - k0);
                        Tri(pos, nor, onI0, onI0 + along, onJ0 + along, n, n, n);
                        Tri(pos, nor, onI0, onJ0 + along, onJ0, n, n, n);
                    }
                }
        }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var s = new Vector3(sx, sy, sz);
                    var a = s * new Vector3(0.5f, inner.Y, inner.Z);
                    var b = s * new Vector3(inner.X, 0.5f, inner.Z);
                    var c = s * new Vector3(inner.X, inner.Y, 0.5f);
                    var n = Vector3.Cross(b - a, c - a);
                    n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Normalize(s);
                    if (Vector3.Dot(n, s) < 0f) n = -n;
                    Tri(pos, nor, a, b, c, n, n, n);
                }
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static Vector3 Point(int axis, float at, int u, float atU, int v, float atV) => Axis(axis) * at + Axis(u) * atU + Axis(v) * atV;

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
