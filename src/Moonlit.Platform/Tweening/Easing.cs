/*
 * Maps a tween's linear progress to the factor its values are blended with. ValueTween and
 * PunchTween divide the time in the current loop by the duration and pass the quotient to Evaluate
 * while rendering. Evaluate first settles both ends, where NaN also gives 0, so the formulas only
 * see progress strictly between 0 and 1. No state is kept, so calls may come in any order.
 */
namespace Moonlit.Platform.Tweening;

/// <summary>
/// A member added here without its own case in Evaluate runs linearly.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Easing curves: progress 0..1 in, eased progress out (Back and Elastic overshoot on the way).</summary>
public static class Easing
{
    /// <summary>
    /// BackC3 is BackC1 + 1 so that the InBack polynomial gives BackC3 - BackC1 = 1 at full
    /// progress.
    /// </summary>
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// Multiplied by 10t, this makes one oscillation last 0.3 of the progress.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;

    /// <summary>Eased progress; exactly 0 at (or before) 0 and exactly 1 at (or after) 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Pin the ends, so a finished tween sits exactly on its target whatever the curve's rounding.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The second half mirrors the first and meets it at 0.5: t = 0.75 gives 1 - 0.5² / 2 =
            // 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + BackC3 * u * u * u + BackC1 * u * u;
            }
            case Ease.InOutBack:
            {
                if (t < 0.5f)
                {
                    float a = 2f * t;
                    return a * a * ((BackC2 + 1f) * a - BackC2) / 2f;
                }
                float b = 2f * t - 2f;
                return (b * b * ((BackC2 + 1f) * b + BackC2) + 2f) / 2f;
            }
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
            // The 0.75 shift starts the sine at -1, so the curve leaves from 0.
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    /// <summary>
    /// Needs n of at least 1; anything lower returns x unchanged.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    private static float OutBounce(float t)
    {
        // Four parabolic hops, each lower than the last.
        const float n = 7.5625f, d = 2.75f;
        // n equals d squared, so this hop reaches 1 exactly at t = 1 / d.
        if (t < 1f / d) return n * t * t;
        // Recentres t on the hop's lowest point; at either edge it is 0.5 / d away, giving 0.25 +
        // 0.75 = 1, so the hops join without a jump.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
