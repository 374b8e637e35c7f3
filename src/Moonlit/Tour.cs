using Moonlit.Game.Navigation;
using Moonlit.Platform;
using Moonlit.Platform.Raylib;

namespace Moonlit.App;

/// <summary>
/// Renders every screen of the camera table to DIR/NNN.png, in play, as the player would see it.
/// </summary>
internal static class Tour
{
    private const string ProviderType = "Moonlit.Game.Navigation.TourScreens";
    /// <summary>Game time for the loading scene to hand over to the title.</summary>
    private const float TitleAfter = 6f;
    /// <summary>Game time for a screen's move and fade to settle.</summary>
    private const float SettleAfter = 1.5f;

    public static int Run(DesktopLoop loop, Engine engine, string dir)
    {
        Directory.CreateDirectory(dir);
        if (!loop.RunFor(TitleAfter)) return 1;
        var screens = TourScreens.ScreenNumbers;
        foreach (int screen in screens)
        {
            TourScreens.Show(engine, screen);
            if (!loop.RunFor(SettleAfter)) return 1;
            if (!Save(loop, Path.Combine(dir, $"{screen:000}.png"))) return 1;
        }
        Console.WriteLine($"tour: {screens.Count} screens saved in {dir}");
        return 0;
    }

    private static bool Save(DesktopLoop loop, string path)
    {
        if (loop.SaveScreenshot(path, out var error)) return true;
        Console.Error.WriteLine($"moonlit: {error}");
        return false;
    }
}
