using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>What a launcher (the desktop loop or the headless host) chooses before the game boots.</summary>
public sealed class BootSettings
{
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public string DeviceLanguage { get; init; } = "en";
    public bool DevelopmentBuild { get; init; }
    public bool? NoAds { get; init; }
    /// <summary>Loads the local ad service fails (null: the scene setting).</summary>
    public Ads.AdLoadFailures? AdLoadFailures { get; init; }
    public string ContentRoot { get; init; } = DefaultContentRoot;
    public string DataFolder { get; init; } = "";
    public IPreferenceStore? Preferences { get; init; }
    public IAudioOutput? AudioOutput { get; init; }
    public Log? Log { get; init; }
    public bool RethrowExceptions { get; init; }
    /// <summary>The title follows as soon as it is built (headless tests that are not about start-up).</summary>
    public bool SkipLoadingWait { get; init; }
    /// <summary>Opens an outside page (the desktop's browser; the headless host records it).</summary>
    public Action<string>? OpenUrl { get; init; }
    /// <summary>Fetches a file over the network (the desktop's client; none headless unless a test gives one).</summary>
    public Func<string, Task<byte[]>>? Download { get; init; }

    /// <summary>content/ beside the assemblies, where the build copies it.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>Brings the game up the same way for the window and for tests.</summary>
public static class GameBoot
{
    public const string LoadingSceneName = "loading";

    /// <summary>A fresh engine with the game's behaviours, its static state reset, the loading scene loaded.</summary>
    public static Engine Start(BootSettings settings)
    {
        GameStatics.Reset();
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = settings.ContentRoot,
            BehaviourAssemblies = new[] { typeof(GameBoot).Assembly },
            Log = settings.Log,
            Preferences = settings.Preferences,
            AudioOutput = settings.AudioOutput,
            RethrowExceptions = settings.RethrowExceptions,
            Platform = new PlatformInfo
            {
                ScreenWidth = settings.ScreenWidth,
                ScreenHeight = settings.ScreenHeight,
                DeviceLanguage = settings.DeviceLanguage,
                DevelopmentBuild = settings.DevelopmentBuild,
                DataFolder = settings.DataFolder,
                OpenUrl = settings.OpenUrl ?? (_ => { }),
            },
        });
        if (settings.Download != null) engine.Platform.Download = settings.Download;
        engine.Log.EchoToConsole = settings.DevelopmentBuild && settings.Log == null;
        engine.Input.Keys = UI.GameKeys.Create();
        engine.Sprites = UI.SpritePainter.Source;
        GameContext.Boot(engine);
        Localization.LocalizationData.ReadAhead(settings.ContentRoot);
        GameContext.NoAdsOverride = settings.NoAds;
        GameContext.LoadingSeconds = settings.SkipLoadingWait ? 0f : NowLoading.MinimumSeconds;
        GameContext.AdLoadFailuresOverride = settings.AdLoadFailures;
        engine.Scenes.Load(LoadingSceneName);
        return engine;
    }

    /// <summary>The per-user data folder: $XDG_DATA_HOME (or ~/.local/share) / moonlit-village.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "moonlit-village");
    }
}
