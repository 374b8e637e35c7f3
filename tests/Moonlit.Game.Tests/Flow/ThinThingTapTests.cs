using System.Numerics;
using Moonlit.Game.Tests.Screens;

namespace Moonlit.Game.Tests.Flow;

/// <summary>
/// A thin thing seen from across a room is a line of a few pixels: a tap a fingertip off that line takes it, and
/// a tap well clear of it does not.
/// </summary>
public class ThinThingTapTests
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
}
