/*
 * Starts the headless game in a chosen device language and checks the texts, fonts, pictures and
 * board layout it shows, both at the title and after a change of language. Most tests get a
 * running host from Start and read labels by scene path. Tests that need texts of their own pass a
 * temporary content root built by ContentWithStores, and the damaged-store cases call
 * LocalizationData.Load directly. LocalizationData.Entity is static, so a test starts its host
 * before it changes the language through it.
 */
using Moonlit.Game.Localization;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// Runs on to the title before returning, so callers can read its labels at once. The caller
    /// owns the host and disposes it.
    /// </summary>
    private static GameHost Start(string device = "en", string? contentRoot = null, IPreferenceStore? prefs = null)
    {
        var host = GameHost.CreateHeadless(new HostOptions { DeviceLanguage = device, NoAds = true, ContentRoot = contentRoot, Preferences = prefs });
        host.RunUntilTitle();
        return host;
    }

    /// <summary>
    /// A wrong path, or an object without a Text, ends the test with a null reference here rather
    /// than with a failed comparison.
    /// </summary>
    private static string TextAt(GameHost host, string path) => host.Find(path)!.GetBehaviour<Text>()!.Value;
    private static string FontAt(GameHost host, string path) => host.Find(path)!.GetBehaviour<Text>()!.Font;

    /// <summary>
    /// The object keeps the name TextENG in all languages; its value is what changes, so the one
    /// path serves for German as well as for Arabic.
    /// </summary>
    private const string StartCaption = "UIController/Canvas/TitleUI/TitleButtonObj/StartButton/TextENG";

    /// <summary>
    /// The cases cover a plain code, a code with a region (fr-FR gives French), a code with a
    /// script (zh-Hant gives the Traditional Chinese font) and sv, which ends up with the English
    /// caption and font.
    /// </summary>
    [Theory]
    [InlineData("de", "Neues Spiel", "NotoSans-Regular")]
    [InlineData("fr-FR", "Nouvelle partie", "NotoSans-Regular")]
    [InlineData("ko", "새 게임", "NotoSansCJKkr-Regular")]
    [InlineData("zh-Hant", "新遊戲", "NotoSansCJKtc-Regular")]
    [InlineData("ar", "لعبة جديدة", "NotoSansArabic-Regular")]
    [InlineData("sv", "New Game", "NotoSans-Regular")]
    public void The_first_start_follows_the_device_language(string device, string caption, string font)
    {
        using var host = Start(device);
        Assert.Equal(caption, TextAt(host, StartCaption));
        Assert.Equal(font, FontAt(host, StartCaption));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_shipped_store_has_every_key_in_every_language()
    {
        // Single fails on no store as well as on two, the same two cases in which the game leaves
        // Entity null.
        var store = Assert.Single(LocalizationData.FindAll(Path.Combine(BootSettings.DefaultContentRoot, LocalizationData.Folder)));
        foreach (var key in Enum.GetValues<LocalizedTextKey>())
        {
            // Cell 0 of a row holds the key's name, and a language's text sits at the index equal
            // to its enum value, so renumbering AvailableLanguage would shift the texts. Single
            // also throws when a key has no row or two.
            var row = store.ExcelDataList.Single(r => r.DataList[0] == key.ToString());
            Assert.Equal(13, row.DataList.Count);
            foreach (var lang in Enum.GetValues<AvailableLanguage>())
                Assert.False(string.IsNullOrWhiteSpace(row.DataList[(int)lang]), $"{key} has no {lang} text");
        }
        foreach (var lang in Enum.GetValues<AvailableLanguage>()) Assert.Contains(store.FontDataList, f => f.Language == lang);
    }

    [Fact]
    public void A_language_change_redraws_open_boards_and_boards_opened_later()
    {
        using var host = Start();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispMenuBoard");
        // The filter on active objects under MenuBoard narrows the match to one title, since
        // Single throws if a second object with the same key gets through.
        var menuTitle = host.Engine.Scene.AllObjects()
            .Single(o => o.GetBehaviour<TextLocalizer>() is { Key: LocalizedTextKey.Menu } && o.ActiveInHierarchy && o.Path.Contains("MenuBoard"));
        Assert.Equal("Menu", menuTitle.GetBehaviour<Text>()!.Value);

        // There is no Step before the next checks: the labels already on screen must be redrawn
        // inside ChangeLanguage itself.
        LocalizationData.Entity!.ChangeLanguage(AvailableLanguage.Russian);
        Assert.Equal("Меню", menuTitle.GetBehaviour<Text>()!.Value);
        Assert.Equal("Новая игра", TextAt(host, StartCaption));
        // The choice is stored under the enum member's name, not its number.
        Assert.Equal("Russian", host.Preferences.GetString(LocalizationData.LanguageKey));

        // This board opens after the change, so its text shows that a localizer takes the current
        // language when it starts, not just when a change is announced. The short step gives it
        // time to run.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispSoundBoard");
        host.Step(0.1f);
        var sound = host.Engine.Scene.AllObjects()
            .Single(o => o.GetBehaviour<TextLocalizer>() is { Key: LocalizedTextKey.Sound });
        Assert.Equal("Звуковые эффекты", sound.GetBehaviour<Text>()!.Value);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Counts kana (3040 to 30FF) and Han characters (4E00 to 9FFF). Chinese text would match too,
    /// so the check only tells Japanese apart from languages that use neither, such as Arabic.
    /// </summary>
    private static bool HasJapanese(string s) => s.Any(c => c is >= '\u3040' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF');
    /// <summary>
    /// Looks at the basic Arabic block alone; text made of presentation forms, which lie in other
    /// blocks, would not count.
    /// </summary>
    private static bool HasArabic(string s) => s.Any(c => c is >= '\u0600' and <= '\u06FF');

    /// <summary>
    /// Every text on screen that speaks a language (not a page mark, a digit or "OK" alone), but the language
    /// board's buttons, which name each language in its own script.
    /// </summary>
    private static List<Text> WordsOnScreen(GameHost host) => host.Engine.Scene.AllObjects()
        .Where(o => o.ActiveInHierarchy && o.GetBehaviour<Text>() is { } t && t.Value.Count(char.IsLetter) > 2
            && !(o.Parent?.Name.StartsWith("Language", StringComparison.Ordinal) == true && o.Parent.Name.EndsWith("Button", StringComparison.Ordinal)))
        .Select(o => o.GetBehaviour<Text>()!).ToList();

    [Fact]
    public void Arabic_after_japanese_leaves_nothing_japanese_and_boards_open_in_arabic_laid_out_from_the_right()
    {
        using var host = Start("ja");
        Assert.True(host.Tap("StartButton"));
        // The hint button is tapped only after screen 100 is up and the move lock is released.
        host.RunUntil(() => host.NowScreen == 100 && !ApplicationController.onMoveLock, 10f);
        Assert.True(host.Tap("HintButton"));
        host.Step(0.3f);
        // Proves that Japanese words were on screen to begin with; without it the later check that
        // none remain could pass on an empty list.
        Assert.Contains(WordsOnScreen(host), t => HasJapanese(t.Value));

        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispLanguageBoard");
        host.Step(0.1f);
        Assert.True(host.Tap("LanguageArabicButton"));
        // Checked straight after the tap, with the hint board still open beneath the language
        // board, so both must have been redrawn by then.
        Assert.DoesNotContain(WordsOnScreen(host), t => HasJapanese(t.Value));
        Assert.Contains(WordsOnScreen(host), t => HasArabic(t.Value) && t.Font == "NotoSansArabic-Regular");
        // The language board was opened over the hint board, so it is closed first.
        Assert.True(host.Tap("LanguageCloseButton"));
        Assert.True(host.Tap("HintCloseButton"));
        host.Step(0.3f);

        // Boards opened later: the letter and the almanac in Arabic, the almanac's lamps beside their rows' right ends.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispZoomMemoBoard");
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispZoomBookBoard");
        host.Step(0.1f);
        var words = WordsOnScreen(host);
        Assert.All(words, t => Assert.False(HasJapanese(t.Value), t.Value));
        Assert.Contains(words, t => t.Value.StartsWith("عزيزي المسافر"));
        // The same object is kept for the checks after the change to English, which shows that an
        // open board is laid out again without being reopened.
        var book = host.Engine.Scene.FindWithTag("ZoomBookBoard")!;
        // Arabic mirrors the layout: the lamp stands at X = 140 here and at -140 once English is
        // set below.
        Assert.Equal(178f, book.Find("Cover/LeftPage")!.LocalPosition.X);
        Assert.Equal(140f, book.Find("Cover/RightPage/BlueRow/BlueLamp")!.LocalPosition.X);
        Assert.Equal(-18f, book.Find("Cover/RightPage/BlueRow/Text")!.LocalPosition.X);

        // And back: the same board open as the language changes takes its first side again.
        LocalizationData.Entity!.ChangeLanguage(AvailableLanguage.English);
        Assert.Equal(-140f, book.Find("Cover/RightPage/BlueRow/BlueLamp")!.LocalPosition.X);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>The shipped content with store files of its own in place of the shipped one.</summary>
    private sealed class ContentWithStores : IDisposable
    {
        /// <summary>
        /// The random name keeps tests that run at the same time out of one another's folders.
        /// </summary>
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "moonlit-loc-" + Guid.NewGuid().ToString("N"));

        public ContentWithStores(params string[] stores)
        {
            var shipped = BootSettings.DefaultContentRoot;
            // Also creates Root itself, which has to exist before the links below can be placed in
            // it.
            Directory.CreateDirectory(Path.Combine(Root, LocalizationData.Folder));
            // Links the shipped folders instead of copying them, and leaves out the localization
            // folder so that the stores written below are the ones found. Writing through one of
            // these links would change the shipped content.
            foreach (var dir in Directory.GetDirectories(shipped))
                if (Path.GetFileName(dir) != LocalizationData.Folder) Directory.CreateSymbolicLink(Path.Combine(Root, Path.GetFileName(dir)), dir);
            // The files are named store0.yaml, store1.yaml and so on; the test of a missing key
            // expects the name store0 in the log.
            for (int i = 0; i < stores.Length; i++) File.WriteAllText(Path.Combine(Root, LocalizationData.Folder, $"store{i}.yaml"), stores[i]);
        }

        public void Dispose()
        {
            // The recursive delete removes the links and does not descend into the shipped
            // folders. An IOException leaves the temporary folder behind rather than failing the
            // test.
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Has one key, two languages and a font for English alone, so that one store gives a missing
    /// key, a missing language and a missing font.
    /// </summary>
    private const string SmallStore = "kind: LocalizationData\nfonts:\n  English: NotoSans-Regular\ntexts:\n  BtnPlayStart:\n    English: Begin\n    Korean: 시작\n";

    /// <summary>
    /// The endings are matched character by character, and the second one ends in a full-width
    /// exclamation mark.
    /// </summary>
    [Theory]
    [InlineData(0, " is null!")]
    [InlineData(2, " is duplicate！")]
    public void Without_exactly_one_store_the_texts_stay_as_built_and_the_log_says_why(int stores, string ending)
    {
        // Repeats the same text, so with two stores it is their number that is refused and not a
        // conflict between their rows.
        using var content = new ContentWithStores(Enumerable.Repeat(SmallStore, stores).ToArray());
        using var host = Start("de", content.Root);
        Assert.Null(LocalizationData.Entity);
        Assert.Contains(host.Log, l => l.Contains("LocalizationData" + ending));
        // "New Game" is the caption built into the scene. Had a store been used, its "Begin" could
        // have shown instead.
        Assert.Equal("New Game", TextAt(host, StartCaption));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_key_without_a_row_is_logged_and_a_language_without_a_font_takes_the_defaults()
    {
        using var content = new ContentWithStores(SmallStore);
        using var host = Start("ko", content.Root);
        // The row has Korean text but the store lists no Korean font, so the text is translated
        // while the font stays NotoSans-Regular.
        Assert.Equal("시작", TextAt(host, StartCaption));
        Assert.Equal("NotoSans-Regular", FontAt(host, StartCaption));
        // The log gives the key and the store's file name without its extension; the title below
        // then keeps its built-in text.
        Assert.Contains(host.Log, l => l.Contains("No data found.(Key : EscapeGame, DataName : store0)"));
        Assert.Equal("Escape the Moonlit Village", TextAt(host, "UIController/Canvas/TitleUI/TitleLogo/Image/TitleENG"));
    }

    [Fact]
    public void A_store_edited_between_two_games_is_read_as_it_now_stands()
    {
        using var content = new ContentWithStores(SmallStore);
        // The braces dispose the first game before the file is rewritten. The second game reads
        // the same path, so a store cached by path would still give the old caption.
        using (var first = Start("ko", content.Root)) Assert.Equal("시작", TextAt(first, StartCaption));
        File.WriteAllText(Path.Combine(content.Root, LocalizationData.Folder, "store0.yaml"), SmallStore.Replace("시작", "개시"));
        using var second = Start("ko", content.Root);
        Assert.Equal("개시", TextAt(second, StartCaption));
    }

    [Theory]
    [InlineData("kind: LocalizationData\ntexts:\n  BtnPlayStart:\n    Klingon: Qapla\n", 4, "texts.BtnPlayStart")]
    [InlineData("kind: LocalizationData\ntexts:\n  NoSuchKey:\n    English: x\n", 3, "texts.NoSuchKey")]
    [InlineData("kind: LocalizationData\ntexts:\n  Menu: [a, b\n", 4, null)]
    public void A_damaged_store_names_its_file_line_and_key(string yaml, int line, string? key)
    {
        var path = Path.Combine(Path.GetTempPath(), "moonlit-store-" + Guid.NewGuid().ToString("N") + ".yaml");
        File.WriteAllText(path, yaml);
        try
        {
            // Load takes the path to read and a separate name to show; the exception must carry
            // the name, not the temporary path.
            var e = Assert.Throws<ContentException>(() => LocalizationData.Load(path, "localization/x.yaml"));
            Assert.Equal("localization/x.yaml", e.File);
            Assert.Equal(line, e.Line);
            if (key != null) Assert.Equal(key, e.Key);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_picture_missing_for_the_language_falls_back_to_the_default_languages()
    {
        // The host is needed for its language alone: the picture below is built by hand, so the
        // test calls UpdateUI itself.
        using var host = Start("ko");
        var obj = new SceneObject("Picture");
        var image = obj.AddBehaviour<Image>();
        var localizer = obj.AddBehaviour<ImageLocalizer>();
        localizer.SetSprite(AvailableLanguage.English, "en_picture");
        localizer.SetSprite(AvailableLanguage.Japanese, "ja_picture");
        localizer.SetSprite(AvailableLanguage.English, "en_picture2"); // replaces the earlier English one
        // Korean has no sprite here, and English is taken before Japanese although both are
        // present.
        localizer.UpdateUI();
        Assert.Equal("en_picture2", image.Sprite);
        LocalizationData.Entity!.ChangeLanguage(AvailableLanguage.Japanese);
        localizer.UpdateUI();
        Assert.Equal("ja_picture", image.Sprite);
    }
}
