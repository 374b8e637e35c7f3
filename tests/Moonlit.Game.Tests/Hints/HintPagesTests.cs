/*
 * Plays the whole game and, on the way, opens the hints and answers it offers. Take records the
 * world, StepAll pages through a board while Check holds each page against Notes, and Compare
 * looks for differences once the board is closed. Faults are gathered as text and asserted at the
 * end, so one long run reports many of them. States that the playthrough does not stop in are
 * started from a written save with Continued. Progress is static in ApplicationController, so an
 * event recorded by a page is put back before the game plays on.
 */
using System.Numerics;
using Moonlit.Game.Hints;
using Moonlit.Game.Room;
using Moonlit.Platform;
using Moonlit.Walkthrough;
using static Moonlit.Game.Const.Item;

namespace Moonlit.Game.Tests.Hints;

/// <summary>
/// Every hint and answer opened from the progress at which the game offers it: each page shows what the design's
/// note for it says, and closing leaves the world as it was before opening.
/// </summary>
[RunsLong]
public class HintPagesTests
{
    // ---- what a page shows, as the design's notes say it ----

    private abstract record Shows;
    /// <summary>
    /// No is the number at the end of the door's object name. Check calls a door open when it is
    /// turned more than 30 degrees from its closed rotation.
    /// </summary>
    private sealed record Door(int No, bool Open) : Shows;
    /// <summary>
    /// Whether the round image over the view is active. A page without this note is not checked for
    /// it.
    /// </summary>
    private sealed record VignetteOn(bool On) : Shows;
    /// <summary>The zoom slot's models (item, place, size, own turn or the item's zoom turn) and its backdrop.</summary>
    private sealed record Zoom(bool Backdrop, params (int Item, Vector3 Pos, float Scale, Vector3? Rotate)[] Models) : Shows;
    /// <summary>
    /// Exact numbers of sparkle objects in the scene, found by one tag for the surface and another
    /// for the bed.
    /// </summary>
    private sealed record Sparkles(int Surface, int Bed) : Shows;
    /// <summary>
    /// No counts lanterns from 0, and Colour must be a key of Colours; another word throws at the
    /// lookup.
    /// </summary>
    private sealed record Lantern(int No, string Colour) : Shows;
    /// <summary>
    /// Names and Z run in parallel, one angle about z for each name. The names are looked up below
    /// the object that carries Tag.
    /// </summary>
    private sealed record Turns(string Tag, string[] Names, float[] Z) : Shows;
    /// <summary>
    /// Swung means standing at RoomController.MaskSwingYaw. False asks only that the mask is not at
    /// that yaw.
    /// </summary>
    private sealed record Mask(string Name, bool Swung) : Shows;
    /// <summary>
    /// Carries no data because the expectation is fixed: the glasses of the group stand unrotated.
    /// </summary>
    private sealed record Hourglasses : Shows;
    /// <summary>
    /// Dial positions in the order of m_DialObj, 30 degrees apart; Check reads three of them.
    /// </summary>
    private sealed record SweetsDials(params int[] Hours) : Shows;
    /// <summary>The first of these items not used up lies in the slot, over no backdrop.</summary>
    private sealed record HeldOf(params (int Item, Vector3 Pos)[] Candidates) : Shows;

    /// <summary>
    /// Leaving out rotate means that the model must have the item's own zoom rotation, which Check
    /// looks up in m_ItemRotate.
    /// </summary>
    private static (int, Vector3, float, Vector3?) M(int item, float x, float y, float z, float scale, Vector3? rotate = null) => (item, new(x, y, z), scale, rotate);
    private static Zoom Item(int item, float x, float y, float z, float scale) => new(false, M(item, x, y, z, scale));
    /// <summary>
    /// Check pairs the models with the slot's children by index, so the order given here matters.
    /// </summary>
    private static Zoom Over(params (int, Vector3, float, Vector3?)[] models) => new(true, models);

    /// <summary>
    /// The order fits the angle arrays in the notes: the first angle belongs to the first name.
    /// </summary>
    private static readonly string[] Disks = { "seizaban_disk1", "seizaban_disk2", "set_item_seizaban_parts" };
    private static readonly string[] Panels = { "shikake_hako2_panel1", "shikake_hako2_panel2", "shikake_hako2_panel3", "shikake_hako2_panel4" };
    /// <summary>
    /// Typed as Shows[] and not as Door[], so that notes of other kinds can be appended for the
    /// same page.
    /// </summary>
    private static Shows[] DoorsClosed(params int[] doors) => doors.Select(d => (Shows)new Door(d, false)).ToArray();
    /// <summary>
    /// Used on pages where the opened scroll is turned differently from its usual zoom rotation.
    /// </summary>
    private static readonly Vector3 TurnedScroll = new(0, 180, 90);
    /// <summary>
    /// The order is a priority: the first candidate not used up is the one expected, so the lit
    /// candle wins while it is held. At least one must be left, or Check throws.
    /// </summary>
    private static readonly HeldOf Candle = new((CANDLE3_FIRE, new(0.0398f, 0.0026f, 0)), (CANDLE2, new(0.0444f, 0.0012f, 0)), (CANDLE1, new(0.0349f, 0.0054f, 0)));
    /// <summary>
    /// The same rule as for the candles: ABURAAGE2 is expected for as long as it is not used up.
    /// </summary>
    private static readonly HeldOf Tofu = new((ABURAAGE2, new(0.04f, 0.0029f, 0)), (ABURAAGE1, new(0.0392f, 0.0135f, 0)));

    /// <summary>(hint or answer, page) → what the page shows beyond the camera. A page not listed shows an empty zoom slot.</summary>
    private static readonly Dictionary<(string, int), Shows[]> Notes = new()
    {
        [("Hint4", 1)] = new Shows[] { new Door(6, false) }, [("Hint4", 2)] = new Shows[] { new Door(6, true) },
        [("Hint6", 1)] = new Shows[] { new Door(7, false) }, [("Hint6", 2)] = new Shows[] { new Door(7, true) },
        [("Hint29", 1)] = new Shows[] { new Door(3, false) }, [("Hint29", 2)] = new Shows[] { new Door(3, true) },
        [("Hint8", 3)] = new Shows[] { Item(TERUTERU_BOZU, 0.0349f, -0.0244f, 0, 0.7f) },
        [("Hint9", 2)] = new Shows[] { Item(HEYA_KEY, 0.0339f, -0.04f, 0, 0.8f) },
        [("Hint15", 2)] = new Shows[] { Item(SEIZABAN_PARTS, -0.0324f, -0.0606f, 0, 0.6f) },
        [("Hint20", 2)] = new Shows[] { Item(SIGAISEN_LIGHT, 0.0349f, -0.0535f, 0, 0.7f) },
        [("Hint22", 1)] = new Shows[] { Over(M(SCRATCH_CARD, 0, 0, 0, 1), M(KOSEN, 0.0407f, -0.0629f, -0.0491f, 0.5f)) },
        [("Hint24", 4)] = new Shows[] { Over(M(SCRATCH_CARD_SCRATCHED, 0, 0, 0, 1)) },
        [("Hint25", 2)] = new Shows[] { Item(BARL, 0.0421f, -0.0188f, 0, 1) },
        [("Hint30", 2)] = new Shows[] { Item(CRANK_HANDLE, 0.0223f, -0.0621f, 0, 0.7f) },
        [("Hint35", 1)] = new Shows[] { Over(M(TURIZAO, -0.0293f, -0.0322f, 0, 1), M(JISHAKU, 0.0407f, -0.0629f, -0.0491f, 0.5f)) },
        [("Hint36", 1)] = new Shows[] { new Sparkles(0, 0) },
        [("Hint36", 2)] = new Shows[] { new Sparkles(1, 0) },
        [("Hint36", 3)] = new Shows[] { new Sparkles(0, 1), Item(TURIZAO_JISHAKU, 0.0178f, -0.0508f, 0, 1) },
        [("Hint37", 3)] = new Shows[] { Item(KAGO_KEY, 0.0384f, -0.0501f, 0, 0.7f) },
        [("Hint39", 2)] = new Shows[] { Item(CANDLE3, 0.0402f, -0.0555f, 0, 0.7f) },
        [("Hint40", 3)] = new Shows[] { Candle }, [("Hint41", 3)] = new Shows[] { Candle }, [("Hint42", 3)] = new Shows[] { Candle },
        [("Hint43", 1)] = new Shows[] { new VignetteOn(false) }, [("Hint43", 2)] = new Shows[] { new VignetteOn(true) },
        [("Hint44", 2)] = new Shows[] { new VignetteOn(false) }, [("Hint44", 3)] = new Shows[] { new VignetteOn(true) },
        [("Hint47", 2)] = new Shows[] { Item(KOSEN, 0.0349f, 0.0175f, 0, 0.6f) },
        [("Hint49", 3)] = new Shows[] { Over(M(OUGI, 0, -0.038f, 0, 1)) },
        [("Hint50", 3)] = new Shows[] { Tofu }, [("Hint51", 3)] = new Shows[] { Tofu },
        [("Hint52", 1)] = new Shows[] { Over(M(MAKIMONO, 0, -0.0153f, 0, 1)) },
        [("Hint53", 1)] = DoorsClosed(1, 3, 6, 7, 8).Append(new Mask("omen_siro", false)).Append(new Mask("omen_kiro", false)).ToArray(),
        [("Hint53", 2)] = DoorsClosed(1, 3, 6, 7, 8).Append(Over(M(MAKIMONO_OPEN, -0.01f, -0.0208f, 0, 1))).ToArray(),
        [("Hint53", 3)] = DoorsClosed(1, 3, 6, 7, 8),
        [("Hint54", 3)] = new Shows[] { Item(ITA, -0.0294f, 0.0193f, 0, 0.7f) },
        [("Hint55", 3)] = new Shows[] { Item(HAMMER, 0.0332f, -0.0336f, 0, 0.8f) },
        [("Hint56", 3)] = new Shows[] { Item(BAKETU, 0.0373f, -0.0516f, 0, 0.6f) },
        [("Hint59", 3)] = new Shows[] { Over(M(LAST_KEY, 0.0117f, -0.0077f, 0, 1)) },
        [("Hint60", 2)] = new Shows[] { Item(LAST_KEY, 0.0414f, -0.0452f, 0, 0.7f) },

        [("Answer2", 1)] = new Shows[] { new Hourglasses() },
        [("Answer3", 2)] = new Shows[] { new SweetsDials(7, 4, 11) },
        [("Answer4", 1)] = new Shows[] { new Door(6, true) }, [("Answer4", 2)] = new Shows[] { new Door(6, true) },
        [("Answer6", 1)] = new Shows[] { new Door(7, true) }, [("Answer6", 2)] = new Shows[] { new Door(7, true) },
        [("Answer17", 4)] = new Shows[] { new Turns("GrpSeizaban", Disks, new[] { 180f, 0, 270 }) },
        [("Answer18", 4)] = new Shows[] { new Turns("GrpSeizaban", Disks, new[] { 90f, 270, 180 }) },
        [("Answer19", 4)] = new Shows[] { new Turns("GrpSeizaban", Disks, new[] { 270f, 90, 0 }) },
        [("Answer24", 5)] = new Shows[] { Item(SCRATCH_CARD_SCRATCHED, 0, 0, 0, 1) },
        [("Answer29", 1)] = new Shows[] { new Door(3, true) },
        [("Answer29", 3)] = new Shows[] { new Door(3, true), new Turns("GrpTana9masu", Panels, new[] { 90f, 0, 0, 0 }) },
        [("Answer29", 5)] = new Shows[] { new Door(3, true), new Turns("GrpTana9masu", Panels, new[] { 90f, 270, 180, 0 }) },
        [("Answer44", 1)] = new Shows[] { new VignetteOn(true) },
        [("Answer44", 2)] = new Shows[] { new VignetteOn(false), new Lantern(0, "blue"), new Lantern(1, "yellow"), new Lantern(2, "red") },
        [("Answer44", 3)] = new Shows[] { new Lantern(0, "white"), new Lantern(1, "white"), new Lantern(2, "white") },
        [("Answer44", 5)] = new Shows[] { new Lantern(0, "white") }, [("Answer44", 6)] = new Shows[] { new Lantern(0, "blue") },
        [("Answer44", 7)] = new Shows[] { new Lantern(1, "white") }, [("Answer44", 9)] = new Shows[] { new Lantern(1, "white") },
        [("Answer44", 10)] = new Shows[] { new Lantern(1, "yellow") },
        [("Answer44", 11)] = new Shows[] { new Lantern(2, "white") }, [("Answer44", 13)] = new Shows[] { new Lantern(2, "white") },
        [("Answer44", 14)] = new Shows[] { new Lantern(2, "red") },
        [("Answer49", 1)] = new Shows[] { Over(M(OUGI, 0, -0.038f, 0, 1)) },
        [("Answer53", 1)] = DoorsClosed(1, 3, 6, 7, 8).Append(new Mask("omen_siro", false)).Append(new Mask("omen_kiro", false)).ToArray(),
        [("Answer53", 2)] = new Shows[] { Over(M(MAKIMONO_OPEN, -0.01f, -0.0208f, 0, 1)) },
        [("Answer53", 3)] = new Shows[] { Over(M(MAKIMONO_OPEN, 0.002f, -0.0148f, 0, 1, TurnedScroll)) },
        [("Answer53", 4)] = new Shows[] { new Door(1, false) },
        [("Answer53", 5)] = new Shows[] { new Door(1, true) },
        [("Answer53", 6)] = new Shows[] { new Mask("omen_siro", false) },
        [("Answer53", 7)] = new Shows[] { new Door(1, true), new Mask("omen_siro", true) },
        [("Answer53", 8)] = new Shows[] { new Mask("omen_siro", false), Over(M(MAKIMONO_OPEN, 0.002f, -0.0148f, 0, 1, TurnedScroll)) },
        [("Answer53", 9)] = DoorsClosed(1, 8),
        [("Answer53", 10)] = new Shows[] { new Door(8, true) },
        [("Answer53", 11)] = new Shows[] { new Mask("omen_kiro", false) },
        [("Answer53", 12)] = new Shows[] { new Door(8, true), new Mask("omen_kiro", true) },
        [("Answer53", 13)] = new Shows[] { new Mask("omen_kiro", false), Over(M(MAKIMONO_OPEN, 0.002f, -0.0148f, 0, 1, TurnedScroll)) },
        [("Answer53", 14)] = DoorsClosed(1, 3, 6, 7, 8),
        [("Answer53", 15)] = new Shows[] { new Door(1, true), new Door(6, false) },
        [("Answer53", 16)] = new Shows[] { new Door(6, true), new Door(7, false) },
        [("Answer53", 17)] = new Shows[] { new Door(7, true), new Door(3, false) },
        [("Answer53", 18)] = new Shows[] { new Door(3, true), new Door(8, false) },
        [("Answer53", 19)] = new Shows[] { new Door(8, true) },
        [("Answer59", 1)] = new Shows[] { Over(M(LAST_KEY, 0.0147f, -0.0244f, 0, 1, new Vector3(0, 180, 0))) },
    };

    /// <summary>
    /// Compared exactly with the material's colour, so a lantern still fading between two colours
    /// would be a fault.
    /// </summary>
    private static readonly Dictionary<string, Color> Colours = new()
    {
        ["white"] = GrpToroTobira.ColorMushoku, ["blue"] = GrpToroTobira.ColorBlue, ["yellow"] = GrpToroTobira.ColorYellow, ["red"] = GrpToroTobira.ColorRed,
    };

    // ---- looking at the world ----

    private static void Check(GameHost host, string name, int page, List<string> faults)
    {
        // A page without notes is still checked, because the zoom slot falls back to no model and
        // no backdrop below.
        var notes = Notes.GetValueOrDefault((name, page)) ?? Array.Empty<Shows>();
        void Fault(string what) => faults.Add($"{name} page {page}: {what}");
        var items = host.Find("ItemController")!.GetBehaviour<Moonlit.Game.Items.ItemController>()!;
        var slot = items.m_ZoomItemSlot!;
        // Models already destroyed are left out, so a page is judged by what it has put into the
        // slot itself.
        var models = slot.Children.Where(c => !c.IsDestroyed).ToList();
        // A page may have one Zoom and one HeldOf note at most; a second of either kind throws
        // here.
        var zoom = notes.OfType<Zoom>().SingleOrDefault();
        var held = notes.OfType<HeldOf>().SingleOrDefault();
        if (held != null)
        {
            var c = held.Candidates.First(c => ApplicationController.itemInfo[c.Item] != Const.ItemInfo.DELETE_ITEM);
            // From here on the held item is checked like any other zoom note, at a scale of 0.7
            // and in its own zoom rotation.
            zoom = new Zoom(false, (c.Item, c.Pos, 0.7f, null));
        }
        zoom ??= new Zoom(false);
        if (items.m_ZoomItemBGObj!.ActiveSelf != zoom.Backdrop) Fault($"backdrop should be {(zoom.Backdrop ? "on" : "off")}");
        // The number is compared first: the loop below uses one index for both lists, and would
        // run out of one if they differed.
        if (models.Count != zoom.Models.Length) Fault($"zoom slot should hold {zoom.Models.Length} models, holds {models.Count}");
        else
            for (int i = 0; i < models.Count; i++)
            {
                var (item, pos, scale, rotate) = zoom.Models[i];
                var m = models[i];
                // m_ItemObj holds resource paths, so the prefix is added to the model's name
                // before comparing.
                if (items.m_ItemObj[item] != "Items/" + m.Name) Fault($"model {i} should be item {item}, is {m.Name}");
                if (Vector3.Distance(m.LocalPosition, pos) > 1e-5f) Fault($"item {item} should be at {pos}, is at {m.LocalPosition}");
                if (Vector3.Distance(m.LocalScale, new Vector3(scale)) > 1e-5f) Fault($"item {item} should be scaled {scale}, is {m.LocalScale}");
                var turn = Euler.ToQuaternion(rotate ?? items.m_ItemRotate[item]);
                // A quaternion and its negative are the same rotation, hence the absolute value.
                // The limit of 0.9999 allows a difference of about 1.6 degrees.
                if (MathF.Abs(Quaternion.Dot(turn, m.LocalRotation)) < 0.9999f) Fault($"item {item} is turned {m.LocalEulerAngles}");
            }

        var shelf = host.Engine.Scene.FindWithTag("GrpTana9masu")!;
        // Zoom and HeldOf have no case here because they were dealt with above.
        foreach (var shows in notes)
            switch (shows)
            {
                case Door d:
                    var door = shelf.FindDescendant("tana9masu_hiraki" + d.No)!.GetBehaviour<HirakiController>()!;
                    float angle = AngleBetween(door.SceneObject.LocalRotation, door.ClosedRotation);
                    // The comparison binds tighter than the inequality, so this reads as d.Open !=
                    // (angle > 30).
                    if (d.Open != angle > 30f) Fault($"door {d.No} should be shown {(d.Open ? "open" : "closed")} (turned {angle:0}°)");
                    break;
                case VignetteOn v:
                    if (host.Find("ItemController/ItemBGCanvas/boenkyoCircleImage")!.ActiveSelf != v.On) Fault($"vignette should be {(v.On ? "on" : "off")}");
                    break;
                case Sparkles s:
                    int surface = host.Engine.Scene.FindAllWithTag("EFFStar").Count, bed = host.Engine.Scene.FindAllWithTag("EFFStarKawa").Count;
                    if ((surface, bed) != (s.Surface, s.Bed)) Fault($"sparkles on the surface and bed should be {s.Surface}, {s.Bed}; are {surface}, {bed}");
                    break;
                case Lantern l:
                    var toro = host.Engine.Scene.FindWithTag("GrpToroTobira")!.GetBehaviour<GrpToroTobira>()!;
                    if (toro.m_ToroMaterial[l.No]!.Color != Colours[l.Colour]) Fault($"lantern {l.No} should be {l.Colour}, is {toro.m_ToroMaterial[l.No]!.Color}");
                    break;
                case Turns t:
                    var group = host.Engine.Scene.FindWithTag(t.Tag)!;
                    for (int i = 0; i < t.Names.Length; i++)
                    {
                        var o = group.FindDescendant(t.Names[i])!;
                        if (AngleBetween(o.LocalRotation, Euler.ToQuaternion(new Vector3(0, 0, t.Z[i]))) > 0.5f) Fault($"{t.Names[i]} should be turned {t.Z[i]}° about z, is {o.LocalEulerAngles}");
                    }
                    break;
                case Mask mk:
                    var mask = host.Find("RoomController/Room/" + mk.Name)!;
                    // Wrapping the difference makes yaws on both sides of a full turn meet: 359.8
                    // against 0 counts as 0.2 apart.
                    bool swung = MathF.Abs(Wrap(mask.LocalEulerAngles.Y - RoomController.MaskSwingYaw)) < 0.5f;
                    if (swung != mk.Swung) Fault($"{mk.Name} should be {(mk.Swung ? "swung aside" : "at home")}");
                    break;
                case Hourglasses:
                    foreach (var g in host.Engine.Scene.FindWithTag("GrpSunadokei")!.GetBehaviour<GrpSunadokei>()!.m_SunadokeiObj)
                        if (AngleBetween(g!.LocalRotation, Quaternion.Identity) > 0.5f) Fault($"{g.Name} should stand upright, is {g.LocalEulerAngles}");
                    break;
                case SweetsDials sd:
                    var dials = host.Engine.Scene.FindWithTag("GrpWagashiIre")!.GetBehaviour<GrpWagashiIre>()!.m_DialObj;
                    // Position 7 is expected at -210 degrees. Comparing rotations and not angles
                    // lets it match a dial that reports 150.
                    for (int i = 0; i < 3; i++)
                        if (AngleBetween(dials[i]!.LocalRotation, Euler.ToQuaternion(new Vector3(0, 0, -30f * sd.Hours[i]))) > 0.5f)
                            Fault($"sweets dial {i} should point at {sd.Hours[i]}, is {dials[i]!.LocalEulerAngles}");
                    break;
            }
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to, but not including, 180. The remainder can be
    /// negative, so 540 is added before the second one: -350 becomes 190, then 10.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360) + 540) % 360 - 180;

    /// <summary>
    /// Angle in degrees between two rotations, from 0 to 180. The absolute value treats a
    /// quaternion and its negative as equal. The clamp matters because rounding can push the
    /// product just above 1, where Acos gives NaN, and a NaN passes the "greater than" checks
    /// unseen. A quarter turn has a product of 0.7071, and twice 45 degrees is 90.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    // ---- the world before and after ----

    private sealed record ObjState(bool Active, Vector3 Pos, Quaternion Rot, Vector3 Scale, string Look);

    /// <summary>Every object's own active flag, local pose and colours, and the progress.</summary>
    private sealed record Snapshot(Dictionary<SceneObject, ObjState> Objects, int[] Events, int[] Items, int[] Bar);

    /// <summary>
    /// Records the state to compare with later. Objects are keyed by the object itself, so one that
    /// was removed and made again under the same name counts as a different object.
    /// </summary>
    private static Snapshot Take(GameHost host)
    {
        var objects = new Dictionary<SceneObject, ObjState>();
        foreach (var o in host.Engine.Scene.AllObjects())
        {
            // Colours and sprites are written into one string, so any change in them is a plain
            // text difference. Behaviours of other kinds give an empty string and are dropped.
            var look = string.Join(";", o.GetBehaviours<Behaviour>().Select(b => b switch
            {
                MeshRenderer r => $"{r.Material?.Color} {r.Material?.EmissionColor} {r.Material?.Progress}",
                Image i => $"{i.Color} {i.Sprite} {i.Enabled}",
                _ => "",
            }).Where(s => s.Length > 0));
            objects[o] = new ObjState(o.ActiveSelf, o.LocalPosition, o.LocalRotation, o.LocalScale, look);
        }
        // The arrays are copied because the game goes on writing to the live ones.
        return new Snapshot(objects, ApplicationController.eventInfo.ToArray(), ApplicationController.itemInfo.ToArray(), ApplicationController.itemTBL.ToArray());
    }

    /// <summary>
    /// Adds a fault for each object that changed, vanished or was left over, and for changed
    /// progress. Pass the event a hint page is allowed to record as recordedEvent, or -1 for none.
    /// </summary>
    private static void Compare(GameHost host, Snapshot before, string what, int recordedEvent, List<string> faults)
    {
        var after = Take(host);
        var pool = host.Find("Effect");
        foreach (var (o, was) in before.Objects)
        {
            // A destroyed object may be missing from the new snapshot, so it is reported and
            // skipped before the lookup below.
            if (o.IsDestroyed) { faults.Add($"{what}: {o.Path} was destroyed"); continue; }
            var now = after.Objects[o];
            // Tap areas follow the camera, whose turn comes back through angles: a hair of a canvas unit is no move.
            float near = o.GetBehaviour<UiRect>() != null ? 0.05f : 1e-4f;
            // Reports only the first difference of an object, in the order active, position,
            // rotation, scale, look. An object with several changes shows the next one once the
            // first is gone.
            string? diff = now.Active != was.Active ? $"active {was.Active} → {now.Active}"
                : Vector3.Distance(now.Pos, was.Pos) > near ? $"position {was.Pos} → {now.Pos}"
                : AngleBetween(now.Rot, was.Rot) > 0.01f ? $"rotation {Euler.FromQuaternion(was.Rot)} → {Euler.FromQuaternion(now.Rot)}"
                : Vector3.Distance(now.Scale, was.Scale) > 1e-4f ? $"scale {was.Scale} → {now.Scale}"
                : now.Look != was.Look ? $"look {was.Look} → {now.Look}" : null;
            if (diff != null) faults.Add($"{what}: {o.Path} {diff}");
        }
        // Effects the hint spawned rest in the pool, out of sight.
        foreach (var (o, now) in after.Objects)
            if (!before.Objects.ContainsKey(o) && o.ActiveInHierarchy && !(o.Parent == pool && !now.Active))
                faults.Add($"{what}: {o.Path} was left behind");
        // With recordedEvent at -1 no index matches it, and a change of any event is a fault.
        for (int e = 0; e < before.Events.Length; e++)
            if (before.Events[e] != after.Events[e] && e != recordedEvent) faults.Add($"{what}: event {e} changed");
        if (!before.Items.SequenceEqual(after.Items)) faults.Add($"{what}: item states changed");
        if (!before.Bar.SequenceEqual(after.Bar)) faults.Add($"{what}: the item bar changed");
    }

    // ---- opening, paging, closing ----

    private static void Press(GameHost host, string button)
    {
        // The tap result carries a reason, which goes into the failure message when the button
        // could not be hit.
        var tap = host.TapOnScreen(button);
        Assert.True(tap.Hit, $"{button}: {tap.Reason}");
        // Lets the press finish before the next one; callers rely on this when they press in a
        // loop.
        host.Step(0.2f);
    }

    private static PagedHint Open(GameHost host, string button)
    {
        // A hint is opened once the player's own movement is over, so the button is not pressed
        // while the move lock is on.
        host.RunUntil(() => !ApplicationController.onMoveLock, 10f);
        Press(host, button);
        // Together with the wait in Press this gives the board 0.4 s to be made and to show its
        // first page.
        host.Step(0.2f);
        return host.Engine.Scene.FindBehaviour<PagedHint>() ?? throw new InvalidOperationException($"{button} opened nothing");
    }

    /// <summary>
    /// Every page from the one it opens on back to the first, on to the last and back again, each looked at: a page
    /// shows the same coming from either side.
    /// </summary>
    private static void StepAll(GameHost host, PagedHint shown, List<string> faults)
    {
        string name = shown.SceneObject.Name;
        // Page numbers count from 0 and the notes from 1. A hint of three pages that opens on its
        // third is looked at in the order 3, 2, 1, 2, 3, 2, 1.
        Check(host, name, shown.m_PageNo + 1, faults);
        void Back() { while (shown.m_PageNo > 0) { Press(host, "HintLeftButton"); Check(host, name, shown.m_PageNo + 1, faults); } }
        Back();
        while (shown.m_PageNo < shown.m_PageCount - 1) { Press(host, "HintRightButton"); Check(host, name, shown.m_PageNo + 1, faults); }
        Back();
    }

    private static void Close(GameHost host)
    {
        Press(host, "HintCloseButton");
        // Gives the closing time to put the room and the camera back before the caller compares
        // the world.
        host.Step(0.3f);
        Assert.Null(host.Engine.Scene.FindWithTag("HintBoard"));
        Assert.Null(host.Engine.Scene.FindWithTag("AnswerBoard"));
    }

    /// <summary>Opens the hint the game offers now, pages it through and closes it; then the same for its answer.</summary>
    private static void Visit(GameHost host, List<string> faults, ISet<string> seen)
    {
        // Lets movements from the last game step settle, so they are not taken for something the
        // hint did.
        host.Step(0.5f);
        var before = Take(host);
        var hint = (HintBase)Open(host, "HintButton");
        string name = hint.SceneObject.Name;
        // The offered hint can differ from the number of the step. If it was looked at before, it
        // is closed again without a second round.
        if (!seen.Add(name)) { Close(host); return; }
        // -1 stands for a hint that records nothing; otherwise this one event may differ after
        // closing.
        int recorded = hint.m_OnEvent ? hint.m_EventNo : -1;
        // Kept from before the pages are turned, as one of them may switch the event on.
        int eventWas = recorded >= 0 ? ApplicationController.eventInfo[recorded] : 0;
        // A hint with notes is expected to have a class of its own name, and one without to be a
        // plain HintBase: Hint4 is listed, Hint1 is not.
        string expected = Notes.Keys.Any(k => k.Item1 == name) ? name : "HintBase";
        if (hint.GetType().Name != expected) faults.Add($"{name} should be a {expected}, is a {hint.GetType().Name}");
        StepAll(host, hint, faults);
        // Read while the board still exists.
        bool answers = hint.m_OnAnswer;
        Close(host);
        Compare(host, before, name + " closed", recorded, faults);

        if (answers)
        {
            // The answer button shows on the last page only, so the hint is opened again and paged
            // to its end.
            hint = (HintBase)Open(host, "HintButton");
            while (hint.m_PageNo < hint.m_PageCount - 1) Press(host, "HintRightButton");
            Press(host, "HintAnswerButton");
            host.Step(0.3f);
            var answer = host.Engine.Scene.FindBehaviour<AnswerBase>()!;
            string an = answer.SceneObject.Name;
            seen.Add(an);
            string answerClass = Notes.Keys.Any(k => k.Item1 == an) ? an : "AnswerBase";
            if (answer.GetType().Name != answerClass) faults.Add($"{an} should be an {answerClass}, is an {answer.GetType().Name}");
            StepAll(host, answer, faults);
            Close(host);
            // Compared with the snapshot from before the first opening, so hint and answer
            // together must leave nothing behind.
            Compare(host, before, an + " closed", recorded, faults);
        }
        // A clue page's event stays as the walkthrough expects it, so the game goes on as if the hint was not read.
        if (recorded >= 0) ApplicationController.eventInfo[recorded] = eventWas;
    }

    /// <summary>A new game played to the clear screen (no step may throw), with a look before every step.</summary>
    private static void PlayWith(Action<GameHost, Step> beforeStep)
    {
        // Fresh preferences in memory, so no saved game or setting plays into the run.
        var player = new Player(Player.Boot(new MemoryPreferences(), "StartButton"));
        try
        {
            player.PlayThrough(beforeStep: (p, step) => beforeStep(p.Host, step));
        }
        finally
        {
            // Runs also when a step or an assertion throws, so the host is released before the
            // next test starts one.
            player.Host.Dispose();
        }
    }

    [Fact]
    public void Every_hint_and_answer_shows_its_pages_and_closing_leaves_no_trace()
    {
        var faults = new List<string>();
        var seen = new HashSet<string>();
        PlayWith((host, step) =>
        {
            // Several steps can belong to one hint; after its first visit the later ones are
            // passed over.
            if (!seen.Contains("Hint" + step.HintNo)) Visit(host, faults, seen);
        });
        // The message is cut after 80 faults, as one broken rule can repeat over many pages.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(80)));
        // Hints 0 and 14 are reached only by a game stopped part-way through a chain; the next test opens them.
        var all = Directory.GetFiles(Path.Combine(BootSettings.DefaultContentRoot, "templates", "Hint"))
            .Concat(Directory.GetFiles(Path.Combine(BootSettings.DefaultContentRoot, "templates", "Answer")))
            .Select(Path.GetFileNameWithoutExtension).Except(new[] { "Hint0", "Hint14" });
        // The template files are the full list to cover. A hint or answer that the playthrough
        // failed to reach is named here and not passed over silently.
        var never = all.Where(n => !seen.Contains(n!)).ToList();
        Assert.True(never.Count == 0, "never opened: " + string.Join(", ", never));
    }

    /// <summary>The hint the game offers now, and its answer, each closed once on every page.</summary>
    private static void CloseOnEveryPage(GameHost host, List<string> faults)
    {
        host.Step(0.5f);
        // One snapshot serves all rounds below, so a small trace that builds up from round to
        // round is found as well.
        var before = Take(host);
        var hint = (HintBase)Open(host, "HintButton");
        // The first opening only reads how many pages there are, which event is recorded and
        // whether there is an answer.
        int pages = hint.m_PageCount, recorded = hint.m_OnEvent ? hint.m_EventNo : -1;
        int eventWas = recorded >= 0 ? ApplicationController.eventInfo[recorded] : 0;
        bool answers = hint.m_OnAnswer;
        string name = hint.SceneObject.Name;
        Close(host);
        for (int page = 0; page < pages; page++)
        {
            var shown = Open(host, "HintButton");
            // A hint can open on a page other than its first, depending on the screen, so the
            // wanted page is reached from either side.
            GoTo(host, shown, page);
            Close(host);
            Compare(host, before, $"{name} closed on page {page + 1}", recorded, faults);
        }
        if (answers)
        {
            var last = Open(host, "HintButton");
            GoTo(host, last, pages - 1);
            Press(host, "HintAnswerButton");
            host.Step(0.3f);
            var answer = host.Engine.Scene.FindBehaviour<AnswerBase>()!;
            int answerPages = answer.m_PageCount;
            Close(host);
            // Each round needs the whole way in again: the hint, its last page, the answer button
            // and then the page to close on.
            for (int page = 1; page < answerPages; page++)
            {
                var again = Open(host, "HintButton");
                GoTo(host, again, pages - 1);
                Press(host, "HintAnswerButton");
                host.Step(0.3f);
                GoTo(host, host.Engine.Scene.FindBehaviour<AnswerBase>()!, page);
                Close(host);
                Compare(host, before, $"{answer.SceneObject.Name} closed on page {page + 1}", recorded, faults);
            }
        }
        // Put back so that the playthrough finds the event as it was before the hint was read.
        if (recorded >= 0) ApplicationController.eventInfo[recorded] = eventWas;
    }

    /// <summary>
    /// Turns to a page counted from 0, in whichever direction is needed. The page must lie within
    /// the board's count: past either end the arrow is hidden, and Press fails on it.
    /// </summary>
    private static void GoTo(GameHost host, PagedHint shown, int page)
    {
        while (shown.m_PageNo > page) Press(host, "HintLeftButton");
        while (shown.m_PageNo < page) Press(host, "HintRightButton");
    }

    [Fact]
    public void Closing_on_any_page_at_any_step_leaves_no_trace()
    {
        var faults = new List<string>();
        var done = new HashSet<int>();
        PlayWith((host, step) =>
        {
            // Add is true only the first time a number comes up, so each hint number gets one
            // round, at the first step that belongs to it.
            if (done.Add(step.HintNo)) CloseOnEveryPage(host, faults);
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(80)));
    }

    /// <summary>A game continued with these events done and these items used up, on its first screen.</summary>
    private static GameHost Continued(int[] eventsOn, params int[] usedUp)
    {
        var prefs = new MemoryPreferences();
        // Builds one character per index: '0', or the given mark where the index is in the set.
        // Digits(5, {1, 3}, '1') gives 01010. Indices outside the length are ignored.
        string Digits(int length, int[] set, char on) => new(Enumerable.Range(0, length).Select(i => set.Contains(i) ? on : '0').ToArray());
        prefs.SetInt("SaveGameOn", 1);
        // The save holds one digit for each of 70 events and, below, one for each of 30 items,
        // where 9 marks an item as used up.
        prefs.SetString("EventInfo", Digits(70, eventsOn, '1'));
        prefs.SetString("ItemInfo", Digits(30, usedUp, '9'));
        // Enters through the load button, so the state is read from the save and not set from
        // outside.
        return Player.Boot(prefs, "LoadGameButton");
    }

    [Theory]
    [InlineData(14, 13)] // stopped after the console and before the hatch opened
    [InlineData(0, 60)]  // stopped after the gate and before the ending
    public void Hints_of_a_game_stopped_inside_a_chain_show_and_leave_no_trace(int hintNo, int lastEvent)
    {
        // By the end everything is used up, the three pick-ups the hints ask for among it.
        using var host = Continued(Enumerable.Range(0, lastEvent + 1).ToArray(), lastEvent == 60 ? Enumerable.Range(0, 30).ToArray() : Array.Empty<int>());
        var faults = new List<string>();
        host.Step(0.5f);
        var before = Take(host);
        var hint = Open(host, "HintButton");
        Assert.Equal("Hint" + hintNo, hint.SceneObject.Name);
        StepAll(host, hint, faults);
        Close(host);
        // No event is excepted here: these hints may not record anything.
        Compare(host, before, hint.SceneObject.Name + " closed", -1, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(new int[0], 24)]    // the lit candle first
    [InlineData(new[] { 7 }, 24)]     // the second candle used up: still the lit one
    [InlineData(new[] { 24 }, 7)]     // the lit one placed: the second
    [InlineData(new[] { 24, 7 }, 8)]  // both placed: the last
    public void The_candle_hint_shows_the_candle_still_held(int[] usedUp, int shown)
    {
        // Events 0 to 32 and event 39 are done, and KOSEN is used up along with the candles of the
        // row.
        using var host = Continued(Enumerable.Range(0, 33).Append(39).ToArray(), usedUp.Append(KOSEN).ToArray()); // hint 40 is next
        var hint = Open(host, "HintButton");
        Assert.Equal("Hint40", hint.SceneObject.Name);
        // Two presses lead to page 3, the page on which the notes expect the candle.
        Press(host, "HintRightButton");
        Press(host, "HintRightButton");
        var items = host.Find("ItemController")!.GetBehaviour<Moonlit.Game.Items.ItemController>()!;
        // Single also fails if the slot is empty or holds more than one model.
        Assert.Equal(items.m_ItemObj[shown], "Items/" + items.m_ZoomItemSlot!.Children.Single().Name);
    }

    [Fact]
    public void The_door_order_hint_and_answer_put_swung_masks_back_where_they_stood()
    {
        // Hint 53 is next; the player has swung both masks aside on the shelf.
        var events = Enumerable.Range(0, 53).Where(e => e != 26).ToArray();
        using var host = Continued(events, KOSEN, MAKIMONO, LAST_KEY);
        host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", "AnimOmenSiro");
        host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", "AnimOmenKiro");
        host.Step(1f);
        // Makes sure the swing has ended. A snapshot of a mask still moving would turn up as a
        // false difference later.
        Assert.Equal(RoomController.MaskSwingYaw, host.Find("RoomController/Room/omen_kiro")!.LocalEulerAngles.Y, 1);
        var faults = new List<string>();
        // Taken with both masks swung aside, so this is the state that closing has to bring back.
        var before = Take(host);
        var hint = Open(host, "HintButton");
        Assert.Equal("Hint53", hint.SceneObject.Name);
        Check(host, "Hint53", 1, faults); // the masks are home while the hint shows the shelf
        // The answer can be opened from the last page only.
        GoTo(host, hint, hint.m_PageCount - 1);
        Press(host, "HintAnswerButton");
        host.Step(0.3f);
        var answer = host.Engine.Scene.FindBehaviour<AnswerBase>()!;
        // Index 10 is page 11. Closing here is the hard case: the page has sent the mask home, and
        // closing must swing it aside again.
        GoTo(host, answer, 10); // the yellow mask sent home, to be tapped in the picture
        Check(host, "Answer53", 11, faults);
        Close(host);
        Compare(host, before, "Answer53 closed on page 11", -1, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_tap_marker_blinks_over_the_place_the_page_names()
    {
        using var host = Player.Boot(new MemoryPreferences(), "StartButton");
        // Where the letter's tap area stands when the player looks at the alcove.
        var player = new Player(host);
        player.GoTo(105);
        // The letter's place on the screen depends on the camera, so it is taken while the player
        // stands at screen 105. The hint is then opened from screen 100.
        var letter = host.WhereTapLands("t105_letter");
        player.GoTo(100);

        var hint = Open(host, "HintButton"); // hint 1: page 2 says to tap the letter
        Press(host, "HintRightButton");
        var mark = hint.SceneObject.Find("Page2/HintTapImage")!;
        var image = mark.GetBehaviour<Image>()!;
        float w = host.Engine.Platform.ScreenWidth, h = host.Engine.Platform.ScreenHeight;
        // The marker's centre is in canvas units and is converted to screen units, so that it can
        // be compared with the letter's tap point.
        var at = CanvasLayout.ToScreen(CanvasLayout.RectOf(mark, w, h)!.Value.Center, mark.GetBehaviourInParent<Canvas>()!, w, h);
        // The marker stands on the point the page names; a finger goes to the middle of the letter, a hair away.
        Assert.True(Vector2.Distance(at, new Vector2(letter.X, letter.Y)) < 8f, $"marker at {at}, letter at ({letter.X}, {letter.Y})");
        Assert.False(image.RaycastTarget); // the marker never takes the tap meant for an arrow

        var seen = new List<string>();
        // The sprite is read before each step, so the four samples lie at 0, 0.7, 1.4 and 2.1 s
        // after the first look.
        for (int i = 0; i < 4; i++) { seen.Add(image.Sprite!); host.Step(TapBlinkSeconds); }
        Assert.Equal(new[] { "tap_off", "tap_on", "tap_off", "tap_on" }, seen);
        Assert.Null(hint.SceneObject.Find("Page1/HintTapImage")); // the first page names no place
    }

    /// <summary>
    /// The time between two samples of the marker; the test expects the sprite to have changed once
    /// after each such step.
    /// </summary>
    private const float TapBlinkSeconds = 0.7f;
}
