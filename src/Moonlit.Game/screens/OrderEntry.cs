using System.Collections;
using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Game.Room;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.Screens;

/// <summary>The presses of one visit, compared with a solution when the player asks for a check.</summary>
public sealed class AngoRegister
{
    private readonly int[] m_AngoTBL;

    public AngoRegister(int length) => m_AngoTBL = new int[length];

    public IReadOnlyList<int> Entries => m_AngoTBL;

    public void Clear() => Array.Clear(m_AngoTBL);

    /// <summary>Writes into the first empty slot; a full register drops the entry, so it keeps the first presses.</summary>
    public void Fill(int entry)
    {
        int i = Array.IndexOf(m_AngoTBL, 0);
        if (i >= 0) m_AngoTBL[i] = entry;
    }

    /// <summary>Drops the oldest entry and appends; the register keeps the latest presses.</summary>
    public void Shift(int entry)
    {
        Array.Copy(m_AngoTBL, 1, m_AngoTBL, 0, m_AngoTBL.Length - 1);
        m_AngoTBL[^1] = entry;
    }

    public bool Is(params int[] solution) => m_AngoTBL.AsSpan().SequenceEqual(solution);
}

/// <summary>
/// The nine-cell shelf: closed doors open and are recorded in order; open doors lead to the screens behind them;
/// door 5 checks the order 1, 6, 7, 3, 8 and opens once the scroll has shown it.
/// </summary>
public class Screen110 : Behaviour
{
    public SceneObject? m_GrpTana9masuObj;
    public readonly AngoRegister m_AngoTBL = new(5);

    private static readonly int[] Solution = { 1, 6, 7, 3, 8 };

    protected override void Awake() => m_GrpTana9masuObj = FindWithTag("GrpTana9masu");

    protected override void Start()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE52) && Progress.IsOff(Const.Event.SHIKAKE53))
            Ui.ShowLockImage(Scene, true);
        ClearAngo();
    }

    public void OnButtonHiraki1() => DoorProc(1, GrpTana9masu.onHiraki1Open, 111);
    public void OnButtonHiraki3() => DoorProc(3, GrpTana9masu.onHiraki3Open, Progress.IsOff(Const.Event.SHIKAKE29) ? 115 : 116);
    public void OnButtonHiraki6() => DoorProc(6, GrpTana9masu.onHiraki6Open, Progress.IsOff(Const.Event.SHIKAKE4) ? 125 : 126);
    public void OnButtonHiraki7() => DoorProc(7, GrpTana9masu.onHiraki7Open, Progress.IsOff(Const.Event.SHIKAKE6) ? 130 : 131);
    public void OnButtonHiraki8() => DoorProc(8, GrpTana9masu.onHiraki8Open, 135);

    public void OnButtonHiraki5()
    {
        if (GrpTana9masu.onHiraki5Open)
            Wall.GoTo(Scene, 121);
        else if (Progress.IsOn(Const.Event.SHIKAKE53))
            Shelf("OpenHiraki5");
        else
            CheckAngo();
    }

    private void DoorProc(int door, bool open, int behind)
    {
        if (open)
        {
            Wall.GoTo(Scene, behind);
            return;
        }
        SetAngo(door);
        Shelf("OpenHiraki" + door);
    }

    public void ClearAngo() => m_AngoTBL.Clear();

    public void SetAngo(int door) => m_AngoTBL.Fill(door);

    public void CheckAngo()
    {
        // Until the scroll has shown the order the door is simply locked: it rattles and leaves the open doors be.
        if (Progress.IsOff(Const.Event.SHIKAKE52))
        {
            WrongEntry.Show(this);
            return;
        }
        if (m_AngoTBL.Is(Solution))
        {
            Ui.UnlockLock(Scene);
            Progress.Record(Const.Event.SHIKAKE53);
            Inventory.Delete(Scene, Const.Item.MAKIMONO_OPEN);
            Shelf("OpenHiraki5");
            return;
        }
        MistakeAngo();
    }

    public void MistakeAngo()
    {
        WrongEntry.Show(this);
        ClearAngo();
        foreach (var door in new[] { 1, 3, 6, 7, 8 }) Shelf("CloseHiraki" + door);
    }

    private void Shelf(string message)
    {
        if (m_GrpTana9masuObj == null || m_GrpTana9masuObj.IsDestroyed) m_GrpTana9masuObj = FindWithTag("GrpTana9masu");
        Send(m_GrpTana9masuObj, message);
    }
}

/// <summary>Box 5 in the shelf: three arrow buttons modelled on the box, pressed in order.</summary>
/// <summary>
/// A navigator screen that takes an order of button presses into a register, cleared each visit, and moves on
/// to its reveal a second after a right order.
/// </summary>
public abstract class OrderEntryScreen : ScreenController
{
    private readonly int _revealScreen;

    protected OrderEntryScreen(int registerLength, int revealScreen)
    {
        m_AngoTBL = new AngoRegister(registerLength);
        _revealScreen = revealScreen;
    }

    public readonly AngoRegister m_AngoTBL;

    /// <summary>The sign of each entry (entry 1 first) in the row of presses shown above the puzzle; none shows no row.</summary>
    protected virtual string[] EntrySigns => Array.Empty<string>();
    public static readonly Color EntryColor = Color.FromBytes(243, 237, 210, 255);
    /// <summary>The row stands on a plate in the colour of the puzzle buttons, so it reads on a pale wall as on a dark one.</summary>
    public static readonly Color EntryPlateColor = Color.FromBytes(38, 53, 82, 230);
    /// <summary>The row's middle, in canvas units: below the top buttons, above every puzzle's face.</summary>
    public static readonly Vector2 EntryRowAt = new(0, 440);
    public const float EntrySize = 64f;

    private readonly List<Image> m_EntryImages = new();
    private Image? m_EntryPlate;
    private Sequence? m_ClearRow;

    public void ClearAngo()
    {
        m_AngoTBL.Clear();
        ShowEntries();
    }

    public void SetAngo(int entry)
    {
        m_AngoTBL.Shift(entry);
        ShowEntries();
    }

    public void MoveScreen() => StartSequence(Wall.GoToAfter(this, _revealScreen, 1f));

    /// <summary>
    /// A wrong order is refused with the lock's rattle and a shake; the row of presses shakes with the puzzle and
    /// empties once the shake is over, so the player sees what was refused before starting again.
    /// </summary>
    protected void RefuseEntry()
    {
        WrongEntry.Show(this);
        m_AngoTBL.Clear();
        StopSequence(m_ClearRow);
        m_ClearRow = StartSequence(ClearRowAfterShake());
    }

    private IEnumerator ClearRowAfterShake()
    {
        yield return Wait.Seconds(WrongEntry.ShakeSeconds);
        m_ClearRow = null;
        ShowEntries();
    }

    /// <summary>The presses the register holds, oldest on the left, as the signs of the puzzle's buttons.</summary>
    public IReadOnlyList<string> ShownEntries() =>
        m_EntryImages.Where(i => i.Enabled).Select(i => i.Sprite).ToList();

    private void ShowEntries()
    {
        var signs = EntrySigns;
        if (signs.Length == 0) return;
        if (m_ClearRow != null) { StopSequence(m_ClearRow); m_ClearRow = null; }
        var entries = m_AngoTBL.Entries.Where(e => e > 0 && e <= signs.Length).ToList();
        float step = EntrySize * 1.15f;
        if (m_EntryPlate == null)
        {
            // Made before the signs, so it is drawn under them.
            var plate = new SceneObject("EnteredPlate");
            plate.AddBehaviour<UiRect>();
            m_EntryPlate = plate.AddBehaviour<Image>();
            m_EntryPlate.Sprite = "rounded";
            m_EntryPlate.Color = EntryPlateColor;
            m_EntryPlate.RaycastTarget = false;
            plate.SetParent(SceneObject);
        }
        m_EntryPlate.Enabled = entries.Count > 0;
        m_EntryPlate.SceneObject.LocalPosition = new Vector3(EntryRowAt, 0);
        m_EntryPlate.GetBehaviour<UiRect>()!.Size = new Vector2(entries.Count * step + 24, EntrySize + 24);
        while (m_EntryImages.Count < m_AngoTBL.Entries.Count)
        {
            var o = new SceneObject("Entered" + (m_EntryImages.Count + 1));
            o.AddBehaviour<UiRect>().Size = new Vector2(EntrySize, EntrySize);
            var image = o.AddBehaviour<Image>();
            image.Color = EntryColor;
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            o.SetParent(SceneObject);
            m_EntryImages.Add(image);
        }
        float left = EntryRowAt.X - (entries.Count - 1) * step / 2;
        for (int i = 0; i < m_EntryImages.Count; i++)
        {
            var image = m_EntryImages[i];
            image.Enabled = i < entries.Count;
            if (i >= entries.Count) continue;
            image.Sprite = signs[entries[i] - 1];
            image.SceneObject.LocalPosition = new Vector3(left + i * step, EntryRowAt.Y, 0);
        }
    }
}

public class Screen130 : OrderEntryScreen
{
    public Screen130() : base(6, 131) { }

    public const int CONST_LEFT = 1;
    public const int CONST_RIGHT = 2;
    public const int CONST_UP = 3;

    public SceneObject? m_GrpButtonObj;
    public SceneObject? m_LeftButtonObj, m_RightButtonObj, m_UpButtonObj;

    /// <summary>How far a pressed button sinks into the box, and for how long.</summary>
    public const float PressDepth = 0.015f;
    public const float PressTime = 0.05f;

    private static readonly int[] Solution = { 1, 3, 2, 1, 1, 2 };
    protected override string[] EntrySigns { get; } = { "triangle_left", "triangle_right", "triangle_up" };
    private readonly Dictionary<SceneObject, Vector3> m_RestPos = new();
    private readonly Dictionary<SceneObject, int> m_Pressing = new();

    protected override void Start()
    {
        m_GrpButtonObj?.SetActive(false);
        var shelf = FindWithTag("GrpTana9masu");
        m_LeftButtonObj = shelf?.FindDescendant("shikake_hako5_leftButton");
        m_RightButtonObj = shelf?.FindDescendant("shikake_hako5_rightButton");
        m_UpButtonObj = shelf?.FindDescendant("shikake_hako5_upButton");
        foreach (var b in new[] { m_LeftButtonObj, m_RightButtonObj, m_UpButtonObj })
            if (b != null) m_RestPos[b] = b.LocalPosition;
        ClearAngo();
        base.Start();
    }

    public override void MoveEndProc()
    {
        Ui.ShowLockImage(Scene, true);
        m_GrpButtonObj?.SetActive(true);
    }

    public void OnLeftButton() => ButtonProc(CONST_LEFT, m_LeftButtonObj);
    public void OnRightButton() => ButtonProc(CONST_RIGHT, m_RightButtonObj);
    public void OnUpButton() => ButtonProc(CONST_UP, m_UpButtonObj);

    private void ButtonProc(int entry, SceneObject? button)
    {
        if (Progress.IsOn(Const.Event.SHIKAKE6)) return;
        PlayShikakeButtonSound();
        if (button != null) StartSequence(CoPressButton(button));
        SetAngo(entry);
    }

    /// <summary>
    /// Sinks the button for a moment. It always returns to its rest pose taken at first run, so quick repeated
    /// presses cannot leave it stuck half-way in.
    /// </summary>
    private IEnumerator CoPressButton(SceneObject button)
    {
        var rest = m_RestPos[button];
        m_Pressing[button] = m_Pressing.GetValueOrDefault(button) + 1;
        button.LocalPosition = rest - new Vector3(0, 0, PressDepth);
        yield return Wait.Seconds(PressTime);
        if (--m_Pressing[button] == 0) button.LocalPosition = rest;
    }

    public void OnOKButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE6)) return;
        if (!Progress.IsOff(Const.Event.SHIKAKE5) && m_AngoTBL.Is(Solution))
        {
            Ui.UnlockLock(Scene);
            m_GrpButtonObj?.SetActive(false);
            Wall.HideMoveButtons(Scene);
            Progress.Record(Const.Event.SHIKAKE6);
            MoveScreen();
            return;
        }
        RefuseEntry();
    }

    public void PlayShikakeButtonSound() => Sound.Play(Scene, Clip.ButtonTap);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The buttons belong to the shelf and outlive the screen: a press cut short must not leave one sunk in.
        foreach (var (button, rest) in m_RestPos)
            if (!button.IsDestroyed) button.LocalPosition = rest;
    }
}

/// <summary>Box 5 opened: the lid swings up once the camera is there.</summary>
public class Screen131 : ScreenController
{
    public override void MoveEndProc() => Gimmicks.OpenShelfBox5Lid(Scene);
}

/// <summary>The corridor wall's crank handle: turns count once they have finished.</summary>
public class Screen452 : OrderEntryScreen
{
    public Screen452() : base(3, 453) { }

    public const int CONST_LEFT = 1;
    public const int CONST_RIGHT = 2;

    public SceneObject? m_GrpButtonObj;
    public bool m_OnTurn;

    private static readonly int[] Solution = { 2, 2, 1 };
    protected override string[] EntrySigns { get; } = { "turn_ccw", "turn_cw" };

    protected override void Start()
    {
        m_GrpButtonObj?.SetActive(false);
        ClearAngo();
        base.Start();
    }

    public override void MoveEndProc()
    {
        Ui.ShowLockImage(Scene, true);
        m_GrpButtonObj?.SetActive(true);
    }

    public void OnLeftButton() => TurnProc(right: false);
    public void OnRightButton() => TurnProc(right: true);

    private void TurnProc(bool right)
    {
        if (Progress.IsOn(Const.Event.SHIKAKE32) || m_OnTurn) return;
        var room = FindWithTag("RoomController")?.GetBehaviour<RoomController>();
        if (room == null) return;
        m_OnTurn = true;
        if (right) room.RightTurnCrankHandle(RightTurnComplete);
        else room.LeftTurnCrankHandle(LeftTurnComplete);
    }

    public void LeftTurnComplete() => TurnComplete(CONST_LEFT);
    public void RightTurnComplete() => TurnComplete(CONST_RIGHT);

    private void TurnComplete(int entry)
    {
        // A turn that ends after the player has left belongs to no visit.
        if (ScreenWorld.Gone(this)) return;
        SetAngo(entry);
        m_OnTurn = false;
    }

    public void OnOKButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE32)) return;
        if (!Progress.IsOff(Const.Event.SHIKAKE31) && m_AngoTBL.Is(Solution))
        {
            Wall.HideMoveButtons(Scene);
            Ui.UnlockLock(Scene);
            m_GrpButtonObj?.SetActive(false);
            Progress.Record(Const.Event.SHIKAKE32);
            World.ShowUmbrellaInCage(Scene);
            World.OpenCorridorWall(Scene);
            MoveScreen();
            return;
        }
        RefuseEntry();
    }

}

/// <summary>The house door swings open behind the corridor wall, then on to the doorway.</summary>
public class Screen453 : Behaviour
{
    public const float OpenTime = 2f;

    protected override void Start() => StartSequence(CoOpenIeDoor());

    private IEnumerator CoOpenIeDoor()
    {
        Ui.ShowItemBar(Scene, false);
        World.OpenHouseDoor(Scene);
        yield return Wait.Seconds(OpenTime);
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 454);
    }
}

/// <summary>Before the shrine hall: bows and claps in the right order.</summary>
public class Screen626 : OrderEntryScreen
{
    public Screen626() : base(5, 627) { }

    public const int CONST_OJIGI = 1;
    public const int CONST_HAKUSHU = 2;

    public SceneObject? m_ShikakeButtonObj;

    private static readonly int[] Solution = { 1, 1, 2, 2, 1 };
    protected override string[] EntrySigns { get; } = { "figure_bow", "hands_clap" };

    protected override void Start()
    {
        m_ShikakeButtonObj?.SetActive(false);
        ClearAngo();
        base.Start();
    }

    public override void MoveEndProc()
    {
        Ui.ShowLockImage(Scene, true);
        m_ShikakeButtonObj?.SetActive(true);
    }

    public void OnOjigiButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE49)) return;
        PlayShikakeButtonSound();
        SetAngo(CONST_OJIGI);
    }

    public void OnHakushuButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE49)) return;
        Sound.Play(Scene, Clip.Hakushu);
        SetAngo(CONST_HAKUSHU);
    }

    public void OnOKButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE49)) return;
        if (!Progress.IsOff(Const.Event.SHIKAKE21) && m_AngoTBL.Is(Solution))
        {
            Wall.HideMoveButtons(Scene);
            Ui.ShowItemBar(Scene, false);
            Ui.UnlockLock(Scene);
            m_ShikakeButtonObj?.SetActive(false);
            if (!Progress.ItemIs(Const.Item.OUGI, Const.ItemInfo.NO_ITEM))
                Inventory.Delete(Scene, Const.Item.OUGI);
            Progress.Record(Const.Event.SHIKAKE49);
            MoveScreen();
            return;
        }
        RefuseEntry();
    }

    public void PlayShikakeButtonSound() => Sound.Play(Scene, Clip.ButtonTap);
}

/// <summary>The offering box's drawer slides out, then on to the box.</summary>
public class Screen627 : ScreenController
{
    public const float OpenTime = 0.75f;

    public override void MoveEndProc() => StartSequence(CoOpenHikidashi());

    private IEnumerator CoOpenHikidashi()
    {
        World.OpenOfferingBoxDrawer(Scene);
        yield return Wait.Seconds(OpenTime);
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 628);
    }
}
