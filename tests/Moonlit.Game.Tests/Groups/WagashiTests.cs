/*
 * Checks the GrpWagashiIre dials and the lid of the box. Tests put three positions into the static
 * shikake3Pass, set or clear event 3, send SetInitProc or SetDialKaijo and compare the rotations.
 * The lid takes its own messages under the name WagashiIreFuta, and its opening needs stepped time
 * before the pose is read.
 */
using System.Numerics;
using Moonlit.Game.Room;
using static Moonlit.Game.Tests.Groups.SmallGroupPlay;

namespace Moonlit.Game.Tests.Groups;

/// <summary>The sweets box: its dials from the player's positions, their release, and the lid.</summary>
public class WagashiTests
{
    /// <summary>
    /// Takes an index from 0, while the dial objects are numbered from 1.
    /// </summary>
    private static Quaternion Dial(GameHost host, int i) => host.Find("GrpWagashiIre/wagashi_ire_dial" + (i + 1))!.LocalRotation;

    /// <summary>
    /// One position is 30 degrees in the negative direction: 7 gives -210, the same rotation as
    /// 150, and 11 gives -330, the same as 30. The last two rows expect equal angles because 7, 4,
    /// 11 is the released setting.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 0, 0f, 0f, 0f)]
    [InlineData(false, 1, 6, 11, -30f, -180f, -330f)]
    [InlineData(false, 7, 4, 11, 150f, -120f, 30f)]
    // Released, whatever the positions say.
    [InlineData(true, 1, 2, 3, 150f, -120f, 30f)]
    public void Restore_shows_the_positions_until_event_3_then_the_released_angles(bool released, int p1, int p2, int p3,
        float z1, float z2, float z3)
    {
        using var host = Start();
        SetEvent(Const.Event.SHIKAKE3, released);
        // A dial left turned by the player must come back to its position.
        host.Find("GrpWagashiIre/wagashi_ire_dial1")!.LocalEulerAngles = new Vector3(0, 0, -90);
        // Copied into the existing static array, so code that already holds that array sees the
        // new positions.
        new[] { p1, p2, p3 }.CopyTo(ApplicationController.shikake3Pass, 0);
        host.Send("GrpWagashiIre", "SetInitProc");
        float[] z = { z1, z2, z3 };
        for (int i = 0; i < 3; i++) AssertRotation(new Vector3(0, 0, z[i]), Dial(host, i));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_answer_shows_the_released_dials_and_closing_it_restores_the_players_positions()
    {
        using var host = Start();
        SetEvent(Const.Event.SHIKAKE3, false);
        new[] { 2, 0, 5 }.CopyTo(ApplicationController.shikake3Pass, 0);
        host.Send("GrpWagashiIre", "SetDialKaijo");
        // The expected angles are read from the group's own table, so this checks that entries 7,
        // 4 and 11 are used. The angles as such are covered by the restore test.
        var kakudo = host.Find("GrpWagashiIre")!.GetBehaviour<GrpWagashiIre>()!.m_KaitenKakudo;
        int[] code = { 7, 4, 11 };
        for (int i = 0; i < 3; i++) AssertRotation(new Vector3(0, 0, kakudo[code[i]]), Dial(host, i));

        host.Send("GrpWagashiIre", "SetInitProc");
        // Positions 2, 0 and 5 at -30 degrees each give -60, 0 and -150. Showing the answer must
        // leave shikake3Pass alone, or these could not come back.
        AssertRotation(new Vector3(0, 0, -60), Dial(host, 0));
        AssertRotation(Vector3.Zero, Dial(host, 1));
        AssertRotation(new Vector3(0, 0, -150), Dial(host, 2));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_lid_follows_event_3_and_swings_open_once()
    {
        using var host = Start();
        var lid = host.Find("GrpWagashiIre/wagashi_ire_futa")!;
        // The lid found by path and the one found by tag must be one object, because the messages
        // below name the tag while the checks read the path.
        Assert.Same(lid, host.Engine.Scene.FindWithTag("WagashiIreFuta"));
        SetEvent(Const.Event.SHIKAKE3, false);
        host.Send("WagashiIreFuta", "SetInitProc");
        AssertNear(new Vector3(1.9f, 1.05f, 3f), lid.LocalPosition);

        SetEvent(Const.Event.SHIKAKE3, true);
        host.Send("WagashiIreFuta", "OpenTobira");
        host.Send("WagashiIreFuta", "OpenTobira");
        host.Step(0.6f);
        // Two requests, one sound: the second finds the lid already asked to open.
        Assert.Equal(1, host.Count("PlayOpenHirakidoSound"));
        // Raised 100 degrees about its back edge.
        AssertRotation(new Vector3(100, 0, 0), lid.LocalRotation);
        // Closed, the centre is at y 1.05 and z 3, so it must have risen by more than 0.13 and
        // gone back by more than 0.14; a turn about the centre itself would fail here.
        Assert.True(lid.LocalPosition.Y > 1.18f && lid.LocalPosition.Z > 3.14f, $"lid at {lid.LocalPosition}");
        Assert.Empty(host.Exceptions);
    }
}
