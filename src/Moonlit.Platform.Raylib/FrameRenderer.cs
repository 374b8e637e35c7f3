using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Draws one frame of the engine's scene, back to front: the world cameras by depth, then the canvases by
/// sort order with the overlay (depth-only) cameras slotted in, a camera of depth d coming after every
/// canvas of sort order up to d.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly SceneGather _gather;
    // Made the first time there is a world to draw: the loading screen shows none, and making it took most of
    // the loading screen's first frame. Its painted pictures come from a worker started with the renderer.
    private WorldRenderer? _world;
    private Task<WorldPictures>? _worldPictures;
    private readonly CanvasRenderer _canvas;
    private readonly RaylibDraw _draw = new();
    /// <summary>What the next scene will draw, gathered once its roots are built.</summary>
    private readonly SceneGather _next = new();
    private IReadOnlyList<SceneObject>? _nextRoots, _warmed;

    /// <summary>Draws like <see cref="Draw"/> and also records the raylib calls made, for replaying.</summary>
    public DrawCapture DrawCaptured()
    {
        var capture = new DrawCapture();
        _draw.Capture = capture;
        try { Draw(); }
        finally { _draw.Capture = null; }
        return capture;
    }

    public FrameRenderer(Engine engine)
    {
        _engine = engine;
        _gather = new SceneGather(engine.Canvases);
        _worldPictures = Task.Run(WorldPictures.Paint);
        _canvas = new CanvasRenderer(_draw, engine.Sprites, engine.Templates.ContentRoot, () => engine.Platform.DeviceLanguage, engine.Log);
        // The first picture's sprites (the loading screen's) are painted meanwhile.
        if (engine.Scenes.Active is { } scene) _canvas.PaintAhead(scene.Roots);
    }

    /// <summary>The texts of the last frame drawn larger than their boxes.</summary>
    public IReadOnlyList<(Text Text, float Width, float Height, float BoxWidth, float BoxHeight)> OverflowingTexts => _canvas.Overflowing;

    public int Width => _engine.Platform.ScreenWidth;
    public int Height => _engine.Platform.ScreenHeight;
    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }
    public int BatchedRenderers => _world?.BatchedRenderers ?? 0;
    public int BatchRebuilds => _world?.BatchRebuilds ?? 0;
    public int Rebakes => _world?.Rebakes ?? 0;

    private WorldRenderer World
    {
        get
        {
            if (_world != null) return _world;
            _world = new WorldRenderer(_draw, _worldPictures!.GetAwaiter().GetResult());
            _worldPictures = null;
            return _world;
        }
    }

    private static bool Worldless(SceneGather g) =>
        g.Renderers.Count == 0 && g.Lights.Count == 0 && g.Particles.Count == 0 && g.Sky == null && g.Glints.Count == 0;

    /// <summary>Draws into the current target (the window's logical frame).</summary>
    public void Draw()
    {
        _gather.Collect(_engine.Scenes.Active);
        // While the next scene waits behind one that shows no world of its own (the loading screen), its world is
        // made ready to draw, so its first frame draws at once instead of laying out every batch.
        var nextRoots = _engine.Scenes.PendingRoots;
        bool behind = nextRoots != null && _gather.Renderers.Count == 0 && _gather.Lights.Count == 0 && _gather.Particles.Count == 0;
        bool warm = false;
        // Until there is a world, its cameras only clear.
        bool worldless = _world == null && !behind && Worldless(_gather);
        if (!worldless) World.Time = _engine.Time.Time;
        if (behind)
        {
            bool fresh = nextRoots != _nextRoots;
            // Laying out the world is the last big work of the start, and the largest: the heap gives back what
            // the boot and the build left behind before it and what the layout leaves after it, behind the loading
            // screen, so neither adds to the highest the game's memory reaches, nor stays through play, which
            // allocates next to nothing and so seldom collects.
            if (fresh)
            {
                _next.CollectBuilt(nextRoots!);
                Compact();
            }
            warm = !fresh && _warmed != nextRoots;
            _nextRoots = nextRoots;
            World.Prepare(_next.Renderers, _next.Lights, fresh);
            if (fresh) Compact();
        }
        else if (!worldless)
        {
            World.Prepare(_gather.Renderers, _gather.Lights, _gather.Changed || _nextRoots != null);
            _nextRoots = null;
        }
        _canvas.BeginFrame();
        int w = Width, h = Height;
        DrawCalls = 0;
        Vertices = 0;
        if (warm)
        {
            // Once, the frame after it is laid out, the next scene's world is drawn under the current picture and
            // cleared away: the driver makes its shader programs ready for this target then, not in its first frame.
            _warmed = nextRoots;
            foreach (var cam in _next.WorldCameras) World.DrawCamera(cam, _next, w, h);
            foreach (var cam in _next.OverlayCameras) World.DrawCamera(cam, _next, w, h);
        }
        if (_gather.WorldCameras.Count == 0 || _gather.WorldCameras[0].Clear != CameraClear.SolidColor)
            _draw.ClearBackground(RlColor.Black);
        foreach (var cam in _gather.WorldCameras) DrawCamera(cam, behind || worldless);
        int next = 0;
        var overlays = _gather.OverlayCameras;
        foreach (var canvas in _gather.Canvases)
        {
            while (next < overlays.Count && overlays[next].Depth < canvas.SortOrder) DrawCamera(overlays[next++], behind || worldless);
            _canvas.Draw(canvas, w, h);
        }
        while (next < overlays.Count) DrawCamera(overlays[next++], behind || worldless);
    }

    private static void Compact() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    // The world prepared behind is not this scene's (or there is none yet): its cameras only clear.
    private void DrawCamera(Camera camera, bool clearOnly)
    {
        if (clearOnly)
        {
            WorldRenderer.ClearFor(_draw, camera);
            return;
        }
        var world = World;
        world.DrawCamera(camera, _gather, Width, Height);
        DrawCalls += world.DrawCalls;
        Vertices += world.Vertices;
    }

    public void Dispose()
    {
        _world?.Dispose();
        _canvas.Dispose();
    }
}
