using System.Collections;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.Items;

/// <summary>A tap target where the selected item is put into the world, or turned into another item.</summary>
public class SetItemButton : Behaviour, IPointerClickHandler
{
    public int m_ItemNo;
    public int m_EventNo;
    public bool m_OnMoveScreen;
    public int m_MoveScreenNo;
    public float m_DelayTime;
    public bool m_ChangeItem;
    public int m_ChangeItemNo;

    public void OnPointerClick() => OnSetItemButton();

    public void OnSetItemButton()
    {
        // Event 0 marks a button that is placed in the scene but not in use.
        if (m_EventNo == 0 || Progress.IsOn(m_EventNo)) return;
        if (!Progress.ItemIs(m_ItemNo, Const.ItemInfo.SELECT_ITEM)) return;

        if (m_ChangeItem) Inventory.Change(Scene, m_ItemNo, m_ChangeItemNo);
        else Inventory.Delete(Scene, m_ItemNo);
        Progress.Record(m_EventNo);
        World.ShowSetItem(Scene, m_EventNo);
        if (!m_OnMoveScreen) return;
        Wall.HideMoveButtons(Scene);
        if (m_DelayTime > 0f) StartSequence(CoMoveScreen());
        else Wall.GoTo(Scene, m_MoveScreenNo);
    }

    private IEnumerator CoMoveScreen()
    {
        yield return Wait.Seconds(m_DelayTime);
        Wall.GoTo(Scene, m_MoveScreenNo);
    }
}
