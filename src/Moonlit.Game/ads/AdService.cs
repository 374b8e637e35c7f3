namespace Moonlit.Game.Ads;

// What the ad units ask of an ad network. Every event is delivered on the game's main thread, from a frame's
// update, so handlers may send messages and touch the scene.

/// <summary>One ad request: the devices that must be served test ads.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDeviceIds);

/// <summary>The main ad network: banners, interstitials and its one rewarded-video object.</summary>
public interface IAdNetwork
{
    void Initialize(Action onInitialized);
    /// <summary>A full-width banner along the bottom of the screen; it shows once it has loaded.</summary>
    IBannerAd CreateBanner(string unitId);
    IInterstitialAd CreateInterstitial(string unitId);
    /// <summary>The same object on every call.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>The network that only spreads requests over others; it is initialized and nothing more.</summary>
public interface IMediationNetwork
{
    void Initialize();
}

/// <summary>The banner of a second network: shown, hidden, paused and resumed, never requested.</summary>
public interface ISecondBanner
{
    void Show();
    void Hide();
    void Pause();
    void Resume();
}

public interface IBannerAd
{
    /// <summary>The load failed; the argument is the network's message.</summary>
    event Action<string>? FailedToLoad;
    void Load(AdRequest request);
    void Destroy();
}

public interface IInterstitialAd
{
    event Action<string>? FailedToLoad;
    event Action? Closed;
    bool IsLoaded { get; }
    void Load(AdRequest request);
    /// <summary>Shows a loaded interstitial full-screen; does nothing when none is loaded.</summary>
    void Show();
    void Destroy();
}

/// <summary>A reward the network grants when a video has played to its end.</summary>
public readonly record struct AdReward(string Type, double Amount);

public interface IRewardedVideoAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Started;
    event Action<AdReward>? Rewarded;
    event Action? Closed;
    bool IsLoaded { get; }
    void Load(AdRequest request, string unitId);
    /// <summary>Plays the loaded video; does nothing when none is loaded.</summary>
    void Show();
}

/// <summary>
/// Which loads of the local ad service fail: none, every one, or the next few (counted over all units, in the
/// order they are asked for), so that "no video" can be reached on purpose.
/// </summary>
public readonly record struct AdLoadFailures(int Count)
{
    public static readonly AdLoadFailures None = new(0);
    public static readonly AdLoadFailures Every = new(int.MaxValue);
    public static AdLoadFailures Next(int count) =>
        count >= 0 ? new(count) : throw new ArgumentOutOfRangeException(nameof(count), "a count of loads cannot be negative");
}
