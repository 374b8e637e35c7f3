using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Items;

/// <summary>
/// Shared by the zoom boards: hide the game buttons while open, a close button guarded against double taps, and
/// no tap for a moment after opening: the second click of the double click that opened a board (a pick-up, a
/// second tap on a slot) would otherwise act on it at once, unrolling the scroll just taken.
/// </summary>
public abstract class ZoomBoardBase : Behaviour, ITapGate
{
    /// <summary>How long a board just opened lets taps pass it by, in seconds: about a double click's gap.</summary>
    public const float OpeningPause = 0.4f;

    public SceneObject? m_CloseImageObj;
    private bool m_OnButton;
    private float m_OpenFor;

    /// <summary>Whether a close is under way; further close taps are ignored.</summary>
    public bool IsClosing => m_OnButton;

    public bool RefusesTaps => m_OpenFor < OpeningPause;

    private int m_OpenedOn;

    protected override void Start()
    {
        m_OpenedOn = Progress.Screen;
        Ui.HideMenuButtonOverZoom(Scene);
        Opened();
    }

    protected override void Update(float deltaTime)
    {
        m_OpenFor += deltaTime;
        // A move button reached through the dim has moved the player on: the board goes with the view it stood over.
        if (Progress.Screen != m_OpenedOn && !m_OnButton)
        {
            m_OnButton = true;
            Closed();
            Ui.ShowMenuButtonOverZoom(Scene);
            SceneObject.Destroy();
        }
    }

    protected virtual void Opened() { }

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        Sound.Play(Scene, Clip.SystemButtonTap);
        m_OnButton = true;
        ButtonPress.Punch(this, m_CloseImageObj, ButtonPress.BoardPunch, () =>
        {
            if (SceneObject.IsDestroyed) return;
            Closed();
            Ui.ShowMenuButtonOverZoom(Scene);
            SceneObject.Destroy();
        });
    }

    /// <summary>What the board does on close, before the game buttons come back.</summary>
    protected abstract void Closed();
}

/// <summary>
/// The dim round a zoomed item: a tap on it puts the item away as the close button does, so the board is never
/// left standing over the world the player wants to tap. The item bar stays in reach under it, where a second item
/// is chosen to use on the first.
/// </summary>
public sealed class ZoomBoardCover : Behaviour, ITapShape
{
    private SceneObject? m_Band;
    private Navigation.PanelWall? m_Wall;

    public bool Covers(float screenX, float screenY)
    {
        // The move buttons show through the dim and always move: a tap on one is theirs, not the cover's.
        if (OnMoveButton(screenX, screenY)) return false;
        if (m_Band == null || m_Band.IsDestroyed) m_Band = FindWithTag("ItemController")?.Find("ItemBarCanvas/ItemBar/Band");
        if (m_Band is not { ActiveInHierarchy: true } band || band.GetBehaviourInParent<Canvas>() is not { } canvas) return true;
        float w = Engine.Platform.ScreenWidth, h = Engine.Platform.ScreenHeight;
        if (CanvasLayout.RectOf(band, w, h) is not { } r) return true;
        var p = CanvasLayout.FromScreen(new System.Numerics.Vector2(screenX, screenY), canvas, w, h);
        return p.Y > r.Center.Y + r.Size.Y / 2;
    }

    private bool OnMoveButton(float screenX, float screenY)
    {
        if (m_Wall == null || m_Wall.IsDestroyed) m_Wall = FindWithTag(Wall.Tag)?.GetBehaviour<Navigation.PanelWall>();
        if (m_Wall == null) return false;
        float w = Engine.Platform.ScreenWidth, h = Engine.Platform.ScreenHeight;
        foreach (var button in new[] { m_Wall.m_LeftButtonObj, m_Wall.m_RightButtonObj, m_Wall.m_BackButtonObj })
        {
            if (button is not { ActiveInHierarchy: true } || button.GetBehaviourInParent<Canvas>() is not { } canvas) continue;
            if (CanvasLayout.RectOf(button, w, h) is { } r && r.Contains(CanvasLayout.FromScreen(new System.Numerics.Vector2(screenX, screenY), canvas, w, h)))
                return true;
        }
        return false;
    }
}

/// <summary>One inventory item shown large; where scratching, unrolling and combining happen.</summary>
public class ZoomItemBoard : ZoomBoardBase
{
    public const string BoardTag = "ZoomItemBoard";

    // The item this board shows; -1 until DispItem.
    private int m_ItemNo = -1;

    public int ShownItem => m_ItemNo;

    public void DispItem(ZoomItemInfo info)
    {
        m_ItemNo = info.itemNo;
        Inventory.Zoom(Scene, info.itemNo);
    }

    public void OnItemButton()
    {
        if (Is(Const.Item.SCRATCH_CARD, Const.ItemInfo.ZOOM_ITEM) && Is(Const.Item.KOSEN, Const.ItemInfo.SELECT_ITEM))
        {
            Progress.Record(Const.Event.SHIKAKE22);
            Sound.Play(Scene, Clip.Scratch);
            ChangeItemProc(Const.Item.SCRATCH_CARD, Const.Item.SCRATCH_CARD_SCRATCHED);
        }
        else if (Is(Const.Item.MAKIMONO, Const.ItemInfo.ZOOM_ITEM))
        {
            Progress.Record(Const.Event.SHIKAKE52);
            Sound.Play(Scene, Clip.OpenMakimono);
            ChangeItemProc(Const.Item.MAKIMONO, Const.Item.MAKIMONO_OPEN);
        }
        else if (Is(Const.Item.TURIZAO, Const.ItemInfo.ZOOM_ITEM) && Is(Const.Item.JISHAKU, Const.ItemInfo.SELECT_ITEM))
            CombineProc();
        else if (Is(Const.Item.JISHAKU, Const.ItemInfo.ZOOM_ITEM) && Is(Const.Item.TURIZAO, Const.ItemInfo.SELECT_ITEM))
            CombineProc();
    }

    private static bool Is(int item, int state) => Progress.ItemState(item) == state;

    public void ChangeItemProc(int before, int after)
    {
        Progress.SetItemState(before, Const.ItemInfo.DELETE_ITEM);
        Progress.SetItemState(after, Const.ItemInfo.ZOOM_ITEM);
        Progress.SaveItems();
        m_ItemNo = after;
        Inventory.ChangeZoomed(Scene, after);
        int slot = Progress.SlotOf(before);
        if (slot >= 0)
        {
            Progress.SetSlot(slot, after);
            Inventory.RedrawSlotOf(Scene, after);
        }
    }

    public void CombineProc()
    {
        var scene = Scene;
        var bus = Engine.Messages;
        Inventory.Delete(scene, Const.Item.TURIZAO);
        Inventory.Delete(scene, Const.Item.JISHAKU);
        // The pick-up opens a fresh board on the combined rod, which may already have destroyed this one.
        Inventory.Get(scene, Const.Item.TURIZAO_JISHAKU);
        Progress.Record(Const.Event.SHIKAKE35);
        SceneObject.Destroy();
    }

    protected override void Closed()
    {
        Inventory.EndZoom(Scene);
        KaijoZoomItem();
    }

    /// <summary>
    /// Releases the zoomed item. The board releases the item it shows, so a board replaced by another
    /// never takes ZOOM_ITEM from the item the new board shows; a board that never showed one releases
    /// the lowest zoomed item.
    /// </summary>
    public void KaijoZoomItem()
    {
        if (!GameContext.IsBooted) return;
        int item = -1;
        if (m_ItemNo >= 0)
        {
            if (Progress.ItemIs(m_ItemNo, Const.ItemInfo.ZOOM_ITEM)) item = m_ItemNo;
        }
        else item = Progress.FirstItemIn(Const.ItemInfo.ZOOM_ITEM);
        if (item < 0) return;
        Progress.SetItemState(item, Const.ItemInfo.GET_ITEM);
        Progress.SaveItems();
        if (GameContext.Engine.Scenes.Active is { } scene)
            Inventory.ClearFrameOf(scene, item);
    }

    protected override void OnDestroy() => KaijoZoomItem();
}

/// <summary>A note found in the world; reading it first may count as an event.</summary>
public class ZoomMemoBoard : ZoomBoardBase
{
    public bool m_OnEvent;
    public int m_EventNo;

    protected override void Opened()
    {
        Sound.Play(Scene, Clip.OpenMemo);
        if (m_OnEvent && Progress.IsOff(m_EventNo)) Progress.Record(m_EventNo);
    }

    protected override void Closed() => Inventory.EndZoom(Scene);
}

/// <summary>The star almanac.</summary>
public class ZoomBookBoard : ZoomBoardBase
{
    protected override void Opened() => Sound.Play(Scene, Clip.BookTurnPage);

    protected override void Closed() { }
}

/// <summary>A tap target in the world that opens the memo board.</summary>
public class DispMemoButton : Behaviour, IPointerClickHandler
{
    public void OnPointerClick() => OnDispMemoButton();

    public void OnDispMemoButton() => Ui.ShowMemoBoard(Scene);
}
