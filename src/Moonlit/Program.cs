using Moonlit.Game;
using Moonlit.Game.Audio;
using Moonlit.Platform;
using Moonlit.Platform.Raylib;

namespace Moonlit.App;

/// <summary>The desktop game: options, window, the game booted as the headless host boots it, the loop.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cli;
        try
        {
            cli = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"moonlit: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cli.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // The tour plays on a copy of the save, never on the player's own; so does a screenshot not given a data
        // folder (a fresh game, the same picture on every machine).
        var dataFolder = cli.TourDir != null || (cli.ScreenshotPath != null && cli.DataDir == null)
            ? Tour.DataFolder(cli.DataDir)
            : Path.GetFullPath(cli.DataDir ?? GameBoot.DefaultDataFolder());
        // A folder that cannot be made is no reason not to play: the game goes on in memory and says so.
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"moonlit: cannot use the data folder {dataFolder}: {e.Message}");
        }

        using var log = new Log { EchoToConsole = cli.Dev };
        log.OpenFile(Path.Combine(dataFolder, "moonlit.log"));
        var language = cli.Language ?? CommandLine.LanguageFromEnvironment(Environment.GetEnvironmentVariable);
        log.Info($"moonlit starting: {cli.Width}x{cli.Height}, language {language}, data in {dataFolder}");

        WorldDetail.Grain = cli.Grain;
        // The save, the sound device and the game come up on a worker while the window opens: the loading screen's
        // wait counts from its first picture, which needs both, and the boot took as long as the window again.
        var boot = Task.Run(() =>
        {
            var preferences = OpenPreferences(Path.Combine(dataFolder, "preferences.json"), log);
            var audio = RaylibAudioOutput.Open(log, new ClipBank(SynthClips.Source));
            return (Audio: audio, Engine: GameBoot.Start(new BootSettings
            {
                ScreenWidth = cli.Width,
                ScreenHeight = cli.Height,
                DeviceLanguage = language,
                DevelopmentBuild = cli.Dev,
                NoAds = cli.Ads ? false : cli.NoAds ? true : null,
                AdLoadFailures = cli.FailAdLoads > 0 ? new Moonlit.Game.Ads.AdLoadFailures(cli.FailAdLoads) : null,
                DataFolder = dataFolder,
                Preferences = preferences,
                AudioOutput = audio,
                Log = log,
                OpenUrl = url => SystemBrowser.Open(url, log),
                Download = WebDownloads.Fetch,
            }));
        });
        using var window = DesktopWindow.TryOpen(cli.Width, cli.Height, "Moonlit Village", cli.Fullscreen, out var windowError);
        var booted = boot.GetAwaiter().GetResult();
        // Sound goes last: the engine's sources stop through it as the scene unloads.
        using var audio = booted.Audio;
        using var engine = booted.Engine;
        if (window == null)
        {
            Console.Error.WriteLine($"moonlit: {windowError}");
            log.Error(windowError ?? "no window");
            return 1;
        }
        using var loop = new DesktopLoop(window, engine);

        try
        {
            if (cli.ScreenshotPath != null) return Screenshot(loop, cli.ScreenshotPath, cli.After);
            if (cli.TourDir != null) return Tour.Run(loop, engine, cli.TourDir);
            loop.Run();
            return 0;
        }
        finally
        {
            engine.Preferences.Flush();
        }
    }

    // Whatever lies in the data folder, the game starts: at worst from defaults, in memory.
    private static IPreferenceStore OpenPreferences(string path, Log log)
    {
        try
        {
            return new FilePreferences(path, message => log.Warning(message));
        }
        catch (Exception e)
        {
            log.Error($"preferences file {path} could not be opened ({e.GetType().Name}: {e.Message}); playing without saving");
            return new MemoryPreferences { SaveFailure = $"{path} could not be opened: {e.Message}" };
        }
    }

    private static int Screenshot(DesktopLoop loop, string path, float after)
    {
        if (!loop.RunFor(after)) return 1;
        if (loop.SaveScreenshot(path, out var error)) return 0;
        Console.Error.WriteLine($"moonlit: {error}");
        return 1;
    }
}
