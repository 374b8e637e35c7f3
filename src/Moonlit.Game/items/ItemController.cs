/*
 * Carries inventory changes into the scene: models under slot anchors, frame colours, tap areas
 * and stored preferences. Taking, putting, deleting and changing an item first record its state in
 * Progress, then update its slot, and the slot's model is built from what Progress then holds.
 * InitItemProc must run before play, because Awake only sets visibility while InitItemProc builds
 * the models of slots already filled and lays out the bar. A first tap on a slot selects its item
 * and a second opens the zoom board; the zoom slot draws through the same CreateModel but touches
 * no slot or item state.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Items;

/// <summary>
/// The six-slot item bar and the zoom slot. The bar's content is the global state (itemTBL, itemInfo);
/// this keeps the models and frames in step with it and saves every change at once.
/// </summary>
public class ItemController : Behaviour
{
    public const string ItemOverMessage = "*** ERROR -> ITEM OVER ***";

    public SceneObject? m_ItemCameraObj;
    public SceneObject? m_ZoomItemBGObj;
    /// <summary>Template name of each item's model, by item number.</summary>
    public List<string> m_ItemObj = new();
    /// <summary>
    /// Position, rotation and scale run parallel to m_ItemObj by item number. They may be shorter:
    /// At then gives zero for position and rotation, and one for scale.
    /// </summary>
    public List<Vector3> m_ItemPos = new();
    public List<Vector3> m_ItemRotate = new();
    public List<Vector3> m_ItemScale = new();
    public SceneObject? m_GrpItemSlotObj;
    /// <summary>The canvas of the slot frames and tap areas; shown with the bar while the item camera is on.</summary>
    public SceneObject? m_ItemSlotCanvasObj;
    public SceneObject?[] m_ItemSlot = new SceneObject?[Progress.SlotCount];
    public SceneObject?[] m_ItemBG = new SceneObject?[Progress.SlotCount];
    public SceneObject? m_ZoomItemSlot;
    /// <summary>
    /// Each frame's parent is the slot's tap area, which PlaceFrame finds through it; a slot with
    /// no frame here gets no tap area placed.
    /// </summary>
    public Image?[] m_FrameImage = new Image?[Progress.SlotCount];
    /// <summary>Slot frame side in world units at the anchors' distance, before the slot scale.</summary>
    public float m_FrameWorldSize = 0.165f;

    private static readonly Color selectColor = Color.FromBytes(255, 132, 0, 255);
    private static readonly Color noSelectColor = Color.FromBytes(255, 255, 255, 255);
    /// <summary>
    /// Slot centres from left to right, in the item camera's space at distance 1. Each table needs
    /// an entry for every slot, as LayoutSlots indexes it up to SlotCount - 1.
    /// </summary>
    private static readonly float[] m_Aspect916posX = { -0.458f, -0.275f, -0.09f, 0.092f, 0.275f, 0.458f };
    private static readonly float[] m_Aspect919posX = { -0.375f, -0.226f, -0.076f, 0.0765f, 0.226f, 0.375f };
    private static readonly float[] m_Aspect12posX = { -0.405f, -0.242f, -0.08f, 0.083f, 0.244f, 0.407f };

    private AudioSource? m_AudioSource;

    /// <summary>
    /// ItemBarLook.FrameColor takes its selected and plain frame colours from these two, so a
    /// change here shows there as well.
    /// </summary>
    public static Color SelectColor => selectColor;
    public static Color NoSelectColor => noSelectColor;

    protected override void Awake()
    {
        m_AudioSource = GetBehaviour<AudioSource>();
        m_GrpItemSlotObj?.SetActive(true);
        m_ZoomItemBGObj?.SetActive(false);
        RefreshSlotCanvas();
    }

    // ---- entry into play ----

    public void InitItemProc()
    {
        m_ItemCameraObj?.SetActive(true);
        m_GrpItemSlotObj?.SetActive(true);
        RefreshSlotCanvas();
        for (int slot = 0; slot < Progress.SlotCount; slot++)
        {
            // Emptied first, since CreateSlotModel only adds: entering play a second time would
            // otherwise leave two models in a slot.
            ClearChildren(m_ItemSlot[slot]);
            if (Progress.InSlot(slot) != Progress.EmptySlot) CreateSlotModel(slot);
        }
        ClearFrameImage();
        LayoutSlots();
    }

    /// <summary>
    /// Picks one of three layouts from the screen size at the time of the call. The zoom slot takes
    /// only a scale from it and keeps its position.
    /// </summary>
    private void LayoutSlots()
    {
        var aspect = new GetAspect(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
        float[] xs; float y, scale, zoomScale;
        // A 1:2 screen is also tall; its own layout wins.
        if (aspect.CheckAspect12()) { xs = m_Aspect12posX; y = -0.667f; scale = 0.9f; zoomScale = 7f; }
        else if (ScreenShape.Aspect919) { xs = m_Aspect919posX; y = -0.617f; scale = 0.88f; zoomScale = 6f; }
        else { xs = m_Aspect916posX; y = -0.665f; scale = 1f; zoomScale = 8f; }

        for (int i = 0; i < Progress.SlotCount; i++)
        {
            if (m_ItemSlot[i] is { } anchor) { anchor.LocalPosition = new Vector3(xs[i], y, 1f); anchor.LocalScale = new Vector3(scale); }
            if (m_ItemBG[i] is { } bg) { bg.LocalPosition = new Vector3(xs[i], y, 1.2f); bg.LocalScale = new Vector3(scale); }
            PlaceFrame(i, xs[i], y, scale);
        }
        if (m_ZoomItemSlot != null) m_ZoomItemSlot.LocalScale = new Vector3(zoomScale);
    }

    /// <summary>Puts the slot's tap area over its anchor as the item camera sees it, whatever the screen shape.</summary>
    private void PlaceFrame(int slot, float x, float y, float scale)
    {
        var area = m_FrameImage[slot]?.SceneObject.Parent;
        var canvas = area?.GetBehaviourInParent<Canvas>();
        if (area == null || canvas == null) return;
        float w = Engine.Platform.ScreenWidth, h = Engine.Platform.ScreenHeight;
        // A screen without width or height would lead to division by zero below, so the area keeps
        // its old place.
        if (w <= 0 || h <= 0) return;
        // The bar may be laid out before the canvas has started; it must not be measured at the wrong match.
        canvas.MatchWidthOrHeight = SetCanvasScale.MatchFor(w, h);
        // The field of view is the full vertical angle in degrees, so dividing by 360 gives half
        // of it in radians. The fallback of 90 makes halfH tan 45° = 1.
        float fov = m_ItemCameraObj?.GetBehaviour<Camera>()?.FieldOfView ?? 90f;
        float halfH = MathF.Tan(fov * MathF.PI / 360f); // at distance 1
        float halfW = halfH * w / h;
        var size = canvas.Size(w, h);
        // Turns a camera-space point into a share of the half view, then into canvas units from
        // the centre. At 90 degrees on a 1080 by 1920 screen halfW is 0.5625, so x = -0.458 lands
        // about 0.81 of the half canvas width to the left.
        area.LocalPosition = new Vector3(x / halfW * size.X / 2f, y / halfH * size.Y / 2f, 0f);
        float side = m_FrameWorldSize * scale / halfH * size.Y / 2f;
        // The area and everything with a UiRect below it get the same square, so the visible frame
        // and the tappable surface stay equal.
        foreach (var o in area.SelfAndDescendants())
            if (o.GetBehaviour<UiRect>() is { } rect) rect.Size = new Vector2(side, side);
    }

    // ---- models ----

    private SceneObject? CreateModel(int item, SceneObject parent)
    {
        if (item < 0 || item >= m_ItemObj.Count || string.IsNullOrEmpty(m_ItemObj[item]))
        {
            Log.Error("ItemController: no model for item " + item);
            return null;
        }
        // The item's transform is local to the parent, so one set of values serves both bar and
        // zoom slot; the parent's scale makes the difference in size.
        var model = Instantiate(m_ItemObj[item], parent);
        model.LocalPosition = At(m_ItemPos, item, Vector3.Zero);
        model.LocalRotation = Euler.ToQuaternion(At(m_ItemRotate, item, Vector3.Zero));
        model.LocalScale = At(m_ItemScale, item, Vector3.One);
        return model;
    }

    /// <summary>
    /// Checks only the upper end; callers pass an item number CreateModel has already accepted,
    /// which is never negative.
    /// </summary>
    private static Vector3 At(List<Vector3> list, int i, Vector3 fallback) => i < list.Count ? list[i] : fallback;

    /// <summary>
    /// Does not test for an empty slot or remove an old model; the caller sees to both.
    /// </summary>
    private void CreateSlotModel(int slot)
    {
        if (m_ItemSlot[slot] is { } anchor) CreateModel(Progress.InSlot(slot), anchor);
    }

    private static void ClearChildren(SceneObject? o)
    {
        if (o == null) return;
        // Walks a copy, so destroying a child cannot disturb the enumeration.
        foreach (var c in o.Children.ToArray()) c.Destroy();
    }

    /// <summary>
    /// Call after Progress.SetSlot: both the model and the saved value come from what the slot
    /// holds by then.
    /// </summary>
    public void SetItemField(int slot)
    {
        CreateSlotModel(slot);
        SaveItemField(slot);
    }

    public void SaveItemField(int slot)
    {
        var prefs = GameContext.Preferences;
        // An out-of-range slot is pulled to the nearest end, so -1 stores slot 0 rather than
        // failing.
        Progress.StoreSlot(prefs, System.Math.Clamp(slot, 0, Progress.SlotCount - 1));
        prefs.Save();
    }

    // ---- taking, removing, changing ----

    public void GetItem(int item)
    {
        m_AudioSource?.Play();
        World.HideTakenItem(Scene, item);
        GetItemProc(item);
        Ui.ShowItemBoard(Scene, new ZoomItemInfo(item, Const.ZoomItemType.GET_ITEM));
    }

    /// <summary>
    /// The silent part of a pick-up, without sound, board or change to the world. The item's state
    /// is saved before a slot is sought, so with a full bar the item still counts as taken and only
    /// the error is logged.
    /// </summary>
    public void GetItemProc(int item)
    {
        Progress.SetItemState(item, Const.ItemInfo.GET_ITEM);
        Progress.SaveItems();
        // Looking up the empty marker as if it were an item finds a free slot; a negative result
        // means there is none.
        int slot = Progress.SlotOf(Progress.EmptySlot);
        if (slot < 0)
        {
            Log.Error(ItemOverMessage);
            return;
        }
        Progress.SetSlot(slot, item);
        SetItemField(slot);
    }

    public void GetAgainItem(int item) => GetItemProc(item);

    /// <summary>
    /// Only the frames change; the item keeps its state and its slot.
    /// </summary>
    public void UseItem(int item) => ClearFrameImage();

    public void PutItem(int item)
    {
        Progress.SetItemState(item, Const.ItemInfo.PUT_ITEM);
        Progress.SaveItems();
        DeleteItemField(item);
    }

    public void DeleteItem(int item)
    {
        Progress.SetItemState(item, Const.ItemInfo.DELETE_ITEM);
        Progress.SaveItems();
        DeleteItemField(item);
    }

    /// <summary>
    /// Leaves the item's state to the caller, as PutItem and DeleteItem set different ones. An item
    /// in no slot only has the frames reset.
    /// </summary>
    public void DeleteItemField(int item)
    {
        ClearFrameImage();
        int slot = Progress.SlotOf(item);
        if (slot < 0) return;
        // Must come before the save, or the slot would be stored with the item still in it.
        Progress.SetSlot(slot, Progress.EmptySlot);
        SaveItemField(slot);
        ClearChildren(m_ItemSlot[slot]);
    }

    /// <summary>
    /// The new item takes over the old one's slot: if slot 2 holds item 7 and 7 becomes 9, slot 2
    /// is set to 9, then found again by that number and redrawn. If the old item is in no slot,
    /// only the two states change. The new item starts unselected, hence the frame reset at the
    /// end.
    /// </summary>
    public void ChangeItem(ChangeItemInfo info)
    {
        Progress.SetItemState(info.beforeItemNo, Const.ItemInfo.DELETE_ITEM);
        Progress.SetItemState(info.afterItemNo, Const.ItemInfo.GET_ITEM);
        Progress.SaveItems();
        int slot = Progress.SlotOf(info.beforeItemNo);
        if (slot >= 0)
        {
            Progress.SetSlot(slot, info.afterItemNo);
            ChangeItemSlotProc(info.afterItemNo);
        }
        ClearFrameImage();
    }

    /// <summary>
    /// Expects the slot table to hold the item already; every slot with it is cleared, rebuilt and
    /// saved.
    /// </summary>
    public void ChangeItemSlotProc(int item)
    {
        for (int slot = 0; slot < Progress.SlotCount; slot++)
        {
            if (Progress.InSlot(slot) != item) continue;
            ClearChildren(m_ItemSlot[slot]);
            SetItemField(slot);
        }
    }

    // ---- slot taps ----

    public void OnItemButton1() => ItemButtonProc(0);
    public void OnItemButton2() => ItemButtonProc(1);
    public void OnItemButton3() => ItemButtonProc(2);
    public void OnItemButton4() => ItemButtonProc(3);
    public void OnItemButton5() => ItemButtonProc(4);
    public void OnItemButton6() => ItemButtonProc(5);

    public void ItemButtonProc(int slot)
    {
        int item = Progress.InSlot(slot);
        if (item == Progress.EmptySlot || Progress.MoveLocked) return;
        Sound.Play(Scene, Clip.SystemButtonTap);
        // Read once before anything changes, so one tap makes one step: select, or open the board.
        // An item in any other state, such as ZOOM_ITEM, only gives the tap sound.
        int state = Progress.ItemState(item);
        if (state == Const.ItemInfo.GET_ITEM)
        {
            // All frames and any other selected item in the bar are reset before this one is
            // marked, so a tap leaves one selection among the slots. If item 4 is selected and
            // item 3 is tapped, 4 returns to GET_ITEM and 3 becomes SELECT_ITEM, in one save.
            ClearFrameImage();
            foreach (int held in Progress.Slots)
                if (held != Progress.EmptySlot && Progress.ItemIs(held, Const.ItemInfo.SELECT_ITEM)) Progress.SetItemState(held, Const.ItemInfo.GET_ITEM);
            if (m_FrameImage[slot] is { } frame) frame.Color = selectColor;
            Progress.SetItemState(item, Const.ItemInfo.SELECT_ITEM);
            Progress.SaveItems();
        }
        else if (state == Const.ItemInfo.SELECT_ITEM)
        {
            // An item still zoomed goes back to GET_ITEM before the board opens for the tapped
            // one, which itself stays selected here.
            foreach (int held in Progress.Slots)
            {
                if (held == Progress.EmptySlot || !Progress.ItemIs(held, Const.ItemInfo.ZOOM_ITEM)) continue;
                Progress.SetItemState(held, Const.ItemInfo.GET_ITEM);
                Progress.SaveItems();
            }
            Ui.ShowItemBoard(Scene, new ZoomItemInfo(item, Const.ZoomItemType.ZOOM_ITEM));
        }
    }

    // ---- frames ----

    public void ClearFrameImage()
    {
        foreach (var frame in m_FrameImage)
            if (frame != null) frame.Color = noSelectColor;
    }

    public void ClearFrameImageItem(int item)
    {
        int slot = Progress.SlotOf(item);
        if (slot >= 0 && m_FrameImage[slot] is { } frame) frame.Color = noSelectColor;
    }

    // ---- zoom slot ----

    public void ZoomItemProc(int item)
    {
        // Clears the zoom slot first, because DispZoomItem adds a model without removing the last.
        DeleteZoomItemProc();
        DispZoomItem(item);
        m_ZoomItemBGObj?.SetActive(true);
    }

    public void DispZoomItem(int item)
    {
        if (m_ZoomItemSlot != null) CreateModel(item, m_ZoomItemSlot);
    }

    public void DeleteZoomItem() => ClearChildren(m_ZoomItemSlot);

    public void DeleteZoomItemProc()
    {
        DeleteZoomItem();
        m_ZoomItemBGObj?.SetActive(false);
    }

    /// <summary>
    /// Swaps the model only; the zoom background stays as it was, shown or hidden.
    /// </summary>
    public void ChangeZoomItemProc(int item)
    {
        DeleteZoomItem();
        DispZoomItem(item);
    }

    /// <summary>
    /// Adds to the zoom slot without clearing it and leaves the background to
    /// DispZoomItemBGForHint. Position and scale come from the hint, but rotation only when
    /// setRotate is on; otherwise the item's usual one applies.
    /// </summary>
    public void DispHintItem(DispHintItemInfo info)
    {
        if (m_ZoomItemSlot == null) return;
        var model = CreateModel(info.itemNo, m_ZoomItemSlot);
        if (model == null) return;
        model.LocalPosition = info.itemPos;
        model.LocalRotation = Euler.ToQuaternion(info.setRotate ? info.itemRotate : At(m_ItemRotate, info.itemNo, Vector3.Zero));
        model.LocalScale = info.itemScale;
    }

    public void DispZoomItemBGForHint(bool on) => m_ZoomItemBGObj?.SetActive(on);

    // ---- switches ----

    public void SetActiveItemSlot(bool on)
    {
        m_GrpItemSlotObj?.SetActive(on);
        RefreshSlotCanvas();
    }

    public void SetActiveItemCamera(bool on)
    {
        m_ItemCameraObj?.SetActive(on);
        RefreshSlotCanvas();
    }

    // Empty frames without their models (on the title, under a hint) would only confuse.
    private void RefreshSlotCanvas()
    {
        if (m_ItemSlotCanvasObj == null) return;
        // Each object's own switch counts, and a missing object counts as on, so the canvas hides
        // only when a present one is switched off. Callers must therefore switch the object before
        // calling this.
        bool bar = m_GrpItemSlotObj?.ActiveSelf ?? true;
        bool camera = m_ItemCameraObj?.ActiveSelf ?? true;
        m_ItemSlotCanvasObj.SetActive(bar && camera);
    }
}
