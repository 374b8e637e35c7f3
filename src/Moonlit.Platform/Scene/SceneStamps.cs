namespace Moonlit.Platform;

/// <summary>
/// Counters that move whenever what a renderer keeps from the last frame could be out of date. They count for
/// every scene of every engine at once: a change anywhere only costs a renderer a closer look, never a stale
/// picture. Each is bumped after its change is made.
/// </summary>
public static class SceneStamps
{
    private static long _structure, _pose, _look;

    /// <summary>
    /// A walk over a scene could find something else: an object joined, left, moved in the tree or turned on or
    /// off, or a behaviour was added, removed, enabled, disabled or destroyed.
    /// </summary>
    public static long Structure => Volatile.Read(ref _structure);

    /// <summary>Some object's local transform or parent changed, so some world matrix may have.</summary>
    public static long Pose => Volatile.Read(ref _pose);

    /// <summary>Some material changed, or a mesh renderer's shape, material, static flag or object's layer.</summary>
    public static long Look => Volatile.Read(ref _look);

    internal static void StructureChanged() => Interlocked.Increment(ref _structure);
    internal static void PoseChanged() => Interlocked.Increment(ref _pose);
    internal static void LookChanged() => Interlocked.Increment(ref _look);
}
