/*
 * Checks the item bar of a headless game: picking up, selecting, zooming, deleting, changing and
 * restoring items. An item's state is spread over several places that have to agree: its slot in
 * itemTBL, its entry in itemInfo, the saved preferences, the model under the slot's anchor and the
 * colour of the frame. The tests act by taps or by messages to ItemController, then compare these
 * places, with a short step first where the scene needs time to follow. itemTBL and itemInfo are
 * static, so one host has to be finished with before the next starts.
 */
using System.Numerics;
using Moonlit.Game.Items;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Items;

public class InventoryTests
{
    private static readonly int GET = Const.ItemInfo.GET_ITEM, SEL = Const.ItemInfo.SELECT_ITEM,
        ZOOM = Const.ItemInfo.ZOOM_ITEM, DEL = Const.ItemInfo.DELETE_ITEM;

    /// <summary>
    /// Play is entered by message instead of through the start button. Passing the same preferences
    /// to a second host acts as a restart that continues the saved game.
    /// </summary>
    private static GameHost StartPlay(MemoryPreferences? prefs = null, int w = 1080, int h = 1920)
    {
        var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, NoAds = true, ScreenWidth = w, ScreenHeight = h });
        host.RunUntilTitle();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.1f);
        return host;
    }

    private static void Send<T>(GameHost host, string message, T arg) => host.Engine.Messages.SendToTag(host.Engine.Scene, "ItemController", message, arg);
    /// <summary>
    /// Slots count from 0 here but from 1 in object names, so slot 0 is Slot1. The anchor holds the
    /// item's model; the frame, on a separate canvas, shows the selection by its colour.
    /// </summary>
    private static SceneObject Anchor(GameHost host, int slot) => host.Find($"ItemController/ItemCamera/GrpItemSlot/Slot{slot + 1}")!;
    private static Image Frame(GameHost host, int slot) => host.Find($"ItemController/ItemSlotCanvas/ItemSlot{slot + 1}/Frame")!.GetBehaviour<Image>()!;
    private static SceneObject ZoomSlot(GameHost host) => host.Find("ItemController/ItemCamera/ZoomItemSlot")!;
    private static SceneObject? Board(GameHost host) => host.Engine.Scene.FindWithTag("ZoomItemBoard");

    /// <summary>
    /// The pause has to pass first, because a board that has just opened lets taps go by; the step
    /// afterwards gives the board time to disappear.
    /// </summary>
    private static void CloseBoard(GameHost host)
    {
        host.Step(ZoomBoardBase.OpeningPause);
        Assert.True(host.Tap("ZoomCloseButton"));
        host.Step(0.4f);
    }

    [Fact]
    public void Picking_up_selecting_and_zooming_through_taps()
    {
        var prefs = new MemoryPreferences();
        using var host = StartPlay(prefs);
        host.Engine.Scene.Instantiate("Test/FreeItems");
        host.Step(0.1f);

        Assert.True(host.Tap("GetKosen"));
        Assert.Equal(Const.Item.KOSEN, itemTBL[0]);
        // Saved slots are numbered from 1 as well: KOSEN, item 2, lies at index 0 of the table and
        // is stored as 2 under Item1.
        Assert.Equal(2, prefs.GetInt("Item1"));
        Assert.Contains("GetItem", host.Engine.Audio.Started);
        Assert.Equal("Item02", Anchor(host, 0).Children.Single().Name);
        // The pick-up shows the item on the zoom board; closing it hands the item back to the bar.
        Assert.NotNull(Board(host));
        Assert.Equal(ZOOM, itemInfo[Const.Item.KOSEN]);
        Assert.True(host.Find("ItemController/ItemBGCanvas/ZoomItemBG")!.ActiveSelf);
        Assert.Single(ZoomSlot(host).Children);
        CloseBoard(host);
        Assert.Null(Board(host));
        Assert.Equal(GET, itemInfo[Const.Item.KOSEN]);
        Assert.Empty(ZoomSlot(host).Children);
        Assert.False(host.Find("ItemController/ItemBGCanvas/ZoomItemBG")!.ActiveSelf);
        // The save has to match the states after closing, so the passing ZOOM state must not be
        // what stays stored.
        Assert.Equal(EncodeDigits(itemInfo), prefs.GetString("ItemInfo"));

        // A second tap on the button does nothing; a fresh screen hides the picture of the taken item.
        host.Tap("GetKosen");
        // 99 marks an empty slot. The 2 appears once, so the second tap added no second copy.
        Assert.Equal(new[] { 2, 99, 99, 99, 99, 99 }, itemTBL);
        var again = host.Engine.Scene.Instantiate("Test/FreeItems");
        host.Step(0.1f);
        Assert.False(again.FindChild("KosenPicture")!.ActiveSelf);

        // From here the item goes through its whole cycle: the first tap turns GET into SEL, the
        // second SEL into ZOOM, and closing the board leads back to GET, not to SEL.
        Assert.True(host.Tap("ItemSlot1"));
        Assert.Equal(SEL, itemInfo[Const.Item.KOSEN]);
        Assert.Equal(ItemController.SelectColor, Frame(host, 0).Color);
        Assert.True(host.Tap("ItemSlot1"));
        Assert.Equal(ZOOM, itemInfo[Const.Item.KOSEN]);
        Assert.Equal(Const.Item.KOSEN, Board(host)!.GetBehaviour<ZoomItemBoard>()!.ShownItem);
        Assert.Single(ZoomSlot(host).Children);
        CloseBoard(host);
        Assert.Equal(GET, itemInfo[Const.Item.KOSEN]);
        Assert.Equal(ItemController.NoSelectColor, Frame(host, 0).Color);
        // Released, the next tap selects it again.
        host.Tap("ItemSlot1");
        Assert.Equal(SEL, itemInfo[Const.Item.KOSEN]);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// In the first row indexes 1 and 3 are free and item 2 lands at 1. In the last row nothing is
    /// 99, so the table stays as it was and the message is logged.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 99, 7, 99, 99, 99 }, new[] { 5, 2, 7, 99, 99, 99 }, false)]
    [InlineData(new[] { 99, 99, 99, 99, 99, 99 }, new[] { 2, 99, 99, 99, 99, 99 }, false)]
    [InlineData(new[] { 5, 6, 7, 8, 9, 10 }, new[] { 5, 6, 7, 8, 9, 10 }, true)]
    public void A_pick_up_fills_the_leftmost_gap_or_logs_that_the_bar_is_full(int[] before, int[] after, bool over)
    {
        var prefs = new MemoryPreferences();
        using var host = StartPlay(prefs);
        // Numbers copied straight into the table bring no models with them, which is why only the
        // new item's anchor is checked further down.
        before.CopyTo(itemTBL, 0);
        Send(host, "GetItemProc", Const.Item.KOSEN);
        Assert.Equal(after, itemTBL);
        // This holds for the full bar too: the state becomes GET although no slot holds the item.
        Assert.Equal(GET, itemInfo[Const.Item.KOSEN]);
        Assert.Equal(over, host.Log.Any(l => l.Contains("*** ERROR -> ITEM OVER ***")));
        int slot = Array.IndexOf(after, Const.Item.KOSEN);
        if (slot >= 0)
        {
            Assert.Equal(2, prefs.GetInt(SlotKey(slot)));
            Assert.Single(Anchor(host, slot).Children);
        }
    }

    [Fact]
    public void Deleting_empties_only_its_slot_and_writes_it()
    {
        var prefs = new MemoryPreferences();
        using var host = StartPlay(prefs);
        foreach (var item in new[] { 5, 2, 7 }) Send(host, "GetItemProc", item);
        // The argument is the item number, not a slot: item 5 lies in the first slot. The items
        // after it do not move up, so 2 and 7 keep their places and the gap stays.
        Send(host, "DeleteItem", 5);
        Assert.Equal(new[] { 99, 2, 7, 99, 99, 99 }, itemTBL);
        Assert.Equal(99, prefs.GetInt("Item1"));
        Assert.Equal(DEL, itemInfo[5]);
        // Table, save and state are read right after the message, but the model is looked for only
        // after a step, as its removal may need one.
        host.Step(0.05f);
        Assert.Empty(Anchor(host, 0).Children);
        Assert.Single(Anchor(host, 1).Children);
    }

    [Fact]
    public void Selection_moves_between_slots_with_one_save()
    {
        var prefs = new MemoryPreferences();
        using var host = StartPlay(prefs);
        Send(host, "GetItemProc", 5);
        Send(host, "GetItemProc", 7);
        host.Tap("ItemSlot1");
        host.Step(0.01f);
        // The step before this lets the first selection be saved, so the difference below counts
        // only the second tap. That tap changes two states, 5 back to GET and 7 to SEL, and still
        // may save just once.
        int saves = prefs.SaveCount;
        host.Tap("ItemSlot2");
        host.Step(0.01f);
        Assert.Equal(1, prefs.SaveCount - saves);
        Assert.Equal((GET, SEL), (itemInfo[5], itemInfo[7]));
        Assert.Equal((ItemController.NoSelectColor, ItemController.SelectColor), (Frame(host, 0).Color, Frame(host, 1).Color));

        // Empty slots and taps under the move lock do nothing, not even a sound.
        int sounds = host.Sounds.Count;
        host.Tap("ItemSlot3");
        // The lock is set by hand and cleared again straight after the tap, because it is static
        // and would go on blocking whatever comes next.
        onMoveLock = true;
        host.Tap("ItemSlot1");
        onMoveLock = false;
        Assert.Equal(sounds, host.Sounds.Count);
        Assert.Equal((GET, SEL), (itemInfo[5], itemInfo[7]));
    }

    [Fact]
    public void Changing_an_item_keeps_its_slot_and_clears_the_selection()
    {
        using var host = StartPlay();
        Send(host, "GetItemProc", Const.Item.KOSEN);
        Send(host, "GetItemProc", Const.Item.TURIZAO);
        host.Tap("ItemSlot2");
        // The old item lies selected in the second slot when it is swapped. Its successor, item
        // 16, takes over that slot but not the selection, hence GET and no frame in the select
        // colour.
        Send(host, "ChangeItem", new ChangeItemInfo(Const.Item.TURIZAO, Const.Item.TURIZAO_JISHAKU));
        host.Step(0.05f);
        Assert.Equal(new[] { 2, 16, 99, 99, 99, 99 }, itemTBL);
        Assert.Equal((DEL, GET), (itemInfo[Const.Item.TURIZAO], itemInfo[Const.Item.TURIZAO_JISHAKU]));
        Assert.Equal("Item16", Anchor(host, 1).Children.Single().Name);
        Assert.All(Enumerable.Range(0, 6), i => Assert.NotEqual(ItemController.SelectColor, Frame(host, i).Color));
    }

    private static Image Well(GameHost host, int slot) => host.Find($"ItemController/ItemBarCanvas/ItemBar/Well{slot + 1}")!.GetBehaviour<Image>()!;

    // The bar is a solid band, so nothing of the world shows through it or can be pressed through it, and an
    // empty slot, a held item, the selected one and the one being looked at each look different.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    public void The_bar_is_solid_and_tells_its_slots_apart(int w, int h)
    {
        using var host = StartPlay(w: w, h: h);
        foreach (var item in new[] { Const.Item.KOSEN, Const.Item.TURIZAO, Const.Item.JISHAKU }) Send(host, "GetItemProc", item);
        host.Tap("ItemSlot2");
        // Selecting the third slot releases the second, and the repeated tap zooms the third,
        // which gives GET, GET, ZOOM.
        host.Tap("ItemSlot3");
        host.Tap("ItemSlot3");
        host.Step(0.1f);
        Assert.Equal((GET, GET, ZOOM), (itemInfo[Const.Item.KOSEN], itemInfo[Const.Item.TURIZAO], itemInfo[Const.Item.JISHAKU]));
        // The zoomed item's board is still open during this tap. It yields the four cases to
        // compare: slot 0 held, slot 1 selected, slot 2 zoomed, slot 3 empty.
        host.Tap("ItemSlot2");
        host.Step(0.1f);
        Assert.Equal(SEL, itemInfo[Const.Item.TURIZAO]);
        // Well and frame colours are compared as a pair, so two slots may share one colour as long
        // as the other differs.
        var looks = Enumerable.Range(0, 4).Select(i => (Well(host, i).Color, Frame(host, i).Color)).ToList();
        Assert.Equal(4, looks.Distinct().Count());

        var band = host.Find("ItemController/ItemBarCanvas/ItemBar/Band")!;
        Assert.Equal(1f, band.GetBehaviour<Image>()!.Color.A);
        var bandRect = CanvasLayout.RectOf(band, w, h)!.Value;
        for (int i = 1; i <= 6; i++)
        {
            var slot = CanvasLayout.RectOf(host.Find($"ItemController/ItemSlotCanvas/ItemSlot{i}")!, w, h)!.Value;
            // Two opposite corners are enough: when both lie inside the band, so does the whole
            // upright rectangle.
            Assert.True(bandRect.Contains(slot.Center - slot.Size / 2) && bandRect.Contains(slot.Center + slot.Size / 2), $"slot {i} sticks out of the band");
        }
        // Between two slots a tap meets the band, not the world behind it.
        var s1 = CanvasLayout.RectOf(host.Find("ItemController/ItemSlotCanvas/ItemSlot1")!, w, h)!.Value;
        var s2 = CanvasLayout.RectOf(host.Find("ItemController/ItemSlotCanvas/ItemSlot2")!, w, h)!.Value;
        // The rectangles are in canvas units while HitTest takes screen points, so the midpoint is
        // converted through the band's own canvas.
        var gap = CanvasLayout.ToScreen((s1.Center + s2.Center) / 2, band.GetBehaviourInParent<Canvas>()!, w, h);
        Assert.Equal(band, host.Engine.Input.HitTest(gap.X, gap.Y));

        // Under a hint the bar goes with its slots.
        Send(host, "SetActiveItemSlot", false);
        host.Step(0.05f);
        Assert.False(band.ActiveInHierarchy);
    }

    [Fact]
    public void Continuing_restores_the_bar()
    {
        var prefs = new MemoryPreferences();
        // The block disposes of the first host before the second starts, so the two never run side
        // by side on the same static tables.
        using (var first = StartPlay(prefs))
        {
            foreach (var item in new[] { 5, 2, 7 }) Send(first, "GetItemProc", item);
            // Deleting the middle item leaves a gap, which the restored bar has to keep: 7 comes
            // back in the third slot and does not close up to the second.
            Send(first, "DeleteItem", 2);
        }
        using var host = StartPlay(prefs);
        Assert.Equal(new[] { 5, 99, 7, 99, 99, 99 }, itemTBL);
        Assert.Equal(new[] { "Item05", null, "Item07" }, Enumerable.Range(0, 3).Select(i => Anchor(host, i).Children.SingleOrDefault()?.Name));
        Assert.Equal(DEL, itemInfo[2]);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// The layout depends on the ratio of the long to the short side: 1920 to 1080 is about 1.78,
    /// 2340 to 1080 about 2.17. The last two rows are both 2.0, one upright and one lying, and
    /// expect the same numbers.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, -0.458f, -0.665f, 1f, 8f)]
    [InlineData(1080, 2340, -0.375f, -0.617f, 0.88f, 6f)]
    [InlineData(1080, 2160, -0.405f, -0.667f, 0.9f, 7f)]
    [InlineData(2160, 1080, -0.405f, -0.667f, 0.9f, 7f)]
    public void Slots_follow_the_screen_shape(int w, int h, float x, float y, float scale, float zoom)
    {
        using var host = StartPlay(null, w, h);
        Assert.Equal(new Vector3(x, y, 1f), Anchor(host, 0).LocalPosition);
        Assert.Equal(new Vector3(scale), Anchor(host, 0).LocalScale);
        Assert.Equal(new Vector3(x, y, 1.2f), host.Find("ItemController/ItemCamera/GrpItemSlot/SlotBG1")!.LocalPosition);
        Assert.Equal(new Vector3(zoom), ZoomSlot(host).LocalScale);
        // The tap area sits where the item camera draws the slot.
        var camera = host.Find("ItemController/ItemCamera")!.GetBehaviour<Camera>()!;
        // The model is placed in the item camera's world and the tap area on a canvas, so a layout
        // changed in only one of them shows up here.
        var onScreen = camera.WorldToScreen(Anchor(host, 0).Position, w, h);
        var hit = host.Engine.Input.HitTest(onScreen.X, onScreen.Y);
        Assert.Equal("ItemSlot1", hit?.Name);
    }

    [Fact]
    public void Every_item_has_a_model_on_the_item_layer_and_a_placement()
    {
        using var host = StartPlay();
        var controller = host.Find("ItemController")!.GetBehaviour<ItemController>()!;
        var camera = host.Find("ItemController/ItemCamera")!.GetBehaviour<Camera>()!;
        // Clearing depth only leaves the picture already drawn in place behind the items, and the
        // mask limits this camera to the item layer.
        Assert.Equal((CameraClear.DepthOnly, Layers.ItemMask, 90f, 25), (camera.Clear, camera.CullingMask, camera.FieldOfView, camera.Depth));
        for (int item = 0; item <= 25; item++)
        {
            // The lists are indexed by item number, so each needs at least 26 entries for item 25
            // to be found.
            Assert.True(item < controller.m_ItemPos.Count && item < controller.m_ItemRotate.Count && item < controller.m_ItemScale.Count);
            var model = host.Engine.Scene.Instantiate(controller.m_ItemObj[item]);
            // Each part is checked, children included, because the item camera would leave out a
            // part on another layer.
            Assert.All(model.SelfAndDescendants(), o => Assert.Equal(Layers.Item, o.Layer));
            Assert.NotEmpty(model.GetBehavioursInChildren<MeshRenderer>());
            model.Destroy();
        }
    }
}
