using System.Numerics;
using Moonlit.Game.Tests.Screens;

namespace Moonlit.Game.Tests.Flow;

/// <summary>
/// Once the stones stand above the water, a person taps them to cross: from the water's edge, and from the bank
/// above, where any stone leads down to the edge (before, only the nearest did).
/// </summary>
public class RiverCrossingTests
{
    [Theory]
    // screen, a point tapped (world), where it leads
    [InlineData(521, -14.5f, 0.15f, -1.8f, 526)] // a stone
    [InlineData(520, -15.5f, 0.15f, -1.75f, 521)] // a far stone, from the bank
    public void A_tap_on_any_stepping_stone_leads_across(int screen, float x, float y, float z, int next)
    {
        using var host = CutScenePlay.Start();
        CutScenePlay.SetEvent(Const.Event.SHIKAKE36, true);
        CutScenePlay.SetEvent(Const.Event.SHIKAKE37, true);
        host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", "SetRoom");

        Assert.Equal(next, host.TapThereOn(screen, new Vector3(x, y, z)));
    }
}
