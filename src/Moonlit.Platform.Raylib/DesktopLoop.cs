using System.Numerics;
using Raylib_cs;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// The desktop frame loop: mouse to taps, keyboard shortcuts, one engine tick and one draw per frame.
/// </summary>
public sealed class DesktopLoop : IDisposable
{
    private readonly DesktopWindow _window;
    private readonly Engine _engine;
    private readonly FrameRenderer _renderer;
    private bool _pointerDown;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    public DesktopLoop(DesktopWindow window, Engine engine)
    {
        _window = window;
        _engine = engine;
        _renderer = new FrameRenderer(engine);
        OnEscape = () => engine.Log.Info("menu");
    }

    /// <summary>What Esc does; the game's menu sets it.</summary>
    public Action? OnEscape { get; set; }
    public FrameRenderer Renderer => _renderer;

    /// <summary>Runs until the window closes.</summary>
    public void Run()
    {
        while (!_window.ShouldClose) Frame(NextStep(), handleInput: true);
    }

    /// <summary>
    /// The time the next frame advances the game by: the last frame's, cut to 0.1 s so play never leaps; while a
    /// scene is built behind the current one (the loading screen) whole, so the building counts toward its wait.
    /// </summary>
    public float NextStep() => _engine.Scenes.IsLoading ? _window.WholeFrameSeconds : _window.FrameSeconds;

    /// <summary>
    /// Runs until the game clock has advanced by at least seconds, and for one frame at least (a picture taken
    /// after 0 s shows a ticked game); for screenshots and tours.
    /// </summary>
    public bool RunFor(double seconds)
    {
        double end = _engine.Time.Time + seconds;
        // The first frame's time is not a real frame; step it as a typical one.
        float dt = 1f / 60f;
        do
        {
            if (_window.ShouldClose) return false;
            Frame(dt, handleInput: false);
            dt = _window.FrameSeconds;
            if (dt <= 0f) dt = 1f / 60f;
        }
        while (_engine.Time.Time < end - 1e-9);
        return true;
    }

    // True when the game has already been advanced past the picture last drawn (see Frame).
    private bool _aheadOfPicture;

    /// <summary>
    /// One frame: input, tick, draw and show. The drawing is handed to the driver first and the game advanced
    /// while the driver's threads fill the pixels, so the game's own work hides behind the drawing; the picture
    /// shown is the one of the tick before, as a frame drawn after its tick would be.
    /// </summary>
    public void Frame(float dt, bool handleInput)
    {
        if (handleInput) HandleInput();
        if (!_aheadOfPicture) _engine.Tick(dt);
        _window.BeginFrame();
        _renderer.Draw();
        GlCalls.Flush();
        _engine.Tick(dt);
        _aheadOfPicture = true;
        _window.Present();
    }

    /// <summary>Advances the game one frame without drawing (benchmarks time the two apart).</summary>
    public void Tick(float dt)
    {
        _engine.Tick(dt);
        _aheadOfPicture = false;
    }

    /// <summary>Draws the current state once more without advancing time (the picture a screenshot saves).</summary>
    public void Redraw()
    {
        _window.BeginFrame();
        _renderer.Draw();
        _window.Present();
    }

    /// <summary>Saves the current picture: drawn once more into the logical frame, which a direct frame skips.</summary>
    public bool SaveScreenshot(string path, out string? error)
    {
        _window.KeepFrame = true;
        try { Redraw(); }
        finally { _window.KeepFrame = false; }
        return _window.SaveFrame(path, out error);
    }

    private void HandleInput()
    {
        var m = _window.MouseLogical();
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _pointerDown = true;
            _engine.Input.PointerDown(m.X, m.Y);
        }
        else if (_pointerDown && m != _lastPointer)
            _engine.Input.PointerMove(m.X, m.Y);
        if (_pointerDown && Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _pointerDown = false;
            _engine.Input.PointerUp(m.X, m.Y);
        }
        _lastPointer = m;

        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape)) OnEscape?.Invoke();
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Left)) PressNamed("MoveLeftButton");
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Right)) PressNamed("MoveRightButton");
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Down)) PressNamed("MoveBackButton");
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) _window.ToggleFullscreen();
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12)) Screenshot();
    }

    /// <summary>Taps the top-most active tappable object of that name, as a keyboard shortcut for a button.</summary>
    private void PressNamed(string name)
    {
        var target = _engine.Input.FindTappable(name);
        if (target != null) _engine.Input.Tap(target);
    }

    private void Screenshot()
    {
        var folder = _engine.Platform.DataFolder;
        if (string.IsNullOrEmpty(folder)) folder = Environment.CurrentDirectory;
        var path = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (SaveScreenshot(path, out var error)) _engine.Log.Info($"screenshot saved to {path}");
        else _engine.Log.Warning($"screenshot failed: {error}");
    }

    public void Dispose() => _renderer.Dispose();
}
