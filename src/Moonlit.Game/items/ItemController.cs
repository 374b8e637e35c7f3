using Moonlit.Platform;

namespace Moonlit.Game.Items;

/// <summary>The six-slot item bar; until the bar exists it only acknowledges its messages.</summary>
public class ItemController : Behaviour
{
    public void InitItemProc() => Log.Info("ItemController.InitItemProc");
    public void GetItem(int value) => Log.Info("ItemController.GetItem(" + value + ")");
    public void DeleteItem(int value) => Log.Info("ItemController.DeleteItem(" + value + ")");
    public void ChangeItemSlotProc(int value) => Log.Info("ItemController.ChangeItemSlotProc(" + value + ")");
    public void ClearFrameImage() => Log.Info("ItemController.ClearFrameImage");
    public void ClearFrameImageItem(int value) => Log.Info("ItemController.ClearFrameImageItem(" + value + ")");
    public void ZoomItemProc(int value) => Log.Info("ItemController.ZoomItemProc(" + value + ")");
    public void ChangeZoomItemProc(int value) => Log.Info("ItemController.ChangeZoomItemProc(" + value + ")");
    public void DeleteZoomItem() => Log.Info("ItemController.DeleteZoomItem");
    public void DeleteZoomItemProc() => Log.Info("ItemController.DeleteZoomItemProc");
    public void DispZoomItemBGForHint(bool value) => Log.Info("ItemController.DispZoomItemBGForHint(" + value + ")");
    public void SetActiveItemSlot(bool value) => Log.Info("ItemController.SetActiveItemSlot(" + value + ")");
    public void SetActiveItemCamera(bool value) => Log.Info("ItemController.SetActiveItemCamera(" + value + ")");
}
