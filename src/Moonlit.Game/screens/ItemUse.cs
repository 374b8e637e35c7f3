using System.Collections;
using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Game.Room;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;
using Moonlit.Platform.Tweening;

namespace Moonlit.Game.Screens;

/// <summary>What the item-use screens share: the selection test and the sends they all make.</summary>
internal static class ItemUse
{


    public static void DeleteItem(this Behaviour b, int item) => b.SendToTag("ItemController", "DeleteItem", item);
    public static void GetItem(this Behaviour b, int item) => b.SendToTag("ItemController", "GetItem", item);
    public static void ChangeItem(this Behaviour b, int before, int after) =>
        b.SendToTag("ItemController", "ChangeItem", new ChangeItemInfo(before, after));

    public static void Sound(this Behaviour b, string message) => b.SendToTag("AudioMixerController", message);
    public static void Room(this Behaviour b, string message) => b.SendToTag("RoomController", message);
    public static void ItemSlot(this Behaviour b, bool show) => b.SendToTag("UIController", "SetActiveItemSlotForAnime", show);
    public static void HideMoveButtons(this Behaviour b) => b.SendToTag("PanelWall", "UnDispMoveButton");
    public static void GoTo(this Behaviour b, int screenNo) => b.SendToTag("PanelWall", "OnScreenButton", screenNo);

    /// <summary>Waits, then moves on; the wait dies with the screen, so a screen left early never sends it.</summary>
    public static IEnumerator MoveScreen(Behaviour b, int screenNo, float wait = 1f)
    {
        yield return Wait.Seconds(wait);
        b.GoTo(screenNo);
    }

    public static RoomController? RoomOf(Behaviour b) => b.FindWithTag("RoomController")?.GetBehaviour<RoomController>();

    /// <summary>A world callback that arrives after the screen was closed (back to the title) must not move anyone.</summary>
    public static bool Gone(Behaviour b) => b.IsDestroyed || b.SceneObject == null || b.SceneObject.IsDestroyed || b.SceneObject.Scene == null;

    public static EffectPool? Pool(Behaviour b) =>
        b.Scene.Find("Effect")?.GetBehaviour<EffectPool>() ?? b.FindWithTag("Effect")?.GetBehaviour<EffectPool>();

    public static void Spawn(Behaviour b, string template, Vector3 position)
    {
        var pool = Pool(b);
        if (pool == null || !b.Engine.Templates.Exists(pool.TemplateFolder + "/" + template))
        {
            b.Log.Error("effect template missing: " + template);
            return;
        }
        pool.Spawn(template, position, Quaternion.Identity);
    }

    public static void DespawnAll(Behaviour b, string tag)
    {
        if (b.SceneObject?.Scene == null) return;
        var pool = Pool(b);
        foreach (var o in b.FindAllWithTag(tag))
            if (pool != null && pool.IsSpawned(o)) pool.Despawn(o); else o.SetActive(false);
    }
}

// ---- room door ----

/// <summary>The room door's lock: the room key opens it, anything else rattles.</summary>
public class Screen310 : Behaviour
{
    public void OnUseItemButton()
    {
        if (!Progress.Selected(Const.Item.HEYA_KEY))
        {
            this.Sound("PlayLockKeySound");
            return;
        }
        this.DeleteItem(Const.Item.HEYA_KEY);
        Progress.Record(Const.Event.SHIKAKE9);
        this.ItemSlot(false);
        this.GoTo(311);
    }
}

/// <summary>The key turns in the lock; the door opens when it has.</summary>
public class Screen311 : ScreenController
{
    public override void MoveEndProc()
    {
        var room = ItemUse.RoomOf(this);
        if (room == null) return;
        room.AnimUseHeyaKey(AnimUseKeyCallBack);
    }

    public void AnimUseKeyCallBack()
    {
        if (ItemUse.Gone(this)) return;
        SendToTag("HeyaDoor", "OpenTobira");
        this.GoTo(312);
    }
}

/// <summary>The open door seen from the room; the bar comes back and the player stands in the room again.</summary>
public class Screen312 : ScreenController
{
    public override void MoveEndProc()
    {
        this.ItemSlot(true);
        this.GoTo(300);
    }
}

// ---- candles ----

/// <summary>The room candle lights the candle bundle; the screen stays.</summary>
public class Screen322 : Behaviour
{
    public void OnUseItemButton()
    {
        if (!Progress.Selected(Const.Item.CANDLE3)) return;
        this.DeleteItem(Const.Item.CANDLE3);
        Progress.Record(Const.Event.SHIKAKE39);
        this.GetItem(Const.Item.CANDLE3_FIRE);
    }
}

/// <summary>
/// A lantern's firebox: the lit candle bundle goes in one at a time, counting down. A lantern that already
/// holds a candle takes no other, so the last candle can never be wasted on it.
/// </summary>
public class SetCandleScreen : Behaviour
{
    public int m_EventNo;
    public bool m_OnMoveScreen;
    public int m_MoveScreenNo;
    public float m_DelayTime;

    public void OnSetItemButton()
    {
        if (Progress.IsOn(m_EventNo)) return;
        if (Progress.Selected(Const.Item.CANDLE3_FIRE)) this.ChangeItem(Const.Item.CANDLE3_FIRE, Const.Item.CANDLE2);
        else if (Progress.Selected(Const.Item.CANDLE2)) this.ChangeItem(Const.Item.CANDLE2, Const.Item.CANDLE1);
        else if (Progress.Selected(Const.Item.CANDLE1)) this.DeleteItem(Const.Item.CANDLE1);
        else return;

        Progress.Record(m_EventNo);
        SendToTag("RoomController", "DispSetItemObj", m_EventNo);
        string flame = m_EventNo == Const.Event.SHIKAKE40 ? "DispToroCandle1"
            : m_EventNo == Const.Event.SHIKAKE41 ? "DispToroCandle2" : "DispToroCandle3";
        SendToTag("GrpToroTobira", flame);

        if (!m_OnMoveScreen) return;
        this.HideMoveButtons();
        if (m_DelayTime > 0f) StartSequence(ItemUse.MoveScreen(this, m_MoveScreenNo, m_DelayTime));
        else this.GoTo(m_MoveScreenNo);
    }
}

/// <summary>A lantern window closes behind its candle; the lantern lights while the camera moves.</summary>
public abstract class ToroWindowScreen : ScreenController
{
    protected abstract int WindowNo { get; }
    protected abstract int NextScreenNo { get; }

    protected override void Start()
    {
        this.ItemSlot(false);
        SendToTag("GrpToroTobira", "CloseToroAkutokoro" + WindowNo);
        base.Start();
    }

    public override void MoveEndProc()
    {
        this.ItemSlot(true);
        this.GoTo(NextScreenNo);
    }
}

public class Screen518 : ToroWindowScreen
{
    protected override int WindowNo => 1;
    protected override int NextScreenNo => 519;
}

public class Screen532 : ToroWindowScreen
{
    protected override int WindowNo => 2;
    protected override int NextScreenNo => 533;
}

public class Screen567 : ToroWindowScreen
{
    protected override int WindowNo => 3;
    protected override int NextScreenNo => 568;
}

// ---- ultraviolet light ----

/// <summary>The white panel: the ultraviolet light shows its letters only while the light stays selected.</summary>
public class Screen351 : Behaviour
{
    public SceneObject? m_UVLightObj;
    public bool m_OnUVLight;

    protected override void Start() => m_UVLightObj?.SetActive(false);

    public void OnUseItemButton()
    {
        if (m_OnUVLight || !Progress.Selected(Const.Item.SIGAISEN_LIGHT)) return;
        m_UVLightObj?.SetActive(true);
        Progress.Record(Const.Event.SHIKAKE20);
        m_OnUVLight = true;
    }

    protected override void Update(float deltaTime)
    {
        if (!m_OnUVLight || Progress.Selected(Const.Item.SIGAISEN_LIGHT)) return;
        m_UVLightObj?.SetActive(false);
        m_OnUVLight = false;
    }
}

// ---- barn wall ----

/// <summary>The patched barn wall: the crowbar breaks it open.</summary>
public class Screen420 : Behaviour
{
    public void OnUseItemButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE25) || !Progress.Selected(Const.Item.BARL)) return;
        this.HideMoveButtons();
        this.ItemSlot(false);
        this.DeleteItem(Const.Item.BARL);
        Progress.Record(Const.Event.SHIKAKE25);
        this.Room("SetNayaOkuWall");
        this.Sound("PlayItaHagasuSound");
        StartSequence(ItemUse.MoveScreen(this, 421));
    }
}

/// <summary>The view dips to the splinters and rises again, then on to the hole.</summary>
public class Screen421 : ScreenController
{
    public const float DipPitch = 16f;
    public const float DipTime = 1.5f;

    public override void MoveEndProc()
    {
        var cam = FindWithTag("MainCamera");
        if (cam == null) { Done(); return; }
        var e = Euler.FromQuaternion(cam.LocalRotation);
        var tweens = Engine.Tweens;
        var seq = tweens.Sequence(SceneObject);
        seq.Append(tweens.LocalRotate(cam, new Vector3(DipPitch, e.Y, e.Z), DipTime, RotateMode.Fast));
        seq.Append(tweens.LocalRotate(cam, e, DipTime, RotateMode.Fast));
        seq.OnComplete(Done);
    }

    private void Done()
    {
        this.ItemSlot(true);
        this.GoTo(422);
    }
}

// ---- firefly cage ----

/// <summary>The cage's keyhole: the cage key opens it, anything else rattles.</summary>
public class Screen506 : Behaviour
{
    public void OnUseItemButton()
    {
        if (!Progress.Selected(Const.Item.KAGO_KEY))
        {
            this.Sound("PlayLockKeySound");
            return;
        }
        this.DeleteItem(Const.Item.KAGO_KEY);
        Progress.Record(Const.Event.SHIKAKE37);
        // The release is recorded at the end of its cut-scene; an open cage without it could never release them.
        Progress.HoldSavesUntil("the fireflies' release", Const.Event.SHIKAKE38, 60);
        this.GoTo(507);
    }
}

/// <summary>The cage key turns and the little door opens; on to the fireflies' release.</summary>
public class Screen507 : ScreenController
{
    public override void MoveEndProc()
    {
        this.ItemSlot(false);
        var room = ItemUse.RoomOf(this);
        if (room == null) return;
        room.AnimUseKagoKey(AnimUseKagoKeyCallBack);
    }

    public void AnimUseKagoKeyCallBack()
    {
        if (ItemUse.Gone(this)) return;
        SendToTag("KagoDoor", "OpenTobira");
        this.GoTo(508);
    }
}

// ---- river and fishing rod ----

/// <summary>The river bank: a glint on the water until the key is fished out; the stepping stones once the cage is open.</summary>
public class Screen521 : Behaviour
{
    public SceneObject? m_Screen522ButtonObj;
    public SceneObject? m_Screen525ButtonObj;

    public const string StarTemplate = "ShinyStarEffect";
    public const string StarTag = "EFFStar";
    public static readonly Vector3 StarPos = new(-12.666f, 0.039f, -0.24f);

    protected override void Start()
    {
        bool keyInRiver = Progress.IsOff(Const.Event.SHIKAKE36);
        m_Screen522ButtonObj?.SetActive(keyInRiver);
        m_Screen525ButtonObj?.SetActive(Progress.IsOn(Const.Event.SHIKAKE37));
        if (keyInRiver) ItemUse.Spawn(this, StarTemplate, StarPos);
    }

    protected override void OnDestroy() => ItemUse.DespawnAll(this, StarTag);
}

/// <summary>Looking down at the key on the river bed: the rod with the magnet can reach it.</summary>
public class Screen522 : Behaviour
{
    public const string StarTemplate = "ShinyStarEffectKawazoko";
    public const string StarTag = RoomController.EffectTag.StarKawa;
    public static readonly Vector3 StarPos = new(-13.395f, -1.06f, 0.8649f);

    protected override void Start()
    {
        if (Progress.IsOff(Const.Event.SHIKAKE36)) ItemUse.Spawn(this, StarTemplate, StarPos);
    }

    // Nothing is used or saved yet: the rod is spent only once the key is up.
    public void UseItemButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE36) || !Progress.Selected(Const.Item.TURIZAO_JISHAKU)) return;
        this.GoTo(523);
    }

    protected override void OnDestroy() => ItemUse.DespawnAll(this, StarTag);
}

/// <summary>The magnet sinks and lifts the cage key; the rod is used up once the key is in hand.</summary>
public class Screen523 : ScreenController
{
    public override void MoveEndProc()
    {
        this.ItemSlot(false);
        var room = ItemUse.RoomOf(this);
        if (room == null) return;
        room.AnimUseTurizao(AnimCallBack);
    }

    public void AnimCallBack()
    {
        if (ItemUse.Gone(this)) return;
        this.DeleteItem(Const.Item.TURIZAO_JISHAKU);
        Progress.Record(Const.Event.SHIKAKE36);
        this.GetItem(Const.Item.KAGO_KEY);
        this.ItemSlot(true);
        this.GoTo(522);
    }
}

// ---- boat ----

/// <summary>The holed boat: a board, then nails, then bailing, each only in its turn.</summary>
public class Screen585 : Behaviour
{
    public void OnUseItemButton()
    {
        if (Progress.IsOff(Const.Event.SHIKAKE54))
        {
            if (!Progress.Selected(Const.Item.ITA)) return;
            Progress.Record(Const.Event.SHIKAKE54);
            this.DeleteItem(Const.Item.ITA);
            this.Room("SetItakire");
            return;
        }
        if (Progress.IsOff(Const.Event.SHIKAKE55))
        {
            if (!Progress.Selected(Const.Item.HAMMER)) return;
            Progress.Record(Const.Event.SHIKAKE55);
            this.DeleteItem(Const.Item.HAMMER);
            this.Room("SetKugi");
            this.Sound("PlayKugiUtuSound");
            return;
        }
        if (Progress.IsOn(Const.Event.SHIKAKE56) || !Progress.Selected(Const.Item.BAKETU)) return;
        this.HideMoveButtons();
        this.ItemSlot(false);
        Progress.Record(Const.Event.SHIKAKE56);
        this.DeleteItem(Const.Item.BAKETU);
        this.Sound("PlayMizuKumuSound");
        StartSequence(ItemUse.MoveScreen(this, 586));
    }
}

/// <summary>The bailed-out boat floats.</summary>
public class Screen586 : ScreenController
{
    public override void MoveEndProc()
    {
        this.Room("SetBoat");
        this.ItemSlot(true);
        this.GoTo(588);
    }
}

/// <summary>The boat afloat beside the jetty.</summary>
public class Screen588 : ScreenController
{
    protected override void Start()
    {
        this.Room("SetBoat");
        base.Start();
    }
}

// ---- water gate ----

/// <summary>The key box's keyhole: the last key opens the water gate, anything else rattles.</summary>
public class Screen595 : Behaviour
{
    public void OnUseItemButton()
    {
        if (!Progress.Selected(Const.Item.LAST_KEY))
        {
            this.Sound("PlayLockKeySound");
            return;
        }
        this.DeleteItem(Const.Item.LAST_KEY);
        Progress.Record(Const.Event.SHIKAKE60);
        this.GoTo(596);
    }
}

/// <summary>The last key turns; on to the ending.</summary>
public class Screen596 : ScreenController
{
    public override void MoveEndProc()
    {
        this.ItemSlot(false);
        var room = ItemUse.RoomOf(this);
        if (room == null) return;
        room.AnimUseLastKey(AnimUseKeyCallBack);
    }

    public void AnimUseKeyCallBack()
    {
        if (ItemUse.Gone(this)) return;
        this.ItemSlot(true);
        this.GoTo(597);
    }
}

// ---- shrine ----

/// <summary>The offering box: the old coin goes in, then the bow and clap.</summary>
public class Screen625 : Behaviour
{
    public void OnUseItemButton()
    {
        if (!Progress.Selected(Const.Item.KOSEN)) return;
        this.DeleteItem(Const.Item.KOSEN);
        Progress.Record(Const.Event.SHIKAKE47);
        this.Sound("PlayOsaisenSound");
        StartSequence(ItemUse.MoveScreen(this, 626));
    }
}

/// <summary>
/// A fox statue: the fried tofu is laid before it, the camera pulls back, the fox takes the tofu and the screen
/// moves on to the burning stone. Either statue may come first; the pack of two becomes one, then is used up.
/// </summary>
public abstract class AburaageScreen : Behaviour
{
    protected abstract int EventNo { get; }
    protected abstract string TofuMessage { get; }
    protected abstract int PullBackScreenNo { get; }
    protected abstract Vector3 EffectPos { get; }
    protected abstract int NextScreenNo { get; }

    public const string EffectTemplate = "EFF_aburaage";
    public const float PullBackTime = 1f;

    public void OnSetItemButton()
    {
        if (Progress.IsOn(EventNo)) return;
        if (Progress.Selected(Const.Item.ABURAAGE2)) this.ChangeItem(Const.Item.ABURAAGE2, Const.Item.ABURAAGE1);
        else if (Progress.Selected(Const.Item.ABURAAGE1)) this.DeleteItem(Const.Item.ABURAAGE1);
        else return;

        this.HideMoveButtons();
        this.ItemSlot(false);
        Progress.Record(EventNo);
        SendToTag("RoomController", TofuMessage, true);
        PullBack();
    }

    private void PullBack()
    {
        var camera = FindWithTag("MainCamera")?.GetBehaviour<Camera>();
        if (camera == null) { StartSequence(MoveScreen()); return; }
        var info = new SetCameraPos().ScreenPos(PullBackScreenNo);
        var tweens = Engine.Tweens;
        var seq = tweens.Sequence(SceneObject);
        seq.Append(tweens.LocalMove(camera.SceneObject, info.cameraPos, PullBackTime));
        seq.Join(tweens.FieldOfView(camera, ScreenController.FovFor(info), PullBackTime));
        seq.OnComplete(() => StartSequence(MoveScreen()));
    }

    private IEnumerator MoveScreen()
    {
        ItemUse.Spawn(this, EffectTemplate, EffectPos);
        yield return Wait.Seconds(0.3f);
        SendToTag("RoomController", TofuMessage, false);
        yield return Wait.Seconds(0.7f);
        this.GoTo(NextScreenNo);
    }
}

public class Screen635 : AburaageScreen
{
    protected override int EventNo => Const.Event.SHIKAKE51;
    protected override string TofuMessage => "SetActiveAburaageL";
    protected override int PullBackScreenNo => 630;
    protected override Vector3 EffectPos => new(-72.486f, 11.158f, 10.055f);
    protected override int NextScreenNo => 636;
}

public class Screen645 : AburaageScreen
{
    protected override int EventNo => Const.Event.SHIKAKE50;
    protected override string TofuMessage => "SetActiveAburaageR";
    protected override int PullBackScreenNo => 640;
    protected override Vector3 EffectPos => new(-72.486f, 11.158f, 12.525f);
    protected override int NextScreenNo => 646;
}

/// <summary>The fox's eyes glow; straight on to the burning stone.</summary>
public class Screen636 : ScreenController
{
    public override void MoveEndProc() => this.GoTo(637);
}

public class Screen646 : ScreenController
{
    public override void MoveEndProc() => this.GoTo(647);
}

/// <summary>The stone before the left fox burns away and shows the last key.</summary>
public class Screen637 : ScreenController
{
    public override void MoveEndProc()
    {
        var room = ItemUse.RoomOf(this);
        if (room == null) return;
        room.BurnStoneKey(BurnStoneKeyCallback);
    }

    public void BurnStoneKeyCallback()
    {
        if (ItemUse.Gone(this)) return;
        this.ItemSlot(true);
        this.GoTo(631);
    }
}

/// <summary>The stone before the right fox burns away and shows the scroll.</summary>
public class Screen647 : ScreenController
{
    public override void MoveEndProc()
    {
        var room = ItemUse.RoomOf(this);
        if (room == null) return;
        room.BurnStoneMakimono(BurnStoneMakimonoCallback);
    }

    public void BurnStoneMakimonoCallback()
    {
        if (ItemUse.Gone(this)) return;
        this.ItemSlot(true);
        this.GoTo(641);
    }
}
