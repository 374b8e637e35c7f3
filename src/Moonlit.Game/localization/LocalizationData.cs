using Moonlit.Platform;

namespace Moonlit.Game.Localization;

/// <summary>The localization store's own language numbers (also the text column); it has no Arabic.</summary>
public enum AvailableLanguage
{
    English = 1, Japanese = 2, ChineseSimplified = 3, ChineseTraditional = 4, Korean = 5, Spanish = 6,
    German = 7, French = 8, Russian = 9, Italian = 10, Portuguese = 11,
}

/// <summary>
/// The shared localization store: the current language and the listeners that redraw localized texts.
/// Texts and fonts arrive with the localization work; this holds the language switch they hang on.
/// </summary>
public sealed class LocalizationData
{
    /// <summary>Preference key under which the store remembers its language name.</summary>
    public const string LanguageKey = "LocalizationLanguage";
    public const AvailableLanguage DefaultLanguage = AvailableLanguage.English;

    private static LocalizationData? _entity;
    private readonly List<Action> _listeners = new();

    public static LocalizationData Entity => _entity ??= Create();

    public AvailableLanguage CurrentLanguage { get; private set; } = DefaultLanguage;

    private static LocalizationData Create()
    {
        var data = new LocalizationData();
        // Start from the remembered language, else the device's, else the default.
        string? name = null;
        if (GameContext.IsBooted)
        {
            var prefs = GameContext.Preferences;
            name = prefs.HasKey(LanguageKey) ? prefs.GetString(LanguageKey) : null;
            name ??= ToAvailable(ApplicationController.LanguageForDevice(GameContext.Engine.Platform.DeviceLanguage)).ToString();
        }
        data.CurrentLanguage = Enum.TryParse<AvailableLanguage>(name, out var lang) && Enum.IsDefined(lang) ? lang : DefaultLanguage;
        return data;
    }

    internal static void ResetShared() => _entity = null;

    public void ChangeLanguage(AvailableLanguage language)
    {
        CurrentLanguage = language;
        if (GameContext.IsBooted) GameContext.Preferences.SetString(LanguageKey, language.ToString());
        foreach (var l in _listeners.ToArray()) l();
    }

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>The store language for a game language; English, Arabic and anything else map to English.</summary>
    public static AvailableLanguage ToAvailable(int gameLanguage)
    {
        if (gameLanguage == Const.Language.JAPANESE) return AvailableLanguage.Japanese;
        if (gameLanguage == Const.Language.CHINESE_SIMPLIFIED) return AvailableLanguage.ChineseSimplified;
        if (gameLanguage == Const.Language.CHINESE_TRADITIONAL) return AvailableLanguage.ChineseTraditional;
        if (gameLanguage == Const.Language.KOREAN) return AvailableLanguage.Korean;
        if (gameLanguage == Const.Language.SPANISH) return AvailableLanguage.Spanish;
        if (gameLanguage == Const.Language.GERMAN) return AvailableLanguage.German;
        if (gameLanguage == Const.Language.FRENCH) return AvailableLanguage.French;
        if (gameLanguage == Const.Language.RUSSIAN) return AvailableLanguage.Russian;
        if (gameLanguage == Const.Language.ITALIAN) return AvailableLanguage.Italian;
        if (gameLanguage == Const.Language.PORTUGUESE) return AvailableLanguage.Portuguese;
        return AvailableLanguage.English;
    }
}
