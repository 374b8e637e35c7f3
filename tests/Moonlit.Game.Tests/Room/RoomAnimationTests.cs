/*
 * Exercises the room controller's timed animations on a headless game host: when they call back,
 * what they send, and how they leave the world. A test boots a host through RoomWorld, reads
 * resting poses, starts an animation by direct call or by tagged message, then steps simulated
 * time and compares. The first test is driven by the Anims table, whose end checks receive the
 * resting positions in the order of Watched. Tests that read messages need a traced host, and Mark
 * must come before the action whose messages Sent is to list.
 */
using System.Numerics;
using Moonlit.Game.Room;
using Moonlit.Platform;
using static Moonlit.Game.Tests.Room.RoomWorld;

namespace Moonlit.Game.Tests.Room;

public class RoomAnimationTests
{
    /// <summary>
    /// Accepts points less than 0.001 units apart, so float rounding over many frames doesn't fail
    /// a pose.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value. A dot of
    /// 0.9999 allows about 1.6 degrees between the two turns, since the angle is twice the arc
    /// cosine of the dot.
    /// </summary>
    private static bool SameTurn(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    /// <summary>One animation: how to start it, how long it lasts, its sound, and the world at its end.</summary>
    private sealed record Anim(string Name, Action<RoomController, Action> Start, float Seconds, string Sound,
        Func<GameHost, bool>? AtCallback = null, Func<GameHost, Vector3[], bool>? AtEnd = null);

    /// <summary>
    /// The order matters: the end checks index the resting positions by it, so rest[0] is the room
    /// key on offer and rest[4] the cage key on offer. Append new paths at the end, or renumber the
    /// rows in Anims.
    /// </summary>
    private static readonly string[] Watched = { "Room/get_item_heya_key", "Room/anim_heya_key", "Room/anim_kagoKey", "Room/anim_item_lastkey", "Room/get_item_kagoKey" };

    /// <summary>
    /// Builds a row for a key that slides by offset and turns to endEuler. The index must be the
    /// place of path in Watched, or the end position is measured from another object's rest. The
    /// key must already be inactive at the callback, so the end check reads the pose of a hidden
    /// object.
    /// </summary>
    private static Anim KeyTurn(string name, Action<RoomController, Action> start, string path, int index, Vector3 offset, Vector3 endEuler) =>
        new(name, start, 1.5f, "PlayUnlockKeySound",
            AtCallback: h => !Obj(h, path).ActiveSelf,
            AtEnd: (h, rest) => Near(Obj(h, path).LocalPosition, rest[index] + offset)
                && SameTurn(Obj(h, path).LocalRotation, Euler.ToQuaternion(endEuler)));

    /// <summary>
    /// Seconds has to match the controller's real duration to within 0.1 s, because the test looks
    /// just before and just after it. A row without AtCallback or AtEnd is checked for timing and
    /// sound alone, and an empty Sound skips the sound check.
    /// </summary>
    private static readonly Anim[] Anims =
    {
        new("drop room key", (r, done) => r.DropHeyaKey(() => done()), 0.5f, "PlayDropKeySound",
            AtCallback: h => Count(h, "EFFRainStorm") == 0,
            AtEnd: (h, rest) => Near(Obj(h, "Room/get_item_heya_key").LocalPosition, new Vector3(rest[0].X, 1.094f, rest[0].Z))),
        KeyTurn("room key", (r, done) => r.AnimUseHeyaKey(() => done()), "Room/anim_heya_key", 1, new Vector3(-0.04f, 0, 0), new Vector3(90, 0, 0)),
        KeyTurn("cage key", (r, done) => r.AnimUseKagoKey(() => done()), "Room/anim_kagoKey", 2, new Vector3(0, 0, -0.03f), new Vector3(0, 0, 90)),
        KeyTurn("last key", (r, done) => r.AnimUseLastKey(() => done()), "Room/anim_item_lastkey", 3, new Vector3(0, 0, 0.06f), new Vector3(0, 0, -90)),
        new("fishing rod", (r, done) => r.AnimUseTurizao(() => done()), 6f, "",
            AtCallback: h => !Obj(h, "Room/use_item_turizao_jishaku").ActiveSelf && Count(h, "EFFStarKawa") == 0,
            AtEnd: (h, rest) => Near(Obj(h, "Room/get_item_kagoKey").LocalPosition, rest[4] + new Vector3(0, 0.47f, 0))
                && MathF.Abs(Obj(h, "Room/use_item_turizao_jishaku").LocalPosition.Y - RoomController.RodUpY) < 1e-3f),
        new("crank right", (r, done) => r.RightTurnCrankHandle(() => done()), 0.6f, "PlayTurnCrankHandleSound",
            AtCallback: h => SameTurn(Obj(h, "Room/crank_handle").LocalRotation, Quaternion.Identity)),
        new("crank left", (r, done) => r.LeftTurnCrankHandle(() => done()), 0.6f, "PlayTurnCrankHandleSound"),
        new("burn scroll stone", (r, done) => r.BurnStoneMakimono(() => done()), 2f, "PlayBurnStoneSound"),
        new("burn key stone", (r, done) => r.BurnStoneKey(() => done()), 2f, "PlayBurnStoneSound"),
    };

    [Fact]
    public void Each_animation_calls_back_once_when_it_ends()
    {
        foreach (var anim in Anims)
        {
            // A new host for each row keeps one animation's moved objects and traced messages out
            // of the next.
            using var host = Playing(trace: true);
            // Read before the start, because the animations move these same objects.
            var rest = Watched.Select(p => Obj(host, p).LocalPosition).ToArray();
            var pool = host.Find("Effect")!.GetBehaviour<EffectPool>()!;
            // Puts a river star into the world, so the fishing rod row has something to see
            // removed when it expects no EFFStarKawa at its callback.
            pool.Spawn("ShinyStarEffectKawazoko", Vector3.Zero, Quaternion.Identity);
            Mark(host);
            int calls = 0;
            bool? stateAtCallback = null;
            // The world is sampled inside the callback, since later frames may change it. Rows
            // without a check yield true, while null remains only if the callback never ran.
            anim.Start(Controller(host), () => { calls++; stateAtCallback = anim.AtCallback?.Invoke(host) ?? true; });

            // Stops 0.1 s short, and the next step ends 0.1 s past the end. For a crank turn of
            // 0.6 s the looks fall at 0.5 s, with no call yet, and at 0.7 s, with exactly one.
            host.Step(anim.Seconds - 0.1f);
            // Pairing the name with the count makes a failure say which animation it was.
            Assert.Equal((anim.Name, 0), (anim.Name, calls));
            host.Step(0.2f);
            Assert.Equal((anim.Name, 1), (anim.Name, calls));
            Assert.True(stateAtCallback, anim.Name + ": world when it called back");
            if (anim.AtEnd != null) Assert.True(anim.AtEnd(host, rest), anim.Name + ": world at its end");
            // Requires exactly one such message since the mark, so a sound repeated every frame
            // fails as surely as a missing one.
            if (anim.Sound.Length > 0) Assert.Single(Sent(host), "AudioMixerController " + anim.Sound);
            // Runs on well past the end to catch a callback that fires again.
            host.Step(2f);
            Assert.Equal((anim.Name, 1), (anim.Name, calls));
            Assert.Empty(host.Exceptions);
        }
    }

    [Fact]
    public void A_crank_press_while_it_turns_is_dropped()
    {
        using var host = Playing(trace: true);
        var room = Controller(host);
        int first = 0, second = 0;
        var rest = Obj(host, "Room/crank_handle").LocalPosition;
        room.RightTurnCrankHandle(() => first++);
        // Only 0.1 s of the 0.6 s turn has passed, so both presses below arrive while the handle
        // is moving.
        host.Step(0.1f);
        // A dropped press must lose its callback too, not queue it: second still has to be 0 after
        // the full second that follows.
        room.LeftTurnCrankHandle(() => second++);
        room.RightTurnCrankHandle(() => second++);
        // Midway the handle has swung about its pivot.
        Assert.False(SameTurn(Obj(host, "Room/crank_handle").LocalRotation, Quaternion.Identity));
        host.Step(1f);
        Assert.Equal((1, 0), (first, second));
        Assert.Single(Sent(host), "AudioMixerController PlayTurnCrankHandleSound");
        // Compared exactly, without Near: swinging about a pivot moves the handle's position as
        // well, and it has to be put back rather than left with rounding drift.
        Assert.Equal(rest, Obj(host, "Room/crank_handle").LocalPosition);
        // Idle again, the next press turns.
        room.LeftTurnCrankHandle(() => second++);
        host.Step(0.7f);
        Assert.Equal(1, second);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Stones_burn_away_together_and_a_long_frame_ends_the_burn_once()
    {
        using var host = Playing();
        var room = Controller(host);
        // These material references are kept for the whole test, so the restore at the end has to
        // reset Progress on these very materials to pass.
        var scroll = Obj(host, "Room/stone_item_makimono").GetBehaviour<MeshRenderer>()!.Material;
        var key = Obj(host, "Room/stone_item_lastkey").GetBehaviour<MeshRenderer>()!.Material;
        Assert.Equal((1f, 1f), (scroll.Progress, key.Progress));
        int scrollDone = 0, keyDone = 0;
        room.BurnStoneMakimono(() => scrollDone++);
        host.Step(1f);
        room.BurnStoneKey(() => keyDone++);
        host.Step(0.5f);
        // Progress falls evenly from 1 to 0 over 2 s. The scroll stone has burnt for 1.5 s, giving
        // 1 - 1.5/2 = 0.25, and the key stone for 0.5 s, giving 0.75; the ranges leave 0.05 either
        // way.
        Assert.InRange(scroll.Progress, 0.2f, 0.3f);
        Assert.InRange(key.Progress, 0.7f, 0.8f);
        // One tick longer than either burn has left (0.5 s and 1.5 s), so both overshoot their end
        // in the same frame and must still call back once.
        host.Engine.Tick(2.5f);
        Assert.Equal((1, 1), (scrollDone, keyDone));
        host.Step(1f);
        Assert.Equal((1, 1), (scrollDone, keyDone));
        // A restore makes the stones whole again.
        Send(host, "SetRoom");
        Assert.Equal((1f, 1f), (scroll.Progress, key.Progress));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Masks_swing_aside_hide_the_move_buttons_meanwhile_and_return()
    {
        using var host = Playing(trace: true);
        var mask = Obj(host, "Room/omen_kiro");
        var (pos, euler) = (mask.LocalPosition, mask.LocalEulerAngles);
        // Only the turn about y changes, to 148 degrees; x and z keep the mask's own resting
        // angles.
        var swung = Euler.ToQuaternion(new Vector3(euler.X, 148, euler.Z));
        Mark(host);
        Send(host, "AnimOmenKiro");
        // Checked before any time is stepped: the buttons must go as the swing starts, not a frame
        // later.
        Assert.Equal(new[] { "PanelWall UnDispMoveButton" }, Sent(host).Where(m => m.StartsWith("PanelWall")));
        host.Step(0.7f);
        Assert.True(Near(pos + new Vector3(0, 0.1f, 0.3f), mask.LocalPosition));
        Assert.True(SameTurn(swung, mask.LocalRotation));
        Assert.Equal(new[] { "PanelWall UnDispMoveButton", "PanelWall DispMoveButton" }, Sent(host).Where(m => m.StartsWith("PanelWall")));
        Send(host, "SetOmenKiro");
        Assert.Equal(pos, mask.LocalPosition);

        // The answer board's picture: the same end pose at once, the move buttons left alone.
        var white = Obj(host, "Room/omen_siro");
        var whitePos = white.LocalPosition;
        Mark(host);
        Send(host, "DispHintOmenSiro");
        // No step comes between the message and this check, so the pose has to be set within the
        // message itself.
        Assert.True(Near(whitePos + new Vector3(0, 0.1f, 0.3f), white.LocalPosition));
        Assert.Equal(148f, white.LocalEulerAngles.Y, 2);
        Assert.DoesNotContain(Sent(host), m => m.StartsWith("PanelWall"));
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData("Room/omen_siro", "RoomBake/heya/sun_disc", "DispHintOmenSiro")]
    [InlineData("Room/omen_kiro", "RoomBake/heya/moon_crescent", "DispHintOmenKiro")]
    public void A_swung_mask_uncovers_the_picture_painted_behind_it(string maskPath, string picturePath, string swing)
    {
        using var host = Playing(trace: false);
        var mask = Obj(host, maskPath);
        // Transforming the origin by the world matrix gives the object's centre in world space,
        // whatever parents it hangs under.
        var picture = Vector3.Transform(Vector3.Zero, Obj(host, picturePath).WorldMatrix);
        // Seen from the room (along z), the span of the mask's parts across the wall.
        (float Min, float Max) Across()
        {
            // The inverted start values let the first part set both ends. A mask without children
            // would return them unchanged, and the range check on the resting span would then
            // fail.
            float min = float.MaxValue, max = float.MinValue;
            foreach (var part in mask.Children)
            {
                var centre = Vector3.Transform(Vector3.Zero, part.WorldMatrix);
                var half = Vector3.Transform(new Vector3(0.5f, 0, 0), part.WorldMatrix) - centre;
                // Takes a part as a unit box and adds the x shares of its half edges along local x
                // and z. A part scaled 0.4 by 0.02 reaches 0.2 + 0.01 = 0.21 when facing the room,
                // but only about 0.01 when turned a quarter about y.
                float reach = MathF.Abs(half.X) + MathF.Abs(Vector3.Transform(new Vector3(0, 0, 0.5f), part.WorldMatrix).X - centre.X);
                min = MathF.Min(min, centre.X - reach);
                max = MathF.Max(max, centre.X + reach);
            }
            return (min, max);
        }
        var rest = Across();
        Assert.InRange(picture.X, rest.Min, rest.Max); // hung over the picture
        Send(host, swing);
        var swung = Across();
        const float pictureRadius = 0.07f;
        // The whole disc must be clear on one side. With the picture at x 0.50, the mask has to
        // end before 0.43 or begin after 0.57.
        Assert.True(picture.X - pictureRadius > swung.Max || picture.X + pictureRadius < swung.Min,
            $"the swung mask spans x {swung.Min:0.00}..{swung.Max:0.00} over the picture at {picture.X:0.00}");
    }

    [Fact]
    public void Shrine_gate_appears_and_openers_are_relayed()
    {
        using var host = Playing(trace: true);
        Send(host, "AnimTorii");
        Assert.True(Obj(host, "RoomBake/jinjya/torii").ActiveSelf);
        Assert.True(Obj(host, "RoomBake/jinjya/isidan").ActiveSelf);
        Assert.False(Obj(host, "Room/jinjya/tree_ishidan_block").ActiveSelf);
        // Looked up by name among the children of Effect, and counted only while active.
        Assert.Single(host.Find("Effect")!.Children, c => c.Name == "EFF_torii" && c.ActiveSelf);

        var relays = new (string Message, string[] Sent)[]
        {
            ("OpenOugiHakoFuta", new[] { "Room/ougi_hako_futa OpenHikidashi" }),
            ("OpenIeDoor", new[] { "Room/ie_door OpenTobira" }),
            ("OpenNayaChestFuta", new[] { "Room/naya_chest_futa OpenTobira" }),
            ("OpenSaisenbakoHikidashi", new[] { "Room/jinjya/saisenbako_hikidasi OpenHikidashi" }),
            ("OpenKeyBoxFuta", new[] { "Room/suimon_gateR/suimon_keybox_futa OpenTobira" }),
            ("OpenSuimonGate", new[] { "Room/suimon_gateL OpenTobira", "Room/suimon_gateR OpenTobira" }),
        };
        // Opens the corridor first, which shows the house door that the OpenIeDoor row addresses;
        // in a new game that door is hidden.
        Send(host, "SetOpenRokaWall");
        foreach (var (message, sent) in relays)
        {
            // Marking per row limits the comparison to one message's relays, whose number and
            // order must both match: OpenSuimonGate has to reach the left gate before the right.
            Mark(host);
            Send(host, message);
            // The openers answer with their own sounds; only the relays themselves are checked here.
            Assert.Equal(sent.Select(s => "RoomController/" + s), Sent(host).Skip(1).Where(s => s.StartsWith("RoomController/")));
        }
        Assert.Empty(host.Exceptions);
    }
}
