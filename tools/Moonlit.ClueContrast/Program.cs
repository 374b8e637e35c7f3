using Moonlit.Game;
using Moonlit.Game.Items;
using Moonlit.Game.Navigation;
using Moonlit.Platform;
using Moonlit.Platform.Raylib;
using Moonlit.Walkthrough;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Moonlit.ClueContrast;

/// <summary>
/// How legible each clue is: plays the walkthrough in the real window and, once a clue can be seen, shows its
/// screen twice, with the clue's marks shown and hidden. The pixels that change are the clue; the program reports
/// the luminance contrast between them and a ring of pixels around them (median against median), and the clue's size on screen.
///   xvfb-run -a -s "-screen 0 1280x2000x24" dotnet run --project tools/Moonlit.ClueContrast -- [--size 540x960] [--out DIR] [--only 351,570]
/// --out saves each pair of pictures and the clue's mask as DIR/NNN-name-{shown,hidden,mask}.png.
/// Exits 1 when a clue is under 3:1 or smaller than a readable size.
/// </summary>
public static class Program
{
    private const float FixedStep = 1f / 60f;
    public const double MinContrast = 3.0;
    /// <summary>Smaller than this many pixels across (at 540 x 960) a mark cannot be read.</summary>
    public const int MinSize = 12;

    public static int Main(string[] args)
    {
        int width = 540, height = 960;
        string? outDir = null;
        HashSet<int>? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--size": var wh = Value().Split('x'); (width, height) = (int.Parse(wh[0]), int.Parse(wh[1])); break;
                case "--out": outDir = Value(); break;
                case "--only": only = Value().Split(',').Select(int.Parse).ToHashSet(); break;
                default:
                    Console.Error.WriteLine($"clue-contrast: unknown option {args[i]}");
                    Console.Error.WriteLine("usage: [--size WxH] [--out DIR] [--only SCREEN,...]");
                    return 2;
            }
        }
        if (outDir != null) Directory.CreateDirectory(outDir);
        var temp = Path.Combine(Path.GetTempPath(), $"moonlit-clues-{Environment.ProcessId}");
        Directory.CreateDirectory(temp);

        using var window = DesktopWindow.TryOpen(width, height, "Moonlit Village clues", false, out var error, paced: false);
        if (window == null)
        {
            Console.Error.WriteLine($"clue-contrast: {error}");
            return 1;
        }
        var preferences = new MemoryPreferences();
        using var engine = GameBoot.Start(new BootSettings
        {
            ScreenWidth = width, ScreenHeight = height, NoAds = true, DataFolder = temp, Preferences = preferences,
            AudioOutput = new NullAudioOutput(),
        });
        using var loop = new DesktopLoop(window, engine);
        var host = GameHost.Attach(engine, preferences, dt => loop.Tick(dt), FixedStep);
        var results = new List<Measure>();
        var meter = new Meter(host, loop, temp, outDir, width / 540.0);
        var clues = ClueTable.All.Where(c => only == null || only.Contains(c.Screen)).ToList();
        try
        {
            Player.StartGame(host, "StartButton");
            new Player(host).PlayThrough(beforeStep: (p, step) =>
            {
                foreach (var clue in clues.Where(c => c.BeforeStep == step.No))
                {
                    var m = meter.Take(clue);
                    results.Add(m);
                    Console.Error.WriteLine($"measured {clue.Screen} {clue.Name}");
                }
            });
        }
        catch (WalkthroughFailure e)
        {
            Console.Error.WriteLine($"clue-contrast: {e.Message}");
            return 1;
        }
        finally { Directory.Delete(temp, recursive: true); }

        Console.WriteLine($"| clue | screen | contrast | size (px at {width}x{height}) |");
        Console.WriteLine("|---|---|---|---|");
        bool fine = true;
        foreach (var m in results)
        {
            bool ok = m.Pixels > 0 && m.Contrast >= MinContrast && m.Smallest >= MinSize * width / 540.0;
            fine &= ok;
            Console.WriteLine($"| {m.Clue.Name} | {m.Clue.Screen} | {m.Contrast:0.00}:1 | {m.Width}x{m.Height} ({m.Pixels} px) |{(ok ? "" : " LOW")}");
        }
        return fine ? 0 : 1;
    }
}

/// <summary>One clue: where it is seen, from which step of the walkthrough on, and which marks are the clue.</summary>
/// <param name="Roots">Scene paths of the objects that carry the clue (an item model's path starts with "#item").</param>
/// <param name="IsMark">Which children of a root are the clue's marks; the rest is what they are drawn on.</param>
public sealed record Clue(string Name, int Screen, int BeforeStep, string[] Roots, Func<string, bool> IsMark, Action<Engine>? Prepare = null);

public readonly record struct Measure(Clue Clue, double Contrast, int Width, int Height, int Pixels, int Smallest);

public static class ClueTable
{
    private static Func<string, bool> AllBut(params string[] ground) => n => !ground.Contains(n);
    private static Func<string, bool> Starting(params string[] marks) => n => marks.Any(n.StartsWith);

    /// <summary>Item clues are seen on the zoom board and need no step: they are measured before the first.</summary>
    public static readonly Clue[] All =
    {
        new("last key's teeth", 0, 1, new[] { "#item0" }, Starting("tooth", "dot")),
        new("fan's figures", 0, 1, new[] { "#item11" }, n => n.StartsWith("fig") && !n.EndsWith("_card")),
        new("scratched card", 0, 1, new[] { "#item23" }, AllBut("card", "ground")),
        new("open scroll", 0, 1, new[] { "#item25" }, AllBut("sheet", "roller0", "roller1")),
        new("sandglass inlay", 352, 1, new[] { "HeyaLowTana/heya_low_tana_tobira" }, Starting("hourglass")),
        new("calendar drawing", 263, 1, new[] { "RoomBake/heya/calendar" }, AllBut("sheet")),
        new("fox picture", 151, 1, new[] { "RoomBake/heya/fox_picture" }, AllBut("paper", "frame")),
        new("folding screen: boat repair", 371, 1, new[] { "RoomBake/heya/byobu" }, Starting("painting1")),
        new("folding screen: key over buttons", 372, 1, new[] { "RoomBake/heya/byobu" }, Starting("painting2")),
        new("watch hands", 360, 4, new[] { "HeyaLowTana/watches" }, Starting("hand", "minute", "twelve", "pin", "hour")),
        new("dumpling skewers", 262, 5, new[] { "GrpWagashiIre/dango_skewers" }, _ => true),
        new("paw-print card", 136, 7, new[] { "GrpTana9masu/hako4_pawcard" }, AllBut("card")),
        new("round plaque", 403, 16, new[] { "RoomBake/roka/plaque_maru" }, AllBut("plaque")),
        new("triangular plaque", 411, 16, new[] { "RoomBake/roka/plaque_sankaku" }, AllBut("plaque")),
        new("square plaque", 431, 16, new[] { "RoomBake/roka/plaque_sikaku" }, AllBut("plaque")),
        new("old coin in the fan box", 217, 27, new[] { "Room/get_item_kosen" }, _ => true),
        new("violet letters", 351, 26, new[] { "#screen351/UVLight" }, Starting("Fan"),
            e => ScreenPart(e, "Screen351/UVLight")?.SetActive(true)),
        new("barn plaques", 405, 30, new[] { "RoomBake/roka/animal_plaque1", "RoomBake/roka/animal_plaque2", "RoomBake/roka/animal_plaque3", "RoomBake/roka/animal_plaque4" }, AllBut("board")),
        new("tile painting", 410, 34, new[] { "RoomBake/naya/tile_diagram" }, AllBut("board")),
        new("wind-chime strip", 402, 38, new[] { "RoomBake/roka/furin" }, AllBut("bell", "strip", "string")),
        new("marker-stone carving", 517, 49, new[] { "RoomBake/soto/marker_stone" }, AllBut("slab")),
        new("lantern stars", 456, 49, new[] { "RoomBake/sky/lantern_stars" }, _ => true),
        new("lantern 1 fish", 519, 49, new[] { "RoomBake/soto/toro1_base" }, Starting("figure")),
        new("lantern 2 crane", 533, 49, new[] { "RoomBake/soto/toro2_base" }, Starting("figure")),
        new("lantern 3 deer", 568, 49, new[] { "RoomBake/soto/toro3_base" }, Starting("figure")),
        new("stone tablet", 570, 51, new[] { "RoomBake/jinjya/sekihi" }, AllBut("slab")),
        new("legend board", 721, 55, new[] { "RoomBake/jinjya/legend_board" }, n => n != "board" && !n.EndsWith("_paper")),
        new("child's drawing", 725, 55, new[] { "RoomBake/jinjya/notice_drawing" }, AllBut("paper")),
    };

    /// <summary>A part of a screen's own canvas, found under the screen wall.</summary>
    public static SceneObject? ScreenPart(Engine engine, string path)
    {
        var wall = engine.Scene.FindWithTag("PanelWall")?.GetBehaviour<PanelWall>();
        foreach (var screen in wall?.m_PanelWallCanvasParent?.Children ?? Enumerable.Empty<SceneObject>())
            if (screen.Find(path) is { } found) return found;
        foreach (var screen in wall?.m_PanelWallCanvasParent?.Children ?? Enumerable.Empty<SceneObject>())
            if (path.StartsWith(screen.Name + "/") && screen.Find(path[(screen.Name.Length + 1)..]) is { } inner) return inner;
        return null;
    }
}

/// <summary>Shows a clue, takes the two pictures and works out the figures.</summary>
public sealed class Meter(GameHost host, DesktopLoop loop, string temp, string? outDir, double scale)
{
    private const int ChangedBy = 30;
    private int Ring => (int)Math.Round(6 * scale);

    public Measure Take(Clue clue)
    {
        var engine = host.Engine;
        int backTo = host.NowScreen;
        int itemNo = -1, itemWas = 0;
        if (clue.Roots[0].StartsWith("#item"))
        {
            itemNo = int.Parse(clue.Roots[0][5..]);
            itemWas = ApplicationController.itemInfo[itemNo];
            engine.Messages.SendToTag(engine.Scene, "UIController", "DispZoomItemBoard", new ZoomItemInfo(itemNo, Const.ZoomItemType.ZOOM_ITEM));
            host.Step(1f);
        }
        else
        {
            TourScreens.Show(engine, clue.Screen);
            Settle();
        }
        clue.Prepare?.Invoke(engine);
        host.Step(0.1f);
        // The pictures are drawn from one moment of the game, so nothing but the marks differs between them.
        var marks = Marks(clue, itemNo).ToList();
        var shown = Picture("shown", clue);
        foreach (var m in marks) m.SetActive(false);
        var hidden = Picture("hidden", clue);
        foreach (var m in marks) m.SetActive(true);

        if (itemNo >= 0)
        {
            host.TapOnScreen("ZoomCloseButton");
            host.Step(0.8f);
            ApplicationController.itemInfo[itemNo] = itemWas;
        }
        else
        {
            TourScreens.Show(engine, backTo);
            Settle();
        }
        if (marks.Count == 0) Console.Error.WriteLine($"clue-contrast: {clue.Name}: no marks found under {string.Join(", ", clue.Roots)}");
        return Compare(clue, shown, hidden);
    }

    private IEnumerable<SceneObject> Marks(Clue clue, int itemNo)
    {
        foreach (var path in clue.Roots)
        {
            SceneObject? root = path.StartsWith("#item")
                ? host.Engine.Scene.FindWithTag("ZoomItemBoard") == null ? null : ZoomModel(itemNo)
                : path.StartsWith("#screen") ? ClueTable.ScreenPart(host.Engine, path[7..].Insert(0, "Screen"))
                : FindAnywhere(path);
            if (root == null) { Console.Error.WriteLine($"clue-contrast: {clue.Name}: {path} not found"); continue; }
            foreach (var child in root.Children)
                if (child.ActiveSelf && clue.IsMark(child.Name)) yield return child;
        }
    }

    /// <summary>An object by its path from any object of the scene (the baked room hangs under its controller).</summary>
    private SceneObject? FindAnywhere(string path)
    {
        if (host.Find(path) is { } found) return found;
        string first = path.Split('/')[0], rest = path[(first.Length + 1)..];
        foreach (var o in host.Engine.Scene.AllObjects())
            if (o.Name == first && o.Find(rest) is { } inner) return inner;
        return null;
    }

    /// <summary>The item model on the zoom board: the zoom slot's child, whose own child "Model" carries the parts.</summary>
    private SceneObject? ZoomModel(int itemNo)
    {
        var items = host.Engine.Scene.FindWithTag("ItemController")?.GetBehaviour<ItemController>();
        var model = items?.m_ZoomItemSlot?.Children.FirstOrDefault();
        return model?.FindChild("Model") ?? model;
    }

    private void Settle()
    {
        host.Step(ScreenController.DispMoveButtonDelay + 0.2f);
        host.RunUntil(() => TourScreens.Settled(host.Engine), 6f);
        host.Step(0.1f);
    }

    private Color[] Picture(string kind, Clue clue)
    {
        var path = Path.Combine(outDir ?? temp, $"{clue.Screen:000}-{Slug(clue.Name)}-{kind}.png");
        if (!loop.SaveScreenshot(path, out var error)) throw new WalkthroughFailure($"cannot save {path}: {error}");
        var image = Raylib.LoadImage(path);
        try
        {
            W = image.Width; H = image.Height;
            unsafe
            {
                var colors = Raylib.LoadImageColors(image);
                try { return new ReadOnlySpan<Color>(colors, W * H).ToArray(); }
                finally { Raylib.UnloadImageColors(colors); }
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    private int W, H;

    private Measure Compare(Clue clue, Color[] shown, Color[] hidden)
    {
        var mark = new bool[W * H];
        int minX = W, minY = H, maxX = -1, maxY = -1, count = 0;
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            int i = y * W + x;
            Color a = shown[i], b = hidden[i];
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < ChangedBy) continue;
            mark[i] = true; count++;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        if (count == 0) return new Measure(clue, 0, 0, 0, 0, 0);
        // The ring: pixels within Ring of a mark that are no mark themselves, as the shown picture has them.
        var near = Dilate(mark, Ring);
        // Medians, so a mark drawn in two tones (a groove and its lit lip) is judged by the tone most of it has.
        var markLums = new List<double>(count);
        var ringLums = new List<double>();
        for (int i = 0; i < mark.Length; i++)
        {
            if (mark[i]) markLums.Add(Luminance(shown[i]));
            else if (near[i]) ringLums.Add(Luminance(shown[i]));
        }
        double markLum = Median(markLums), ringLum = ringLums.Count > 0 ? Median(ringLums) : markLum;
        double contrast = (Math.Max(markLum, ringLum) + 0.05) / (Math.Min(markLum, ringLum) + 0.05);
        if (outDir != null) SaveMask(clue, mark);
        int w = maxX - minX + 1, h = maxY - minY + 1;
        return new Measure(clue, contrast, w, h, count, Math.Min(w, h));
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private bool[] Dilate(bool[] mask, int r)
    {
        var a = mask;
        for (int k = 0; k < r; k++)
        {
            var b = (bool[])a.Clone();
            for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (!a[y * W + x]) continue;
                if (x > 0) b[y * W + x - 1] = true;
                if (x < W - 1) b[y * W + x + 1] = true;
                if (y > 0) b[(y - 1) * W + x] = true;
                if (y < H - 1) b[(y + 1) * W + x] = true;
            }
            a = b;
        }
        return a;
    }

    /// <summary>Relative luminance of a screen colour (sRGB, 0..1).</summary>
    public static double Luminance(Color c)
    {
        static double Lin(byte v) { double s = v / 255.0; return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    private void SaveMask(Clue clue, bool[] mark)
    {
        var image = Raylib.GenImageColor(W, H, Color.Black);
        for (int i = 0; i < mark.Length; i++) if (mark[i]) Raylib.ImageDrawPixel(ref image, i % W, i / W, Color.White);
        Raylib.ExportImage(image, Path.Combine(outDir!, $"{clue.Screen:000}-{Slug(clue.Name)}-mask.png"));
        Raylib.UnloadImage(image);
    }

    private static string Slug(string s) => new(s.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray());
}
