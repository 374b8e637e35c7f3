using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlImage = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Draws what cameras see: static primitives merged into one mesh per layer (rebuilt only when the set of
/// static renderers changes; a material change rewrites just that renderer's vertex colours), moving or
/// non-static primitives one by one, then particles as camera-facing quads.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int PromoteAfterStillFrames = 90;
    private const int LayerCount = 32;

    private sealed class Tracked
    {
        public WorldRenderer Owner = null!;
        public long WorldStamp = -1;
        public MeshRenderer Renderer = null!;
        public Matrix4x4 World;
        public Moonlit.Platform.Material? Material;
        public int MaterialVersion;
        public PrimitiveShape Shape;
        public int Layer;
        public bool Batched;
        public bool Moving;
        /// <summary>Moved since it was first seen (a door, a lid): it casts no baked shelter, which would go stale.</summary>
        public bool EverMoved;
        public int StillFrames;
        public long Seen;
        public int Chunk, Start, Count;
        /// <summary>Sky and moon openness for drawing it alone, and the shelter layout it was worked out against.</summary>
        public Vector2 Open = Vector2.One;
        public long OpenStamp = -1;
        public int OpenVersion = -1;
    }

    private sealed class Chunk
    {
        public Mesh Mesh;
        public Vector4[] Emission = Array.Empty<Vector4>();
        /// <summary>Per vertex: how open to the sky (x) and to the moon (y).</summary>
        public Vector2[] Open = Array.Empty<Vector2>();
        /// <summary>A sphere around the chunk's vertices (mirrored space), for culling.</summary>
        public Vector3 Centre;
        public float Radius;
    }

    private sealed class Batch
    {
        public readonly List<Chunk> Chunks = new();
        public bool Dirty;
        public int BakedVersion = -1;
        public readonly List<Tracked> Members = new();
    }

    private sealed class LightTrack
    {
        public Vector4 Place;   // mirrored position, range
        public Vector3 Colour;  // colour times intensity
        public Vector3 Forward;
        public int StillFrames;
        public bool Static;
        public long Seen;
    }

    private readonly Dictionary<Light, LightTrack> _lightTracks = new();
    private readonly List<Light> _lightsGone = new();
    private readonly List<(Vector4 Place, Vector3 Colour)> _bakedPoints = new();
    /// <summary>The point lights (place, range) that the batches' fine faces were laid out for.</summary>
    private readonly HashSet<Vector4> _subdividedFor = new();
    private readonly LightSet _bakeWorld = new();
    private readonly LightSet _studio = new();
    private int _bakeVersion;
    private readonly Shelter _shelter = new();
    private int _shelterVersion;
    private long _keptSignature;
    private Vector3 _moonForward = DefaultMoonForward;

    /// <summary>Corners of the largest primitive as a triangle list (a finely cut box), before sharing.</summary>
    private const int MaxPrimitiveCorners = 6 * 8 * 8 * 6;

    private readonly Dictionary<MeshRenderer, Tracked> _tracked = new();
    private readonly List<Tracked> _gone = new();
    private readonly Batch[] _batches = new Batch[LayerCount];
    private readonly List<Tracked> _dynamic = new();
    private readonly List<(Tracked T, float Distance)> _transparent = new();
    private readonly MeshBuilder _builder = new();
    private readonly Mesh[] _baseMeshes = new Mesh[6];
    /// <summary>The same shapes with fewer facets, for things drawn one by one that are smaller than SmallSize.</summary>
    private readonly Mesh[] _smallMeshes = new Mesh[6];
    /// <summary>The same with the fine facets, for renderers marked smooth.</summary>
    private readonly Mesh[] _fineMeshes = new Mesh[6];
    private readonly WorldShader _shader;
    /// <summary>The program with the burn-away, for the few things burning right now.</summary>
    private readonly WorldShader _burnShader;
    private readonly WorldShader _bakedShader;
    private readonly LightSet _lights = new();
    private readonly Texture2D _dot;
    private readonly Texture2D _streak;
    private readonly Texture2D _patterns;
    private readonly DepthClear _depthClear = new();
    private long _frame;

    public WorldRenderer()
    {
        _shader = new WorldShader();
        _burnShader = new WorldShader(burn: true);
        _bakedShader = new WorldShader(bakedOnly: true);
        for (int i = 0; i < _batches.Length; i++) _batches[i] = new Batch();
        foreach (PrimitiveShape s in Enum.GetValues<PrimitiveShape>())
        {
            _builder.Clear();
            // Base meshes are built in mirrored local space; a draw then applies the mirrored world matrix.
            _builder.AppendPrimitive(s, Mirrored, SurfaceColors.White, s is PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad ? 2 : 1);
            _baseMeshes[(int)s] = _builder.Upload(dynamic: false);
            _builder.Clear();
            _builder.AppendPrimitive(s, Mirrored, SurfaceColors.White, 1, coarse: true);
            _smallMeshes[(int)s] = _builder.Upload(dynamic: false);
            _builder.Clear();
            _builder.AppendPrimitive(s, Mirrored, SurfaceColors.White, 1, PrimitiveGeometry.FineSlices, PrimitiveGeometry.FineRings);
            _fineMeshes[(int)s] = _builder.Upload(dynamic: false);
        }
        _dot = SoftDot(64);
        _patterns = TextureFactory.FromPixels(SurfaceTextures.Paint(), SurfaceTextures.Size, SurfaceTextures.Size, mipmaps: true);
        _shader.UsePatterns(_patterns);
        _burnShader.UsePatterns(_patterns);
        _bakedShader.UsePatterns(_patterns);
        _streak = SoftStreak(16, 64);
    }

    /// <summary>The z mirror between the game's space and raylib's.</summary>
    private static readonly Matrix4x4 Mirrored = Matrix4x4.CreateScale(1f, 1f, -1f);

    public int DrawCalls { get; private set; }
    /// <summary>Vertices sent by the last camera (meshes and particle quads): software drawing shades them on one thread.</summary>
    public int Vertices { get; private set; }
    internal DrawCapture? Capture;
    public int BatchedRenderers { get; private set; }
    public int BatchRebuilds { get; private set; }
    /// <summary>How many times the still lights were baked again into the batches.</summary>
    public int Rebakes => _bakeVersion;

    // The renderers that were not settled at the last prepare, in the order of the renderer list.
    private readonly List<Tracked> _watch = new();
    private bool _watchValid;
    private long _preparedPose = -1, _preparedLook = -1;

    /// <summary>
    /// Brings batches in line with this frame's renderers; call once per frame before drawing. setChanged
    /// false promises the same renderers as last time (the gather did not walk again).
    /// </summary>
    public void Prepare(List<MeshRenderer> renderers, List<Light> lights, bool setChanged = true)
    {
        _frame++;
        TrackLights(lights);
        _dynamic.Clear();
        // Nothing anywhere moved, changed its look or joined or left: only the renderers not settled into a batch
        // can need anything (they move, settle or wait to join). Otherwise every renderer is looked at.
        long pose = SceneStamps.Pose, look = SceneStamps.Look;
        bool quiet = !setChanged && pose == _preparedPose && look == _preparedLook && _watchValid;
        _preparedPose = pose;
        _preparedLook = look;
        if (quiet)
        {
            int kept = 0;
            for (int i = 0; i < _watch.Count; i++)
            {
                var t = _watch[i];
                t.Seen = _frame;
                if (!Update(t)) _watch[kept++] = t;
            }
            _watch.RemoveRange(kept, _watch.Count - kept);
        }
        else
        {
            _watch.Clear();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                // The renderer's own slot saves a table lookup per renderer per frame; the table still owns them all.
                if (r.BackendState is not Tracked t || t.Owner != this)
                {
                    t = new Tracked { Owner = this, Renderer = r, World = r.SceneObject.WorldMatrix, Shape = r.Shape, Layer = r.SceneObject.Layer & 31, StillFrames = PromoteAfterStillFrames };
                    _tracked[r] = t;
                    r.BackendState = t;
                }
                t.Seen = _frame;
                if (!Update(t)) _watch.Add(t);
            }
            _watchValid = true;
        }
        // The same renderers as last frame: none can have gone, and the table need not be searched for them.
        if (setChanged || _tracked.Count != renderers.Count)
        {
            foreach (var (_, t) in _tracked)
                if (t.Seen != _frame) _gone.Add(t);
            foreach (var t in _gone)
            {
                _tracked.Remove(t.Renderer);
                if (t.Renderer.BackendState == t) t.Renderer.BackendState = null;
                if (t.Batched) _batches[t.Layer].Dirty = true;
            }
            _gone.Clear();
        }
        BatchedRenderers = 0;
        for (int i = 0; i < _batches.Length; i++)
        {
            var b = _batches[i];
            if (b.Dirty) Rebuild(i);
            if (b.BakedVersion != _bakeVersion)
            {
                b.BakedVersion = _bakeVersion;
                foreach (var c in b.Chunks) Bake(c, i, 0, c.Mesh.VertexCount);
            }
            BatchedRenderers += b.Members.Count;
        }
    }

    /// <summary>
    /// Lights that have kept still for a while are baked into the static batches' vertex colours; a light
    /// that changes leaves the bake and is summed by the shader until it settles again.
    /// </summary>
    private void TrackLights(List<Light> lights)
    {
        bool dirty = false;
        Light? moon = null;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional && moon == null) moon = l;
            if (!_lightTracks.TryGetValue(l, out var t))
            {
                _lightTracks[l] = t = new LightTrack { StillFrames = PromoteAfterStillFrames };
                dirty = true;
            }
            t.Seen = _frame;
            var place = new Vector4(MeshBuilder.Mirror(l.SceneObject.Position), MathF.Max(0.01f, l.Range));
            var colour = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            var forward = MeshBuilder.Mirror(l.SceneObject.Forward);
            if (place != t.Place || colour != t.Colour || forward != t.Forward)
            {
                t.Place = place; t.Colour = colour; t.Forward = forward;
                t.StillFrames = 0;
                if (t.Static) { t.Static = false; dirty = true; }
            }
            else if (t.StillFrames < PromoteAfterStillFrames) t.StillFrames++;
            else if (!t.Static) { t.Static = true; dirty = true; }
        }
        foreach (var (l, t) in _lightTracks) if (t.Seen != _frame) _lightsGone.Add(l);
        foreach (var l in _lightsGone) { _lightTracks.Remove(l); dirty = true; }
        _lightsGone.Clear();
        if (!dirty) return;

        _bakeVersion++;
        _bakedPoints.Clear();
        foreach (var (l, t) in _lightTracks)
            if (t.Static && l.Kind == LightKind.Point) _bakedPoints.Add((t.Place, t.Colour));
        // A light that has settled where no batch was laid out for it needs finer faces near it.
        foreach (var (place, _) in _bakedPoints)
            if (!_subdividedFor.Contains(place))
            {
                foreach (var b in _batches) b.Dirty = true;
                break;
            }
        WorldMoon(_bakeWorld, moon);
        StudioLights(_studio);
        _moonForward = moon != null ? moon.SceneObject.Forward : DefaultMoonForward;
    }

    private static void WorldMoon(LightSet L, Light? moon)
    {
        var forward = moon != null ? moon.SceneObject.Forward : DefaultMoonForward;
        L.MoonDirection = Vector3.Normalize(MeshBuilder.Mirror(forward));
        L.MoonColor = moon != null ? new Vector3(moon.Color.R, moon.Color.G, moon.Color.B) * moon.Intensity : new Vector3(0.55f, 0.6f, 0.8f) * 0.6f;
        // Night, yet readable: a blue sky fill from above and a dim warm bounce from below.
        L.SkyAmbient = new Vector3(0.2f, 0.23f, 0.36f);
        L.GroundAmbient = new Vector3(0.11f, 0.095f, 0.11f);
    }

    private static void StudioLights(LightSet L)
    {
        // Item models are shown as on a table under a soft lamp, whatever the night outside.
        L.MoonDirection = Vector3.Normalize(new Vector3(-0.3f, -0.6f, -0.75f));
        L.MoonColor = new Vector3(0.55f, 0.52f, 0.48f);
        L.SkyAmbient = new Vector3(0.62f, 0.6f, 0.58f);
        L.GroundAmbient = new Vector3(0.4f, 0.38f, 0.36f);
        L.PointCount = 0;
        L.LiveCount = 0;
    }

    /// <summary>Writes lit colours into a range of a chunk's vertices (tangent slot, w = 1 marks them baked).</summary>
    private void Bake(Chunk chunk, int layer, int start, int count)
    {
        var mesh = chunk.Mesh;
        bool world = (Layers.WorldMask & (1 << layer)) != 0 || layer != Layers.Item;
        var L = world ? _bakeWorld : _studio;
        var pos = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount);
        var nor = new ReadOnlySpan<Vector3>(mesh.Normals, mesh.VertexCount);
        var col = new ReadOnlySpan<RlColor>(mesh.Colors, mesh.VertexCount);
        var flags = new ReadOnlySpan<Vector2>(mesh.TexCoords2, mesh.VertexCount);
        var outp = new Span<Vector4>(mesh.Tangents, mesh.VertexCount);
        int points = world ? _bakedPoints.Count : 0;
        var open = chunk.Open;
        for (int i = start; i < start + count; i++)
        {
            var c = col[i];
            var albedo = new Vector3(c.R, c.G, c.B) * (1f / 255f);
            var e = chunk.Emission[i];
            var emission = new Vector3(e.X, e.Y, e.Z);
            if (flags[i].Y > 0.5f) { outp[i] = new Vector4(NightTone.Map(albedo + emission), 1f); continue; }
            var n = nor[i];
            var o = i < open.Length ? open[i] : Vector2.One;
            var light = Vector3.Lerp(L.GroundAmbient, L.SkyAmbient, n.Y * 0.5f + 0.5f) * o.X
                        + L.MoonColor * (MathF.Max(Vector3.Dot(n, -L.MoonDirection), 0f) * o.Y)
                        + Shelter.IndoorFill * (Shelter.FillOf(o.X) * (0.8f + 0.2f * n.Y));
            var p = pos[i];
            for (int k = 0; k < points; k++)
            {
                var (place, colour) = _bakedPoints[k];
                var d = new Vector3(place.X, place.Y, place.Z) - p;
                float dist2 = MathF.Max(d.LengthSquared(), 1e-4f), r2 = place.W * place.W;
                if (dist2 >= r2) continue;
                float fall = 1f - dist2 / r2;
                float facing = MathF.Max(Vector3.Dot(n, d / MathF.Sqrt(dist2)), 0f) * 0.8f + 0.2f;
                light += colour * (fall * fall * facing);
            }
            outp[i] = new Vector4(NightTone.Map(albedo * light + emission), 1f);
        }
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 4, (Vector4*)mesh.Tangents + start, count * 16, start * 16);
    }

    /// <summary>Brings one renderer's record up to date; true when it is settled in a batch and needs nothing.</summary>
    private bool Update(Tracked t)
    {
        var r = t.Renderer;
        var o = r.SceneObject;
        var material = r.Material;
        int layer = o.Layer & 31;
        // The stamp says whether the object's world matrix was worked out again; only then compare it.
        long stamp = o.WorldStamp;
        bool moved = false;
        if (stamp != t.WorldStamp)
        {
            var world = o.WorldMatrix;
            moved = world != t.World;
            t.World = world;
            t.WorldStamp = stamp;
        }
        // Most of the village: baked, unmoved, unchanged. A batched member is never moving, so nothing below
        // would change for it.
        if (!moved && t.Batched && t.Count > 0 && material != null && t.Material == material && t.MaterialVersion == material.Version
            && r.Static && t.Shape == r.Shape && t.Layer == layer)
            return true;
        if (moved) { t.StillFrames = 0; t.Moving = true; t.EverMoved = true; }
        else if (t.StillFrames < PromoteAfterStillFrames) t.StillFrames++;
        else t.Moving = false;

        // Burning things stay out of the batches: they need the program that can discard.
        bool batchable = r.Static && !t.Moving && material != null && material.Color.A >= 0.999f && material.Remaining >= 1f;
        bool changedShape = t.Shape != r.Shape || t.Layer != layer;
        if (t.Batched && (!batchable || changedShape || moved))
        {
            _batches[t.Layer].Dirty = true;
            t.Batched = false;
        }
        t.Shape = r.Shape;
        t.Layer = layer;
        if (!t.Batched && batchable)
        {
            // Joins the batch at its next rebuild; until then it is drawn on its own.
            t.Batched = true;
            t.Count = 0;
            _batches[layer].Dirty = true;
        }
        if (t.Batched && t.Count > 0 && (t.Material != material || t.MaterialVersion != material!.Version))
            Recolour(t, material!);
        t.Material = material;
        t.MaterialVersion = material?.Version ?? 0;
        if (!t.Batched || t.Count == 0) _dynamic.Add(t);
        return false;
    }

    private void Rebuild(int layer)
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
        foreach (var (_, t) in _tracked)
            if (t.Batched && t.Layer == layer && t.Material != null) _members.Add((CellOf(t.World), t));
        _members.Sort(static (a, b) => a.Cell.CompareTo(b.Cell));
        _shelterWorld = layer != Layers.Item;
        if (_shelterWorld) LayOutShelter();
        _reach.Clear();
        foreach (var (l, lt) in _lightTracks)
            if (l.Kind == LightKind.Point)
            {
                _reach.Add(lt.Place);
                _subdividedFor.Add(lt.Place);
            }
        long cell = long.MinValue;
        foreach (var (c, t) in _members)
        {
            if (_builder.VertexCount > 0 && (c != cell || !_builder.HasRoomFor(MaxPrimitiveCorners)))
            {
                batch.Chunks.Add(NewChunk());
                _builder.Clear();
            }
            cell = c;
            t.Chunk = batch.Chunks.Count;
            t.Start = _builder.VertexCount;
            var scale = ScaleOf(t.World);
            float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            var (slices, rings) = PrimitiveGeometry.FacetsFor(largest, t.Renderer.Smooth);
            // Flat faces are split only where a point light falls on them: elsewhere the moon and the sky
            // light them evenly, and every vertex saved is time saved on the one thread that shades them.
            int cells = Reached(MeshBuilder.Mirror(new Vector3(t.World.M41, t.World.M42, t.World.M43)), 0.5f * scale.Length())
                ? PrimitiveGeometry.CellsFor(largest) : 1;
            _builder.AppendPrimitive(t.Shape, t.World, new SurfaceColors(t.Material!, batched: true), cells, slices, rings);
            t.Count = _builder.VertexCount - t.Start;
            batch.Members.Add(t);
        }
        BatchRebuilds++;
        if (_builder.VertexCount > 0) batch.Chunks.Add(NewChunk());
        _builder.Clear();
        if (batch.Chunks.Count == 0) return;
        // Renderers that were drawn alone while waiting are now in the mesh.
        _dynamic.RemoveAll(t => t.Batched && t.Layer == layer && t.Count > 0);
    }

    private readonly List<(long Cell, Tracked T)> _members = new();
    private readonly List<Vector4> _reach = new();

    private bool Reached(Vector3 centre, float radius)
    {
        foreach (var l in _reach)
        {
            float r = l.W + radius;
            if (Vector3.DistanceSquared(new Vector3(l.X, l.Y, l.Z), centre) < r * r) return true;
        }
        return false;
    }

    /// <summary>Ground cells this many metres a side group the static geometry.</summary>
    private const float CellSize = 12f;

    private static long CellOf(in Matrix4x4 world)
    {
        // Ground and other things larger than a cell would swell its bounds: they share a chunk of their own.
        var scale = ScaleOf(world);
        if (MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) > CellSize) return long.MaxValue;
        long x = (long)MathF.Floor(world.M41 / CellSize), z = (long)MathF.Floor(world.M43 / CellSize);
        return (x << 32) ^ (z & 0xffffffffL);
    }

    private Chunk NewChunk()
    {
        var (centre, radius) = Frustum.Bounds(CollectionsMarshal.AsSpan(_builder.Positions));
        var open = new Vector2[_builder.VertexCount];
        if (_shelterWorld)
            for (int i = 0; i < open.Length; i++)
            {
                // Only the house's fabric (what wears a pattern) is sheltered: props and every clue face on them
                // keep the light they were drawn to be read in.
                if (_builder.Colors[i].A == 255) { open[i] = Vector2.One; continue; }
                var key = (_builder.Positions[i], _builder.Normals[i]);
                if (!_openKept.TryGetValue(key, out open[i]))
                    _openKept[key] = open[i] = _shelter.At(MeshBuilder.Mirror(key.Item1), MeshBuilder.Mirror(key.Item2));
            }
        else open.AsSpan().Fill(Vector2.One);
        return new Chunk { Mesh = _builder.Upload(dynamic: true), Emission = _builder.Surface.ToArray(), Open = open, Centre = centre, Radius = radius };
    }

    private bool _shelterWorld;
    /// <summary>Openness by vertex (place, normal), kept while the pieces stay the same: lights settling lay the batches out again often.</summary>
    private readonly Dictionary<(Vector3, Vector3), Vector2> _openKept = new();

    /// <summary>The still world's large pieces, which shelter what is under and behind them from sky and moon.</summary>
    private void LayOutShelter()
    {
        _shelter.Clear(_moonForward);
        foreach (var (_, t) in _tracked)
            if (t.Batched && !t.EverMoved && t.Material != null && t.Layer != Layers.Item
                && t.Material.Color.A >= 0.999f && !t.Material.Unlit)
                _shelter.Add(t.Shape, t.World);
        if (_shelter.Signature != _keptSignature) _openKept.Clear();
        _keptSignature = _shelter.Signature;
        _shelterVersion++;
    }

    /// <summary>Sky and moon openness of a thing drawn alone, from its centre; worked out again only when it moved.</summary>
    private Vector2 OpenAt(Tracked t)
    {
        if (t.OpenStamp == t.WorldStamp && t.OpenVersion == _shelterVersion) return t.Open;
        t.OpenStamp = t.WorldStamp;
        t.OpenVersion = _shelterVersion;
        var o = _shelter.At(new Vector3(t.World.M41, t.World.M42, t.World.M43), Vector3.UnitY);
        // The moon ray from the centre with an upward normal: a thing in the open is lit as before.
        var m = _shelter.At(new Vector3(t.World.M41, t.World.M42, t.World.M43), Vector3.Normalize(-_moonForward));
        t.Open = new Vector2(o.X, m.Y);
        return t.Open;
    }

    private static Vector3 ScaleOf(in Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    private void Recolour(Tracked t, Moonlit.Platform.Material material)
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
        Bake(chunk, t.Layer, t.Start, t.Count);
    }

    /// <summary>Clears the target as the camera asks, and draws nothing.</summary>
    public void ClearFor(Camera camera)
    {
        switch (camera.Clear)
        {
            case CameraClear.SolidColor:
                var bg = ToRl(camera.BackgroundColor);
                Raylib_cs.Raylib.ClearBackground(bg);
                Capture?.Add(ClearOp(bg));
                break;
            case CameraClear.DepthOnly:
                _depthClear.Clear();
                Capture?.Add(_depthClear.Clear);
                break;
        }
    }

    /// <summary>Draws the world as one camera sees it into the current target (cleared as the camera asks).</summary>
    public void DrawCamera(Camera camera, SceneGather gather, int width, int height)
    {
        ClearFor(camera);
        var o = camera.SceneObject;
        var position = MeshBuilder.Mirror(o.Position);
        var view = new Camera3D
        {
            Position = position,
            Target = position + MeshBuilder.Mirror(o.Forward),
            Up = MeshBuilder.Mirror(o.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib_cs.Raylib.BeginMode3D(view);
        Capture?.Add(BeginOp(view, camera.Near, camera.Far));
        _frustum = Frustum.Of(view.Position, view.Target, view.Up, camera.FieldOfView, height > 0 ? width / (float)height : 1f, camera.Near, camera.Far);
        int mask = camera.CullingMask;
        bool world = (mask & Layers.WorldMask) != 0;
        GatherLights(gather.Lights, position, world);
        var fog = camera.FogColor;
        if (_shader.Ok)
        {
            _shader.SetLights(_lights);
            float fogStart = camera.FogStart, fogEnd = camera.FogEnd > camera.FogStart ? camera.FogEnd : 0f;
            _shader.SetView(position, new Vector3(fog.R, fog.G, fog.B), fogStart, fogEnd);
            Capture?.Add(LightsOp(_shader, _lights.Copy(), position, new Vector3(fog.R, fog.G, fog.B), fogStart, fogEnd));
            if (_bakedShader.Ok)
            {
                _bakedShader.SetView(position, new Vector3(fog.R, fog.G, fog.B), fogStart, fogEnd);
                Capture?.Add(LightsOp(_bakedShader, _lights.Copy(), position, new Vector3(fog.R, fog.G, fog.B), fogStart, fogEnd));
            }
            _view = (position, new Vector3(fog.R, fog.G, fog.B), fogStart, fogEnd);
            _burnReady = false;
        }
        DrawCalls = 0;
        Vertices = 0;
        Culled = 0;

        _shader.SetSurface(Vector3.Zero, 1f, false, Vector2.One);
        _shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        var lightsNow = _lights;
        _lightMask = -1;
        // Near to far, so that the depth test turns away hidden pixels before they are shaded.
        _chunkOrder.Clear();
        for (int l = 0; l < LayerCount; l++)
        {
            var b = _batches[l];
            if ((mask & (1 << l)) == 0) continue;
            for (int c = 0; c < b.Chunks.Count; c++)
            {
                var chunk = b.Chunks[c];
                if (!_frustum.Sees(chunk.Centre, chunk.Radius)) { Culled++; continue; }
                _chunkOrder.Add((chunk, Vector3.Distance(chunk.Centre, position) - chunk.Radius));
            }
        }
        SortNearToFar(_chunkOrder);
        for (int i = 0; i < _chunkOrder.Count; i++)
        {
            var chunk = _chunkOrder[i].C;
            int reaching = LightsReaching(chunk.Centre, chunk.Radius, lightsNow.LivePositions, lightsNow.LiveCount);
            var material = _shader.Material;
            if (reaching == 0 && _bakedShader.Ok) material = _bakedShader.Material;
            else UseLights(reaching, lightsNow.LivePositions, lightsNow.LiveColors, lightsNow.LiveCount);
            Raylib_cs.Raylib.DrawMesh(chunk.Mesh, material, Matrix4x4.Identity);
            Capture?.Add(BatchOp(chunk.Mesh, material));
            DrawCalls++;
            Vertices += chunk.Mesh.VertexCount;
        }

        _lightMask = -1;
        _transparent.Clear();
        _opaque.Clear();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var t = _dynamic[i];
            if ((mask & (1 << t.Layer)) == 0 || t.Material == null) continue;
            var p = MeshBuilder.Mirror(new Vector3(t.World.M41, t.World.M42, t.World.M43));
            if (!_frustum.Sees(p, BoundingRadius(t.World))) { Culled++; continue; }
            float d = Vector3.DistanceSquared(p, position);
            if (t.Material.Color.A < 0.999f) _transparent.Add((t, d));
            else _opaque.Add((t, d));
        }
        SortNearToFar(_opaque);
        for (int i = 0; i < _opaque.Count; i++) DrawSingle(_opaque[i].T);
        if (_transparent.Count > 0)
        {
            SortFarToNear(_transparent);
            Rlgl.DisableDepthMask();
            Capture?.Add(Rlgl.DisableDepthMask);
            for (int i = 0; i < _transparent.Count; i++) DrawSingle(_transparent[i].T);
            Rlgl.EnableDepthMask();
            Capture?.Add(Rlgl.EnableDepthMask);
        }
        DrawParticles(gather.Particles, mask, o, camera, height);
        if (world) DrawHalos(mask, o, camera);
        Raylib_cs.Raylib.EndMode3D();
        Capture?.Add(Raylib_cs.Raylib.EndMode3D);
    }

    private Frustum _frustum;

    /// <summary>Objects the last camera left out because they lie wholly outside its view.</summary>
    public int Culled { get; private set; }

    /// <summary>A sphere around a unit primitive placed by this matrix (every shape fits the unit cube).</summary>
    private static float BoundingRadius(in Matrix4x4 m)
    {
        var s = ScaleOf(m);
        return 0.5f * s.Length();
    }

    // Which of the lights in hand the shader holds now (bit i: light i), so that a run of objects lit by the
    // same lights uploads them once.
    private int _lightMask;
    private readonly Vector4[] _someLightPositions = new Vector4[WorldShader.MaxPointLights];
    private readonly Vector3[] _someLightColours = new Vector3[WorldShader.MaxPointLights];

    /// <summary>
    /// Gives the shader only the point lights whose reach touches a sphere: the vertex work of lights that
    /// cannot reach a thing (most of them, for far things) is not spent on it.
    /// </summary>
    private void UseLightsReaching(Vector3 centre, float radius, Vector4[] positions, Vector3[] colours, int count) =>
        UseLights(LightsReaching(centre, radius, positions, count), positions, colours, count);

    /// <summary>Hands the shader the lights whose bits are set in mask (unchanged since the last call: nothing to do).</summary>
    private void UseLights(int mask, Vector4[] positions, Vector3[] colours, int count)
    {
        if (mask == _lightMask) return;
        _lightMask = mask;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _someLightPositions[n] = positions[i];
            _someLightColours[n] = colours[i];
            n++;
        }
        _shader.SetPointLights(_someLightPositions, _someLightColours, n);
        if (Capture != null) Capture.Add(SomeLightsOp((Vector4[])_someLightPositions.Clone(), (Vector3[])_someLightColours.Clone(), n));
    }

    /// <summary>Bit i set when light i (xyz place, w range) reaches into the sphere.</summary>
    internal static int LightsReaching(Vector3 centre, float radius, Vector4[] positions, int count)
    {
        int mask = 0;
        for (int i = 0; i < count; i++)
        {
            var l = positions[i];
            float reach = l.W + radius;
            if (Vector3.DistanceSquared(new Vector3(l.X, l.Y, l.Z), centre) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    private void DrawSingle(Tracked t)
    {
        var m = t.Material!;
        var centre = MeshBuilder.Mirror(new Vector3(t.World.M41, t.World.M42, t.World.M43));
        var scale = ScaleOf(t.World);
        float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        UseLightsReaching(centre, 0.5f * scale.Length(), _lights.PointPositions, _lights.PointColors, _lights.PointCount);
        var e = m.EmissionColor;
        var emission = new Vector3(e.R, e.G, e.B);
        float remaining = m.Remaining;
        var colour = ToRl(m.Color);
        var shader = _shader;
        if (remaining < 1f && _burnShader.Ok)
        {
            shader = _burnShader;
            if (!_burnReady)
            {
                // Lit by every light in hand: only a burning thing or two ever draws with it.
                _burnShader.SetLights(_lights);
                _burnShader.SetView(_view.Eye, _view.FogColour, _view.FogStart, _view.FogEnd);
                Capture?.Add(LightsOp(_burnShader, _lights.Copy(), _view.Eye, _view.FogColour, _view.FogStart, _view.FogEnd));
                _burnReady = true;
            }
        }
        var open = t.Layer != Layers.Item && m.Pattern != SurfacePattern.None ? OpenAt(t) : Vector2.One;
        shader.SetSurface(emission, remaining, m.Unlit, open);
        shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        // Mirror on both sides keeps the handedness of the matrix, so base meshes need no rewinding.
        var transform = Matrix4x4.Transpose(Mirrored * t.World * Mirrored);
        var mesh = (t.Renderer.Smooth ? _fineMeshes : largest < PrimitiveGeometry.SmallSize ? _smallMeshes : _baseMeshes)[(int)t.Shape];
        Raylib_cs.Raylib.DrawMesh(mesh, shader.Material, transform);
        Capture?.Add(SingleOp(shader, mesh, transform, emission, remaining, m.Unlit, open, colour));
        DrawCalls++;
        Vertices += mesh.VertexCount;
    }

    private (Vector3 Eye, Vector3 FogColour, float FogStart, float FogEnd) _view;
    private bool _burnReady;

    // What a capture records, each made only when there is a capture: a frame without one builds no closures.
    private static Action ClearOp(RlColor bg) => () => Raylib_cs.Raylib.ClearBackground(bg);

    private static Action BeginOp(Camera3D view, float near, float far) => () => { Rlgl.SetClipPlanes(near, far); Raylib_cs.Raylib.BeginMode3D(view); };

    private static Action LightsOp(WorldShader shader, LightSet copy, Vector3 position, Vector3 fogColour, float fogStart, float fogEnd) =>
        () => { shader.SetLights(copy); shader.SetView(position, fogColour, fogStart, fogEnd); };

    private Action SomeLightsOp(Vector4[] positions, Vector3[] colours, int count) => () => _shader.SetPointLights(positions, colours, count);

    private Action BatchOp(Mesh mesh, RlMaterial material) => () =>
    {
        _shader.SetSurface(Vector3.Zero, 1f, false, Vector2.One);
        _shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        Raylib_cs.Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    };

    private static Action SingleOp(WorldShader shader, Mesh mesh, Matrix4x4 transform, Vector3 emission, float remaining, bool unlit, Vector2 open, RlColor colour) => () =>
    {
        shader.SetSurface(emission, remaining, unlit, open);
        shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        Raylib_cs.Raylib.DrawMesh(mesh, shader.Material, transform);
    };

    private readonly List<(Chunk C, float Distance)> _chunkOrder = new();
    private readonly List<(Tracked T, float Distance)> _opaque = new();

    // Insertion sorts: allocation-free, and the order changes little from one frame to the next.
    private static void SortNearToFar<T>(List<(T, float Distance)> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Distance > item.Distance) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private static void SortFarToNear(List<(Tracked T, float Distance)> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Distance < item.Distance) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private static readonly Vector3 DefaultMoonForward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(new Vector3(60, 90, 120)));

    private void GatherLights(List<Light> lights, Vector3 cameraPosition, bool world)
    {
        var L = _lights;
        L.PointCount = 0;
        L.LiveCount = 0;
        if (!world)
        {
            StudioLights(L);
            return;
        }
        Light? moon = null;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional) { moon ??= l; continue; }
            var place = new Vector4(MeshBuilder.Mirror(l.SceneObject.Position), MathF.Max(0.01f, l.Range));
            var colour = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            float d = Vector3.DistanceSquared(new Vector3(place.X, place.Y, place.Z), cameraPosition);
            Nearest(L.PointPositions, L.PointColors, L.PointDistance, ref L.PointCount, place, colour, d);
            if (_lightTracks.TryGetValue(l, out var t) && !t.Static)
                Nearest(L.LivePositions, L.LiveColors, L.LiveDistance, ref L.LiveCount, place, colour, d);
        }
        WorldMoon(L, moon);
    }

    /// <summary>Keeps the nearest lights: insertion into a small fixed table ordered by distance.</summary>
    private static void Nearest(Vector4[] places, Vector3[] colours, float[] distances, ref int count, Vector4 place, Vector3 colour, float d)
    {
        int n = count;
        if (n == WorldShader.MaxPointLights && d >= distances[n - 1]) return;
        int at = n == WorldShader.MaxPointLights ? n - 1 : n;
        while (at > 0 && distances[at - 1] > d)
        {
            distances[at] = distances[at - 1];
            places[at] = places[at - 1];
            colours[at] = colours[at - 1];
            at--;
        }
        distances[at] = d;
        places[at] = place;
        colours[at] = colour;
        if (n < WorldShader.MaxPointLights) count++;
    }

    private void DrawParticles(List<ParticleSystem> systems, int mask, SceneObject cameraObject, Camera camera, int height)
    {
        if (systems.Count == 0) return;
        // World size of one pixel at distance 1: streaks are kept at least that wide wherever they are, or
        // thin rain falls between the pixels and is not drawn at all.
        float pixelAtOne = 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / System.Math.Max(height, 1);
        var right = MeshBuilder.Mirror(cameraObject.Right);
        var up = MeshBuilder.Mirror(cameraObject.Up);
        var eye = MeshBuilder.Mirror(cameraObject.Position);
        var fog = camera.FogColor;
        bool fogOn = camera.FogEnd > camera.FogStart;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if ((mask & (1 << (ps.SceneObject.Layer & 31))) == 0 || ps.LiveCount == 0) continue;
            var blend = ps.Additive ? BlendMode.Additive : BlendMode.Alpha;
            bool streaks = ps.Stretch > 0f;
            var texture = streaks ? _streak : _dot;
            Raylib_cs.Raylib.BeginBlendMode(blend);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            List<(RlColor, Vector3, Vector3, Vector3, Vector3)>? recorded = Capture != null ? new() : null;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = ps.ColorAt(p);
                var at = MeshBuilder.Mirror(p.Position);
                if (fogOn)
                {
                    float f = System.Math.Clamp((Vector3.Distance(at, eye) - camera.FogStart) / (camera.FogEnd - camera.FogStart), 0f, 1f);
                    c = ps.Additive ? new Platform.Color(c.R * (1 - f), c.G * (1 - f), c.B * (1 - f), c.A) : Platform.Color.Lerp(c, new Platform.Color(fog.R, fog.G, fog.B, c.A), f);
                }
                // Nothing to see (faded out, or lost in the fog), or wholly outside the view: no quad at all.
                if (c.A < 0.004f || ps.Additive && c.R + c.G + c.B < 0.004f) continue;
                float half = ps.SizeAt(p) * 0.5f;
                if (!_frustum.Sees(at, ps.Stretch > 0f ? half + p.Velocity.Length() * ps.Stretch * 0.5f : half)) continue;
                Vector3 a, b;
                if (ps.Stretch > 0f && p.Velocity.LengthSquared() > 1e-6f)
                {
                    // A streak along the velocity, turned to face the eye.
                    var v = MeshBuilder.Mirror(p.Velocity);
                    float speed = v.Length();
                    var axis = v / speed;
                    var side = Vector3.Cross(axis, at - eye);
                    float sl = side.Length();
                    side = sl > 1e-6f ? side / sl : right;
                    a = side * MathF.Max(half, Vector3.Distance(at, eye) * pixelAtOne * 0.75f);
                    b = axis * (half + speed * ps.Stretch * 0.5f);
                }
                else
                {
                    a = right * half;
                    b = up * half;
                }
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(at.X - a.X + b.X, at.Y - a.Y + b.Y, at.Z - a.Z + b.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(at.X - a.X - b.X, at.Y - a.Y - b.Y, at.Z - a.Z - b.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(at.X + a.X - b.X, at.Y + a.Y - b.Y, at.Z + a.Z - b.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(at.X + a.X + b.X, at.Y + a.Y + b.Y, at.Z + a.Z + b.Z);
                Vertices += 4;
                recorded?.Add((new RlColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A)), at - a + b, at - a - b, at + a - b, at + a + b));
            }
            Rlgl.End();
            // Draw the quads now, while culling and depth writes are off: rlgl only flushes on its own when
            // the blend mode changes, and alpha blending is already its default.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Raylib_cs.Raylib.EndBlendMode();
            if (recorded != null) Capture!.Add(ReplayOp(recorded, blend, texture));
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Glowing things read as light: lamps, lanterns, flames and the moon get a soft halo. It holds still: a
    /// halo that breathed would change the picture from one frame to the next around the clues beside it.
    /// </summary>
    private void DrawHalos(int mask, SceneObject cameraObject, Camera camera)
    {
        var right = MeshBuilder.Mirror(cameraObject.Right);
        var up = MeshBuilder.Mirror(cameraObject.Up);
        var eye = MeshBuilder.Mirror(cameraObject.Position);
        _halos.Clear();
        for (int l = 0; l < LayerCount; l++)
        {
            if ((mask & (1 << l)) == 0) continue;
            var members = _batches[l].Members;
            for (int i = 0; i < members.Count; i++) AddHalo(members[i], eye, camera);
        }
        for (int i = 0; i < _dynamic.Count; i++)
            if ((mask & (1 << _dynamic[i].Layer)) != 0) AddHalo(_dynamic[i], eye, camera);
        if (_halos.Count == 0) return;
        _haloQuads.Clear();
        for (int i = 0; i < _halos.Count; i++)
        {
            var (at, half, c) = _halos[i];
            var a = right * half;
            var b = up * half;
            _haloQuads.Add((new RlColor(Byte(c.X), Byte(c.Y), Byte(c.Z), (byte)255), at - a + b, at - a - b, at + a - b, at + a + b));
        }
        ReplayQuads(_haloQuads, BlendMode.Additive, _dot);
        Vertices += 4 * _haloQuads.Count;
        if (Capture != null) Capture.Add(ReplayOp(new(_haloQuads), BlendMode.Additive, _dot));
        DrawCalls++;
    }

    private readonly List<(RlColor C, Vector3 A, Vector3 B, Vector3 D, Vector3 E)> _haloQuads = new();
    private readonly List<(Vector3 At, float Half, Vector3 Colour)> _halos = new();

    private void AddHalo(Tracked t, Vector3 eye, Camera camera)
    {
        var m = t.Material;
        if (m == null) return;
        var e = m.EmissionColor;
        float glow = 0.3f * e.R + 0.5f * e.G + 0.2f * e.B;
        if (glow < HaloFrom) return;
        var scale = ScaleOf(t.World);
        float smallest = MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z)), largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // Of the unlit glowing things only the moon: the stars and the constellation lines are marks to be read.
        if (m.Unlit && largest < MoonSize) return;
        // Sized by the thing's girth, so a thin line of light keeps a thin halo.
        float half = MathF.Min(MathF.Max(smallest * 2.2f, 0.08f), largest * 2.5f);
        var centre = MeshBuilder.Mirror(new Vector3(t.World.M41, t.World.M42, t.World.M43));
        if (!_frustum.Sees(centre, half)) return;
        var toEye = eye - centre;
        float distance = toEye.Length();
        if (distance < half + camera.Near) return;
        // Drawn in front of the glowing thing itself, which would otherwise hide the middle of its own halo.
        var at = centre + toEye / distance * MathF.Min(0.5f * largest, distance * 0.5f);
        float strength = HaloStrength;
        if (camera.FogEnd > camera.FogStart) strength *= 1f - System.Math.Clamp((distance - camera.FogStart) / (camera.FogEnd - camera.FogStart), 0f, 1f);
        var colour = new Vector3(e.R, e.G, e.B) * strength;
        if (colour.X + colour.Y + colour.Z < 0.01f) return;
        _halos.Add((at, half, colour));
    }

    // Lamps and flames glow from about half up; clue paint glows less, only to be read in the dark.
    private const float HaloFrom = 0.5f;
    private const float MoonSize = 3f;
    private const float HaloStrength = 0.6f;

    private static Action ReplayOp(List<(RlColor C, Vector3 A, Vector3 B, Vector3 D, Vector3 E)> quads, BlendMode blend, Texture2D texture) =>
        () => ReplayQuads(quads, blend, texture);

    private static void ReplayQuads(List<(RlColor C, Vector3 A, Vector3 B, Vector3 D, Vector3 E)> quads, BlendMode blend, Texture2D texture)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(blend);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var q in quads)
        {
            Rlgl.Color4ub(q.C.R, q.C.G, q.C.B, q.C.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(q.E.X, q.E.Y, q.E.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static byte Byte(float f) => (byte)System.Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public static RlColor ToRl(Platform.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>A round soft spot: full in the middle, fading to nothing at the rim.</summary>
    private static Texture2D SoftDot(int size)
    {
        var pixels = new RlColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = System.Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                pixels[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        return TextureFactory.FromPixels(pixels, size, size, mipmaps: true);
    }

    /// <summary>
    /// A streak: soft across its width (u) and solid along its length (v) but for short fades at both ends,
    /// so a thin streak keeps its strength when the texture is sampled small.
    /// </summary>
    private static Texture2D SoftStreak(int width, int length)
    {
        var pixels = new RlColor[width * length];
        for (int y = 0; y < length; y++)
            for (int x = 0; x < width; x++)
            {
                float across = 1f - MathF.Abs((x + 0.5f) / width * 2f - 1f);
                float along = System.Math.Clamp(MathF.Min(y + 0.5f, length - y - 0.5f) / (length * 0.2f), 0f, 1f);
                float a = System.Math.Clamp(across * 1.6f, 0f, 1f) * along;
                pixels[y * width + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        return TextureFactory.FromPixels(pixels, width, length, mipmaps: true);
    }

    public void Dispose()
    {
        foreach (var b in _batches) foreach (var c in b.Chunks) Raylib_cs.Raylib.UnloadMesh(c.Mesh);
        foreach (var m in _baseMeshes) Raylib_cs.Raylib.UnloadMesh(m);
        foreach (var m in _smallMeshes) Raylib_cs.Raylib.UnloadMesh(m);
        foreach (var m in _fineMeshes) Raylib_cs.Raylib.UnloadMesh(m);
        Raylib_cs.Raylib.UnloadTexture(_dot);
        Raylib_cs.Raylib.UnloadTexture(_streak);
        Raylib_cs.Raylib.UnloadTexture(_patterns);
        _shader.Dispose();
        _burnShader.Dispose();
        _bakedShader.Dispose();
    }
}

/// <summary>Clears only the depth buffer, for cameras drawn over what is already there.</summary>
internal sealed class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;

    public void Clear()
    {
        // Whatever rlgl has queued must reach the target before the depth it tested against goes away.
        Rlgl.DrawRenderBatchActive();
        GlCalls.Clear(DepthBufferBit);
    }
}

/// <summary>The few OpenGL calls raylib does not offer, looked up once in the system's GL library.</summary>
internal static unsafe class GlCalls
{
    private static readonly delegate* unmanaged<uint, void> GlClear;
    private static readonly delegate* unmanaged<void> GlFlush;

    static GlCalls()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var clear)) GlClear = (delegate* unmanaged<uint, void>)clear;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) GlFlush = (delegate* unmanaged<void>)flush;
            if (GlClear != null) break;
        }
    }

    public static void Clear(uint mask)
    {
        if (GlClear != null) GlClear(mask);
    }

    /// <summary>Sends what is queued to the driver without waiting for it to be drawn.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush != null) GlFlush();
    }
}

internal static class TextureFactory
{
    public static unsafe Texture2D FromPixels(RlColor[] pixels, int width, int height, bool mipmaps)
    {
        fixed (RlColor* p = pixels)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            if (mipmaps)
            {
                Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            }
            // With mipmaps this samples the nearer level only: half the texture reads of blending two, which
            // software drawing feels, for no difference anyone sees at these sizes.
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }
}
