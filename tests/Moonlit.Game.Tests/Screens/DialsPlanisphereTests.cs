using System.Numerics;
using Moonlit.Platform;
using static Moonlit.Game.Tests.Screens.ScreenPlay;
using static Moonlit.Game.Tests.Screens.DialsFixture;

namespace Moonlit.Game.Tests.Screens;

/// <summary>The planisphere's buttons: fitting the missing disk, then turning the three disks.</summary>
public class DialsPlanisphereTests
{
    private static bool BackShown(GameHost host) => host.Find("PanelWall/MoveButtonCanvas/MoveBackButton")!.ActiveSelf;

    [Fact]
    public void The_third_button_fits_the_selected_part_then_every_button_turns_its_disk()
    {
        using var host = StartPlay();
        Enter(host, 461);
        Assert.False(LockShown(host));
        // Before the part is in, the ring buttons do nothing and the centre needs the part in hand.
        Tap(host, "t461_b1");
        Tap(host, "t461_b3");
        Assert.Equal(0, Count(host, "TurnDisk1") + Count(host, "TurnDisk3"));
        Assert.False(ApplicationController.eventInfo[Const.Event.SHIKAKE15] == Const.EventInfo.ON);

        int parts = Const.Item.SEIZABAN_PARTS;
        ToTag(host, "ItemController", "GetAgainItem", parts);
        host.Step(0.1f);
        Assert.True(host.Tap("ItemSlot1"));
        Assert.Equal(Const.ItemInfo.SELECT_ITEM, ApplicationController.itemInfo[parts]);
        Assert.True(host.Tap("t461_b3"));
        Assert.True(Saved(host, Const.Event.SHIKAKE15));
        Assert.NotEqual(Const.ItemInfo.SELECT_ITEM, ApplicationController.itemInfo[parts]);
        Assert.DoesNotContain(parts, ApplicationController.itemTBL);
        Assert.Contains("PlaySetPartsSound", host.Sounds);
        Assert.False(host.Tap("t461_b1"));
        Assert.False(BackShown(host));

        host.Step(1.1f);
        Assert.True(LockShown(host));
        Assert.True(BackShown(host));
        // The group turns one disk at a time, so each tap waits for the turn before.
        foreach (var id in new[] { "t461_b1", "t461_b2", "t461_b2", "t461_b3" })
        {
            Tap(host, id);
            host.Step(1f);
        }
        Assert.Equal(new[] { 1, 2, 1 }, ApplicationController.seizabanPass);
        Assert.Empty(host.Exceptions);
    }

    // Each ring's band (radii on its face, metres) and the button it turns, the inner disk the third; at the
    // phone, tall phone and tablet shapes.
    public static TheoryData<string, string, float, float, int, int> Bands()
    {
        var data = new TheoryData<string, string, float, float, int, int>();
        foreach (var (disk, button, inner, outer) in new[]
                 {
                     ("seizaban_disk1", "t461_b1", 0.165f, 0.235f),
                     ("seizaban_disk2", "t461_b2", 0.085f, 0.155f),
                     ("set_item_seizaban_parts", "t461_b3", 0f, 0.075f),
                 })
            foreach (var (w, h) in new[] { (1080, 1920), (1080, 2340), (1536, 2048) })
                data.Add(disk, button, inner, outer, w, h);
        return data;
    }

    // Where a person puts the disk: a click in the middle of the empty centre, with the disk selected in the bar.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1536, 2048)]
    public void A_click_in_the_empty_centre_with_the_disk_selected_fits_it(int width, int height)
    {
        using var host = StartPlay(width, height);
        Enter(host, 461);
        ToTag(host, "ItemController", "GetAgainItem", Const.Item.SEIZABAN_PARTS);
        host.Step(0.1f);
        Assert.True(host.Tap("ItemSlot1"));
        var camera = host.Find("MainCamera")!.GetBehaviour<Camera>()!;
        var centre = camera.WorldToScreen(host.Find("GrpSeizaban/set_item_seizaban_parts")!.Position, width, height);
        var input = host.Engine.Input;
        Assert.Equal("t461_b3", input.HitTest(centre.X, centre.Y)?.Name);
        input.PointerDown(centre.X, centre.Y);
        input.PointerUp(centre.X, centre.Y);
        host.Step(0.1f);
        Assert.True(Saved(host, Const.Event.SHIKAKE15));
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_tap_anywhere_on_a_ring_turns_that_ring(string disk, string button, float inner, float outer, int width, int height)
    {
        using var host = StartPlay(width, height);
        // Fitted as a player fits it, so the inner disk shows where it turns.
        Enter(host, 461);
        ToTag(host, "ItemController", "GetAgainItem", Const.Item.SEIZABAN_PARTS);
        host.Step(0.1f);
        Assert.True(host.Tap("ItemSlot1"));
        Assert.True(host.Tap("t461_b3"));
        host.Step(1.5f);
        var input = host.Engine.Input;
        var camera = host.Find("MainCamera")!.GetBehaviour<Camera>()!;
        var face = host.Find("GrpSeizaban/" + disk)!;
        int w = host.Engine.Platform.ScreenWidth, h = host.Engine.Platform.ScreenHeight;
        var want = input.PointerHandlerOf(Screen(host).Find("GrpButton/" + button)!);
        Vector2 OnFace(float r, float degrees)
        {
            float a = degrees * MathF.PI / 180f;
            var s = camera.WorldToScreen(Vector3.Transform(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), -0.012f), face.WorldMatrix), w, h);
            return new Vector2(s.X, s.Y);
        }
        // Round the whole band, at its edges and across its signs: the diagonals lie inside the next ring's square.
        var wrong = new List<string>();
        foreach (float r in new[] { inner, (inner + outer) / 2, outer })
            for (int deg = 0; deg < 360; deg += 15)
            {
                var p = OnFace(r, deg);
                var hit = input.HitTest(p.X, p.Y);
                if (hit == null || input.PointerHandlerOf(hit) != want) wrong.Add($"r {r} at {deg}°: {hit?.Name ?? "nothing"}");
            }
        Assert.True(wrong.Count == 0, $"taps on {disk} missing {button}:\n" + string.Join("\n", wrong));

        // And a tap there turns it, the others staying put.
        var at = OnFace((inner + outer) / 2, 45);
        input.PointerDown(at.X, at.Y);
        input.PointerUp(at.X, at.Y);
        input.Dispatch();
        host.Step(1f);
        int index = button[^1] - '1';
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == index ? 1 : 0), ApplicationController.seizabanPass);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void After_the_last_stage_the_planisphere_shows_no_buttons_and_no_lock()
    {
        using var host = StartPlay();
        Events(15, 16, 17, 18, 19);
        Enter(host, 461);
        Assert.False(LockShown(host));
        Assert.False(host.Tap("t461_b1"));
        Assert.Empty(host.Exceptions);
    }
}
