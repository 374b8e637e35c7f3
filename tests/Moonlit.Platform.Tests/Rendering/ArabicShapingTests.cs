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
    // Lines keep their order; each is turned on its own.
    [InlineData("لا\nلا", "\uFEFB\n\uFEFB")]
    [InlineData("Menu", "Menu")]
    public void Letters_take_their_joined_forms_in_drawing_order(string logical, string visual) =>
        Assert.Equal(visual, ArabicShaping.ToVisual(logical));
}
