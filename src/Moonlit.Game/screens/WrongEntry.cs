using System.Numerics;
using System.Runtime.CompilerServices;
using Moonlit.Platform;
using Moonlit.Platform.Tweening;

namespace Moonlit.Game.Screens;

/// <summary>
/// A wrong code answers with the lock's rattle and a short sideways shake of the puzzle, so a player who cannot
/// hear it still sees that the entry was tried and refused.
/// </summary>
public static class WrongEntry
{
    public static readonly Vector3 Shake = new(16f, 0f, 0f);
    public const float ShakeSeconds = 0.35f;

    private static readonly ConditionalWeakTable<SceneObject, Tween> Shaking = new();

    public static void Show(Behaviour puzzle)
    {
        Sound.Play(puzzle.Scene, Clip.LockKey);
        var face = puzzle.SceneObject;
        // A shake still running ends first: a new one started mid-way would take the shaken place as its rest.
        if (Shaking.TryGetValue(face, out var running) && running.IsActive) running.Complete();
        Shaking.AddOrUpdate(face, puzzle.Engine.Tweens.PunchPosition(face, Shake, ShakeSeconds, 6, 0.5f));
    }
}
