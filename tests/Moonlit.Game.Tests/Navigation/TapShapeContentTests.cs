using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Game.Screens;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Navigation;

/// <summary>
/// A tap on a world thing lands on the target that stands for it wherever the thing shows, and a tap on bare
/// scenery lands on no target: on every screen, at the phone, tall phone and tablet shapes.
/// </summary>
[RunsLong]
public class TapShapeContentTests
{
    // Points this far from every object's outline are "well outside" it.
    private const float OutsideMargin = 30f;

    private static IEnumerable<WorldTapTarget> LiveTargets(SceneObject screen) =>
        screen.GetBehavioursInChildren<WorldTapTarget>().Where(t => t.SceneObject.GetBehaviour<Image>() is { RaycastTarget: true });

    /// <summary>Points inside each shape it stands for, as the camera sees them (round shapes near their axis).</summary>
    private static IEnumerable<Vector2> Silhouette(WorldTapTarget target, Camera camera, int w, int h)
    {
        foreach (var r in target.Renderers)
        {
            if (!r.SceneObject.ActiveInHierarchy) continue;
            var e = MeshBounds.HalfExtent(r.Shape) * 0.4f;
            bool cone = r.Shape == PrimitiveShape.Cone;
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                    for (int k = -1; k <= 1; k++)
                    {
                        if (cone && (i != 0 || k != 0)) continue;
                        var world = Vector3.Transform(new Vector3(i * e.X, j * e.Y, k * e.Z), r.SceneObject.WorldMatrix);
                        var s = camera.WorldToScreen(world, w, h);
                        if (s.Z > camera.Near && s.X >= 1 && s.X < w - 1 && s.Y >= 1 && s.Y < h - 1) yield return new Vector2(s.X, s.Y);
                    }
        }
    }

    /// <summary>The target's outline on screen grown by the margin: a point outside it is well outside the target.</summary>
    private static bool Near(WorldTapTarget target, Camera camera, Vector2 p, int w, int h) =>
        target.Outline(camera, w, h) is { } b
            && p.X >= b.Min.X - OutsideMargin && p.X <= b.Max.X + OutsideMargin && p.Y >= b.Min.Y - OutsideMargin && p.Y <= b.Max.Y + OutsideMargin;

    [Theory]
    [MemberData(nameof(TapReachContentTests.Shapes), MemberType = typeof(TapReachContentTests))]
    public void Taps_over_each_object_land_on_its_target_and_taps_off_every_object_on_none(int width, int height)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, ScreenWidth = width, ScreenHeight = height });
        host.RunUntilTitle();
        var input = host.Engine.Input;
        var camera = host.Find("MainCamera")!.GetBehaviour<Camera>()!;
        var problems = new List<string>();
        foreach (var (no, screen) in TapReachContentTests.EveryScreenWhole(host))
        {
            var targets = LiveTargets(screen).ToList();
            foreach (var target in screen.GetBehavioursInChildren<WorldTapTarget>())
                if (!target.IsBound || target.Renderers.Count == 0)
                    problems.Add($"{no}: {target.SceneObject.Name} stands for no object that can be found");

            foreach (var target in targets)
            {
                int mine = 0, taken = 0, hidden = 0;
                MeshRenderer? wall = null;
                var handler = input.PointerHandlerOf(target.SceneObject);
                var points = Silhouette(target, camera, width, height).ToList();
                // Spread over the whole object, a few dozen taps are as telling as thousands.
                int stride = Math.Max(1, points.Count / 48);
                foreach (var p in points.Where((_, i) => i % stride == 0))
                {
                    var hit = input.HitTest(p.X, p.Y);
                    if (hit != null && input.PointerHandlerOf(hit) == handler) { mine++; continue; }
                    // Where scenery stands in front of the object the player does not see it there, and no tap reaches it.
                    if (TapReachContentTests.HiddenBy(target.SceneObject, p.X, p.Y) is { } inFront) { hidden++; wall = inFront; continue; }
                    // The interface over the world takes the tap there: the framing test answers for that.
                    if (hit != null && hit.GetBehaviour<WorldTapTarget>() == null) { taken++; continue; }
                    // Where another target's object itself shows nearer (or as near: two states of one thing), it
                    // wins; the box around it alone (a ring's square over the ring around it) takes nothing.
                    var other = hit?.GetBehaviour<WorldTapTarget>();
                    if (other?.SolidDepthAt(p.X, p.Y) is { } theirs && !(target.SolidDepthAt(p.X, p.Y) < theirs - 1e-3f)) { taken++; continue; }
                    problems.Add($"{no}: a tap at ({p.X:0}, {p.Y:0}) on {target.SceneObject.Name}'s object lands on {hit?.Name ?? "nothing"}");
                }
                if (mine == 0 && taken == 0 && hidden > 0 && wall != null
                    && !TapReachContentTests.ShutInANewGame.Any(x => x.Screen == no && wall.SceneObject.Path.StartsWith(x.Scenery)))
                    problems.Add($"{no}: {target.SceneObject.Name}'s object is hidden behind {wall.SceneObject.Path} wherever it shows");
                else if (mine == 0 && taken == 0 && hidden == 0 && target.Renderers.Any(r => r.SceneObject.ActiveInHierarchy))
                    problems.Add($"{no}: no tap on {target.SceneObject.Name}'s object reaches it");
            }

            for (int i = 0; i < 12; i++)
                for (int j = 0; j < 20; j++)
                {
                    var p = new Vector2((i + 0.5f) * width / 12, (j + 0.5f) * height / 20);
                    if (targets.Any(t => Near(t, camera, p, width, height) || t.DepthAt(p.X, p.Y) != null)) continue;
                    if (input.HitTest(p.X, p.Y)?.GetBehaviour<WorldTapTarget>() is { } stray)
                        problems.Add($"{no}: a tap at ({p.X:0}, {p.Y:0}), off every object, lands on {stray.SceneObject.Name}");
                }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems at {width}x{height}:\n" + string.Join("\n", problems.Take(60)));
        Assert.Empty(host.Exceptions);
    }
}
