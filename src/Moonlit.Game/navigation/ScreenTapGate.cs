using Moonlit.Platform;

namespace Moonlit.Game.Navigation;

/// <summary>
/// On the canvas that holds the screens: while the camera glides (the move lock), no tap reaches a screen's
/// buttons or world targets. A tap meant for the screen being left would otherwise act on the next one.
/// </summary>
public sealed class ScreenTapGate : Behaviour, ITapGate
{
    public bool RefusesTaps => ApplicationController.onMoveLock;
}
