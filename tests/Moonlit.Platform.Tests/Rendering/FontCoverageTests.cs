/*
 * Checks that the fonts under content/fonts can draw the text in the YAML content, and that
 * FontChoice picks faces by script and language. The faces are loaded once, on first use, and
 * shared by the tests, which only read them. The two content tests collect their glyph gaps in a
 * list and fail at the end, so one run reports them together. The remaining tests give fixed
 * strings or bytes to the font code and check the face, the runs or the error that comes back.
 */
using System.Text;
using Moonlit.Platform.Raylib;
using YamlDotNet.RepresentationModel;

namespace Moonlit.Platform.Tests.Rendering;

public class FontCoverageTests
{
    /// <summary>
    /// Found when the class is initialised, so a failed search fails the tests that use this class,
    /// not just one.
    /// </summary>
    internal static readonly string Root = FindRoot();
    private static readonly Lazy<FontChoice> Fonts = new(() => new FontChoice(Path.Combine(Root, "content", "fonts")));

    private static string FindRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file; Parent is null at
        // the top of the drive, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Moonlit.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// AllNodes also yields mapping keys, so keys must be drawable as well as values. Empty scalars
    /// are skipped.
    /// </summary>
    private static IEnumerable<(string File, string Text)> ContentStrings()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "content"), "*.yaml", SearchOption.AllDirectories))
        {
            var stream = new YamlStream();
            using (var reader = new StreamReader(file)) stream.Load(reader);
            foreach (var doc in stream.Documents)
                foreach (var node in doc.AllNodes)
                    if (node is YamlScalarNode { Value: { Length: > 0 } v }) yield return (file, v);
        }
    }

    [Fact]
    public void EveryStringTheContentShipsHasAFontWithAllItsGlyphs()
    {
        // Fails with a plain reason when no font was loaded, instead of listing each string as
        // uncovered.
        Assert.NotEmpty(Fonts.Value.Faces);
        var missing = new List<string>();
        // One face, helped only by the Latin one, must cover the whole string: a text mixing
        // Hangul and Arabic fails if no single face holds both.
        foreach (var (file, text) in ContentStrings())
            if (!Fonts.Value.Faces.Any(f => CoversWithLatin(f, text)))
                missing.Add($"{Path.GetRelativePath(Root, file)}: \"{text}\"");
        Assert.True(missing.Count == 0, "no committed font covers:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void EveryLocalizedTextIsCoveredByTheFontOfItsLanguage()
    {
        var missing = new List<string>();
        int checkedTexts = 0;
        // The interface texts name each language's font; the hint and answer page texts use the same fonts.
        YamlMappingNode Load(string file)
        {
            var stream = new YamlStream();
            using (var reader = new StreamReader(file)) stream.Load(reader);
            return (YamlMappingNode)stream.Documents[0].RootNode;
        }
        var folder = Path.Combine(Root, "content", "localization");
        // Looked up below with key nodes from other files, which works because YAML scalar nodes
        // compare by content and not by reference.
        var fonts = (YamlMappingNode)Load(Path.Combine(folder, "LocalizationData.yaml"))["fonts"];
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml"))
        {
            var root = Load(file);
            foreach (var (key, row) in (YamlMappingNode)root["texts"])
                foreach (var (language, text) in (YamlMappingNode)row)
                {
                    var faceName = ((YamlScalarNode)fonts[language]).Value!;
                    // Gives null when no face has the name, reported by the next assertion, and
                    // throws when two faces share it.
                    var face = Fonts.Value.Faces.SingleOrDefault(f => f.Name == faceName);
                    Assert.True(face != null, $"{language}: no committed font {faceName}");
                    var value = ((YamlScalarNode)text).Value!;
                    checkedTexts++;
                    if (!CoversWithLatin(face, value)) missing.Add($"{key} in {language}: \"{value}\" misses glyphs of {faceName}");
                }
        }
        // Guards against passing on nothing: if the texts were moved or emptied, the missing list
        // would be empty too. At least 336 texts must have been compared.
        Assert.True(checkedTexts >= 28 * 12, $"only {checkedTexts} localized texts found");
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>
    /// Whether a face has every character of a text, but for Latin letters and punctuation its script does not
    /// carry (the Arabic face has none): those the renderer sets in the Latin face, which must have them.
    /// </summary>
    private static bool CoversWithLatin(FontChoice.Face face, string text)
    {
        // The hyphen matters: without it the prefix would also match the NotoSansCJK faces, and
        // Single throws on more than one match.
        var latin = Fonts.Value.Faces.Single(f => f.Name.StartsWith("NotoSans-"));
        foreach (var r in text.EnumerateRunes())
        {
            // Runes join surrogate pairs into one code point, and white space and control
            // characters need no glyph.
            if (Rune.IsWhiteSpace(r) || Rune.IsControl(r) || face.CodePoints.Contains(r.Value)) continue;
            // The Latin face may only help below U+0600, where the Arabic block starts. An "A"
            // (U+0041) absent from the Arabic face passes if the Latin face has it, but 月 (U+6708)
            // absent from the chosen face fails at once, whichever other face carries it.
            if (r.Value >= 0x600 || !latin.CodePoints.Contains(r.Value)) return false;
        }
        return true;
    }

    /// <summary>
    /// Han characters alone do not tell the language, so 月夜 follows the language code; kana or
    /// Hangul settle the face even when the language is "en".
    /// </summary>
    [Theory]
    [InlineData("Ça coûte 5 €, Łódź, Şişli, Việt Nam", "en", "NotoSans-")]
    [InlineData("Съешь же ещё этих мягких булок", "ru", "NotoSans-")]
    [InlineData("月夜の村からの脱出", "en", "NotoSansCJKjp")]
    [InlineData("月夜", "zh-Hans", "NotoSansCJKsc")]
    [InlineData("月夜", "zh-Hant", "NotoSansCJKtc")]
    [InlineData("月夜", "ja", "NotoSansCJKjp")]
    [InlineData("달밤", "en", "NotoSansCJKkr")]
    public void EachScriptGetsItsOwnFaceAndThatFaceHasTheGlyphs(string text, string language, string facePrefix)
    {
        Assert.Equal(facePrefix, FontChoice.PreferredFor(text, language));
        // Only characters the committed subsets carry today can be checked against them.
        var face = Fonts.Value.Pick(text, "", language)!;
        Assert.StartsWith(facePrefix, face.Name);
    }

    /// <summary>
    /// Expected runs are written as text|face and joined by semicolons. In "Ask 月夜 now" only the
    /// two Han characters leave the own face, and the space after them already returns to it.
    /// </summary>
    [Theory]
    [InlineData("Ask 月夜 now", "en", "NotoSans-", "Ask |NotoSans-;月夜|NotoSansCJKjp; now|NotoSans-")]
    [InlineData("Ask 月夜", "zh-Hant", "NotoSans-", "Ask |NotoSans-;月夜|NotoSansCJKtc")]
    [InlineData("달 moon", "en", "NotoSansCJKkr", "달 moon|NotoSansCJKkr")]            // the own face has both
    [InlineData("a\u0378b", "en", "NotoSans-", "a\u0378b|NotoSans-")]                  // no face has it: stays
    public void ACharacterTheTextsOwnFaceLacksIsSetInAnotherFace(string text, string language, string own, string expected)
    {
        text = System.Text.RegularExpressions.Regex.Unescape(text);
        expected = System.Text.RegularExpressions.Regex.Unescape(expected);
        var ownFace = Fonts.Value.Faces.First(f => f.Name.StartsWith(own));
        var runs = Fonts.Value.Runs(text, ownFace, language);
        Assert.Equal(expected, string.Join(";", runs.Select(r => $"{r.Text}|{PrefixOf(r.Face.Name)}")));
    }

    /// <summary>
    /// Cuts a face name to the form the rows use: the Latin prefix keeps its hyphen, other names
    /// end before their first one.
    /// </summary>
    private static string PrefixOf(string name) => name.StartsWith("NotoSans-") ? "NotoSans-" : name.Split('-')[0];

    [Fact]
    public void TheLatinFaceCarriesAccentedLatinAndCyrillicInFull()
    {
        var latin = Fonts.Value.Faces.Single(f => f.Name.StartsWith("NotoSans-"));
        var sample = new StringBuilder();
        for (int c = 0x100; c <= 0x17F; c++) sample.Append((char)c);  // Latin Extended-A
        for (int c = 0x410; c <= 0x44F; c++) sample.Append((char)c);  // Russian alphabet
        // 128 Latin and 64 Cyrillic characters, none of which may be missing.
        Assert.Equal(0, FontChoice.Missing(latin, sample.ToString()));
    }

    [Fact]
    public void AFontCollectionIsRefusedRatherThanMisread()
    {
        // raylib would quietly fall back to its own font for a .ttc; the reader says so instead.
        var ttc = new byte[64];
        "ttcf"u8.CopyTo(ttc);
        // Only the four-byte tag is filled in, so the refusal has to come from the tag and not
        // from a font table.
        var e = Assert.Throws<InvalidDataException>(() => FontCmap.Read(ttc));
        Assert.Contains("collection", e.Message);
    }
}
