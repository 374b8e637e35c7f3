/*
 * Drives the GrpTana9masu group with tagged messages and checks its door flags, door rotations and
 * the number of door sounds. A test starts its own host, sends messages with ToTag, steps the time
 * where a swing has to finish, then reads two separate places: the static flags on GrpTana9masu
 * and the HirakiController of the door. Sound counts run on through a test, so an expected number
 * includes the sounds asked for earlier in it.
 */
using System.Numerics;
using Moonlit.Game.Room;
using static Moonlit.Game.Tests.Groups.GroupFixture;

namespace Moonlit.Game.Tests.Groups;

public class Tana9masuTests
{
    private const string Tag = "GrpTana9masu";
    private const string Hirakido = "PlayOpenHirakidoSound";

    /// <summary>
    /// Both lookups are null-forgiving, so a misspelt door name ends in a NullReferenceException
    /// and not in a readable assertion.
    /// </summary>
    private static HirakiController Opener(GameHost host, string name) =>
        host.Find("GrpTana9masu/" + name)!.GetBehaviour<HirakiController>()!;

    [Fact]
    public void Repeated_open_and_close_requests_swing_and_sound_once()
    {
        using var host = Start();
        ToTag(host, Tag, "OpenHiraki3");
        ToTag(host, Tag, "OpenHiraki3");
        Assert.True(GrpTana9masu.onHiraki3Open);
        host.Step(0.6f);
        // Counted after the swing has had its time, so a second sound started late by the repeated
        // message would show up too.
        Assert.Equal(1, Count(host, Hirakido));
        Assert.True(Opener(host, "tana9masu_hiraki3").IsOpen);

        ToTag(host, Tag, "CloseHiraki3");
        ToTag(host, Tag, "CloseHiraki3");
        ToTag(host, Tag, "CloseHiraki1");   // never opened
        host.Step(0.6f);
        // One opening and one closing make 2: the repeated close and the close of door 1 add
        // nothing.
        Assert.Equal(2, Count(host, Hirakido));
        Assert.False(GrpTana9masu.onHiraki3Open);

        ToTag(host, Tag, "OpenShikakeHako4Futa");
        ToTag(host, Tag, "OpenShikakeHako4Futa");
        // The box lid uses the same sound, so two requests for it take the running count from 2 to
        // 3.
        Assert.Equal(3, Count(host, Hirakido));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_hint_shows_a_door_open_and_restore_closes_it_again()
    {
        using var host = Start();
        var door6 = Opener(host, "tana9masu_hiraki6");
        var closed = door6.ClosedRotation;
        ToTag(host, Tag, "OpenTobira6ForHint");
        // No time is stepped between the message and this check: the hint pose must be there at
        // once, while the real opening below gets 0.6 s to swing.
        Assert.Equal(97.5f, AngleBetween(closed, door6.SceneObject.LocalRotation), 0.05f);
        ToTag(host, Tag, "RestoreTobira6");
        Assert.Equal(closed, door6.SceneObject.LocalRotation);

        ToTag(host, Tag, "OpenHiraki6");
        host.Step(0.6f);
        // A count of 1 here proves that showing and restoring the door for the hint was silent,
        // and that the door can still be opened normally afterwards.
        Assert.Equal(1, Count(host, Hirakido));
        Assert.Equal(97.5f, AngleBetween(closed, door6.SceneObject.LocalRotation), 0.05f);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Restore_after_the_door_order_puzzle_clears_the_flags_and_rezeroes_the_panels()
    {
        using var host = Start();
        ToTag(host, Tag, "OpenHiraki1");
        // Two panels are turned away from zero first, otherwise the check of the four panels at
        // the end would pass even if the restore ignored them.
        host.Find("GrpTana9masu/shikake_hako2_panel2")!.LocalEulerAngles = new Vector3(0, 0, 270);
        host.Find("GrpTana9masu/shikake_hako2_panel4")!.LocalEulerAngles = new Vector3(0, 0, 90);
        Events(Const.Event.SHIKAKE52, Const.Event.SHIKAKE53);
        ToTag(host, Tag, "SetInitProc");

        Assert.False(GrpTana9masu.onHiraki1Open);
        Assert.False(GrpTana9masu.onHiraki5Open);
        Assert.False(Opener(host, "tana9masu_hiraki1").IsOpen);
        var door5 = Opener(host, "tana9masu_hiraki5");
        // Door 5 stands open although its flag is false, so neither can be read from the other
        // after this restore.
        Assert.True(door5.IsOpen);
        var pose = door5.SceneObject.LocalRotation;
        // Taken after the restore: the next request may set the flag, but must add no sound and
        // leave the pose as it is.
        int sounds = Count(host, Hirakido);

        ToTag(host, Tag, "OpenHiraki5");
        host.Step(0.6f);
        Assert.True(GrpTana9masu.onHiraki5Open);
        Assert.Equal(sounds, Count(host, Hirakido));
        Assert.Equal(pose, door5.SceneObject.LocalRotation);
        for (int i = 1; i <= 4; i++)
            Assert.Equal(Vector3.Zero, host.Find("GrpTana9masu/shikake_hako2_panel" + i)!.LocalEulerAngles);
        Assert.Empty(host.Exceptions);
    }
}
