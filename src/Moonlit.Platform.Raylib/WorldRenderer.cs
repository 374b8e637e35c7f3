using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Draws what cameras see. Its parts: <see cref="RendererTracker"/> follows the renderers and tells the settled
/// from those drawn one by one, <see cref="StaticBatches"/> merges the settled into meshes by ground cell,
/// <see cref="StillLights"/> bakes the lights that keep still into them and <see cref="ShelterLayout"/> how open
/// each vertex is to sky and moon, <see cref="ViewLights"/> picks each camera's nearest lamps, then it culls,
/// orders (<see cref="DrawOrder"/>) and draws the batches and the single things, and hands the particles and
/// halos to <see cref="ParticleDrawer"/> and <see cref="HaloDrawer"/>. Every call goes through
/// <see cref="RaylibDraw"/>.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    /// <summary>The z mirror between the game's space and raylib's.</summary>
    private static readonly Matrix4x4 Mirrored = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly RaylibDraw _draw;
    private readonly StillLights _still = new();
    private readonly ShelterLayout _shelter = new();
    private readonly StaticBatches _batches;
    private readonly RendererTracker _tracker;
    private readonly ViewLights _lights;
    private readonly PrimitiveMeshes _meshes;
    private readonly ParticleDrawer _particles;
    private readonly HaloDrawer _halos;
    private readonly WorldShader _shader;
    /// <summary>The program with the burn-away, for the few things burning right now.</summary>
    private readonly WorldShader _burnShader;
    private readonly WorldShader _bakedShader;
    // The same two programs with the painted grain, for batched geometry near enough to show it: single things
    // wear none, and a chunk wholly beyond the grain's reach would read the texture only to weigh it by nothing.
    private readonly WorldShader _grainShader;
    private readonly WorldShader _bakedGrainShader;
    private readonly Texture2D _patterns;
    private readonly SkyPass _sky;
    private readonly SoftDot _dot;
    private readonly List<(BatchChunk C, float Distance)> _chunkOrder = new();
    private readonly List<(TrackedRenderer T, float Distance)> _opaque = new();
    private readonly List<(TrackedRenderer T, float Distance)> _transparent = new();
    private Frustum _frustum;
    private long _frame;
    private (Vector3 Eye, Vector3 FogColour, float FogStart, float FogEnd) _view;
    private bool _burnReady, _grainReady;
    /// <summary>Pixels a metre spans at a metre from this view's eye, and how near it draws: what sizes round things.</summary>
    private float _pixelsPerMetre, _near;
    private Vector3 _eye;

    public WorldRenderer(RaylibDraw draw, WorldPictures pictures)
    {
        _draw = draw;
        _shader = new WorldShader();
        _burnShader = new WorldShader(burn: true);
        _bakedShader = new WorldShader(bakedOnly: true);
        _grainShader = new WorldShader(grain: true);
        _bakedGrainShader = new WorldShader(bakedOnly: true, grain: true);
        _batches = new StaticBatches(_still, _shelter);
        _tracker = new RendererTracker(_batches);
        _lights = new ViewLights(draw, _still, _shader);
        _meshes = new PrimitiveMeshes(Mirrored);
        _dot = new SoftDot(64);
        _patterns = TextureFactory.FromPixels(pictures.Grain, SurfaceTextures.Size, SurfaceTextures.Size, mipmaps: false, nearest: true);
        _shader.UsePatterns(_patterns);
        _burnShader.UsePatterns(_patterns);
        _bakedShader.UsePatterns(_patterns);
        _grainShader.UsePatterns(_patterns);
        _bakedGrainShader.UsePatterns(_patterns);
        _particles = new ParticleDrawer(draw, _dot.Texture, TextureFactory.SoftStreak(16, 64));
        _halos = new HaloDrawer(draw, _dot.Texture);
        _sky = new SkyPass(draw, _dot, pictures);
    }

    /// <summary>Game time in seconds, which flames flicker and the sky moves by; set before each frame is drawn.</summary>
    public double Time { get => _sky.Time; set => _sky.Time = value; }

    public int DrawCalls => _draw.DrawCalls;
    /// <summary>Vertices sent by the last camera (meshes and particle quads): software drawing shades them on one thread.</summary>
    public int Vertices => _draw.Vertices;
    public int BatchedRenderers => _batches.BatchedRenderers;
    public int BatchRebuilds => _batches.BatchRebuilds;
    /// <summary>How many times the still lights were baked again into the batches.</summary>
    public int Rebakes => _still.BakeVersion;
    /// <summary>Objects the last camera left out because they lie wholly outside its view.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Brings batches in line with this frame's renderers; call once per frame before drawing. setChanged
    /// false promises the same renderers as last time (the gather did not walk again).
    /// </summary>
    public void Prepare(List<MeshRenderer> renderers, List<Light> lights, bool setChanged = true)
    {
        _frame++;
        if (_still.Follow(lights, _frame)) _batches.LightsSettled();
        _tracker.Follow(renderers, setChanged, _frame);
        _batches.Refresh(_tracker.All, _tracker.Alone);
    }

    /// <summary>Clears the target as the camera asks, and draws nothing.</summary>
    public static void ClearFor(RaylibDraw draw, Camera camera)
    {
        switch (camera.Clear)
        {
            case CameraClear.SolidColor:
                draw.ClearBackground(RaylibDraw.ToRl(camera.BackgroundColor));
                break;
            case CameraClear.DepthOnly:
                draw.ClearDepth();
                break;
        }
    }

    /// <summary>Draws the world as one camera sees it into the current target (cleared as the camera asks).</summary>
    public void DrawCamera(Camera camera, SceneGather gather, int width, int height)
    {
        ClearFor(_draw, camera);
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
        _draw.BeginView(view, camera.Near, camera.Far);
        _pixelsPerMetre = height * 0.5f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        _near = camera.Near;
        _eye = position;
        _frustum = Frustum.Of(view.Position, view.Target, view.Up, camera.FieldOfView, height > 0 ? width / (float)height : 1f, camera.Near, camera.Far);
        int mask = camera.CullingMask;
        bool world = (mask & Layers.WorldMask) != 0;
        _lights.Gather(gather.Lights, position, world, Time);
        var lightsNow = _lights.Set;
        var fog = camera.FogColor;
        bool grain = WorldDetail.Grain && _grainShader.Ok && _bakedGrainShader.Ok && _bakedShader.Ok;
        if (_shader.Ok)
        {
            float fogStart = camera.FogStart, fogEnd = camera.FogEnd > camera.FogStart ? camera.FogEnd : 0f;
            var fogColour = new Vector3(fog.R, fog.G, fog.B);
            var swell = _still.Swell(Time);
            _draw.Lights(_shader, lightsNow);
            _draw.View(_shader, position, fogColour, fogStart, fogEnd);
            _draw.Flames(_shader, swell);
            if (_bakedShader.Ok)
            {
                _draw.View(_bakedShader, position, fogColour, fogStart, fogEnd);
                _draw.Flames(_bakedShader, swell);
            }
            if (grain)
            {
                _draw.Lights(_grainShader, lightsNow);
                _draw.View(_grainShader, position, fogColour, fogStart, fogEnd);
                _draw.Flames(_grainShader, swell);
                _draw.Surface(_grainShader, Vector3.Zero, 1f, false, Vector2.One, RlColor.White);
                _draw.ThingGrain(_grainShader, Vector4.Zero, Vector3.One, 1f, Vector2.Zero);
                _draw.View(_bakedGrainShader, position, fogColour, fogStart, fogEnd);
                _draw.Flames(_bakedGrainShader, swell);
            }
            if (_burnShader.Ok) _draw.Flames(_burnShader, swell);
            _view = (position, fogColour, fogStart, fogEnd);
            _burnReady = false;
            _grainReady = grain;
        }
        _draw.ResetCounts();
        Culled = 0;

        _draw.Surface(_shader, Vector3.Zero, 1f, false, Vector2.One, RlColor.White);
        _lights.Forget();
        // Near to far, so that the depth test turns away hidden pixels before they are shaded.
        _chunkOrder.Clear();
        for (int l = 0; l < StaticBatches.LayerCount; l++)
        {
            if ((mask & (1 << l)) == 0) continue;
            var chunks = _batches.Chunks(l);
            for (int c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                if (!_frustum.Sees(chunk.Centre, chunk.Radius)) { Culled++; continue; }
                _chunkOrder.Add((chunk, Vector3.Distance(chunk.Centre, position) - chunk.Radius));
            }
        }
        DrawOrder.NearToFar(_chunkOrder);
        for (int i = 0; i < _chunkOrder.Count; i++)
        {
            var (chunk, nearest) = _chunkOrder[i];
            bool grained = grain && nearest < WorldShader.GrainFar;
            int reaching = ViewLights.Reaching(chunk.Centre, chunk.Radius, lightsNow.LivePositions, lightsNow.LiveCount);
            RlMaterial material;
            if (reaching == 0 && _bakedShader.Ok) material = (grained ? _bakedGrainShader : _bakedShader).Material;
            else
            {
                var lit = grained ? _grainShader : _shader;
                _lights.HandTo(lit);
                _lights.Use(reaching, lightsNow.LivePositions, lightsNow.LiveColors, lightsNow.LiveCount);
                material = lit.Material;
            }
            _draw.Mesh(chunk.Mesh, material, Matrix4x4.Identity);
        }

        _lights.HandTo(_shader);
        _lights.Forget();
        _transparent.Clear();
        _opaque.Clear();
        var alone = _tracker.Alone;
        // A thing drawn alone whose bounds span less than two pixels costs its draw and shows nothing (its glow,
        // if any, is the halo's, drawn all the same).
        for (int i = 0; i < alone.Count; i++)
        {
            var t = alone[i];
            if ((mask & (1 << t.Layer)) == 0 || t.Material == null) continue;
            var p = t.MirroredCentre;
            float radius = BoundingRadius(t.World);
            if (!_frustum.Sees(p, radius)) { Culled++; continue; }
            float d = Vector3.DistanceSquared(p, position);
            float across = 2f * radius * _pixelsPerMetre;
            if (across * across < 4f * d) { Culled++; continue; }
            if (t.Material.Color.A < 0.999f) _transparent.Add((t, d));
            else _opaque.Add((t, d));
        }
        DrawOrder.NearToFar(_opaque);
        for (int i = 0; i < _opaque.Count; i++) DrawSingle(_opaque[i].T);
        // The sky after everything solid, so the depth test leaves it only the pixels nothing covers.
        var skyView = new SkyPass.View(position, MeshBuilder.Mirror(o.Forward), MeshBuilder.Mirror(o.Right), MeshBuilder.Mirror(o.Up),
            MathF.Tan(camera.FieldOfView * MathF.PI / 360f), height > 0 ? width / (float)height : 1f, camera.Far, height, camera.FogStart, camera.FogEnd);
        if (world) _sky.DrawSky(gather.Sky, skyView);
        if (_transparent.Count > 0)
        {
            DrawOrder.FarToNear(_transparent);
            _draw.DepthWrites(false);
            for (int i = 0; i < _transparent.Count; i++) DrawSingle(_transparent[i].T);
            _draw.DepthWrites(true);
        }
        // The water is see-through: its glints go over it.
        if (world) _sky.DrawGlints(gather.Sky, gather.Glints, skyView);
        _particles.Draw(gather.Particles, mask, o, camera, height, _frustum);
        if (world) _halos.Draw(_batches, alone, mask, o, camera, _frustum);
        _draw.EndView();
    }

    /// <summary>A sphere around a unit primitive placed by this matrix (every shape fits the unit cube).</summary>
    private static float BoundingRadius(in Matrix4x4 m) => 0.5f * TrackedRenderer.ScaleOf(m).Length();

    private void DrawSingle(TrackedRenderer t)
    {
        var m = t.Material!;
        var centre = t.MirroredCentre;
        var scale = t.Scale;
        float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var all = _lights.Set;
        // A thing near enough wears its pattern, with the grained program; the rest draw flat.
        var shader = _grainReady && m.Pattern != SurfacePattern.None && !m.Unlit
            && Vector3.Distance(centre, _view.Eye) - 0.5f * scale.Length() < WorldShader.GrainFar ? _grainShader : _shader;
        _lights.HandTo(shader);
        _lights.UseReaching(centre, 0.5f * scale.Length(), all.PointPositions, all.PointColors, all.PointCount);
        var e = m.EmissionColor;
        var emission = new Vector3(e.R, e.G, e.B);
        float remaining = m.Remaining;
        var colour = RaylibDraw.ToRl(m.Color);
        if (shader == _grainShader)
        {
            var (weights, metres) = SurfaceTextures.Of(m.Pattern);
            _draw.ThingGrain(shader, weights, scale, metres, SurfaceTextures.Drift(m.Pattern, Time));
        }
        if (remaining < 1f && _burnShader.Ok)
        {
            shader = _burnShader;
            if (!_burnReady)
            {
                // Lit by every light in hand: only a burning thing or two ever draws with it.
                _draw.Lights(_burnShader, all);
                _draw.View(_burnShader, _view.Eye, _view.FogColour, _view.FogStart, _view.FogEnd);
                _burnReady = true;
            }
        }
        var open = t.Layer != Layers.Item && m.Pattern != SurfacePattern.None ? _shelter.OfThing(t, _still.MoonForward) : Vector2.One;
        _draw.Surface(shader, emission, remaining, m.Unlit, open, colour);
        // Mirror on both sides keeps the handedness of the matrix, so base meshes need no rewinding.
        var transform = Matrix4x4.Transpose(Mirrored * t.World * Mirrored);
        var mesh = t.Shape == PrimitiveShape.Box && t.Renderer.Bevel > 0f ? _meshes.Bevelled(t, scale, t.WorldBevel)
            : _meshes.For(t.Shape, t.Renderer.Smooth, largest, SidesAsSeen(t, centre, scale));
        _draw.Mesh(mesh, shader.Material, transform);
    }

    /// <summary>
    /// A round thing drawn alone (an item in the bar or in its close-up, a lid, a dial) gets the sides its size on
    /// this view needs; a renderer that names its sides, or asks to be smooth, keeps them.
    /// </summary>
    private int SidesAsSeen(TrackedRenderer t, Vector3 centre, Vector3 scale)
    {
        if (t.Renderer.Sides > 0 || t.Renderer.Smooth || t.Shape is not (PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Sphere))
            return t.Renderer.Sides;
        float distance = MathF.Max(Vector3.Distance(centre, _eye) - 0.5f * scale.Length(), _near);
        return PrimitiveGeometry.SidesForPixels(PrimitiveGeometry.RoundRadius(t.Shape, scale) * _pixelsPerMetre / distance);
    }

    public void Dispose()
    {
        foreach (var (_, t) in _tracker.All) t.ForgetBevelMesh();
        _batches.Dispose();
        _meshes.Dispose();
        _particles.Dispose();
        _sky.Dispose();
        _dot.Dispose();
        Raylib_cs.Raylib.UnloadTexture(_patterns);
        _shader.Dispose();
        _burnShader.Dispose();
        _bakedShader.Dispose();
        _grainShader.Dispose();
        _bakedGrainShader.Dispose();
    }
}

/// <summary>
/// The pictures the world's drawing paints by code (the surfaces' grain, the moon's disc, the cloud): pure
/// arithmetic, so a worker paints them from the window's start on, and only their upload waits for the world.
/// </summary>
internal sealed record WorldPictures(RlColor[] Grain, RlColor[] Moon, RlColor[] Cloud)
{
    public static WorldPictures Paint() =>
        new(SurfaceTextures.Paint(), SkyPaint.MoonDisc(SkyPaint.MoonSize), SkyPaint.Cloud(SkyPaint.CloudWidth, SkyPaint.CloudHeight));
}
