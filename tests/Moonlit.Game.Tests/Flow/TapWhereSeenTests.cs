using System.Numerics;
using Moonlit.Game.Tests.Screens;

namespace Moonlit.Game.Tests.Flow;

/// <summary>
/// A thing is tapped where the player sees it: a thin thing seen from across a room is a line of a few pixels,
/// and a tap a fingertip off that line takes it while one well clear does not; a box is as much its lid as its body, and
/// a drawer as much the drawing lying in it.
/// </summary>
public class TapWhereSeenTests
{
    // The crowbar lies along the barn's back wall on its hooks, 3 cm thick, seen from the barn door.
    private static readonly Vector3 Crowbar = new(-3.7f, 1.3f, -9.92f);

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-30f, true)]
    [InlineData(30f, true)]
    [InlineData(-140f, false)]
    public void A_tap_just_off_the_crowbar_takes_it(float offsetY, bool takes)
    {
        using var host = CutScenePlay.Start();
        CutScenePlay.SetEvent(Const.Event.SHIKAKE24, true);
        host.Engine.Messages.SendToTag(host.Engine.Scene, "NayaDoor", "SetInitProc");
        host.GoTo(417);
        host.Step(1.5f);

        host.PressAt(host.OnScreen(Crowbar) + new Vector2(0, offsetY));
        host.Step(1f);
        Assert.Equal(takes, Progress.Holds(4));
    }

    public static TheoryData<int, int, float, float, float, int> SeenThings => new()
    {
        // event set first (0 none), screen, a point on what shows there (world), the close-up it opens
        { Const.Event.SHIKAKE7, 210, -1.9f, 0.36f, 6.3f, 215 }, // the fan box's lid, as seen from the room
        { Const.Event.SHIKAKE7, 210, -1.8f, 0.43f, 6.3f, 215 },
        { Const.Event.SHIKAKE7, 210, -1.9f, 0.26f, 6.3f, 215 }, // its front
        { 0, 264, 1.9f, 0.232f, 2.68f, 265 }, // the child's drawing lying in the open drawer
        { 0, 400, -3.6f, 1.07f, 3.6f, 435 }, // the console, in plain view from the hallway
    };

    [Theory]
    [MemberData(nameof(SeenThings))]
    public void A_tap_on_what_shows_there_opens_its_close_up(int eventNo, int screen, float x, float y, float z, int next)
    {
        using var host = CutScenePlay.Start();
        if (eventNo != 0)
        {
            CutScenePlay.SetEvent(eventNo, true);
            host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", "SetRoom");
        }

        Assert.Equal(next, host.TapThereOn(screen, new Vector3(x, y, z)));
    }
}
