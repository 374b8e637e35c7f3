using System.Numerics;
using Moonlit.Game.Room;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.World;

/// <summary>The village's doors, lids and drawers: restored from their events, opened by the relays, swung to where they rest.</summary>
public class OpenerTests
{
    /// <summary>An opener, the event it follows, and which way its middle must move when it opens (world).</summary>
    private sealed record Row(string Path, int Event, Vector3 Way);

    private static readonly Vector3 West = -Vector3.UnitX, East = Vector3.UnitX, North = Vector3.UnitZ, South = -Vector3.UnitZ, Up = Vector3.UnitY;

    private static readonly Row[] Hinges =
    {
        new("HeyaDoor", 9, West),                                    // into the hallway
        new("HeyaLowTana/heya_low_tana_tobira", 2, East),            // into the room
        new("NayaDoor", 24, South),                                  // into the barn
        new("KagoDoor", 37, North),                                  // out of the cage's north face
        new("Room/ie_door", 32, West),                               // outward onto the porch
        new("Room/naya_chest_futa", 46, Up),
        new("Room/suimon_gateR/suimon_keybox_futa", 59, Up + South), // lifts toward the jetty
        new("Room/suimon_gateL", 60, North),                         // upstream
        new("Room/suimon_gateR", 60, North),
    };

    private static readonly Row[] Slides =
    {
        new("Room/ougi_hako_futa", 21, East),                        // toward the viewer on the west side
        new("Room/jinjya/saisenbako_hikidasi", 49, East),
    };

    private static SceneObject Obj(GameHost host, string path) =>
        host.Find("RoomController/" + path) ?? host.Find(path) ?? throw new InvalidOperationException(path);

    // The middle of what is drawn, so that gate leaves hung from an object at the origin are measured too.
    private static Vector3 Middle(SceneObject o)
    {
        var parts = o.GetBehavioursInChildren<MeshRenderer>(includeInactive: true).Select(r => r.SceneObject.Position).ToList();
        return parts.Aggregate(Vector3.Zero, (a, b) => a + b) / parts.Count;
    }

    private static GameHost Playing(params int[] events)
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        foreach (var e in events) ApplicationController.eventInfo[e] = Const.EventInfo.ON;
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.1f);
        return host;
    }

    private static void Restore(GameHost host, int[] events)
    {
        Array.Fill(ApplicationController.eventInfo, Const.EventInfo.OFF);
        foreach (var e in events) ApplicationController.eventInfo[e] = Const.EventInfo.ON;
        host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", "SetRoom");
        host.Step(0.05f);
    }

    [Fact]
    public void Each_opener_is_closed_without_its_event_and_open_with_it()
    {
        using var host = Playing();
        var problems = new List<string>();
        foreach (var r in Hinges.Concat(Slides))
        {
            // The pose of a new game; the house door stands hidden behind the corridor wall until its event.
            var o = Obj(host, r.Path);
            var rest = (o.LocalPosition, o.LocalRotation);
            var middle = Middle(o);
            Restore(host, new[] { r.Event });
            var moved = Middle(o) - middle;
            if (!o.ActiveInHierarchy || Vector3.Dot(moved, Vector3.Normalize(r.Way)) < 0.05f) problems.Add($"{r.Path}: opens by {moved}");
            Restore(host, Array.Empty<int>());
            // Hidden counts as closed: the crank closes the house door when it shows it again.
            bool closed = !o.ActiveInHierarchy || Vector3.Distance(o.LocalPosition, rest.LocalPosition) < 1e-4f && Quaternion.Dot(o.LocalRotation, rest.LocalRotation) > 0.9999f;
            if (!closed)
                problems.Add($"{r.Path}: not closed again");
        }
        Assert.Empty(problems);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Every_swing_ends_in_the_open_pose_it_is_restored_to()
    {
        // Without the snap at its end, a swing stops where its angle and time take it: that must be the open pose,
        // or the door would jump at the end of every opening.
        using var host = Playing(32);
        var problems = new List<string>();
        foreach (var r in Hinges)
        {
            var o = Obj(host, r.Path);
            var hinge = o.GetBehaviour<HirakiController>()!;
            hinge.OpenStateTobira();
            var (openPos, openRot) = (o.LocalPosition, o.LocalRotation);
            hinge.CloseStateTobira();
            hinge.m_OnOpenEvent = false;
            hinge.OpenTobira();
            host.RunUntil(() => !hinge.IsSwinging, 3f);
            hinge.m_OnOpenEvent = true;
            float angle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(o.LocalRotation, openRot)))) * 180f / MathF.PI;
            if (Vector3.Distance(o.LocalPosition, openPos) > 0.01f || angle > 1f)
                problems.Add($"{r.Path}: swing ends {Vector3.Distance(o.LocalPosition, openPos):0.###} m and {angle:0.#} degrees off");
            hinge.CloseStateTobira();
        }
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("RoomController", "OpenIeDoor", new[] { "Room/ie_door" })]
    [InlineData("RoomController", "OpenNayaChestFuta", new[] { "Room/naya_chest_futa" })]
    [InlineData("RoomController", "OpenKeyBoxFuta", new[] { "Room/suimon_gateR/suimon_keybox_futa" })]
    [InlineData("RoomController", "OpenSuimonGate", new[] { "Room/suimon_gateL", "Room/suimon_gateR" })]
    [InlineData("RoomController", "OpenOugiHakoFuta", new[] { "Room/ougi_hako_futa" })]
    [InlineData("RoomController", "OpenSaisenbakoHikidashi", new[] { "Room/jinjya/saisenbako_hikidasi" })]
    [InlineData("HeyaDoor", "OpenTobira", new[] { "HeyaDoor" })]
    [InlineData("HeyaLowTanaTobira", "OpenTobira", new[] { "HeyaLowTana/heya_low_tana_tobira" })]
    [InlineData("NayaDoor", "OpenTobira", new[] { "NayaDoor" })]
    [InlineData("KagoDoor", "OpenTobira", new[] { "KagoDoor" })]
    public void Opening_messages_bring_each_opener_to_its_open_pose(string tag, string message, string[] paths)
    {
        using var host = Playing();
        // As the crank does: the corridor wall opens and shows the house door, closed.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "RoomController", "SetOpenRokaWall");
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message);
        host.Step(2f);
        foreach (var path in paths)
        {
            var o = Obj(host, path);
            var hinge = o.GetBehaviour<HirakiController>();
            if (hinge != null)
            {
                Assert.True(hinge.IsOpen && !hinge.IsSwinging, path);
                Assert.True(Vector3.Distance(o.LocalPosition, hinge.m_OpenTobiraPos) < 1e-4f, $"{path} at {o.LocalPosition}");
            }
            else
            {
                var slide = o.GetBehaviour<HikidashiController>()!;
                Assert.True(slide.IsOpen, path);
                Assert.True(Vector3.Distance(o.LocalPosition, slide.OpenPosition) < 1e-4f, $"{path} at {o.LocalPosition}");
            }
        }
        Assert.Contains(host.Sounds, s => s.Contains("Hirakido") || s.Contains("Hikidashi"));
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData("EFF_torii")]
    [InlineData("EFF_aburaage")]
    public void One_shot_effects_go_back_to_the_pool_and_come_out_again(string template)
    {
        using var host = Playing();
        var pool = host.Find("Effect")!.GetBehaviour<EffectPool>()!;
        int before = pool.SpawnedCount;
        var fx = pool.Spawn(template, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.True(host.RunUntil(() => !pool.IsSpawned(fx), 6f), template + " stays out");
        Assert.Equal(before, pool.SpawnedCount);
        // The next spawn reuses the rested instance and it plays and leaves again.
        Assert.Same(fx, pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        host.Step(0.2f);
        Assert.True(fx.GetBehaviour<ParticleSystem>()!.LiveCount > 0, template + " shows nothing the second time");
        Assert.True(host.RunUntil(() => !pool.IsSpawned(fx), 6f), template + " stays out the second time");
        Assert.Empty(host.Exceptions);
    }
}
