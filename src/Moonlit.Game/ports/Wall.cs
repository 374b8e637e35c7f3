using System.Collections;
using Moonlit.Game.Navigation;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game;

/// <summary>Calls to the panel wall: moving between screens and the move buttons.</summary>
public static class Wall
{
    public const string Tag = "PanelWall";

    private static Message M(string name) => new(Tag, name);

    private static readonly Message<int> OnScreenButton = new(Tag, nameof(PanelWall.OnScreenButton));
    private static readonly Message<MoveButtonInfo> SetMoveButton = new(Tag, nameof(PanelWall.SetMoveButton));
    private static readonly Message DispMoveButton = M(nameof(PanelWall.DispMoveButton));
    private static readonly Message UnDispMoveButton = M(nameof(PanelWall.UnDispMoveButton));
    private static readonly Message DispScreen = M(nameof(PanelWall.DispScreen));
    private static readonly Message UnDispScreen = M(nameof(PanelWall.UnDispScreen));
    private static readonly Message ClearScreen = M(nameof(PanelWall.ClearScreen));
    private static readonly Message GameStartInitProc = M(nameof(PanelWall.GameStartInitProc));

    /// <summary>Moves to a screen, as a tap on a way there does.</summary>
    public static void GoTo(Scene s, int screenNo) => OnScreenButton.Send(s, screenNo);

    /// <summary>Waits, then moves on; run as the owner's sequence it dies with it, so a screen left early never moves.</summary>
    public static IEnumerator GoToAfter(Behaviour owner, int screenNo, float wait = 1f)
    {
        yield return Wait.Seconds(wait);
        GoTo(owner.Scene, screenNo);
    }

    public static void SetMoveButtons(Scene s, MoveButtonInfo info) => SetMoveButton.Send(s, info);
    public static void ShowMoveButtons(Scene s) => DispMoveButton.Send(s);
    public static void HideMoveButtons(Scene s) => UnDispMoveButton.Send(s);
    public static void ShowScreen(Scene s) => DispScreen.Send(s);
    public static void HideScreen(Scene s) => UnDispScreen.Send(s);
    public static void Clear(Scene s) => ClearScreen.Send(s);
    public static void StartGame(Scene s) => GameStartInitProc.Send(s);
}
