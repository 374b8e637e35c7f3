/*
 * Drives hinged doors, sliding drawers and a turning disk, mostly by message, and compares their
 * poses, states and sounds with worked-out values. A test starts a headless host, sends a message
 * through To, advances time with Step and then reads the controller and its scene object. Opening
 * and closing need stepped time, while the hint and restore messages set a pose at once. Events
 * must be called before SetInitProc, which takes the pose to restore from the flags.
 */
using System.Numerics;
using Moonlit.Game.Room;
using Moonlit.Platform;
using static Moonlit.Game.Tests.Groups.GroupFixture;

namespace Moonlit.Game.Tests.Groups;

public class OpenerTests
{
    private const string Door1 = "GrpTana9masu/tana9masu_hiraki1";
    private const string Hirakido = "PlayOpenHirakidoSound";

    /// <summary>
    /// Returns the object together with its controller, since the tests read the pose from one and
    /// the logical state from the other. The path must name an object with a HirakiController; the
    /// null-forgiving marks check nothing.
    /// </summary>
    private static (SceneObject door, HirakiController hiraki) Door(GameHost host, string path = Door1)
    {
        var door = host.Find(path)!;
        return (door, door.GetBehaviour<HirakiController>()!);
    }

    [Fact]
    public void Opening_twice_swings_once_by_the_default_angle_with_one_sound()
    {
        using var host = Start();
        var (door, hiraki) = Door(host);
        var closed = door.LocalRotation;
        To(host, door, "OpenTobira");
        // Only 0.1 s of the 0.5 s swing has run, so the second request arrives in mid-swing and
        // must neither restart it nor play the sound again.
        host.Step(0.1f);
        To(host, door, "OpenTobira");
        host.Step(1f);

        Assert.Equal(1, Count(host, Hirakido));
        Assert.True(hiraki.IsOpen);
        Assert.False(hiraki.IsSwinging);
        // 130 x 0.5 x 1.5 degrees about the hinge, and the door stays where the swing left it.
        Assert.Equal(97.5f, AngleBetween(closed, door.LocalRotation), 0.05f);
        Near(hiraki.m_OpenTobiraPos, door.LocalPosition);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Closing_during_an_opening_swing_reverses_for_the_time_swung()
    {
        using var host = Start();
        var (door, hiraki) = Door(host);
        var closedRot = door.LocalRotation;
        var closedPos = door.LocalPosition;
        To(host, door, "OpenTobira");
        host.Step(0.2f);
        // The swing runs at 130 x 1.5 = 195 degrees a second, so 0.2 s gives 39.
        Assert.Equal(39f, AngleBetween(closedRot, door.LocalRotation), 0.05f);

        To(host, door, "CloseTobira");
        Assert.False(hiraki.IsOpen);
        host.Step(0.1f);
        Assert.True(hiraki.IsSwinging);
        // Closing runs back at the same rate: 39 - 0.1 x 195 = 19.5, and another 0.1 s reaches
        // closed.
        Assert.Equal(19.5f, AngleBetween(closedRot, door.LocalRotation), 0.05f);
        host.Step(0.1f);
        Assert.False(hiraki.IsSwinging);
        // Compared without a tolerance: the door must land on its closed pose itself, with no
        // rounding left over from the steps.
        Assert.Equal(closedRot, door.LocalRotation);
        Assert.Equal(closedPos, door.LocalPosition);
        Assert.Equal(2, Count(host, Hirakido));

        // And back again: opening during a closing swing reverses the same way.
        To(host, door, "OpenTobira");
        // 0.6 s outlasts the 0.5 s swing, so the close starts from the full 97.5 degrees, and
        // after 0.2 s 97.5 - 39 = 58.5 are left.
        host.Step(0.6f);
        To(host, door, "CloseTobira");
        host.Step(0.2f);
        Assert.Equal(58.5f, AngleBetween(closedRot, door.LocalRotation), 0.05f);
        To(host, door, "OpenTobira");
        // Only 0.2 s of opening is needed from here; the spare time shows that the door stops at
        // 97.5.
        host.Step(0.5f);
        Assert.True(hiraki.IsOpen);
        Assert.Equal(97.5f, AngleBetween(closedRot, door.LocalRotation), 0.05f);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_hint_pose_leaves_the_logical_state_and_restore_returns_to_it()
    {
        using var host = Start();
        var (door, hiraki) = Door(host);
        var closedRot = door.LocalRotation;
        To(host, door, "OpenTobiraForHint");
        // No Step comes before this check, so the hint pose must be set at once. IsOpen has to
        // stay false, or the restore would return to the wrong pose.
        Near(hiraki.m_OpenTobiraPos, door.LocalPosition);
        Assert.False(hiraki.IsOpen);
        To(host, door, "RestoreTobira");
        Assert.Equal(closedRot, door.LocalRotation);

        To(host, door, "OpenTobira");
        host.Step(0.6f);
        Assert.Equal(1, Count(host, Hirakido));
        Assert.Equal(97.5f, AngleBetween(closedRot, door.LocalRotation), 0.05f);

        // Logically open: the hint may show it closed, and restore opens it again without a swing.
        To(host, door, "CloseTobiraForHint");
        Assert.Equal(closedRot, door.LocalRotation);
        Assert.True(hiraki.IsOpen);
        To(host, door, "RestoreTobira");
        Assert.Equal(97.5f, AngleBetween(closedRot, door.LocalRotation), 0.05f);
        Assert.Equal(1, Count(host, Hirakido));
    }

    public static TheoryData<string, int, bool> Restores => new()
    {
        // door, event set ON, restored open
        { "GrpTana9masu/tana9masu_hiraki1", 53, false },   // follows no event, whatever the flags
        { "GrpTana9masu/tana9masu_hiraki5", 53, true },
        { "GrpTana9masu/tana9masu_hiraki5", 52, false },
        { "GrpTana9masu/shikake_hako4_futa", 4, true },
        { "GrpToroTobira/soto_toro_akutokoro2", 41, true },
        { "GrpSeizaban/seizaban_hiraki", 18, true },
    };

    [Theory, MemberData(nameof(Restores))]
    public void Restore_follows_the_configured_event(string path, int eventNo, bool open)
    {
        using var host = Start();
        var (door, hiraki) = Door(host, path);
        var closedPos = hiraki.ClosedPosition;
        var closedRot = hiraki.ClosedRotation;
        To(host, door, "OpenTobira");   // a swing under way must not survive the restore
        host.Step(0.1f);
        Events(eventNo);
        To(host, door, "SetInitProc");
        // Time enough for a leftover swing to run on and carry the door away from the restored
        // pose.
        host.Step(0.5f);

        Assert.Equal(open, hiraki.IsOpen);
        if (open)
        {
            Near(hiraki.m_OpenTobiraPos, door.LocalPosition);
            Assert.True(AngleBetween(Euler.ToQuaternion(hiraki.m_OpenTobiraRotation), door.LocalRotation) < 0.05f);
        }
        else
        {
            Near(closedPos, door.LocalPosition);
            Assert.True(AngleBetween(closedRot, door.LocalRotation) < 0.05f);
        }
        // Open already: a further open is ignored, without a sound.
        int sounds = Count(host, Hirakido);
        if (open) To(host, door, "OpenTobira");
        Assert.Equal(sounds, Count(host, Hirakido));
    }

    /// <summary>
    /// A restore puts this lid at m_OpenTobiraPos when its event is on, so a swing that ended
    /// anywhere else would make it jump at the next restore.
    /// </summary>
    [Fact]
    public void An_event_following_swing_ends_exactly_in_its_open_pose()
    {
        using var host = Start();
        var (lid, hiraki) = Door(host, "GrpTana9masu/shikake_hako4_futa");
        To(host, lid, "OpenTobira");
        host.Step(0.6f);
        Near(hiraki.m_OpenTobiraPos, lid.LocalPosition, 1e-4f);
        Assert.True(AngleBetween(Euler.ToQuaternion(hiraki.m_OpenTobiraRotation), lid.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_turn_lasts_one_over_its_speed_and_never_overshoots_a_long_frame()
    {
        using var host = Start();
        var disk = host.Find("GrpSeizaban/seizaban_disk1")!;
        var kaiten = disk.GetBehaviour<KaitenController>()!;
        var rest = disk.LocalRotation;
        int done = 0;
        kaiten.Kaiten(() => done++);
        Assert.Equal(1, Count(host, "PlayButtonTapSound"));
        host.Step(0.45f);
        Assert.Equal(0, done);
        // At speed 2 the turn lasts 1 / 2 = 0.5 s, so the callback must still be waiting at 0.45 s
        // and have run once by 0.5 s.
        host.Step(0.05f);
        Assert.Equal(1, done);
        Assert.Equal(90f, AngleBetween(rest, disk.LocalRotation), 0.05f);

        // A 0.4 s frame at speed 2 would add 72 degrees; the second one may only add the 18 left.
        kaiten.Kaiten(() => done++);
        host.Engine.Tick(0.4f);
        Assert.Equal(162f, AngleBetween(rest, disk.LocalRotation), 0.05f);
        host.Engine.Tick(0.4f);
        Assert.Equal(2, done);
        Assert.Equal(180f, AngleBetween(rest, disk.LocalRotation), 0.05f);
        // One more frame after the end must not run the callback again.
        host.Engine.Tick(0.4f);
        Assert.Equal(2, done);

        To(host, disk, "SetInitProc");
        Assert.Equal(rest, disk.LocalRotation);
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData(false, "PlayOpenHikidashiSound")]
    [InlineData(true, "PlayOpenShojiSound")]
    public void A_slide_reversed_by_a_quick_close_ends_closed(bool shoji, string sound)
    {
        using var host = Start();
        var drawer = new SceneObject("drawer") { LocalPosition = new Vector3(1, 2, 3) };
        // ShojiController derives from HikidashiController, so one variable serves both cases and
        // only the expected sound differs.
        var slide = shoji ? new ShojiController() : new HikidashiController();
        slide.Type = HikidashiController.m_OpenDirection.z;
        slide.m_MoveDistance = 0.3f;
        slide.m_CloseTime = 0.1f;
        slide.m_OnOpenEvent = true;
        slide.m_EventNo = 21;
        drawer.AddBehaviour(slide);
        drawer.SetParent(host.Find("GrpTana9masu"));

        To(host, drawer, "OpenHikidashi");
        To(host, drawer, "OpenHikidashi");
        host.Step(0.1f);
        To(host, drawer, "CloseHikidashi");
        host.Step(1f);
        Assert.Equal(new Vector3(1, 2, 3), drawer.LocalPosition);
        // Three requests were sent but two sounds are expected: the repeated open adds none.
        Assert.Equal(2, Count(host, sound));

        Events(21);
        To(host, drawer, "SetInitProc");
        Assert.True(slide.IsOpen);
        // z 3 plus the move distance 0.3. Event 21 is on, so the restore puts the drawer there
        // without any stepped time.
        Near(new Vector3(1, 2, 3.3f), drawer.LocalPosition);
        To(host, drawer, "CloseStateHikidashi");
        Assert.Equal(new Vector3(1, 2, 3), drawer.LocalPosition);
        Assert.False(slide.IsOpen);
        Assert.Empty(host.Exceptions);
    }
}
