using System.Collections;
using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Game.Room;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;
using Moonlit.Platform.Tweening;

namespace Moonlit.Game.Screens;

// ---- room door ----

/// <summary>The room door's lock: the room key opens it, anything else rattles.</summary>
public class Screen310 : Behaviour
{
    public void OnUseItemButton()
    {
        if (!Progress.Selected(Const.Item.HEYA_KEY))
        {
            Sound.Play(Scene, Clip.LockKey);
            return;
        }
        Inventory.Delete(Scene, Const.Item.HEYA_KEY);
        Progress.Record(Const.Event.SHIKAKE9);
        Ui.ShowItemBar(Scene, false);
        Wall.GoTo(Scene, 311);
    }
}

/// <summary>The key turns in the lock; the door opens when it has.</summary>
public class Screen311 : ScreenController
{
    public override void MoveEndProc()
    {
        var room = ScreenWorld.RoomOf(this);
        if (room == null) return;
        room.AnimUseHeyaKey(AnimUseKeyCallBack);
    }

    public void AnimUseKeyCallBack()
    {
        if (ScreenWorld.Gone(this)) return;
        Gimmicks.OpenTheRoomDoor(Scene);
        Wall.GoTo(Scene, 312);
    }
}

/// <summary>The open door seen from the room; the bar comes back and the player stands in the room again.</summary>
public class Screen312 : ScreenController
{
    public override void MoveEndProc()
    {
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 300);
    }
}

// ---- candles ----

/// <summary>The room candle lights the candle bundle; the screen stays.</summary>
public class Screen322 : Behaviour
{
    public void OnUseItemButton()
    {
        if (!Progress.Selected(Const.Item.CANDLE3)) return;
        Inventory.Delete(Scene, Const.Item.CANDLE3);
        Progress.Record(Const.Event.SHIKAKE39);
        Inventory.Get(Scene, Const.Item.CANDLE3_FIRE);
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
        if (Progress.Selected(Const.Item.CANDLE3_FIRE)) Inventory.Change(Scene, Const.Item.CANDLE3_FIRE, Const.Item.CANDLE2);
        else if (Progress.Selected(Const.Item.CANDLE2)) Inventory.Change(Scene, Const.Item.CANDLE2, Const.Item.CANDLE1);
        else if (Progress.Selected(Const.Item.CANDLE1)) Inventory.Delete(Scene, Const.Item.CANDLE1);
        else return;

        Progress.Record(m_EventNo);
        World.ShowSetItem(Scene, m_EventNo);
        Gimmicks.LightLantern(Scene, m_EventNo == Const.Event.SHIKAKE40 ? 0 : m_EventNo == Const.Event.SHIKAKE41 ? 1 : 2);

        if (!m_OnMoveScreen) return;
        Wall.HideMoveButtons(Scene);
        if (m_DelayTime > 0f) StartSequence(Wall.GoToAfter(this, m_MoveScreenNo, m_DelayTime));
        else Wall.GoTo(Scene, m_MoveScreenNo);
    }
}

/// <summary>A lantern window closes behind its candle; the lantern lights while the camera moves.</summary>
public abstract class ToroWindowScreen : ScreenController
{
    protected abstract int WindowNo { get; }
    protected abstract int NextScreenNo { get; }

    protected override void Start()
    {
        Ui.ShowItemBar(Scene, false);
        Gimmicks.CloseLanternWindow(Scene, WindowNo - 1);
        base.Start();
    }

    public override void MoveEndProc()
    {
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, NextScreenNo);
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
        Wall.HideMoveButtons(Scene);
        Ui.ShowItemBar(Scene, false);
        Inventory.Delete(Scene, Const.Item.BARL);
        Progress.Record(Const.Event.SHIKAKE25);
        World.PlaceBarnBackWall(Scene);
        Sound.Play(Scene, Clip.ItaHagasu);
        StartSequence(Wall.GoToAfter(this, 421));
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
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 422);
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
            Sound.Play(Scene, Clip.LockKey);
            return;
        }
        Inventory.Delete(Scene, Const.Item.KAGO_KEY);
        Progress.Record(Const.Event.SHIKAKE37);
        // The release is recorded at the end of its cut-scene; an open cage without it could never release them.
        Progress.HoldSavesUntil("the fireflies' release", Const.Event.SHIKAKE38, 60);
        Wall.GoTo(Scene, 507);
    }
}

/// <summary>The cage key turns and the little door opens; on to the fireflies' release.</summary>
public class Screen507 : ScreenController
{
    public override void MoveEndProc()
    {
        Ui.ShowItemBar(Scene, false);
        var room = ScreenWorld.RoomOf(this);
        if (room == null) return;
        room.AnimUseKagoKey(AnimUseKagoKeyCallBack);
    }

    public void AnimUseKagoKeyCallBack()
    {
        if (ScreenWorld.Gone(this)) return;
        Gimmicks.OpenTheCageDoor(Scene);
        Wall.GoTo(Scene, 508);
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
        if (keyInRiver) ScreenWorld.Spawn(this, StarTemplate, StarPos);
    }

    protected override void OnDestroy() => ScreenWorld.DespawnAll(this, StarTag);
}

/// <summary>Looking down at the key on the river bed: the rod with the magnet can reach it.</summary>
public class Screen522 : Behaviour
{
    public const string StarTemplate = "ShinyStarEffectKawazoko";
    public const string StarTag = RoomController.EffectTag.StarKawa;
    public static readonly Vector3 StarPos = new(-13.395f, -1.06f, 0.8649f);

    protected override void Start()
    {
        if (Progress.IsOff(Const.Event.SHIKAKE36)) ScreenWorld.Spawn(this, StarTemplate, StarPos);
    }

    // Nothing is used or saved yet: the rod is spent only once the key is up.
    public void UseItemButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE36) || !Progress.Selected(Const.Item.TURIZAO_JISHAKU)) return;
        Wall.GoTo(Scene, 523);
    }

    protected override void OnDestroy() => ScreenWorld.DespawnAll(this, StarTag);
}

/// <summary>The magnet sinks and lifts the cage key; the rod is used up once the key is in hand.</summary>
public class Screen523 : ScreenController
{
    public override void MoveEndProc()
    {
        Ui.ShowItemBar(Scene, false);
        var room = ScreenWorld.RoomOf(this);
        if (room == null) return;
        room.AnimUseTurizao(AnimCallBack);
    }

    public void AnimCallBack()
    {
        if (ScreenWorld.Gone(this)) return;
        Inventory.Delete(Scene, Const.Item.TURIZAO_JISHAKU);
        Progress.Record(Const.Event.SHIKAKE36);
        Inventory.Get(Scene, Const.Item.KAGO_KEY);
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 522);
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
            Inventory.Delete(Scene, Const.Item.ITA);
            World.PlaceBoardHole(Scene);
            return;
        }
        if (Progress.IsOff(Const.Event.SHIKAKE55))
        {
            if (!Progress.Selected(Const.Item.HAMMER)) return;
            Progress.Record(Const.Event.SHIKAKE55);
            Inventory.Delete(Scene, Const.Item.HAMMER);
            World.PlaceNail(Scene);
            Sound.Play(Scene, Clip.KugiUtu);
            return;
        }
        if (Progress.IsOn(Const.Event.SHIKAKE56) || !Progress.Selected(Const.Item.BAKETU)) return;
        Wall.HideMoveButtons(Scene);
        Ui.ShowItemBar(Scene, false);
        Progress.Record(Const.Event.SHIKAKE56);
        Inventory.Delete(Scene, Const.Item.BAKETU);
        Sound.Play(Scene, Clip.MizuKumu);
        StartSequence(Wall.GoToAfter(this, 586));
    }
}

/// <summary>The bailed-out boat floats.</summary>
public class Screen586 : ScreenController
{
    public override void MoveEndProc()
    {
        World.PlaceBoat(Scene);
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 588);
    }
}

/// <summary>The boat afloat beside the jetty.</summary>
public class Screen588 : ScreenController
{
    protected override void Start()
    {
        World.PlaceBoat(Scene);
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
            Sound.Play(Scene, Clip.LockKey);
            return;
        }
        Inventory.Delete(Scene, Const.Item.LAST_KEY);
        Progress.Record(Const.Event.SHIKAKE60);
        Wall.GoTo(Scene, 596);
    }
}

/// <summary>The last key turns; on to the ending.</summary>
public class Screen596 : ScreenController
{
    public override void MoveEndProc()
    {
        Ui.ShowItemBar(Scene, false);
        var room = ScreenWorld.RoomOf(this);
        if (room == null) return;
        room.AnimUseLastKey(AnimUseKeyCallBack);
    }

    public void AnimUseKeyCallBack()
    {
        if (ScreenWorld.Gone(this)) return;
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 597);
    }
}

// ---- shrine ----

/// <summary>The offering box: the old coin goes in, then the bow and clap.</summary>
public class Screen625 : Behaviour
{
    public void OnUseItemButton()
    {
        if (!Progress.Selected(Const.Item.KOSEN)) return;
        Inventory.Delete(Scene, Const.Item.KOSEN);
        Progress.Record(Const.Event.SHIKAKE47);
        Sound.Play(Scene, Clip.Osaisen);
        StartSequence(Wall.GoToAfter(this, 626));
    }
}

/// <summary>
/// A fox statue: the fried tofu is laid before it, the camera pulls back, the fox takes the tofu and the screen
/// moves on to the burning stone. Either statue may come first; the pack of two becomes one, then is used up.
/// </summary>
public abstract class AburaageScreen : Behaviour
{
    protected abstract int EventNo { get; }
    /// <summary>The tofu laid before this statue shows or goes.</summary>
    protected abstract void ShowTofu(Scene scene, bool show);
    protected abstract int PullBackScreenNo { get; }
    protected abstract Vector3 EffectPos { get; }
    protected abstract int NextScreenNo { get; }

    public const string EffectTemplate = "EFF_aburaage";
    public const float PullBackTime = 1f;

    public void OnSetItemButton()
    {
        if (Progress.IsOn(EventNo)) return;
        if (Progress.Selected(Const.Item.ABURAAGE2)) Inventory.Change(Scene, Const.Item.ABURAAGE2, Const.Item.ABURAAGE1);
        else if (Progress.Selected(Const.Item.ABURAAGE1)) Inventory.Delete(Scene, Const.Item.ABURAAGE1);
        else return;

        Wall.HideMoveButtons(Scene);
        Ui.ShowItemBar(Scene, false);
        Progress.Record(EventNo);
        ShowTofu(Scene, true);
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
        ScreenWorld.Spawn(this, EffectTemplate, EffectPos);
        yield return Wait.Seconds(0.3f);
        ShowTofu(Scene, false);
        yield return Wait.Seconds(0.7f);
        Wall.GoTo(Scene, NextScreenNo);
    }
}

public class Screen635 : AburaageScreen
{
    protected override int EventNo => Const.Event.SHIKAKE51;
    protected override void ShowTofu(Scene scene, bool show) => World.ShowLeftTofu(scene, show);
    protected override int PullBackScreenNo => 630;
    protected override Vector3 EffectPos => new(-72.486f, 11.158f, 10.055f);
    protected override int NextScreenNo => 636;
}

public class Screen645 : AburaageScreen
{
    protected override int EventNo => Const.Event.SHIKAKE50;
    protected override void ShowTofu(Scene scene, bool show) => World.ShowRightTofu(scene, show);
    protected override int PullBackScreenNo => 640;
    protected override Vector3 EffectPos => new(-72.486f, 11.158f, 12.525f);
    protected override int NextScreenNo => 646;
}

/// <summary>The fox's eyes glow; straight on to the burning stone.</summary>
public class Screen636 : ScreenController
{
    public override void MoveEndProc() => Wall.GoTo(Scene, 637);
}

public class Screen646 : ScreenController
{
    public override void MoveEndProc() => Wall.GoTo(Scene, 647);
}

/// <summary>The stone before the left fox burns away and shows the last key.</summary>
public class Screen637 : ScreenController
{
    public override void MoveEndProc()
    {
        var room = ScreenWorld.RoomOf(this);
        if (room == null) return;
        room.BurnStoneKey(BurnStoneKeyCallback);
    }

    public void BurnStoneKeyCallback()
    {
        if (ScreenWorld.Gone(this)) return;
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 631);
    }
}

/// <summary>The stone before the right fox burns away and shows the scroll.</summary>
public class Screen647 : ScreenController
{
    public override void MoveEndProc()
    {
        var room = ScreenWorld.RoomOf(this);
        if (room == null) return;
        room.BurnStoneMakimono(BurnStoneMakimonoCallback);
    }

    public void BurnStoneMakimonoCallback()
    {
        if (ScreenWorld.Gone(this)) return;
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 641);
    }
}
