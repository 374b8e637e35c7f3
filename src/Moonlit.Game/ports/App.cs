using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>Calls to the application controller: forgetting the game, the puzzle inputs, the debug overlay.</summary>
public static class App
{
    public const string Tag = "ApplicationController";

    private static readonly Message NoSaveGameDataInit = new(Tag, nameof(ApplicationController.NoSaveGameDataInit));
    private static readonly Message DeleteDataProc = new(Tag, nameof(ApplicationController.DeleteDataProc));
    private static readonly Message DispButtonArea = new(Tag, nameof(ApplicationController.DispButtonArea));
    private static readonly Message<bool> SetActiveDebugObj = new(Tag, nameof(ApplicationController.SetActiveDebugObj));

    /// <summary>The puzzle inputs start again, whenever play begins.</summary>
    public static void ResetPuzzleInputs(Scene s) => NoSaveGameDataInit.Send(s);
    /// <summary>Forgets the game in progress; the caller saves right after.</summary>
    public static void DeleteGame(Scene s) => DeleteDataProc.Send(s);
    public static void ToggleButtonAreas(Scene s) => DispButtonArea.Send(s);
    public static void ShowDebug(Scene s, bool show) => SetActiveDebugObj.Send(s, show);
}
