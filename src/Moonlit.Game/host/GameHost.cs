using Moonlit.Game;
using Moonlit.Game.Screens;
using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit;

public sealed class HostOptions
{
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    /// <summary>"en", "ja", "zh", "zh-Hans", "zh-Hant", "ko", "ar", "de", ...</summary>
    public string DeviceLanguage { get; init; } = "en";
    /// <summary>null: a fresh MemoryPreferences.</summary>
    public IPreferenceStore? Preferences { get; init; }
    public bool DevelopmentBuild { get; init; }
    /// <summary>null: the build setting.</summary>
    public bool? NoAds { get; init; }
    /// <summary>
    /// Ad loads that fail in an ad build (<c>NoAds = false</c>): every one, or the next few over all units in
    /// the order asked; null keeps the scene setting (none fail).
    /// </summary>
    public Moonlit.Game.Ads.AdLoadFailures? AdLoadFailures { get; init; }
    public float FixedStep { get; init; } = 1f / 60f;
    public string? ContentRoot { get; init; }
    /// <summary>Record every message sent (target path and name) in <see cref="GameHost.Messages"/>.</summary>
    public bool TraceMessages { get; init; }
    /// <summary>What the game's network requests get (null: no network, every request fails).</summary>
    public Func<string, Task<byte[]>>? Download { get; init; }
    /// <summary>Where sound goes (null: a silent output that only remembers what plays).</summary>
    public IAudioOutput? AudioOutput { get; init; }
    /// <summary>
    /// The title follows the loading screen as soon as it is built, without the loading screen's 4 s: for tests
    /// that are not about start-up. Everything after the title plays as it does otherwise.
    /// </summary>
    public bool SkipLoadingWait { get; init; }
}

/// <summary>
/// Runs the real game without a window, sound card or clock: the same scenes, behaviours and content as the
/// desktop build, advanced in fixed steps. Each host starts like a fresh process.
/// </summary>
/// <summary>
/// Where a tap on an element's centre lands: Hit when the element (or something sharing its tap handler) is on
/// top there; X and Y are screen pixels (origin top left); Reason says what is wrong when it is not a hit.
/// </summary>
public readonly record struct ScreenTap(bool Hit, bool OnScreen, float X, float Y, string Reason)
{
    public override string ToString() => Hit ? $"hit at ({X:0}, {Y:0})" : Reason;
}

public sealed class GameHost : IDisposable
{
    private readonly Engine _engine;
    private readonly float _step;
    private readonly List<string> _messages = new();
    private readonly List<string> _openedUrls = new();
    /// <summary>One fixed step of the game: a bare tick here, a tick the window may draw when attached.</summary>
    private readonly Action<float> _frame;
    private readonly bool _ownsEngine = true;
    private bool _disposed;

    private GameHost(Engine engine, IPreferenceStore preferences, float fixedStep, Action<float> frame)
    {
        _engine = engine;
        Preferences = preferences;
        _step = fixedStep;
        _frame = frame;
        _ownsEngine = false;
    }

    private GameHost(HostOptions options)
    {
        if (options.FixedStep <= 0f || float.IsNaN(options.FixedStep))
            throw new ArgumentOutOfRangeException(nameof(options), "FixedStep must be positive");
        _step = options.FixedStep;
        Preferences = options.Preferences ?? new MemoryPreferences();
        _engine = GameBoot.Start(new BootSettings
        {
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            DeviceLanguage = options.DeviceLanguage,
            DevelopmentBuild = options.DevelopmentBuild,
            NoAds = options.NoAds,
            AdLoadFailures = options.AdLoadFailures,
            ContentRoot = options.ContentRoot ?? BootSettings.DefaultContentRoot,
            Preferences = Preferences,
            AudioOutput = options.AudioOutput ?? new NullAudioOutput(),
            SkipLoadingWait = options.SkipLoadingWait,
            OpenUrl = _openedUrls.Add,
            Download = options.Download,
        });
        if (options.TraceMessages)
            _engine.Messages.Trace = (target, name) => _messages.Add((target?.Path ?? "(none)") + " " + name);
        _frame = _engine.Tick;
    }

    public static GameHost CreateHeadless(HostOptions options) => new(options ?? new HostOptions());

    /// <summary>
    /// The host's calls over an engine booted elsewhere (the desktop window): frame advances it by one fixed
    /// step, and may draw. Disposing this host leaves the engine and the game state to their owner.
    /// </summary>
    public static GameHost Attach(Engine engine, IPreferenceStore preferences, Action<float> frame, float fixedStep = 1f / 60f)
    {
        if (fixedStep <= 0f || float.IsNaN(fixedStep)) throw new ArgumentOutOfRangeException(nameof(fixedStep), "must be positive");
        return new GameHost(engine, preferences, fixedStep, frame);
    }

    /// <summary>The engine behind the host, for tests that need more than the host's own calls.</summary>
    public Engine Engine => _engine;

    /// <summary>Advances game time by whole fixed steps (at least one when seconds &gt; 0).</summary>
    public void Step(float seconds)
    {
        int frames = Math.Max(seconds > 0 ? 1 : 0, (int)Math.Round(seconds / _step));
        for (int i = 0; i < frames; i++) _frame(_step);
    }

    /// <summary>Steps until done is true or maxSeconds of game time have passed; tells whether done.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        double end = _engine.Time.Time + maxSeconds;
        while (!done())
        {
            if (_engine.Time.Time >= end - 1e-6) return false;
            _frame(_step);
        }
        return true;
    }

    /// <summary>Runs the loading scene until the title shows; fails loudly if it never does.</summary>
    public void RunUntilTitle()
    {
        if (!RunUntil(IsTitleShown, 30f))
            throw new InvalidOperationException("the title did not show within 30 s of game time; log:\n" + string.Join("\n", Log.TakeLast(20)));
    }

    private bool IsTitleShown()
    {
        var scene = _engine.Scenes.Active;
        if (scene == null || scene.Name != NowLoading.GameSceneName) return false;
        return scene.FindWithTag("UIController")?.GetBehaviour<UIController>()?.Face == "title";
    }

    /// <summary>
    /// Taps the top-most active element whose scene path ends with pathSuffix, through the input system;
    /// false when nothing tappable matches.
    /// </summary>
    public bool Tap(string pathSuffix)
    {
        var target = _engine.Input.FindTappable(pathSuffix);
        return target != null && _engine.Input.Tap(target);
    }

    /// <summary>
    /// Taps the element a player would aim at: the top-most tappable element whose path ends with pathSuffix
    /// (as <see cref="Tap"/> finds it), pressed and released at the centre of its screen rectangle through the
    /// input system. Whatever is on top there takes the tap, as under a finger; the result tells whether that
    /// was the element, and if not, what covers it or that it lies off-screen (nothing is sent then).
    /// </summary>
    public ScreenTap TapOnScreen(string pathSuffix)
    {
        var at = WhereTapLands(pathSuffix);
        if (!at.OnScreen) return at;
        _engine.Input.PointerDown(at.X, at.Y);
        _engine.Input.PointerUp(at.X, at.Y);
        _engine.Input.Dispatch();
        return at;
    }

    /// <summary>What <see cref="TapOnScreen"/> would find, without tapping.</summary>
    public ScreenTap WhereTapLands(string pathSuffix)
    {
        var target = _engine.Input.FindTappable(pathSuffix);
        return target == null ? new ScreenTap(false, false, 0, 0, $"nothing tappable matches {pathSuffix}") : WhereTapLands(target);
    }

    /// <summary>Whether a tap at the centre of the element's screen rectangle reaches it.</summary>
    public ScreenTap WhereTapLands(SceneObject element)
    {
        var input = _engine.Input;
        if (!input.IsTappable(element)) return new ScreenTap(false, false, 0, 0, $"{element.Path} is not tappable");
        // World-bound targets follow the camera each frame; place them for the camera as it stands now.
        foreach (var world in element.GetBehavioursInChildren<WorldTapTarget>()) world.Place();
        float w = _engine.Platform.ScreenWidth, h = _engine.Platform.ScreenHeight;
        var canvas = element.GetBehaviourInParent<Canvas>()!;
        var rect = CanvasLayout.RectOf(element, w, h)!.Value;
        var p = CanvasLayout.ToScreen(rect.Center, canvas, w, h);
        if (!(p.X >= 0 && p.X < w && p.Y >= 0 && p.Y < h))
            return new ScreenTap(false, false, p.X, p.Y, $"{element.Path} is off-screen: its centre ({p.X:0}, {p.Y:0}) is outside {w}x{h}");
        var handler = input.PointerHandlerOf(element);
        // Nothing of it to put a finger on: nothing is pressed, as off the screen.
        if (element.GetBehaviour<WorldTapTarget>() is { } worldTarget && element.GetBehaviour<Image>() is { RaycastTarget: false })
            return new ScreenTap(false, false, p.X, p.Y, worldTarget.IsBound
                ? $"{element.Path} shows none of the objects it stands for"
                : $"{element.Path} stands for a point behind the camera");
        // A target over world things is pressed where a finger would go on the thing itself.
        if (element.GetBehaviour<WorldTapTarget>() is { IsBound: true } bound && element.GetBehaviour<Image>() is { RaycastTarget: true })
            foreach (var at in bound.TapPoints())
                if (input.HitTest(at.X, at.Y) is { } over && input.PointerHandlerOf(over) == handler)
                    return new ScreenTap(true, true, at.X, at.Y, "");
        var hit = input.HitTest(p.X, p.Y);
        if (hit != null && input.PointerHandlerOf(hit) == handler)
            return new ScreenTap(true, true, p.X, p.Y, "");
        string where = $"at its centre ({p.X:0}, {p.Y:0})";
        if (hit != null) return new ScreenTap(false, true, p.X, p.Y, $"{element.Path} is covered by {hit.Path} {where}");
        return new ScreenTap(false, true, p.X, p.Y, $"{element.Path} catches no tap {where}");
    }

    /// <summary>
    /// Presses a key the way the window does, through the game's key map: the top-most element the key stands
    /// for is tapped at its centre if a tap there reaches it. True when the key pressed something.
    /// </summary>
    public bool PressKey(Key key)
    {
        _engine.Input.Dispatch();
        return _engine.Input.PressKey(key) != null;
    }

    /// <summary>Taps at a canvas point (reference units, origin at the centre, y up).</summary>
    public void TapAt(float canvasX, float canvasY)
    {
        var (x, y) = CanvasToScreen(canvasX, canvasY);
        _engine.Input.PointerDown(x, y);
        _engine.Input.PointerUp(x, y);
        _engine.Input.Dispatch();
    }

    private (float, float) CanvasToScreen(float cx, float cy)
    {
        float w = _engine.Platform.ScreenWidth, h = _engine.Platform.ScreenHeight;
        bool matchHeight = new GetAspect((int)w, (int)h).CheckAspect34();
        float scale = matchHeight ? h / Canvas.ReferenceHeight : w / Canvas.ReferenceWidth;
        return (w / 2 + cx * scale, h / 2 - cy * scale);
    }

    public int NowScreen => Progress.Screen;
    public IReadOnlyList<string> Log => _engine.Log.Lines;
    /// <summary>Effect messages played, in order.</summary>
    public IReadOnlyList<string> Sounds => _engine.Audio.Effects;
    /// <summary>Messages sent, when <see cref="HostOptions.TraceMessages"/> is on.</summary>
    public IReadOnlyList<string> Messages => _messages;
    /// <summary>Outside pages the game asked to open, in order (a headless game opens none).</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;
    /// <summary>Exceptions thrown by behaviours (each also logged); a healthy run has none.</summary>
    public IReadOnlyList<string> Exceptions => _engine.Exceptions;
    /// <summary>By path from the scene root ("RoomController/Room/boat").</summary>
    public SceneObject? Find(string path) => _engine.Scenes.Active?.Find(path);
    public IPreferenceStore Preferences { get; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ownsEngine) return;
        _engine.Dispose();
        GameStatics.Reset();
    }
}
