using Moonlit.Game.UI;

namespace Moonlit.Game.Tests.UI;

/// <summary>
/// The signs a puzzle's buttons share with its clue are told apart by their outline, not their tint: the sprites
/// are painted white and tinted, so a colour-blind player, or two signs tinted alike, leave only the shape.
/// </summary>
public class ClueSignTests
{
    private static readonly string[][] Groups =
    {
        new[] { "sign_drop", "sign_flame", "sign_snow", "sign_bolt" },
        // the shrine's buttons, with the step-back chevron drawn just below them
        new[] { "figure_bow", "hands_clap", "arrow_down" },
    };

    public static TheoryData<string[]> SignsSeenTogether => new(Groups);

    [Theory]
    [MemberData(nameof(SignsSeenTogether))]
    public void SignsShownTogetherDifferInShape(string[] names)
    {
        var masks = names.ToDictionary(n => n, Mask);
        foreach (var (name, mask) in masks)
        {
            int covered = mask.Count(b => b);
            // A sign is a real drawing: neither a speck nor a filled square.
            Assert.InRange(covered, mask.Length / 20, mask.Length * 3 / 4);
        }
        for (int i = 0; i < names.Length; i++)
        for (int j = i + 1; j < names.Length; j++)
        {
            var (a, b) = (masks[names[i]], masks[names[j]]);
            int both = 0, either = 0;
            for (int k = 0; k < a.Length; k++)
            {
                if (a[k] && b[k]) both++;
                if (a[k] || b[k]) either++;
            }
            Assert.True(both < either * 0.6, $"{names[i]} and {names[j]} overlap {both * 100 / either}% of their outline");
        }
    }

    /// <summary>The crank's two turns share their ring: only the head's side tells them apart, so it must.</summary>
    [Fact]
    public void TheTwoTurnsAreMirrorImagesAndNotTheSame()
    {
        var (cw, ccw) = (SpritePainter.Paint("turn_cw")!.Value, SpritePainter.Paint("turn_ccw")!.Value);
        int w = cw.Width, h = cw.Height, unmirrored = 0, differing = 0;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int a = cw.Rgba[(y * w + x) * 4 + 3];
            if (Math.Abs(a - ccw.Rgba[(y * w + (w - 1 - x)) * 4 + 3]) > 64) unmirrored++;
            if (Math.Abs(a - ccw.Rgba[(y * w + x) * 4 + 3]) > 64) differing++;
        }
        // Sampling lands half a pixel apart on the two sides: allow the odd edge pixel, nothing more.
        Assert.True(unmirrored < w * h / 100, $"{unmirrored} pixels differ from the mirror image");
        Assert.True(differing > w * h / 50, $"the two turns differ in only {differing} pixels");
    }

    [Fact]
    public void EverySignIsListedWithThePaintedSprites()
    {
        foreach (var name in Groups.SelectMany(g => g).Append("turn_cw").Append("turn_ccw"))
            Assert.Contains(name, SpritePainter.Names);
    }

    private static bool[] Mask(string name)
    {
        var painted = SpritePainter.Paint(name);
        Assert.True(painted.HasValue, $"{name} is not painted");
        var (rgba, w, h) = painted!.Value;
        var mask = new bool[w * h];
        for (int i = 0; i < mask.Length; i++) mask[i] = rgba[i * 4 + 3] > 127;
        return mask;
    }
}
