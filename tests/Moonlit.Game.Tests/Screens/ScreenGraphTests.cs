using System.Reflection;
using Moonlit.Game.Navigation;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Screens;

/// <summary>The screen templates as a whole: every screen can be reached from 100 and left back to it.</summary>
public class ScreenGraphTests
{
    private const int ClearScreen = 597;

    /// <summary>Every screen number named by a template's behaviours: nav buttons and tap targets alike.</summary>
    private static Dictionary<int, HashSet<int>> TemplateMoves(GameHost host)
    {
        var holder = host.Engine.Scene.CreateObject("ContentProbe");
        holder.SetActive(false);
        var moves = new Dictionary<int, HashSet<int>>();
        foreach (int no in TourScreens.Screens)
        {
            var screen = host.Engine.Scene.Instantiate("Screen/Screen" + no, holder);
            var to = moves[no] = new HashSet<int>();
            foreach (var o in screen.SelfAndDescendants())
                foreach (var b in o.Behaviours)
                    foreach (var f in b.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                        if (f.FieldType == typeof(int) && f.Name.EndsWith("ScreenNo") && (int)f.GetValue(b)! is > 0 and var n)
                            to.Add(n);
            screen.Destroy();
        }
        // Solves, reveals and routing move in code, which no template field shows.
        foreach (var (from, toNo) in ScreenCodeMoves.All) moves[from].Add(toNo);
        return moves;
    }

    private static HashSet<int> Reach(int start, Func<int, IEnumerable<int>> next)
    {
        var seen = new HashSet<int> { start };
        var todo = new Stack<int>(seen);
        while (todo.Count > 0)
            foreach (var n in next(todo.Pop()))
                if (seen.Add(n)) todo.Push(n);
        return seen;
    }

    [Fact]
    public void Every_screen_is_reachable_from_100_and_none_is_a_trap()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        var moves = TemplateMoves(host);
        var known = TourScreens.Screens.ToHashSet();
        var strays = moves.SelectMany(m => m.Value.Where(t => !known.Contains(t)).Select(t => $"{m.Key}->{t}")).ToList();
        Assert.True(strays.Count == 0, "targets outside the camera table: " + string.Join(", ", strays));

        var reached = Reach(100, n => moves[n]);
        Assert.True(reached.SetEquals(known), "not reachable from 100: " + string.Join(", ", known.Except(reached).Order()));

        var back = new Dictionary<int, List<int>>();
        foreach (var (from, to) in moves.SelectMany(m => m.Value.Select(t => (m.Key, t))))
            (back.TryGetValue(to, out var l) ? l : back[to] = new List<int>()).Add(from);
        // The clear screen ends the game; only the screens that lead solely to it may skip the way home.
        var home = Reach(100, n => back.TryGetValue(n, out var l) ? l : Enumerable.Empty<int>());
        home.UnionWith(Reach(ClearScreen, n => back.TryGetValue(n, out var l) ? l : Enumerable.Empty<int>()));
        Assert.True(home.SetEquals(known), "no way back to 100 from: " + string.Join(", ", known.Except(home).Order()));
        Assert.Empty(host.Exceptions);
    }
}
