using Moonlit.Platform;
using YamlDotNet.RepresentationModel;

namespace Moonlit.Game.Localization;

/// <summary>
/// The texts of the hint and answer pages in every language, keyed by page ("Hint5.2"): far too many to be
/// interface keys. One content file of kind "PageTexts" beside the interface texts, read on first use.
/// </summary>
public static class PageTexts
{
    public const string Kind = "PageTexts";
    private static Dictionary<string, Dictionary<AvailableLanguage, string>>? _texts;

    static PageTexts() => GameStatics.OnReset(() => _texts = null);

    /// <summary>The page's text in the language, else in the default language; null for a key with no row.</summary>
    public static string? Get(string key, AvailableLanguage language)
    {
        var texts = _texts ??= LoadAll();
        if (!texts.TryGetValue(key, out var row)) return null;
        return row.TryGetValue(language, out var text) ? text : row.GetValueOrDefault(LocalizationData.DefaultLanguage);
    }

    private static Dictionary<string, Dictionary<AvailableLanguage, string>> LoadAll()
    {
        var all = new Dictionary<string, Dictionary<AvailableLanguage, string>>();
        if (!GameContext.IsBooted) return all;
        var folder = Path.Combine(GameContext.Engine.Templates.ContentRoot, LocalizationData.Folder);
        if (!Directory.Exists(folder)) return all;
        foreach (var path in Directory.EnumerateFiles(folder, "*.yaml").Order(StringComparer.Ordinal))
            Load(path, Path.Combine(LocalizationData.Folder, Path.GetFileName(path)).Replace('\\', '/'), all);
        return all;
    }

    /// <summary>Adds one file's rows; files of another kind are left alone, a damaged one throws.</summary>
    public static void Load(string path, string shownName, Dictionary<string, Dictionary<AvailableLanguage, string>> into)
    {
        var root = LocalizationData.ReadRoot(path, shownName, Kind);
        if (root == null) return;
        if (!root.Children.TryGetValue(new YamlScalarNode("texts"), out var texts)) return;
        foreach (var (keyNode, cells) in LocalizationData.Mapping(texts, shownName, "texts"))
        {
            var key = ((YamlScalarNode)keyNode).Value!;
            var row = into.TryGetValue(key, out var existing) ? existing : into[key] = new Dictionary<AvailableLanguage, string>();
            foreach (var (langNode, text) in LocalizationData.Mapping(cells, shownName, "texts." + key))
                row[LocalizationData.LanguageOf(langNode, shownName, "texts." + key)] = LocalizationData.ScalarOf(text, shownName, $"texts.{key}.{langNode}");
        }
    }
}

/// <summary>Sets a hint or answer page's text and font from the page texts, following the language.</summary>
public sealed class PageTextLocalizer : UILocalizer
{
    private Text? _text;

    public string Key { get; set; } = "";

    public override void UpdateUI()
    {
        _text ??= SceneObject.GetBehaviour<Text>();
        if (_text == null) return;
        var store = LocalizationData.Entity;
        var language = store?.CurrentLanguage ?? LocalizationData.DefaultLanguage;
        // A page without a row keeps the text it was built with.
        var value = PageTexts.Get(Key, language);
        if (value == null) return;
        _text.Value = value;
        _text.Font = store?.GetLocalizedFont() ?? "";
    }
}
