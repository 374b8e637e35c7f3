using System.Collections;
using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Game.Room;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.Screens;

/// <summary>What the dial, counter, lantern and planisphere screens share.</summary>
public abstract class DialsScreenBase : ScreenController
{
    /// <summary>Counters step up and wrap from the highest position to 0.</summary>
    protected static int Step(int value, int positions) => value + 1 >= positions ? 0 : value + 1;

    protected static bool Matches(int[] values, params int[] solution)
    {
        for (int i = 0; i < solution.Length; i++)
            if (values[i] != solution[i]) return false;
        return true;
    }

    protected static void SetActive(SceneObject? o, bool active) => o?.SetActive(active);

    /// <summary>A world callback that arrives after the screen was closed has nothing left to act on.</summary>
    protected bool Gone => ScreenWorld.Gone(this);
}

/// <summary>The sweets box's three rotary dials, twelve hour positions each.</summary>
public class Screen260 : DialsScreenBase
{
    public SceneObject? m_GrpButtonObj;
    public SceneObject?[] m_DialObj = new SceneObject?[3];
    public readonly float[] m_KaitenKakudo = { 0f, -30f, -60f, -90f, -120f, -150f, -180f, -210f, -240f, -270f, -300f, -330f };

    public float m_StartKakudo, m_EndKakudo;
    public bool m_OnKaiten;
    public float m_Timer;
    public int m_KaitenIdx;

    private static readonly int[] Solution = { 7, 4, 11 };

    protected override void Start()
    {
        SetActive(m_GrpButtonObj, false);
        var grp = FindWithTag("GrpWagashiIre");
        for (int i = 0; i < m_DialObj.Length; i++) m_DialObj[i] = grp?.FindDescendant("wagashi_ire_dial" + (i + 1));
        base.Start();
    }

    public override void MoveEndProc()
    {
        Ui.ShowLockImage(Scene, true);
        SetActive(m_GrpButtonObj, true);
    }

    public void OnButton1() => ButtonProc(0);
    public void OnButton2() => ButtonProc(1);
    public void OnButton3() => ButtonProc(2);

    private void ButtonProc(int i)
    {
        if (m_OnKaiten) return;
        Sound.Play(Scene, Clip.ButtonTap);
        var pass = Progress.Shikake3Pass;
        m_StartKakudo = m_KaitenKakudo[pass[i]];
        pass[i] = Step(pass[i], m_KaitenKakudo.Length);
        m_EndKakudo = m_KaitenKakudo[pass[i]];
        StartKaitenProc(i);
    }

    private void StartKaitenProc(int i)
    {
        Progress.MoveLocked = true;
        m_Timer = 0f;
        m_KaitenIdx = i;
        m_OnKaiten = true;
    }

    protected override void Update(float deltaTime)
    {
        if (!m_OnKaiten) return;
        m_Timer += deltaTime * 8f;
        SetDial(LerpAngle(m_StartKakudo, m_EndKakudo, MathF.Min(m_Timer, 1f)));
        if (m_Timer > 1f) EndKaiten();
    }

    private void EndKaiten()
    {
        m_OnKaiten = false;
        Progress.MoveLocked = false;
    }

    private void SetDial(float z)
    {
        var dial = m_DialObj[m_KaitenIdx];
        if (dial != null) dial.LocalEulerAngles = new Vector3(0f, 0f, z);
    }

    /// <summary>Interpolates along the shorter way round, so 11 → 0 turns on by 30° and not back by 330°.</summary>
    public static float LerpAngle(float from, float to, float t)
    {
        float delta = ((to - from + 180f) % 360f + 360f) % 360f - 180f;
        return from + delta * t;
    }

    public void OnOKButton()
    {
        if (!Progress.IsOff(Const.Event.SHIKAKE1) && Matches(Progress.Shikake3Pass, Solution))
        {
            Ui.UnlockLock(Scene);
            SetActive(m_GrpButtonObj, false);
            Progress.Record(Const.Event.SHIKAKE3);
            StartSequence(Wall.GoToAfter(this, 261));
            return;
        }
        WrongEntry.Show(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_OnKaiten) return;
        // Closed mid-turn (back to the title): finish the turn, or the lock would outlive the screen.
        SetDial(m_EndKakudo);
        EndKaiten();
    }
}

/// <summary>The sweets box opens once its dials are solved.</summary>
public class Screen261 : Behaviour
{
    protected override void Start() => Gimmicks.OpenSweetsBox(Scene);
}

/// <summary>Box 2 on the shelf: four tiles, each a quarter turn per tap.</summary>
public class Screen115 : DialsScreenBase
{
    public SceneObject? m_GrpButtonObj;
    public SceneObject?[] m_PanelObj = new SceneObject?[4];
    public readonly float[] m_KaitenKakudo = { 0f, 90f, 180f, 270f };

    public static readonly int[] Solution = { 1, 3, 2, 0 };

    protected override void Start()
    {
        SetActive(m_GrpButtonObj, false);
        var grp = FindWithTag("GrpTana9masu");
        for (int i = 0; i < m_PanelObj.Length; i++) m_PanelObj[i] = grp?.FindDescendant("shikake_hako2_panel" + (i + 1));
        // The panels keep their world rotation; the shelf group zeroes them with the counters on restart.
        base.Start();
    }

    public override void MoveEndProc()
    {
        Ui.ShowLockImage(Scene, true);
        SetActive(m_GrpButtonObj, true);
    }

    public void OnButton1() => ButtonProc(0);
    public void OnButton2() => ButtonProc(1);
    public void OnButton3() => ButtonProc(2);
    public void OnButton4() => ButtonProc(3);

    private void ButtonProc(int i)
    {
        Sound.Play(Scene, Clip.ButtonTap);
        var pass = Progress.Shikake29Pass;
        pass[i] = Step(pass[i], m_KaitenKakudo.Length);
        var panel = m_PanelObj[i];
        if (panel != null) panel.LocalEulerAngles = new Vector3(0f, 0f, m_KaitenKakudo[pass[i]]);
    }

    public void OnOKButton()
    {
        if (!Progress.IsOff(Const.Event.SHIKAKE28) && Matches(Progress.Shikake29Pass, Solution))
        {
            Ui.UnlockLock(Scene);
            SetActive(m_GrpButtonObj, false);
            Progress.Record(Const.Event.SHIKAKE29);
            Wall.HideMoveButtons(Scene);
            StartSequence(Wall.GoToAfter(this, 116));
            return;
        }
        WrongEntry.Show(this);
    }
}

/// <summary>Box 2's lid opens.</summary>
public class Screen116 : DialsScreenBase
{
    public override void MoveEndProc() => Gimmicks.OpenShelfBox2Lid(Scene);
}

/// <summary>Counter buttons whose presses light scale marks: the hallway console and the water gate.</summary>
public abstract class MarkCounterScreen : DialsScreenBase
{
    public SceneObject? m_GrpButtonObj;
    public SceneObject? m_GrpMemoriObj;

    protected SceneObject?[] m_Buttons = Array.Empty<SceneObject?>();
    private Vector3[] m_ButtonRest = Array.Empty<Vector3>();

    protected abstract int[] Pass { get; }
    protected abstract int SolvedEvent { get; }
    /// <summary>How far a press pushes the 3D button, in its local space.</summary>
    protected abstract Vector3 PressOffset { get; }
    protected abstract List<SceneObject> Marks(int button);

    protected void FindButtons(string path, int count)
    {
        var room = FindWithTag("RoomController");
        m_Buttons = new SceneObject?[count];
        m_ButtonRest = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            m_Buttons[i] = room?.Find(path + ButtonName(i));
            m_ButtonRest[i] = m_Buttons[i]?.LocalPosition ?? Vector3.Zero;
        }
    }

    protected abstract string ButtonName(int i);

    public static int CountUpProc(int n) => n + 1 > 4 ? 0 : n + 1;

    public void SetImage(int button) => SetImageProc(Marks(button), Pass[button]);

    public static void SetImageProc(List<SceneObject> marks, int count)
    {
        for (int j = 0; j < marks.Count; j++) marks[j]?.SetActive(j < count);
    }

    protected void SetAllImages()
    {
        for (int i = 0; i < Pass.Length; i++) SetImage(i);
    }

    protected void ButtonProc(int i)
    {
        if (Progress.IsOn(SolvedEvent)) return;
        Sound.Play(Scene, Clip.ButtonTap);
        CoButtonDown(i);
        Pass[i] = CountUpProc(Pass[i]);
        SetImage(i);
    }

    /// <summary>
    /// Pushes the button in and lets it back after 0.05 s. It returns to its rest pose rather than to where a
    /// quick second press found it, and the return belongs to the button so leaving the screen cannot strand it.
    /// </summary>
    public void CoButtonDown(int i)
    {
        var button = m_Buttons[i];
        if (button == null) return;
        var rest = m_ButtonRest[i];
        Engine.Tweens.Kill(button);
        button.LocalPosition = rest + PressOffset;
        Engine.Tweens.DelayedCall(0.05f, () => button.LocalPosition = rest, button);
    }

    public override void MoveEndProc()
    {
        Ui.ShowLockImage(Scene, true);
        SetActive(m_GrpButtonObj, true);
        SetActive(m_GrpMemoriObj, true);
    }
}

/// <summary>The hallway console: round, triangular and square buttons; solving opens the ceiling hatch.</summary>
public class Screen435 : MarkCounterScreen
{
    public List<SceneObject> m_Memori1Obj = new(), m_Memori2Obj = new(), m_Memori3Obj = new();
    public SceneObject?[] m_ButtonObj = new SceneObject?[3];

    private static readonly string[] Names = { "sikake13_button_maru", "sikake13_button_sankaku", "sikake13_button_sikaku" };
    private static readonly int[] Solution = { 3, 1, 2 };
    private static readonly int[] Plaques = { Const.Event.SHIKAKE10, Const.Event.SHIKAKE11, Const.Event.SHIKAKE12 };

    protected override int[] Pass => Progress.Shikake13Pass;
    protected override int SolvedEvent => Const.Event.SHIKAKE13;
    protected override Vector3 PressOffset => new(0f, -0.015f, 0f);
    protected override string ButtonName(int i) => Names[i];
    protected override List<SceneObject> Marks(int button) => button switch { 0 => m_Memori1Obj, 1 => m_Memori2Obj, _ => m_Memori3Obj };

    protected override void Start()
    {
        SetActive(m_GrpButtonObj, false);
        SetActive(m_GrpMemoriObj, false);
        FindButtons("Room/GrpSikake13/", 3);
        m_ButtonObj = m_Buttons;
        base.Start();
    }

    public override void MoveEndProc()
    {
        base.MoveEndProc();
        SetAllImages();
    }

    public void OnButton1() => ButtonProc(0);
    public void OnButton2() => ButtonProc(1);
    public void OnButton3() => ButtonProc(2);

    public void OnOKButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE13)) return;
        if (Matches(Pass, Solution))
        {
            // All three plaques can be read from the hallway without stepping up to them: the right count opens
            // however it was found, and the plaques count as seen, so the hints go on from here.
            foreach (int seen in Plaques)
                if (Progress.IsOff(seen)) Progress.Record(seen);
            Ui.UnlockLock(Scene);
            SetActive(m_GrpButtonObj, false);
            Progress.Record(Const.Event.SHIKAKE13);
            // The hatch is recorded as open only on the next screen; a solved lock without it opens nothing.
            Progress.HoldSavesUntil("the ceiling hatch opening", Const.Event.SHIKAKE14, 15);
            StartSequence(CoMoveScreen());
            return;
        }
        WrongEntry.Show(this);
    }

    private IEnumerator CoMoveScreen()
    {
        Wall.HideMoveButtons(Scene);
        yield return Wall.GoToAfter(this, 436);
    }
}

/// <summary>The ceiling hatch opens; the ceiling group moves the player on when its ladder is down.</summary>
public class Screen436 : DialsScreenBase
{
    public override void MoveEndProc()
    {
        if (Progress.IsOff(Const.Event.SHIKAKE14)) Progress.Record(Const.Event.SHIKAKE14);
        Gimmicks.OpenCeilingHatch(Scene);
    }
}

/// <summary>The water gate's four buttons; solving opens the key box.</summary>
public class Screen591 : MarkCounterScreen
{
    public List<SceneObject> m_Memori1Obj = new(), m_Memori2Obj = new(), m_Memori3Obj = new(), m_Memori4Obj = new();
    public SceneObject?[] m_ButtonObj = new SceneObject?[4];

    private static readonly int[] Solution = { 2, 1, 4, 3 };

    protected override int[] Pass => Progress.Shikake59Pass;
    protected override int SolvedEvent => Const.Event.SHIKAKE59;
    protected override Vector3 PressOffset => new(0f, 0f, 0.015f);
    protected override string ButtonName(int i) => "suimon_shikake_button" + (i + 1);
    protected override List<SceneObject> Marks(int button) =>
        button switch { 0 => m_Memori1Obj, 1 => m_Memori2Obj, 2 => m_Memori3Obj, _ => m_Memori4Obj };

    protected override void Start()
    {
        SetActive(m_GrpMemoriObj, false);
        SetActive(m_GrpButtonObj, false);
        FindButtons("Room/suimon_gateL/", 4);
        m_ButtonObj = m_Buttons;
        SetAllImages();
        base.Start();
    }

    public void OnButton1() => ButtonProc(0);
    public void OnButton2() => ButtonProc(1);
    public void OnButton3() => ButtonProc(2);
    public void OnButton4() => ButtonProc(3);

    public void OnOKButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE59)) return;
        if (!Progress.ItemIs(Const.Item.LAST_KEY, Const.ItemInfo.NO_ITEM) && Matches(Pass, Solution))
        {
            Ui.UnlockLock(Scene);
            Wall.HideMoveButtons(Scene);
            Ui.ShowItemBar(Scene, false);
            SetActive(m_GrpButtonObj, false);
            Progress.Record(Const.Event.SHIKAKE59);
            StartSequence(Wall.GoToAfter(this, 592));
            return;
        }
        WrongEntry.Show(this);
    }
}

/// <summary>The key box on the water gate opens, then the player is taken to the keyhole.</summary>
public class Screen592 : DialsScreenBase
{
    public override void MoveEndProc()
    {
        World.OpenKeyBoxLid(Scene);
        StartSequence(After());
    }

    private IEnumerator After()
    {
        yield return Wait.Seconds(1f);
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 595);
    }
}

/// <summary>One stone lantern's colour; the three lantern screens share one counter array.</summary>
public class Shikake44Screen : DialsScreenBase
{
    public int m_ToroNo;
    public SceneObject? m_ColorButtonObj;

    private static readonly int[] Solution = { 3, 2, 1 };

    protected override void Start()
    {
        SetActive(m_ColorButtonObj, false);
        base.Start();
    }

    public override void MoveEndProc()
    {
        if (!Progress.IsOff(Const.Event.SHIKAKE44)) return;
        Ui.ShowLockImage(Scene, true);
        SetActive(m_ColorButtonObj, true);
    }

    public void OnColorButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE44)) return;
        Sound.Play(Scene, Clip.ButtonTap);
        var pass = Progress.Shikake44Pass;
        pass[m_ToroNo] = Step(pass[m_ToroNo], 4);
        Gimmicks.ChangeLanternColor(Scene, m_ToroNo);
        CheckAngo();
    }

    /// <summary>Runs after every tap: there is no OK button, and a wrong state says nothing.</summary>
    public void CheckAngo()
    {
        if (!Progress.IsOff(Const.Event.SHIKAKE44) || Progress.IsOff(Const.Event.SHIKAKE43)) return;
        if (!Matches(Progress.Shikake44Pass, Solution)) return;
        Wall.HideMoveButtons(Scene);
        SetActive(m_ColorButtonObj, false);
        Ui.UnlockLock(Scene);
        Progress.Record(Const.Event.SHIKAKE44);
        StartSequence(Wall.GoToAfter(this, 540));
    }
}

/// <summary>The shrine gate appears; afterwards the player is back at the lantern they solved from.</summary>
public class Screen540 : Behaviour
{
    protected override void Start()
    {
        Ui.ShowItemBar(Scene, false);
        StartSequence(CoTorii());
    }

    private IEnumerator CoTorii()
    {
        yield return Wait.Seconds(1f);
        World.AnimateTorii(Scene);
        yield return Wait.Seconds(3.5f);
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, Progress.PreviousScreen);
    }
}

/// <summary>The planisphere's three ring buttons; the third first fits the missing disk.</summary>
public class Screen461 : DialsScreenBase
{
    public SceneObject? m_ButtonObj;
    public SceneObject? m_GrpSeizabanObj;

    protected override void Start()
    {
        SetActive(m_ButtonObj, false);
        m_GrpSeizabanObj = FindWithTag("GrpSeizaban");
        base.Start();
    }

    public override void MoveEndProc()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE19)) return;
        // The buttons show before the disk is fitted too: button 3 is how it gets fitted.
        if (Progress.IsOn(Const.Event.SHIKAKE15)) Ui.ShowLockImage(Scene, true);
        SetActive(m_ButtonObj, true);
    }

    public void OnButton1()
    {
        if (!Progress.IsOff(Const.Event.SHIKAKE15)) Gimmicks.TurnPlanisphereDisk(Scene, 0);
    }

    public void OnButton2()
    {
        if (!Progress.IsOff(Const.Event.SHIKAKE15)) Gimmicks.TurnPlanisphereDisk(Scene, 1);
    }

    public void OnButton3()
    {
        int parts = Const.Item.SEIZABAN_PARTS;
        if (Progress.ItemIs(parts, Const.ItemInfo.SELECT_ITEM))
        {
            Wall.HideMoveButtons(Scene);
            SetActive(m_ButtonObj, false);
            Progress.Record(Const.Event.SHIKAKE15);
            Inventory.Delete(Scene, parts);
            Sound.Play(Scene, Clip.SetParts);
            m_GrpSeizabanObj?.GetBehaviour<GrpSeizaban>()?.SetSeizabanPartsForSeizaban(SetSeizabanPartsCallback);
            return;
        }
        if (Progress.IsOn(Const.Event.SHIKAKE15)) Gimmicks.TurnPlanisphereDisk(Scene, 2);
    }

    public void SetSeizabanPartsCallback()
    {
        if (Gone) return;
        Ui.ShowLockImage(Scene, true);
        Wall.ShowMoveButtons(Scene);
        SetActive(m_ButtonObj, true);
    }
}

/// <summary>The planisphere's upper stage rises.</summary>
public class Screen462 : DialsScreenBase
{
    public override void MoveEndProc() =>
        FindWithTag("GrpSeizaban")?.GetBehaviour<GrpSeizaban>()?.MoveIdodaiUe(() => MoveOn(463));

    private void MoveOn(int screenNo)
    {
        if (Gone) return;
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, screenNo);
    }
}

/// <summary>The planisphere's lid opens; the group moves the player on.</summary>
public class Screen465 : DialsScreenBase
{
    public override void MoveEndProc() => Gimmicks.OpenPlanisphere(Scene);
}

/// <summary>The planisphere's side stage slides out.</summary>
public class Screen470 : DialsScreenBase
{
    public override void MoveEndProc() =>
        FindWithTag("GrpSeizaban")?.GetBehaviour<GrpSeizaban>()?.MoveIdodaiYoko(MoveOn);

    private void MoveOn()
    {
        if (Gone) return;
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 471);
    }
}
