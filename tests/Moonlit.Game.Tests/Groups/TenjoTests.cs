/*
 * Checks the GrpTenjo group through the two messages it is sent, SetInitProc and
 * AnimOpenTenjoDoor. The restore test runs with event 14 off and on and expects the matching end
 * pose with no sound. The opening test follows one timeline: its steps add up, so changing one of
 * them shifts the moment at which the later checks look.
 */
using System.Numerics;
using Moonlit.Game.Room;
using static Moonlit.Game.Tests.Groups.SmallGroupPlay;

namespace Moonlit.Game.Tests.Groups;

/// <summary>The ceiling hatch and its two-stage ladder.</summary>
public class TenjoTests
{
    /// <summary>
    /// Closed and open centres fit a 90 degree turn about an edge at y 2.6, z 3.45: the centre lies
    /// 0.45 from that edge in z when closed and 0.45 from it in y when open.
    /// </summary>
    private static readonly Vector3 Hatch = new(-4.4f, 2.6f, 3f);
    private static readonly Vector3 HatchOpen = new(-4.4f, 3.05f, 3.45f);

    /// <summary>
    /// Between the two rows the lower piece travels 4.7 - 1.887 = 2.813 and the upper piece 4.05 -
    /// 2.924 = 1.126.
    /// </summary>
    [Theory]
    [InlineData(false, 4.7f, 4.05f)]
    [InlineData(true, 1.887f, 2.924f)]
    public void Restore_follows_event_14_without_a_sound(bool open, float lowerY, float upperY)
    {
        using var host = Start();
        SetEvent(Const.Event.SHIKAKE14, open);
        // Counted just before the message, so that sounds from starting the host are not blamed on
        // the restore.
        int sounds = host.Sounds.Count;
        host.Send("GrpTenjo", "SetInitProc");
        host.Step(0.1f);

        var door = host.Find("GrpTenjo/tenjo_door")!;
        Assert.Equal(open, door.GetBehaviour<HirakiController>()!.IsOpen);
        AssertNear(open ? HatchOpen : Hatch, door.LocalPosition);
        AssertRotation(open ? new Vector3(90, 0, 0) : Vector3.Zero, door.LocalRotation);
        AssertNear(new Vector3(-4.4f, lowerY, 3f), host.Find("GrpTenjo/tenjo_hasigo1")!.LocalPosition);
        AssertNear(new Vector3(-4.4f, upperY, 3f), host.Find("GrpTenjo/tenjo_hasigo2")!.LocalPosition);
        Assert.Equal(sounds, host.Sounds.Count);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Opening_swings_the_hatch_lowers_the_ladder_in_two_stages_and_moves_to_430()
    {
        using var host = Start();
        SetEvent(Const.Event.SHIKAKE14, true);
        var lower = host.Find("GrpTenjo/tenjo_hasigo1")!;
        var upper = host.Find("GrpTenjo/tenjo_hasigo2")!;
        host.Send("GrpTenjo", "AnimOpenTenjoDoor");
        Assert.Equal(1, host.Count("PlayOpenHirakidoSound"));

        // At 0.45 s the ladder must still be at rest and silent; at 0.55 s its first sound has
        // played and the hatch has reached its open place.
        host.Step(0.45f);
        Assert.Equal(0, host.Count("PlayHashigoSound"));
        AssertNear(new Vector3(-4.4f, 4.7f, 3f), lower.LocalPosition);
        host.Step(0.1f);
        Assert.Equal(1, host.Count("PlayHashigoSound"));
        AssertNear(HatchOpen, host.Find("GrpTenjo/tenjo_door")!.LocalPosition);

        // First stage: both pieces drop by the upper piece's travel (4.05 - 2.924).
        host.Step(0.95f);
        // At 1.5 s in total the second ladder sound has started, while the lower piece is still at
        // 4.7 - 1.126 = 3.574.
        Assert.Equal(2, host.Count("PlayHashigoSound"));
        AssertNear(new Vector3(-4.4f, 4.7f - 1.126f, 3f), lower.LocalPosition);
        AssertNear(new Vector3(-4.4f, 2.924f, 3f), upper.LocalPosition);

        // The second stage takes the lower piece the remaining 1.687 down to 1.887. The move to
        // screen 430 has to fall between 2.4 s and 2.55 s.
        host.Step(0.9f);
        Assert.NotEqual(430, host.NowScreen);
        host.Step(0.15f);
        Assert.Equal(430, host.NowScreen);
        AssertNear(new Vector3(-4.4f, 1.887f, 3f), lower.LocalPosition);
        Assert.Equal(2, host.Count("PlayHashigoSound"));
        Assert.Empty(host.Exceptions);
    }
}
