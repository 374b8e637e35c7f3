using System.Numerics;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// How open a point is to the night sky, to the moon and to a lamp, worked out once when static geometry is laid
/// out: a ray straight up against the large flat pieces (walls, floors, roofs), and a few rays towards the moon
/// and towards a lamp against everything solid enough to cast a shadow (those, trees, posts, furniture). Under a
/// roof the sky's blue fill falls to a little bounce and the moon is gone but for what a window lets in, so
/// rooms are lit by their lamps; the moon's rays spread over its disc and a lamp's over its shade, so shadows
/// have soft edges.
/// </summary>
internal sealed class Shelter
{
    /// <summary>The share of the sky fill that still reaches a point under a roof (light off walls and paper).</summary>
    public const float IndoorSky = 0.3f;

    /// <summary>
    /// The cool fill a room gets instead, as moonlight let in by windows and paper and spread about: enough to
    /// find one's way and read what is on the walls where no lamp reaches, well under the open night's light.
    /// </summary>
    public static readonly Vector3 IndoorFill = new(0.085f, 0.1f, 0.17f);

    /// <summary>
    /// The fill things drawn alone get under a roof instead: they are what a player handles and reads (doors, boxes,
    /// the clues in them), so they keep the light they were drawn to be read in while the room about them is dim.
    /// </summary>
    public static readonly Vector3 ReadingFill = new(0.2f, 0.23f, 0.32f);

    /// <summary>How much of the indoor fill a point gets from its sky openness: 0 in the open, 1 under a roof.</summary>
    public static float FillOf(float sky) => (1f - sky) / (1f - IndoorSky);
    /// <summary>Pieces smaller than this (metres, on their second-largest side) cast no shelter.</summary>
    public const float MinSide = 0.9f;
    /// <summary>
    /// Pieces at least this long (metres) and <see cref="MinCasterSide"/> on their second side cast shadows:
    /// a lantern's post or a table's top, not a cup or a candle.
    /// </summary>
    public const float MinCaster = 0.5f;
    public const float MinCasterSide = 0.15f;
    /// <summary>How far apart the moon's rays spread (radians): the width of its shadows' soft edges per metre.</summary>
    public const float MoonSpread = 0.03f;
    /// <summary>How far a lamp's rays spread from its flame (metres): a paper shade's size.</summary>
    public const float LampSize = 0.12f;
    private const float Reach = 40f;

    private enum Solid : byte { Box, Ball, Drum }

    private struct Piece
    {
        public Matrix4x4 Inverse;
        public Vector3 Centre;
        public float Radius;
        public Vector3 Half; // local half extents of the unit shape, a little thickness for flat ones
        public Solid Solid;
        /// <summary>Large and flat-sided: it shuts out the sky and closes corners in, besides casting shadows.</summary>
        public bool Shelters;
        /// <summary>The share of the moon's and a lamp's light it lets through (paper), 0 for a solid piece.</summary>
        public float Passes;
        /// <summary>Its size in metres along its own axes.</summary>
        public Vector3 Size;
    }

    private readonly List<Piece> _pieces = new();
    /// <summary>Pieces by the cells of space they come within reach of, for the short rays of occlusion and what a point is buried in.</summary>
    private readonly Dictionary<long, List<int>> _cells = new();
    private const float CellSide = 2f;

    /// <summary>How far the rays of occlusion look (metres): corners and what stands close, not the room across.</summary>
    public const float OcclusionReach = 0.9f;
    /// <summary>How much of the sky's and the fill's light a point closed in on every side still gets.</summary>
    public const float DeepestOcclusion = 0.45f;
    private Vector3 _toMoon = Vector3.UnitY;
    // Pieces seen along each ray's direction, bucketed by where they fall across it: a ray then tries only
    // the few pieces in its own bucket, which keeps laying out the village's vertices to a few milliseconds.
    private readonly Across _up = new(), _centre = new();
    private readonly Across[] _moon = { new(), new(), new(), new() };

    /// <summary>The lamp's rays start from these points about its flame (times <see cref="LampSize"/>).</summary>
    private static readonly Vector3[] LampSpread =
    {
        new(0.577f, 0.577f, 0.577f), new(-0.577f, -0.577f, 0.577f), new(-0.577f, 0.577f, -0.577f), new(0.577f, -0.577f, -0.577f),
    };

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
        // Four rays towards points about the moon's disc, so a shadow's edge fades in quarters.
        var side = Vector3.Normalize(Vector3.Cross(_toMoon, MathF.Abs(_toMoon.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(_toMoon, side);
        _centre.Clear(_toMoon);
        for (int k = 0; k < _moon.Length; k++)
        {
            float a = k * MathF.PI * 0.5f + MathF.PI * 0.25f;
            _moon[k].Clear(Vector3.Normalize(_toMoon + (side * MathF.Cos(a) + other * MathF.Sin(a)) * MoonSpread));
        }
        _cells.Clear();
    }

    /// <summary>
    /// Adds a piece placed by its world matrix (game space): large flat-sided ones shelter and cast shadows,
    /// smaller solid ones of a fair size only cast shadows.
    /// </summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 world, float passes = 0f)
    {
        var s = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        // A plane has no height and a quad no depth: both are sized by the two sides they have.
        var sides = shape switch { PrimitiveShape.Plane => new Vector3(s.X, s.Z, 0f), PrimitiveShape.Quad => new Vector3(s.X, s.Y, 0f), _ => s };
        float largest = MathF.Max(sides.X, MathF.Max(sides.Y, sides.Z));
        float second = sides.X + sides.Y + sides.Z - largest - MathF.Min(sides.X, MathF.Min(sides.Y, sides.Z));
        bool flat = shape is PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad;
        bool shelters = flat && second >= MinSide;
        if (!shelters && (largest < MinCaster || second < MinCasterSide)) return;
        if (!Matrix4x4.Invert(world, out var inverse)) return;
        var half = shape switch
        {
            PrimitiveShape.Plane => new Vector3(0.5f, 0.01f / MathF.Max(s.Y, 1e-4f), 0.5f),
            PrimitiveShape.Quad => new Vector3(0.5f, 0.5f, 0.01f / MathF.Max(s.Z, 1e-4f)),
            // A cone is taken as a narrower drum: near enough for the shadow it casts.
            PrimitiveShape.Cone => new Vector3(0.32f, 0.5f, 0.32f),
            _ => new Vector3(0.5f),
        };
        var solid = shape switch { PrimitiveShape.Sphere => Solid.Ball, PrimitiveShape.Cylinder or PrimitiveShape.Cone => Solid.Drum, _ => Solid.Box };
        var piece = new Piece { Inverse = inverse, Centre = new Vector3(world.M41, world.M42, world.M43), Radius = 0.5f * s.Length() + 0.02f, Half = half, Solid = solid, Shelters = shelters, Passes = passes, Size = s };
        _pieces.Add(piece);
        int index = _pieces.Count - 1;
        Signature += HashCode.Combine(shape, world, passes);
        foreach (var m in _moon) m.Add(index, piece.Centre, piece.Radius);
        _centre.Add(index, piece.Centre, piece.Radius);
        if (shelters) _up.Add(index, piece.Centre, piece.Radius);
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
                    list.Add(index);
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
            if (Through(pieces, near, from, normal * r.X + side * r.Y + other * r.Z, OcclusionReach, OcclusionReach, sheltersOnly: true) < 1f) blocked++;
        }
        return 1f - (1f - DeepestOcclusion) * blocked / Rays.Length;
    }

    /// <summary>The rays' directions about the normal (x along it): one straight out, three 55 degrees off it.</summary>
    private static readonly Vector3[] Rays =
    {
        Vector3.UnitX,
        new(0.574f, 0.819f, 0f), new(0.574f, -0.41f, 0.709f), new(0.574f, -0.41f, -0.709f),
    };

    /// <summary>
    /// (sky, moon) for a point with its normal, game space: 1 open, down to IndoorSky and 0 sheltered; the moon's
    /// share falls by steps across a shadow's soft edge.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public Vector2 At(Vector3 point, Vector3 normal)
    {
        var from = point + normal * 0.03f;
        float sky = Through(_up, from, sheltersOnly: true) < 1f ? IndoorSky : 1f;
        if (Vector3.Dot(normal, _toMoon) <= 0f) return new Vector2(sky, 0f);
        float open = 0f;
        foreach (var m in _moon) open += Through(m, from, sheltersOnly: false);
        return new Vector2(sky, open / _moon.Length);
    }

    /// <summary>
    /// Whether a point (game space) lies inside a wall, floor or roof, or within margin (metres) of its inside:
    /// the part of a floor that runs on under a wall, or its edge against one, sees neither the moon nor a lamp,
    /// though a ray from inside a piece passes out of it unhindered.
    /// </summary>
    public bool Buried(Vector3 point, float margin = 0f)
    {
        var c = Cell(point);
        if (!_cells.TryGetValue(CellKey(c.X, c.Y, c.Z), out var near)) return false;
        var pieces = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);
        foreach (int i in near)
        {
            ref readonly var p = ref pieces[i];
            if (p.Passes > 0f) continue;
            var o = Vector3.Transform(point, p.Inverse);
            if ((MathF.Abs(o.X) - p.Half.X) * p.Size.X < margin && (MathF.Abs(o.Y) - p.Half.Y) * p.Size.Y < margin
                && (MathF.Abs(o.Z) - p.Half.Z) * p.Size.Z < margin) return true;
        }
        return false;
    }

    /// <summary>Whether the moon's centre is in sight from a point (game space): one ray, to find where shadows fall.</summary>
    public bool SeesMoon(Vector3 point) => Through(_centre, point + Vector3.UnitY * 0.03f, sheltersOnly: false) > 0.5f;

    /// <summary>
    /// The pieces that may stand between a lamp and what it reaches, filed by the directions from the lamp they
    /// cover, so a ray tries only those it could meet.
    /// </summary>
    public sealed class LampCasters
    {
        private const int Around = 24, Up = 12;
        public readonly Vector3 Lamp;
        private readonly List<int>[] _bins = new List<int>[Around * Up];
        public int Count { get; private set; }

        internal LampCasters(Vector3 lamp)
        {
            Lamp = lamp;
            for (int i = 0; i < _bins.Length; i++) _bins[i] = new List<int>();
        }

        /// <summary>Files a piece whose sphere (radius r, widened by the lamp's size) lies along c from the lamp.</summary>
        internal void Add(int index, Vector3 c, float r)
        {
            Count++;
            float dist = c.Length();
            if (dist <= r + 1e-3f)
            {
                foreach (var b in _bins) b.Add(index);
                return;
            }
            float spread = MathF.Asin(MathF.Min(1f, r / dist));
            float up = MathF.Asin(System.Math.Clamp(c.Y / dist, -1f, 1f)), round = MathF.Atan2(c.Z, c.X);
            float lo = up - spread, hi = up + spread;
            int u0 = UpBin(lo), u1 = UpBin(hi);
            // Towards the poles a sphere covers more of the way round.
            float steepest = MathF.Max(MathF.Abs(lo), MathF.Abs(hi));
            float width = steepest >= MathF.PI / 2f - 1e-3f ? MathF.PI : MathF.Min(MathF.PI, spread / MathF.Cos(steepest));
            int span = width >= MathF.PI ? Around : (int)MathF.Ceiling(width / (2f * MathF.PI) * Around) + 1;
            int a0 = RoundBin(round - width);
            for (int u = u0; u <= u1; u++)
                for (int k = 0; k <= System.Math.Min(span, Around - 1); k++)
                    _bins[u * Around + (a0 + k) % Around].Add(index);
        }

        /// <summary>The pieces a ray between the lamp and a point could meet.</summary>
        internal List<int> Towards(Vector3 point)
        {
            var d = point - Lamp;
            float len = d.Length();
            if (len < 1e-5f) return _bins[0];
            return _bins[UpBin(MathF.Asin(System.Math.Clamp(d.Y / len, -1f, 1f))) * Around + RoundBin(MathF.Atan2(d.Z, d.X))];
        }

        private static int UpBin(float angle) => System.Math.Clamp((int)MathF.Floor((angle + MathF.PI / 2f) / MathF.PI * Up), 0, Up - 1);
        private static int RoundBin(float angle)
        {
            int b = (int)MathF.Floor((angle + MathF.PI) / (2f * MathF.PI) * Around) % Around;
            return b < 0 ? b + Around : b;
        }
    }

    /// <summary>The pieces that may stand between a lamp (game space) and what it reaches, leaving out any it burns inside.</summary>
    public LampCasters CastersNear(Vector3 lamp, float range)
    {
        var near = new LampCasters(lamp);
        var pieces = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var p = ref pieces[i];
            float r = range + p.Radius;
            if (Vector3.DistanceSquared(p.Centre, lamp) > r * r) continue;
            if (Inside(p, lamp)) continue;
            // Widened by the flame's size: the rays start from points about it.
            near.Add(i, p.Centre - lamp, p.Radius + LampSize);
        }
        return near;
    }

    /// <summary>How much of a lamp (game space) a point with its normal sees, 0 to 1, by rays to points about its flame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float LampSight(Vector3 point, Vector3 normal, Vector3 lamp, LampCasters casters)
    {
        if (casters.Count == 0) return 1f;
        var from = point + normal * 0.03f;
        var candidates = casters.Towards(from);
        if (candidates.Count == 0) return 1f;
        var pieces = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);
        float open = 0f;
        foreach (var o in LampSpread)
        {
            var d = lamp + o * LampSize - from;
            float dist = d.Length();
            open += dist < 1e-4f ? 1f : Through(pieces, candidates, from, d / dist, dist, dist - 0.02f, sheltersOnly: false);
        }
        return open / LampSpread.Length;
    }

    private static bool Inside(in Piece p, Vector3 point)
    {
        var o = Vector3.Transform(point, p.Inverse);
        return MathF.Abs(o.X) < p.Half.X * 1.05f && MathF.Abs(o.Y) < p.Half.Y * 1.05f && MathF.Abs(o.Z) < p.Half.Z * 1.05f;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private float Through(Across across, Vector3 from, bool sheltersOnly)
    {
        var dir = across.Direction;
        var pieces = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);
        var (fine, coarse) = across.Near(from);
        float through = fine != null ? Through(pieces, fine, from, dir, Reach, float.MaxValue, sheltersOnly) : 1f;
        if (through > 0f && coarse != null) through *= Through(pieces, coarse, from, dir, Reach, float.MaxValue, sheltersOnly);
        return through;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    /// <summary>
    /// How much of the light along the ray gets past the candidates it enters before limit (metres): 0 at the
    /// first solid one, less for each paper one; only those whose sphere comes within reach of its start are tried.
    /// </summary>
    private static float Through(ReadOnlySpan<Piece> pieces, List<int> candidates, Vector3 from, Vector3 dir, float reach, float limit, bool sheltersOnly)
    {
        float through = 1f;
        foreach (int i in candidates)
        {
            ref readonly var p = ref pieces[i];
            if (sheltersOnly && !p.Shelters) continue;
            // Far from the ray's line, or behind its start: no need for the exact test.
            var c = p.Centre - from;
            float along = Vector3.Dot(c, dir);
            if (along < -p.Radius || along > reach + p.Radius) continue;
            if ((c - dir * along).LengthSquared() > p.Radius * p.Radius) continue;
            float t = Entry(p, from, dir);
            if (t > 0f && t < limit)
            {
                if (p.Passes <= 0f) return 0f;
                through *= p.Passes;
            }
        }
        return through;
    }

    /// <summary>How far along the ray it enters the piece; 0 or less when it misses or starts inside.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static float Entry(in Piece p, Vector3 from, Vector3 dir)
    {
        var o = Vector3.Transform(from, p.Inverse);
        var d = Vector3.TransformNormal(dir, p.Inverse);
        if (p.Solid == Solid.Ball) return BallEntry(o, d, p.Half.X);
        float near = 0f, far = float.MaxValue;
        if (p.Solid == Solid.Drum)
        {
            // Between its caps and within its round side.
            if (MathF.Abs(d.Y) < 1e-9f) { if (MathF.Abs(o.Y) > p.Half.Y) return 0f; }
            else
            {
                float c0 = (-p.Half.Y - o.Y) / d.Y, c1 = (p.Half.Y - o.Y) / d.Y;
                if (c0 > c1) (c0, c1) = (c1, c0);
                near = c0; far = c1;
            }
            float a = d.X * d.X + d.Z * d.Z, b = o.X * d.X + o.Z * d.Z, c = o.X * o.X + o.Z * o.Z - p.Half.X * p.Half.X;
            if (a < 1e-12f) { if (c > 0f) return 0f; }
            else
            {
                float disc = b * b - a * c;
                if (disc < 0f) return 0f;
                float root = MathF.Sqrt(disc);
                near = MathF.Max(near, (-b - root) / a);
                far = MathF.Min(far, (-b + root) / a);
            }
            return near <= far && far > 0f ? MathF.Max(near, 0f) : 0f;
        }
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

    /// <summary>Where a ray (local space) enters a ball of radius r about the origin; 0 when it misses or starts inside.</summary>
    private static float BallEntry(Vector3 o, Vector3 d, float r)
    {
        float a = Vector3.Dot(d, d), b = Vector3.Dot(o, d), c = Vector3.Dot(o, o) - r * r;
        if (c <= 0f || a < 1e-12f) return 0f;
        float disc = b * b - a * c;
        if (disc < 0f) return 0f;
        float t = (-b - MathF.Sqrt(disc)) / a;
        return t > 0f ? t : 0f;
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
