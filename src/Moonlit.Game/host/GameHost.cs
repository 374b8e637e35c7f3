using Moonlit.Game;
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
    public float FixedStep { get; init; } = 1f / 60f;
    public string? ContentRoot { get; init; }
    /// <summary>Record every message sent (target path and name) in <see cref="GameHost.Messages"/>.</summary>
    public bool TraceMessages { get; init; }
}

/// <summary>
/// Runs the real game without a window, sound card or clock: the same scenes, behaviours and content as the
/// desktop build, advanced in fixed steps. Each host starts like a fresh process.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly Engine _engine;
    private readonly float _step;
    private readonly List<string> _messages = new();
    private bool _disposed;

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
            ContentRoot = options.ContentRoot ?? BootSettings.DefaultContentRoot,
            Preferences = Preferences,
            AudioOutput = new NullAudioOutput(),
        });
        if (options.TraceMessages)
            _engine.Messages.Trace = (target, name) => _messages.Add((target?.Path ?? "(none)") + " " + name);
    }

    public static GameHost CreateHeadless(HostOptions options) => new(options ?? new HostOptions());

    /// <summary>The engine behind the host, for tests that need more than the host's own calls.</summary>
    public Engine Engine => _engine;

    /// <summary>Advances game time by whole fixed steps (at least one when seconds &gt; 0).</summary>
    public void Step(float seconds)
    {
        int frames = Math.Max(seconds > 0 ? 1 : 0, (int)Math.Round(seconds / _step));
        for (int i = 0; i < frames; i++) _engine.Tick(_step);
    }

    /// <summary>Steps until done is true or maxSeconds of game time have passed; tells whether done.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        double end = _engine.Time.Time + maxSeconds;
        while (!done())
        {
            if (_engine.Time.Time >= end - 1e-6) return false;
            _engine.Tick(_step);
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

    public int NowScreen => ApplicationController.nowScreenNo;
    public IReadOnlyList<string> Log => _engine.Log.Lines;
    /// <summary>Effect messages played, in order.</summary>
    public IReadOnlyList<string> Sounds => _engine.Audio.Effects;
    /// <summary>Messages sent, when <see cref="HostOptions.TraceMessages"/> is on.</summary>
    public IReadOnlyList<string> Messages => _messages;
    /// <summary>Exceptions thrown by behaviours (each also logged); a healthy run has none.</summary>
    public IReadOnlyList<string> Exceptions => _engine.Exceptions;
    /// <summary>By path from the scene root ("RoomController/Room/boat").</summary>
    public SceneObject? Find(string path) => _engine.Scenes.Active?.Find(path);
    public IPreferenceStore Preferences { get; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.Dispose();
        GameStatics.Reset();
    }
}
