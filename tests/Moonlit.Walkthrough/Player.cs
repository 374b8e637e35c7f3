using Moonlit.Game;
using Moonlit.Game.UI;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Walkthrough;

/// <summary>
/// Plays the game the way a person would: only taps on what is on screen, with the host stepped in between.
/// Routes are planned over the design's navigation graph and planned again after every tap.
/// </summary>
public sealed class Player
{
    private static readonly Dictionary<int, ScreenNode> ScreenByNo = WalkthroughData.Screens.ToDictionary(s => s.No);
    private static readonly Dictionary<string, TapNode> TapById = WalkthroughData.Taps.ToDictionary(t => t.Id);
    private static readonly ILookup<int, TapNode> TapsOnScreen = WalkthroughData.Taps.ToLookup(t => t.Screen);
    private static readonly string[] BoardCloseButtons = { "MemoCloseButton", "BookCloseButton", "ZoomCloseButton" };

    private readonly List<string> _taps = new();

    public Player(GameHost host) => Host = host;

    public GameHost Host { get; set; }
    public Step? Current { get; set; }

    /// <summary>How a tap on a named element is made; unset, one press and release at the place it lands.</summary>
    public Func<string, ScreenTap>? Press { get; set; }

    /// <summary>A headless game booted to the title and started with the title's button (new or continue).</summary>
    public static GameHost Boot(MemoryPreferences prefs, string button)
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, Preferences = prefs });
        StartGame(host, button);
        return host;
    }

    /// <summary>Waits for the title, taps its button and lets the first screen settle.</summary>
    public static void StartGame(GameHost host, string button)
    {
        host.RunUntilTitle();
        var tap = host.TapOnScreen(button);
        if (!tap.Hit) throw new WalkthroughFailure($"{button} on the title: {tap}");
        if (!host.RunUntil(() => host.NowScreen == 100 && !onMoveLock, 10f)) throw new WalkthroughFailure($"{button} did not reach screen 100");
        host.Step(1f);
    }

    public string Face => Host.Engine.Scenes.Active?.FindWithTag("UIController")?.GetBehaviour<UIController>()?.Face ?? "";

    public void Play(Step step)
    {
        Current = step;
        _taps.Clear();
        foreach (var act in step.Actions)
        {
            switch (act.Kind)
            {
                case ActKind.Enter: GoTo(act.Screen); break;
                case ActKind.Zoom: Zoom(act.Id); break;
                default: TapTarget(act.Id, act.Item); break;
            }
            CloseBoards();
        }
    }

    /// <summary>
    /// Plays a step again after a crash cut it off somewhere: what was already done before the crash can no longer
    /// be done (the item is taken, the lock is open), so an action that cannot be taken is passed over.
    /// </summary>
    public void Retry(Step step)
    {
        Current = step;
        foreach (var act in step.Actions)
        {
            _taps.Clear();
            try
            {
                switch (act.Kind)
                {
                    case ActKind.Enter: GoTo(act.Screen); break;
                    case ActKind.Zoom: Zoom(act.Id); break;
                    default: TapTarget(act.Id, act.Item); break;
                }
            }
            catch (WalkthroughFailure)
            {
                Settle();
            }
            CloseBoards();
        }
    }

    /// <summary>
    /// Waits for the clear screen; a game continued after the last key has turned (the ending then no longer plays
    /// by itself) walks out through the open gate to it.
    /// </summary>
    public bool ReachClear()
    {
        if (Host.RunUntil(() => Face == "clear", 5f)) return true;
        GoTo(WalkthroughData.Screens.First(s => s.Auto == -2).No);
        return Host.RunUntil(() => Face == "clear", 30f);
    }

    private static int[] Bar() => itemTBL.Select(i => i == EmptySlot ? -1 : i).ToArray();

    private static int[] EventsOn() => Enumerable.Range(0, eventInfo.Length).Where(e => eventInfo[e] == Const.EventInfo.ON).ToArray();

    /// <summary>
    /// Plays every step in order to the clear screen; after each, the events recorded so far and the bar must be
    /// the design's. The hooks run around each step (and may replace <see cref="Host"/>, as a continued game does).
    /// Stopped after the first <paramref name="steps"/> steps, it does not wait for the clear screen.
    /// </summary>
    public void PlayThrough(Action<Player, Step>? beforeStep = null, Action<Player, Step>? afterStep = null, int steps = int.MaxValue)
    {
        var expected = new SortedSet<int>();
        foreach (var step in WalkthroughData.Steps.Take(steps))
        {
            Current = step;
            beforeStep?.Invoke(this, step);
            Play(step);
            expected.UnionWith(step.Events);
            if (!EventsOn().SequenceEqual(expected))
                Fail($"events ON should be [{string.Join(",", expected)}], are [{string.Join(",", EventsOn())}]");
            if (!Bar().SequenceEqual(step.Bar))
                Fail($"bar should be [{string.Join(",", step.Bar)}], is [{string.Join(",", Bar())}]");
            if (Host.Exceptions.Count > 0) Fail("behaviours should throw no exceptions");
            afterStep?.Invoke(this, step);
        }
        Current = null;
        if (steps < WalkthroughData.Steps.Length) return;
        if (!Host.RunUntil(() => Face == "clear", 30f)) Fail($"the clear screen should show (face \"{Face}\")");
        if (Host.Exceptions.Count > 0) Fail("behaviours should throw no exceptions");
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string expected)
    {
        var step = Current == null ? "outside the steps" : $"step {Current.No} ({Current.Label})";
        throw new WalkthroughFailure($"{step}: {expected}\n  on screen {Host.NowScreen}, taps this step: {string.Join(", ", _taps)}" +
                    $"\n  exceptions: {string.Join(" | ", Host.Exceptions.Take(3))}\n  log tail:\n    {string.Join("\n    ", Host.Log.TakeLast(8))}");
    }

    private void Tap(string name)
    {
        _taps.Add($"{name}@{Host.NowScreen}");
        // At the place on screen, so a target under the item bar, a move button or a board fails here.
        var tap = Press?.Invoke(name) ?? Host.TapOnScreen(name);
        if (!tap.Hit) Fail(tap.Reason);
    }

    /// <summary>Lets camera moves, delays and cut-scenes run out, including screens that move on by themselves.</summary>
    private void Settle()
    {
        Host.Step(1.5f);
        Host.RunUntil(() => !onMoveLock && !IsPassing(Host.NowScreen) && MoveButtonsBack(), 40f);
        Host.Step(0.2f);
    }

    // A screen's move buttons hide while something plays out there (a turning glass, a cut-scene).
    private bool MoveButtonsBack()
    {
        if (!ScreenByNo.TryGetValue(Host.NowScreen, out var s) || (s.Left | s.Right | s.Back) == 0 && !s.BackToPrevious) return true;
        return new[] { "MoveLeftButton", "MoveRightButton", "MoveBackButton" }
            .Any(b => Host.Find("PanelWall/MoveButtonCanvas/" + b)?.ActiveInHierarchy == true);
    }

    private static bool IsPassing(int screen) => ScreenByNo.TryGetValue(screen, out var s) && s.Auto != 0 && s.Auto != -2;

    private static bool Holds(int[] on, int[] off) =>
        on.All(e => eventInfo[e] == Const.EventInfo.ON) && off.All(e => eventInfo[e] == Const.EventInfo.OFF);

    /// <summary>Where each visible button of a screen leads now (0 when it stays or is not known).</summary>
    private static IEnumerable<(string Tap, int To)> Exits(int screen, bool isCurrent)
    {
        if (!ScreenByNo.TryGetValue(screen, out var s)) yield break;
        if (s.Auto > 0) { yield return ("", s.Auto); yield break; }
        if (s.Auto == -1) { if (isCurrent) yield return ("", beforeScreenNo); yield break; }
        if (s.Left > 0) yield return ("MoveLeftButton", s.Left);
        if (s.Right > 0) yield return ("MoveRightButton", s.Right);
        if (s.BackToPrevious) { if (isCurrent) yield return ("MoveBackButton", beforeScreenNo); }
        else if (s.BackEvent > 0 && eventInfo[s.BackEvent] == Const.EventInfo.ON) yield return ("MoveBackButton", s.BackEventScreen);
        else if (s.Back > 0) yield return ("MoveBackButton", s.Back);
        foreach (var t in TapsOnScreen[screen])
        {
            if (!Holds(t.ShownOn, t.ShownOff)) continue;
            var route = t.Routes.FirstOrDefault(r => Holds(r.On, r.Off));
            if (route != null && route.Goto > 0) yield return (t.Id, route.Goto);
        }
    }

    /// <summary>The first tap of a shortest route, or null when the target cannot be reached now.</summary>
    private static string? Plan(int from, int to)
    {
        var first = new Dictionary<int, string> { [from] = "" };
        var queue = new Queue<int>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            int s = queue.Dequeue();
            foreach (var (tap, next) in Exits(s, s == from))
            {
                if (next <= 0 || first.ContainsKey(next)) continue;
                first[next] = s == from ? tap : first[s];
                if (next == to) return first[next];
                queue.Enqueue(next);
            }
        }
        return null;
    }

    public void GoTo(int target)
    {
        Settle();
        var stuck = new Dictionary<(int, string), int>();
        for (int i = 0; i < 80 && Host.NowScreen != target; i++)
        {
            int from = Host.NowScreen;
            var tap = Plan(from, target) ?? Fail<string>($"no route from {from} to {target} with the events recorded now");
            if (tap == "") { Host.Step(1f); continue; }
            Tap(tap);
            Settle();
            if (Host.NowScreen == from && (stuck[(from, tap)] = stuck.GetValueOrDefault((from, tap)) + 1) > 2)
                Fail($"{tap} on {from} should lead towards {target} but stays");
        }
        if (Host.NowScreen != target) Fail($"did not reach screen {target}");
    }

    private T Fail<T>(string expected) { Fail(expected); return default!; }

    /// <summary>
    /// Whether the step can be taken from where the player stands: one of its targets is shown for the events
    /// recorded now, on a screen that can be reached by taps, and a tap there lands on it. Null when it can;
    /// otherwise why not. Walks there to look.
    /// </summary>
    public string? WayTo(Step step)
    {
        var why = new List<string>();
        foreach (var act in step.Actions)
        {
            if (act.Kind == ActKind.Zoom) return null;
            int screen = act.Kind == ActKind.Enter ? act.Screen : TapById.TryGetValue(act.Id, out var n) ? n.Screen : -1;
            if (screen < 0) { why.Add($"{act.Id} is not a tap target of the design"); continue; }
            if (act.Kind == ActKind.Tap && !Holds(TapById[act.Id].ShownOn, TapById[act.Id].ShownOff)) { why.Add($"{act.Id} is not shown for the events"); continue; }
            if (Host.NowScreen != screen && Plan(Host.NowScreen, screen) == null) { why.Add($"no route from {Host.NowScreen} to {screen}"); continue; }
            try { GoTo(screen); }
            catch (WalkthroughFailure f) { why.Add(f.Message.Split('\n')[0]); continue; }
            if (act.Kind == ActKind.Enter) return null;
            // A puzzle's own target is reached through its inputs: the first of them must take a tap.
            string probe = PuzzleInputs.UntilState.TryGetValue(act.Id, out var faces) && faces.Length > 0 ? faces[0].Tap
                : PuzzleInputs.Before.TryGetValue(act.Id, out var inputs) && inputs.Length > 0 ? inputs[0] : act.Id;
            var at = Host.WhereTapLands(probe);
            if (at.Hit) return null;
            why.Add(at.Reason);
        }
        return why.Count == 0 ? "the step has no target" : string.Join("; ", why);
    }

    public void Select(int item)
    {
        if (itemInfo[item] == Const.ItemInfo.SELECT_ITEM) return;
        int slot = Array.IndexOf(itemTBL, item);
        if (slot < 0) Fail($"item {item} should be in the bar");
        Tap($"ItemSlot{slot + 1}");
        Host.Step(0.3f);
        if (itemInfo[item] != Const.ItemInfo.SELECT_ITEM) Fail($"tapping slot {slot + 1} should select item {item}");
    }

    private void TapTarget(string id, int item)
    {
        var node = TapById.GetValueOrDefault(id) ?? Fail<TapNode>($"{id} is not a tap target of the design");
        GoTo(node.Screen);
        if (PuzzleInputs.UntilState.TryGetValue(id, out var faces))
        {
            foreach (var (tap, value, want) in faces)
                for (int n = 0; value() != want; n++)
                {
                    if (n >= 30) Fail($"{tap} should bring its face to {want} (it shows {value()})");
                    Tap(tap);
                    Host.Step(1f);
                }
            Settle();
            return;
        }
        if (PuzzleInputs.Before.TryGetValue(id, out var inputs))
            foreach (var input in inputs)
            {
                Tap(input);
                Host.Step(0.8f);
            }
        int use = item >= 0 ? item : node.SelItems.FirstOrDefault(i => Array.IndexOf(itemTBL, i) >= 0, -1);
        if (node.SelItems.Length > 0 && use < 0) Fail($"{id} needs one of the items {string.Join(",", node.SelItems)} in the bar");
        if (use >= 0) Select(use);
        Tap(id);
        Settle();
    }

    /// <summary>The zoom board's actions: open the item large, select the other item if needed, tap the model.</summary>
    private void Zoom(string id)
    {
        var (shown, other) = id switch
        {
            "scratch" => (Const.Item.SCRATCH_CARD, Const.Item.KOSEN),
            "unroll" => (Const.Item.MAKIMONO, -1),
            "combine" => (Const.Item.TURIZAO, Const.Item.JISHAKU),
            _ => Fail<(int, int)>($"unknown zoom action {id}"),
        };
        Select(shown);
        Tap($"ItemSlot{Array.IndexOf(itemTBL, shown) + 1}");
        Host.Step(0.5f);
        if (itemInfo[shown] != Const.ItemInfo.ZOOM_ITEM) Fail($"a second tap on item {shown} should zoom it");
        if (other >= 0) Select(other);
        Tap("ZoomItemButton");
        Host.Step(1f);
    }

    /// <summary>Shuts whatever boards are open (an item just taken, the letter) with their close buttons.</summary>
    public void CloseBoards()
    {
        for (int i = 0; i < 4; i++)
        {
            var open = BoardCloseButtons.FirstOrDefault(b => Host.Engine.Input.FindTappable(b) != null);
            if (open == null) return;
            Tap(open);
            Host.Step(0.8f);
        }
    }
}

/// <summary>The walkthrough could not go on as the design has it; the message says where and why.</summary>
public sealed class WalkthroughFailure : Exception
{
    public WalkthroughFailure(string message) : base(message) { }
}
