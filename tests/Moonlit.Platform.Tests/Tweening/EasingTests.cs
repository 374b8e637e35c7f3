/*
 * Checks the easing curves by calling Easing.Evaluate directly, without a tweener or a scene. The
 * ends and a handful of points are compared with fixed numbers, while the Out and InOut curves are
 * compared with values worked out from their In curve. A change to one In curve can therefore fail
 * several tests at once.
 */
using Moonlit.Platform.Tweening;

namespace Moonlit.Platform.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a value added to Ease goes through the end checks without this
    /// list being edited.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EndsAreExactAndClamped(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN fails ordered comparisons, so a clamp built on them could let it through; it has to
        // come out as 0.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // Near the ends the curve must already be close to them (no jump onto the pinned value).
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.99f, 1.01f);
    }

    /// <summary>
    /// InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and InExpo at 0.5 is 2 to the power of -5 =
    /// 0.03125. OutBounce first touches 1 at 1 / 2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InSine, 1f / 3f, 0.1339746f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void OutIsInMirrored(Ease inEase, Ease outEase)
    {
        // For the quad pair at t = 0.25 this expects 1 - 0.75 * 0.75 = 0.4375.
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 4);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.InOutQuart)]
    [InlineData(Ease.InExpo, Ease.InOutExpo)]
    [InlineData(Ease.InBounce, Ease.InOutBounce)]
    public void InOutIsInThenOutAtHalfScale(Ease inEase, Ease inOutEase)
    {
        // Only the first half is stepped through; the second assertion reaches the other half
        // through 1 - t.
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
        {
            Assert.Equal(Easing.Evaluate(inEase, 2f * t) / 2f, Easing.Evaluate(inOutEase, t), 4);
            Assert.Equal(1f - Easing.Evaluate(inOutEase, t), Easing.Evaluate(inOutEase, 1f - t), 4);
        }
    }

    [Fact]
    public void BackAndElasticOvershoot()
    {
        // The search starts at the resting value 0 (1 in Max), so a curve that never overshoots
        // returns exactly that and fails the checks below.
        float Min(Ease e) { float m = 0; for (float t = 0; t <= 1; t += 0.01f) m = MathF.Min(m, Easing.Evaluate(e, t)); return m; }
        float Max(Ease e) { float m = 1; for (float t = 0; t <= 1; t += 0.01f) m = MathF.Max(m, Easing.Evaluate(e, t)); return m; }
        Assert.InRange(Min(Ease.InBack), -0.11f, -0.09f);
        Assert.InRange(Max(Ease.OutBack), 1.09f, 1.11f);
        Assert.True(Min(Ease.InOutBack) < -0.05f && Max(Ease.InOutBack) > 1.05f);
        Assert.True(Max(Ease.OutElastic) > 1.2f);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutBack, 0.5f), 4);
    }
}
