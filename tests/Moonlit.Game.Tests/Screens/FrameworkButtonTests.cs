/*
 * Drives placement, key and press-effect buttons inside a headless game and checks items, events,
 * sounds and the current screen. A typical test calls StartPlay, then Enter to stand on a screen,
 * then Give to put an item in the bar, because a button can only use what is already there. The
 * outcome is read from the static itemInfo, itemTBL and eventInfo arrays of ApplicationController
 * and from the host's recorded messages, sounds and preferences. Some tests press a button
 * authored on the screen, others hang a bare probe object under it and call the handler directly.
 */
using System.Numerics;
using Moonlit.Game.Items;
using Moonlit.Game.Screens;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Screens;

/// <summary>Placement, key and press-effect buttons, driven through the real game.</summary>
public class FrameworkButtonTests
{
    /// <summary>
    /// Give leaves an item at GET, a tap on its slot raises it to SEL, and a successful use ends at
    /// DEL.
    /// </summary>
    private static readonly int GET = Const.ItemInfo.GET_ITEM, SEL = Const.ItemInfo.SELECT_ITEM,
        DEL = Const.ItemInfo.DELETE_ITEM;

    private static GameHost StartPlay()
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, TraceMessages = true });
        host.RunUntilTitle();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.5f);
        return host;
    }

    private static void Enter(GameHost host, int screenNo)
    {
        host.Engine.Messages.SendToTag(host.Engine.Scene, "PanelWall", "OnScreenButton", screenNo);
        host.Step(1.5f);
        Assert.Equal(screenNo, host.NowScreen);
    }

    /// <summary>
    /// A pick-up can open the zoom board, which has to be closed before the slot is tapped. The
    /// slot is looked up in itemTBL, so index 2 taps ItemSlot3; an item that is not held gives
    /// index -1, and the tap on ItemSlot0 is expected to fail the assertion.
    /// </summary>
    private static void Give(GameHost host, int item, bool select)
    {
        host.Engine.Messages.SendToTag(host.Engine.Scene, "ItemController", "GetItem", item);
        host.Step(0.1f);
        if (itemInfo[item] == Const.ItemInfo.ZOOM_ITEM || host.Engine.Scene.FindWithTag("ZoomItemBoard") != null)
        {
            host.Step(ZoomBoardBase.OpeningPause);
            Assert.True(host.Tap("ZoomCloseButton"));
            host.Step(0.3f);
        }
        if (!select) return;
        int slot = Array.IndexOf(itemTBL, item);
        Assert.True(host.Tap($"ItemSlotCanvas/ItemSlot{slot + 1}"));
        host.Step(0.1f);
        Assert.Equal(SEL, itemInfo[item]);
    }

    private static SceneObject Screen(GameHost host) => host.Find("PanelWall/PanelWallCanvas")!.Children.Single();

    /// <summary>
    /// Reads the saved string by position, so event 9 is its tenth character. A string too short to
    /// reach the event counts as not saved instead of throwing.
    /// </summary>
    private static bool Saved(GameHost host, int eventNo) => host.Preferences.GetString("EventInfo").ElementAtOrDefault(eventNo) == '1';

    [Fact]
    public void Socket_takes_the_selected_handle_once_and_moves_on_after_its_delay()
    {
        using var host = StartPlay();
        Enter(host, 451);
        // Held but not selected: the socket must leave both the item and the event untouched
        // before the real placement is tried on the same host.
        Give(host, Const.Item.CRANK_HANDLE, select: false);
        Assert.True(host.Tap("t451_socket"));
        host.Step(0.1f);
        Assert.Equal(GET, itemInfo[Const.Item.CRANK_HANDLE]);
        Assert.Equal(Const.EventInfo.OFF, eventInfo[Const.Event.SHIKAKE30]);

        Give(host, Const.Item.CRANK_HANDLE, select: true);
        Assert.True(host.Tap("t451_socket"));
        host.Step(0.1f);
        Assert.Equal(DEL, itemInfo[Const.Item.CRANK_HANDLE]);
        Assert.True(Saved(host, Const.Event.SHIKAKE30));
        Assert.Contains(host.Messages, m => m.Contains("DispSetItemObj"));
        Assert.False(host.Find("PanelWall/MoveButtonCanvas/MoveBackButton")!.ActiveSelf);
        // Brackets the delay: 0.8 seconds of steps after the tap the player is still on 451, and
        // at 1.2 seconds he is on 452.
        host.Step(0.7f);
        Assert.Equal(451, host.NowScreen);
        host.Step(0.4f);
        Assert.Equal(452, host.NowScreen);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Second_placement_after_the_event_changes_nothing()
    {
        using var host = StartPlay();
        Enter(host, 451);
        Give(host, Const.Item.CRANK_HANDLE, select: true);
        var button = host.Find("PanelWall/PanelWallCanvas/Screen451/t451_socket")!.GetBehaviour<SetItemButton>()!;
        button.OnSetItemButton();
        // The same item again (a second copy cannot exist, so put it back in hand by hand).
        itemInfo[Const.Item.CRANK_HANDLE] = SEL;
        int placed = host.Messages.Count(m => m.Contains("DispSetItemObj"));
        // The baseline count already includes the first placement's message, so an equal count
        // afterwards proves this call sent none.
        button.OnSetItemButton();
        Assert.Equal(SEL, itemInfo[Const.Item.CRANK_HANDLE]);
        Assert.Equal(placed, host.Messages.Count(m => m.Contains("DispSetItemObj")));
    }

    [Fact]
    public void Changing_placement_turns_the_item_and_event_zero_disables_the_button()
    {
        using var host = StartPlay();
        Enter(host, 451);
        Give(host, Const.Item.CANDLE3, select: true);
        var o = new SceneObject("probe");
        var b = o.AddBehaviour<SetItemButton>();
        (b.m_ItemNo, b.m_EventNo, b.m_ChangeItem, b.m_ChangeItemNo) = (Const.Item.CANDLE3, 0, true, Const.Item.CANDLE3_FIRE);
        o.SetParent(Screen(host));
        b.OnSetItemButton();
        Assert.Equal(SEL, itemInfo[Const.Item.CANDLE3]);

        // The same probe now has a real event, so the call that was ignored with event 0 must
        // consume the candle and hand over the lit one.
        b.m_EventNo = Const.Event.SHIKAKE39;
        b.OnSetItemButton();
        host.Step(0.1f);
        Assert.Equal(DEL, itemInfo[Const.Item.CANDLE3]);
        Assert.NotEqual(Const.ItemInfo.NO_ITEM, itemInfo[Const.Item.CANDLE3_FIRE]);
        Assert.Contains(Const.Item.CANDLE3_FIRE, itemTBL);
        Assert.True(Saved(host, Const.Event.SHIKAKE39));
        Assert.Equal(451, host.NowScreen);
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Key_opens_only_when_selected(bool selected)
    {
        using var host = StartPlay();
        Enter(host, 300);
        Give(host, Const.Item.HEYA_KEY, selected);
        var o = new SceneObject("lock");
        var k = o.AddBehaviour<UseKeyButton>();
        (k.m_ItemKeyNo, k.m_UnlockEventNo, k.m_UnlockScreenNo) = (Const.Item.HEYA_KEY, Const.Event.SHIKAKE9, 370);
        o.SetParent(Screen(host));
        // Remembers how many sounds came before, so those from entering and picking up are skipped
        // and only the lock's own are judged.
        int sounds = host.Sounds.Count;
        k.OnUseKeyButton();
        host.Step(1.5f);
        var played = host.Sounds.Skip(sounds).ToList();
        if (selected)
        {
            Assert.Contains("PlayUnlockKeySound", played);
            Assert.Equal(DEL, itemInfo[Const.Item.HEYA_KEY]);
            Assert.True(Saved(host, Const.Event.SHIKAKE9));
            Assert.Equal(370, host.NowScreen);
        }
        else
        {
            Assert.Contains("PlayLockKeySound", played);
            Assert.Equal(GET, itemInfo[Const.Item.HEYA_KEY]);
            Assert.False(Saved(host, Const.Event.SHIKAKE9));
            Assert.Equal(300, host.NowScreen);
        }
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// The face starts at (7, 7, 0) to show that both positions are absolute. A relative press
    /// would give (9, 5, 0), not (2, -2, 0), and a restoring release would give (7, 7, 0), not
    /// zero.
    /// </summary>
    [Fact]
    public void Pressed_face_sinks_and_returns_to_the_origin()
    {
        var face = new SceneObject("face") { LocalPosition = new Vector3(7, 7, 0) };
        var button = new SceneObject("button").AddBehaviour<ShikakeButton>();
        button.m_Obj = face;
        button.OnPointerDown();
        Assert.Equal(new Vector3(2, -2, 0), face.LocalPosition);
        button.OnPointerUp();
        Assert.Equal(Vector3.Zero, face.LocalPosition);
    }
}
