/*
 * Checks the three stepping stones through a headless game host: messages go to the GrpKawaIwa tag
 * and the stones' local positions are read back. SetInitProc places the stones at once from event
 * 37, while AnimKawaIwa needs stepped time. Each test sets the event before its first SetInitProc,
 * because the restore depends on it.
 */
using System.Numerics;
using static Moonlit.Game.Tests.Groups.SmallGroupPlay;

namespace Moonlit.Game.Tests.Groups;

/// <summary>The stepping stones: on the river bed until event 37, rising one after another.</summary>
public class KawaIwaTests
{
    private static readonly Vector3[] Rest = { new(-13.5f, -0.1f, -1.85f), new(-14.5f, -0.1f, -1.8f), new(-15.5f, -0.1f, -1.75f) };
    /// <summary>
    /// Added to a rest position, this gives the stone on the bed, for example y -0.1 - 0.35 =
    /// -0.45.
    /// </summary>
    private static readonly Vector3 Sunk = new(0, -0.35f, 0);

    private static Vector3 Stone(GameHost host, int i) => host.Find("GrpKawaIwa/kawa_iwa" + (i + 2))!.LocalPosition;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restore_puts_the_stones_on_the_bed_until_event_37(bool raised)
    {
        using var host = Start();
        SetEvent(Const.Event.SHIKAKE37, raised);
        host.Send("GrpKawaIwa", "SetInitProc");
        for (int i = 0; i < 3; i++) AssertNear(raised ? Rest[i] : Rest[i] + Sunk, Stone(host, i));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_stones_rise_one_after_another_in_a_second_each_without_a_sound()
    {
        using var host = Start();
        SetEvent(Const.Event.SHIKAKE37, false);
        host.Send("GrpKawaIwa", "SetInitProc");
        int sounds = host.Sounds.Count;
        host.Send("GrpKawaIwa", "AnimKawaIwa");
        host.Step(1.05f);
        AssertNear(Rest[0], Stone(host, 0));
        // The second stone has had only 0.05 s of its second, about 0.0175 of the 0.35 climb at an
        // even pace, so the wider tolerance still counts it as sunk.
        AssertNear(Rest[1] + Sunk, Stone(host, 1), 0.05f);
        host.Step(1f);
        AssertNear(Rest[1], Stone(host, 1));
        AssertNear(Rest[2] + Sunk, Stone(host, 2), 0.05f);
        host.Step(1f);
        AssertNear(Rest[2], Stone(host, 2));
        Assert.Equal(sounds, host.Sounds.Count);

        // A restore during the rise is final.
        host.Send("GrpKawaIwa", "SetInitProc");
        host.Send("GrpKawaIwa", "AnimKawaIwa");
        host.Step(0.5f);
        host.Send("GrpKawaIwa", "SetInitProc");
        host.Step(3f);
        for (int i = 0; i < 3; i++) AssertNear(Rest[i] + Sunk, Stone(host, i));
        Assert.Empty(host.Exceptions);
    }
}
