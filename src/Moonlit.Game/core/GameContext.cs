using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>
/// The one running game's engine, for the static parts of the game (the global state and its save
/// procedures). A headless host or the desktop loop sets it at boot; <see cref="GameStatics.Reset"/> clears it.
/// </summary>
public static class GameContext
{
    private static Engine? _engine;

    public static Engine Engine => _engine ?? throw new InvalidOperationException("the game has not booted");
    public static bool IsBooted => _engine != null;
    public static IPreferenceStore Preferences => Engine.Preferences;
    public static Log Log => Engine.Log;

    /// <summary>Build settings the launcher may override (null: the scene's own setting).</summary>
    public static bool? NoAdsOverride { get; set; }
    /// <summary>Which loads the local ad service fails (null: its scene setting).</summary>
    public static Ads.AdLoadFailures? AdLoadFailuresOverride { get; set; }

    /// <summary>How long the loading screen shows at least (0 for a boot that skips the wait).</summary>
    public static float LoadingSeconds { get; set; } = NowLoading.MinimumSeconds;

    internal static void Boot(Engine engine) => _engine = engine;

    internal static void Clear()
    {
        _engine = null;
        NoAdsOverride = null;
        LoadingSeconds = NowLoading.MinimumSeconds;
        AdLoadFailuresOverride = null;
    }
}

/// <summary>Resets every piece of static game state, as a fresh process would start.</summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Static caches elsewhere in the game register how to clear themselves.</summary>
    internal static void OnReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void Reset()
    {
        lock (Resets) foreach (var r in Resets) r();
        ApplicationController.ResetStatics();
        Localization.LocalizationData.ResetShared();
        GameContext.Clear();
    }
}
