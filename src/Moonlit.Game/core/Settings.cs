using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game;

/// <summary>
/// The player's settings: sound on or off, the two volumes, the language. Kept apart from the game in progress
/// (a new game keeps them) in <see cref="ApplicationController"/>'s static fields, which load them at start.
/// </summary>
public static class Settings
{
    /// <summary><see cref="Const.Sound"/>: on or off.</summary>
    public static int SoundOn { get => soundOn; set => soundOn = value; }
    public static float MusicVolume { get => musicVolume; set => musicVolume = value; }
    public static float EffectVolume { get => effectVolume; set => effectVolume = value; }
    /// <summary><see cref="Const.Language"/>.</summary>
    public static int Language { get => language; set => language = value; }

    /// <summary>Development builds: tap areas drawn tinted.</summary>
    public static bool ShowButtonAreas => m_OnDispButtonArea;

    /// <summary>Writes one setting and saves the store at once, so that a closed window loses nothing.</summary>
    public static void SaveInt(string key, int value)
    {
        GameContext.Preferences.SetInt(key, value);
        GameContext.Preferences.Save();
    }

    public static void SaveFloats(string key1, float value1, string key2, float value2)
    {
        GameContext.Preferences.SetFloat(key1, value1);
        GameContext.Preferences.SetFloat(key2, value2);
        GameContext.Preferences.Save();
    }
}

/// <summary>What the build says: ad-free or not, its version, the outside pages it names (empty when none).</summary>
public static class Build
{
    public static bool NoAds => noAds;
    public static int VersionNo => versionNo;
    public static int BuildNo => buildNo;
    public static string PrivacyPolicyUrl => privacyPolicyUrl;
    public static string MusicSourceUrl => musicSourceUrl;
    public static string StorePageUrl => storePageUrl;
    public static string BannerPictureUrl => bannerPictureUrl;
    public static string DeveloperPageUrl => developerPageUrl;
    public static string LineUrl => lineUrl;
    /// <summary>Store pages of the studio's five other titles, in the order of the banners' flags.</summary>
    public static IReadOnlyList<string> SiblingStoreUrls => siblingStoreUrls;
}

/// <summary>The screen's shape, measured at start: tablets near 4:3, and phones as tall as 9:19 or more.</summary>
public static class ScreenShape
{
    public static bool Aspect34 => onAspect34;
    public static bool Aspect919 => onAspect919;
}
