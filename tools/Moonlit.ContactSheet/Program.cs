using Moonlit.Game;
using Moonlit.Game.Navigation;
using Moonlit.Platform;
using Moonlit.Platform.Raylib;
using Moonlit.Walkthrough;

namespace Moonlit.ContactSheet;

/// <summary>
/// Every numbered screen and the title, rendered in the real window at one size and language, one picture each,
/// and contact sheets of labelled thumbnails to look over them at a glance (or to lay before and after side by side).
///   xvfb-run -a -s "-screen 0 2000x2600x24" dotnet run --project tools/Moonlit.ContactSheet -- --out DIR [--size 540x960] [--lang en]
/// Writes DIR/title.png, DIR/NNN.png per screen (in the camera table's order), DIR/sheet-NN.png, and DIR/index.tsv
/// (sheet, cell, picture), and DIR/overflow.tsv: every text drawn larger than its box, by picture. The game runs at a fixed step from a fresh save, so the same build gives the same pictures.
/// --boards also opens the interface's written boards (menu, language, sound, how to play, a hint and its answer,
/// the letter, the almanac, the clear screen) as board-NAME.png. --only 100,600 takes just those screens.
/// --items opens every item's close-up board last, as item-NN.png (shown one after another, whether held or not).
/// --steps N plays the first N walkthrough steps before the screens are taken (doors open, items taken).
/// --flat draws surfaces without their grain, for a before-and-after of it.
/// --per-sheet N (24), --columns N (6) and --thumb W (180) shape the sheets.
/// --camera NNN=x,y,z,rx,ry,rz[,fov] shows screen NNN from that placement instead of its own (repeatable), to try
/// a framing before it goes into the camera table; the fov is the 9:16 one, tall screens keep the table's ratio.
/// </summary>
public static class Program
{
    private const float FixedStep = 1f / 60f;

    public static int Main(string[] args)
    {
        Options o;
        try { o = Options.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine($"contact-sheet: {e.Message}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        Directory.CreateDirectory(o.Out);
        var temp = Path.Combine(Path.GetTempPath(), $"moonlit-sheet-{Environment.ProcessId}");
        Directory.CreateDirectory(temp);

        using var window = DesktopWindow.TryOpen(o.Width, o.Height, "Moonlit Village contact sheet", false, out var error, paced: false);
        if (window == null)
        {
            Console.Error.WriteLine($"contact-sheet: {error}");
            return 1;
        }
        var preferences = new MemoryPreferences();
        using var engine = GameBoot.Start(new BootSettings
        {
            ScreenWidth = o.Width, ScreenHeight = o.Height, NoAds = true, DataFolder = temp, Preferences = preferences,
            DeviceLanguage = o.Language, AudioOutput = new NullAudioOutput(),
        });
        using var loop = new DesktopLoop(window, engine);
        var host = GameHost.Attach(engine, preferences, dt => loop.Tick(dt), FixedStep);
        var taken = new List<(string Label, string File)>();
        var overflows = new List<string>();
        void Save(string label, string file)
        {
            var path = Path.Combine(o.Out, file);
            if (!loop.SaveScreenshot(path, out var saveError)) throw new WalkthroughFailure($"cannot save {path}: {saveError}");
            taken.Add((label, file));
            foreach (var (text, w, h, boxW, boxH) in loop.Renderer.OverflowingTexts)
                overflows.Add($"{label}\t{text.SceneObject.Path}\t{w:0}x{h:0} in {boxW:0}x{boxH:0}\t{text.Value.Replace("\n", " / ")}");
        }
        try
        {
            host.RunUntilTitle();
            host.Step(2f);
            Save("title", "title.png");
            Player.StartGame(host, "StartButton");
            var player = new Player(host);
            if (o.Steps > 0) player.PlayThrough(steps: o.Steps);
            foreach (int screen in o.Screens)
            {
                TourScreens.Show(engine, screen);
                Settle(host);
                if (o.Cameras.TryGetValue(screen, out var tried)) Place(engine, screen, tried);
                // A screen that hands over an item on arrival opens its board: the picture is of the screen.
                player.CloseBoards();
                Settle(host);
                Save(screen.ToString("000"), $"{screen:000}.png");
            }
            if (o.Boards)
            {
                // The boards are opened where a new game starts, whatever screen the tour ended on.
                TourScreens.Show(engine, 100);
                Settle(host);
                Boards.Show(host, (name, _) => Save(name, $"board-{name}.png"));
            }
            if (o.Items)
            {
                TourScreens.Show(engine, 100);
                Settle(host);
                Boards.ShowItems(host, (name, _) => Save(name, $"{name}.png"));
            }
        }
        catch (WalkthroughFailure e)
        {
            Console.Error.WriteLine($"contact-sheet: {e.Message}");
            loop.SaveScreenshot(Path.Combine(o.Out, "failed.png"), out _);
            return 1;
        }
        finally { Directory.Delete(temp, recursive: true); }

        var sheets = Sheets.Write(o, taken);
        File.WriteAllLines(Path.Combine(o.Out, "overflow.tsv"), overflows.Prepend("picture\ttext\tdrawn in box (px)\tvalue"));
        if (overflows.Count > 0) Console.WriteLine($"contact-sheet: {overflows.Count} texts larger than their boxes, listed in overflow.tsv");
        Console.WriteLine($"contact-sheet: {taken.Count} pictures and {sheets} sheets at {o.Width}x{o.Height} in {o.Language} saved in {o.Out}");
        return 0;
    }

    private static void Place(Engine engine, int screen, float[] v)
    {
        var info = new SetCameraPos().ScreenPos(screen);
        info.cameraPos = new System.Numerics.Vector3(v[0], v[1], v[2]);
        info.cameraRotate = new System.Numerics.Vector3(v[3], v[4], v[5]);
        if (v.Length > 6)
        {
            double Tan(float deg) => Math.Tan(deg * Math.PI / 360);
            info.camera919FOV = (float)(Math.Atan(Tan(v[6]) * Tan(info.camera919FOV) / Tan(info.cameraFOV)) * 360 / Math.PI);
            info.cameraFOV = v[6];
        }
        var camera = engine.Scene.FindWithTag("MainCamera")?.GetBehaviour<Camera>() ?? throw new WalkthroughFailure("no main camera");
        ScreenController.PlaceCamera(camera, info);
    }

    /// <summary>As a player arriving sees it: the move buttons in, nothing still moving, one frame more.</summary>
    private static void Settle(GameHost host)
    {
        host.Step(ScreenController.DispMoveButtonDelay + 0.2f);
        host.RunUntil(() => TourScreens.Settled(host.Engine), 6f);
        host.Step(FixedStep);
    }
}

public sealed record Options(string Out, int Width, int Height, string Language, IReadOnlyList<int> Screens,
    bool Boards, bool Items, int Steps, int PerSheet, int Columns, int Thumb, IReadOnlyDictionary<int, float[]> Cameras)
{
    public const string Usage = "usage: --out DIR [--size WxH] [--lang CODE] [--only SCREEN,...] [--boards] [--items] [--steps N] " +
                                "[--per-sheet N] [--columns N] [--thumb W] [--camera NNN=x,y,z,rx,ry,rz[,fov]]";

    public static Options Parse(IReadOnlyList<string> args)
    {
        string? dir = null, lang = "en";
        int width = 540, height = 960, steps = 0, perSheet = 24, columns = 6, thumb = 180;
        IReadOnlyList<int> screens = TourScreens.ScreenNumbers;
        bool boards = false, items = false;
        var cameras = new Dictionary<int, float[]>();
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Positive(string what) => int.Parse(Value()) is var n and > 0 ? n : throw new ArgumentException($"{what} must be above 0");
            switch (args[i])
            {
                case "--out": dir = Value(); break;
                case "--size":
                    var wh = Value().Split('x');
                    if (wh.Length != 2) throw new ArgumentException("--size is WxH, e.g. 540x960");
                    (width, height) = (int.Parse(wh[0]), int.Parse(wh[1]));
                    if (width < 64 || height < 64) throw new ArgumentException("--size is too small");
                    break;
                case "--lang": lang = Value(); break;
                case "--only":
                    var list = new List<int>();
                    foreach (var part in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        list.Add(int.TryParse(part, out int no) && SetCameraPos.HasScreen(no) ? no : throw new ArgumentException($"{part} is not a screen"));
                    screens = list;
                    break;
                case "--boards": boards = true; break;
                case "--items": items = true; break;
                case "--flat": WorldDetail.Grain = false; break;
                case "--camera":
                    var (which, at) = Value().Split('=', 2) is [var n, var a] ? (n, a) : throw new ArgumentException("--camera is NNN=x,y,z,rx,ry,rz[,fov]");
                    var values = at.Split(',').Select(t => float.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                    if (!int.TryParse(which, out int screenNo) || !SetCameraPos.HasScreen(screenNo)) throw new ArgumentException($"{which} is not a screen");
                    if (values.Length is not (6 or 7)) throw new ArgumentException("--camera takes six or seven numbers");
                    cameras[screenNo] = values;
                    break;
                case "--steps": steps = Math.Min(Positive("--steps"), WalkthroughData.Steps.Length); break;
                case "--per-sheet": perSheet = Positive("--per-sheet"); break;
                case "--columns": columns = Positive("--columns"); break;
                case "--thumb": thumb = Positive("--thumb"); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (dir == null) throw new ArgumentException("--out DIR is required");
        return new Options(dir, width, height, lang, screens, boards, items, steps, perSheet, columns, thumb, cameras);
    }
}
