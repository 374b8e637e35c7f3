using Moonlit.Platform;

namespace Moonlit.Game.Items;

/// <summary>A tap target in the world that opens the book board.</summary>
public class DispBookButton : Behaviour, IPointerClickHandler
{
    public void OnPointerClick() => OnDispBookButton();

    public void OnDispBookButton() => Ui.ShowBookBoard(Scene);
}
