using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>One piece of a layer's merged static geometry, one ground cell's worth, culled and drawn as a whole.</summary>
internal sealed class BatchChunk
{
    public Mesh Mesh;
    public Vector4[] Emission = Array.Empty<Vector4>();
    /// <summary>Per vertex: how open to the sky (x) and to the moon (y), and how little closed in (z).</summary>
    public Vector3[] Open = Array.Empty<Vector3>();
    /// <summary>Per still lamp (mirrored place, range), how much of it each vertex sees.</summary>
    public readonly Dictionary<Vector4, float[]> LampSight = new();
    /// <summary>A sphere around the chunk's vertices (mirrored space), for culling.</summary>
    public Vector3 Centre;
    public float Radius;
}

/// <summary>
/// The static geometry of each layer merged into meshes by ground cell, laid out again only when a layer's
/// members change (a material change rewrites just that renderer's vertex colours), with the still lights
/// baked into their vertices.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    public const int LayerCount = 32;

    private sealed class Batch
    {
        public readonly List<BatchChunk> Chunks = new();
        public bool Dirty;
        public int BakedVersion = -1;
        public readonly List<TrackedRenderer> Members = new();
    }

    /// <summary>Corners of the largest primitive as a triangle list (a finely cut box), before sharing.</summary>
    private const int MaxPrimitiveCorners = 6 * 8 * 8 * 6;
    /// <summary>Ground cells this many metres a side group the static geometry.</summary>
    private const float CellSize = 12f;

    private readonly Batch[] _batches = new Batch[LayerCount];
    private readonly MeshBuilder _builder = new();
    private readonly StillLights _lights;
    private readonly ShelterLayout _shelter;
    /// <summary>The point lights (place, range) that the batches' fine faces were laid out for.</summary>
    private readonly HashSet<Vector4> _subdividedFor = new();
    private readonly List<(long Cell, TrackedRenderer T)> _members = new();
    private readonly List<Vector4> _reach = new();
    private readonly List<Vector4> _cut = new();
    /// <summary>Floors darker than this (their brightest channel: the forest's floor) are not cut for shadows.</summary>
    private const float MinCutBrightness = 0.2f;
    private bool _shelterWorld;

    public StaticBatches(StillLights lights, ShelterLayout shelter)
    {
        _lights = lights;
        _shelter = shelter;
        for (int i = 0; i < _batches.Length; i++) _batches[i] = new Batch();
    }

    public int BatchedRenderers { get; private set; }
    public int BatchRebuilds { get; private set; }

    public List<BatchChunk> Chunks(int layer) => _batches[layer].Chunks;
    public List<TrackedRenderer> Members(int layer) => _batches[layer].Members;

    /// <summary>The layer is laid out again before it is next drawn.</summary>
    public void MarkDirty(int layer) => _batches[layer].Dirty = true;

    /// <summary>A light that has settled where no batch was laid out for it needs finer faces near it.</summary>
    public void LightsSettled()
    {
        foreach (var (place, _, _) in _lights.BakedPoints)
            if (!_subdividedFor.Contains(place))
            {
                foreach (var b in _batches) b.Dirty = true;
                break;
            }
    }

    /// <summary>Lays out the layers that changed and bakes again those the still lights moved on from.</summary>
    public void Refresh(Dictionary<MeshRenderer, TrackedRenderer> tracked, List<TrackedRenderer> alone)
    {
        BatchedRenderers = 0;
        for (int i = 0; i < _batches.Length; i++)
        {
            var b = _batches[i];
            if (b.Dirty) Rebuild(i, tracked, alone);
            if (b.BakedVersion != _lights.BakeVersion)
            {
                b.BakedVersion = _lights.BakeVersion;
                foreach (var c in b.Chunks) _lights.Bake(c, i, 0, c.Mesh.VertexCount, _shelter);
            }
            BatchedRenderers += b.Members.Count;
        }
    }

    private void Rebuild(int layer, Dictionary<MeshRenderer, TrackedRenderer> tracked, List<TrackedRenderer> alone)
    {
        var batch = _batches[layer];
        batch.Dirty = false;
        foreach (var c in batch.Chunks) Raylib_cs.Raylib.UnloadMesh(c.Mesh);
        batch.Chunks.Clear();
        batch.BakedVersion = -1;
        batch.Members.Clear();
        _builder.Clear();
        // Members are laid out by ground cell, a chunk per cell, so that a camera leaves out whole chunks
        // behind it or beside it.
        _members.Clear();
        foreach (var (_, t) in tracked)
            if (t.Batched && t.Layer == layer && t.Material != null) _members.Add((CellOf(t.World), t));
        _members.Sort(static (a, b) => a.Cell.CompareTo(b.Cell));
        _shelterWorld = layer != Layers.Item;
        if (_shelterWorld) _shelter.LayOut(tracked, _lights.MoonForward);
        _reach.Clear();
        foreach (var (l, lt) in _lights.Tracks)
            if (l.Kind == LightKind.Point)
            {
                _reach.Add(lt.Place);
                _subdividedFor.Add(lt.Place);
            }
        long cell = long.MinValue;
        foreach (var (c, t) in _members)
        {
            // Floors and the ground of the world that wear a pattern are cut finer where a shadow's edge or a
            // lamp's pool falls on them; props keep the light they were drawn in and need no cuts, and on a
            // surface as dark as the forest's floor a shadow would not show.
            var colour = t.Material!.Color;
            bool cut = _shelterWorld && t.Material.Pattern != SurfacePattern.None && !t.Material.Unlit
                && MathF.Max(colour.R, MathF.Max(colour.G, colour.B)) >= MinCutBrightness
                && _shelter.CutTop(t.Shape, t.World, _reach, _cut);
            int corners = cut ? _cut.Count * 6 + 30 : MaxPrimitiveCorners;
            if (_builder.VertexCount > 0 && (c != cell || !_builder.HasRoomFor(corners)))
            {
                batch.Chunks.Add(NewChunk());
                _builder.Clear();
            }
            cell = c;
            t.Chunk = batch.Chunks.Count;
            t.Start = _builder.VertexCount;
            var scale = t.Scale;
            float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            var (slices, rings) = PrimitiveGeometry.FacetsFor(largest, t.Renderer.Smooth, t.Renderer.Sides);
            // Flat faces are split only where a point light falls on them: elsewhere the moon and the sky
            // light them evenly, and every vertex saved is time saved on the one thread that shades them.
            bool reached = Reached(t.MirroredCentre, 0.5f * scale.Length());
            int cells = reached ? PrimitiveGeometry.CellsFor(largest) : 1;
            if (cut) _builder.AppendCutTop(t.Shape, t.World, new SurfaceColors(t.Material!, batched: true), _cut);
            else _builder.AppendPrimitive(t.Shape, t.World, new SurfaceColors(t.Material!, batched: true), cells, slices, rings, t.WorldBevel,
                reached && t.Shape is PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad ? FaceCellsOf(t.World, cells) : null);
            t.Count = _builder.VertexCount - t.Start;
            batch.Members.Add(t);
        }
        BatchRebuilds++;
        if (_builder.VertexCount > 0) batch.Chunks.Add(NewChunk());
        _builder.Clear();
        if (batch.Chunks.Count == 0) return;
        // Renderers that were drawn alone while waiting are now in the mesh.
        alone.RemoveAll(t => t.Batched && t.Layer == layer && t.Count > 0);
    }

    /// <summary>
    /// Of a lamp-lit thing only the faces a lamp reaches are split: those out of every lamp's reach (the
    /// undersides and far ends of the ground's long slabs, most of a long wall) get none of its light.
    /// </summary>
    private PrimitiveGeometry.FaceCells FaceCellsOf(Matrix4x4 world, int cells) => (n, u, v, offset) =>
    {
        var su = Vector3.TransformNormal(u * 0.5f, world);
        var sv = Vector3.TransformNormal(v * 0.5f, world);
        return FaceReached(Vector3.Transform(n * offset, world), su, sv, _reach) ? cells : 1;
    };

    /// <summary>
    /// Whether any light's reach (mirrored place, range, as the still lights keep them) touches a rectangular
    /// face of the game's space, given by its centre and its half sides.
    /// </summary>
    internal static bool FaceReached(Vector3 centre, Vector3 su, Vector3 sv, List<Vector4> lights)
    {
        float hu = su.Length(), hv = sv.Length();
        if (hu < 1e-6f || hv < 1e-6f) return true;
        var du = su / hu;
        var dv = sv / hv;
        // A sheared face: no plain nearest point; split it as before.
        if (MathF.Abs(Vector3.Dot(du, dv)) > 1e-3f) return true;
        foreach (var l in lights)
        {
            var d = MeshBuilder.Mirror(new Vector3(l.X, l.Y, l.Z)) - centre;
            float a = System.Math.Clamp(Vector3.Dot(d, du), -hu, hu), b = System.Math.Clamp(Vector3.Dot(d, dv), -hv, hv);
            if ((d - du * a - dv * b).LengthSquared() < l.W * l.W) return true;
        }
        return false;
    }

    private bool Reached(Vector3 centre, float radius)
    {
        foreach (var l in _reach)
        {
            float r = l.W + radius;
            if (Vector3.DistanceSquared(new Vector3(l.X, l.Y, l.Z), centre) < r * r) return true;
        }
        return false;
    }

    private static long CellOf(in Matrix4x4 world)
    {
        // Ground and other things larger than a cell would swell its bounds: they share a chunk of their own.
        var scale = TrackedRenderer.ScaleOf(world);
        if (MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) > CellSize) return long.MaxValue;
        long x = (long)MathF.Floor(world.M41 / CellSize), z = (long)MathF.Floor(world.M43 / CellSize);
        return (x << 32) ^ (z & 0xffffffffL);
    }

    private BatchChunk NewChunk()
    {
        var (centre, radius) = Frustum.Bounds(CollectionsMarshal.AsSpan(_builder.Positions));
        var open = _shelter.OfVertices(_builder, _shelterWorld);
        var chunk = new BatchChunk { Mesh = _builder.Upload(dynamic: true), Emission = _builder.Surface.ToArray(), Open = open, Centre = centre, Radius = radius };
        // What the lamps known now see of it is worked out with the layout, so baking as they settle allocates nothing.
        if (_shelterWorld)
            foreach (var lamp in _reach) _shelter.LampSight(chunk, lamp);
        return chunk;
    }

    public void Recolour(TrackedRenderer t, Moonlit.Platform.Material material)
    {
        var batch = _batches[t.Layer];
        if (t.Chunk >= batch.Chunks.Count) return;
        var s = new SurfaceColors(material, batched: true);
        var chunk = batch.Chunks[t.Chunk];
        var mesh = chunk.Mesh;
        new Span<RlColor>(mesh.Colors + t.Start * 4, t.Count).Fill(s.Albedo);
        chunk.Emission.AsSpan(t.Start, t.Count).Fill(s.Emission);
        new Span<Vector2>((Vector2*)mesh.TexCoords2 + t.Start, t.Count).Fill(s.Flags);
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors + t.Start * 4, t.Count * 4, t.Start * 4);
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 5, (Vector2*)mesh.TexCoords2 + t.Start, t.Count * 8, t.Start * 8);
        _lights.Bake(chunk, t.Layer, t.Start, t.Count, _shelter);
    }

    public void Dispose()
    {
        foreach (var b in _batches) foreach (var c in b.Chunks) Raylib_cs.Raylib.UnloadMesh(c.Mesh);
    }
}
