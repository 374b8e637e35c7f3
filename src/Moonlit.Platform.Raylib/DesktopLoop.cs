using System.Numerics;
using Raylib_cs;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// The desktop frame loop: mouse to taps, keys through the game's key map, one engine tick and one draw per
/// frame. The pointer is followed all the time, and the cursor is a hand wherever a tap would press something.
/// </summary>
public sealed class DesktopLoop : IDisposable
{
    private readonly DesktopWindow _window;
    private readonly Engine _engine;
    private readonly FrameRenderer _renderer;
    private bool _pointerDown;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private readonly List<(bool Down, Vector2 At)> _buttons = new();
    private readonly ScreenNotice _notice = new();
    private bool _handCursor;

    public DesktopLoop(DesktopWindow window, Engine engine)
    {
        _window = window;
        _engine = engine;
        _renderer = new FrameRenderer(engine);
        MouseButtonEvents.TryHook(engine.Log);
    }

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
    private Scene? _drawnScene;

    /// <summary>The engine frame (its tick count) whose state the picture on screen shows.</summary>
    public long ShownFrame { get; private set; } = -1;

    /// <summary>
    /// One frame: input, tick, draw and show. The drawing is handed to the driver first and the game advanced
    /// while the driver's threads fill the pixels, so the game's own work hides behind the drawing; the picture
    /// shown is the one of the tick before, as a frame drawn after its tick would be.
    /// </summary>
    public void Frame(float dt, bool handleInput)
    {
        if (handleInput) HandleInput();
        // A scene that came in with the last tick has not started: a picture of it now would show it before its
        // behaviours set it up, and a frame late. It is started first and drawn at once; the next frame draws that
        // same state once more, and the game runs ahead of the picture again from there.
        bool arrived = _aheadOfPicture && _drawnScene != null && _engine.Scenes.Active != _drawnScene;
        if (!_aheadOfPicture || arrived) _engine.Tick(dt);
        _window.BeginFrame();
        _drawnScene = _engine.Scenes.Active;
        long drawn = _engine.Time.FrameCount;
        _renderer.Draw();
        _notice.Draw(_window.LogicalWidth, _window.LogicalHeight, dt);
        GlCalls.Flush();
        if (!arrived) _engine.Tick(dt);
        _aheadOfPicture = true;
        if (handleInput) UpdateCursor();
        _window.Present();
        ShownFrame = drawn;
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
        if (MouseButtonEvents.Hooked)
        {
            // Every press and release in the order they came, each where it happened.
            MouseButtonEvents.Take(_buttons);
            foreach (var (down, at) in _buttons) Button(down, _window.ToLogical(at));
        }
        else
        {
            var at = _window.MouseLogical();
            if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left)) Button(true, at);
            if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left)) Button(false, at);
        }
        FollowPointer(_window.MouseLogical());

        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.F11) _window.ToggleFullscreen();
            else if (key == KeyboardKey.F12) Screenshot();
            else if (GameKey(key) is { } gameKey) _engine.Input.KeyDown(gameKey);
        }
    }

    private void Button(bool down, Vector2 at)
    {
        FollowPointer(at);
        if (down)
        {
            _pointerDown = true;
            _engine.Input.PointerDown(at.X, at.Y);
        }
        else if (_pointerDown)
        {
            _pointerDown = false;
            _engine.Input.PointerUp(at.X, at.Y);
        }
    }

    private void FollowPointer(Vector2 at)
    {
        if (at == _lastPointer) return;
        _lastPointer = at;
        _engine.Input.PointerMove(at.X, at.Y);
    }

    /// <summary>The game's keys as the window's key codes name them; null for keys the game has no use for.</summary>
    internal static Key? GameKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        _ => null,
    };

    /// <summary>A hand over anything a tap would press, as the tap's own hit test finds it; the arrow elsewhere.</summary>
    private void UpdateCursor()
    {
        bool hand = Raylib_cs.Raylib.IsCursorOnScreen() && _engine.Input.PointerOverTappable;
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib_cs.Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private void Screenshot()
    {
        var folder = _engine.Platform.DataFolder;
        if (string.IsNullOrEmpty(folder)) folder = Environment.CurrentDirectory;
        var path = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (SaveScreenshot(path, out var error))
        {
            _engine.Log.Info($"screenshot saved to {path}");
            _notice.Show("Screenshot saved to", Path.GetDirectoryName(path) + Path.DirectorySeparatorChar, Path.GetFileName(path));
        }
        else
        {
            _engine.Log.Warning($"screenshot failed: {error}");
            _notice.Show("Screenshot failed", error ?? "");
        }
    }

    public void Dispose() => _renderer.Dispose();
}
