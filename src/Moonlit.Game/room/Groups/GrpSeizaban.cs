/*
 * Runs a puzzle of three settings solved in a fixed order, with progress kept in recorded events.
 * A disk turn ends in CheckAngo, which compares the disks with the first unsolved step, records
 * its event and changes screen after a second. The methods that move the stages or open the lid
 * are called from outside, and they refresh the lamps only when the movement is done. SetInitProc
 * rebuilds the whole state from the events, and needs the positions Awake saved.
 */
using System.Collections;
using System.Numerics;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.Room;

/// <summary>
/// The planisphere: three turning disks, three lamps telling which setting is wanted, and the upper stage,
/// lid and side stage that the three settings unlock in turn.
/// </summary>
public class GrpSeizaban : Behaviour
{
    public delegate void onSetSeizabanPartsComplete();
    public delegate void onMoveIdodaiUeComplete();
    public delegate void onMoveIdodaiYokoComplete();

    public static readonly Color Const_ColorAo = Color.FromBytes(21, 86, 193, 255);
    public static readonly Color Const_EmissionColorAo = new(0.3f, 0.5f, 0.8f, 1f);
    public static readonly Color Const_ColorAka = Color.FromBytes(255, 0, 0, 255);
    public static readonly Color Const_EmissionColorAka = new(0.5f, 0.2f, 0.2f, 1f);
    public static readonly Color Const_ColorMidori = Color.FromBytes(0, 62, 47, 255);
    public static readonly Color Const_EmissionColorMidori = new(0f, 0.375f, 0.235f, 1f);
    public static readonly Color Const_ColorOff = Color.FromBytes(220, 220, 220, 255);
    public static readonly Color Const_EmissionColorOff = new(0f, 0f, 0f, 1f);

    public const float IdodaiUeRise = 0.245f;
    public const float IdodaiYokoShift = 0.288f;

    // The wanted settings in turn, the event each records and the screen that shows its result.
    private static readonly (int need, int eventNo, int[] pass, int screen)[] Steps =
    {
        (Const.Event.SHIKAKE16, Const.Event.SHIKAKE17, new[] { 2, 0, 3 }, 462),
        (Const.Event.SHIKAKE17, Const.Event.SHIKAKE18, new[] { 1, 3, 2 }, 465),
        (Const.Event.SHIKAKE18, Const.Event.SHIKAKE19, new[] { 3, 1, 0 }, 470),
    };

    public SceneObject? m_SetItemSeizabanPartsObj, m_SetItemSeizabanPartsGridObj;
    public MeshRenderer? m_LightAoRenderer, m_LightAkaRenderer, m_LightMidoriRenderer;
    public SceneObject? m_SeizabanDisk1Obj, m_SeizabanDisk2Obj, m_SeizabanDisk3Obj;
    public SceneObject? m_IdodaiUeObj, m_HirakiObj, m_IdodaiYokoObj, m_SeizabanCoverObj;
    private Vector3 m_IdodaiUePosBK, m_IdodaiUeMovePos, m_IdodaiYokoPosBK, m_IdodaiYokoMovePos;

    /// <summary>
    /// On from the start of a turn until its check is over, and after a solved step until the
    /// screen changes; TurnDisk ignores requests meanwhile.
    /// </summary>
    public bool m_OnTurnDisk;
    private onSetSeizabanPartsComplete? onSetSeizabanPartsCallback;
    private bool _symbolsOn;

    protected override void Awake()
    {
        m_SetItemSeizabanPartsObj = SceneObject.FindDescendant("set_item_seizaban_parts");
        m_SetItemSeizabanPartsGridObj = SceneObject.FindDescendant("set_item_seizaban_parts_GRID");
        m_LightAoRenderer = SceneObject.FindDescendant("seizaban_light_ao")?.GetBehaviour<MeshRenderer>();
        m_LightAkaRenderer = SceneObject.FindDescendant("seizaban_light_aka")?.GetBehaviour<MeshRenderer>();
        m_LightMidoriRenderer = SceneObject.FindDescendant("seizaban_light_midori")?.GetBehaviour<MeshRenderer>();
        m_SeizabanDisk1Obj = SceneObject.FindDescendant("seizaban_disk1");
        m_SeizabanDisk2Obj = SceneObject.FindDescendant("seizaban_disk2");
        // The third disk is the inserted part itself, so whether it is active tells whether the
        // part is in.
        m_SeizabanDisk3Obj = m_SetItemSeizabanPartsObj;
        m_IdodaiUeObj = SceneObject.FindDescendant("seizaban_idodai_ue");
        m_HirakiObj = SceneObject.FindDescendant("seizaban_hiraki");
        m_IdodaiYokoObj = SceneObject.FindDescendant("seizaban_idodai_yoko");
        m_SeizabanCoverObj = SceneObject.FindDescendant("seizaban_cover");
        // Both stages are required: without one of them Awake fails here. Their end positions are
        // fixed now, so later moves do not depend on where a stage stands.
        m_IdodaiUePosBK = m_IdodaiUeObj!.LocalPosition;
        m_IdodaiUeMovePos = m_IdodaiUePosBK + new Vector3(0, IdodaiUeRise, 0);
        m_IdodaiYokoPosBK = m_IdodaiYokoObj!.LocalPosition;
        m_IdodaiYokoMovePos = m_IdodaiYokoPosBK - new Vector3(IdodaiYokoShift, 0, 0);
    }


    public void SetInitProc()
    {
        // A sequence or slide cut short by a return to the title must not go on after the restore.
        StopAllSequences();
        Engine.Tweens.Kill(m_IdodaiUeObj!);
        Engine.Tweens.Kill(m_IdodaiYokoObj!);
        // Its waiting sequence was just stopped, so the stored callback would have nothing left to
        // call it.
        onSetSeizabanPartsCallback = null;
        // Must be read before SetLampColor below, as Lamp uses it; a change of the setting takes
        // effect at the next restore.
        _symbolsOn = ColorBlindAid.Enabled;

        m_OnTurnDisk = false;
        bool inserted = Progress.IsOn(Const.Event.SHIKAKE15);
        m_SetItemSeizabanPartsObj!.SetActive(inserted);
        m_SetItemSeizabanPartsGridObj!.SetActive(inserted);
        SetLampColor();
        // The disks stand at the last setting the player solved, as they were left in play.
        var left = new int[3];
        // The last solved step wins: with events 17 and 18 on and 19 off, left ends as 1, 3, 2.
        // With none solved it stays 0, 0, 0.
        foreach (var (_, eventNo, wanted, _) in Steps)
            if (Progress.IsOn(eventNo)) left = wanted;
        // The values are copied because left may be the very array in Steps; sharing it would let
        // later turns change the wanted setting.
        Array.Copy(left, Progress.SeizabanPass, 3);
        m_SeizabanDisk1Obj?.GetBehaviour<KaitenController>()?.SetTurns(left[0]);
        m_SeizabanDisk2Obj?.GetBehaviour<KaitenController>()?.SetTurns(left[1]);
        if (m_SeizabanDisk3Obj!.ActiveInHierarchy) m_SeizabanDisk3Obj.GetBehaviour<KaitenController>()?.SetTurns(left[2]);
        // The first solved setting raises the upper stage and the third shifts the side stage; the
        // lid and cover restore themselves through their own SetInitProc.
        m_IdodaiUeObj!.LocalPosition = Progress.IsOn(Const.Event.SHIKAKE17) ? m_IdodaiUeMovePos : m_IdodaiUePosBK;
        Send(m_HirakiObj, "SetInitProc");
        m_IdodaiYokoObj!.LocalPosition = Progress.IsOn(Const.Event.SHIKAKE19) ? m_IdodaiYokoMovePos : m_IdodaiYokoPosBK;
        Send(m_SeizabanCoverObj, "SetInitProc");
    }

    /// <summary>
    /// Shows which setting is wanted: blue until event 17, then red until 18, then green until 19,
    /// and all three once everything is solved. All lamps are switched off first, so a lamp lit
    /// earlier cannot stay on.
    /// </summary>
    public void SetLampColor()
    {
        Lamp(m_LightAoRenderer, false, Const_ColorAo, Const_EmissionColorAo);
        Lamp(m_LightAkaRenderer, false, Const_ColorAka, Const_EmissionColorAka);
        Lamp(m_LightMidoriRenderer, false, Const_ColorMidori, Const_EmissionColorMidori);
        // Before the part is inserted there is no setting to ask for, so the lamps stay dark.
        if (!Progress.IsOn(Const.Event.SHIKAKE15)) return;
        bool e17 = Progress.IsOn(Const.Event.SHIKAKE17), e18 = Progress.IsOn(Const.Event.SHIKAKE18), e19 = Progress.IsOn(Const.Event.SHIKAKE19);
        if (e17 && e18 && e19)
        {
            Lamp(m_LightAoRenderer, true, Const_ColorAo, Const_EmissionColorAo);
            Lamp(m_LightAkaRenderer, true, Const_ColorAka, Const_EmissionColorAka);
            Lamp(m_LightMidoriRenderer, true, Const_ColorMidori, Const_EmissionColorMidori);
        }
        else if (!e17) Lamp(m_LightAoRenderer, true, Const_ColorAo, Const_EmissionColorAo);
        else if (!e18) Lamp(m_LightAkaRenderer, true, Const_ColorAka, Const_EmissionColorAka);
        else Lamp(m_LightMidoriRenderer, true, Const_ColorMidori, Const_EmissionColorMidori);
    }

    private void Lamp(MeshRenderer? lamp, bool lit, Color on, Color onEmission)
    {
        if (lamp == null) return;
        lamp.Material.SetColor(Material.ColorProperty, lit ? on : Const_ColorOff);
        lamp.Material.SetColor(Material.EmissionProperty, lit ? onEmission : Const_EmissionColorOff);
        // The symbol is chosen by which renderer was passed, with green for whatever is neither
        // blue nor red; an unlit lamp gets null instead of a symbol.
        string symbol = lamp == m_LightAoRenderer ? ColorBlindAid.Blue
            : lamp == m_LightAkaRenderer ? ColorBlindAid.Red : ColorBlindAid.Green;
        ColorBlindAid.Show(lamp.SceneObject, lit && _symbolsOn ? symbol : null);
    }

    public void TurnDisk1() => TurnDisk(0, m_SeizabanDisk1Obj);
    public void TurnDisk2() => TurnDisk(1, m_SeizabanDisk2Obj);
    public void TurnDisk3() => TurnDisk(2, m_SeizabanDisk3Obj);

    private void TurnDisk(int index, SceneObject? disk)
    {
        if (m_OnTurnDisk) return;
        var kaiten = disk?.GetBehaviour<KaitenController>();
        // The inner disk cannot turn before the part is in.
        if (kaiten == null || !disk!.ActiveInHierarchy) return;
        m_OnTurnDisk = true;
        // The count goes up only when the turn has finished, and the check follows in the same
        // callback, so it sees the new value.
        kaiten.Kaiten(() =>
        {
            Progress.SeizabanPass[index] = CountUpShikakeNo(Progress.SeizabanPass[index]);
            CheckAngo();
        });
    }

    /// <summary>
    /// Four positions, 0 to 3: 2 becomes 3, and 3 goes back to 0.
    /// </summary>
    public static int CountUpShikakeNo(int n) => n + 1 > 3 ? 0 : n + 1;

    public void CheckAngo()
    {
        var pass = Progress.SeizabanPass;
        // Until event 16 is on the disks turn freely without a check; the flag must still be
        // dropped, or no disk would turn again.
        if (!Progress.IsOn(Const.Event.SHIKAKE16)) { m_OnTurnDisk = false; return; }
        foreach (var (need, eventNo, wanted, screen) in Steps)
        {
            // Finds the step now wanted. With events 16 and 17 on and 18 off, the first row is
            // skipped and the second compared, so turning 1, 3, 1 to 1, 3, 2 solves it.
            if (!Progress.IsOn(need) || Progress.IsOn(eventNo)) continue;
            if (pass[0] == wanted[0] && pass[1] == wanted[1] && pass[2] == wanted[2])
            {
                Ui.UnlockLock(Scene);
                Progress.Record(eventNo);
                Wall.HideMoveButtons(Scene);
                Ui.ShowItemBar(Scene, false);
                StartSequence(MoveOnAfterUnlock(screen));
                // Returns with m_OnTurnDisk still on, so the disks stay locked during the wait;
                // MoveOnAfterUnlock releases them.
                return;
            }
            // Only the wanted step is compared, so a later setting does not count early.
            break;
        }
        m_OnTurnDisk = false;
    }

    private IEnumerator MoveOnAfterUnlock(int screen)
    {
        yield return Wait.Seconds(1f);
        m_OnTurnDisk = false;
        Wall.GoTo(Scene, screen);
    }

    /// <summary>
    /// Shows the part and opens the cover, then waits a second for the lamps and the callback.
    /// Event 15 is not recorded here, and the lamps light only if it is on by then.
    /// </summary>
    public void SetSeizabanPartsForSeizaban(onSetSeizabanPartsComplete callback)
    {
        onSetSeizabanPartsCallback = callback;
        m_SetItemSeizabanPartsObj!.SetActive(true);
        m_SetItemSeizabanPartsGridObj!.SetActive(true);
        Send(m_SeizabanCoverObj, "OpenTobira");
        StartSequence(AfterParts());
    }

    private IEnumerator AfterParts()
    {
        yield return Wait.Seconds(1f);
        SetLampColor();
        // Cleared before the call, so a callback that stores a new one does not lose it.
        var callback = onSetSeizabanPartsCallback;
        onSetSeizabanPartsCallback = null;
        callback?.Invoke();
    }

    public void MoveIdodaiUe(onMoveIdodaiUeComplete callback)
    {
        Sound.Play(Scene, Clip.MoveSeizabanIdodai);
        Engine.Tweens.LocalMove(m_IdodaiUeObj!, m_IdodaiUeMovePos, 1f).OnComplete(() =>
        {
            // The next lamp lights only now that the stage has arrived, and before the callback,
            // which may lead elsewhere.
            SetLampColor();
            callback?.Invoke();
        });
    }

    public void OpenSeizabanHiraki()
    {
        Send(m_HirakiObj, "OpenTobira");
        StartSequence(AfterHiraki());
    }

    private IEnumerator AfterHiraki()
    {
        // A fixed wait: the lid does not report its end, so a slower lid would still be moving
        // when the screen changes.
        yield return Wait.Seconds(1f);
        SetLampColor();
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 466);
    }

    public void MoveIdodaiYoko(onMoveIdodaiYokoComplete callback)
    {
        Sound.Play(Scene, Clip.MoveSeizabanIdodai);
        Engine.Tweens.LocalMove(m_IdodaiYokoObj!, m_IdodaiYokoMovePos, 1f).OnComplete(() =>
        {
            SetLampColor();
            callback?.Invoke();
        });
    }
}
