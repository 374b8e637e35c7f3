using Moonlit.Platform;

namespace Moonlit.Game.Items;

/// <summary>A tap target in the world that hands out an item, optionally for an event or a tool.</summary>
public class GetItemButton : Behaviour, IPointerClickHandler
{
    public int m_ItemNo;
    public bool m_OnEvent;
    public int m_EventNo;
    public bool m_OnUseItem;
    public int m_UseItemNo;
    public bool m_OnEndEvent;
    public int m_EndEventNo;
    public bool m_OnNotGetEvent;
    public int m_NotGetEventNo;

    public void OnPointerClick() => OnGetItemButton();

    public void OnGetItemButton()
    {
        if (!Progress.ItemIs(m_ItemNo, Const.ItemInfo.NO_ITEM)) return;
        if (m_OnUseItem && !Progress.ItemIs(m_UseItemNo, Const.ItemInfo.SELECT_ITEM)) return;
        if (m_OnEndEvent && Progress.IsOff(m_EndEventNo)) return;
        if (m_OnNotGetEvent && Progress.IsOn(m_NotGetEventNo)) return;

        // The new item takes the first free slot before the tool leaves its own.
        var scene = Scene;
        Inventory.Get(scene, m_ItemNo);
        if (m_OnEvent && Progress.IsOff(m_EventNo)) Progress.Record(m_EventNo);
        if (m_OnUseItem) Inventory.Delete(scene, m_UseItemNo);
    }
}

/// <summary>The picture of an item lying in the world; hides itself once the item has been taken.</summary>
public class AutoDispItemImage : Behaviour
{
    public int m_ItemNo;

    protected override void Start()
    {
        if (!Progress.ItemIs(m_ItemNo, Const.ItemInfo.NO_ITEM)) SceneObject.SetActive(false);
    }
}
