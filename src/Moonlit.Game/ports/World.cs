/*
 * Sends the room controller the requests that change the village. SetRoom has the whole village
 * put from the progress, while the other methods each ask for one change during play: an
 * animation, a lid or gate opening, or a prop shown, hidden or placed. Each sends one static
 * message through the given scene and returns nothing, so a caller can't tell from here when an
 * animation ends. Groups and doors with tags of their own are reached through Gimmicks.
 */
using Moonlit.Game.Room;
using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>Calls to the room controller: the village set up from progress, and its animations and props.</summary>
public static class World
{
    /// <summary>
    /// One controller answers for all the props here, so the handler name chooses the prop, not the
    /// tag as in Gimmicks.
    /// </summary>
    public const string Tag = "RoomController";

    private static Message M(string name) => new(Tag, name);

    /// <summary>
    /// The field can't be called SetRoom like its handler, because the public method below has that
    /// name and a C# class can't hold a field and a method of the same name. The message itself
    /// still goes out as SetRoom.
    /// </summary>
    private static readonly Message SetRoomMessage = M(nameof(RoomController.SetRoom));
    /// <summary>
    /// Written with new because M here makes messages without an argument; the field's declared
    /// type decides that this one carries an int.
    /// </summary>
    private static readonly Message<int> DispSetItemObj = new(Tag, nameof(RoomController.DispSetItemObj));
    /// <summary>
    /// Takes an item number, where DispSetItemObj takes an event number. Both are plain ints, so
    /// the compiler can't catch a swap.
    /// </summary>
    private static readonly Message<int> UnDispGetItemObj = new(Tag, nameof(RoomController.UnDispGetItemObj));
    private static readonly Message AnimTorii = M(nameof(RoomController.AnimTorii));
    private static readonly Message DispKagoOmbrel = M(nameof(RoomController.DispKagoOmbrel));
    private static readonly Message DeleteKagoOmbrel = M(nameof(RoomController.DeleteKagoOmbrel));
    private static readonly Message DispOmbrelAreaEffect = M(nameof(RoomController.DispOmbrelAreaEffect));
    private static readonly Message OpenIeDoor = M(nameof(RoomController.OpenIeDoor));
    private static readonly Message OpenKeyBoxFuta = M(nameof(RoomController.OpenKeyBoxFuta));
    private static readonly Message OpenNayaChestFuta = M(nameof(RoomController.OpenNayaChestFuta));
    private static readonly Message OpenOugiHakoFuta = M(nameof(RoomController.OpenOugiHakoFuta));
    private static readonly Message OpenSaisenbakoHikidashi = M(nameof(RoomController.OpenSaisenbakoHikidashi));
    private static readonly Message OpenSuimonGate = M(nameof(RoomController.OpenSuimonGate));
    private static readonly Message SetOpenRokaWall = M(nameof(RoomController.SetOpenRokaWall));
    private static readonly Message SetBoat = M(nameof(RoomController.SetBoat));
    private static readonly Message SetItakire = M(nameof(RoomController.SetItakire));
    private static readonly Message SetKugi = M(nameof(RoomController.SetKugi));
    private static readonly Message SetNayaOkuWall = M(nameof(RoomController.SetNayaOkuWall));
    private static readonly Message AnimOmenSiro = M(nameof(RoomController.AnimOmenSiro));
    private static readonly Message AnimOmenKiro = M(nameof(RoomController.AnimOmenKiro));
    private static readonly Message SetOmenSiro = M(nameof(RoomController.SetOmenSiro));
    private static readonly Message SetOmenKiro = M(nameof(RoomController.SetOmenKiro));
    private static readonly Message<bool> SetActiveAburaageL = new(Tag, nameof(RoomController.SetActiveAburaageL));
    private static readonly Message<bool> SetActiveAburaageR = new(Tag, nameof(RoomController.SetActiveAburaageR));

    /// <summary>Every part of the village put as the progress says.</summary>
    public static void SetRoom(Scene s) => SetRoomMessage.Send(s);
    /// <summary>The item put down for that event appears where it was set.</summary>
    public static void ShowSetItem(Scene s, int eventNo) => DispSetItemObj.Send(s, eventNo);
    /// <summary>A taken item's model leaves the world.</summary>
    public static void HideTakenItem(Scene s, int item) => UnDispGetItemObj.Send(s, item);
    public static void AnimateTorii(Scene s) => AnimTorii.Send(s);
    public static void ShowUmbrellaInCage(Scene s) => DispKagoOmbrel.Send(s);
    public static void RemoveUmbrellaFromCage(Scene s) => DeleteKagoOmbrel.Send(s);
    public static void ShowUmbrellaAreaEffect(Scene s) => DispOmbrelAreaEffect.Send(s);
    /// <summary>
    /// The house door belongs to the room controller, while the room, barn and cage doors have tags
    /// of their own and open through Gimmicks.
    /// </summary>
    public static void OpenHouseDoor(Scene s) => OpenIeDoor.Send(s);
    public static void OpenKeyBoxLid(Scene s) => OpenKeyBoxFuta.Send(s);
    public static void OpenBarnChestLid(Scene s) => OpenNayaChestFuta.Send(s);
    public static void OpenFanBoxLid(Scene s) => OpenOugiHakoFuta.Send(s);
    public static void OpenOfferingBoxDrawer(Scene s) => OpenSaisenbakoHikidashi.Send(s);
    public static void OpenSluiceGate(Scene s) => OpenSuimonGate.Send(s);
    public static void OpenCorridorWall(Scene s) => SetOpenRokaWall.Send(s);
    public static void PlaceBoat(Scene s) => SetBoat.Send(s);
    public static void PlaceBoardHole(Scene s) => SetItakire.Send(s);
    public static void PlaceNail(Scene s) => SetKugi.Send(s);
    public static void PlaceBarnBackWall(Scene s) => SetNayaOkuWall.Send(s);
    /// <summary>
    /// Each mask has two messages: for the white one this sends AnimOmenSiro, the animation, and
    /// HangWhiteMask sends SetOmenSiro.
    /// </summary>
    public static void SwingWhiteMask(Scene s) => AnimOmenSiro.Send(s);
    public static void SwingBlackMask(Scene s) => AnimOmenKiro.Send(s);
    public static void HangWhiteMask(Scene s) => SetOmenSiro.Send(s);
    public static void HangBlackMask(Scene s) => SetOmenKiro.Send(s);
    /// <summary>
    /// Left and right are separate handlers, each with its own bool, so changing both sides takes
    /// two calls.
    /// </summary>
    public static void ShowLeftTofu(Scene s, bool show) => SetActiveAburaageL.Send(s, show);
    public static void ShowRightTofu(Scene s, bool show) => SetActiveAburaageR.Send(s, show);
}
