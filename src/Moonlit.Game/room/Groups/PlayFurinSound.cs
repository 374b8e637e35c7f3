using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>On a screen template: the wind chime rings on entering, except when stepping back from its close-ups 402 and 403.</summary>
public class PlayFurinSound : Behaviour
{
    protected override void Start()
    {
        int before = Progress.PreviousScreen;
        if (before == 402 || before == 403) return;
        Sound.Play(Scene, Clip.Furin);
    }
}
