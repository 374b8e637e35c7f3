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

    [Theory]
    [InlineData(0f, 0f, 0f)] // the middle of the lid, as seen from the room
    [InlineData(0.1f, 0.07f, 0f)]
    [InlineData(0f, -0.1f, 0f)] // its front
    public void A_tap_on_the_fan_box_or_its_lid_opens_its_close_up(float dx, float dy, float dz)
    {
        using var host = CutScenePlay.Start();
        CutScenePlay.SetEvent(Const.Event.SHIKAKE7, true);
        host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", "SetRoom");
        host.GoTo(210);
        host.Step(1.5f);

        host.PressAt(host.OnScreen(new Vector3(-1.9f + dx, 0.36f + dy, 6.3f + dz)));
        host.Step(2f);
        Assert.Equal(215, host.NowScreen);
    }

    [Fact]
    public void A_tap_on_the_drawing_in_the_open_drawer_opens_its_close_up()
    {
        using var host = CutScenePlay.Start();
        host.GoTo(264);
        host.Step(1.5f);

        host.PressAt(host.OnScreen(new Vector3(1.9f, 0.232f, 2.68f)));
        host.Step(2f);
        Assert.Equal(265, host.NowScreen);
    }

    [Fact]
    public void The_console_in_plain_view_from_the_hallway_takes_a_tap_there()
    {
        using var host = CutScenePlay.Start();
        host.GoTo(400);
        host.Step(1.5f);

        host.PressAt(host.OnScreen(new Vector3(-3.6f, 1.07f, 3.6f)));
        host.Step(2f);
        Assert.Equal(435, host.NowScreen);
    }
}
