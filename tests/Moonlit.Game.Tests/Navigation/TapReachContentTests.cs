using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Navigation;

/// <summary>Every tap target of every screen can be hit where it shows, at the phone and tablet shapes.</summary>
public class TapReachContentTests
{
    /// <summary>The phone, tall phone and tablet shapes.</summary>
    public static readonly TheoryData<int, int> Shapes = new() { { 1080, 1920 }, { 1080, 2340 }, { 1536, 2048 } };

    private static GameHost AtTitle(int width, int height)
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, ScreenWidth = width, ScreenHeight = height });
        host.RunUntilTitle();
        return host;
    }

    /// <summary>
    /// Every screen in turn at rest, with every part of its template shown at once whatever the events (what one
    /// state hides, another shows); a screen that moved on by itself is skipped and met as the one it moved to.
    /// </summary>
    public static IEnumerable<(int No, SceneObject Screen)> EveryScreenWhole(GameHost host)
    {
        foreach (int no in TourScreens.Screens)
        {
            TourScreens.Show(host.Engine, no);
            host.Step(ScreenController.DispMoveButtonDelay + 0.1f);
            var screen = host.Find("PanelWall/PanelWallCanvas/Screen" + no);
            if (screen == null) continue;
            foreach (var o in screen.SelfAndDescendants().ToList()) o.SetActive(true);
            host.Step(1f / 60f);
            yield return (no, screen);
        }
    }

    private static readonly string[] MoveButtons = { "MoveLeftButton", "MoveRightButton", "MoveBackButton" };

    /// <summary>Targets that stand in for each other under different events and so are never shown together.</summary>
    private static readonly (int Screen, string Covered, string Cover, string Why)[] Alternatives =
    {
        (250, "t250_open", "t250_enter", "the closed sliding screens give way to the open doorway at event 7"),
        (250, "t250_enter", "t250_open", "the open doorway shows only once the sliding screens have gone"),
        (420, "t420_hole", "t420_wall", "the hole opens where the patched boards stood, once they are broken at event 25"),
        (430, "t430_hatch", "t430_ladder", "the ladder comes down where the closed hatch was"),
        (590, "t590_gate", "t590_exit", "the closed gate's buttons and key box give way to the open gate at event 60"),
    };

    /// <summary>
    /// Views that look into something a new game has shut: the screens are toured from a new game, and the
    /// player reaches these only once the door, lid or wall before them has opened.
    /// </summary>
    public static readonly (int Screen, string Scenery, string Why)[] ShutInANewGame =
    {
        (111, "GrpTana9masu/tana9masu_hiraki1/", "shelf door 1 opens with the sun plate"),
        (115, "GrpTana9masu/tana9masu_hiraki3/", "shelf door 3 opens with the moon plate"),
        (121, "GrpTana9masu/tana9masu_hiraki5/", "shelf door 5 opens last of the shelf's doors"),
        (126, "GrpTana9masu/tana9masu_hiraki6/", "shelf door 6 opens with the tile puzzle"),
        (130, "GrpTana9masu/tana9masu_hiraki7/", "shelf door 7 opens with its plate"),
        (131, "GrpTana9masu/tana9masu_hiraki7/", "shelf door 7 opens with its plate"),
        (135, "GrpTana9masu/tana9masu_hiraki8/", "shelf door 8 opens with its plate"),
        (136, "GrpTana9masu/tana9masu_hiraki6/", "shelf door 6 opens with the tile puzzle"),
        (422, "RoomController/Room/naya_oku_wall/", "the patched boards are broken at event 25"),
        (430, "RoomController/RoomBake/roka/hallway/", "the ladder comes down through the hatch once it opens"),
        (454, "RoomController/RoomBake/roka/wall_roka/", "the corridor's wall panel opens with its crank"),
        (641, "RoomController/Room/stone_item_makimono", "the stone over the scroll is gone at event 50"),
    };

    /// <summary>The scenery in front of a world target at a screen point, or null (or when it is no world target).</summary>
    public static MeshRenderer? HiddenBy(SceneObject target, float x, float y) =>
        target.GetBehaviour<Moonlit.Game.Screens.WorldTapTarget>() is { } world && world.DepthAt(x, y) is { } depth
            ? world.SceneryInFront(x, y, depth) : null;

    /// <summary>The screen's own tappable elements, and the move buttons it put up.</summary>
    private static IEnumerable<SceneObject> Targets(GameHost host, SceneObject screen)
    {
        var input = host.Engine.Input;
        foreach (var o in screen.SelfAndDescendants())
            if (o.ActiveInHierarchy && CatchesTaps(o) && input.IsTappable(o)) yield return o;
        foreach (var name in MoveButtons)
            if (host.Find("PanelWall/MoveButtonCanvas/" + name) is { ActiveInHierarchy: true } b) yield return b;
    }

    private static bool CatchesTaps(SceneObject o) =>
        o.Behaviours.Any(b => b.Enabled && b is Image { RaycastTarget: true } or Text { RaycastTarget: true });

    /// <summary>
    /// The item bar's band on screen, from the first slot to the last: the player sees the bar there, so a
    /// target in a gap between two slots is hidden under it all the same.
    /// </summary>
    private static CanvasRect ItemBar(GameHost host)
    {
        float w = host.Engine.Platform.ScreenWidth, h = host.Engine.Platform.ScreenHeight;
        var corners = Enumerable.Range(1, 6).SelectMany(i =>
        {
            var slot = host.Find($"ItemController/ItemSlotCanvas/ItemSlot{i}")!;
            var r = CanvasLayout.RectOf(slot, w, h)!.Value;
            var canvas = slot.GetBehaviourInParent<Canvas>()!;
            return new[] { CanvasLayout.ToScreen(r.Center - r.Size / 2, canvas, w, h), CanvasLayout.ToScreen(r.Center + r.Size / 2, canvas, w, h) };
        }).ToList();
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        return new CanvasRect((min + max) / 2, max - min);
    }

    // Every part of each template is shown at once, whatever the events: what one state hides, another shows.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_target_of_every_screen_is_hit_at_its_centre_clear_of_the_bar_and_the_move_buttons(int width, int height)
    {
        using var host = AtTitle(width, height);
        var problems = new List<string>();
        CanvasRect? bar = null;
        foreach (int no in TourScreens.Screens)
        {
            TourScreens.Show(host.Engine, no);
            // The screen starts on the next frame; its move buttons come up once its camera move is over.
            host.Step(ScreenController.DispMoveButtonDelay + 0.1f);
            bar ??= ItemBar(host);
            var screen = host.Find("PanelWall/PanelWallCanvas/Screen" + no);
            if (screen == null) continue; // a screen that moved on by itself is checked as the one it moved to
            foreach (var o in screen.SelfAndDescendants().ToList()) o.SetActive(true);
            host.Step(1f / 60f);
            foreach (var target in Targets(host, screen))
            {
                var tap = host.WhereTapLands(target);
                if (!tap.Hit && Alternatives.Any(a => a.Screen == no && target.Name == a.Covered && tap.Reason.Contains("/" + a.Cover + " ")))
                    continue;
                if (!tap.Hit && HiddenBy(target, tap.X, tap.Y) is { } wall)
                {
                    if (!ShutInANewGame.Any(x => x.Screen == no && wall.SceneObject.Path.StartsWith(x.Scenery)))
                        problems.Add($"{no}: {target.Path} is hidden behind {wall.SceneObject.Path} at its centre ({tap.X:0}, {tap.Y:0})");
                }
                else if (!tap.Hit) problems.Add($"{no}: {tap.Reason}");
                else if (bar.Value.Contains(new Vector2(tap.X, tap.Y)))
                    problems.Add($"{no}: {target.Path} is under the item bar at its centre ({tap.X:0}, {tap.Y:0})");
            }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} targets cannot be hit at {width}x{height}:\n" + string.Join("\n", problems));
        Assert.Empty(host.Exceptions);
    }

    // The gate's view is for its puzzle: each of the four buttons on the left door and the key box on the right
    // one shows on screen, and a finger on any of them takes the tap that leads to them.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_gate_shows_its_buttons_and_key_box_under_its_tap(int width, int height)
    {
        using var host = AtTitle(width, height);
        TourScreens.Show(host.Engine, 590);
        host.Step(ScreenController.DispMoveButtonDelay + 0.1f);
        var camera = host.Find("MainCamera")!.GetBehaviour<Camera>()!;
        var gate = host.Engine.Input.FindTappable("t590_gate")!;
        var room = host.Find("RoomController")!;
        var parts = new[] { "suimon_shikake_button1", "suimon_shikake_button2", "suimon_shikake_button3", "suimon_shikake_button4", "keybox" };
        foreach (var name in parts)
        {
            var p = camera.WorldToScreen(room.FindDescendant(name)!.Position, width, height);
            Assert.True(p.X >= 0 && p.X < width && p.Y >= 0 && p.Y < height, $"{name} is off-screen at ({p.X:0}, {p.Y:0})");
            var hit = host.Engine.Input.HitTest(p.X, p.Y);
            Assert.True(hit == gate, $"{name} at ({p.X:0}, {p.Y:0}) is under {hit?.Path ?? "nothing tappable"}");
        }
    }
}
