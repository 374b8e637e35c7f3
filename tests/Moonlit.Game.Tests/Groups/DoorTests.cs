/*
 * Drives the double door's swings, its trick panel and the last-key animation, and checks poses,
 * sounds and callbacks. Each test starts a host with the helpers of SmallGroupPlay, has Build put
 * a small object tree into the scene, then triggers GrpDoor by message or direct call and steps
 * time. The rest poses given to Build are also what the restore and key tests compare against.
 * Angles are checked within a few degrees, as a swing advances in frames.
 */
using System.Numerics;
using Moonlit.Game.Room;
using Moonlit.Platform;
using static Moonlit.Game.Tests.Groups.SmallGroupPlay;

namespace Moonlit.Game.Tests.Groups;

/// <summary>The double door group, on a small tree built here (the village does not place it).</summary>
public class DoorTests
{
    private sealed class Tree
    {
        /// <summary>
        /// The Grid objects mark the pivots: each door or panel must keep its distance to its own
        /// one through a swing.
        /// </summary>
        public required SceneObject Root, Key, Panel, PanelGrid, DoorL, DoorLGrid, DoorR, DoorRGrid;
        public required GrpDoor Door;
    }

    private static readonly Vector3 KeyRest = new(0.2f, 1f, 4.8f);
    private static readonly Vector3 PanelRest = new(-0.3f, 0.1f, -0.05f);

    /// <summary>
    /// All children are in place before the behaviour is added, and the root joins the scene last,
    /// so GrpDoor has a complete tree to work with.
    /// </summary>
    private static Tree Build(GameHost host)
    {
        SceneObject Make(string name, SceneObject parent, Vector3 pos)
        {
            var o = new SceneObject(name) { LocalPosition = pos };
            o.SetParent(parent);
            return o;
        }
        var root = new SceneObject("GrpDoor");
        var key = Make("anim_open_lastkey", root, KeyRest);
        var doorL = Make("door_L", root, new Vector3(-0.9f, 1f, 5f));
        var doorLGrid = Make("door_L_GRID", root, new Vector3(-1.5f, 1f, 5f));
        var doorR = Make("Grp_door_R", root, new Vector3(0.9f, 1f, 5f));
        var doorRGrid = Make("door_R_GRID", root, new Vector3(1.5f, 1f, 5f));
        // The panel and its pivot hang from the right door, so their positions are offsets from
        // that door and they travel with it.
        var panel = Make("door_shikakeTobira", doorR, PanelRest);
        var panelGrid = Make("door_shikakeTobira_GRID", doorR, new Vector3(-0.5f, 0.1f, -0.05f));
        var door = root.AddBehaviour<GrpDoor>();
        host.Engine.Scene.Add(root);
        return new Tree { Root = root, Key = key, Panel = panel, PanelGrid = panelGrid, DoorL = doorL, DoorLGrid = doorLGrid,
            DoorR = doorR, DoorRGrid = doorRGrid, Door = door };
    }

    /// <summary>Signed turn about y, in degrees, of a rotation that only turns about y.</summary>
    private static float Yaw(Quaternion q) => Euler.DeltaAngle(0f, Euler.FromQuaternion(q).Y);

    [Fact]
    public void The_trick_panel_swings_once_about_its_pivot_for_half_a_second()
    {
        using var host = Start();
        var t = Build(host);
        // Measured before the swing: an unchanged distance afterwards, together with the new
        // angle, shows a turn about the pivot.
        float radius = Vector3.Distance(t.Panel.Position, t.PanelGrid.Position);
        host.Engine.Messages.Send(t.Root, "OpenShikakeTobira");
        host.Step(1f);
        // The first swing is over by now, so this repeat must neither play the sound nor turn the
        // panel further.
        host.Engine.Messages.Send(t.Root, "OpenShikakeTobira");
        host.Step(1f);
        Assert.Equal(1, host.Count("PlayOpenHirakidoSound"));
        Assert.True(t.Door.IsShikakeTobiraOpen);
        // 225 degrees a second for 0.5 s, turning against the group's up.
        Assert.InRange(Yaw(t.Panel.LocalRotation), -112.5f - 4f, -112.5f + 0.01f);
        Assert.Equal(radius, Vector3.Distance(t.Panel.Position, t.PanelGrid.Position), 3);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_doors_swing_apart_for_a_second_and_a_half_and_a_second_request_replaces_the_callback()
    {
        using var host = Start();
        var t = Build(host);
        int first = 0, second = 0;
        t.Door.OpenDoor(() => first++);
        host.Step(1f);
        t.Door.OpenDoor(() => second++);
        // This stops 0.05 s short of the restarted 1.5 s swing, so the callback must still be
        // waiting; the next 0.1 s takes it past the end.
        host.Step(1.45f);
        Assert.Equal(0, second);
        host.Step(0.1f);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(2, host.Count("PlayOpenDoorSound"));
        // 1 s of the first swing, then 1.5 s of the restarted one, at 80 degrees a second each way.
        float turned = 80f * 2.5f;
        // The turn is 80 x 2.5 = 200 degrees, and a yaw of -200 reads back as 160. DeltaAngle
        // compares the two modulo 360, so passing the half turn does no harm.
        Assert.InRange(Euler.DeltaAngle(-turned, Yaw(t.DoorL.LocalRotation)), -3f, 3f);
        Assert.InRange(Euler.DeltaAngle(turned, Yaw(t.DoorR.LocalRotation)), -3f, 3f);
        // The x positions in Build, -0.9 and -1.5, put the door 0.6 from its pivot.
        Assert.Equal(0.6f, Vector3.Distance(t.DoorL.Position, t.DoorLGrid.Position), 3);
        Assert.Equal(0.6f, Vector3.Distance(t.DoorR.Position, t.DoorRGrid.Position), 3);
        host.Step(1f);
        Assert.Equal((0, 1), (first, second));
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restore_returns_the_doors_and_key_and_sets_the_panel_from_event_54(bool panelOpen)
    {
        using var host = Start();
        var t = Build(host);
        // The open pose is applied at once: it is read on the next line without a step in between.
        t.Door.SetOpenDoor();
        AssertNear(new Vector3(1.4235f, 1.0893f, 4.7584f), t.DoorR.LocalPosition);
        t.Door.AnimUseLastKey(() => { });
        host.Engine.Messages.Send(t.Root, "OpenShikakeTobira");
        // 0.3 s leaves both animations unfinished, as the panel alone needs 0.5 s, so the restore
        // has to interrupt them.
        host.Step(0.3f);

        // The event must be set before SetInitProc, which places the panel by it and not by how
        // far the panel had swung.
        SetEvent(Const.Event.SHIKAKE54, panelOpen);
        host.Engine.Messages.Send(t.Root, "SetInitProc");
        // Time enough for the interrupted panel swing and key push to spoil the restored poses if
        // they were still running.
        host.Step(3f);
        Assert.False(t.Key.ActiveSelf);
        AssertNear(KeyRest, t.Key.LocalPosition);
        AssertNear(new Vector3(-0.9f, 1f, 5f), t.DoorL.LocalPosition);
        AssertRotation(Vector3.Zero, t.DoorR.LocalRotation);
        AssertNear(panelOpen ? new Vector3(-0.4525f, -0.037f, -0.1196f) : PanelRest, t.Panel.LocalPosition);
        AssertRotation(panelOpen ? new Vector3(-90, 0, -115) : Vector3.Zero, t.Panel.LocalRotation);
        Assert.Equal(panelOpen, t.Door.IsShikakeTobiraOpen);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_last_key_pushes_in_turns_and_hides_two_seconds_after_the_callback()
    {
        using var host = Start();
        var t = Build(host);
        // This hides the key, as the restore test shows, so the check below proves that the
        // animation itself makes it visible.
        host.Engine.Messages.Send(t.Root, "SetInitProc");
        int done = 0;
        t.Door.AnimUseLastKey(() => done++);
        Assert.True(t.Key.ActiveSelf);
        host.Step(1f);
        AssertNear(KeyRest + new Vector3(0, 0, 0.04f), t.Key.LocalPosition);
        Assert.Equal(0, done);
        host.Step(0.5f);
        Assert.Equal(1, done);
        Assert.Equal(1, host.Count("PlayUnlockKeySound"));
        AssertRotation(new Vector3(0, -180, 180), t.Key.LocalRotation);
        // The two checks fall 3.4 s and 3.6 s after the start, either side of the hiding at about
        // 3.5 s: roughly 1.5 s until the callback and 2 s more.
        host.Step(1.9f);
        Assert.True(t.Key.ActiveSelf);
        host.Step(0.2f);
        Assert.False(t.Key.ActiveSelf);
        Assert.Equal(1, done);
        Assert.Empty(host.Exceptions);
    }
}
