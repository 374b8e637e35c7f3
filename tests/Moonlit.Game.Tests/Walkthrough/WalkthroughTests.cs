using Moonlit.Game.Hints;
using Moonlit.Platform;
using Moonlit.Walkthrough;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Walkthrough;

/// <summary>A new game played by taps alone, step by step, to the clear screen.</summary>
[RunsLong]
public class WalkthroughTests
{
    /// <summary>A new game played through; the hooks run around every step, atEnd on the clear screen.</summary>
    private static void PlayAll(Action<Player, Step>? beforeStep = null, Action<Player, Step>? afterStep = null,
        Action<Player>? atEnd = null)
    {
        var player = new Player(Player.Boot(new MemoryPreferences(), "StartButton"));
        try
        {
            player.PlayThrough(beforeStep, afterStep);
            atEnd?.Invoke(player);
        }
        finally
        {
            player.Host.Dispose();
        }
    }

    [Fact]
    public void A_new_game_played_by_taps_reaches_the_clear_screen_and_every_message_finds_its_receiver() =>
        PlayAll(atEnd: player =>
        {
            var unreceived = player.Host.Log.Where(l => l.Contains("has no receiver")).Distinct().ToList();
            Assert.True(unreceived.Count == 0, string.Join("\n", unreceived));
        });

    [Fact]
    public void Continuing_after_every_step_restores_the_saved_game_and_its_world_and_play_goes_on()
    {
        PlayAll(afterStep: (player, step) =>
        {
            if (step.No == WalkthroughData.Steps[^1].No) return;
            var events = eventInfo.ToArray();
            // Play starts with nothing selected or zoomed: those come back as plainly held.
            var items = itemInfo.Select(i => i == Const.ItemInfo.SELECT_ITEM || i == Const.ItemInfo.ZOOM_ITEM ? Const.ItemInfo.GET_ITEM : i).ToArray();
            var bar = itemTBL.ToArray();
            var prefs = (MemoryPreferences)player.Host.Preferences;
            // Where the step ended, and back where a continue starts: what the step changed must look the same
            // in both places as the restore makes it.
            int here = player.Host.NowScreen;
            player.Host.Step(2f);
            var inPlayHere = WorldPoses(player.Host);
            var inPlay = WorldPoses(BackAtTheStart(player.Host));
            player.Host.Dispose();
            player.Host = Player.Boot(prefs, "LoadGameButton");
            var restored = WorldPoses(BackAtTheStart(player.Host));
            var differ = Differences(inPlay, restored, 100);
            var restoredHere = WorldPoses(Visit(player.Host, here));
            differ.AddRange(Differences(inPlayHere, restoredHere, here));
            BackAtTheStart(player.Host);
            if (differ.Count > 0) player.Fail("the world should look as the restore makes it:\n  " + string.Join("\n  ", differ.Take(8)));
            if (!eventInfo.SequenceEqual(events)) player.Fail("the continued game should have the saved events");
            if (!itemInfo.SequenceEqual(items))
                player.Fail($"the continued game should have the saved item states [{string.Join("", items)}], has [{string.Join("", itemInfo)}]");
            if (!itemTBL.SequenceEqual(bar)) player.Fail("the continued game should have the saved bar");
        });
    }

    // Roots of the world; the rest of the scene is the interface, the cameras and the controllers.
    private static readonly string[] WorldRoots =
    {
        "RoomController", "HeyaDoor", "NayaDoor", "KagoDoor", "HeyaLowTana", "GrpTana9masu", "GrpSeizaban", "GrpToroTobira",
        "GrpTenjo", "GrpSunadokei", "GrpWagashiIre", "GrpWasituShoji", "GrpKawaIwa",
    };

    // Things whose place follows the player's journey rather than a step: a continue starts at the house,
    // where the boat waits at the jetty; in play it stays where the player rode it.
    private static readonly HashSet<string> Journeys = new() { "RoomController/Room/boat" };

    // On the shelf's own screen the doors stand as the player opened them this visit, an order being entered;
    // standing back shuts them, so a continue (and any other way in) finds them shut.
    private static readonly string[] OpenedThisVisit =
        new[] { 1, 3, 6, 7, 8 }.Select(d => $"GrpTana9masu/tana9masu_hiraki{d}").ToArray();

    private static bool VisitOnly(string path, int screen) =>
        screen == 110 && OpenedThisVisit.Any(d => path == d || path.StartsWith(d + "/", StringComparison.Ordinal));

    private readonly record struct WorldPose(bool Active, System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation);

    // Hidden things may rest anywhere; what shows must stand where the restore puts it.
    private static bool Same(WorldPose a, WorldPose b) =>
        a.Active == b.Active && !a.Active || a.Active == b.Active && System.Numerics.Vector3.Distance(a.Position, b.Position) < 1e-3f
        && MathF.Abs(System.Numerics.Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-5f;

    /// <summary>Goes to screen 100 and lets every swing and glide come to rest.</summary>
    private static GameHost BackAtTheStart(GameHost host) => Visit(host, 100);

    /// <summary>Goes to a screen and lets every swing and glide come to rest.</summary>
    private static GameHost Visit(GameHost host, int screen)
    {
        Moonlit.Game.Navigation.TourScreens.Show(host.Engine, screen);
        host.Step(2f);
        return host;
    }

    private static List<string> Differences(Dictionary<string, WorldPose> inPlay, Dictionary<string, WorldPose> restored, int screen) =>
        inPlay.Keys.Where(k => !Journeys.Contains(k) && !VisitOnly(k, screen) && (!restored.TryGetValue(k, out var r) || !Same(inPlay[k], r)))
            .Select(k => $"on {screen}, {k}: in play {inPlay[k]}, restored {(restored.TryGetValue(k, out var r) ? r.ToString() : "missing")}").ToList();

    // A stone burnt away is gone from view as surely as a hidden one.
    private static bool Shows(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        var shapes = o.GetBehavioursInChildren<MeshRenderer>();
        return shapes.Count == 0 || shapes.Any(r => r.Material.Remaining > 0f);
    }

    private static Dictionary<string, WorldPose> WorldPoses(GameHost host)
    {
        var poses = new Dictionary<string, WorldPose>();
        foreach (var root in WorldRoots)
            if (host.Find(root) is { } r)
                foreach (var o in r.SelfAndDescendants())
                    poses[o.Path] = new WorldPose(Shows(o), o.LocalPosition, o.LocalRotation);
        return poses;
    }

    [Fact]
    public void Before_every_step_the_hint_picks_the_step_the_player_takes_next()
    {
        PlayAll(beforeStep: (player, step) =>
        {
            var open = HintSelection.FirstOpen();
            var want = step.HintItem >= 0 ? $"find item {step.HintItem} (hint {step.HintNo})" : $"event {step.HintEvent} (hint {step.HintNo})";
            var got = open is not { } r ? "nothing" : r.IsItem ? $"find item {r.ItemNo} (hint {r.HintNo})" : $"event {r.EventNo} (hint {r.HintNo})";
            if (got != want) player.Fail($"the hint before the step should be {want}, is {got}");
        });
    }
}
