using Moonlit.Platform;

namespace Moonlit.Game.Items;

/// <summary>A lock that the selected key opens, leading on to the screen behind it.</summary>
public class UseKeyButton : Behaviour, IPointerClickHandler
{
    public int m_ItemKeyNo;
    public int m_UnlockEventNo;
    public int m_UnlockScreenNo;

    public void OnPointerClick() => OnUseKeyButton();

    public void OnUseKeyButton()
    {
        if (!Progress.ItemIs(m_ItemKeyNo, Const.ItemInfo.SELECT_ITEM))
        {
            SendToTag("AudioMixerController", "PlayLockKeySound");
            return;
        }
        SendToTag("AudioMixerController", "PlayUnlockKeySound");
        Progress.Record(m_UnlockEventNo);
        SendToTag("ItemController", "DeleteItem", m_ItemKeyNo);
        SendToTag("PanelWall", "OnScreenButton", m_UnlockScreenNo);
    }
}
