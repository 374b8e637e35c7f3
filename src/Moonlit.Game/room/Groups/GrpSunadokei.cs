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
        if (ApplicationController.eventInfo[Const.Event.SHIKAKE2] == Const.EventInfo.ON)
            Array.Fill(ApplicationController.shikake2Pass, true);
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
        var events = ApplicationController.eventInfo;
        if (events[Const.Event.SHIKAKE2] == Const.EventInfo.ON || events[Const.Event.SHIKAKE1] == Const.EventInfo.OFF) return;
        foreach (var upright in ApplicationController.shikake2Pass)
            if (!upright) return;
        SendToTag("UIController", "UnlockLockImage");
        ApplicationController.SaveEventInfoProc(Const.Event.SHIKAKE2);
        SendToTag("PanelWall", "UnDispMoveButton");
        StartSequence(MoveToLowTana());
    }

    private IEnumerator MoveToLowTana()
    {
        yield return Wait.Seconds(1f);
        SendToTag("PanelWall", "OnScreenButton", 365);
    }
}
