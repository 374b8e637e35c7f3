using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>Calls to the game-play controller: play begins, the music.</summary>
public static class Gameplay
{
    public const string Tag = "GameController";

    private static readonly Message GameStart = new(Tag, nameof(GameplayController.GameStart));
    private static readonly Message PlayMusic = new(Tag, nameof(GameplayController.PlayMusic));
    private static readonly Message StopMusic = new(Tag, nameof(GameplayController.StopMusic));
    /// <summary>Nothing handles it: the send only logs its missing receiver, as a right button always has.</summary>
    internal static readonly Message RightButtonProc = new(Tag, "RightButtonProc");

    public static void Start(Scene s) => GameStart.Send(s);
    public static void MusicOn(Scene s) => PlayMusic.Send(s);
    public static void MusicOff(Scene s) => StopMusic.Send(s);
    public static void RightButton(Scene s) => RightButtonProc.Send(s);
}
