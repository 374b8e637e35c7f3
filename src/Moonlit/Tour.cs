using System.Collections;
using System.Reflection;
using Moonlit.Platform;
using Moonlit.Platform.Raylib;

namespace Moonlit.App;

/// <summary>
/// Renders every screen of the game to DIR/NNN.png. The list of screens and the way to show one come from
/// the game's navigation (a static TourScreens class with <c>ScreenNumbers</c> and <c>Show(Engine, int)</c>);
/// until it exists the tour shows the title only.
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
        var provider = typeof(Moonlit.Game.GameBoot).Assembly.GetType(ProviderType);
        if (provider == null)
        {
            Console.WriteLine("tour: the game has no screen table yet; saved the title as 000.png (screens will be added)");
            return Save(loop, Path.Combine(dir, "000.png")) ? 0 : 1;
        }

        var screens = ScreenNumbers(provider, engine);
        var show = provider.GetMethod("Show", BindingFlags.Public | BindingFlags.Static, new[] { typeof(Engine), typeof(int) })
                   ?? throw new InvalidOperationException($"{ProviderType} has no static Show(Engine, int)");
        foreach (int screen in screens)
        {
            show.Invoke(null, new object[] { engine, screen });
            if (!loop.RunFor(SettleAfter)) return 1;
            if (!Save(loop, Path.Combine(dir, $"{screen:000}.png"))) return 1;
        }
        Console.WriteLine($"tour: {screens.Count} screens saved in {dir}");
        return 0;
    }

    private static List<int> ScreenNumbers(Type provider, Engine engine)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        object? value = provider.GetProperty("ScreenNumbers", flags)?.GetValue(null)
                        ?? provider.GetMethod("ScreenNumbers", flags, Type.EmptyTypes)?.Invoke(null, null)
                        ?? provider.GetMethod("ScreenNumbers", flags, new[] { typeof(Engine) })?.Invoke(null, new object[] { engine });
        if (value is not IEnumerable list) throw new InvalidOperationException($"{ProviderType} has no ScreenNumbers");
        return list.Cast<object>().Select(Convert.ToInt32).ToList();
    }

    private static bool Save(DesktopLoop loop, string path)
    {
        if (loop.SaveScreenshot(path, out var error)) return true;
        Console.Error.WriteLine($"moonlit: {error}");
        return false;
    }
}
