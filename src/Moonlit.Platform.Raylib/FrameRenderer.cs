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

    private DrawCapture? _capture;

    /// <summary>Draws like <see cref="Draw"/> and also records the raylib calls made, for replaying.</summary>
    public DrawCapture DrawCaptured()
    {
        _capture = new DrawCapture();
        _world.Capture = _capture;
        _canvas.Capture = _capture;
        try { Draw(); }
        finally { _world.Capture = null; _canvas.Capture = null; }
        var c = _capture;
        _capture = null;
        return c;
    }

    public FrameRenderer(Engine engine)
    {
        _engine = engine;
        _gather = new SceneGather(engine.Canvases);
        _world = new WorldRenderer();
        _canvas = new CanvasRenderer(engine.Templates.ContentRoot, () => engine.Platform.DeviceLanguage, engine.Log);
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
        _world.Prepare(_gather.Renderers, _gather.Lights, _gather.Changed);
        _canvas.BeginFrame();
        int w = Width, h = Height;
        DrawCalls = 0;
        Vertices = 0;
        if (_gather.WorldCameras.Count == 0 || _gather.WorldCameras[0].Clear != CameraClear.SolidColor)
        {
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            _capture?.Add(() => Raylib_cs.Raylib.ClearBackground(RlColor.Black));
        }
        foreach (var cam in _gather.WorldCameras)
        {
            _world.DrawCamera(cam, _gather, w, h);
            DrawCalls += _world.DrawCalls;
            Vertices += _world.Vertices;
        }
        int next = 0;
        var overlays = _gather.OverlayCameras;
        foreach (var canvas in _gather.Canvases)
        {
            while (next < overlays.Count && overlays[next].Depth < canvas.SortOrder)
            {
                _world.DrawCamera(overlays[next++], _gather, w, h);
                DrawCalls += _world.DrawCalls;
                Vertices += _world.Vertices;
            }
            _canvas.Draw(canvas, w, h);
        }
        while (next < overlays.Count)
        {
            _world.DrawCamera(overlays[next++], _gather, w, h);
            DrawCalls += _world.DrawCalls;
            Vertices += _world.Vertices;
        }
    }

    public void Dispose()
    {
        _world.Dispose();
        _canvas.Dispose();
    }
}
