/*
 * Checks that the room controller's restore, the SetRoom message, rebuilds the world from the
 * static eventInfo and itemInfo arrays. Tests write flags into those arrays, send SetRoom or a
 * single setter, and read back visibility, poses, effect counts and the message trace. The flags
 * have to be in place before the message goes out, because the controller reads them while
 * handling it. Other tests cover the order of its sends, repeated entry into play, and a world
 * with pieces missing.
 */
using System.Numerics;
using Moonlit.Game.Room;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;
using static Moonlit.Game.Tests.Room.RoomWorld;

namespace Moonlit.Game.Tests.Room;

public class RoomRestoreTests
{
    private static readonly int ON = Const.EventInfo.ON;

    /// <summary>Events (and item states) set before a restore, and the world that must follow.</summary>
    private sealed record Row(string Name, int[] Events, (int Item, int State)[] Items, string[] Shown, string[] Hidden,
        int Rain, int BoxFirefly = 0, int AreaFirefly = 0, bool KeyDropped = false);

    private static readonly (int, int)[] NoItems = Array.Empty<(int, int)>();

    /// <summary>
    /// A row asserts only the objects it lists, so an unlisted one may be in either state. The
    /// effect counts are exact in every row, and the firefly counts default to 0. Event 8 goes with
    /// both no rain and a dropped key: a new row that sets it needs Rain: 0 and KeyDropped: true.
    /// </summary>
    private static readonly Row[] Rows =
    {
        new("new game", Array.Empty<int>(), NoItems,
            Shown: new[] { "Room/naya_oku_wall", "RoomBake/roka/wall_roka", "Room/boat_sizumikake", "Room/boat_mizu",
                "Room/stone_item_makimono", "Room/stone_item_lastkey", "Room/jinjya/tree_ishidan_block",
                "Room/get_item_heya_key", "Room/get_item_kagoKey", "HeyaLowTana/get_item_seizaban_parts",
                "GrpSeizaban/hiraki_compartment/get_item_jishaku" },
            Hidden: new[] { "Room/naya_oku_wall_break", "Room/naya_itakire", "Room/get_item_itakire", "Room/ie_door",
                "Room/wall_roka_open", "Room/boat", "RoomBake/jinjya/torii", "RoomBake/jinjya/isidan",
                "Room/set_item_itakire", "Room/set_item_kugi", "Room/set_item_teruteru", "Room/crank_handle",
                "Room/set_item_candle_toro1", "Room/anim_heya_key", "Room/anim_kagoKey", "Room/anim_item_lastkey",
                "Room/use_item_turizao_jishaku", "Room/set_item_aburaageL", "Room/set_item_aburaageR" },
            Rain: 1),
        new("rain stopped, doll hung", new[] { 8 }, new[] { (Const.Item.TERUTERU_BOZU, Const.ItemInfo.DELETE_ITEM) },
            Shown: new[] { "Room/set_item_teruteru" }, Hidden: new[] { "GrpTana9masu/get_item_teruteru" },
            Rain: 0, KeyDropped: true),
        new("barn wall broken, board still there", new[] { 25 }, NoItems,
            Shown: new[] { "Room/naya_oku_wall_break", "Room/naya_itakire", "Room/get_item_itakire" },
            Hidden: new[] { "Room/naya_oku_wall" }, Rain: 1),
        new("barn wall broken, board taken", new[] { 25 }, new[] { (Const.Item.ITA, Const.ItemInfo.GET_ITEM) },
            Shown: new[] { "Room/naya_oku_wall_break", "Room/naya_itakire" },
            Hidden: new[] { "Room/naya_oku_wall", "Room/get_item_itakire" }, Rain: 1),
        new("corridor open, cage shut", new[] { 30, 32 }, NoItems,
            Shown: new[] { "Room/ie_door", "Room/wall_roka_open", "Room/crank_handle" },
            Hidden: new[] { "RoomBake/roka/wall_roka" }, Rain: 1, BoxFirefly: 1),
        new("corridor open, cage opened, fireflies out", new[] { 32, 37, 38 }, NoItems,
            Shown: new[] { "Room/ie_door" }, Hidden: Array.Empty<string>(), Rain: 1, BoxFirefly: 0, AreaFirefly: 4),
        new("shrine gate up, stones burnt", new[] { 8, 44, 50, 51 }, NoItems,
            Shown: new[] { "RoomBake/jinjya/torii", "RoomBake/jinjya/isidan" },
            Hidden: new[] { "Room/jinjya/tree_ishidan_block", "Room/stone_item_makimono", "Room/stone_item_lastkey" },
            Rain: 0, KeyDropped: true),
        new("board laid", new[] { 54 }, NoItems, Shown: new[] { "Room/set_item_itakire" },
            Hidden: new[] { "Room/set_item_kugi" }, Rain: 1),
        new("board nailed", new[] { 54, 55 }, NoItems, Shown: new[] { "Room/set_item_kugi" },
            Hidden: new[] { "Room/set_item_itakire" }, Rain: 1),
        new("boat bailed", new[] { 54, 55, 56 }, NoItems, Shown: new[] { "Room/boat" },
            Hidden: new[] { "Room/set_item_itakire", "Room/set_item_kugi", "Room/boat_sizumikake", "Room/boat_mizu" }, Rain: 1),
    };

    /// <summary>
    /// Objects that must be back at their starting pose after every row, whatever its flags. The
    /// room key is left out because its height depends on the row, and the crank because its
    /// rotation is expected at identity; both are checked on their own.
    /// </summary>
    private static readonly string[] PosedPaths =
        { "Room/get_item_kagoKey", "Room/anim_heya_key", "Room/anim_kagoKey", "Room/anim_item_lastkey", "Room/boat", "Room/omen_kiro", "Room/omen_siro" };

    [Fact]
    public void Every_restore_rebuilds_the_world_from_the_flags_alone()
    {
        // Starts at the title rather than in play, because entering play already sends a restore
        // and the poses must be read before that.
        using var host = AtTitle(trace: true);
        // The poses of a new game, as the content (or its stand-ins) has them before play begins.
        var rest = PosedPaths.ToDictionary(p => p, p => (Obj(host, p).LocalPosition, Obj(host, p).LocalRotation));
        var keyRest = Obj(host, "Room/get_item_heya_key").LocalPosition;
        var crankRest = Obj(host, "Room/crank_handle").LocalPosition;
        // Enters play by the same message as RoomWorld.Playing, now that the poses are recorded.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.1f);
        var room = Controller(host);

        // All rows run on one host, so whatever a row leaves behind is also something the next
        // restore has to clear.
        foreach (var row in Rows)
        {
            // Leave the world as play would: things moved, shown and swung, inputs entered.
            Send(host, "DispHintOmenKiro");
            Send(host, "DispHintOmenSiro");
            // Moves the boat off its resting place, which the pose check below expects to be
            // undone.
            room.SetBoatSuimon();
            room.SetActiveAburaageL(true);
            Obj(host, "Room/anim_kagoKey").SetActive(true);
            Obj(host, "Room/get_item_kagoKey").LocalPosition += Vector3.UnitY;
            Obj(host, "Room/crank_handle").LocalEulerAngles = new Vector3(120, 0, 0);
            // Stands for a puzzle entry left half done. These arrays are static, not part of the
            // scene, so the restore has to reset them explicitly.
            shikake4Pass[0] = 3;
            shikake2Pass[0] = true;

            // Cleared after the mess is made and before the restore, so the row's events and items
            // are the only progress SetRoom can see.
            Array.Clear(eventInfo);
            Array.Clear(itemInfo);
            foreach (var e in row.Events) eventInfo[e] = ON;
            foreach (var (item, state) in row.Items) itemInfo[item] = state;
            Mark(host);
            Send(host, "SetRoom");
            host.Step(0.05f);

            foreach (var path in row.Shown) Assert.True(Obj(host, path).ActiveSelf, $"{row.Name}: {path} shown");
            foreach (var path in row.Hidden) Assert.False(Obj(host, path).ActiveSelf, $"{row.Name}: {path} hidden");
            // An exact count catches both a missing effect and a second copy spawned on top of the
            // one from the previous row.
            Assert.Equal((row.Name, row.Rain), (row.Name, Count(host, "EFFRainStorm")));
            Assert.Equal((row.Name, row.BoxFirefly), (row.Name, Count(host, "EFFBoxFirefly")));
            Assert.Equal((row.Name, row.AreaFirefly), (row.Name, Count(host, "EFFAreaFirefly")));
            Assert.Equal((row.Name, 1), (row.Name, Count(host, "HeyaCandle")));

            var key = Obj(host, "Room/get_item_heya_key").LocalPosition;
            // A dropped key keeps its x and z and only its height becomes 1.094, the same end as
            // the drop animation reaches; otherwise it must be exactly where it began.
            Assert.Equal((row.Name, row.KeyDropped ? new Vector3(keyRest.X, 1.094f, keyRest.Z) : keyRest), (row.Name, key));
            foreach (var (path, (pos, rot)) in rest)
            {
                Assert.True(Vector3.Distance(pos, Obj(host, path).LocalPosition) < 1e-4f, $"{row.Name}: {path} at rest");
                // The absolute value accepts either sign of the quaternion, as both mean the same
                // rotation.
                Assert.True(MathF.Abs(Quaternion.Dot(rot, Obj(host, path).LocalRotation)) > 0.9999f, $"{row.Name}: {path} turned back");
            }
            // The position is compared with the one read at the title, but the rotation with
            // identity, which also undoes the 120 degrees set above.
            Assert.Equal((row.Name, crankRest, Quaternion.Identity), (row.Name, Obj(host, "Room/crank_handle").LocalPosition, Obj(host, "Room/crank_handle").LocalRotation));
            Assert.Equal(new[] { 0, 0, 0 }, shikake4Pass);
            // The resting state of this array isn't all false: its second entry is true, so
            // clearing it would not be enough.
            Assert.Equal(new[] { false, true, false, false }, shikake2Pass);

            // Openers it owns restore themselves; the fan-box lid is put in the pose of event 21 as well.
            Assert.Contains("RoomController/Room/ougi_hako_futa CloseStateHikidashi", Sent(host));
            // The house door is only initialised once event 32 has opened the corridor. Comparing
            // the two booleans also fails if the message is sent without that event.
            Assert.Equal(row.Events.Contains(32), Sent(host).Contains("RoomController/Room/ie_door SetInitProc"));
            // Expected in the rows without rain as well, so this message can't be read as proof
            // that it is raining.
            Assert.Contains("AudioMixerController OnSoundRain", Sent(host));
        }
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_restore_sends_its_openers_and_groups_in_order()
    {
        using var host = Playing(trace: true);
        // Set after play has begun, so that the SetRoom sent below is the restore that finds the
        // lid open.
        eventInfo[21] = ON;
        Mark(host);
        Send(host, "SetRoom");

        // A tag that no object carries becomes "(none)", which matches no send, so the test fails
        // and shows it in the list instead of throwing.
        string At(string tag) => host.Engine.Scene.FindWithTag(tag)?.Path ?? "(none)";
        // The tag groups come from the controller's own lists, so this fixes how the blocks follow
        // one another: groups, fan-box lid, barn door, more groups, then the five openers.
        // Changing a list changes the expectation with it, but moving a block fails.
        var expected = RoomController.GroupsBeforeFanBox.Select(At)
            .Append("RoomController/Room/ougi_hako_futa").Append(At("NayaDoor"))
            .Concat(RoomController.GroupsAfterCage.Select(At))
            .Concat(new[] { "Room/naya_chest_futa", "Room/jinjya/saisenbako_hikidasi", "Room/suimon_gateR/suimon_keybox_futa",
                "Room/suimon_gateL", "Room/suimon_gateR" }.Select(p => "RoomController/" + p))
            .Select(p => p + " SetInitProc");
        // Groups pass the message on to their own parts in between: the controller's sends come in this order among them.
        var wanted = expected.ToList();
        int next = 0;
        // Finds wanted as a subsequence, advancing only on a match. With wanted A, B and sent A,
        // x, B, next goes 0, 1, 1, 2. If B came first it would be passed over and next would stop
        // at 1. The bounds test keeps the index valid once all are found.
        foreach (var m in Sent(host)) if (next < wanted.Count && m == wanted[next]) next++;
        Assert.True(next == wanted.Count, "sent in order up to " + next + " of " + string.Join(", ", wanted));
        // The first entry is the test's own message, so the second is the first thing the
        // controller sends: NoSaveGameDataInit has to precede every group.
        Assert.Equal(new[] { "RoomController SetRoom", "ApplicationController NoSaveGameDataInit" }, Sent(host).Take(2));
        Assert.Contains("RoomController/Room/ougi_hako_futa OpenStateHikidashi", Sent(host));
        Assert.DoesNotContain("RoomController/Room/ougi_hako_futa CloseStateHikidashi", Sent(host));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Entering_play_again_does_not_pile_up_effects()
    {
        using var host = Playing();
        // Events 32 and 38 bring in the box and area fireflies, so all four effect kinds are
        // present to be duplicated.
        eventInfo[32] = ON;
        eventInfo[38] = ON;
        // Each round restores twice, once on entering play and once by the explicit SetRoom. A
        // restore that only added effects would leave several of each.
        for (int i = 0; i < 3; i++)
        {
            // Back to the title and into play again, as the player does from the menu.
            host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispTitle");
            host.Step(0.1f);
            host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
            host.Step(0.1f);
            Send(host, "SetRoom");
        }
        Assert.Equal(1, Count(host, "HeyaCandle"));
        Assert.Equal(1, Count(host, "EFFRainStorm"));
        Assert.Equal(1, Count(host, "EFFBoxFirefly"));
        Assert.Equal(4, Count(host, "EFFAreaFirefly"));
        var rain = host.Engine.Scene.FindWithTag("EFFRainStorm")!;
        // The rates must still be the plain 1000 and 400 after all those restores; a rate added to
        // or scaled on each pass would have drifted.
        Assert.Equal(1000f, rain.GetBehaviour<ParticleSystem>()!.EmissionRate);
        Assert.Equal(400f, rain.FindChild("Splash")!.GetBehaviour<ParticleSystem>()!.EmissionRate);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void State_setters_change_only_their_objects()
    {
        using var host = Playing(trace: true);
        var room = Controller(host);
        var bus = host.Engine.Messages;
        var scene = host.Engine.Scene;

        // A number no record carries changes nothing; one carried twice shows both.
        var extra = Obj(host, "Room/set_item_candle_toro2");
        // Gives event 40 a second record beside the one for the first lantern candle, so the
        // lookup must go through all records and not stop at the first match.
        room.setItemInfo.Add(new SetItemInfo { eventNo = 40, setItemObj = extra });
        bus.SendToTag(scene, "RoomController", "DispSetItemObj", 33);
        Assert.False(Obj(host, "Room/set_item_candle_toro1").ActiveSelf);
        Assert.False(extra.ActiveSelf);
        bus.SendToTag(scene, "RoomController", "DispSetItemObj", 40);
        Assert.True(Obj(host, "Room/set_item_candle_toro1").ActiveSelf);
        Assert.True(extra.ActiveSelf);

        bus.SendToTag(scene, "RoomController", "UnDispGetItemObj", Const.Item.KOSEN);
        Assert.False(Obj(host, "Room/get_item_kosen").ActiveSelf);
        // An item with no pick-up in the world, and one out of range, are passed over.
        bus.SendToTag(scene, "RoomController", "UnDispGetItemObj", Const.Item.CANDLE2);
        // Passes if nothing is thrown; the empty exception list at the end of the test is what
        // proves it.
        bus.SendToTag(scene, "RoomController", "UnDispGetItemObj", 30);

        Send(host, "SetOpenRokaWall");
        Assert.True(Obj(host, "Room/ie_door").ActiveSelf);
        Assert.True(Obj(host, "Room/wall_roka_open").ActiveSelf);
        Assert.False(Obj(host, "RoomBake/roka/wall_roka").ActiveSelf);
        // Showing the door isn't enough: it must also be told to take its closed pose.
        Assert.Contains("RoomController/Room/ie_door CloseStateTobira", Sent(host));

        Send(host, "SetItakire");
        Assert.True(Obj(host, "Room/set_item_itakire").ActiveSelf);
        // Nailing replaces the loose board with the nailed one, so exactly one of the two is
        // visible afterwards.
        Send(host, "SetKugi");
        Assert.False(Obj(host, "Room/set_item_itakire").ActiveSelf);
        Assert.True(Obj(host, "Room/set_item_kugi").ActiveSelf);

        bus.SendToTag(scene, "RoomController", "SetActiveAburaageR", true);
        Assert.True(Obj(host, "Room/set_item_aburaageR").ActiveSelf);
        bus.SendToTag(scene, "RoomController", "SetActiveAburaageR", false);
        Assert.False(Obj(host, "Room/set_item_aburaageR").ActiveSelf);

        // The setter takes its state from the flag, so the event must be set before the message.
        // The board is on offer because it hasn't been taken.
        eventInfo[25] = ON;
        Send(host, "SetNayaOkuWall");
        Assert.True(Obj(host, "Room/naya_oku_wall_break").ActiveSelf);
        Assert.True(Obj(host, "Room/get_item_itakire").ActiveSelf);

        eventInfo[56] = ON;
        Send(host, "SetBoat");
        Assert.True(Obj(host, "Room/boat").ActiveSelf);
        Assert.False(Obj(host, "Room/boat_mizu").ActiveSelf);
        room.SetBoatSuimon();
        // The literal is the boat's place at the water gate, compared exactly; moving that place
        // in the controller means changing it here too.
        Assert.Equal(new Vector3(-15.9273f, 0.165f, 37.8755f), Obj(host, "Room/boat").LocalPosition);

        eventInfo[37] = ON;
        Send(host, "DispKagoOmbrel");
        // With event 37 set the cage counts as opened, so asking for its firefly must leave none.
        Assert.Equal(0, Count(host, "EFFBoxFirefly"));
        Send(host, "DispOmbrelAreaEffect");
        Assert.Equal(4, Count(host, "EFFAreaFirefly"));
        Send(host, "DeleteOmbrelAreaEffect");
        Assert.Equal(0, Count(host, "EFFAreaFirefly"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_world_still_being_built_is_restored_as_far_as_it_goes()
    {
        // The content alone, without stand-ins: whatever it lacks is logged once and passed over.
        using var host = Playing(standIn: false);
        // Flags for the bailed boat and the open corridor send the restore to objects that the
        // content may lack.
        eventInfo[56] = ON;
        eventInfo[32] = ON;
        Send(host, "SetRoom");
        // The second restore meets the same gaps again, which is what shows that a missing path is
        // logged once and not on every pass.
        Send(host, "SetRoom");
        foreach (var message in new[] { "SetOpenRokaWall", "SetKugi", "SetBoat", "AnimTorii", "OpenSuimonGate", "AnimOmenKiro", "DispHintOmenSiro" })
            Send(host, message);
        // Allows for content that holds the object: then no log line may mention it, otherwise
        // exactly one must.
        bool missing = host.Find("RoomController/Room/boat_mizu") == null;
        Assert.Equal(missing ? 1 : 0, host.Log.Count(l => l.Contains("Room/boat_mizu")));

        // Animations over missing objects still call back, once.
        var room = Controller(host);
        int calls = 0;
        room.DropHeyaKey(() => calls++);
        room.AnimUseHeyaKey(() => calls++);
        room.AnimUseKagoKey(() => calls++);
        room.AnimUseLastKey(() => calls++);
        room.AnimUseTurizao(() => calls++);
        room.RightTurnCrankHandle(() => calls++);
        room.BurnStoneMakimono(() => calls++);
        room.BurnStoneKey(() => calls++);
        // Longer than the slowest animation, the fishing rod at 6 s, so all eight have time to end
        // even if they run their full length without an object to move.
        host.Step(8f);
        Assert.Equal(8, calls);
        Assert.Empty(host.Exceptions);
    }
}
