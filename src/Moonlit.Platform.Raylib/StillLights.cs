using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Follows the scene's lights from frame to frame. Lights that have kept still for a while are baked into the
/// static batches' vertex colours; a light that changes leaves the bake and is summed by the shader until it
/// settles again.
/// </summary>
internal sealed unsafe class StillLights
{
    public sealed class Track
    {
        public Vector4 Place;   // mirrored position, range
        public Vector3 Colour;  // colour times intensity
        public Vector3 Forward;
        public int StillFrames;
        public bool Static;
        public long Seen;
        /// <summary>How much its light flickers, and the seed of its flicker (from where it was first seen).</summary>
        public float Flicker;
        public int Seed;
    }

    /// <summary>Every light seen, by light.</summary>
    public readonly Dictionary<Light, Track> Tracks = new();
    private readonly List<Light> _gone = new();
    /// <summary>The still point lights (mirrored place and range, colour, flame slot or -1) the bake holds.</summary>
    public readonly List<(Vector4 Place, Vector3 Colour, int Slot)> BakedPoints = new();
    /// <summary>The baked flames by slot: how much each flickers and its seed.</summary>
    private readonly List<(float Flicker, int Seed)> _flames = new();
    private readonly float[] _swell = new float[FlameFlicker.Slots];
    private readonly LightSet _bakeWorld = new();
    private readonly LightSet _studio = new();
    private float[]?[] _sight = Array.Empty<float[]?>();

    /// <summary>How many times the still lights changed, so the batches must be baked again.</summary>
    public int BakeVersion { get; private set; }
    public Vector3 MoonForward { get; private set; } = LightSets.DefaultMoonForward;

    /// <summary>A light seen and not (yet) baked: the shader adds it.</summary>
    public bool IsChanging(Light l) => Tracks.TryGetValue(l, out var t) && !t.Static;

    /// <summary>Takes this frame's lights; true when the bake changed.</summary>
    public bool Follow(List<Light> lights, long frame)
    {
        bool dirty = false;
        Light? moon = null;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional && moon == null) moon = l;
            if (!Tracks.TryGetValue(l, out var t))
            {
                Tracks[l] = t = new Track { StillFrames = RendererTracker.PromoteAfterStillFrames, Seed = FlameFlicker.SeedOf(l.SceneObject.Position) };
                dirty = true;
            }
            t.Seen = frame;
            var place = new Vector4(MeshBuilder.Mirror(l.SceneObject.Position), MathF.Max(0.01f, l.Range));
            var colour = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            var forward = MeshBuilder.Mirror(l.SceneObject.Forward);
            if (l.Flicker != t.Flicker) { t.Flicker = l.Flicker; dirty = true; }
            if (place != t.Place || colour != t.Colour || forward != t.Forward)
            {
                t.Place = place; t.Colour = colour; t.Forward = forward;
                t.StillFrames = 0;
                if (t.Static) { t.Static = false; dirty = true; }
            }
            else if (t.StillFrames < RendererTracker.PromoteAfterStillFrames) t.StillFrames++;
            else if (!t.Static) { t.Static = true; dirty = true; }
        }
        foreach (var (l, t) in Tracks) if (t.Seen != frame) _gone.Add(l);
        foreach (var l in _gone) { Tracks.Remove(l); dirty = true; }
        _gone.Clear();
        if (!dirty) return false;

        BakeVersion++;
        BakedPoints.Clear();
        _flames.Clear();
        foreach (var (l, t) in Tracks)
            if (t.Static && l.Kind == LightKind.Point)
            {
                int slot = -1;
                if (t.Flicker > 0f)
                {
                    slot = _flames.Count % FlameFlicker.Slots;
                    _flames.Add((t.Flicker, t.Seed));
                }
                BakedPoints.Add((t.Place, t.Colour, slot));
            }
        LightSets.WorldMoon(_bakeWorld, moon);
        LightSets.Studio(_studio);
        MoonForward = moon != null ? moon.SceneObject.Forward : LightSets.DefaultMoonForward;
        return true;
    }

    /// <summary>How much each baked flame swells at this game time (a share of its light, either way), by slot.</summary>
    public float[] Swell(double time)
    {
        Array.Clear(_swell);
        for (int i = 0; i < _flames.Count && i < _swell.Length; i++)
            _swell[i] = _flames[i].Flicker * FlameFlicker.Level(time, _flames[i].Seed);
        return _swell;
    }

    /// <summary>A light's colour at this game time, its flame's flicker and all.</summary>
    public Vector3 ColourNow(Light l, double time)
    {
        var colour = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
        return l.Flicker > 0f && Tracks.TryGetValue(l, out var t) ? colour * (1f + l.Flicker * FlameFlicker.Level(time, t.Seed)) : colour;
    }

    /// <summary>
    /// Writes lit colours into a range of a chunk's vertices (tangent slot, w = 1 marks them baked), with the flame
    /// that lights each most and its share of the light, so the baked light can follow that flame's flicker.
    /// </summary>
    public void Bake(BatchChunk chunk, int layer, int start, int count, ShelterLayout shelter)
    {
        var mesh = chunk.Mesh;
        bool world = (Layers.WorldMask & (1 << layer)) != 0 || layer != Layers.Item;
        var L = world ? _bakeWorld : _studio;
        var pos = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount);
        var nor = new ReadOnlySpan<Vector3>(mesh.Normals, mesh.VertexCount);
        var col = new ReadOnlySpan<RlColor>(mesh.Colors, mesh.VertexCount);
        var flags = new ReadOnlySpan<Vector2>(mesh.TexCoords2, mesh.VertexCount);
        var outp = new Span<Vector4>(mesh.Tangents, mesh.VertexCount);
        int points = world ? BakedPoints.Count : 0;
        var open = chunk.Open;
        if (_sight.Length < points) _sight = new float[]?[points];
        for (int k = 0; k < points; k++) _sight[k] = chunk.Open.Length > 0 ? shelter.LampSight(chunk, BakedPoints[k].Place) : null;
        for (int i = start; i < start + count; i++)
        {
            var c = col[i];
            var albedo = new Vector3(c.R, c.G, c.B) * (1f / 255f);
            var e = chunk.Emission[i];
            var emission = new Vector3(e.X, e.Y, e.Z);
            if (flags[i].Y > 0.5f) { outp[i] = new Vector4(NightTone.Map(albedo + emission), 1f); continue; }
            var n = nor[i];
            var o = i < open.Length ? open[i] : Vector3.One;
            // What stands close takes some of the light that comes from all round, and a little of the lamps'.
            var light = (Vector3.Lerp(L.GroundAmbient, L.SkyAmbient, n.Y * 0.5f + 0.5f) * o.X
                         + Shelter.IndoorFill * (Shelter.FillOf(o.X) * (0.8f + 0.2f * n.Y))) * o.Z
                        + L.MoonColor * (MathF.Max(Vector3.Dot(n, -L.MoonDirection), 0f) * o.Y);
            float lampShare = 0.8f + 0.2f * o.Z;
            var p = pos[i];
            float flameMost = 0f;
            int flameSlot = 0;
            for (int k = 0; k < points; k++)
            {
                var (place, colour, slot) = BakedPoints[k];
                var d = new Vector3(place.X, place.Y, place.Z) - p;
                float dist2 = MathF.Max(d.LengthSquared(), 1e-4f), r2 = place.W * place.W;
                if (dist2 >= r2) continue;
                float facing = MathF.Max(Vector3.Dot(n, d / MathF.Sqrt(dist2)), 0f) * 0.8f + 0.2f;
                // Hidden from the flame, a point still gets a little of the light thrown about its room.
                float seen = _sight[k] is { } sight ? LampFall.Bounce + (1f - LampFall.Bounce) * sight[i] : 1f;
                var add = colour * (LampFall.Of(dist2, r2) * facing * lampShare * seen);
                light += add;
                float amount = add.X + add.Y + add.Z;
                if (slot >= 0 && amount > flameMost) { flameMost = amount; flameSlot = slot; }
            }
            var lit = albedo * light + emission;
            float litSum = lit.X + lit.Y + lit.Z;
            float share = flameMost > 0f && litSum > 1e-5f ? (albedo.X + albedo.Y + albedo.Z) / 3f * flameMost / litSum : 0f;
            outp[i] = new Vector4(NightTone.Map(lit), FlameFlicker.Code(flameSlot, share));
        }
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 4, (Vector4*)mesh.Tangents + start, count * 16, start * 16);
    }
}

/// <summary>
/// How a lamp's light falls off with distance: bright close by and soon gone, as a flame's light is, reaching
/// nothing at its range; the shader sums a changing light by the same curve, so nothing jumps when it settles.
/// A power of the plain window rather than a quotient: the shader pays it per light and vertex, on one thread.
/// </summary>
internal static class LampFall
{
    /// <summary>The share of a lamp's light that reaches a point hidden from its flame, thrown off walls and paper.</summary>
    public const float Bounce = 0.06f;

    /// <summary>The share of the lamp's light at squared distance dist2 within squared range r2.</summary>
    public static float Of(float dist2, float r2)
    {
        float x = dist2 / r2;
        if (x >= 1f) return 0f;
        float w = (1f - x) * (1f - x);
        return w * w;
    }
}
