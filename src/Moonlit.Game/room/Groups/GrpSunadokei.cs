using System.Collections;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.Room;

/// <summary>The four hourglasses of puzzle 2: relays turns, restores them and checks that all stand upright.</summary>
public class GrpSunadokei : Behaviour
{
    public SceneObject?[] m_SunadokeiObj = new SceneObject?[4];

    public void SetInitProc()
    {
        // Once solved, all four stand upright in every view and after every continue, as the player left them.
        if (Progress.IsOn(Const.Event.SHIKAKE2))
            Array.Fill(Progress.Shikake2Pass, true);
        foreach (var o in m_SunadokeiObj) Send(o, "SetInitProc");
    }

    public void TurnGRPSunadokei(int index)
    {
        if (index < 0 || index >= m_SunadokeiObj.Length)
        {
            Log.Error("GrpSunadokei: no hourglass " + index);
            return;
        }
        Send(m_SunadokeiObj[index], "TurnSunadokei");
    }

    public void SetSunadokeiForAnswer()
    {
        foreach (var o in m_SunadokeiObj) Send(o, "SetSunadokei", true);
    }

    public void CheckAngo()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE2) || Progress.IsOff(Const.Event.SHIKAKE1)) return;
        foreach (var upright in Progress.Shikake2Pass)
            if (!upright) return;
        Ui.UnlockLock(Scene);
        Progress.Record(Const.Event.SHIKAKE2);
        Wall.HideMoveButtons(Scene);
        StartSequence(MoveToLowTana());
    }

    private IEnumerator MoveToLowTana()
    {
        yield return Wait.Seconds(1f);
        Wall.GoTo(Scene, 365);
    }
}
