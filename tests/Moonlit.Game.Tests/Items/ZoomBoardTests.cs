/*
 * Checks the boards that show an item, a memo or a book enlarged: how they open, what a tap on the
 * shown item does, and how they close. Hold fills the bar in order, Zoom opens the board of one
 * slot, and a test then taps ZoomItemButton, often after selecting a second item in the bar.
 * Results are read from the static itemTBL, itemInfo and eventInfo, from the model in the zoom
 * slot and from the list of sounds. A new board ignores taps for ZoomBoardBase.OpeningPause, so
 * that time has to pass before a tap is meant to count.
 */
using Moonlit.Game.Items;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Items;

public class ZoomBoardTests
{
    private static readonly int GET = Const.ItemInfo.GET_ITEM, ZOOM = Const.ItemInfo.ZOOM_ITEM, DEL = Const.ItemInfo.DELETE_ITEM;

    private static GameHost StartPlay()
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.1f);
        return host;
    }

    /// <summary>
    /// Fills free slots from the left and selects nothing, so in an empty bar the first item given
    /// lies in slot 0. GetItemProc opens no board.
    /// </summary>
    private static void Hold(GameHost host, params int[] items)
    {
        foreach (var item in items) host.Engine.Messages.SendToTag(host.Engine.Scene, "ItemController", "GetItemProc", item);
    }

    /// <summary>
    /// Expects an item that is held but not selected: the first tap selects it and the second zooms
    /// it. The slot counts from 0, so slot 0 is ItemSlot1.
    /// </summary>
    private static void Zoom(GameHost host, int slot)
    {
        host.Tap($"ItemSlot{slot + 1}");
        host.Tap($"ItemSlot{slot + 1}");
        Assert.NotNull(host.Engine.Scene.FindWithTag("ZoomItemBoard"));
        // Past the moment a board just opened lets taps by.
        host.Step(ZoomBoardBase.OpeningPause);
    }

    /// <summary>
    /// Single makes this a check as well: it throws when the zoom slot is empty or holds two
    /// models.
    /// </summary>
    private static string ZoomedModel(GameHost host) => host.Find("ItemController/ItemCamera/ZoomItemSlot")!.Children.Single().Name;

    // A second tap on a selected item zooms it; the move buttons still show through the dim, and a tap on one moves
    // (it used to close the board only, so the first tap on the down arrow seemed lost), taking the board away.
    [Fact]
    public void A_move_button_seen_through_a_zoomed_item_moves_and_puts_the_item_away()
    {
        using var host = Moonlit.Game.Tests.Impatience.ImpatientPlay.StartOn(110);
        Hold(host, Const.Item.SEIZABAN_PARTS);
        host.Step(0.1f);
        Zoom(host, 0);
        // The point is taken with the board open, so this fails with a reason if the board keeps
        // taps from the button.
        var back = host.WhereTapLands("MoveBackButton");
        Assert.True(back.Hit, back.Reason);
        host.Engine.Input.PointerDown(back.X, back.Y);
        host.Engine.Input.PointerUp(back.X, back.Y);
        host.Step(0.1f);
        // One tap has to do both: move from 110 to 100 and hand the item back to the bar.
        Assert.Equal(100, host.NowScreen);
        Assert.Null(host.Engine.Scene.FindWithTag("ZoomItemBoard"));
        Assert.Equal(GET, itemInfo[Const.Item.SEIZABAN_PARTS]);
        Assert.Empty(host.Find("ItemController/ItemCamera/ZoomItemSlot")!.Children);

        // Elsewhere the dim still puts the item away without moving.
        host.Step(1.5f);
        // The wait lets the move finish. The item went back to GET above, so two taps zoom it once
        // more.
        Zoom(host, 0);
        host.TapAt(200, -250);
        host.Step(0.5f);
        Assert.Null(host.Engine.Scene.FindWithTag("ZoomItemBoard"));
        Assert.Equal(100, host.NowScreen);
    }

    [Fact]
    public void Scratching_needs_the_coin_selected_and_keeps_the_coin()
    {
        using var host = StartPlay();
        Hold(host, Const.Item.SCRATCH_CARD, Const.Item.KOSEN);
        Zoom(host, 0);
        // The coin is in the bar but not selected, so this tap must leave event 22 off.
        host.Tap("ZoomItemButton");
        Assert.Equal(Const.EventInfo.OFF, eventInfo[22]);

        // Selects the coin while the card's board stays open; the same tap on the card now works.
        host.Tap("ItemSlot2");
        host.Tap("ZoomItemButton");
        host.Step(0.05f);
        Assert.Equal(Const.EventInfo.ON, eventInfo[22]);
        // The scratched card, item 23, takes the slot of the old one, and the coin stays in the
        // second.
        Assert.Equal(new[] { 23, 2, 99, 99, 99, 99 }, itemTBL);
        // The new item takes over the ZOOM state along with the board, so the card in view stays
        // usable without being opened again.
        Assert.Equal((DEL, ZOOM), (itemInfo[Const.Item.SCRATCH_CARD], itemInfo[Const.Item.SCRATCH_CARD_SCRATCHED]));
        Assert.Equal("Item23", ZoomedModel(host));
        Assert.Equal("Item23", host.Find("ItemController/ItemCamera/GrpItemSlot/Slot1")!.Children.Single().Name);
        Assert.Contains("PlayScratchSound", host.Sounds);
        Assert.Equal(Const.ItemInfo.SELECT_ITEM, itemInfo[Const.Item.KOSEN]);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_scroll_unrolls_once()
    {
        using var host = StartPlay();
        Hold(host, Const.Item.MAKIMONO);
        Zoom(host, 0);
        host.Tap("ZoomItemButton");
        // No step lies between the two taps, so the second must not unroll again even before the
        // scene has caught up. The sound, counted once below, shows it.
        host.Tap("ZoomItemButton");
        host.Step(0.05f);
        Assert.Equal(Const.EventInfo.ON, eventInfo[52]);
        Assert.Equal(new[] { 25, 99, 99, 99, 99, 99 }, itemTBL);
        Assert.Single(host.Sounds, s => s == "PlayOpenMakimonoSound");
        Assert.Equal("Item25", ZoomedModel(host));
    }

    [Theory]
    [InlineData(0, 1)] // the rod zoomed, the magnet selected
    [InlineData(1, 0)] // the magnet zoomed, the rod selected
    public void Rod_and_magnet_combine_into_a_new_board(int zoomed, int selected)
    {
        using var host = StartPlay();
        Hold(host, Const.Item.KOSEN, Const.Item.TURIZAO, Const.Item.JISHAKU);
        // The coin fills slot 0, which puts the rod in slot 1 and the magnet in slot 2. Zoom
        // counts from 0 and the ItemSlot names from 1, hence the different offsets: the first row
        // zooms index 1, the rod, and then taps ItemSlot3, the magnet.
        Zoom(host, 1 + zoomed);
        var first = host.Engine.Scene.FindWithTag("ZoomItemBoard");
        host.Tap($"ItemSlot{2 + selected}");
        host.Tap("ZoomItemButton");
        host.Step(0.05f);
        // In both rows the combined item takes the rod's slot and the magnet's slot empties,
        // whichever of the two was zoomed.
        Assert.Equal(new[] { 2, 16, 99, 99, 99, 99 }, itemTBL);
        Assert.Equal((DEL, DEL), (itemInfo[Const.Item.TURIZAO], itemInfo[Const.Item.JISHAKU]));
        Assert.Equal(Const.EventInfo.ON, eventInfo[35]);
        Assert.True(first!.IsDestroyed);
        // Single proves that the new board has replaced the old one and does not lie on top of it.
        var board = host.Engine.Scene.FindAllWithTag("ZoomItemBoard").Single();
        Assert.Equal(Const.Item.TURIZAO_JISHAKU, board.GetBehaviour<ZoomItemBoard>()!.ShownItem);
        // The new board's item stays zoomed, so it can be acted on at once.
        Assert.Equal(ZOOM, itemInfo[Const.Item.TURIZAO_JISHAKU]);
        Assert.Equal("Item16", ZoomedModel(host));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_board_just_opened_lets_the_second_click_of_a_double_click_by_and_a_tap_round_the_item_puts_it_away()
    {
        using var host = StartPlay();
        // The pick-up shows the scroll on a board; the second click of the double click that took it comes at once.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "ItemController", "GetItem", Const.Item.MAKIMONO);
        // GetItem opens the board at once, unlike the GetItemProc that Hold sends. One frame later
        // the board is still within its opening pause.
        host.Step(1f / 60f);
        var early = host.TapOnScreen("ZoomItemButton");
        // The tap does land on the button, so a hit alone says nothing; that the scroll stayed
        // shut is seen from event 52.
        Assert.True(early.Hit, early.ToString());
        host.Step(0.1f);
        Assert.Equal(Const.EventInfo.OFF, eventInfo[52]);

        // A moment later the item bar is still in reach under the board, and a tap round the item closes it.
        host.Step(ZoomBoardBase.OpeningPause);
        Assert.True(host.WhereTapLands("ItemSlot1").Hit);
        Assert.True(host.WhereTapLands("ZoomCloseButton").Hit);
        host.TapAt(0, 560);
        host.Step(0.4f);
        Assert.Null(host.Engine.Scene.FindWithTag("ZoomItemBoard"));
        Assert.Equal(GET, itemInfo[Const.Item.MAKIMONO]);
        // The closing tap must not count as a tap on the scroll either, so event 52 is still off.
        Assert.Equal(Const.EventInfo.OFF, eventInfo[52]);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Opening_a_second_item_from_the_bar_keeps_it_zoomed()
    {
        using var host = StartPlay();
        Hold(host, Const.Item.KOSEN, Const.Item.SCRATCH_CARD);
        Zoom(host, 0);
        Zoom(host, 1);
        // The second board opens while the first is still there. Putting the first item away must
        // release only that item and leave the new one zoomed.
        Assert.Equal((GET, ZOOM), (itemInfo[Const.Item.KOSEN], itemInfo[Const.Item.SCRATCH_CARD]));
        Assert.Single(host.Engine.Scene.FindAllWithTag("ZoomItemBoard"));
    }

    [Fact]
    public void Two_quick_close_taps_close_once()
    {
        using var host = StartPlay();
        Hold(host, Const.Item.KOSEN);
        Zoom(host, 0);
        // Counted after Zoom, so that earlier tap sounds stay out of the comparison.
        int taps = host.Sounds.Count(s => s == "PlaySystemButtonTapSound");
        host.Tap("ZoomCloseButton");
        // The result is not asserted, because this tap may or may not find the button; what counts
        // is one sound and one release.
        host.Tap("ZoomCloseButton");
        host.Step(0.4f);
        Assert.Equal(taps + 1, host.Sounds.Count(s => s == "PlaySystemButtonTapSound"));
        Assert.Null(host.Engine.Scene.FindWithTag("ZoomItemBoard"));
        Assert.Equal(GET, itemInfo[Const.Item.KOSEN]);
    }

    [Fact]
    public void Memo_and_book_boards_open_and_close()
    {
        using var host = StartPlay();
        var canvas = host.Engine.Scene.CreateObject("BoardCanvas");
        // The test supplies its own canvas and puts both boards on it, so no item or screen is
        // needed to open them.
        canvas.AddBehaviour<Canvas>().SortOrder = 40;
        host.Engine.Scene.Instantiate("Boards/ZoomMemoBoard", canvas);
        host.Engine.Scene.Instantiate("Boards/ZoomBookBoard", canvas);
        host.Step(0.05f);
        // No tap has been made yet: opening the boards is enough to set event 1 and play both
        // sounds.
        Assert.Equal(Const.EventInfo.ON, eventInfo[1]);
        Assert.Contains("PlayOpenMemoSound", host.Sounds);
        Assert.Contains("PlayBookTurnPageSound", host.Sounds);
        var letter = host.Find("BoardCanvas/ZoomMemoBoard/Paper/Letter")!.GetBehaviour<Text>()!;
        var blue = host.Find("BoardCanvas/ZoomBookBoard/Cover/RightPage/BlueRow/Text")!.GetBehaviour<Text>()!;
        Assert.StartsWith("Dear traveller", letter.Value);
        Assert.Equal("Blue lamp\nstar · pine · 4\u00a0dots", blue.Value);
        // Both follow the language while open.
        Moonlit.Game.Localization.LocalizationData.Entity!.ChangeLanguage(Moonlit.Game.Localization.AvailableLanguage.Russian);
        // The same Text objects are read again with no step in between, so the open boards have to
        // take over the new language as it changes.
        Assert.StartsWith("Дорогой путник", letter.Value);
        Assert.Equal("Синяя лампочка\nзвезда · сосна · 4\u00a0точки", blue.Value);
        host.Step(ZoomBoardBase.OpeningPause);
        Assert.True(host.Tap("MemoCloseButton"));
        Assert.True(host.Tap("BookCloseButton"));
        host.Step(0.4f);
        // An empty canvas means that both boards have removed themselves, each through its own
        // close button.
        Assert.Empty(canvas.Children);
        Assert.Empty(host.Exceptions);
    }
}
