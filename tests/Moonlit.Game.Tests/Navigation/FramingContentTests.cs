using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Game.Screens;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Navigation;

/// <summary>
/// Every view frames what it is for between the top buttons and the item bar: no tap target and no clue shows
/// under either, at the phone, tall phone and tablet shapes.
/// </summary>
public class FramingContentTests
{
    private static readonly string[] TopButtons =
    {
        "UIController/Canvas/GameUI/GameButtonGroup/Menu/MenuButton",
        "UIController/Canvas/GameUI/GameButtonGroup/Menu/MusicButton",
        "UIController/Canvas/GameUI/GameButtonGroup/Menu/HintButton",
    };

    /// <summary>The things a clue is read from, by the screen it is read on (paths from the scene root).</summary>
    private static readonly (int Screen, string Object)[] Clues =
    {
        (136, "GrpTana9masu/hako4_pawcard"),
        (151, "RoomController/RoomBake/heya/fox_picture/paper"),
        (262, "GrpWagashiIre/dango_skewers"),
        (321, "RoomController/RoomBake/heya/matchbox_card"),
        (360, "HeyaLowTana/watches"),
        (410, "RoomController/RoomBake/naya/tile_diagram"),
        (570, "RoomController/RoomBake/jinjya/sekihi"),
    };

    /// <summary>
    /// Views not yet framed again, each with the target that still shows under the bar or the top buttons at
    /// one shape or more; nothing else may show under either.
    /// </summary>
    private static readonly (int Screen, string Target)[] Pending =
    {
    };

    private static (Vector2 Min, Vector2 Max) ScreenRect(GameHost host, SceneObject o)
    {
        float w = host.Engine.Platform.ScreenWidth, h = host.Engine.Platform.ScreenHeight;
        var r = CanvasLayout.RectOf(o, w, h)!.Value;
        var canvas = o.GetBehaviourInParent<Canvas>()!;
        var a = CanvasLayout.ToScreen(r.Center - r.Size / 2, canvas, w, h);
        var b = CanvasLayout.ToScreen(r.Center + r.Size / 2, canvas, w, h);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static (Vector2 Min, Vector2 Max)? Outline(IEnumerable<MeshRenderer> renderers, Camera camera, int w, int h)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var r in renderers)
            if (r.SceneObject.ActiveInHierarchy && MeshBounds.ScreenBounds(r, camera, w, h) is { } b) { min = Vector2.Min(min, b.Min); max = Vector2.Max(max, b.Max); }
        min = Vector2.Max(min, Vector2.Zero);
        max = Vector2.Min(max, new Vector2(w, h));
        return min.X < max.X && min.Y < max.Y ? (min, max) : null;
    }

    [Theory]
    [MemberData(nameof(TapReachContentTests.Shapes), MemberType = typeof(TapReachContentTests))]
    public void No_tap_target_or_clue_shows_under_the_item_bar_or_the_top_buttons(int width, int height)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, ScreenWidth = width, ScreenHeight = height });
        host.RunUntilTitle();
        var camera = host.Find("MainCamera")!.GetBehaviour<Camera>()!;
        var input = host.Engine.Input;
        var problems = new List<string>();
        foreach (var (no, screen) in TapReachContentTests.EveryScreenWhole(host))
        {
            var covers = new List<(string Name, (Vector2, Vector2) Rect)> { ("the item bar", ScreenRect(host, host.Find("ItemController/ItemBarCanvas/ItemBar/Edge")!)) };
            foreach (var path in TopButtons)
                if (host.Find(path) is { ActiveInHierarchy: true } b) covers.Add((b.Name, ScreenRect(host, b)));

            var shown = new List<(string Name, (Vector2, Vector2) Rect)>();
            foreach (var o in screen.SelfAndDescendants())
            {
                if (!o.ActiveInHierarchy || !input.IsTappable(o) || o.GetBehaviour<Image>() is not { RaycastTarget: true }) continue;
                var world = o.GetBehaviour<WorldTapTarget>();
                if (world is { IsBound: true }) { if (world.Outline(camera, width, height) is { } r) shown.Add((o.Name, r)); }
                else shown.Add((o.Name, ScreenRect(host, o)));
            }
            foreach (var (at, path) in Clues)
                if (at == no && Outline(host.Find(path)!.GetBehavioursInChildren<MeshRenderer>(), camera, width, height) is { } r)
                    shown.Add(("clue " + path, r));

            foreach (var (name, rect) in shown)
                // A surface the view looks across (water, a wall, a door close up) runs on under the bar by
                // nature: its tap is anywhere on it, and the bar covers only its near edge.
                if (rect.Item1.X > 0 || rect.Item2.X < width)
                foreach (var (cover, coverRect) in covers)
                    if (Overlap(rect, coverRect))
                        problems.Add($"{no}: {name} shows under {cover} at {width}x{height} (it spans {rect.Item1.Y:0}..{rect.Item2.Y:0} of {height}, x {rect.Item1.X:0}..{rect.Item2.X:0})");
        }
        var pending = Pending.Select(p => $"{p.Screen}: {p.Target} ").ToList();
        var fresh = problems.Where(p => !pending.Any(p.StartsWith)).ToList();
        Assert.True(fresh.Count == 0, $"{fresh.Count} problems at {width}x{height}:\n" + string.Join("\n", fresh));
        Assert.Empty(host.Exceptions);
    }
}
