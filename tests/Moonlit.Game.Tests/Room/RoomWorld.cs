using System.Numerics;
using System.Runtime.CompilerServices;
using Moonlit.Game.Room;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Room;

/// <summary>
/// Boots the game with the world the room controller works on. Pieces of the world or effect templates
/// that the content does not hold yet are stood in for: objects are built in code before the first
/// restore, effect templates are written into a copy of the content.
/// </summary>
internal static class RoomWorld
{
    /// <summary>Every object the controller addresses, from the RoomController object or the scene root.</summary>
    public static readonly string[] ControllerPaths =
    {
        "Room/get_item_heya_key", "Room/anim_heya_key", "Room/naya_oku_wall", "Room/naya_oku_wall_break",
        "Room/naya_itakire", "Room/get_item_itakire", "Room/use_item_turizao_jishaku", "Room/get_item_kagoKey",
        "Room/anim_kagoKey", "Room/naya_chest_futa", "Room/jinjya/saisenbako_hikidasi", "Room/set_item_aburaageL",
        "Room/set_item_aburaageR", "Room/stone_item_makimono", "Room/stone_item_lastkey", "Room/boat",
        "Room/boat_sizumikake", "Room/boat_mizu", "Room/suimon_gateR/suimon_keybox_futa", "Room/anim_item_lastkey",
        "Room/suimon_gateL", "Room/suimon_gateR", "Room/ie_door", "Room/wall_roka_open", "RoomBake/roka/wall_roka",
        "Room/omen_kiro", "Room/omen_siro", "Room/set_item_itakire", "Room/set_item_kugi", "RoomBake/jinjya/torii",
        "RoomBake/jinjya/isidan", "Room/jinjya/tree_ishidan_block", "Room/ougi_hako_futa", "Room/crank_handle",
        "Room/crank_handle_grid", "Room/set_item_teruteru", "Room/set_item_candle_toro1", "Room/set_item_candle_toro2",
        "Room/set_item_candle_toro3",
    };

    public static readonly (string Template, string Tag)[] Effects =
    {
        ("Heya_Candle_Flame", "HeyaCandle"), ("EFF_RainStorm", "EFFRainStorm"), ("Firefly_Box_Idle_5_Gold", "EFFBoxFirefly"),
        ("EffFireflyAreaStartGold", "EFFAreaFirefly"), ("EffFireflySpotAreaGold", "EFFAreaFirefly"),
        ("EffFireflyIeAreaGold", "EFFAreaFirefly"), ("EffFireflyIshidanAreaGold", "EFFAreaFirefly"),
        ("ShinyStarEffectKawazoko", "EFFStarKawa"), ("EFF_torii", ""),
    };

    private static readonly Lazy<string> Content = new(BuildContent);

    private static string BuildContent()
    {
        var source = BootSettings.DefaultContentRoot;
        var missing = Effects.Where(e => !File.Exists(Path.Combine(source, "templates", "Effects", e.Template + ".yaml"))).ToList();
        if (missing.Count == 0) return source;
        var root = Path.Combine(Path.GetTempPath(), "moonlit-room-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Directory.CreateDirectory(Path.Combine(root, "templates", "Effects"));
        foreach (var (template, tag) in missing)
        {
            var yaml = $"name: {template}\n" + (tag.Length > 0 ? $"tag: {tag}\n" : "") + "behaviours:\n  - type: ParticleSystem\n";
            // The rain carries its splash on the ground as a child system.
            if (template == "EFF_RainStorm") yaml += "children:\n  - name: Splash\n    behaviours:\n      - type: ParticleSystem\n";
            File.WriteAllText(Path.Combine(root, "templates", "Effects", template + ".yaml"), yaml);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(root, true); } catch (IOException) { } };
        return root;
    }

    /// <summary>A host at the title with the whole world present; play has not begun.</summary>
    public static GameHost AtTitle(MemoryPreferences? prefs = null, bool trace = false, bool standIn = true)
    {
        var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, NoAds = true, ContentRoot = Content.Value, TraceMessages = trace });
        host.RunUntilTitle();
        if (standIn) StandIn(host);
        return host;
    }

    /// <summary>Starts play the way the title does, which sends the restore.</summary>
    public static GameHost Playing(MemoryPreferences? prefs = null, bool trace = false, bool standIn = true)
    {
        var host = AtTitle(prefs, trace, standIn);
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.1f);
        return host;
    }

    private static readonly ConditionalWeakTable<GameHost, StrongBox<int>> Marks = new();

    /// <summary>Starts a fresh view of the message trace; <see cref="Sent"/> lists what was sent since.</summary>
    public static void Mark(GameHost host) => Marks.AddOrUpdate(host, new StrongBox<int>(host.Messages.Count));

    public static List<string> Sent(GameHost host) =>
        host.Messages.Skip(Marks.TryGetValue(host, out var m) ? m.Value : 0).ToList();

    public static RoomController Controller(GameHost host) => host.Find("RoomController")!.GetBehaviour<RoomController>()!;

    public static void Send(GameHost host, string message) => host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", message);

    public static SceneObject Obj(GameHost host, string path) =>
        host.Find("RoomController/" + path) ?? host.Find(path) ?? throw new InvalidOperationException(path + " is not in the world");

    public static int Count(GameHost host, string tag) => host.Engine.Scene.FindAllWithTag(tag).Count;

    /// <summary>Builds what the content lacks, each piece at its own pose so that backups are told apart.</summary>
    private static void StandIn(GameHost host)
    {
        var scene = host.Engine.Scene;
        var controller = host.Find("RoomController")!;
        var room = controller.GetBehaviour<RoomController>()!;
        int n = 0;
        foreach (var path in ControllerPaths) Ensure(scene, controller, path, ++n);
        foreach (var path in room.m_GetItemObjPath.Where(p => p.Length > 0))
        {
            if (controller.Find(path) != null || scene.Find(path) != null) continue;
            var first = path.Split('/')[0];
            var rootObj = scene.Find(first);
            if (rootObj != null) Ensure(scene, rootObj, path[(first.Length + 1)..], ++n);
            else Ensure(scene, controller, path, ++n);
        }
    }

    private static void Ensure(Scene scene, SceneObject from, string path, int n)
    {
        var at = from;
        var parts = path.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            var next = at.FindChild(parts[i]);
            if (next == null)
            {
                next = scene.CreateObject(parts[i], at);
                if (i == parts.Length - 1)
                {
                    next.LocalPosition = new Vector3(n * 0.5f, 1f + n * 0.01f, 2f - n * 0.1f);
                    next.LocalEulerAngles = new Vector3(0, 7 * n % 360, 0);
                    next.AddBehaviour(new MeshRenderer { Material = new Material("standin_" + parts[i]) });
                }
            }
            at = next;
        }
    }
}
