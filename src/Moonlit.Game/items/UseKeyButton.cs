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
            Sound.Play(Scene, Clip.LockKey);
            return;
        }
        Sound.Play(Scene, Clip.UnlockKey);
        Progress.Record(m_UnlockEventNo);
        Inventory.Delete(Scene, m_ItemKeyNo);
        Wall.GoTo(Scene, m_UnlockScreenNo);
    }
}
