/*
 * Runs the village in a headless host and checks the scene objects it holds against the expected
 * paths, poses, tags and materials. Each test boots its own host and disposes it at the end. Some
 * tests read the state the title leaves, while the pick-up and rain tests first send DispGameScene
 * and step the host so that the room is in play. Where many objects are checked, the findings are
 * gathered in a list and asserted once, so one run names them all.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.World;

/// <summary>The village as content: every world object at its path and pose, the lights and the effect pool.</summary>
public class WorldTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The title has to be reached first, because the
    /// tests look up scene objects as soon as this returns.
    /// </summary>
    private static GameHost Boot()
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        return host;
    }

    // Room and RoomBake hang under the room controller; the doors and the low shelf stand at the root.
    private static string ScenePath(string path) =>
        path.StartsWith("Room/") || path.StartsWith("RoomBake/") ? "RoomController/" + path : path;

    [Fact]
    public void Every_world_object_stands_at_its_path_in_the_pose_of_a_new_game()
    {
        using var host = Boot();
        var problems = new List<string>();
        foreach (var (path, x, y, z, active) in WorldPaths.All)
        {
            var o = host.Find(ScenePath(path));
            if (o == null) { problems.Add(path + ": missing"); continue; }
            // Position is in world space, so a moved parent shows up here too. ActiveSelf below is
            // the object's own flag, whatever its parents are set to.
            if (Vector3.Distance(o.Position, new Vector3(x, y, z)) > 1e-3f) problems.Add($"{path}: at {o.Position}");
            if (o.ActiveSelf != active) problems.Add($"{path}: active {o.ActiveSelf}");
        }
        Assert.Empty(problems);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void No_two_children_of_one_object_share_a_name()
    {
        using var host = Boot();
        var roots = new[] { "RoomController/Room", "RoomController/RoomBake", "HeyaDoor", "NayaDoor", "KagoDoor", "HeyaLowTana" };
        var clashes = new List<string>();
        // Compares siblings only, so a name may recur under different parents. Three children of
        // one name give a single entry, as the group is reported and not its members.
        void Walk(SceneObject o)
        {
            foreach (var g in o.Children.GroupBy(c => c.Name).Where(g => g.Count() > 1)) clashes.Add(o.Path + "/" + g.Key);
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var r in roots) Walk(host.Find(r)!);
        Assert.Empty(clashes);
    }

    // A pick-up buried in a solid box can be tapped but never seen (the tofu in the offering box's drawer, the
    // bucket in the barn chest): late in the game, every door, lid and drawer open, every pick-up stands clear of
    // every box of the village, its containers included.
    [Fact]
    public void No_pick_up_lies_inside_a_solid_box()
    {
        using var host = Boot();
        // The flags go on before DispGameScene is sent, so that the room is shown with these
        // events already past.
        for (int e = 1; e < 60; e++) ApplicationController.eventInfo[e] = Const.EventInfo.ON;
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.1f);
        var roots = new[] { "RoomController/Room", "RoomController/RoomBake", "HeyaDoor", "NayaDoor", "KagoDoor", "HeyaLowTana",
                "GrpTana9masu", "GrpSeizaban", "GrpToroTobira", "GrpTenjo", "GrpSunadokei", "GrpKawaIwa", "GrpWagashiIre", "GrpWasituShoji" }
            .Select(r => host.Find(r)!).ToArray();
        // Half is half the world size on each axis, taking a box as one unit wide at scale 1.
        // Boxes are not filtered by visibility, while the pick-ups below must be active.
        var boxes = roots.SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.GetBehaviour<MeshRenderer>() is { Shape: PrimitiveShape.Box })
            .Select(o => (Box: o, Half: WorldScale(o) / 2f)).ToArray();
        var buried = new List<string>();
        foreach (var item in roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.Name.StartsWith("get_item_") && o.ActiveInHierarchy))
        {
            foreach (var (box, half) in boxes)
            {
                // A pick-up may be built of boxes itself, so it and its descendants are passed
                // over. The slash keeps a sibling with a longer name in the check: get_item_10 is
                // not below get_item_1.
                if (box == item || box.Path.StartsWith(item.Path + "/")) continue;
                // boxes turned about any axis are walls and lids at odd angles, not containers; skip them
                if (Quaternion.Dot(box.Rotation, Quaternion.Identity) is < 0.9999f and > -0.9999f) continue;
                // Each component is the distance from the box's face along that axis, negative
                // inside. With a half width of 0.5, a centre 0.3 away gives -0.2 and one 0.7 away
                // gives 0.2. The point is inside only when all three are negative, and the 1e-3
                // lets a pick-up rest on a face.
                var d = Vector3.Abs(item.Position - box.Position) - half;
                if (d.X < -1e-3f && d.Y < -1e-3f && d.Z < -1e-3f) buried.Add($"{item.Path} inside {box.Path}");
            }
        }
        Assert.True(buried.Count == 0, string.Join("\n", buried));
    }

    /// <summary>
    /// Multiplies the scales axis by axis up to the root: 2 under a parent of 0.5 gives 1.
    /// Rotations are left out, so the result fits chains in which no turn mixes unevenly scaled
    /// axes.
    /// </summary>
    private static Vector3 WorldScale(SceneObject o)
    {
        var s = o.LocalScale;
        for (var p = o.Parent; p != null; p = p.Parent) s *= p.LocalScale;
        return s;
    }

    [Theory]
    [InlineData("Heya_Candle_Flame", "HeyaCandle")]
    [InlineData("EFF_RainStorm", "EFFRainStorm")]
    [InlineData("Firefly_Box_Idle_5_Gold", "EFFBoxFirefly")]
    [InlineData("EffFireflyAreaStartGold", "EFFAreaFirefly")]
    [InlineData("EffFireflySpotAreaGold", "EFFAreaFirefly")]
    [InlineData("EffFireflyIeAreaGold", "EFFAreaFirefly")]
    [InlineData("EffFireflyIshidanAreaGold", "EFFAreaFirefly")]
    [InlineData("Toro_Candle_Flame", "ToroCandle")]
    [InlineData("ShinyStarEffect", "EFFStar")]
    [InlineData("ShinyStarEffectKawazoko", "EFFStarKawa")]
    [InlineData("Eff_ShootingStar", "EFFtitle")]
    [InlineData("EFF_title_Firefly", "EFFtitle")]
    [InlineData("EFF_torii", "Untagged")]
    [InlineData("EFF_aburaage", "Untagged")]
    public void Every_effect_of_the_pool_spawns_with_its_tag_and_shows_particles(string template, string tag)
    {
        using var host = Boot();
        var pool = host.Find("Effect")!.GetBehaviour<EffectPool>()!;
        var fx = pool.Spawn(template, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.Equal(tag, fx.Tag);
        // Several templates share a tag, such as EFFAreaFirefly, so the new instance is looked for
        // at the end of the list.
        if (tag != "Untagged") Assert.Same(fx, host.Engine.Scene.FindAllWithTag(tag).Last());
        host.Step(0.5f);
        // Live particles are summed over the children as well, since an effect may emit from an
        // object below its root.
        Assert.True(fx.GetBehavioursInChildren<ParticleSystem>().Sum(p => p.LiveCount) > 0, template + " shows nothing");
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData("EFF_torii")]
    [InlineData("EFF_aburaage")]
    public void One_shot_effects_end_by_themselves(string template)
    {
        using var host = Boot();
        var fx = host.Find("Effect")!.GetBehaviour<EffectPool>()!.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // RunUntil gives up after 6 seconds and returns false, so a looping effect fails here
        // instead of hanging the run.
        Assert.True(host.RunUntil(() => !fx.GetBehaviours<ParticleSystem>()[0].IsAlive, 6f), template + " never ends");
    }

    [Fact]
    public void Rain_falls_outside_the_north_window_onto_the_ground_where_its_splashes_are()
    {
        // The rain as the restore spawns it, turned as the room turns it.
        using var host = Boot();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.5f);
        var rain = Assert.Single(host.Engine.Scene.FindAllWithTag("EFFRainStorm"));
        var splash = rain.Find("Splash")!;
        Assert.True(MathF.Abs(splash.Position.Y) < 0.1f, $"splash at {splash.Position}");
        var drops = rain.GetBehaviour<ParticleSystem>()!;
        var falling = drops.Particles.ToArray();
        // Assert.All passes on an empty list, so without this check a rain with no drops would
        // satisfy the tests on each drop.
        Assert.NotEmpty(falling);
        Assert.All(falling, p => Assert.True(p.Velocity.Y <= 0f && MathF.Abs(p.Velocity.X) + MathF.Abs(p.Velocity.Z) < 1e-3f));
        // A single drop may have no speed yet, so the fall itself is asked of the average.
        Assert.True(falling.Average(p => p.Velocity.Y) < -2f);
        // Never through the roof into the house (north wall z 7), never over the ravine past the terrace (z 12).
        var splashes = splash.GetBehaviour<ParticleSystem>()!.Particles.ToArray();
        Assert.NotEmpty(splashes);
        var wet = falling.Concat(splashes).ToArray();
        Assert.All(wet, p => Assert.True(p.Position.Z > 7.05f && p.Position.Z < 12.2f && MathF.Abs(p.Position.X) <= 7.01f, $"drop at {p.Position}"));
        Assert.All(splashes, p => Assert.True(p.Position.Y > -0.1f && p.Position.Y < 0.3f, $"splash at {p.Position}"));
    }

    [Fact]
    public void Moonlight_comes_from_the_moon_and_the_lamps_and_stones_are_set_up()
    {
        using var host = Boot();
        // Inactive lights are included, so a second directional light fails the test even while it
        // is switched off.
        var lights = host.Find("RoomController")!.GetBehavioursInChildren<Light>(includeInactive: true);
        var moon = Assert.Single(lights, l => l.Kind == LightKind.Directional);
        // The light must run from the moon towards the origin, which is the moon's position
        // negated: a moon at (0, 10, 10) shines along (0, -0.71, -0.71). A dot product above 0.999
        // allows about 2.6 degrees.
        var fromMoon = -Vector3.Normalize(host.Find("RoomController/RoomBake/soto/moon")!.Position);
        Assert.True(Vector3.Dot(moon.SceneObject.Forward, fromMoon) > 0.999f, $"moonlight along {moon.SceneObject.Forward}");
        foreach (var lamp in new[] { "RoomBake/heya/ceiling_lamp", "RoomBake/genkan/porch_lamp" })
            Assert.NotNull(host.Find("RoomController/" + lamp)!.GetBehaviour<Light>());
        Assert.True(host.Find("RoomController/RoomBake/soto/moon")!.GetBehaviour<MeshRenderer>()!.Material.Unlit);

        // Each stone burns away on its own material, starting whole.
        var stones = new[] { "Room/stone_item_lastkey", "Room/stone_item_makimono" }
            .Select(p => host.Find("RoomController/" + p)!.GetBehaviour<MeshRenderer>()!.Material).ToArray();
        Assert.All(stones, m => Assert.Equal(1f, m.Progress));
        // With one shared material, a change of Progress on one stone would show on the other.
        Assert.NotSame(stones[0], stones[1]);
    }
}
