using Moonlit.Platform;
using YamlDotNet.RepresentationModel;

namespace Moonlit.Game.Localization;

/// <summary>
/// The localization store's own language numbers (also the text column). Arabic came last, so the numbers and
/// the names a store remembers stay what they always were.
/// </summary>
public enum AvailableLanguage
{
    English = 1, Japanese = 2, ChineseSimplified = 3, ChineseTraditional = 4, Korean = 5, Spanish = 6,
    German = 7, French = 8, Russian = 9, Italian = 10, Portuguese = 11, Arabic = 12,
}

/// <summary>The interface text keys; each names one row of the store.</summary>
public enum LocalizedTextKey
{
    BtnPlayStart = 0, BtnLoadGame = 1, BtnHowToPlay = 2, Menu = 3, Language = 4,
    HelpTitle1 = 5, HelpTips1 = 6, HelpTitle2 = 7, HelpTips2 = 8, HelpTitle3 = 9, HelpTips3 = 10,
    HelpTitle4 = 11, HelpTips4 = 12, HelpTitle5 = 13, HelpTips5 = 14, WatchAds = 15, Congrats = 16,
    EscapeSuccess = 17, LostData = 18, WantToProceed = 19, EscapeGame = 20, Title = 21, Answer = 22,
    AdsError = 23, TryAgain = 24, Music = 25, Sound = 26, AdsInternet = 27,
    // The menu's links and credits, the clear screen's store page.
    PrivacyPolicy = 28, MusicSource = 29, Credit = 30, Review = 31,
    // The ad boards' own wording, numbered apart so that other blocks can grow.
    WatchAdsAnswer = 60,
}

/// <summary>One row: cell 0 is the key's name, cell n the text of the language numbered n.</summary>
public sealed class ExcelData
{
    public List<string?> DataList { get; } = new();
}

public sealed record FontData(AvailableLanguage Language, string Font);

/// <summary>
/// The shared localization store: texts per key and language, a font per language, the current language,
/// and the listeners that redraw every localized text and picture when it changes.
/// Loaded from the one content/localization/*.yaml file of kind "LocalizationData".
/// </summary>
public sealed class LocalizationData
{
    /// <summary>Preference key under which the store remembers its language name.</summary>
    public const string LanguageKey = "LocalizationLanguage";
    public const string Folder = "localization";
    public const string Kind = "LocalizationData";
    public const AvailableLanguage DefaultLanguage = AvailableLanguage.English;
    private const int Columns = 13;

    private static LocalizationData? _entity;
    private static bool _searched;
    private readonly List<Action> _listeners = new();
    private bool _isInitialized;

    public string Name { get; }
    public List<ExcelData> ExcelDataList { get; } = new();
    public List<FontData> FontDataList { get; } = new();
    public AvailableLanguage CurrentLanguage { get; private set; } = DefaultLanguage;

    public LocalizationData(string name) => Name = name;

    /// <summary>The shared store, loaded on first use; null (and logged) when the content holds none or two.</summary>
    public static LocalizationData? Entity
    {
        get
        {
            if (_entity != null || _searched || !GameContext.IsBooted) return _entity;
            _searched = true;
            var reading = _reading;
            _reading = null;
            var found = reading?.GetAwaiter().GetResult() ?? FindAll(Path.Combine(GameContext.Engine.Templates.ContentRoot, Folder));
            if (found.Count == 1)
            {
                _entity = found[0];
                _entity.InitIfNeeded();
            }
            else GameContext.Log.Error(nameof(LocalizationData) + (found.Count == 0 ? " is null!" : " is duplicate！"));
            return _entity;
        }
    }

    internal static void ResetShared() { _entity = null; _searched = false; _reading = null; }

    // The store's files, read on a worker from boot on: the title is the first to ask, in the frame it starts.
    private static Task<List<LocalizationData>>? _reading;

    /// <summary>Starts reading the store's files on a worker; the first use waits for them (and sees any error they hold).</summary>
    internal static void ReadAhead(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, Folder);
        _reading = Task.Run(() => FindAll(folder));
    }

    /// <summary>Every store file in a folder; a damaged one throws <see cref="ContentException"/>.</summary>
    public static List<LocalizationData> FindAll(string folder)
    {
        var found = new List<LocalizationData>();
        if (!Directory.Exists(folder)) return found;
        foreach (var path in Directory.EnumerateFiles(folder, "*.yaml").Order(StringComparer.Ordinal))
        {
            var data = Load(path, Path.Combine(Folder, Path.GetFileName(path)).Replace('\\', '/'));
            if (data != null) found.Add(data);
        }
        return found;
    }

    /// <summary>Reads one file; null when it is not a store file (another kind of data in the folder).</summary>
    public static LocalizationData? Load(string path, string shownName)
    {
        var root = ReadRoot(path, shownName, Kind);
        if (root == null) return null;

        var data = new LocalizationData(Path.GetFileNameWithoutExtension(path));
        if (root.Children.TryGetValue(new YamlScalarNode("fonts"), out var fonts))
        {
            foreach (var (k, v) in Mapping(fonts, shownName, "fonts"))
                data.FontDataList.Add(new FontData(LanguageOf(k, shownName, "fonts"), ScalarOf(v, shownName, "fonts." + k)));
        }
        if (!root.Children.TryGetValue(new YamlScalarNode("texts"), out var texts))
            throw new ContentException(shownName, (int)root.Start.Line, "texts", "the store has no texts");
        foreach (var (keyNode, cells) in Mapping(texts, shownName, "texts"))
        {
            var key = ((YamlScalarNode)keyNode).Value!;
            if (!Enum.TryParse<LocalizedTextKey>(key, out _) || int.TryParse(key, out _))
                throw new ContentException(shownName, (int)keyNode.Start.Line, "texts." + key, "not a text key");
            var row = new ExcelData();
            row.DataList.Add(key);
            for (int i = 1; i < Columns; i++) row.DataList.Add(null);
            foreach (var (langNode, text) in Mapping(cells, shownName, "texts." + key))
                row.DataList[(int)LanguageOf(langNode, shownName, "texts." + key)] = ScalarOf(text, shownName, $"texts.{key}.{langNode}");
            data.ExcelDataList.Add(row);
        }
        return data;
    }

    /// <summary>A file's top mapping when it is data of this kind, else null; broken YAML throws, naming the file.</summary>
    /// <remarks>The parsed file is shared by every game of the process while its text stays the same: readers only read it.</remarks>
    internal static YamlMappingNode? ReadRoot(string path, string shownName, string kind)
    {
        var text = File.ReadAllText(path);
        var top = ParsedContent.Once("yaml|" + Path.GetFullPath(path), text, () =>
        {
            var stream = new YamlStream();
            try
            {
                stream.Load(new StringReader(text));
            }
            catch (YamlDotNet.Core.YamlException e)
            {
                throw new ContentException(shownName, (int)e.Start.Line, null, e.Message, e);
            }
            return stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
        });
        if (top is not YamlMappingNode root) return null;
        return Scalar(root, "kind") == kind ? root : null;
    }

    internal static string? Scalar(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode s ? s.Value : null;

    internal static IEnumerable<(YamlNode Key, YamlNode Value)> Mapping(YamlNode node, string file, string key)
    {
        if (node is not YamlMappingNode map) throw new ContentException(file, (int)node.Start.Line, key, "expected a mapping");
        foreach (var (k, v) in map.Children) yield return (k, v);
    }

    internal static string ScalarOf(YamlNode node, string file, string key) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw new ContentException(file, (int)node.Start.Line, key, "expected a text");

    internal static AvailableLanguage LanguageOf(YamlNode node, string file, string key)
    {
        var name = node is YamlScalarNode s ? s.Value : null;
        if (name != null && !int.TryParse(name, out _) && Enum.TryParse<AvailableLanguage>(name, out var lang) && Enum.IsDefined(lang)) return lang;
        throw new ContentException(file, (int)node.Start.Line, key, $"\"{name}\" is not a language ({string.Join(", ", Enum.GetNames<AvailableLanguage>())})");
    }

    public void InitIfNeeded()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        Init();
    }

    /// <summary>Starts in the remembered language, else the device's, else the default.</summary>
    private void Init()
    {
        string? name = null;
        if (GameContext.IsBooted)
        {
            var prefs = GameContext.Preferences;
            name = prefs.HasKey(LanguageKey) ? prefs.GetString(LanguageKey) : null;
            name ??= ToAvailable(ApplicationController.LanguageForDevice(GameContext.Engine.Platform.DeviceLanguage)).ToString();
        }
        CurrentLanguage = name != null && !int.TryParse(name, out _) && Enum.TryParse<AvailableLanguage>(name, out var lang) && Enum.IsDefined(lang)
            ? lang : DefaultLanguage;
    }

    public void ChangeLanguage(AvailableLanguage language)
    {
        CurrentLanguage = language;
        if (GameContext.IsBooted) GameContext.Preferences.SetString(LanguageKey, language.ToString());
        foreach (var l in _listeners.ToArray()) l();
    }

    /// <summary>The key's text in the current language; null (and logged) when the key has no row.</summary>
    public string? GetLocalizedText(LocalizedTextKey key)
    {
        var name = key.ToString();
        foreach (var row in ExcelDataList)
            if (row.DataList.Count > 0 && row.DataList[0] == name)
                return (int)CurrentLanguage < row.DataList.Count ? row.DataList[(int)CurrentLanguage] : null;
        if (GameContext.IsBooted) GameContext.Log.Error($"No data found.(Key : {name}, DataName : {Name})");
        return null;
    }

    /// <summary>The current language's font name, else the default language's, else null.</summary>
    public string? GetLocalizedFont()
    {
        foreach (var f in FontDataList) if (f.Language == CurrentLanguage) return f.Font;
        foreach (var f in FontDataList) if (f.Language == DefaultLanguage) return f.Font;
        return null;
    }

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Whether a language is read from the right: its texts and the rows beside them are laid out from there.</summary>
    public static bool IsRightToLeft(AvailableLanguage language) => language == AvailableLanguage.Arabic;

    /// <summary>The store language for a game language; English and anything unknown map to English.</summary>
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
        if (gameLanguage == Const.Language.ARABIC) return AvailableLanguage.Arabic;
        return AvailableLanguage.English;
    }
}
