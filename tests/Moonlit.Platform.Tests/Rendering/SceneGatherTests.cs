/*
 * Compares lists gathered by one SceneGather with those gathered by another over the same objects.
 * The first class keeps a gatherer across a change, collects again and holds it against a fresh
 * one; Changed tells whether the last Collect had to walk. The second class gathers from roots
 * that are built but not yet active, then activates them and gathers anew. List comparisons
 * include order, so sorting and hierarchy order are tested along with membership.
 */
using System.Numerics;
using Moonlit.Platform.Raylib;

namespace Moonlit.Platform.Tests.Rendering;

/// <summary>
/// The window keeps what it gathered from the scene until the scene's structure changes: after any change the
/// kept lists must be what a fresh walk finds, and a frame in which nothing changed must not walk at all.
/// </summary>
[Collection(SceneStampsCollection.Name)]
public class SceneGatherTests
{
    /// <summary>
    /// A small scene with something for the compared lists: two renderers, a light, a particle
    /// system, a canvas, and one camera each for the world and overlay lists. The roof is created
    /// before the lamp under the same parent, which the sibling order case relies on.
    /// </summary>
    private sealed class Village
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly SceneObject House, Lamp, Roof, Eye, Overlay, Ui, Rain;

        public Village()
        {
            var scene = Engine.Scenes.Active!;
            House = scene.CreateObject("House");
            Roof = scene.CreateObject("Roof", House);
            Roof.AddBehaviour<MeshRenderer>();
            Lamp = scene.CreateObject("Lamp", House);
            Lamp.AddBehaviour<Light>();
            Lamp.AddBehaviour<MeshRenderer>();
            Eye = scene.CreateObject("Eye");
            Eye.AddBehaviour<Camera>().Depth = 0;
            Overlay = scene.CreateObject("Overlay");
            var c = Overlay.AddBehaviour<Camera>();
            c.Depth = 5;
            c.Clear = CameraClear.DepthOnly;
            Ui = scene.CreateObject("Ui");
            Ui.AddBehaviour<Canvas>().SortOrder = 1;
            Rain = scene.CreateObject("Rain");
            Rain.AddBehaviour<ParticleSystem>();
        }
    }

    /// <summary>
    /// Each name must match a case label in the test's switch to the letter. A name without a case
    /// leaves the scene as it was, just as "nothing" does, and would test no change.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing", "a parent is switched off", "an object is switched off and on again", "a renderer is disabled",
        "a renderer is destroyed", "an object is destroyed", "an object is added", "a behaviour is added",
        "an object moves under a switched-off parent", "an object moves to the top", "children change order",
        "a camera becomes an overlay", "cameras swap depth", "a new canvas sorts first", "a camera moves",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_lists_are_what_a_fresh_walk_finds(string change)
    {
        var v = new Village();
        var scene = v.Engine.Scenes.Active!;
        var kept = new SceneGather();
        // The first Collect fills the lists that the change below must make stale; without it the
        // second would simply be a first walk.
        kept.Collect(scene);

        switch (change)
        {
            case "a parent is switched off": v.House.SetActive(false); break;
            // Collecting in between makes the kept lists lose the lamp, so switching it on again
            // has to bring it back. Without that the two switches would cancel out.
            case "an object is switched off and on again": v.Lamp.SetActive(false); kept.Collect(scene); v.Lamp.SetActive(true); break;
            case "a renderer is disabled": v.Roof.GetBehaviour<MeshRenderer>()!.Enabled = false; break;
            case "a renderer is destroyed": v.Lamp.GetBehaviour<MeshRenderer>()!.DestroyBehaviour(); break;
            case "an object is destroyed": v.Lamp.Destroy(); break;
            case "an object is added": scene.CreateObject("Well", v.House).AddBehaviour<MeshRenderer>(); break;
            case "a behaviour is added": v.House.AddBehaviour<Light>(); break;
            case "an object moves under a switched-off parent":
                var shed = scene.CreateObject("Shed");
                shed.SetActive(false);
                // The shed and its switching off are absorbed here, leaving the move of the roof
                // as the single change under test.
                kept.Collect(scene);
                v.Roof.SetParent(shed);
                break;
            case "an object moves to the top": v.Lamp.SetParent(null); break;
            // The lamp moves ahead of the roof, so the same renderers must come out in a new
            // order.
            case "children change order": v.Lamp.SetSiblingIndex(0); break;
            case "a camera becomes an overlay": v.Eye.GetBehaviour<Camera>()!.Clear = CameraClear.DepthOnly; break;
            case "cameras swap depth":
                v.Eye.GetBehaviour<Camera>()!.Clear = CameraClear.DepthOnly;
                // Both cameras are now overlays, at depths 0 and 5. Raising the first to 9 must
                // then reverse their order, and the sort has to happen even though no walk does.
                kept.Collect(scene);
                v.Eye.GetBehaviour<Camera>()!.Depth = 9;
                break;
            case "a new canvas sorts first": scene.CreateObject("Back").AddBehaviour<Canvas>().SortOrder = -1; break;
            case "a camera moves": v.Eye.LocalPosition = new Vector3(3, 1, 0); break;
        }
        kept.Collect(scene);
        var fresh = new SceneGather();
        fresh.Collect(scene);

        // The same behaviours must appear in the same order as in the fresh lists; equal counts
        // would not be enough.
        Assert.Equal(fresh.Renderers, kept.Renderers);
        Assert.Equal(fresh.Lights, kept.Lights);
        Assert.Equal(fresh.Particles, kept.Particles);
        Assert.Equal(fresh.WorldCameras, kept.WorldCameras);
        Assert.Equal(fresh.OverlayCameras, kept.OverlayCameras);
        Assert.Equal(fresh.Canvases, kept.Canvases);
        // Moving things or sorting them again is no change of structure: nothing is walked for it.
        if (change is "nothing" or "a camera moves" or "a camera becomes an overlay" or "cameras swap depth")
            Assert.False(kept.Changed);
    }

    [Fact]
    public void The_sky_takes_its_moon_from_the_renderers_and_the_glinting_waters_are_listed()
    {
        var v = new Village();
        var scene = v.Engine.Scenes.Active!;
        var moon = scene.CreateObject("Moon");
        moon.AddBehaviour<MeshRenderer>();
        var river = scene.CreateObject("River");
        river.AddBehaviour<MoonGlints>();
        var gather = new SceneGather();
        gather.Collect(scene);
        // Until a Sky names it, the moon is an ordinary renderer and stays in the list.
        Assert.Null(gather.Sky);
        Assert.Contains(gather.Renderers, r => r.SceneObject == moon);

        var sky = scene.CreateObject("Sky").AddBehaviour<Sky>();
        sky.Moon = moon;
        // Adding the sky makes this Collect walk again, and the object named as its moon must
        // leave the renderers, or it would be listed both ways. The river has no MeshRenderer, so
        // it counts among the glints alone.
        gather.Collect(scene);
        Assert.Same(sky, gather.Sky);
        Assert.DoesNotContain(gather.Renderers, r => r.SceneObject == moon);
        Assert.Equal(2, gather.Renderers.Count); // the roof and the lamp stay
        Assert.Equal(river, Assert.Single(gather.Glints).SceneObject);
    }

    [Fact]
    public void Another_scene_is_walked_even_when_nothing_changed()
    {
        var v = new Village();
        var kept = new SceneGather();
        kept.Collect(v.Engine.Scenes.Active);
        var other = TestEngine.Create();
        other.Scenes.Active!.CreateObject("Barn").AddBehaviour<MeshRenderer>();
        kept.Collect(other.Scenes.Active);
        // Lists kept from one scene must not be served for another, so a different scene forces a
        // walk. A null scene then empties the renderers instead of leaving the barn behind.
        Assert.True(kept.Changed);
        Assert.Single(kept.Renderers);
        kept.Collect(null);
        Assert.Empty(kept.Renderers);
    }
}

/// <summary>
/// The window gets the next scene's world ready while the loading screen shows: what it gathers from the built
/// roots must be what the same scene gathers once it replaces the current one, or the first frame lays it out again.
/// </summary>
[Collection(SceneStampsCollection.Name)]
public class NextSceneGatherTests
{
    [Fact]
    public void The_built_roots_gather_what_the_active_scene_then_gathers()
    {
        var root = Path.Combine(Path.GetTempPath(), "moonlit-next-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The scene holds the cases where the two ways of gathering could part: a renderer under
        // an inactive parent, nested objects, and a sky that refers to a moon defined after it.
        File.WriteAllText(Path.Combine(root, "scenes", "village.yaml"), """
            objects:
              - name: House
                behaviours:
                  - type: MeshRenderer
                children:
                  - name: Lamp
                    behaviours:
                      - type: Light
                      - type: MeshRenderer
                  - name: Shed
                    active: false
                    children:
                      - name: Rake
                        behaviours:
                          - type: MeshRenderer
              - name: Eye
                behaviours:
                  - type: Camera
              - name: Well
                behaviours:
                  - type: MeshRenderer
                  - type: ParticleSystem
              - name: Night
                behaviours:
                  - type: Sky
                    Moon: Moon
              - name: Moon
                behaviours:
                  - type: MeshRenderer
            """);
        try
        {
            var engine = TestEngine.Create(root);
            var load = engine.Scenes.LoadAsync("village");
            // Holding back activation keeps the finished roots in PendingRoots, where they can be
            // gathered before they become the scene. The loop ticks at most ten times, so a load
            // that never finishes fails the null check instead of hanging.
            load.AllowActivation = false;
            for (int i = 0; i < 10 && engine.Scenes.PendingRoots == null; i++) engine.Tick(1f / 60f);
            var built = engine.Scenes.PendingRoots;
            Assert.NotNull(built);
            var ahead = new SceneGather();
            ahead.CollectBuilt(built!);

            load.AllowActivation = true;
            // One tick after permission is given, the scene must be active and PendingRoots empty.
            engine.Tick(1f / 60f);
            Assert.Equal("village", engine.Scenes.Active!.Name);
            Assert.Null(engine.Scenes.PendingRoots);
            var active = new SceneGather();
            active.Collect(engine.Scenes.Active);
            // The moon's sphere is left out of both: the sky draws the moon.
            Assert.Equal(3, active.Renderers.Count);
            Assert.Equal(active.Renderers, ahead.Renderers);
            Assert.Same(active.Sky, ahead.Sky);
            Assert.Equal(active.Lights, ahead.Lights);
            Assert.Equal(active.Particles, ahead.Particles);
            Assert.Equal(active.WorldCameras, ahead.WorldCameras);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
