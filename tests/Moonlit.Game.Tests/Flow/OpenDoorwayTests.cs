using System.Numerics;
using Moonlit.Game.Tests.Screens;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Flow;

/// <summary>
/// Once a door has swung away, a person taps the opening it leaves, not the door standing aside: the tap there
/// leads on as the door's own tap does.
/// </summary>
public class OpenDoorwayTests
{
    public static TheoryData<int, string, int, float, float, float, int> Doorways => new()
    {
        // event, door's tag, screen, a point in the opening (world), where the tap leads
        { Const.Event.SHIKAKE9, "HeyaDoor", 300, -3.3f, 1.0f, -0.05f, 400 },
        { Const.Event.SHIKAKE24, "NayaDoor", 405, -4.4f, 1.4f, -5.0f, 417 },
        // the same doorway from the far end of the hallway
        { Const.Event.SHIKAKE24, "NayaDoor", 404, -4.4f, 1.3f, -5.07f, 405 },
        { Const.Event.SHIKAKE24, "NayaDoor", 404, -4.4f, 0.4f, -5.07f, 405 },
        { Const.Event.SHIKAKE24, "NayaDoor", 404, -4.4f, 0.65f, -5.07f, 405 },
        { Const.Event.SHIKAKE2, "HeyaLowTanaTobira", 350, -3.05f, 0.12f, 1.2f, 365 },
        // through the open front door, the stones out to the yard
        { Const.Event.SHIKAKE32, "RoomController", 454, -9.6f, 0.04f, 0.08f, 500 },
        // from the hallway, the opening the wall panel and the front door leave
        { Const.Event.SHIKAKE32, "RoomController", 450, -5.8f, 0.9f, 0.2f, 454 },
    };

    [Theory]
    [MemberData(nameof(Doorways))]
    public void A_tap_in_an_open_doorway_leads_through_it(int eventNo, string door, int screen, float x, float y, float z, int next)
    {
        using var host = CutScenePlay.Start();
        CutScenePlay.SetEvent(eventNo, true);
        host.Engine.Messages.SendToTag(host.Engine.Scene, door, door == "RoomController" ? "SetRoom" : "SetInitProc");

        Assert.Equal(next, host.TapThereOn(screen, new Vector3(x, y, z)));
    }
}
