/*
 * Follows behaviours through waking, starting, updating and destruction, along with lookups,
 * transforms and scene loading. Recorders made by Make write their callbacks into one shared
 * journal, so a test can compare the order across objects; clearing the journal first narrows it
 * to the step under test. Callbacks set through OnUpdate change the scene in the middle of a
 * frame. The loading class instead reads what a behaviour could find when it woke.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Platform.Tests.Scene;

public class LifecycleTests
{
    private readonly Engine _engine = TestEngine.Create();
    private readonly List<string> _journal = new();
    private Moonlit.Platform.Scene S => _engine.Scene;

    /// <summary>
    /// Builds the object outside the scene and adds it last. The active flag and journal must be
    /// set before S.Add, because that is when an active object wakes; otherwise Awake would go
    /// unrecorded.
    /// </summary>
    private Recorder Make(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        var r = o.AddBehaviour<Recorder>();
        r.Journal = _journal;
        S.Add(o, parent);
        return r;
    }

    [Fact]
    public void Creation_wakes_and_enables_at_once_and_starts_before_the_first_update()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _journal);
        // Start waits for the first tick and runs once, so the second tick adds just an update.
        _engine.Tick(0.1f);
        _engine.Tick(0.1f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, _journal);
    }

    [Fact]
    public void Every_start_of_a_frame_runs_before_any_update()
    {
        Make("a");
        Make("b");
        _journal.Clear();
        _engine.Tick(0.1f);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, _journal);
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_on_the_next_frame()
    {
        var a = Make("a");
        // Creation happens inside a's update, after this frame's starts have run, so "late" wakes
        // at once but gets neither start nor update until the next tick. The Find guard stops the
        // second tick from making another.
        a.OnUpdate = r => { if (S.Find("late") == null) Make("late"); };
        _engine.Tick(0.1f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "late.Awake", "late.OnEnable" }, _journal);
        _journal.Clear();
        _engine.Tick(0.1f);
        Assert.Equal(new[] { "late.Start", "a.Update", "late.Update" }, _journal);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_first_activated()
    {
        var root = Make("root");
        // The child is inactive itself while its parent is active, so its own flag alone holds
        // back Awake. Activation then wakes it at once, and Start follows on the next tick.
        var child = Make("child", root.SceneObject, active: false);
        Assert.DoesNotContain("child.Awake", _journal);
        _engine.Tick(0.1f);
        Assert.DoesNotContain("child.Start", _journal);

        _journal.Clear();
        child.SceneObject.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, _journal);
        _engine.Tick(0.1f);
        Assert.Contains("child.Start", _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_it_without_a_second_awake()
    {
        var root = Make("root");
        Make("child", root.SceneObject);
        _journal.Clear();
        root.SceneObject.SetActive(false);
        // The parent comes before its child both when disabling and when enabling.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, _journal);
        _journal.Clear();
        root.SceneObject.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable" }, _journal);
    }

    [Fact]
    public void Destroying_mid_frame_removes_from_lookups_at_once_and_stops_updates()
    {
        var a = Make("a");
        var b = Make("b");
        b.SceneObject.Tag = "Target";
        // a was created first and updates first, so b is gone before its turn in the same frame.
        // The second tick calls Destroy on b again, which must add nothing to the journal.
        a.OnUpdate = r => b.SceneObject.Destroy();
        _engine.Tick(0.1f);
        Assert.Null(S.FindWithTag("Target"));
        Assert.Null(S.Find("b"));
        Assert.Contains("b.OnDestroy", _journal);
        Assert.DoesNotContain("b.Update", _journal);
        _journal.Clear();
        _engine.Tick(0.1f);
        Assert.Equal(new[] { "a.Update" }, _journal);
    }

    [Fact]
    public void Destroy_runs_disable_then_destroy_and_never_destroys_what_never_woke()
    {
        var root = Make("root");
        // The sleeper was never active, so it has no Awake to pair with an OnDestroy and must
        // leave no entry when its parent goes.
        Make("sleeper", root.SceneObject, active: false);
        _journal.Clear();
        root.SceneObject.Destroy();
        Assert.Equal(new[] { "root.OnDisable", "root.OnDestroy" }, _journal);
    }

    [Fact]
    public void Find_by_tag_sees_only_active_objects_in_creation_order()
    {
        var a = Make("a"); a.SceneObject.Tag = "T";
        var b = Make("b"); b.SceneObject.Tag = "T";
        var c = Make("c", active: false); c.SceneObject.Tag = "T";
        Assert.Same(a.SceneObject, S.FindWithTag("T"));
        Assert.Equal(new[] { "a", "b" }, S.FindAllWithTag("T").Select(o => o.Name));
        // Switching off the first match moves the lookup on to the next active one; c stays out
        // throughout because it was never active.
        a.SceneObject.SetActive(false);
        Assert.Same(b.SceneObject, S.FindWithTag("T"));
        Assert.Empty(S.FindAllWithTag("nothing"));
    }

    [Fact]
    public void Paths_are_names_joined_by_slashes_and_found_from_the_root()
    {
        var room = Make("RoomController");
        var inner = Make("Room", room.SceneObject);
        // The boat is inactive, yet paths must find it, unlike tags. A path may start at the scene
        // or at an object, and ".." climbs one parent: two of them lead from boat past Room to
        // RoomController.
        var boat = Make("boat", inner.SceneObject, active: false);
        Assert.Equal("RoomController/Room/boat", boat.SceneObject.Path);
        Assert.Same(boat.SceneObject, S.Find("RoomController/Room/boat"));
        Assert.Same(boat.SceneObject, room.SceneObject.Find("Room/boat"));
        Assert.Same(room.SceneObject, boat.SceneObject.Find("../.."));
        Assert.Null(S.Find("RoomController/Room/raft"));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables()
    {
        var hidden = Make("hidden", active: false);
        var a = Make("a");
        _journal.Clear();
        // a keeps its own active flag, but the inactive parent makes it inactive in the hierarchy,
        // so it is disabled during the call, without waiting for a tick.
        a.SceneObject.SetParent(hidden.SceneObject);
        Assert.Equal(new[] { "a.OnDisable" }, _journal);
        Assert.False(a.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_others_still_update()
    {
        var a = Make("a");
        Make("b");
        // The exception must not escape Tick or cost b its update. One tick gives one recorded
        // exception, and the log line names both behaviour and callback.
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        _engine.Tick(0.1f);
        Assert.Contains("b.Update", _journal);
        Assert.Single(_engine.Exceptions);
        Assert.Contains(_engine.Log.Lines, l => l.Contains("boom") && l.Contains("Recorder.Update"));
    }

    [Fact]
    public void World_transform_composes_parent_rotation_scale_and_position()
    {
        var parent = new SceneObject("p") { LocalPosition = new Vector3(1, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c") { LocalPosition = new Vector3(0, 0, 1) };
        child.SetParent(parent);
        // Yaw 90 turns +z to +x; scale 2 doubles the offset.
        AssertNear(new Vector3(3, 0, 0), child.Position);
        // Setting the world position runs the same steps backwards: less the parent's (1, 0, 0)
        // leaves (0, 0, -2), undoing the yaw gives (2, 0, 0), and halving for the scale gives (1,
        // 0, 0).
        child.Position = new Vector3(1, 0, -2);
        AssertNear(new Vector3(1, 0, 0), child.LocalPosition);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

public class SceneLoadTests
{
    /// <summary>
    /// Looks up, on waking, an object that stands later in the scene file. The result is static
    /// because the loader creates the instance and the test holds no reference to it.
    /// </summary>
    public class Seeker : Behaviour
    {
        public static SceneObject? SeenAtAwake;
        protected override void Awake() => SeenAtAwake = Scene.Find("Later/Child");
    }

    [Fact]
    public void Every_object_of_a_loaded_scene_exists_before_the_first_awake()
    {
        var root = Path.Combine(Path.GetTempPath(), "moonlit-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "s.yaml"),
            "objects:\n  - name: First\n    behaviours:\n      - type: Seeker\n  - name: Later\n    children:\n      - name: Child\n");
        var engine = TestEngine.Create(root);
        // Clears what an earlier load may have left, so that a non-null value can come only from
        // this one.
        Seeker.SeenAtAwake = null;
        engine.Scenes.Load("s");
        // Checked without a tick: Load itself must build all the objects and then wake them.
        // Waking each object as it was read would leave Later/Child unfound.
        Assert.NotNull(Seeker.SeenAtAwake);
    }
}
