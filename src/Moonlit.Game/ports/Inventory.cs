/*
 * Gives game code typed calls to the item controller, which is looked up by tag in the scene at
 * each send. Every public method forwards to one static message field and returns nothing. Items
 * are plain int numbers, passed on without a check here. No item state is kept, so the order of
 * calls, such as ending a zoom after starting it, rests with the caller.
 */
using Moonlit.Game.Items;
using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>Calls to the item controller: taking, using and changing items, the zoom slot and the hint's items.</summary>
public static class Inventory
{
    public const string Tag = "ItemController";

    private static Message M(string name) => new(Tag, name);
    /// <summary>
    /// The type argument must be the handler's parameter type, since it helps pick the handler;
    /// nameof checks the method name alone, so a wrong type still compiles.
    /// </summary>
    private static Message<T> M<T>(string name) => new(Tag, name);

    private static readonly Message InitItemProc = M(nameof(ItemController.InitItemProc));
    private static readonly Message<int> GetItem = M<int>(nameof(ItemController.GetItem));
    private static readonly Message<int> DeleteItem = M<int>(nameof(ItemController.DeleteItem));
    /// <summary>
    /// A message carries at most one argument, so both item numbers travel in one ChangeItemInfo,
    /// the old one first.
    /// </summary>
    private static readonly Message<ChangeItemInfo> ChangeItem = M<ChangeItemInfo>(nameof(ItemController.ChangeItem));
    private static readonly Message<int> ChangeItemSlotProc = M<int>(nameof(ItemController.ChangeItemSlotProc));
    private static readonly Message<int> ZoomItemProc = M<int>(nameof(ItemController.ZoomItemProc));
    private static readonly Message<int> ChangeZoomItemProc = M<int>(nameof(ItemController.ChangeZoomItemProc));
    private static readonly Message DeleteZoomItem = M(nameof(ItemController.DeleteZoomItem));
    /// <summary>
    /// Differs from DeleteZoomItem by its ending alone, yet that one empties the model and this one
    /// ends the zoom. Both take no argument, so the compiler can't catch a mix-up.
    /// </summary>
    private static readonly Message DeleteZoomItemProc = M(nameof(ItemController.DeleteZoomItemProc));
    private static readonly Message ClearFrameImage = M(nameof(ItemController.ClearFrameImage));
    private static readonly Message<int> ClearFrameImageItem = M<int>(nameof(ItemController.ClearFrameImageItem));
    private static readonly Message<DispHintItemInfo> DispHintItem = M<DispHintItemInfo>(nameof(ItemController.DispHintItem));
    private static readonly Message<bool> DispZoomItemBGForHint = M<bool>(nameof(ItemController.DispZoomItemBGForHint));
    private static readonly Message<bool> SetActiveItemSlot = M<bool>(nameof(ItemController.SetActiveItemSlot));
    private static readonly Message<bool> SetActiveItemCamera = M<bool>(nameof(ItemController.SetActiveItemCamera));

    public static void Init(Scene s) => InitItemProc.Send(s);
    public static void Get(Scene s, int item) => GetItem.Send(s, item);
    /// <summary>The item is used up: out of the bar for good.</summary>
    public static void Delete(Scene s, int item) => DeleteItem.Send(s, item);
    /// <summary>One item becomes another in the same slot.</summary>
    public static void Change(Scene s, int before, int after) => ChangeItem.Send(s, new ChangeItemInfo(before, after));
    public static void RedrawSlotOf(Scene s, int item) => ChangeItemSlotProc.Send(s, item);
    public static void Zoom(Scene s, int item) => ZoomItemProc.Send(s, item);
    public static void ChangeZoomed(Scene s, int item) => ChangeZoomItemProc.Send(s, item);
    /// <summary>Empties the zoom slot's model only.</summary>
    public static void ClearZoomModel(Scene s) => DeleteZoomItem.Send(s);
    /// <summary>Ends the zoom: the model goes and the item is held again.</summary>
    public static void EndZoom(Scene s) => DeleteZoomItemProc.Send(s);
    public static void ClearFrames(Scene s) => ClearFrameImage.Send(s);
    /// <summary>
    /// Takes an item number, not a slot number; ClearFrames is the form that names no item.
    /// </summary>
    public static void ClearFrameOf(Scene s, int item) => ClearFrameImageItem.Send(s, item);
    public static void ShowHintItem(Scene s, DispHintItemInfo info) => DispHintItem.Send(s, info);
    public static void ShowHintBackdrop(Scene s, bool show) => DispZoomItemBGForHint.Send(s, show);
    /// <summary>
    /// Goes to the item controller, while Ui.ShowItemBar sends a different message to the interface
    /// controller around lock animations.
    /// </summary>
    public static void ShowBar(Scene s, bool show) => SetActiveItemSlot.Send(s, show);
    public static void ShowItemCamera(Scene s, bool show) => SetActiveItemCamera.Send(s, show);
}
