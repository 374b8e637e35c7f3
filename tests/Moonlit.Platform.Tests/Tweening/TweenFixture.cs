using Moonlit.Platform.Tweening;

namespace Moonlit.Platform.Tests.Tweening;

/// <summary>A plain float to tween, and fixed-step helpers.</summary>
internal sealed class Box
{
    public float Value;
    public int Reads;

    public Tween To(Tweener tweener, float to, float duration, SceneObject? owner = null) =>
        tweener.Float(() => { Reads++; return Value; }, v => Value = v, to, duration, owner);
}

internal static class Frames
{
    public const float Step = 1f / 60f;

    public static void Run(Tweener tweener, int frames, float step = Step)
    {
        for (int i = 0; i < frames; i++) tweener.Update(step, step);
    }

    /// <summary>Updates until the tween completes; returns how many updates that took.</summary>
    public static int UntilComplete(Tweener tweener, Tween tween, int limit = 10_000)
    {
        for (int i = 1; i <= limit; i++)
        {
            tweener.Update(Step, Step);
            if (tween.IsComplete) return i;
        }
        return -1;
    }
}
