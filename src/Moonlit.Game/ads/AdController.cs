using Moonlit.Platform;

namespace Moonlit.Game.Ads;

/// <summary>Banner, interstitial and rewarded videos; the desktop build has no ad network, so this only acknowledges.</summary>
public class AdController : Behaviour
{
    public void InitAdProc() => Log.Info("AdController.InitAdProc");

    /// <summary>Shows a loaded interstitial; none is ever loaded here, so nothing shows.</summary>
    public void ShowMovieInterstitialAds() { }
}
