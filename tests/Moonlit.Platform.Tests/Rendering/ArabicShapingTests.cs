using YamlDotNet.RepresentationModel;

namespace Moonlit.Platform.Tests.Rendering;

/// <summary>Arabic has no shaping engine behind it here: a wrong form or order shows as broken words.</summary>
public class ArabicShapingTests
{
    [Theory]
    // Initial, medial and final forms, a right-joining letter breaking the word, drawn right to left.
    [InlineData("العربية", "\uFE94\uFEF4\uFE91\uFEAE\uFECC\uFEDF\uFE8D")]
    // Lam with alef is one ligature, joined to the letter before it; the letter after the alef starts afresh.
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    [InlineData("لا", "\uFEFB")]
    // Numbers read forwards inside right-to-left text.
    [InlineData("عام 2026", "2026 \uFEE1\uFE8E\uFECB")]
    // Two numbers keep their own order between the Arabic: 7 is read first, from the right.
    [InlineData("لا 7، 4 لا", "\uFEFB 4 \u060C7 \uFEFB")]
    // Letters spaced apart read forwards as one Latin stretch; brackets face the way the reading goes.
    [InlineData("لا M I N O", "M I N O \uFEFB")]
    [InlineData("لا (OK)", "(OK) \uFEFB")]
    // Lines keep their order; each is turned on its own.
    [InlineData("لا\nلا", "\uFEFB\n\uFEFB")]
    [InlineData("Menu", "Menu")]
    public void Letters_take_their_joined_forms_in_drawing_order(string logical, string visual) =>
        Assert.Equal(visual, ArabicShaping.ToVisual(logical));

    [Fact]
    public void A_wrapped_paragraph_reads_from_its_first_line_down_each_line_from_the_right()
    {
        // Three words, two to a line at this width: the first line holds the first two, the first at its right end.
        var shaped = ArabicShaping.Shape("سلام على الباب");
        var chars = shaped.Select(c => (int)c).ToArray();
        var lines = LineBreaking.Lines(chars, _ => 1f, 8f);
        var drawn = lines.Select(l => string.Concat(ArabicShaping.VisualOrder(chars, l.From, l.To).Select(v => (char)v.Char))).ToArray();
        Assert.Equal(new[] { ArabicShaping.ToVisual("سلام على"), ArabicShaping.ToVisual("الباب") }, drawn);
    }
}

/// <summary>Where lines break: at spaces, between CJK characters, and never so that a closing mark starts a line.</summary>
public class LineBreakingTests
{
    private static string[] Wrap(string text, float width)
    {
        var chars = text.EnumerateRunes().Select(r => r.Value).ToArray();
        return LineBreaking.Lines(chars, _ => 1f, width)
            .Select(l => string.Concat(chars[l.From..l.To].Select(char.ConvertFromUtf32))).ToArray();
    }

    [Theory]
    [InlineData("Tap the gate", 6f, "Tap|the|gate")]
    [InlineData("abcdefgh", 3f, "abc|def|gh")]                     // a word longer than the line is cut
    [InlineData("あいうえお。かきく", 5f, "あいうえ|お。かきく")]     // the stop goes down with the character before it
    [InlineData("あいう「えお」", 4f, "あいう|「えお」")]             // an opening mark never ends a line
    [InlineData("ボタンを押して「OK」", 7f, "ボタンを押して|「OK」")]
    [InlineData("ちょっと", 2f, "ちょっ|と")]                         // small kana stay with the kana before them
    [InlineData("。。。。", 2f, "。。。。")]                          // nowhere to break: the marks hang past the edge
    [InlineData("one\ntwo", 9f, "one|two")]
    [InlineData("la porte : ouverte", 9f, "la|porte :|ouverte")]          // the colon stays after its space
    public void Lines_break_where_the_rules_allow(string text, float width, string expected) =>
        Assert.Equal(expected.Split('|'), Wrap(text, width));

    [Theory]
    [InlineData("Побег из Деревни под луной", 20f, "Побег из Деревни|под луной")]  // not one word alone under a full line
    [InlineData("Escapa de la Aldea a la Luz de la Luna", 30f, "Escapa de la Aldea|a la Luz de la Luna")]
    [InlineData("one two three", 20f, "one two three")]                          // one line stays one line
    [InlineData("aaaa bb cc dd ee ff gg", 8f, "aaaa bb|cc dd ee|ff gg")]       // never more lines than filling takes
    public void Balanced_lines_are_as_even_as_their_count_allows(string text, float width, string expected)
    {
        var chars = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var lines = LineBreaking.Balanced(chars, _ => 1f, width)
            .Select(l => string.Concat(chars[l.From..l.To].Select(char.ConvertFromUtf32))).ToArray();
        Assert.Equal(expected.Split('|'), lines);
    }

    [Fact]
    public void No_line_of_the_shipped_Chinese_and_Japanese_texts_starts_with_a_closing_mark_or_ends_with_an_opening_one()
    {
        var bad = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(FontCoverageTests.Root, "content", "localization"), "*.yaml"))
        {
            var stream = new YamlStream();
            using (var reader = new StreamReader(file)) stream.Load(reader);
            var texts = (YamlMappingNode)((YamlMappingNode)stream.Documents[0].RootNode)["texts"];
            foreach (var (key, row) in texts)
                foreach (var (language, node) in (YamlMappingNode)row)
                {
                    if (language.ToString() is not ("Japanese" or "ChineseSimplified" or "ChineseTraditional")) continue;
                    var text = ((YamlScalarNode)node).Value!;
                    for (int width = 6; width <= 20; width++)
                    {
                        var lines = Wrap(text, width);
                        for (int i = 1; i < lines.Length; i++)
                            if (lines[i].Length > 0 && lines[i - 1].Length > 0
                                && (LineBreaking.NoBreakBefore(lines[i][0]) || LineBreaking.NoBreakAfter(lines[i - 1][^1])))
                                bad.Add($"{key} {language} at {width}: \"{lines[i - 1]}\" / \"{lines[i]}\"");
                    }
                }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad.Take(20)));
    }
}
