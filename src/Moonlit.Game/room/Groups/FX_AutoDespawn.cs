using System.Collections;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.Room;

/// <summary>On an effect template: goes back to the pool once none of its particles is alive.</summary>
public class FX_AutoDespawn : Behaviour
{
    private const float CheckInterval = 0.5f;

    // The pool activates an instance when it spawns it, so each spawn starts a fresh watch.
    protected override void OnEnable() => StartSequence(CheckIfAlive());

    private IEnumerator CheckIfAlive()
    {
        while (true)
        {
            yield return Wait.Seconds(CheckInterval);
            if (IsAlive()) continue;
            var pool = FindWithTag("Effect")?.GetBehaviour<EffectPool>();
            if (pool != null) pool.Despawn(SceneObject);
            else SceneObject.SetActive(false);
            yield break;
        }
    }

    private bool IsAlive()
    {
        foreach (var ps in SceneObject.GetBehavioursInChildren<ParticleSystem>(includeInactive: true))
            if (ps.IsAlive) return true;
        return false;
    }
}
