using Moonlit.Platform;

namespace Moonlit.Game.Screens;

// Two tap forwarders kept for scene compatibility: nothing in the game receives their messages,
// so a tap only logs the undelivered message.

public class TamaPuzzleButton : Behaviour, IPointerClickHandler
{
    public int m_ButtonNo;
    public SceneObject? m_SendObj;

    public void OnPointerClick() => Send(m_SendObj, "OnPuzzleButton", m_ButtonNo);
}

public class ToriNekoButton : Behaviour, IPointerClickHandler
{
    public int m_ButtonNo;

    public void OnPointerClick() => Send(SceneObject.Parent, "OnToriNekoButton", m_ButtonNo);
}
