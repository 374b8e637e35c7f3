/*
 * Checks the texts of hint and answer pages, from the YAML file to the open page. PageTexts.Load
 * adds a file's pages to a dictionary the caller passes in, by page key and then by language, and
 * the tests read either that dictionary or a page in a running game. The last test loads the
 * shipped folder and uses ClueMarks to compare the numbers and lone capitals of each translation
 * with those of the English text, since a clue that loses one can't be solved from the page.
 */
using System.Text.RegularExpressions;
using Moonlit.Game.Hints;
using Moonlit.Game.Localization;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Localization;

/// <summary>Hint and answer pages follow the language like the interface does.</summary>
public class PageTextsTests
{
    [Fact]
    public void A_page_follows_the_language_and_falls_back_to_english()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pagetexts-{Guid.NewGuid():N}.yaml");
        File.WriteAllText(path, "kind: PageTexts\ntexts:\n  Hint9.1:\n    English: \"Look up.\"\n    German: \"Schau nach oben.\"\n");
        try
        {
            var rows = new Dictionary<string, Dictionary<AvailableLanguage, string>>();
            PageTexts.Load(path, "PageTexts.yaml", rows);
            Assert.Equal("Schau nach oben.", rows["Hint9.1"][AvailableLanguage.German]);
            // Load leaves a language the file lacks out of the row instead of copying the English
            // into it, so a reader of the dictionary must expect the gap.
            Assert.False(rows["Hint9.1"].ContainsKey(AvailableLanguage.French));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void An_open_hint_page_changes_language_with_the_game()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        Assert.True(host.Tap("StartButton"));
        host.RunUntil(() => host.NowScreen == 100 && !ApplicationController.onMoveLock, 10f);
        Assert.True(host.Tap("HintButton"));
        host.Step(0.3f);
        // The page is looked up once and kept, so the later checks show that the open page itself
        // was redrawn.
        var text = host.Engine.Scene.FindBehaviour<HintBase>()!.SceneObject.Find("Page1/Text")!.GetBehaviour<Text>()!;
        // The expected text comes from PageTexts.Get, so rewording the hint does not break the
        // test.
        Assert.Equal(PageTexts.Get("Hint1.1", AvailableLanguage.English), text.Value);

        LocalizationData.Entity!.ChangeLanguage(AvailableLanguage.Japanese);
        Assert.Equal(PageTexts.Get("Hint1.1", AvailableLanguage.Japanese), text.Value);
        Assert.Equal(LocalizationData.Entity.GetLocalizedFont(), text.Font);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>Numbers, and capitals standing alone (the letters of a lock, "OK"), as a clue's text carries them.</summary>
    private static List<string> ClueMarks(string text) =>
        Regex.Matches(text, @"\d+|(?<![A-Za-z\u00C0-\u024F\u0400-\u04FF])(?:OK|[A-Z])(?![A-Za-z\u00C0-\u024F\u0400-\u04FF])")
            // A sentence's first "A" is a word, not a mark.
            .Where(m => !(m.Value == "A" && Regex.IsMatch(text[..m.Index], @"(^|[.!?:]\s+)$")))
            .Select(m => m.Value).ToList();

    [Fact]
    public void Every_page_is_in_every_language_and_keeps_the_english_numbers_and_letters()
    {
        var rows = new Dictionary<string, Dictionary<AvailableLanguage, string>>();
        var folder = Path.Combine(BootSettings.DefaultContentRoot, LocalizationData.Folder);
        // Hands over the folder's .yaml files whatever their kind, and gathers their pages in the
        // one dictionary.
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml")) PageTexts.Load(file, Path.GetFileName(file), rows);
        // These two keys guard against a folder that yields no pages, with which the loop below
        // would pass without checking anything.
        Assert.Contains("ZoomMemoBoard.Letter", rows.Keys);
        Assert.Contains("ZoomBookBoard.Blue", rows.Keys);
        var wrong = new List<string>();
        foreach (var (key, row) in rows)
        {
            // A page without English throws here, as there would be nothing to compare with.
            var english = ClueMarks(row[AvailableLanguage.English]);
            foreach (var language in Enum.GetValues<AvailableLanguage>())
            {
                // A missing language is noted and the loop goes on, so one run reports the other
                // gaps too.
                if (!row.TryGetValue(language, out var text)) { wrong.Add($"{key}: no {language}"); continue; }
                // Every mark of the English is there (a translation may spell a number in digits the English writes out).
                var marks = ClueMarks(text);
                // Remove takes out one occurrence at a time, so repeats count: English marks 3, 3,
                // OK against 3, OK fail at the second 3. Order and extra marks don't matter, and
                // the first missing mark ends the check for that language.
                foreach (var m in english)
                    if (!marks.Remove(m)) { wrong.Add($"{key} {language}: \"{m}\" missing from \"{text}\""); break; }
            }
        }
        // Shows at most 30 entries, so the list may be longer than the message.
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(30)));
    }
}
