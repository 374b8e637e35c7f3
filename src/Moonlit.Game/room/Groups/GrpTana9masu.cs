/*
 * Passes door and lid requests on to the opener objects by message and keeps a flag for each. Open
 * and Close change the flag first and send only when it really changes, while ShowDoorBefore sets
 * the same flag but asks for the open state without a swing. The hint and restore requests go
 * round the flags. SetInitProc resets openers, flags and panels together.
 */
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>
/// The nine-cell shelf: six hinged cell doors, three box lids and the four turnable panels of box 2.
/// Open and close requests are guarded by flags so a repeat neither swings nor sounds twice.
/// </summary>
public class GrpTana9masu : Behaviour
{
    // Read directly by the shelf screen.
    public static bool onHiraki1Open, onHiraki3Open, onHiraki5Open, onHiraki6Open, onHiraki7Open, onHiraki8Open;

    /// <summary>
    /// The door flags are static and outlive the shelf object, so they are also cleared through the
    /// reset hook. A static constructor runs once, so the hook is registered once.
    /// </summary>
    static GrpTana9masu() => GameStatics.OnReset(ClearDoorFlags);

    public SceneObject? m_Hiraki1Obj, m_Hiraki3Obj, m_Hiraki5Obj, m_Hiraki6Obj, m_Hiraki7Obj, m_Hiraki8Obj;
    public SceneObject? m_ShikakeHako2FutaObj, m_ShikakeHako4FutaObj, m_ShikakeHako5FutaObj;
    public SceneObject?[] m_PanelObj = new SceneObject?[4];

    /// <summary>
    /// Unlike the door flags these belong to the instance, so the reset hook does not touch them;
    /// SetInitProc clears them.
    /// </summary>
    public bool onShikakeHako2FutaOpen, onShikakeHako4FutaOpen, onShikakeHako5FutaOpen;

    protected override void Awake()
    {
        m_Hiraki1Obj = SceneObject.FindDescendant("tana9masu_hiraki1");
        m_Hiraki3Obj = SceneObject.FindDescendant("tana9masu_hiraki3");
        m_Hiraki5Obj = SceneObject.FindDescendant("tana9masu_hiraki5");
        m_Hiraki6Obj = SceneObject.FindDescendant("tana9masu_hiraki6");
        m_Hiraki7Obj = SceneObject.FindDescendant("tana9masu_hiraki7");
        m_Hiraki8Obj = SceneObject.FindDescendant("tana9masu_hiraki8");
        m_ShikakeHako2FutaObj = SceneObject.FindDescendant("shikake_hako2_futa");
        m_ShikakeHako4FutaObj = SceneObject.FindDescendant("shikake_hako4_futa");
        m_ShikakeHako5FutaObj = SceneObject.FindDescendant("shikake_hako5_futa");
        // Index 0 holds panel 1: the object names count from 1, the array from 0.
        for (int i = 0; i < m_PanelObj.Length; i++)
            m_PanelObj[i] = SceneObject.FindDescendant("shikake_hako2_panel" + (i + 1));
    }

    private static void ClearDoorFlags()
    {
        onHiraki1Open = onHiraki3Open = onHiraki5Open = onHiraki6Open = onHiraki7Open = onHiraki8Open = false;
    }

    public void SetInitProc()
    {
        foreach (var o in new[] { m_Hiraki1Obj, m_Hiraki3Obj, m_Hiraki5Obj, m_Hiraki6Obj, m_Hiraki7Obj, m_Hiraki8Obj,
                                  m_ShikakeHako2FutaObj, m_ShikakeHako4FutaObj, m_ShikakeHako5FutaObj })
            Send(o, "SetInitProc");
        // Cleared even where the opener itself came back open: a later open request then only sets the flag.
        ClearDoorFlags();
        onShikakeHako2FutaOpen = onShikakeHako4FutaOpen = onShikakeHako5FutaOpen = false;
        // Once box 2 is open its tiles stay turned the way that opened it, as the player left them.
        bool solved = Progress.IsOn(Const.Event.SHIKAKE29);
        // A turn is 90 degrees, so a solution value of 3 stands at 270. When solved, the same
        // number goes to the saved pass and to the panel, which keeps the two in agreement.
        for (int i = 0; i < m_PanelObj.Length; i++)
        {
            int turns = solved ? Moonlit.Game.Screens.Screen115.Solution[i] : 0;
            if (solved) Progress.Shikake29Pass[i] = turns;
            if (m_PanelObj[i] is { } p) p.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 90f * turns);
        }
    }

    /// <summary>
    /// Takes the flag by reference so that one method serves both static door flags and instance
    /// lid flags. The flag tells that opening was asked for, not that the swing has ended, so a
    /// repeat during the swing is dropped too.
    /// </summary>
    private void Open(ref bool flag, SceneObject? door)
    {
        if (flag) return;
        flag = true;
        Send(door, "OpenTobira");
    }

    /// <summary>
    /// The reverse of Open: a door whose flag is off gets no message, even if a hint request has
    /// opened it.
    /// </summary>
    private void Close(ref bool flag, SceneObject? door)
    {
        if (!flag) return;
        flag = false;
        Send(door, "CloseTobira");
    }

    // The cells' screens look in through their door: however the player got there, that door stands open.
    private static readonly Dictionary<int, int> DoorBeforeScreen = new()
    {
        [111] = 1, [115] = 3, [116] = 3, [121] = 5, [125] = 6, [126] = 6, [136] = 6, [130] = 7, [131] = 7, [135] = 8,
    };

    /// <summary>Stands open the door the screen looks in through, at once and silently; a door already open or opening is left be.</summary>
    public void ShowDoorBefore(int screen)
    {
        // Screens not in the table look through no door and change nothing.
        if (!DoorBeforeScreen.TryGetValue(screen, out int door)) return;
        // A reference, not a copy: setting it below changes the static flag itself. For screen 125
        // this is door 6, so a later OpenHiraki6 does nothing and CloseHiraki6 works as usual.
        ref bool flag = ref DoorFlag(door);
        if (flag) return;
        flag = true;
        Send(DoorObj(door), "OpenStateTobira");
    }

    /// <summary>
    /// Gives the flag itself, so the caller can set it. Any number without a case falls to door 8;
    /// a new door in the table needs a case here and in DoorObj, or it would drive door 8.
    /// </summary>
    private static ref bool DoorFlag(int door)
    {
        switch (door)
        {
            case 1: return ref onHiraki1Open;
            case 3: return ref onHiraki3Open;
            case 5: return ref onHiraki5Open;
            case 6: return ref onHiraki6Open;
            case 7: return ref onHiraki7Open;
            default: return ref onHiraki8Open;
        }
    }

    /// <summary>
    /// Must pair the same numbers with the same doors as DoorFlag, or a flag would be set for one
    /// door while another opens.
    /// </summary>
    private SceneObject? DoorObj(int door) => door switch
    {
        1 => m_Hiraki1Obj, 3 => m_Hiraki3Obj, 5 => m_Hiraki5Obj, 6 => m_Hiraki6Obj, 7 => m_Hiraki7Obj, _ => m_Hiraki8Obj,
    };

    /// <summary>
    /// Each pairs a door with its own flag; a wrong pair would let one door block another.
    /// </summary>
    public void OpenHiraki1() => Open(ref onHiraki1Open, m_Hiraki1Obj);
    public void OpenHiraki3() => Open(ref onHiraki3Open, m_Hiraki3Obj);
    public void OpenHiraki5() => Open(ref onHiraki5Open, m_Hiraki5Obj);
    public void OpenHiraki6() => Open(ref onHiraki6Open, m_Hiraki6Obj);
    public void OpenHiraki7() => Open(ref onHiraki7Open, m_Hiraki7Obj);
    public void OpenHiraki8() => Open(ref onHiraki8Open, m_Hiraki8Obj);

    public void CloseHiraki1() => Close(ref onHiraki1Open, m_Hiraki1Obj);
    public void CloseHiraki3() => Close(ref onHiraki3Open, m_Hiraki3Obj);
    public void CloseHiraki5() => Close(ref onHiraki5Open, m_Hiraki5Obj);
    public void CloseHiraki6() => Close(ref onHiraki6Open, m_Hiraki6Obj);
    public void CloseHiraki7() => Close(ref onHiraki7Open, m_Hiraki7Obj);
    public void CloseHiraki8() => Close(ref onHiraki8Open, m_Hiraki8Obj);

    /// <summary>
    /// The lid of box 2 has an open request but no close request, unlike boxes 4 and 5.
    /// </summary>
    public void OpenShikakeHako2Futa() => Open(ref onShikakeHako2FutaOpen, m_ShikakeHako2FutaObj);
    public void OpenShikakeHako4Futa() => Open(ref onShikakeHako4FutaOpen, m_ShikakeHako4FutaObj);
    public void OpenShikakeHako5Futa() => Open(ref onShikakeHako5FutaOpen, m_ShikakeHako5FutaObj);
    public void CloseShikakeHako4Futa() => Close(ref onShikakeHako4FutaOpen, m_ShikakeHako4FutaObj);
    public void CloseShikakeHako5Futa() => Close(ref onShikakeHako5FutaOpen, m_ShikakeHako5FutaObj);

    /// <summary>
    /// Hint requests neither read nor set the flags, so those still tell the state the player's own
    /// requests left. They are also sent when the door is already open, and the opener has to deal
    /// with that.
    /// </summary>
    public void OpenTobira1ForHint() => Send(m_Hiraki1Obj, "OpenTobiraForHint");
    public void OpenTobira3ForHint() => Send(m_Hiraki3Obj, "OpenTobiraForHint");
    public void OpenTobira6ForHint() => Send(m_Hiraki6Obj, "OpenTobiraForHint");
    public void OpenTobira7ForHint() => Send(m_Hiraki7Obj, "OpenTobiraForHint");
    public void OpenTobira8ForHint() => Send(m_Hiraki8Obj, "OpenTobiraForHint");

    public void CloseTobira1ForHint() => Send(m_Hiraki1Obj, "CloseTobiraForHint");
    public void CloseTobira3ForHint() => Send(m_Hiraki3Obj, "CloseTobiraForHint");
    public void CloseTobira6ForHint() => Send(m_Hiraki6Obj, "CloseTobiraForHint");
    public void CloseTobira7ForHint() => Send(m_Hiraki7Obj, "CloseTobiraForHint");
    public void CloseTobira8ForHint() => Send(m_Hiraki8Obj, "CloseTobiraForHint");

    /// <summary>
    /// Like the hint requests, this leaves the flag alone; what is restored is up to the opener.
    /// </summary>
    public void RestoreTobira1() => Send(m_Hiraki1Obj, "RestoreTobira");
    public void RestoreTobira3() => Send(m_Hiraki3Obj, "RestoreTobira");
    public void RestoreTobira6() => Send(m_Hiraki6Obj, "RestoreTobira");
    public void RestoreTobira7() => Send(m_Hiraki7Obj, "RestoreTobira");
    public void RestoreTobira8() => Send(m_Hiraki8Obj, "RestoreTobira");
}
