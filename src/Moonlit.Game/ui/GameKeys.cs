using Moonlit.Platform;

namespace Moonlit.Game.UI;

/// <summary>
/// What the keyboard presses: the arrows take the move buttons, or turn the pages of the board on top; Esc
/// takes the close button of the board on top, or the menu button when no board is open. A key presses only
/// what a tap at the same place would (the input system sees to that), so nothing behind a board moves.
/// </summary>
public static class GameKeys
{
    /// <summary>The close button of every board, hint and answer page and house ad.</summary>
    public static readonly string[] CloseButtons =
    {
        "MenuCloseButton", "SoundCloseButton", "LanguageCloseButton", "HowToPlayCloseButton", "NewGameCloseButton",
        "ZoomCloseButton", "MemoCloseButton", "BookCloseButton", "HintCloseButton",
        "CloseButton", "AdCloseButton", // the ad boards, and a house ad once its countdown has run
    };

    public static KeyMap Create() => new KeyMap()
        .Bind(Key.Left, "MoveLeftButton", "HintLeftButton", "HowToPlayLeftButton")
        .Bind(Key.Right, "MoveRightButton", "HintRightButton", "HowToPlayRightButton")
        .Bind(Key.Down, "MoveBackButton")
        .Bind(Key.Escape, [.. CloseButtons, "GameButtonGroup/Menu/MenuButton"]);
}
