/*
 * Fills an engine's scene with one fixed load, its scattered parts placed from a constant random
 * seed. Build sets up the main camera and moonlight, then the village through its local function
 * Prim, which keeps the running count, then the particles, the item view and two canvases filled
 * by Rect and Label. Swing and Flicker go on changing the scene at each update, so it holds moving
 * geometry and varying lights beside the still ones. Many positions are matched to one another by
 * hand, so moving one piece can mean moving its neighbours.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.FrameBench;

/// <summary>
/// A crowded night street built in code: about 600 primitives, 8 lantern lights, rain and fireflies, an item
/// camera over an item backdrop, and the interface canvases — heavier than any screen of the game.
/// </summary>
internal static class BusyView
{
    /// <summary>
    /// A floor for the village alone, reached by adding stones. The three item models come after
    /// that, so Build returns 603.
    /// </summary>
    public const int TargetPrimitives = 600;

    /// <summary>
    /// Returns how many objects were made through Prim; cameras, the moonlight, particles and
    /// interface elements are not in the number. It only adds to the scene and clears nothing, so a
    /// second call would put another village on top of the first.
    /// </summary>
    public static int Build(Engine engine)
    {
        var scene = engine.Scene;
        int count = 0;
        // The fixed seed gives the same layout on each run, but only while the draws keep their
        // order. The 40 trees take ten draws each and the stones take two each after them, so an
        // extra draw among the trees shifts everything scattered later.
        var rng = new Random(5);

        var camObj = scene.CreateObject("MainCamera");
        camObj.LocalPosition = new Vector3(0, 1.8f, -9);
        camObj.LocalEulerAngles = new Vector3(6, 0, 0);
        camObj.AddBehaviour(new Camera { FieldOfView = 60, FogStart = 10, FogEnd = 45, FogColor = new Color(0.04f, 0.05f, 0.11f), BackgroundColor = new Color(0.03f, 0.04f, 0.1f), Far = 200 });

        var moon = scene.CreateObject("Moon");
        moon.LocalEulerAngles = new Vector3(60, 90, 120);
        moon.AddBehaviour(new Light { Kind = LightKind.Directional, Color = new Color(0.62f, 0.68f, 0.9f), Intensity = 0.6f });

        // Captures count, which the stone loop and the return value rely on, so shapes added by
        // another route would go uncounted. Anything that moves after it is built has to pass
        // isStatic: false, as the swinging lantern does.
        SceneObject Prim(string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Material m, Vector3 euler = default, bool isStatic = true)
        {
            var o = scene.CreateObject(name);
            o.LocalPosition = pos;
            o.LocalScale = scale;
            o.LocalEulerAngles = euler;
            o.AddBehaviour(new MeshRenderer { Shape = shape, Material = m, Static = isStatic });
            count++;
            return o;
        }

        var earth = new Material("earth") { Color = new Color(0.25f, 0.22f, 0.18f) };
        var stone = new Material("stone") { Color = new Color(0.45f, 0.45f, 0.47f) };
        var plaster = new Material("plaster") { Color = new Color(0.78f, 0.74f, 0.66f) };
        var wood = new Material("wood") { Color = new Color(0.36f, 0.24f, 0.16f) };
        var roof = new Material("roof") { Color = new Color(0.2f, 0.22f, 0.27f) };
        var shoji = new Material("shoji") { Color = new Color(1f, 0.82f, 0.52f), Unlit = true };
        var paper = new Material("lantern") { Color = new Color(1f, 0.55f, 0.25f), EmissionColor = new Color(0.6f, 0.25f, 0.05f) };
        var leaves = new Material("leaves") { Color = new Color(0.14f, 0.26f, 0.16f) };
        var moonGlow = new Material("moon") { Color = new Color(0.95f, 0.93f, 0.8f), Unlit = true };

        Prim("Ground", PrimitiveShape.Plane, new Vector3(0, 0, 15), new Vector3(60, 1, 70), earth);
        // Centred at 0.01 and 0.02 thick, the path has its top just above the ground plane at 0,
        // so the two surfaces do not fight for the same depth.
        Prim("Path", PrimitiveShape.Box, new Vector3(0, 0.01f, 15), new Vector3(2.4f, 0.02f, 60), stone);
        // Only the visible disc: the moonlight comes from the directional light above, and moving
        // one does not move the other. It lies about 136 units from the camera, inside the far
        // limit of 200.
        Prim("MoonDisc", PrimitiveShape.Sphere, new Vector3(-25, 38, 120), new Vector3(9, 9, 9), moonGlow);

        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 6; i++)
            {
                var at = new Vector3(side * 5.5f, 0, i * 6f);
                Prim("House", PrimitiveShape.Box, at + new Vector3(0, 1.1f, 0), new Vector3(3.2f, 2.2f, 3.4f), plaster);
                Prim("Roof", PrimitiveShape.Cone, at + new Vector3(0, 2.9f, 0), new Vector3(5f, 1.4f, 5f), roof);
                Prim("Sill", PrimitiveShape.Box, at + new Vector3(0, 2.25f, 0), new Vector3(3.6f, 0.15f, 3.8f), wood);
                // The minus sign puts the windows on the wall facing the path. The wall is 1.6
                // from the house's centre, so at 1.62 the thin pane stands slightly proud of it
                // instead of being buried.
                Prim("Window", PrimitiveShape.Box, at + new Vector3(-side * 1.62f, 1.2f, -0.6f), new Vector3(0.05f, 0.8f, 0.9f), shoji);
                Prim("Window", PrimitiveShape.Box, at + new Vector3(-side * 1.62f, 1.2f, 0.7f), new Vector3(0.05f, 0.8f, 0.9f), shoji);
                // c walks the four corners: its parity picks left or right and its half picks
                // front or back, so c = 2 gives x -1.65 and z 1.75.
                for (int c = 0; c < 4; c++)
                    Prim("Beam", PrimitiveShape.Cylinder, at + new Vector3((c % 2 == 0 ? -1.65f : 1.65f), 1.1f, (c < 2 ? -1.75f : 1.75f)), new Vector3(0.18f, 2.2f, 0.18f), wood);
            }

        var flames = new List<Light>();
        for (int i = 0; i < 16; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            // Lanterns come in facing pairs, as i / 2 is a whole-number division: 0 and 1 both
            // stand at z = -2, and 14 and 15 at 29.5.
            var at = new Vector3(side * 2f, 0, i / 2 * 4.5f - 2f);
            Prim("Post", PrimitiveShape.Cylinder, at + new Vector3(0, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), wood);
            var lamp = Prim("Lantern", PrimitiveShape.Sphere, at + new Vector3(0, 1.45f, 0), new Vector3(0.45f, 0.55f, 0.45f), paper);
            Prim("Cap", PrimitiveShape.Cone, at + new Vector3(0, 1.8f, 0), new Vector3(0.4f, 0.2f, 0.4f), roof);
            // All 16 lanterns share the emissive material, but only the first four pairs, from z =
            // -2 to 11.5, carry a light. The list keeps creation order, so its first two entries
            // are the nearest pair, which Flicker is given.
            if (i < 8)
            {
                var light = new Light { Kind = LightKind.Point, Color = new Color(1f, 0.7f, 0.4f), Intensity = 1.3f, Range = 6f };
                lamp.AddBehaviour(light);
                flames.Add(light);
            }
        }

        for (int i = 0; i < 40; i++)
        {
            // Trees stand 9 to 21 units out on either side, which keeps their trunks beyond the
            // fence at 8.
            float x = (rng.NextSingle() < 0.5f ? -1 : 1) * (9 + rng.NextSingle() * 12);
            float z = rng.NextSingle() * 45 - 3;
            float h = 2 + rng.NextSingle() * 2.5f;
            Prim("Trunk", PrimitiveShape.Cylinder, new Vector3(x, h / 2, z), new Vector3(0.3f, h, 0.3f), wood);
            for (int k = 0; k < 3; k++)
                Prim("Leaves", PrimitiveShape.Sphere, new Vector3(x + rng.NextSingle() - 0.5f, h + k * 0.6f, z + rng.NextSingle() - 0.5f), new Vector3(2.2f - k * 0.5f, 1.6f, 2.2f - k * 0.5f), leaves);
        }

        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 45; i++)
                Prim("FencePost", PrimitiveShape.Box, new Vector3(side * 8f, 0.5f, i * 1f - 3), new Vector3(0.1f, 1f, 0.1f), wood);
            // Centred at 19 and 44 long, the rail runs from -3 to 41, exactly the first and last
            // post; a change in the number of posts needs both figures changed.
            Prim("Rail", PrimitiveShape.Box, new Vector3(side * 8f, 0.8f, 19), new Vector3(0.06f, 0.08f, 44), wood);
        }

        var swinging = Prim("SwingingLantern", PrimitiveShape.Sphere, new Vector3(0, 2.6f, 4), new Vector3(0.4f, 0.5f, 0.4f), paper.Clone("swing"), isStatic: false);
        swinging.AddBehaviour(new Swing());
        // A stone half burnt away, as the game's seal stones go: it draws with the program that can discard.
        Prim("BurningStone", PrimitiveShape.Box, new Vector3(1.4f, 0.3f, 1f), new Vector3(0.6f, 0.6f, 0.6f),
            new Material("burning") { Color = new Color(0.45f, 0.45f, 0.47f), Progress = 0.5f }, new Vector3(0, 30, 0));
        // The shapes above come to 413, so 187 stones are added. New scenery placed before this
        // loop replaces stones and leaves the total alone until it passes the target by itself.
        while (count < TargetPrimitives)
            Prim("Stone", PrimitiveShape.Sphere, new Vector3(rng.NextSingle() * 14 - 7, 0.05f, rng.NextSingle() * 40), new Vector3(0.3f, 0.15f, 0.25f), stone);

        var flicker = scene.CreateObject("Flicker");
        // Two of the lanterns flicker like candles; the other six stand still and are baked.
        flicker.AddBehaviour(new Flicker { Lights = flames.GetRange(0, 2) });

        var rain = scene.CreateObject("Rain");
        rain.LocalPosition = new Vector3(0, 10, 8);
        rain.LocalEulerAngles = new Vector3(90, 0, 0);
        // 1400 drops a second living 0.9 s keep about 1260 in the air, below the cap of 1600. At
        // speed 13 a drop covers about 11.7 units, enough for the 10 between the emitter and the
        // ground.
        rain.AddBehaviour(new ParticleSystem
        {
            Shape = ParticleShape.Box, ShapeSize = new Vector3(26, 22, 1), EmissionRate = 1400, MaxParticles = 1600, Lifetime = 0.9f,
            Speed = 13, SpeedVariation = 0.1f, Size = 0.025f, Stretch = 0.05f,
            StartColor = new Color(0.65f, 0.7f, 0.85f, 0.45f), EndColor = new Color(0.65f, 0.7f, 0.85f, 0.3f), Seed = 3,
        });
        var flies = scene.CreateObject("Fireflies");
        flies.LocalPosition = new Vector3(0, 1.2f, 6);
        // 12 a second living 4 s settle at about 48, under the cap of 60; that takes the first
        // four seconds to build up.
        flies.AddBehaviour(new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeSize = new Vector3(6, 6, 6), EmissionRate = 12, MaxParticles = 60, Lifetime = 4f, Speed = 0.25f,
            Size = 0.16f, SizeAtEnd = 0.4f, Additive = true, StartColor = new Color(0.8f, 1f, 0.4f, 1f), EndColor = new Color(0.4f, 0.6f, 0.1f, 0f), Seed = 9,
        });

        // The item backdrop, the item camera and its three models, then the game interface on top.
        var backdrop = Canvas(scene, "ItemBackground", 10);
        Rect(backdrop, "BarShade", new Vector2(0, -590), new Vector2(750, 160), new Color(0, 0, 0, 0.55f));
        var itemCam = scene.CreateObject("ItemCamera");
        itemCam.LocalPosition = new Vector3(100, 0, 0);
        // Depth 15 falls between the canvas orders 10 and 20. Clearing depth alone keeps the
        // colours already drawn, so the backdrop stays visible behind the models.
        itemCam.AddBehaviour(new Camera { FieldOfView = 90, Clear = CameraClear.DepthOnly, CullingMask = Layers.ItemMask, Depth = 15 });
        for (int i = 0; i < 3; i++)
        {
            var item = Prim("Item", i == 0 ? PrimitiveShape.Cylinder : i == 1 ? PrimitiveShape.Box : PrimitiveShape.Sphere,
                new Vector3(100 - 0.458f + i * 0.183f, -0.64f, 1), new Vector3(0.09f, 0.09f, 0.09f),
                new Material("item") { Color = new Color(0.85f, 0.6f + 0.1f * i, 0.3f) }, new Vector3(20, 30, 0));
            // The item camera's mask picks out this layer, and Prim does not set it. The models
            // sit around x = 100 with that camera, well away from the street.
            item.Layer = Layers.Item;
        }
        var ui = Canvas(scene, "GameInterface", 20);
        // Six slots 125 apart and centred on 0 span -367.5 to 367.5, just inside the 750-wide
        // shade. The models above start 2.5 spacings left of centre in the same way, so the two
        // rows need changing together.
        for (int i = 0; i < 6; i++)
            Rect(ui, "ItemSlot" + (i + 1), new Vector2(-312.5f + i * 125, -590), new Vector2(110, 110), new Color(0.95f, 0.9f, 0.75f, 0.9f), "frame");
        Rect(ui, "MoveLeftButton", new Vector2(-320, 0), new Vector2(80, 80), new Color(1, 1, 1, 0.8f), "arrow_left");
        Rect(ui, "MoveRightButton", new Vector2(320, 0), new Vector2(80, 80), new Color(1, 1, 1, 0.8f), "arrow_right");
        Rect(ui, "MoveBackButton", new Vector2(0, -460), new Vector2(80, 80), new Color(1, 1, 1, 0.8f), "arrow_down");
        Rect(ui, "HintButton", new Vector2(290, 610), new Vector2(130, 70), new Color(0.15f, 0.15f, 0.2f, 0.85f), "rounded");
        Label(ui, "HintLabel", new Vector2(290, 610), new Vector2(130, 70), "Hint", 30);
        Rect(ui, "Moon", new Vector2(-290, 600), new Vector2(90, 90), new Color(0.95f, 0.93f, 0.8f), "moon");
        Label(ui, "Caption", new Vector2(0, 480), new Vector2(640, 160),
            "Rain drums on the roofs of 月夜村. Somewhere a lantern sways — and the well is still locked.", 32);
        Label(ui, "CaptionJa", new Vector2(0, 380), new Vector2(640, 80), "月夜の村からの脱出", 40);
        return count;
    }

    private static SceneObject Canvas(Scene scene, string name, int order)
    {
        var o = scene.CreateObject(name);
        o.AddBehaviour(new Canvas { SortOrder = order });
        return o;
    }

    /// <summary>
    /// Takes the scene from the parent, which must already belong to one. The position is relative
    /// to that parent, here a canvas.
    /// </summary>
    private static void Rect(SceneObject parent, string name, Vector2 at, Vector2 size, Color color, string sprite = "")
    {
        var o = parent.Scene!.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        o.AddBehaviour(new UiRect { Size = size });
        o.AddBehaviour(new Image { Color = color, Sprite = sprite });
    }

    private static void Label(SceneObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize)
    {
        var o = parent.Scene!.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        o.AddBehaviour(new UiRect { Size = size });
        o.AddBehaviour(new Text { Value = text, FontSize = fontSize, Color = new Color(0.96f, 0.93f, 0.82f) });
    }

    private sealed class Flicker : Behaviour
    {
        public List<Light> Lights = new();
        private float _t;
        protected override void Update(float dt)
        {
            _t += dt;
            // Overwrites the intensity set at creation. The two waves keep it between 0.97 and
            // 1.43, and the offsets by i stop the lanterns from pulsing together.
            for (int i = 0; i < Lights.Count; i++)
                Lights[i].Intensity = 1.2f + 0.15f * MathF.Sin(_t * 11f + i * 1.7f) + 0.08f * MathF.Sin(_t * 23f + i);
        }
    }

    private sealed class Swing : Behaviour
    {
        private float _t;
        protected override void Update(float dt)
        {
            _t += dt;
            // Angle and sideways shift use the same sine, so they peak together, with a full swing
            // about every 3.9 s. The position is set outright, so its 2.6 and 4 must match where
            // Build places the lantern.
            SceneObject.LocalEulerAngles = new Vector3(0, 0, 18f * MathF.Sin(_t * 1.6f));
            SceneObject.LocalPosition = new Vector3(0.4f * MathF.Sin(_t * 1.6f), 2.6f, 4);
        }
    }
}
