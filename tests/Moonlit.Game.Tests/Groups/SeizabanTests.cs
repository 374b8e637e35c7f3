/*
 * Plays the three-disk puzzle through messages to the GrpSeizaban tag and checks positions, event
 * flags, lamps, moving parts and the screens that follow. The disk positions in seizabanPass and
 * the flags in eventInfo are static state of ApplicationController, so a test sets what it needs
 * before SetInitProc restores the group from it. Turn then plays the disks one quarter turn at a
 * time, and a ScreenProbe collects the screens moved to.
 */
using System.Numerics;
using Moonlit.Game.Room;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;
using static Moonlit.Game.Tests.Groups.GroupFixture;

namespace Moonlit.Game.Tests.Groups;

public class SeizabanTests
{
    private const string Tag = "GrpSeizaban";

    /// <summary>
    /// Order matters: the flags are set and the positions zeroed before SetInitProc, which may
    /// write the last solved setting back into seizabanPass. The caller disposes the host.
    /// </summary>
    private static GameHost Restored(params int[] events)
    {
        var host = Start();
        Events(events);
        Array.Clear(seizabanPass);
        ToTag(host, Tag, "SetInitProc");
        return host;
    }

    private static void Turn(GameHost host, int disk, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            ToTag(host, Tag, "TurnDisk" + disk);
            // 0.55 s outlasts the half-second turn, so the disk has stopped and its position is
            // counted before the next message.
            host.Step(0.55f);
        }
    }

    private static Color Lamp(GameHost host, string name) =>
        host.Find("GrpSeizaban/" + name)!.GetBehaviour<MeshRenderer>()!.Material.GetColor(Material.ColorProperty);

    [Fact]
    public void Four_turns_bring_a_disk_back_to_rest_and_position_zero()
    {
        using var host = Restored(15);
        var disk = host.Find("GrpSeizaban/seizaban_disk1")!;
        var rest = disk.LocalRotation;
        Turn(host, 1, 3);
        Assert.Equal(3, seizabanPass[0]);
        // Position p shows the disk turned p quarter turns about its own z.
        Assert.True(AngleBetween(Euler.ToQuaternion(0, 0, 270), disk.LocalRotation) < 0.05f);
        // Positions run from 0 to 3: the fourth turn wraps 3 back to 0 and completes 360 degrees.
        Turn(host, 1);
        Assert.Equal(0, seizabanPass[0]);
        Assert.True(AngleBetween(rest, disk.LocalRotation) < 0.05f);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Nothing_unlocks_before_event_16_and_turns_keep_working()
    {
        using var host = Restored(15);
        Turn(host, 1, 2);
        Turn(host, 3, 3);
        // 2, 0, 3 is the setting that records event 17 once 16 is on; with only 15 on it must pass
        // unnoticed.
        Assert.Equal(new[] { 2, 0, 3 }, seizabanPass);
        Assert.Equal(Const.EventInfo.OFF, eventInfo[Const.Event.SHIKAKE17]);
        Turn(host, 2);
        Assert.Equal(1, seizabanPass[1]);
        Assert.Equal(6, Count(host, "PlayButtonTapSound"));
    }

    public static TheoryData<int[], int[], int, int> Settings => new()
    {
        // events before, the wanted setting (turns from the rest pose, per disk), event recorded, next screen
        { new[] { 15, 16 }, new[] { 2, 0, 3 }, 17, 462 },
        { new[] { 15, 16, 17 }, new[] { 1, 3, 2 }, 18, 465 },
        { new[] { 15, 16, 17, 18 }, new[] { 3, 1, 0 }, 19, 470 },
    };

    [Theory, MemberData(nameof(Settings))]
    public void The_wanted_setting_records_its_event_and_moves_on_a_second_later(int[] before, int[] setting, int eventNo, int screen)
    {
        using var host = Restored(before);
        // The disks come back at the last setting solved; each turns on from there.
        var start = seizabanPass.ToArray();
        // Each turn adds one to a position, so the count is the difference modulo 4, and the + 4
        // keeps it from going negative. From 2, 0, 3 to 1, 3, 2 each disk needs three turns, as in
        // (1 - 2 + 4) % 4 = 3.
        var turns = setting.Select((want, i) => (want - start[i] + 4) % 4).ToArray();
        var probe = ScreenProbe.On(host);
        int hiddenBefore = Count(host, "UnDispMoveButton"); // the title hid them once already
        // Disk 2 last, so the match comes on the middle disk's turn.
        Turn(host, 1, turns[0]);
        Turn(host, 3, turns[2]);
        // Leaves out the last turn of disk 2, which is sent below so that the flag can be checked
        // before and after it. When disk 2 needs no turn, as in the first row, the match comes on
        // disk 3's last turn instead.
        Turn(host, 2, turns[1] - 1 < 0 ? 0 : turns[1] - 1);
        if (turns[1] > 0)
        {
            Assert.Equal(Const.EventInfo.OFF, eventInfo[eventNo]);
            ToTag(host, Tag, "TurnDisk2");
            host.Step(0.5f);
        }
        Assert.Equal(Const.EventInfo.ON, eventInfo[eventNo]);
        Assert.Equal(1, Count(host, "UnlockLockImage"));
        Assert.Equal(hiddenBefore + 1, Count(host, "UnDispMoveButton"));

        // Locked during the second before the move: a turn is dropped without a sound.
        int taps = Count(host, "PlayButtonTapSound");
        ToTag(host, Tag, "TurnDisk1");
        Assert.Equal(taps, Count(host, "PlayButtonTapSound"));
        Assert.Empty(probe.Screens);
        // The move is due one second after the match; 1.05 s leaves a small margin.
        host.Step(1.05f);
        Assert.Equal(new[] { screen }, probe.Screens);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_continue_after_the_first_setting_shows_the_raised_stage_and_the_red_lamp()
    {
        using var host = Start();
        var stage = host.Find("GrpSeizaban/seizaban_idodai_ue")!;
        var yoko = host.Find("GrpSeizaban/seizaban_idodai_yoko")!;
        var restUe = stage.LocalPosition;
        var restYoko = yoko.LocalPosition;
        seizabanPass[0] = 3;
        Events(15, 16, 17);
        ToTag(host, Tag, "SetInitProc");

        // Event 17 raises seizaban_idodai_ue by 0.245 and leaves seizaban_idodai_yoko at rest; the
        // latter shifts 0.288 along -x once 18 and 19 are on too.
        Near(restUe + new Vector3(0, 0.245f, 0), stage.LocalPosition, 1e-5f);
        Near(restYoko, yoko.LocalPosition, 1e-5f);
        Assert.Equal(GrpSeizaban.Const_ColorAka, Lamp(host, "seizaban_light_aka"));
        Assert.Equal(GrpSeizaban.Const_ColorOff, Lamp(host, "seizaban_light_ao"));
        Assert.Equal(GrpSeizaban.Const_ColorOff, Lamp(host, "seizaban_light_midori"));
        Assert.True(host.Find("GrpSeizaban/set_item_seizaban_parts")!.ActiveSelf);

        Events(15, 16, 17, 18, 19);
        ToTag(host, Tag, "SetInitProc");
        Near(restYoko - new Vector3(0.288f, 0, 0), yoko.LocalPosition, 1e-5f);
        Assert.Equal(GrpSeizaban.Const_ColorAo, Lamp(host, "seizaban_light_ao"));
        Assert.Equal(GrpSeizaban.Const_ColorMidori, Lamp(host, "seizaban_light_midori"));

        // With no event on, the same restore must also take things back, hiding the parts and
        // switching the lamp off.
        Events();
        ToTag(host, Tag, "SetInitProc");
        Assert.False(host.Find("GrpSeizaban/set_item_seizaban_parts")!.ActiveSelf);
        Assert.Equal(GrpSeizaban.Const_ColorOff, Lamp(host, "seizaban_light_ao"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_unlock_sequences_move_the_parts_and_call_back_after_the_lamps_change()
    {
        using var host = Restored();
        var group = host.Find("GrpSeizaban")!.GetBehaviour<GrpSeizaban>()!;
        var cover = host.Find("GrpSeizaban/seizaban_cover")!.GetBehaviour<HirakiController>()!;
        var lampAt = new List<Color>();
        var probe = ScreenProbe.On(host);

        Events(15);
        // The callback samples the lamp at the moment it runs, so the list shows both that it ran
        // and that the lamp had changed first. The checks at 0.9 s and 1.05 s bracket the
        // one-second wait.
        group.SetSeizabanPartsForSeizaban(() => lampAt.Add(Lamp(host, "seizaban_light_ao")));
        Assert.True(host.Find("GrpSeizaban/set_item_seizaban_parts")!.ActiveSelf);
        Assert.True(cover.IsOpen);
        host.Step(0.9f);
        Assert.Empty(lampAt);
        host.Step(0.15f);
        Assert.Equal(new[] { GrpSeizaban.Const_ColorAo }, lampAt);

        eventInfo[16] = eventInfo[17] = Const.EventInfo.ON;
        var stage = host.Find("GrpSeizaban/seizaban_idodai_ue")!;
        var rest = stage.LocalPosition;
        group.MoveIdodaiUe(() => lampAt.Add(Lamp(host, "seizaban_light_aka")));
        host.Step(1.05f);
        Near(rest + new Vector3(0, 0.245f, 0), stage.LocalPosition, 1e-5f);
        Assert.Equal(GrpSeizaban.Const_ColorAka, lampAt[^1]);
        Assert.Equal(1, Count(host, "PlayMoveSeizabanIdodaiSound"));

        eventInfo[18] = Const.EventInfo.ON;
        ToTag(host, Tag, "OpenSeizabanHiraki");
        host.Step(1.05f);
        Assert.Equal(GrpSeizaban.Const_ColorMidori, Lamp(host, "seizaban_light_midori"));
        Assert.Equal(new[] { 466 }, probe.Screens);
        Assert.Empty(host.Exceptions);
    }
}
