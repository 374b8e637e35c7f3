using System.Globalization;
using Moonlit.Game;
using Moonlit.Game.Hints;
using Moonlit.Game.Navigation;
using Moonlit.Game.UI;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Walkthrough;

/// <summary>What an exploration found: the invariant broken, and the shortest list of actions that still breaks it.</summary>
public sealed record ExplorerFailure(int Seed, int Prefix, string Invariant, string Detail, IReadOnlyList<string> Actions)
{
    public override string ToString() =>
        $"seed {Seed}, after {Prefix} walkthrough steps: {Invariant}: {Detail}\n  actions ({Actions.Count}): {string.Join(" | ", Actions)}";
}

/// <summary>
/// Plays from random points of the walkthrough as an impatient player would: taps on whatever can be tapped
/// and on random points, double taps, taps while the camera glides, the hint and the zoom at random moments,
/// the keys. After every burst it lets the game settle and checks what must always hold; at the end of
/// a run it checks that the world is what a restore of the save would build and that the game can go on.
/// Seeded: the same seed plays the same game. A failure is shrunk to the shortest list of actions that shows it.
/// </summary>
public sealed class Explorer
{
    private static List<IReadOnlyDictionary<string, object>>? _prefixes;
    private static readonly string[] Keys = { "Escape", "Left", "Right", "Up", "Down" };
    private static readonly string[] SettledFaces = { "game" };

    /// <summary>Taps made exploring so far (a double tap counts two, a key or a hint press one); replays do not count.</summary>
    public long Taps { get; private set; }
    private bool _counting;

    /// <summary>Called with each action and the screen after it (for looking at what a run does).</summary>
    public Action<string, int>? Trace { get; init; }

    /// <summary>Bursts per run and actions per burst.</summary>
    public int Bursts { get; init; } = 4;
    public int ActionsPerBurst { get; init; } = 12;

    /// <summary>The save after each walkthrough step (index 0: a new game), played once per process.</summary>
    public static IReadOnlyList<IReadOnlyDictionary<string, object>> Prefixes
    {
        get
        {
            if (_prefixes != null) return _prefixes;
            var list = new List<IReadOnlyDictionary<string, object>> { new Dictionary<string, object>() };
            var prefs = new MemoryPreferences();
            var player = new Player(Player.Boot(prefs, "StartButton"));
            try
            {
                // The last step ends the game; a save from before it is the furthest worth exploring.
                player.PlayThrough(afterStep: (p, step) => { if (step.No != WalkthroughData.Steps[^1].No) list.Add(prefs.Snapshot()); });
            }
            finally { player.Host.Dispose(); }
            return _prefixes = list;
        }
    }

    /// <summary>One exploration; null when every check held.</summary>
    public ExplorerFailure? Run(int seed, int maxShrinkReplays = 150)
    {
        var rng = new Random(seed);
        int prefix = rng.Next(Prefixes.Count);
        var actions = new List<string>();
        var failure = Play(prefix, actions, rng);
        if (failure == null) return null;
        var shortest = Shrink(prefix, actions, failure.Value.Invariant, maxShrinkReplays);
        var again = Play(prefix, shortest, null) ?? failure;
        return new ExplorerFailure(seed, prefix, again.Value.Invariant, again.Value.Detail, shortest);
    }

    /// <summary>Plays a printed list of actions again from the save after that many walkthrough steps; null when every check held.</summary>
    public string? Replay(int prefix, IEnumerable<string> actions) =>
        Play(prefix, actions.Select(a => a.Trim()).Where(a => a.Length > 0).ToList(), null) is { } f ? $"{f.Invariant}: {f.Detail}" : null;

    /// <summary>Plays recorded actions again (rng null), or makes new ones and records them; the first broken check.</summary>
    private (string Invariant, string Detail)? Play(int prefix, List<string> actions, Random? rng)
    {
        var prefs = Copy(Prefixes[prefix]);
        GameHost? host = null;
        _counting = rng != null;
        try
        {
            host = Player.Boot(prefs, prefix == 0 ? "StartButton" : "LoadGameButton");
            if (rng == null)
            {
                foreach (var a in actions.ToArray())
                {
                    var broken = Do(host, a);
                    Trace?.Invoke(a, host.NowScreen);
                    if (broken != null) return broken;
                }
                return null;
            }
            for (int b = 0; b < Bursts; b++)
            {
                for (int n = 0; n < ActionsPerBurst; n++)
                {
                    var a = Make(host, rng);
                    actions.Add(a);
                    var broken = Do(host, a);
                    Trace?.Invoke(a, host.NowScreen);
                    if (broken != null) return broken;
                }
                actions.Add("settle");
                if (Do(host, "settle") is { } failed) return failed;
            }
            actions.Add("end");
            return Do(host, "end");
        }
        catch (Exception e) when (e is WalkthroughFailure or InvalidOperationException)
        {
            return ("the explorer could not go on", e.Message.Split('\n')[0]);
        }
        finally
        {
            host?.Dispose();
        }
    }

    private static string Make(GameHost host, Random rng)
    {
        int roll = rng.Next(100);
        if (roll < 25) return "wait " + (rng.Next(4) switch { 0 => 1f / 60f, 1 => 0.1f, 2 => 0.4f, _ => 1.2f }).ToString("0.###", CultureInfo.InvariantCulture);
        if (roll < 31) return "hint";
        if (roll < 35) return "zoom";
        if (roll < 40) return "key " + Keys[rng.Next(Keys.Length)];
        if (roll < 47)
        {
            float x = rng.Next(host.Engine.Platform.ScreenWidth), y = rng.Next(host.Engine.Platform.ScreenHeight);
            return $"at {x.ToString(CultureInfo.InvariantCulture)} {y.ToString(CultureInfo.InvariantCulture)}";
        }
        var tappable = Tappables(host);
        // The screen's own targets and moves are few beside the bar and the buttons; they are what the game is about.
        var onScreen = tappable.Where(p => p.StartsWith("PanelWall/", StringComparison.Ordinal)).ToList();
        var from = onScreen.Count > 0 && rng.Next(10) < 6 ? onScreen : tappable;
        if (from.Count == 0) return "wait 0.4";
        var path = from[rng.Next(from.Count)];
        return (roll < 65 ? "dbl " : "tap ") + path;
    }

    /// <summary>Every element a finger could land on now, in draw order.</summary>
    private static List<string> Tappables(GameHost host)
    {
        var input = host.Engine.Input;
        var list = new List<string>();
        foreach (var canvas in input.ActiveCanvases(host.Engine.Scene))
            foreach (var o in canvas.SceneObject.SelfAndDescendants())
                if (o.ActiveInHierarchy && input.IsTappable(o) && CatchesTaps(o) && host.WhereTapLands(o).OnScreen) list.Add(o.Path);
        return list;
    }

    private static bool CatchesTaps(SceneObject o) =>
        o.GetBehaviour<Image>() is { RaycastTarget: true, Enabled: true } || o.GetBehaviour<Text>() is { RaycastTarget: true, Enabled: true } ||
        o.GetBehaviour<RawImage>() is { RaycastTarget: true, Enabled: true };

    private void Tap() { if (_counting) Taps++; }

    private (string, string)? Do(GameHost host, string action)
    {
        var parts = action.Split(' ', 2);
        switch (parts[0])
        {
            case "wait": host.Step(float.Parse(parts[1], CultureInfo.InvariantCulture)); break;
            case "hint": Tap(); host.TapOnScreen("HintButton"); host.Step(1f / 60f); break;
            case "key":
                Tap();
                host.PressKey(Enum.Parse<Key>(parts[1]));
                host.Step(1f / 60f);
                break;
            case "zoom":
                int slot = Array.FindIndex(itemTBL, i => i != EmptySlot);
                if (slot < 0) break;
                Tap(); Tap();
                host.TapOnScreen($"ItemSlot{slot + 1}");
                host.Step(0.2f);
                host.TapOnScreen($"ItemSlot{slot + 1}");
                host.Step(1f / 60f);
                break;
            case "at":
                var xy = parts[1].Split(' ');
                Tap();
                var (px, py) = (float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
                host.Engine.Input.PointerDown(px, py);
                host.Engine.Input.PointerUp(px, py);
                host.Engine.Input.Dispatch();
                host.Step(1f / 60f);
                break;
            case "tap":
            case "dbl":
                // A double tap is two clicks on the same spot, whatever the first one brought there.
                var o = host.Find(parts[1]);
                if (o == null || !o.ActiveInHierarchy) break;
                var spot = host.WhereTapLands(o);
                if (!spot.OnScreen) break;
                for (int n = parts[0] == "dbl" ? 2 : 1; n > 0; n--)
                {
                    Tap();
                    host.Engine.Input.PointerDown(spot.X, spot.Y);
                    host.Engine.Input.PointerUp(spot.X, spot.Y);
                    host.Engine.Input.Dispatch();
                    host.Step(n == 2 ? 0.1f : 1f / 60f);
                }
                break;
            case "settle": return Settle(host) ?? Always(host);
            case "end":
                if ((Settle(host) ?? Always(host)) is { } broken) return broken;
                // The world is looked at before the way on is walked; the restore that it is compared with
                // boots another game, so it comes last: the game state is the process's own.
                var world = Face(host) == "game" ? WorldActives(host) : null;
                var save = ((MemoryPreferences)host.Preferences).Snapshot();
                int screen = host.NowScreen;
                return WayForward(host) ?? (world == null ? null : WorldAsRestored(world, save, screen));
            default: throw new InvalidOperationException("unknown explorer action " + action);
        }
        return Errors(host);
    }

    private static PanelWall? Panel(GameHost host) => host.Engine.Scene.FindWithTag("PanelWall")?.GetBehaviour<PanelWall>();

    private static string Face(GameHost host) => host.Engine.Scene.FindWithTag("UIController")?.GetBehaviour<UIController>()?.Face ?? "";

    public static bool BoardOpen(GameHost host) =>
        host.Engine.Scene.FindWithTag("UIController")?.GetBehaviour<UIController>()?.AnyBoardOpen() == true;

    /// <summary>Lets glides, scripts and scenes run out; a game that never comes to rest is a finding itself.</summary>
    private static (string, string)? Settle(GameHost host)
    {
        host.Step(1.5f);
        bool rested = host.RunUntil(() => !onMoveLock && (BoardOpen(host) || !SettledFaces.Contains(Face(host)) || Panel(host)?.IsAtRest() == true), 60f);
        host.Step(0.2f);
        if (!rested)
            return onMoveLock
                ? ("the move lock is released", $"still set on screen {host.NowScreen}")
                : ("the screen comes to rest with a way on", $"screen {host.NowScreen} shows no move buttons and nothing plays out");
        return null;
    }

    private static (string, string)? Errors(GameHost host)
    {
        if (host.Exceptions.Count > 0) return ("no exception", host.Exceptions[0].Split('\n')[0]);
        var error = host.Log.FirstOrDefault(l => l.StartsWith("ERROR", StringComparison.Ordinal));
        return error == null ? null : ("no error in the log", error);
    }

    /// <summary>What holds after every burst (and after every step an impatient player takes).</summary>
    public static (string Invariant, string Detail)? Always(GameHost host)
    {
        if (Errors(host) is { } e) return e;
        int held = itemInfo.Count(s => s == Const.ItemInfo.GET_ITEM || s == Const.ItemInfo.SELECT_ITEM || s == Const.ItemInfo.ZOOM_ITEM);
        if (held > itemTBL.Length) return ("at most six items", $"{held} held");
        if (onMoveLock) return ("the move lock is released", $"set on screen {host.NowScreen}");
        if (Face(host) == "game" && !BoardOpen(host))
        {
            if (host.Find("UIController/Canvas/GameUI")?.ActiveInHierarchy != true) return ("the game interface shows when no board is open", $"hidden on {host.NowScreen}");
            if (host.Find("ItemController/ItemSlotCanvas")?.ActiveInHierarchy != true) return ("the item bar shows when no board is open", $"hidden on {host.NowScreen}");
            if (Panel(host)?.IsAtRest() != true) return ("the screen offers a way on", $"no move buttons on {host.NowScreen}");
        }
        return null;
    }

    // The hourglasses are left out: their sand follows the glasses' turns, which are not saved and start over
    // with every return to play.
    private static readonly string[] WorldRoots =
    {
        "RoomController", "HeyaDoor", "NayaDoor", "KagoDoor", "HeyaLowTana", "GrpTana9masu", "GrpSeizaban", "GrpToroTobira",
        "GrpTenjo", "GrpKawaIwa", "GrpWagashiIre", "GrpWasituShoji",
    };

    private static Dictionary<string, bool> WorldActives(GameHost host)
    {
        var d = new Dictionary<string, bool>();
        foreach (var name in WorldRoots)
            if (host.Find(name) is { } root)
                foreach (var o in root.SelfAndDescendants()) d[o.Path] = o.ActiveSelf;
        return d;
    }

    private static MemoryPreferences Copy(IReadOnlyDictionary<string, object> saved)
    {
        var prefs = new MemoryPreferences();
        foreach (var (k, v) in saved)
        {
            if (v is int i) prefs.SetInt(k, i);
            else if (v is float f) prefs.SetFloat(k, f);
            else if (v is string s) prefs.SetString(k, s);
        }
        return prefs;
    }

    /// <summary>Every world part shown or hidden as a restore of the saved events would have it.</summary>
    private static (string, string)? WorldAsRestored(Dictionary<string, bool> live, IReadOnlyDictionary<string, object> save, int screen)
    {
        using var restored = Player.Boot(Copy(save), "LoadGameButton");
        var fresh = WorldActives(restored);
        var diff = live.Where(p => fresh.TryGetValue(p.Key, out var a) && a != p.Value).Select(p => $"{p.Key} {(p.Value ? "shown" : "hidden")}").ToArray();
        return diff.Length == 0 ? null : ("the world is as a restore of the save builds it", $"on {screen}: " + string.Join(", ", diff.Take(6)));
    }

    /// <summary>The step the hint points at can be taken: its target is on a reachable screen and a tap lands on it.</summary>
    private static (string, string)? WayForward(GameHost host)
    {
        if (Face(host) != "game" || BoardOpen(host)) return null;
        if (HintSelection.FirstOpen() is not { } open) return null;
        // One hint can cover several steps (take the crank, then fit it): a way to any of them that is still
        // to do is a way forward; the first one may be done already.
        var steps = WalkthroughData.Steps.Where(s => open.IsItem ? s.HintItem == open.ItemNo : s.HintItem < 0 && s.HintEvent == open.EventNo).ToList();
        if (steps.Count == 0) return ("the hint points at a step of the walkthrough", $"hint {open.HintNo}");
        string? why = null;
        foreach (var step in steps)
        {
            var reason = new Player(host).WayTo(step);
            if (reason == null) return null;
            why ??= $"hint {open.HintNo} ({step.Label}) from {host.NowScreen}: {reason}";
        }
        return ("a way forward", why!);
    }

    /// <summary>Drops chunks of actions while the same check still breaks, halving the chunk each round.</summary>
    private List<string> Shrink(int prefix, List<string> actions, string invariant, int maxReplays)
    {
        var best = actions.ToList();
        int replays = 0;
        for (int chunk = Math.Max(1, best.Count / 2); chunk >= 1 && replays < maxReplays; chunk /= 2)
        {
            for (int start = 0; start < best.Count && replays < maxReplays;)
            {
                var candidate = best.Take(start).Concat(best.Skip(start + chunk)).ToList();
                // The end checks stay: a failure found there needs them.
                if (best.Contains("end") && !candidate.Contains("end")) candidate.Add("end");
                replays++;
                if (Play(prefix, candidate, null) is { } broken && broken.Invariant == invariant) best = candidate;
                else start += chunk;
            }
        }
        return best;
    }
}
