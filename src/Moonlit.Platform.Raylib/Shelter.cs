using System.Numerics;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// How open a point is to the night sky and to the moon, worked out once when static geometry is laid out:
/// a ray straight up and one towards the moon against the large flat pieces (walls, floors, roofs). Under a
/// roof the sky's blue fill falls to a little bounce and the moon is gone but for what a window lets in, so
/// rooms are lit by their lamps, and whatever stands between a point and the moon casts its shadow.
/// </summary>
internal sealed class Shelter
{
    /// <summary>The share of the sky fill that still reaches a point under a roof (light off walls and paper).</summary>
    public const float IndoorSky = 0.3f;

    /// <summary>
    /// The cool fill a room gets instead, as moonlight let in by windows and paper and spread about: enough to
    /// find one's way and read what is on the walls where no lamp reaches, well under the open night's light.
    /// </summary>
    public static readonly Vector3 IndoorFill = new(0.2f, 0.23f, 0.32f);

    /// <summary>How much of the indoor fill a point gets from its sky openness: 0 in the open, 1 under a roof.</summary>
    public static float FillOf(float sky) => (1f - sky) / (1f - IndoorSky);
    /// <summary>Pieces smaller than this (metres, on their second-largest side) cast no shelter.</summary>
    public const float MinSide = 0.9f;
    private const float Reach = 40f;

    private struct Piece
    {
        public Matrix4x4 Inverse;
        public Vector3 Centre;
        public float Radius;
        public Vector3 Half; // local half extents of the unit shape, a little thickness for flat ones
    }

    private readonly List<Piece> _pieces = new();
    /// <summary>Pieces by the cells of space they come within reach of, for the short rays of occlusion.</summary>
    private readonly Dictionary<long, List<int>> _cells = new();
    private const float CellSide = 2f;

    /// <summary>How far the rays of occlusion look (metres): corners and what stands close, not the room across.</summary>
    public const float OcclusionReach = 0.9f;
    /// <summary>How much of the sky's and the fill's light a point closed in on every side still gets.</summary>
    public const float DeepestOcclusion = 0.45f;
    private Vector3 _toMoon = Vector3.UnitY;
    // Pieces seen along each ray's direction, bucketed by where they fall across it: a ray then tries only
    // the few pieces in its own bucket, which keeps laying out the village's vertices to a few milliseconds.
    private readonly Across _up = new(), _moon = new();

    public int Count => _pieces.Count;
    /// <summary>The same for the same pieces and moon in any order: what a cache of answers is good for.</summary>
    public long Signature { get; private set; }

    /// <summary>Starts again with the moon's light travelling along forward (game space).</summary>
    public void Clear(Vector3 moonForward)
    {
        _pieces.Clear();
        var d = -moonForward;
        _toMoon = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitY;
        Signature = _toMoon.GetHashCode();
        _up.Clear(Vector3.UnitY);
        _moon.Clear(_toMoon);
        _cells.Clear();
    }

    /// <summary>Adds a piece placed by its world matrix (game space); only large flat-sided ones count.</summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 world)
    {
        if (shape is not (PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad)) return;
        var s = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        // A plane has no height and a quad no depth: both are sized by the two sides they have.
        var sides = shape switch { PrimitiveShape.Plane => new Vector3(s.X, s.Z, 0f), PrimitiveShape.Quad => new Vector3(s.X, s.Y, 0f), _ => s };
        float second = sides.X + sides.Y + sides.Z - MathF.Max(sides.X, MathF.Max(sides.Y, sides.Z)) - MathF.Min(sides.X, MathF.Min(sides.Y, sides.Z));
        if (second < MinSide || !Matrix4x4.Invert(world, out var inverse)) return;
        var half = shape switch
        {
            PrimitiveShape.Plane => new Vector3(0.5f, 0.01f / MathF.Max(s.Y, 1e-4f), 0.5f),
            PrimitiveShape.Quad => new Vector3(0.5f, 0.5f, 0.01f / MathF.Max(s.Z, 1e-4f)),
            _ => new Vector3(0.5f),
        };
        var piece = new Piece { Inverse = inverse, Centre = new Vector3(world.M41, world.M42, world.M43), Radius = 0.5f * s.Length() + 0.02f, Half = half };
        _pieces.Add(piece);
        Signature += HashCode.Combine(shape, world);
        _up.Add(_pieces.Count - 1, piece.Centre, piece.Radius);
        _moon.Add(_pieces.Count - 1, piece.Centre, piece.Radius);
        // Filed by the box around it (not its sphere, which for the ground would fill a thousand cells of air).
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z) + new Vector3(OcclusionReach);
        var lo = Cell(piece.Centre - extent);
        var hi = Cell(piece.Centre + extent);
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    long key = CellKey(x, y, z);
                    if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
                    list.Add(_pieces.Count - 1);
                }
    }

    private static (int X, int Y, int Z) Cell(Vector3 p) =>
        ((int)MathF.Floor(p.X / CellSide), (int)MathF.Floor(p.Y / CellSide), (int)MathF.Floor(p.Z / CellSide));

    private static long CellKey(int x, int y, int z) => ((long)(x & 0x1fffff) << 42) | ((long)(y & 0x1fffff) << 21) | (long)(z & 0x1fffff);

    /// <summary>
    /// How much of the sky's and the fill's light reaches a point (game space) for what stands close around it:
    /// 1 in the open, down to <see cref="DeepestOcclusion"/> deep in a corner or under a shelf. Four short rays,
    /// one along the normal and three around it, against the pieces near the point.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float Occlusion(Vector3 point, Vector3 normal)
    {
        var from = point + normal * 0.03f;
        var c = Cell(from);
        _cells.TryGetValue(CellKey(c.X, c.Y, c.Z), out var near);
        if (near == null) return 1f;
        var side = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(normal, side);
        var pieces = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);
        int blocked = 0;
        for (int k = 0; k < Rays.Length; k++)
        {
            var r = Rays[k];
            if (Blocked(pieces, near, from, normal * r.X + side * r.Y + other * r.Z, OcclusionReach, OcclusionReach)) blocked++;
        }
        return 1f - (1f - DeepestOcclusion) * blocked / Rays.Length;
    }

    /// <summary>The rays' directions about the normal (x along it): one straight out, three 55 degrees off it.</summary>
    private static readonly Vector3[] Rays =
    {
        Vector3.UnitX,
        new(0.574f, 0.819f, 0f), new(0.574f, -0.41f, 0.709f), new(0.574f, -0.41f, -0.709f),
    };

    /// <summary>(sky, moon) for a point with its normal, game space: 1 open, down to IndoorSky and 0 sheltered.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public Vector2 At(Vector3 point, Vector3 normal)
    {
        var from = point + normal * 0.03f;
        float sky = Blocked(_up, from) ? IndoorSky : 1f;
        float moon = Vector3.Dot(normal, _toMoon) <= 0f || Blocked(_moon, from) ? 0f : 1f;
        return new Vector2(sky, moon);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private bool Blocked(Across across, Vector3 from)
    {
        var dir = across.Direction;
        var pieces = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);
        var (fine, coarse) = across.Near(from);
        return fine != null && Blocked(pieces, fine, from, dir, Reach, float.MaxValue) || coarse != null && Blocked(pieces, coarse, from, dir, Reach, float.MaxValue);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    /// <summary>
    /// Whether the ray enters one of the candidates before limit (metres); only those whose sphere comes within
    /// reach of its start are tried.
    /// </summary>
    private static bool Blocked(ReadOnlySpan<Piece> pieces, List<int> candidates, Vector3 from, Vector3 dir, float reach, float limit)
    {
        foreach (int i in candidates)
        {
            ref readonly var p = ref pieces[i];
            // Far from the ray's line, or behind its start: no need for the exact test.
            var c = p.Centre - from;
            float along = Vector3.Dot(c, dir);
            if (along < -p.Radius || along > reach + p.Radius) continue;
            if ((c - dir * along).LengthSquared() > p.Radius * p.Radius) continue;
            float t = Entry(p, from, dir);
            if (t > 0f && t < limit) return true;
        }
        return false;
    }

    /// <summary>How far along the ray it enters the piece; 0 or less when it misses or starts inside.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static float Entry(in Piece p, Vector3 from, Vector3 dir)
    {
        var o = Vector3.Transform(from, p.Inverse);
        var d = Vector3.TransformNormal(dir, p.Inverse);
        float near = 0f, far = float.MaxValue;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float h = a == 0 ? p.Half.X : a == 1 ? p.Half.Y : p.Half.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h || oa > h) return 0f;
                continue;
            }
            float t0 = (-h - oa) / da, t1 = (h - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return 0f;
        }
        // A start inside a piece (where two pieces meet) is no shelter: only what the ray passes into.
        return near;
    }

    /// <summary>Pieces bucketed by where they lie across one direction (grids on the plane it crosses).</summary>
    private sealed class Across
    {
        /// <summary>Pieces wider than this are filed in a coarser grid, so the ground is not in a thousand buckets.</summary>
        private const float BigRadius = 6f;
        private readonly Grid _fine = new(1.5f), _coarse = new(12f);
        private Vector3 _u, _v;
        public Vector3 Direction { get; private set; }

        public void Clear(Vector3 direction)
        {
            Direction = direction;
            _u = Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            _v = Vector3.Cross(direction, _u);
            _fine.Clear();
            _coarse.Clear();
        }

        public void Add(int index, Vector3 centre, float radius) =>
            (radius > BigRadius ? _coarse : _fine).Add(index, Vector3.Dot(centre, _u), Vector3.Dot(centre, _v), radius);

        public (List<int>? Fine, List<int>? Coarse) Near(Vector3 point)
        {
            float u = Vector3.Dot(point, _u), v = Vector3.Dot(point, _v);
            return (_fine.At(u, v), _coarse.At(u, v));
        }
    }

    private sealed class Grid
    {
        private readonly float _cell;
        private readonly Dictionary<long, List<int>> _cells = new();
        public Grid(float cell) { _cell = cell; }

        public void Clear() => _cells.Clear();

        public void Add(int index, float u, float v, float radius)
        {
            int u0 = (int)MathF.Floor((u - radius) / _cell), u1 = (int)MathF.Floor((u + radius) / _cell);
            int v0 = (int)MathF.Floor((v - radius) / _cell), v1 = (int)MathF.Floor((v + radius) / _cell);
            for (int a = u0; a <= u1; a++)
                for (int b = v0; b <= v1; b++)
                {
                    long key = Key(a, b);
                    if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
                    list.Add(index);
                }
        }

        public List<int>? At(float u, float v) =>
            _cells.TryGetValue(Key((int)MathF.Floor(u / _cell), (int)MathF.Floor(v / _cell)), out var list) ? list : null;

        private static long Key(int a, int b) => ((long)a << 32) ^ (uint)b;
    }
}
