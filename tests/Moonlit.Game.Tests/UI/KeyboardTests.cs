/*
 * Presses keys in a headless game and checks that they obey the same limits as taps: a board
 * blocks walking, and Esc closes what is open. InGame starts a game and waits for screen 100 to
 * settle, and Open looks a board up by its tag. PressKey returns whether the key was taken, but
 * the tests also step the clock and look at the boards and the screen, since that is where the
 * effect shows.
 */
using Moonlit.Platform;

namespace Moonlit.Game.Tests.UI;

/// <summary>Keys press what a tap at the same place would: never what a board covers.</summary>
public class KeyboardTests
{
    private static GameHost InGame()
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        Assert.True(host.Tap("StartButton"));
        // Waiting for the lock as well as the screen matters: while onMoveLock is set the menu
        // button does nothing, so a test could fail or pass for the wrong reason.
        Assert.True(host.RunUntil(() => host.NowScreen == 100 && !ApplicationController.onMoveLock, 10f));
        return host;
    }

    private static bool Open(GameHost host, string tag) => host.Engine.Scene.FindWithTag(tag) != null;

    [Theory]
    [InlineData("MenuButton", "MenuBoard")]
    [InlineData("GameButtonGroup/Menu/MusicButton", "SoundBoard")]
    [InlineData("HintButton", "HintBoard")]
    public void Arrow_keys_do_not_walk_behind_a_board_and_Esc_closes_it(string opener, string board)
    {
        using var host = InGame();
        Assert.True(host.TapOnScreen(opener).Hit);
        host.Step(0.5f);
        Assert.True(Open(host, board));

        foreach (var key in new[] { Key.Left, Key.Right, Key.Down }) host.PressKey(key);
        // Two seconds give a wrongly started walk time to show, either as another screen or as a
        // lock still held.
        host.Step(2f);
        Assert.Equal(100, host.NowScreen);
        Assert.False(ApplicationController.onMoveLock);
        Assert.True(Open(host, board));

        Assert.True(host.PressKey(Key.Escape));
        host.Step(1f);
        Assert.False(Open(host, board));
        // For the sound and hint boards this checks that the same Esc did not also open the menu.
        Assert.False(Open(host, "MenuBoard"));

        // The same key now walks, so it was the board that held it back earlier.
        Assert.True(host.PressKey(Key.Left));
        Assert.True(host.RunUntil(() => host.NowScreen != 100 && !ApplicationController.onMoveLock, 5f));
    }

    [Fact]
    public void Esc_opens_the_menu_when_no_board_is_open_and_closes_the_board_on_top_of_it()
    {
        using var host = InGame();
        Assert.True(host.PressKey(Key.Escape));
        host.Step(0.5f);
        Assert.True(Open(host, "MenuBoard"));

        // The menu gives way to the rules; Esc closes them and leaves no menu behind.
        Assert.True(host.TapOnScreen("MenuHowToPlayButton").Hit);
        host.Step(0.5f);
        Assert.True(Open(host, "HowToPlayBoard"));
        Assert.True(host.PressKey(Key.Right));
        host.Step(0.5f);
        Assert.True(host.PressKey(Key.Escape));
        host.Step(0.5f);
        Assert.False(Open(host, "HowToPlayBoard"));
        Assert.False(Open(host, "MenuBoard"));
        // Right was pressed while the rules were open, so this also shows that it did not walk the
        // player.
        Assert.Equal(100, host.NowScreen);

        Assert.True(host.PressKey(Key.Escape));
        host.Step(0.5f);
        Assert.True(Open(host, "MenuBoard"));
        Assert.True(host.PressKey(Key.Escape));
        host.Step(0.5f);
        Assert.False(Open(host, "MenuBoard"));
    }

    [Fact]
    public void Esc_closes_a_zoomed_item_and_opens_no_menu_behind_it()
    {
        using var host = InGame();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "ItemController", "GetItemProc", Const.Item.KOSEN);
        // The item must be handed over first so that the slot holds something; the zoom is
        // expected after two taps on the slot.
        Assert.True(host.TapOnScreen("ItemSlot1").Hit);
        Assert.True(host.TapOnScreen("ItemSlot1").Hit);
        host.Step(0.5f);
        Assert.True(Open(host, "ZoomItemBoard"));

        Assert.True(host.PressKey(Key.Escape));
        host.Step(1f);
        Assert.False(Open(host, "ZoomItemBoard"));
        Assert.False(Open(host, "MenuBoard"));
    }

    [Fact]
    public void On_the_title_Esc_closes_a_board_and_otherwise_does_nothing()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        // On the bare title neither key has anything to press, which PressKey reports as false.
        Assert.False(host.PressKey(Key.Escape));
        Assert.False(host.PressKey(Key.Left));

        Assert.True(host.TapOnScreen("TitleMenuButtonObj/HowToPlayButton").Hit);
        host.Step(0.5f);
        Assert.True(Open(host, "HowToPlayBoard"));
        Assert.True(host.PressKey(Key.Escape));
        host.Step(0.5f);
        Assert.False(Open(host, "HowToPlayBoard"));
        Assert.False(Open(host, "MenuBoard"));
    }
}
