/*
 * Turns calls from game code into messages to the village's groups and doors, each addressed by
 * its own tag instead of through one shared controller. The messages are built once as static
 * fields; a public method picks what it needs, sends it through the given scene and returns
 * nothing. SetUp puts one group as the progress says by finding its tag in SetInitProc, while the
 * other methods ask for a particular action. Handlers are found by name at run time, so tags and
 * names must match the objects in the scene.
 */
using Moonlit.Game.Room;
using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>Calls to the village's gimmick groups and doors, each under its own tag.</summary>
public static class Gimmicks
{
    /// <summary>
    /// A new tag belongs in the SetInitProc array too. SetUp still sends for a tag outside it, by
    /// making a message on the spot, but that message sits in no field, which is where a content
    /// test looks.
    /// </summary>
    public const string Shelf = "GrpTana9masu";
    public const string Hourglasses = "GrpSunadokei";
    public const string Shoji = "GrpWasituShoji";
    public const string LowShelfDoor = "HeyaLowTanaTobira";
    public const string SweetsBox = "GrpWagashiIre";
    public const string SweetsBoxLid = "WagashiIreFuta";
    public const string RoomDoor = "HeyaDoor";
    public const string Ceiling = "GrpTenjo";
    public const string Planisphere = "GrpSeizaban";
    public const string BarnDoor = "NayaDoor";
    public const string CageDoor = "KagoDoor";
    public const string RiverRock = "GrpKawaIwa";
    public const string Lanterns = "GrpToroTobira";

    /// <summary>Every group and door the room puts as the progress says.</summary>
    private static readonly Message[] SetInitProc =
        new[] { Shelf, Shoji, Hourglasses, LowShelfDoor, SweetsBox, SweetsBoxLid, RoomDoor, Ceiling, Planisphere, BarnDoor, CageDoor, RiverRock, Lanterns }
            .Select(tag => new Message(tag, nameof(GrpTana9masu.SetInitProc))).ToArray();

    /// <summary>
    /// CloseShelfDoors sends one message per number here, six in all: 1 gives CloseHiraki1, 3 gives
    /// CloseHiraki3, while 2 and 4 are skipped. The list must stay above CloseHiraki, because
    /// static fields are initialised in textual order and Select would throw on a list that is
    /// still null.
    /// </summary>
    private static readonly int[] HingedShelfDoors = { 1, 3, 5, 6, 7, 8 };
    /// <summary>
    /// The name is joined from text, not taken with nameof, so renaming a handler still compiles
    /// and shows up as a missing receiver at the send.
    /// </summary>
    private static readonly Message[] CloseHiraki = HingedShelfDoors.Select(d => new Message(Shelf, "CloseHiraki" + d)).ToArray();
    /// <summary>
    /// The argument is a screen number, not one of the door numbers above.
    /// </summary>
    private static readonly Message<int> ShowDoorBefore = new(Shelf, nameof(GrpTana9masu.ShowDoorBefore));
    private static readonly Message OpenShikakeHako2Futa = new(Shelf, nameof(GrpTana9masu.OpenShikakeHako2Futa));
    private static readonly Message OpenShikakeHako4Futa = new(Shelf, nameof(GrpTana9masu.OpenShikakeHako4Futa));
    private static readonly Message OpenShikakeHako5Futa = new(Shelf, nameof(GrpTana9masu.OpenShikakeHako5Futa));
    private static readonly Message<int> TurnGRPSunadokei = new(Hourglasses, nameof(GrpSunadokei.TurnGRPSunadokei));
    private static readonly Message CheckAngo = new(Hourglasses, nameof(GrpSunadokei.CheckAngo));
    private static readonly Message OpenShoji = new(Shoji, nameof(GrpWasituShoji.OpenShoji));
    /// <summary>
    /// The low shelf, the sweets box lid and the room, barn and cage doors share the handler name
    /// OpenTobira, so the tag alone decides which one opens.
    /// </summary>
    private static readonly Message OpenLowShelfDoor = new(LowShelfDoor, nameof(HirakiController.OpenTobira));
    private static readonly Message CloseLowShelfDoor = new(LowShelfDoor, nameof(HirakiController.CloseTobira));
    private static readonly Message OpenSweetsBoxLid = new(SweetsBoxLid, nameof(HirakiController.OpenTobira));
    private static readonly Message OpenRoomDoor = new(RoomDoor, nameof(HirakiController.OpenTobira));
    private static readonly Message OpenBarnDoor = new(BarnDoor, nameof(HirakiController.OpenTobira));
    private static readonly Message OpenCageDoor = new(CageDoor, nameof(HirakiController.OpenTobira));
    private static readonly Message AnimOpenTenjoDoor = new(Ceiling, nameof(GrpTenjo.AnimOpenTenjoDoor));
    /// <summary>
    /// The position in the array is the disk index, while the handler names count from 1: disk 0
    /// sends TurnDisk1 and disk 2 sends TurnDisk3. Any other index throws IndexOutOfRangeException
    /// before a send.
    /// </summary>
    private static readonly Message[] TurnDisk = { new(Planisphere, nameof(GrpSeizaban.TurnDisk1)), new(Planisphere, nameof(GrpSeizaban.TurnDisk2)), new(Planisphere, nameof(GrpSeizaban.TurnDisk3)) };
    private static readonly Message OpenSeizabanHiraki = new(Planisphere, nameof(GrpSeizaban.OpenSeizabanHiraki));
    private static readonly Message AnimKawaIwa = new(RiverRock, nameof(GrpKawaIwa.AnimKawaIwa));
    private static readonly Message[] DispToroCandle = { new(Lanterns, nameof(GrpToroTobira.DispToroCandle1)), new(Lanterns, nameof(GrpToroTobira.DispToroCandle2)), new(Lanterns, nameof(GrpToroTobira.DispToroCandle3)) };
    private static readonly Message[] CloseToroAkutokoro = { new(Lanterns, nameof(GrpToroTobira.CloseToroAkutokoro1)), new(Lanterns, nameof(GrpToroTobira.CloseToroAkutokoro2)), new(Lanterns, nameof(GrpToroTobira.CloseToroAkutokoro3)) };
    private static readonly Message<int> ChangeToroColor = new(Lanterns, nameof(GrpToroTobira.ChangeToroColor));

    /// <summary>The group or door under that tag is put as the progress says.</summary>
    public static void SetUp(Scene s, string tag) =>
        (Array.Find(SetInitProc, m => m.Tag == tag) ?? new Message(tag, nameof(GrpTana9masu.SetInitProc))).Send(s);

    /// <summary>Every hinged shelf door shut again, in door order.</summary>
    public static void CloseShelfDoors(Scene s) { foreach (var m in CloseHiraki) m.Send(s); }
    /// <summary>The shelf door a cell's screen looks in through stands open.</summary>
    public static void ShowShelfDoorBefore(Scene s, int screen) => ShowDoorBefore.Send(s, screen);
    public static void OpenShelfBox2Lid(Scene s) => OpenShikakeHako2Futa.Send(s);
    public static void OpenShelfBox4Lid(Scene s) => OpenShikakeHako4Futa.Send(s);
    public static void OpenShelfBox5Lid(Scene s) => OpenShikakeHako5Futa.Send(s);
    public static void TurnHourglass(Scene s, int index) => TurnGRPSunadokei.Send(s, index);
    /// <summary>
    /// TurnHourglass sends no check along with the turn; a caller that wants one asks for it with
    /// this second message.
    /// </summary>
    public static void CheckHourglasses(Scene s) => CheckAngo.Send(s);
    public static void SlideShoji(Scene s) => OpenShoji.Send(s);
    public static void OpenLowShelf(Scene s) => OpenLowShelfDoor.Send(s);
    public static void CloseLowShelf(Scene s) => CloseLowShelfDoor.Send(s);
    public static void OpenSweetsBox(Scene s) => OpenSweetsBoxLid.Send(s);
    public static void OpenTheRoomDoor(Scene s) => OpenRoomDoor.Send(s);
    public static void OpenTheBarnDoor(Scene s) => OpenBarnDoor.Send(s);
    public static void OpenTheCageDoor(Scene s) => OpenCageDoor.Send(s);
    public static void OpenCeilingHatch(Scene s) => AnimOpenTenjoDoor.Send(s);
    /// <summary>Disk 0 is the outer one.</summary>
    public static void TurnPlanisphereDisk(Scene s, int disk) => TurnDisk[disk].Send(s);
    public static void OpenPlanisphere(Scene s) => OpenSeizabanHiraki.Send(s);
    public static void MoveRiverRock(Scene s) => AnimKawaIwa.Send(s);
    /// <summary>Lantern 0 to 2.</summary>
    public static void LightLantern(Scene s, int lantern) => DispToroCandle[lantern].Send(s);
    public static void CloseLanternWindow(Scene s, int lantern) => CloseToroAkutokoro[lantern].Send(s);
    /// <summary>
    /// Unlike lighting and closing, which pick a message from an array, this passes the lantern
    /// number on as the argument of one handler, so no array lookup stops a number out of range.
    /// </summary>
    public static void ChangeLanternColor(Scene s, int lantern) => ChangeToroColor.Send(s, lantern);
}
