using System.Numerics;
using Moonlit.Game.Room;
using Moonlit.Platform;

namespace Moonlit.Game.Screens;

/// <summary>What screens reach in the world beyond the controllers' calls: the room, the camera, the effect pool.</summary>
internal static class ScreenWorld
{
    /// <summary>A world callback that arrives after the screen was closed (back to the title) has nothing left to act on.</summary>
    public static bool Gone(Behaviour b) => b.IsDestroyed || b.SceneObject == null || b.SceneObject.IsDestroyed || b.SceneObject.Scene == null;

    public static RoomController? RoomOf(Behaviour b) => b.FindWithTag("RoomController")?.GetBehaviour<RoomController>();

    public static SceneObject? MainCamera(Behaviour b) => b.FindWithTag("MainCamera");

    public static EffectPool? Pool(Behaviour b) =>
        b.Scene.Find("Effect")?.GetBehaviour<EffectPool>() ?? b.FindWithTag("Effect")?.GetBehaviour<EffectPool>();

    public static void Spawn(Behaviour b, string template, Vector3 position)
    {
        var pool = Pool(b);
        if (pool == null || !b.Engine.Templates.Exists(pool.TemplateFolder + "/" + template))
        {
            b.Log.Error("effect template missing: " + template);
            return;
        }
        pool.Spawn(template, position, Quaternion.Identity);
    }

    public static void DespawnAll(Behaviour b, string tag)
    {
        if (b.SceneObject?.Scene == null) return;
        var pool = Pool(b);
        foreach (var o in b.FindAllWithTag(tag))
            if (pool != null && pool.IsSpawned(o)) pool.Despawn(o); else o.SetActive(false);
    }
}
