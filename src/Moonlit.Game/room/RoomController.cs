/*
 * Rebuilds the room's world objects from the recorded event flags and item states, and offers
 * smaller setters and effect calls for changes during play. SetRoom is the full restore: it binds
 * the objects, resets puzzle inputs, then settles pick-ups, gimmick groups, doors, boat, rain and
 * fireflies in a fixed order. Bind looks up whatever is still absent and, when an object is first
 * found, stores the rest pose that later restores write back, so it has to run before anything
 * moves that object. Effects are spawned from the scene's EffectPool and taken away again by tag.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>An object that shows an item placed into the world once its event is on.</summary>
public sealed class SetItemInfo
{
    /// <summary>0: the restore leaves the object alone.</summary>
    public int eventNo;
    public SceneObject? setItemObj;
    /// <summary>Where setItemObj lives (from the controller, else from the scene root); used while it is not set.</summary>
    public string setItemPath = "";
}

/// <summary>
/// Owns every world object outside the gimmick groups and rebuilds the world from the event flags and item
/// states each time play begins. The world is content that may still lack pieces, so every object is looked
/// up by path when first needed; a missing one is logged once and skipped.
/// </summary>
public partial class RoomController : Behaviour
{
    /// <summary>
    /// Smallest length of m_GetItemObj: Bind grows a shorter array to this size and leaves a longer
    /// one as it is.
    /// </summary>
    public const int GetItemCount = 30;

    // ---- set in the scene ----

    public SceneObject?[] m_GetItemObj = new SceneObject?[GetItemCount];
    /// <summary>Paths of the pick-up objects by item number ("" for none); fill m_GetItemObj where it is empty.</summary>
    public string[] m_GetItemObjPath = Array.Empty<string>();
    /// <summary>
    /// The single default entry has event 0 and an empty path, so both Bind and SetItem pass over
    /// it.
    /// </summary>
    public List<SetItemInfo> setItemInfo = new() { new SetItemInfo() };
    /// <summary>
    /// A reference set in the scene wins, because Look returns before any search when the field
    /// holds a live object.
    /// </summary>
    public SceneObject? m_OugiHakoFutaObj;
    public SceneObject? m_CrankHandleObj;
    public SceneObject? m_CrankHandleGridObj;
    // Used while the references above are not set in the scene.
    public string m_OugiHakoFutaPath = "Room/ougi_hako_futa";
    public string m_CrankHandlePath = "Room/crank_handle";
    public string m_CrankHandleGridPath = "Room/crank_handle_grid";

    // ---- looked up by path ----

    private SceneObject? m_HeyaKeyObj, m_AnimOpenHeyaKeyObj, m_NayaOkuWallObj, m_NayaOkuWallBreakObj, m_NayaItakireObj,
        m_GetItemItakireObj, m_UseItemTurizaoJishakuObj, m_KagoKeyObj, m_AnimOpenKagoKeyObj, m_NayaChestFutaObj,
        m_SaisenbakoHikidashiObj, m_AburaageLObj, m_AburaageRObj, m_StoneMakimonoObj, m_StoneKeyObj, m_BoatObj,
        m_BoatShizumikakeObj, m_BoatMizuObj, m_KeyBoxFutaObj, m_AnimOpenLastKeyObj, m_SuimonGateLObj, m_SuimonGateRObj,
        m_IeDoorObj, m_WallRokaOpenObj, m_WallRokaObj, m_OmenKiroObj, m_OmenSiroObj, m_SetItemItakireObj, m_SetItemKugiObj,
        m_ToriiObj, m_IshidanObj, m_TreeIshidanBlockObj;

    /// <summary>
    /// Both arrays stay empty until their stone is found, so SetProgress then loops over nothing
    /// instead of meeting a null.
    /// </summary>
    private MeshRenderer[] m_StoneMakimonoRenderer = Array.Empty<MeshRenderer>();
    private MeshRenderer[] m_StoneKeyRenderer = Array.Empty<MeshRenderer>();

    /// <summary>
    /// Local rest positions, stored by Bind when each object is first seen; restores write them
    /// back.
    /// </summary>
    private Vector3 m_HeyaKeyPosBK, m_HeyaKeyDropPos, m_KagoKeyPosBK, m_CrankHandlePosBK;
    private Pose m_AnimOpenHeyaKeyBK, m_AnimOpenKagoKeyBK, m_BoatBK, m_AnimOpenLastKeyBK, m_OmenKiroBK, m_OmenSiroBK;

    /// <summary>
    /// Position and rotation relative to the parent, so a stored pose still fits if the parent
    /// itself has moved.
    /// </summary>
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation)
    {
        public static Pose Of(SceneObject o) => new(o.LocalPosition, o.LocalRotation);
        public void ApplyTo(SceneObject? o)
        {
            // Restores call this without checking first, so an object the content lacks is simply
            // passed over.
            if (o == null) return;
            o.LocalPosition = Position;
            o.LocalRotation = Rotation;
        }
    }

    /// <summary>
    /// Set once a whole Bind pass finds everything; from then on Bind returns at once and does no
    /// more lookups.
    /// </summary>
    private bool _allBound;
    /// <summary>
    /// Holds the full message text, so two items missing for the same reason still get a line each.
    /// </summary>
    private readonly HashSet<string> _reported = new();
    // The room candle has no tag of its own in every build of the content, so the controller remembers it.
    private SceneObject? m_HeyaCandleObj;

    /// <summary>
    /// Template names for spawning. They differ from the tags below, which are what finds the
    /// spawned copies again.
    /// </summary>
    public static class EffectName
    {
        public const string HeyaCandle = "Heya_Candle_Flame";
        public const string RainStorm = "EFF_RainStorm";
        public const string BoxFirefly = "Firefly_Box_Idle_5_Gold";
        public const string Torii = "EFF_torii";
    }

    public static class EffectTag
    {
        public const string HeyaCandle = "HeyaCandle";
        public const string RainStorm = "EFFRainStorm";
        public const string BoxFirefly = "EFFBoxFirefly";
        public const string AreaFirefly = "EFFAreaFirefly";
        public const string StarKawa = "EFFStarKawa";
    }

    /// <summary>
    /// DispOmbrelAreaEffect spawns one effect per entry, and DeleteOmbrelAreaEffect removes them
    /// together through the AreaFirefly tag.
    /// </summary>
    public static readonly (string Template, Vector3 Position)[] AreaFireflies =
    {
        ("EffFireflyAreaStartGold", new Vector3(-22.03f, 0.77f, 4.76f)),
        ("EffFireflySpotAreaGold", new Vector3(-27.93f, 0.77f, 12.38f)),
        ("EffFireflyIeAreaGold", new Vector3(-10.12f, 0.77f, 1.59f)),
        ("EffFireflyIshidanAreaGold", new Vector3(-29.17f, 1.35f, 10.03f)),
    };

    /// <summary>
    /// SetRoom sets these groups up in the order listed, ahead of the fan-box lid and the barn
    /// door.
    /// </summary>
    public static readonly string[] GroupsBeforeFanBox =
    {
        "GrpTana9masu", "GrpWasituShoji", "GrpSunadokei", "HeyaLowTanaTobira", "GrpWagashiIre", "WagashiIreFuta",
        "HeyaDoor", "GrpTenjo", "GrpSeizaban",
    };

    public static readonly string[] GroupsAfterCage = { "KagoDoor", "GrpKawaIwa", "GrpToroTobira" };

    protected override void Awake() => Bind();

    // The other roots of the scene (groups holding pick-ups) join after this one wakes.
    protected override void Start() => Bind();

    // ---- lookups ----

    /// <summary>Fills every object still missing; backups are taken when an object is first found.</summary>
    private void Bind()
    {
        if (_allBound) return;
        // Look can only clear this flag, so one miss anywhere keeps _allBound false and the next
        // Bind call tries again.
        bool all = true;
        Look(ref m_HeyaKeyObj, "Room/get_item_heya_key", ref all, o =>
        {
            // Two places come from the first sighting: the rest position as found, and the drop
            // position with the same X and Z but a height of 1.094. A key found at (2, 3, 5) would
            // drop to (2, 1.094, 5).
            m_HeyaKeyPosBK = o.LocalPosition;
            m_HeyaKeyDropPos = new Vector3(o.LocalPosition.X, 1.094f, o.LocalPosition.Z);
        });
        Look(ref m_AnimOpenHeyaKeyObj, "Room/anim_heya_key", ref all, o => m_AnimOpenHeyaKeyBK = Pose.Of(o));
        Look(ref m_NayaOkuWallObj, "Room/naya_oku_wall", ref all);
        Look(ref m_NayaOkuWallBreakObj, "Room/naya_oku_wall_break", ref all);
        Look(ref m_NayaItakireObj, "Room/naya_itakire", ref all);
        Look(ref m_GetItemItakireObj, "Room/get_item_itakire", ref all);
        Look(ref m_UseItemTurizaoJishakuObj, "Room/use_item_turizao_jishaku", ref all);
        Look(ref m_KagoKeyObj, "Room/get_item_kagoKey", ref all, o => m_KagoKeyPosBK = o.LocalPosition);
        Look(ref m_AnimOpenKagoKeyObj, "Room/anim_kagoKey", ref all, o => m_AnimOpenKagoKeyBK = Pose.Of(o));
        Look(ref m_NayaChestFutaObj, "Room/naya_chest_futa", ref all);
        Look(ref m_SaisenbakoHikidashiObj, "Room/jinjya/saisenbako_hikidasi", ref all);
        Look(ref m_AburaageLObj, "Room/set_item_aburaageL", ref all);
        Look(ref m_AburaageRObj, "Room/set_item_aburaageR", ref all);
        // The renderers are gathered once here, so a restore can reset the stones without
        // searching their children again.
        Look(ref m_StoneMakimonoObj, "Room/stone_item_makimono", ref all, o => m_StoneMakimonoRenderer = RenderersOf(o));
        Look(ref m_StoneKeyObj, "Room/stone_item_lastkey", ref all, o => m_StoneKeyRenderer = RenderersOf(o));
        Look(ref m_BoatObj, "Room/boat", ref all, o => m_BoatBK = Pose.Of(o));
        Look(ref m_BoatShizumikakeObj, "Room/boat_sizumikake", ref all);
        Look(ref m_BoatMizuObj, "Room/boat_mizu", ref all);
        Look(ref m_KeyBoxFutaObj, "Room/suimon_gateR/suimon_keybox_futa", ref all);
        Look(ref m_AnimOpenLastKeyObj, "Room/anim_item_lastkey", ref all, o => m_AnimOpenLastKeyBK = Pose.Of(o));
        Look(ref m_SuimonGateLObj, "Room/suimon_gateL", ref all);
        Look(ref m_SuimonGateRObj, "Room/suimon_gateR", ref all);
        Look(ref m_IeDoorObj, "Room/ie_door", ref all);
        Look(ref m_WallRokaOpenObj, "Room/wall_roka_open", ref all);
        Look(ref m_WallRokaObj, "RoomBake/roka/wall_roka", ref all);
        Look(ref m_OmenKiroObj, "Room/omen_kiro", ref all, o => m_OmenKiroBK = Pose.Of(o));
        Look(ref m_OmenSiroObj, "Room/omen_siro", ref all, o => m_OmenSiroBK = Pose.Of(o));
        Look(ref m_SetItemItakireObj, "Room/set_item_itakire", ref all);
        Look(ref m_SetItemKugiObj, "Room/set_item_kugi", ref all);
        Look(ref m_ToriiObj, "RoomBake/jinjya/torii", ref all);
        Look(ref m_IshidanObj, "RoomBake/jinjya/isidan", ref all);
        Look(ref m_TreeIshidanBlockObj, "Room/jinjya/tree_ishidan_block", ref all);
        Look(ref m_OugiHakoFutaObj, m_OugiHakoFutaPath, ref all);
        Look(ref m_CrankHandleObj, m_CrankHandlePath, ref all);
        Look(ref m_CrankHandleGridObj, m_CrankHandleGridPath, ref all);

        // Growing keeps the entries set in the scene and leaves the new slots null for the loop
        // below to fill.
        if (m_GetItemObj.Length < GetItemCount) Array.Resize(ref m_GetItemObj, GetItemCount);
        // Bounded by both arrays: with 3 paths only items 0 to 2 can be looked up, and paths
        // beyond the last slot are ignored.
        for (int i = 0; i < m_GetItemObjPath.Length && i < m_GetItemObj.Length; i++)
        {
            // An empty path means the item has no pick-up, so it neither logs nor keeps _allBound
            // from being set.
            if (m_GetItemObj[i] != null || string.IsNullOrEmpty(m_GetItemObjPath[i])) continue;
            m_GetItemObj[i] = FindPath(m_GetItemObjPath[i]);
            if (m_GetItemObj[i] == null) { all = false; Report("pick-up of item " + i + " not found: " + m_GetItemObjPath[i]); }
        }
        // Same rule as for the pick-ups: an entry without a path is accepted as it is, while a
        // path that finds nothing leaves the binding open for another try.
        foreach (var info in setItemInfo)
        {
            if (info.setItemObj != null || string.IsNullOrEmpty(info.setItemPath)) continue;
            info.setItemObj = FindPath(info.setItemPath);
            if (info.setItemObj == null) { all = false; Report("placed item of event " + info.eventNo + " not found: " + info.setItemPath); }
        }
        // Scene-set or looked up, the handle's rest position is the one it had when first seen.
        if (m_CrankHandleObj != null && !_crankBackupTaken) { m_CrankHandlePosBK = m_CrankHandleObj.LocalPosition; _crankBackupTaken = true; }
        _allBound = all;
    }

    private bool _crankBackupTaken;

    /// <summary>
    /// The backup runs only on the call that finds the object, so repeated Bind calls do not
    /// overwrite a rest pose with a moved one. If the object was destroyed, it is searched for
    /// again and its backup is taken anew.
    /// </summary>
    private void Look(ref SceneObject? field, string path, ref bool all, Action<SceneObject>? backup = null)
    {
        if (field != null && !field.IsDestroyed) return;
        field = FindPath(path);
        if (field == null)
        {
            all = false;
            Report("world object not found: " + path);
            return;
        }
        backup?.Invoke(field);
    }

    /// <summary>Below the controller first, else from the scene root (the groups stand at the root).</summary>
    private SceneObject? FindPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return SceneObject.Find(path) ?? SceneObject.Scene?.Find(path);
    }

    /// <summary>
    /// Inactive children are included because a stone may be hidden at the moment it is found.
    /// </summary>
    private static MeshRenderer[] RenderersOf(SceneObject o) => o.GetBehavioursInChildren<MeshRenderer>(includeInactive: true).ToArray();

    /// <summary>One log line per missing piece of content, however often it is asked for.</summary>
    private void Report(string message)
    {
        // Add returns false for a message already in the set, which is what keeps repeated Bind
        // calls from flooding the log.
        if (_reported.Add(message)) Log.Warning("RoomController: " + message);
    }


    /// <summary>
    /// A null object is skipped without a word here, since Bind has already reported the failed
    /// lookup.
    /// </summary>
    private static void SetActive(SceneObject? o, bool active) => o?.SetActive(active);

    /// <summary>
    /// A message that cannot be delivered is reported, with the third argument naming the target in
    /// the log.
    /// </summary>
    private void SendTo(SceneObject? target, string message, string what)
    {
        if (target == null) { Report(what + " missing: " + message + " not sent"); return; }
        Send(target, message);
    }

    // ---- full restore ----

    public void SetRoom()
    {
        // Has to come first: the steps below hide and move objects, and their rest poses must be
        // stored before that.
        Bind();
        App.ResetPuzzleInputs(Scene);
        SetItem();
        // A second entry into play from the title would otherwise pile up the ambient effects of the first.
        DeleteAmbientEffects();
        m_HeyaCandleObj = SpawnEffect(EffectName.HeyaCandle, new Vector3(-2.9076f, 0.8394f, 2.7965f), Vector3.Zero);

        // Event 8 puts the key where it fell from the gutter. The same event decides further down
        // whether the rain is spawned.
        if (m_HeyaKeyObj != null) m_HeyaKeyObj.LocalPosition = Progress.IsOn(Const.Event.SHIKAKE8) ? m_HeyaKeyDropPos : m_HeyaKeyPosBK;
        // The animated copy is hidden and put back at its start, so it does not stay where an
        // earlier run of its animation left it.
        SetActive(m_AnimOpenHeyaKeyObj, false);
        if (m_AnimOpenHeyaKeyObj != null) m_AnimOpenHeyaKeyBK.ApplyTo(m_AnimOpenHeyaKeyObj);

        foreach (var tag in GroupsBeforeFanBox) Gimmicks.SetUp(Scene, tag);

        // Sent before the open or close message, so the state chosen from event 21 is the last
        // thing the lid is told.
        SendTo(m_OugiHakoFutaObj, "SetInitProc", "fan-box lid");
        SendTo(m_OugiHakoFutaObj, Progress.IsOn(Const.Event.SHIKAKE21) ? "OpenStateHikidashi" : "CloseStateHikidashi", "fan-box lid");

        Gimmicks.SetUp(Scene, Gimmicks.BarnDoor);
        // Has to follow SetItem, which shows pick-ups by item state alone; this call then hides
        // the board's pick-up while the wall is unbroken.
        SetNayaOkuWall();
        SetInitCrankHandle();

        // One flag decides the whole corridor: when on, the door and the opened wall show and the
        // closed wall is hidden; when off, the reverse.
        bool corridorOpen = Progress.IsOn(Const.Event.SHIKAKE32);
        SetActive(m_IeDoorObj, corridorOpen);
        if (corridorOpen) SendTo(m_IeDoorObj, "SetInitProc", "house door");
        SetActive(m_WallRokaOpenObj, corridorOpen);
        SetActive(m_WallRokaObj, !corridorOpen);

        SetActive(m_UseItemTurizaoJishakuObj, false);
        if (m_KagoKeyObj != null) m_KagoKeyObj.LocalPosition = m_KagoKeyPosBK;

        // The cage fireflies are not among the ambient effects cleared above, so they are removed
        // here before a possible respawn. They show only from event 32 until event 37.
        DeleteKagoOmbrel();
        if (corridorOpen && !Progress.IsOn(Const.Event.SHIKAKE37)) DispKagoOmbrel();

        SetActive(m_AnimOpenKagoKeyObj, false);
        m_AnimOpenKagoKeyBK.ApplyTo(m_AnimOpenKagoKeyObj);

        foreach (var tag in GroupsAfterCage) Gimmicks.SetUp(Scene, tag);
        SendTo(m_NayaChestFutaObj, "SetInitProc", "barn chest lid");
        SendTo(m_SaisenbakoHikidashiObj, "SetInitProc", "offering-box drawer");

        SetActive(m_AburaageLObj, false);
        SetActive(m_AburaageRObj, false);

        // Each stone stands until its own event is on, independently of the other.
        SetActive(m_StoneMakimonoObj, !Progress.IsOn(Const.Event.SHIKAKE50));
        SetActive(m_StoneKeyObj, !Progress.IsOn(Const.Event.SHIKAKE51));
        // Written whether or not the stones are showing, so a stone left part way by an earlier
        // run starts again from the full value.
        SetProgress(m_StoneMakimonoRenderer, 1f);
        SetProgress(m_StoneKeyRenderer, 1f);

        // Also follows SetItem, so the boat's stage has the last word on the patch board and the
        // nails.
        SetBoat();

        SendTo(m_KeyBoxFutaObj, "SetInitProc", "key-box lid");
        SetActive(m_AnimOpenLastKeyObj, false);
        m_AnimOpenLastKeyBK.ApplyTo(m_AnimOpenLastKeyObj);

        SendTo(m_SuimonGateLObj, "SetInitProc", "left water-gate door");
        SendTo(m_SuimonGateRObj, "SetInitProc", "right water-gate door");

        // DeleteAmbientEffects has already cleared the old rain, so a repeated restore ends with a
        // single rain effect.
        if (!Progress.IsOn(Const.Event.SHIKAKE8)) SpawnRain();
        Sound.RainOn(Scene);
        Sound.FrogsOn(Scene);

        SetOmenKiro();
        SetOmenSiro();

        // Screen508 records event 38 after releasing the fireflies, so a restore from then on
        // brings them back over the area.
        if (Progress.IsOn(Const.Event.SHIKAKE38)) DispOmbrelAreaEffect();

        // The gate and stairs are shown exactly when the blocking tree is hidden, so the way is
        // either open or blocked.
        bool gate = Progress.IsOn(Const.Event.SHIKAKE44);
        SetActive(m_ToriiObj, gate);
        SetActive(m_IshidanObj, gate);
        SetActive(m_TreeIshidanBlockObj, !gate);
    }

    /// <summary>Pick-ups show while their item is still in the world; placed items while their event is on.</summary>
    public void SetItem()
    {
        Bind();
        // Stops at the shorter of the object array and the item count. A state other than NO_ITEM,
        // whether the item is held or used, hides the pick-up.
        for (int i = 0; i < m_GetItemObj.Length && i < Progress.ItemCount; i++)
            SetActive(m_GetItemObj[i], Progress.ItemIs(i, Const.ItemInfo.NO_ITEM));
        foreach (var info in setItemInfo)
        {
            // Event 0 marks an entry that the restore must not touch, so its object keeps whatever
            // visibility it has.
            if (info.eventNo == 0) continue;
            if (info.setItemObj == null) { Report("placed item of event " + info.eventNo + " has no object"); continue; }
            info.setItemObj.SetActive(Progress.IsOn(info.eventNo));
        }
    }

    // ---- state setters ----

    public void UnDispGetItemObj(int itemNo)
    {
        Bind();
        // A bad number is logged and changes nothing: with 30 slots, both -1 and 30 are refused. A
        // null slot inside the range is skipped quietly.
        if (itemNo < 0 || itemNo >= m_GetItemObj.Length) { Log.Error("RoomController.UnDispGetItemObj: no item " + itemNo); return; }
        SetActive(m_GetItemObj[itemNo], false);
    }

    /// <summary>
    /// Shows each entry tied to this event, so several objects may share one number. The event flag
    /// is neither read nor recorded here.
    /// </summary>
    public void DispSetItemObj(int eventNo)
    {
        Bind();
        foreach (var info in setItemInfo)
            if (info.eventNo == eventNo) SetActive(info.setItemObj, true);
    }

    /// <summary>
    /// Picks between the whole wall and the broken one by event 25; the loose board shows only with
    /// the broken wall.
    /// </summary>
    public void SetNayaOkuWall()
    {
        Bind();
        bool broken = Progress.IsOn(Const.Event.SHIKAKE25);
        SetActive(m_NayaOkuWallObj, !broken);
        SetActive(m_NayaOkuWallBreakObj, broken);
        SetActive(m_NayaItakireObj, broken);
        // Once the board is taken the pick-up follows its item state alone.
        if (Progress.ItemIs(Const.Item.ITA, Const.ItemInfo.NO_ITEM)) SetActive(m_GetItemItakireObj, broken);
    }

    /// <summary>
    /// Works out the boat's stage from three events: 54 shows the patch board, 55 swaps it for the
    /// nails, 56 swaps the sunken boat for the floating one. With 54 and 55 on and 56 off, the
    /// board is hidden while the nails and the sunken boat show.
    /// </summary>
    public void SetBoat()
    {
        Bind();
        bool afloat = Progress.IsOn(Const.Event.SHIKAKE56);
        SetActive(m_BoatObj, afloat);
        SetActive(m_BoatShizumikakeObj, !afloat);
        SetActive(m_BoatMizuObj, !afloat);
        // The patch board and its nails belong to the sinking boat: once bailed they go with it.
        SetActive(m_SetItemItakireObj, Progress.IsOn(Const.Event.SHIKAKE54) && !Progress.IsOn(Const.Event.SHIKAKE55));
        SetActive(m_SetItemKugiObj, Progress.IsOn(Const.Event.SHIKAKE55) && !afloat);
        // Brings the boat back to its mooring after a ride by Screen587 or a move by
        // SetBoatSuimon.
        m_BoatBK.ApplyTo(m_BoatObj);
    }

    /// <summary>
    /// Puts the boat at the water gate by fixed local values, whatever the events say; a later
    /// SetBoat call returns it to its stored pose.
    /// </summary>
    public void SetBoatSuimon()
    {
        Bind();
        if (m_BoatObj == null) return;
        m_BoatObj.LocalPosition = new Vector3(-15.9273f, 0.165f, 37.8755f);
        m_BoatObj.LocalEulerAngles = new Vector3(0, 90, 0);
    }

    public void SetOmenKiro() { Bind(); m_OmenKiroBK.ApplyTo(m_OmenKiroObj); }
    public void SetOmenSiro() { Bind(); m_OmenSiroBK.ApplyTo(m_OmenSiroObj); }

    /// <summary>
    /// Shows the board at once without reading the events; SetKugi then swaps it for the nails, the
    /// same picture SetBoat gives with event 55 on and 56 off.
    /// </summary>
    public void SetItakire() { Bind(); SetActive(m_SetItemItakireObj, true); }

    public void SetKugi()
    {
        Bind();
        SetActive(m_SetItemItakireObj, false);
        SetActive(m_SetItemKugiObj, true);
    }

    /// <summary>
    /// Gives the walls and door the visibility SetRoom gives with event 32 on, but does not read or
    /// record that event. The door is told to take its closed state, so it is shown shut.
    /// </summary>
    public void SetOpenRokaWall()
    {
        Bind();
        SetActive(m_IeDoorObj, true);
        SendTo(m_IeDoorObj, "CloseStateTobira", "house door");
        SetActive(m_WallRokaOpenObj, true);
        SetActive(m_WallRokaObj, false);
    }

    public void SetActiveAburaageL(bool active) { Bind(); SetActive(m_AburaageLObj, active); }
    public void SetActiveAburaageR(bool active) { Bind(); SetActive(m_AburaageRObj, active); }

    /// <summary>
    /// Only the position was stored, so the rotation goes back to zero and not to a remembered
    /// angle.
    /// </summary>
    public void SetInitCrankHandle()
    {
        Bind();
        if (m_CrankHandleObj == null) return;
        m_CrankHandleObj.LocalEulerAngles = Vector3.Zero;
        m_CrankHandleObj.LocalPosition = m_CrankHandlePosBK;
    }

    public void InitProc() { }
    public void SetActiveTitleObj(bool active) { }

    private static void SetProgress(MeshRenderer[] renderers, float value)
    {
        foreach (var r in renderers) r.Material.SetFloat(Material.ProgressProperty, value);
    }

    // ---- effects ----

    private EffectPool? Pool => Scene.Find("Effect")?.GetBehaviour<EffectPool>() ?? FindWithTag("Effect")?.GetBehaviour<EffectPool>();

    /// <summary>Effect templates are content that may be missing; a missing one is logged once and skipped.</summary>
    private SceneObject? SpawnEffect(string template, Vector3 position, Vector3 euler)
    {
        // Pool searches the scene each time it is read, so the result is kept in a local.
        var pool = Pool;
        if (pool == null) { Report("no effect pool"); return null; }
        // Checked before spawning, so a missing template gives null and one log line; callers must
        // accept null.
        if (!Engine.Templates.Exists(pool.TemplateFolder + "/" + template)) { Report("effect template missing: " + template); return null; }
        return pool.Spawn(template, position, Euler.ToQuaternion(euler));
    }

    /// <summary>
    /// Without a pool nothing can be handed back, so the tagged objects are merely switched off.
    /// </summary>
    private void DespawnAll(string tag)
    {
        var pool = Pool;
        foreach (var o in FindAllWithTag(tag))
            if (pool != null) pool.Despawn(o); else o.SetActive(false);
    }

    private void DeleteAmbientEffects()
    {
        var pool = Pool;
        // The candle may already be back in the pool, so it is returned only while the pool counts
        // it as spawned. The reference is then dropped so that it cannot be returned twice.
        if (pool != null && m_HeyaCandleObj != null && pool.IsSpawned(m_HeyaCandleObj)) pool.Despawn(m_HeyaCandleObj);
        m_HeyaCandleObj = null;
        DespawnAll(EffectTag.HeyaCandle);
        DespawnAll(EffectTag.RainStorm);
        DespawnAll(EffectTag.AreaFirefly);
    }

    private void SpawnRain()
    {
        SpawnEffect(EffectName.RainStorm, new Vector3(0, 6, 10), new Vector3(90, 0, 0));
        // The rain is fetched by tag, as Screen273 does, so both work on the first match; with
        // none there is nothing to set.
        var rain = FindAllWithTag(EffectTag.RainStorm);
        if (rain.Count == 0) return;
        var splash = rain[0].FindDescendant("Splash");
        // Takes the particle system on the effect's root, else the first one among its children
        // that is not the splash.
        var main = rain[0].GetBehaviour<ParticleSystem>()
            ?? rain[0].GetBehavioursInChildren<ParticleSystem>(includeInactive: true).FirstOrDefault(p => splash == null || p.SceneObject != splash);
        // This 1000 and the 400 for the splash equal the values Screen273 counts down from. Change
        // them together, or the rain jumps at the first thinning step.
        if (main != null) main.EmissionRate = 1000f;
        var splashSystem = splash?.GetBehaviour<ParticleSystem>();
        if (splashSystem != null) splashSystem.EmissionRate = 400f;
    }

    public void DeleteRainEffect() => DespawnAll(EffectTag.RainStorm);

    public void DispKagoOmbrel()
    {
        // Tested here as well as in SetRoom, so a direct call cannot bring the fireflies back
        // after event 37.
        if (!Progress.IsOn(Const.Event.SHIKAKE37)) SpawnEffect(EffectName.BoxFirefly, new Vector3(-9.467f, 0.86f, -3.71f), Vector3.Zero);
    }

    public void DeleteKagoOmbrel() => DespawnAll(EffectTag.BoxFirefly);

    /// <summary>
    /// Adds to whatever is already there: a second call without a delete in between spawns another
    /// four. SetRoom clears them first.
    /// </summary>
    public void DispOmbrelAreaEffect()
    {
        foreach (var (template, position) in AreaFireflies) SpawnEffect(template, position, Vector3.Zero);
    }

    public void DeleteOmbrelAreaEffect() => DespawnAll(EffectTag.AreaFirefly);
}
