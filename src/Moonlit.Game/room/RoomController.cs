using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>Rebuilds the world from the saved events; until the world exists it only acknowledges its messages.</summary>
public class RoomController : Behaviour
{
    public void SetRoom() => Log.Info("RoomController.SetRoom");
    public void UnDispGetItemObj(int value) => Log.Info("RoomController.UnDispGetItemObj(" + value + ")");
    public void DispSetItemObj(int value) => Log.Info("RoomController.DispSetItemObj(" + value + ")");
    public void AnimOmenKiro() => Log.Info("RoomController.AnimOmenKiro");
    public void AnimOmenSiro() => Log.Info("RoomController.AnimOmenSiro");
    public void AnimTorii() => Log.Info("RoomController.AnimTorii");
    public void OpenIeDoor() => Log.Info("RoomController.OpenIeDoor");
    public void OpenKeyBoxFuta() => Log.Info("RoomController.OpenKeyBoxFuta");
    public void OpenNayaChestFuta() => Log.Info("RoomController.OpenNayaChestFuta");
    public void OpenOugiHakoFuta() => Log.Info("RoomController.OpenOugiHakoFuta");
    public void OpenSaisenbakoHikidashi() => Log.Info("RoomController.OpenSaisenbakoHikidashi");
    public void OpenSuimonGate() => Log.Info("RoomController.OpenSuimonGate");
    public void SetActiveAburaageL(bool value) => Log.Info("RoomController.SetActiveAburaageL(" + value + ")");
    public void SetActiveAburaageR(bool value) => Log.Info("RoomController.SetActiveAburaageR(" + value + ")");
    public void SetBoat() => Log.Info("RoomController.SetBoat");
    public void SetItakire() => Log.Info("RoomController.SetItakire");
    public void SetKugi() => Log.Info("RoomController.SetKugi");
    public void SetNayaOkuWall() => Log.Info("RoomController.SetNayaOkuWall");
    public void SetOmenKiro() => Log.Info("RoomController.SetOmenKiro");
    public void SetOmenSiro() => Log.Info("RoomController.SetOmenSiro");
    public void SetOpenRokaWall() => Log.Info("RoomController.SetOpenRokaWall");
    public void DispKagoOmbrel() => Log.Info("RoomController.DispKagoOmbrel");
    public void DeleteKagoOmbrel() => Log.Info("RoomController.DeleteKagoOmbrel");
    public void DispOmbrelAreaEffect() => Log.Info("RoomController.DispOmbrelAreaEffect");
    public void DispHintOmenKiro() => Log.Info("RoomController.DispHintOmenKiro");
    public void DispHintOmenSiro() => Log.Info("RoomController.DispHintOmenSiro");
}
