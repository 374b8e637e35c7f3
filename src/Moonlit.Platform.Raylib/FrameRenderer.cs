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
    private readonly WorldRenderer _world;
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
        _world = new WorldRenderer(_draw);
        _canvas = new CanvasRenderer(_draw, engine.Sprites, engine.Templates.ContentRoot, () => engine.Platform.DeviceLanguage, engine.Log);
    }

    /// <summary>The texts of the last frame drawn larger than their boxes.</summary>
    public IReadOnlyList<(Text Text, float Width, float Height, float BoxWidth, float BoxHeight)> OverflowingTexts => _canvas.Overflowing;

    public int Width => _engine.Platform.ScreenWidth;
    public int Height => _engine.Platform.ScreenHeight;
    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }
    public int BatchedRenderers => _world.BatchedRenderers;
    public int BatchRebuilds => _world.BatchRebuilds;
    public int Rebakes => _world.Rebakes;

    /// <summary>Draws into the current target (the window's logical frame).</summary>
    public void Draw()
    {
        _gather.Collect(_engine.Scenes.Active);
        _world.Time = _engine.Time.Time;
        // While the next scene waits behind one that shows no world of its own (the loading screen), its world is
        // made ready to draw, so its first frame draws at once instead of laying out every batch.
        var nextRoots = _engine.Scenes.PendingRoots;
        bool behind = nextRoots != null && _gather.Renderers.Count == 0 && _gather.Lights.Count == 0 && _gather.Particles.Count == 0;
        bool warm = false;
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
            _world.Prepare(_next.Renderers, _next.Lights, fresh);
            if (fresh) Compact();
        }
        else
        {
            _world.Prepare(_gather.Renderers, _gather.Lights, _gather.Changed || _nextRoots != null);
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
            foreach (var cam in _next.WorldCameras) _world.DrawCamera(cam, _next, w, h);
            foreach (var cam in _next.OverlayCameras) _world.DrawCamera(cam, _next, w, h);
        }
        if (_gather.WorldCameras.Count == 0 || _gather.WorldCameras[0].Clear != CameraClear.SolidColor)
            _draw.ClearBackground(RlColor.Black);
        foreach (var cam in _gather.WorldCameras) DrawCamera(cam, behind);
        int next = 0;
        var overlays = _gather.OverlayCameras;
        foreach (var canvas in _gather.Canvases)
        {
            while (next < overlays.Count && overlays[next].Depth < canvas.SortOrder) DrawCamera(overlays[next++], behind);
            _canvas.Draw(canvas, w, h);
        }
        while (next < overlays.Count) DrawCamera(overlays[next++], behind);
    }

    private static void Compact() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    // The world prepared behind is not this scene's: its cameras only clear.
    private void DrawCamera(Camera camera, bool clearOnly)
    {
        if (clearOnly)
        {
            _world.ClearFor(camera);
            return;
        }
        _world.DrawCamera(camera, _gather, Width, Height);
        DrawCalls += _world.DrawCalls;
        Vertices += _world.Vertices;
    }

    public void Dispose()
    {
        _world.Dispose();
        _canvas.Dispose();
    }
}
