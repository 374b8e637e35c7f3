/*
 * Sends the ad controller its start-up call and its interstitial call by tag; neither returns
 * anything, so a caller can't learn here whether an ad was shown.
 */
using Moonlit.Game.Ads;
using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>Calls to the ad controller.</summary>
public static class Adverts
{
    public const string Tag = "AdController";

    private static readonly Message InitAdProc = new(Tag, nameof(AdController.InitAdProc));
    private static readonly Message ShowMovieInterstitialAds = new(Tag, nameof(AdController.ShowMovieInterstitialAds));

    public static void Init(Scene s) => InitAdProc.Send(s);
    public static void ShowInterstitial(Scene s) => ShowMovieInterstitialAds.Send(s);
}
