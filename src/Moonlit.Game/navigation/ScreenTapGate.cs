using Moonlit.Platform;

namespace Moonlit.Game.Navigation;

/// <summary>
/// On the canvas that holds the screens: while the camera glides (the move lock) or a screen's script plays out
/// (a wait before it moves on, a solve's reveal), no tap reaches a screen's buttons or world targets. A tap meant
/// for the screen being left would otherwise act on the next one, and one into a script would cut it short (the
/// barn wall's hole, shown as the crowbar goes in, would skip the dip that gives the item bar back). A screen
/// built this frame (by a first click whose second is still queued) takes none before it has started either: its
/// buttons stand where the template put them, not yet hidden or placed over their objects.
/// </summary>
public sealed class ScreenTapGate : Behaviour, ITapGate
{
    public bool RefusesTaps => Progress.MoveLocked || Engine.Sequences.AnyOwnedWithin(SceneObject) || ScreenStarting();

    private bool ScreenStarting()
    {
        foreach (var screen in SceneObject.Children)
            if (screen.GetBehaviour<ScreenController>() is { IsStarted: false }) return true;
        return false;
    }
}
