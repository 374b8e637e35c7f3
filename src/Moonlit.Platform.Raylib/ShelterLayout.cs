using System.Numerics;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Lays the still world's large pieces out as shelter, and answers how open to the sky (x) and to the moon (y)
/// each batched vertex and each thing drawn alone is, and for batched vertices how much of the sky's and the
/// fill's light what stands close lets reach it (z: corners, contacts, under furniture).
/// </summary>
internal sealed class ShelterLayout
{
    private readonly Shelter _shelter = new();
    private int _version;
    private long _keptSignature;
    /// <summary>Openness by vertex (place, normal), kept while the pieces stay the same: lights settling lay the batches out again often.</summary>
    private readonly Dictionary<(Vector3, Vector3), Vector3> _openKept = new();
    /// <summary>How much of each lamp a vertex sees, kept likewise.</summary>
    private readonly Dictionary<(Vector3, Vector3, Vector4), float> _sightKept = new();

    /// <summary>Paper lets this share of the moon's and a lamp's light through: windows and screens glow onto the floor.</summary>
    public const float PaperPasses = 0.45f;

    /// <summary>The casters each lamp (mirrored place and range) may be hidden behind.</summary>
    private readonly Dictionary<Vector4, Shelter.LampCasters> _lampCasters = new();

    /// <summary>The still world's solid pieces, which shelter what is under and behind them from sky, moon and lamps.</summary>
    public void LayOut(Dictionary<MeshRenderer, TrackedRenderer> tracked, Vector3 moonForward)
    {
        _shelter.Clear(moonForward);
        _lampCasters.Clear();
        foreach (var (_, t) in tracked)
        {
            var m = t.Material;
            // What glows is a light's own shade or a lit pane: it casts no shadow.
            if (!t.Batched || t.EverMoved || m == null || t.Layer == Layers.Item || m.Color.A < 0.999f || m.Unlit) continue;
            var e = m.EmissionColor;
            if (e.R + e.G + e.B > 0.02f) continue;
            _shelter.Add(t.Shape, t.World, m.Name.Contains("paper", StringComparison.Ordinal) ? PaperPasses : 0f);
        }
        if (_shelter.Signature != _keptSignature) { _openKept.Clear(); _sightKept.Clear(); }
        _keptSignature = _shelter.Signature;
        _version++;
    }

    /// <summary>
    /// How much of a still lamp (mirrored place, range) each vertex of a chunk sees, worked out once per chunk and
    /// lamp: walls keep a lamp's light in its own room and furniture casts its shadow on the floor.
    /// </summary>
    public float[]? LampSight(BatchChunk chunk, Vector4 lamp)
    {
        if (chunk.LampSight.TryGetValue(lamp, out var sight)) return sight;
        // A chunk out of the lamp's reach needs nothing (the bake leaves out what is beyond a lamp's range).
        float reach = chunk.Radius + lamp.W;
        if (Vector3.DistanceSquared(chunk.Centre, new Vector3(lamp.X, lamp.Y, lamp.Z)) > reach * reach) return null;
        var mesh = chunk.Mesh;
        sight = new float[mesh.VertexCount];
        var at = MeshBuilder.Mirror(new Vector3(lamp.X, lamp.Y, lamp.Z));
        if (!_lampCasters.TryGetValue(lamp, out var casters)) _lampCasters[lamp] = casters = _shelter.CastersNear(at, lamp.W);
        float r2 = lamp.W * lamp.W;
        unsafe
        {
            var pos = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount);
            var nor = new ReadOnlySpan<Vector3>(mesh.Normals, mesh.VertexCount);
            var col = new ReadOnlySpan<Raylib_cs.Color>(mesh.Colors, mesh.VertexCount);
            var place = new Vector3(lamp.X, lamp.Y, lamp.Z);
            // Props, and the clue faces on them, see every lamp near them, as the rest of their light is kept.
            for (int i = 0; i < sight.Length; i++)
            {
                if (col[i].A == 255) { sight[i] = 1f; continue; }
                if (Vector3.DistanceSquared(pos[i], place) >= r2) continue;
                var key = (pos[i], nor[i], lamp);
                if (!_sightKept.TryGetValue(key, out sight[i]))
                {
                    var p = MeshBuilder.Mirror(pos[i]);
                    var n = MeshBuilder.Mirror(nor[i]);
                    _sightKept[key] = sight[i] = _shelter.Buried(p + n * 0.03f) ? 0f : _shelter.LampSight(p, n, at, casters);
                }
            }
        }
        chunk.LampSight[lamp] = sight;
        return sight;
    }

    /// <summary>Floors and the ground are first cut into cells about this wide (metres)...</summary>
    private const float FirstCell = 3f;
    /// <summary>...and where the moon's or a lamp's light changes across a cell, into quarters down to this.</summary>
    private const float FinestCell = 0.55f;
    /// <summary>How far apart a cell's light is looked at for a change (metres): narrower shadows may slip between.</summary>
    private const float LookStep = 0.7f;
    /// <summary>At most this many cells on one top, so one piece never fills a chunk.</summary>
    public const int MostCells = 6000;
    private readonly List<Vector4> _lampsNear = new();

    /// <summary>
    /// Cuts the top of a floor or the ground (a box or plane of the still world, game space) into cells, finer
    /// where a shadow's edge or a lamp's pool falls on it, so per-vertex light can draw them; false when its
    /// top needs no cutting (nothing changes across it, or it is no floor).
    /// </summary>
    public bool CutTop(PrimitiveShape shape, in Matrix4x4 world, List<Vector4> lamps, List<Vector4> cells)
    {
        cells.Clear();
        var key = (shape, world, lamps.Count);
        if (_cutKept.TryGetValue(key, out var kept))
        {
            cells.AddRange(kept);
            return cells.Count > 1;
        }
        bool any = CutAnew(shape, world, lamps, cells);
        _cutKept[key] = cells.ToArray();
        return any;
    }

    /// <summary>
    /// Cuts kept by piece and lamps: the batches are laid out again as things settle, and where a floor's shadows
    /// fall changes far less often than that (a cut that is a little out of date only draws a shadow less finely).
    /// </summary>
    private readonly Dictionary<(PrimitiveShape, Matrix4x4, int), Vector4[]> _cutKept = new();

    private bool CutAnew(PrimitiveShape shape, in Matrix4x4 world, List<Vector4> lamps, List<Vector4> cells)
    {
        if (shape is not (PrimitiveShape.Box or PrimitiveShape.Plane)) return false;
        var scale = TrackedRenderer.ScaleOf(world);
        // Its local up must be the world's up: a floor, not a wall or a ramp.
        if (scale.Y < 1e-6f || world.M22 / scale.Y < 0.97f) return false;
        float sx = scale.X, sz = scale.Z;
        // A slab: a wall stands on its thin top and is lit through the cells of its faces instead.
        if (MathF.Max(sx, sz) < 1.5f || shape == PrimitiveShape.Box && scale.Y > MathF.Min(sx, sz)) return false;
        float top = shape == PrimitiveShape.Box ? 0.5f : 0f;
        var centre = new Vector3(world.M41, world.M42, world.M43);
        _lampsNear.Clear();
        float reach = 0.5f * MathF.Sqrt(sx * sx + sz * sz);
        foreach (var l in lamps)
        {
            var at = MeshBuilder.Mirror(new Vector3(l.X, l.Y, l.Z));
            if (Vector3.Distance(at, centre) < l.W + reach) _lampsNear.Add(new Vector4(at, l.W));
        }
        int nu = System.Math.Clamp((int)MathF.Ceiling(sx / FirstCell), 1, 64), nv = System.Math.Clamp((int)MathF.Ceiling(sz / FirstCell), 1, 64);
        var cut = new Cutter(this, world, top, sx, sz, cells);
        for (int i = 0; i < nu; i++)
            for (int j = 0; j < nv; j++)
                cut.Split(-0.5f + i / (float)nu, -0.5f + j / (float)nv, -0.5f + (i + 1) / (float)nu, -0.5f + (j + 1) / (float)nv);
        // A top nothing changes across keeps its few plain cells.
        if (!cut.Any) cells.Clear();
        return cells.Count > 1;
    }

    private sealed class Cutter
    {
        private readonly ShelterLayout _layout;
        private readonly Matrix4x4 _world;
        private readonly float _top, _sx, _sz;
        private readonly List<Vector4> _cells;
        private readonly Vector3 _normal = Vector3.UnitY;
        /// <summary>Whether any cell was cut for a change across it.</summary>
        public bool Any;

        public Cutter(ShelterLayout layout, in Matrix4x4 world, float top, float sx, float sz, List<Vector4> cells)
        {
            _layout = layout; _world = world; _top = top; _sx = sx; _sz = sz; _cells = cells;
        }

        public void Split(float u0, float v0, float u1, float v1)
        {
            float wu = (u1 - u0) * _sx, wv = (v1 - v0) * _sz;
            float size = MathF.Max(wu, wv);
            if (size > FinestCell && _cells.Count < MostCells && Changes(u0, v0, u1, v1, size))
            {
                Any = true;
                float um = 0.5f * (u0 + u1), vm = 0.5f * (v0 + v1);
                // A long thin cell is halved across its length only.
                bool cutU = wu > FinestCell && wu >= 0.5f * wv, cutV = wv > FinestCell && wv >= 0.5f * wu;
                if (cutU && cutV) { Split(u0, v0, um, vm); Split(um, v0, u1, vm); Split(u0, vm, um, v1); Split(um, vm, u1, v1); }
                else if (cutU) { Split(u0, v0, um, v1); Split(um, v0, u1, v1); }
                else { Split(u0, v0, u1, vm); Split(u0, vm, u1, v1); }
                return;
            }
            _cells.Add(new Vector4(u0, v0, u1, v1));
        }

        private Vector3 At(float u, float v) => Vector3.Transform(new Vector3(u, _top, v), _world);

        /// <summary>Whether the moon's or a near lamp's light differs across the cell, or a lamp's pool needs finer steps.</summary>
        private bool Changes(float u0, float v0, float u1, float v1, float size)
        {
            var shelter = _layout._shelter;
            var mid = At(0.5f * (u0 + u1), 0.5f * (v0 + v1));
            float half = 0.5f * size * 1.42f;
            foreach (var l in _layout._lampsNear)
            {
                float d = Vector3.Distance(new Vector3(l.X, l.Y, l.Z), mid);
                // Within a lamp's pool, steps of a quarter of the way to its edge draw the fall of its light.
                if (d < l.W + half && size > MathF.Max(0.8f, 0.3f * l.W)) return true;
            }
            int n = System.Math.Clamp((int)MathF.Ceiling(size / LookStep) + 1, 2, 6);
            int seen = 0;
            for (int a = 0; a < n; a++)
                for (int b = 0; b < n; b++)
                {
                    if (shelter.SeesMoon(At(u0 + (u1 - u0) * a / (n - 1), v0 + (v1 - v0) * b / (n - 1)))) seen++;
                    if (seen > 0 && seen <= a * n + b) return true;
                }
            if (_layout._lampsNear.Count == 0) return false;
            // The lamps' shadows: looked at on the cell's corners and middle only, as their rays cost the most.
            foreach (var l in _layout._lampsNear)
            {
                var lamp = new Vector3(l.X, l.Y, l.Z);
                if (Vector3.Distance(lamp, mid) > l.W + half) continue;
                var key = new Vector4(MeshBuilder.Mirror(lamp), l.W);
                if (!_layout._lampCasters.TryGetValue(key, out var casters)) _layout._lampCasters[key] = casters = shelter.CastersNear(lamp, l.W);
                float s0 = float.MaxValue, s1 = float.MinValue;
                for (int k = 0; k < 5; k++)
                {
                    var p = k == 4 ? mid : At(k % 2 == 0 ? u0 : u1, k < 2 ? v0 : v1);
                    float s = shelter.LampSight(p, _normal, lamp, casters);
                    s0 = MathF.Min(s0, s); s1 = MathF.Max(s1, s);
                }
                if (s1 - s0 > 0.2f) return true;
            }
            return false;
        }
    }

    /// <summary>Per vertex of what the builder holds (mirrored space); sheltered only when it is the world's.</summary>
    public Vector3[] OfVertices(MeshBuilder builder, bool sheltered)
    {
        var open = new Vector3[builder.VertexCount];
        if (sheltered)
            for (int i = 0; i < open.Length; i++)
            {
                // Only the house's fabric (what wears a pattern) is sheltered: props and every clue face on them
                // keep the light they were drawn to be read in.
                if (builder.Colors[i].A == 255) { open[i] = Vector3.One; continue; }
                var key = (builder.Positions[i], builder.Normals[i]);
                if (!_openKept.TryGetValue(key, out open[i]))
                {
                    var at = MeshBuilder.Mirror(key.Item1);
                    var normal = MeshBuilder.Mirror(key.Item2);
                    var o = _shelter.At(at, normal);
                    // A floor's edge against a wall is in the wall's shadow, though its rays start on the wall's face.
                    if (o.Y > 0f && _shelter.Buried(at + normal * 0.03f, 0.005f)) o.Y = 0f;
                    _openKept[key] = open[i] = new Vector3(o.X, o.Y, _shelter.Occlusion(at, normal));
                }
            }
        else open.AsSpan().Fill(Vector3.One);
        return open;
    }

    /// <summary>Sky and moon openness of a thing drawn alone, from its centre; worked out again only when it moved.</summary>
    public Vector2 OfThing(TrackedRenderer t, Vector3 moonForward)
    {
        if (t.OpenStamp == t.WorldStamp && t.OpenVersion == _version) return t.Open;
        t.OpenStamp = t.WorldStamp;
        t.OpenVersion = _version;
        var o = _shelter.At(new Vector3(t.World.M41, t.World.M42, t.World.M43), Vector3.UnitY);
        // The moon ray from the centre with an upward normal: a thing in the open is lit as before.
        var m = _shelter.At(new Vector3(t.World.M41, t.World.M42, t.World.M43), Vector3.Normalize(-moonForward));
        t.Open = new Vector2(o.X, m.Y);
        return t.Open;
    }
}
