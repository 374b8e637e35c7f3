using Moonlit.Game.Navigation;
using Moonlit.Platform;
using Moonlit.Platform.Raylib;

namespace Moonlit.App;

/// <summary>
/// Renders every screen of the camera table to DIR/NNN.png, in play, as the player would see it: from the save of
/// the data folder when one is given (so screens behind opened doors show as the player reaches them), else a fresh
/// game. MOONLIT_TOUR_SCREENS="590,597" limits it to those screens.
/// </summary>
internal static class Tour
{
    private const string PreferencesFile = "preferences.json";
    /// <summary>Game time for the loading scene to hand over to the title.</summary>
    private const float TitleAfter = 6f;
    /// <summary>No screen is taken before its move buttons are in.</summary>
    private const float SettleAtLeast = ScreenController.DispMoveButtonDelay + 0.2f;
    /// <summary>A screen that never comes to rest (a looping tween) is taken after this long.</summary>
    private const float SettleAtMost = 6f;

    /// <summary>
    /// A folder of its own for the tour, holding a copy of the save in <paramref name="dataDir"/> if there is one:
    /// visiting every screen sets their arrival events and plays the ending, which must not reach the player's save.
    /// </summary>
    public static string DataFolder(string? dataDir)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"moonlit-tour-{Environment.ProcessId}");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        if (dataDir != null)
        {
            var save = Path.Combine(Path.GetFullPath(dataDir), PreferencesFile);
            if (File.Exists(save)) File.Copy(save, Path.Combine(folder, PreferencesFile));
            else Console.Error.WriteLine($"moonlit: no save in {dataDir}; the tour starts a fresh game");
        }
        return folder;
    }

    public static int Run(DesktopLoop loop, Engine engine, string dir)
    {
        Directory.CreateDirectory(dir);
        if (!loop.RunFor(TitleAfter)) return 1;
        var screens = Selected();
        if (screens == null) return 2;
        foreach (int screen in screens)
        {
            TourScreens.Show(engine, screen);
            if (!Settle(loop, engine)) return 1;
            if (!Save(loop, Path.Combine(dir, $"{screen:000}.png"))) return 1;
        }
        Console.WriteLine($"tour: {screens.Count} screens saved in {dir}");
        return 0;
    }

    private static bool Settle(DesktopLoop loop, Engine engine)
    {
        if (!loop.RunFor(SettleAtLeast)) return false;
        double giveUp = engine.Time.Time + SettleAtMost - SettleAtLeast;
        while (!TourScreens.Settled(engine) && engine.Time.Time < giveUp)
            if (!loop.RunFor(1f / 60f)) return false;
        // One frame more, so the picture shows the state the last step left.
        return loop.RunFor(1f / 60f);
    }

    private static IReadOnlyList<int>? Selected()
    {
        var only = Environment.GetEnvironmentVariable("MOONLIT_TOUR_SCREENS");
        if (string.IsNullOrWhiteSpace(only)) return TourScreens.ScreenNumbers;
        var list = new List<int>();
        foreach (var part in only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, out int no) || !SetCameraPos.HasScreen(no))
            {
                Console.Error.WriteLine($"moonlit: MOONLIT_TOUR_SCREENS: {part} is not a screen");
                return null;
            }
            list.Add(no);
        }
        return list;
    }

    private static bool Save(DesktopLoop loop, string path)
    {
        if (loop.SaveScreenshot(path, out var error)) return true;
        Console.Error.WriteLine($"moonlit: {error}");
        return false;
    }
}
