using System.Text;
using Moonlit.Game;
using Moonlit.Platform;
using Moonlit.Platform.Raylib;
using Moonlit.Walkthrough;

namespace Moonlit.WindowWalkthrough;

/// <summary>
/// Plays the design's walkthrough in the real window, by taps on screen positions, and saves the picture after
/// every step as DIR/NN-label.png, then the clear screen. Run under a display (xvfb-run on a machine without one):
///   dotnet run --project tools/Moonlit.WindowWalkthrough -- --out DIR [--size 540x960] [--draw-every N] [--boards]
/// The game runs at a fixed step of 1/60 s; every N-th frame is drawn (the pictures are always drawn fresh).
/// --dev runs it as a development build (the menu's debug buttons show). --steps N stops after N steps.
/// --impatient double-clicks every tap, presses the hint during every camera glide (Esc shuts its board) and after
/// every step opens the menu with Esc, presses the arrows under it and shuts it; anything left stranded fails.
/// --boards opens the interface boards instead (hint, menu, sound, language in three languages, how to play,
/// the clear screen) and saves each. --hints plays the walkthrough and, before each step that the game offers a
/// new hint for, opens that hint and its answer and saves every page (hintNN-pP.png, answerNN-pP.png).
/// --texts opens every board that shows written pages (the title, the letter, the almanac, a hint's last page and
/// its answer, the menu) in English, Japanese, Russian, German and Arabic and saves each as NAME-LANG.png.
/// Every text drawn larger than its box is listed in DIR/overflow.tsv by picture.
/// --lang CODE plays in that language (the device's, as a new player on such a device has it; default en).
/// --save DIR keeps the game's save in DIR/preferences.json, as the game itself does: with --steps N, the game
/// started with --data-dir DIR continues from there, to play a late part of the game by hand.
/// </summary>
public static class Program
{
    private const float FixedStep = 1f / 60f;

    public static int Main(string[] args)
    {
        string? dir = null, language = "en", saveDir = null;
        int width = 540, height = 960, drawEvery = 30, steps = WalkthroughData.Steps.Length;
        bool boards = false, texts = false, dev = false, hints = false, impatient = false;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--out": dir = Value(); break;
                    case "--size":
                        var wh = Value().Split('x');
                        (width, height) = (int.Parse(wh[0]), int.Parse(wh[1]));
                        break;
                    case "--draw-every": drawEvery = Math.Max(1, int.Parse(Value())); break;
                    case "--boards": boards = true; break;
                    case "--hints": hints = true; break;
                    case "--texts": texts = true; break;
                    case "--dev": dev = true; break;
                    case "--lang": language = Value(); break;
                    case "--save": saveDir = Value(); break;
                    case "--impatient": impatient = true; break;
                    case "--steps": steps = Math.Clamp(int.Parse(Value()), 1, WalkthroughData.Steps.Length); break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            if (dir == null) throw new ArgumentException("--out DIR is required");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine($"window-walkthrough: {e.Message}");
            Console.Error.WriteLine("usage: --out DIR [--size WxH] [--draw-every N] [--boards | --texts] [--hints] [--impatient] [--steps N] [--dev] [--lang CODE] [--save DIR]");
            return 2;
        }
        Directory.CreateDirectory(dir);

        using var window = DesktopWindow.TryOpen(width, height, "Moonlit Village walkthrough", false, out var error, paced: false);
        if (window == null)
        {
            Console.Error.WriteLine($"window-walkthrough: {error}");
            return 1;
        }
        IPreferenceStore preferences = new MemoryPreferences();
        if (saveDir != null)
        {
            Directory.CreateDirectory(saveDir);
            preferences = new FilePreferences(Path.Combine(saveDir, "preferences.json"), message => Console.Error.WriteLine(message));
        }
        using var engine = GameBoot.Start(new BootSettings
        {
            ScreenWidth = width,
            ScreenHeight = height,
            NoAds = true,
            DevelopmentBuild = dev,
            DeviceLanguage = language,
            DataFolder = dir,
            Preferences = preferences,
            AudioOutput = new NullAudioOutput(),
        });
        using var loop = new DesktopLoop(window, engine);
        long frames = 0;
        // Drawing every frame would make the run last an hour; the window is kept alive and shows play now and then.
        var host = GameHost.Attach(engine, preferences, dt =>
        {
            if (window.ShouldClose) throw new WalkthroughFailure("the window was closed");
            if (++frames % drawEvery == 0) loop.Frame(dt, handleInput: false);
            else loop.Tick(dt);
        }, FixedStep);

        var player = new Player(host);
        try
        {
            Player.StartGame(host, "StartButton");
            if (boards || texts)
            {
                if (boards) ShowBoards(host, loop, dir);
                else ShowTexts(host, loop, dir);
                return 0;
            }
            if (hints)
            {
                var shown = new HashSet<int>();
                player.PlayThrough(beforeStep: (p, step) =>
                {
                    if (shown.Add(step.HintNo)) ShowHint(p.Host, loop, dir);
                });
                return 0;
            }
            var rushed = impatient ? new ImpatientPlay(player) : null;
            player.PlayThrough(afterStep: (p, step) =>
            {
                rushed?.AfterStep();
                Save(loop, Path.Combine(dir, $"{step.No:00}-{Slug(step.Label)}.png"));
                Console.WriteLine($"{step.No:00} on screen {p.Host.NowScreen}: {step.Label}");
            }, steps: steps);
            if (rushed != null)
                Console.WriteLine($"window-walkthrough: {rushed.DoubleClicks} double clicks ({rushed.IntoGlides} of them into a glide; " +
                                  $"second clicks left out where the view cut in at once: {rushed.Cuts}, where a board opened under them: {rushed.OntoBoards}), {rushed.HintsInGlides} hint presses during glides " +
                                  $"({rushed.HintBoardsShut} boards shut with Esc), the menu opened and shut with Esc after every step");
            if (steps < WalkthroughData.Steps.Length)
            {
                Console.WriteLine($"window-walkthrough: the first {steps} steps saved in {dir} ({frames} frames, {engine.Time.Time:0} s of game time)");
                return 0;
            }
            Save(loop, Path.Combine(dir, $"{WalkthroughData.Steps[^1].No + 1:00}-clear.png"));
        }
        catch (WalkthroughFailure e)
        {
            Console.Error.WriteLine($"window-walkthrough: {e.Message}");
            Save(loop, Path.Combine(dir, "failed.png"));
            return 1;
        }
        Console.WriteLine($"window-walkthrough: {WalkthroughData.Steps.Length} steps and the clear screen saved in {dir} " +
                          $"({frames} frames, {engine.Time.Time:0} s of game time)");
        return 0;
    }

    /// <summary>Opens each interface board by taps on the screen and saves what it looks like.</summary>
    private static void ShowBoards(GameHost host, DesktopLoop loop, string dir)
    {
        void Tap(string name) => TapAndWait(host, name);
        void Shot(string name) => SaveNamed(loop, dir, name);
        Tap("HintButton");
        Shot("hint-page1");
        Tap("HintRightButton");
        Shot("hint-page2");
        Tap("HintCloseButton");
        Shot("hint-closed");
        Tap("MenuButton");
        Shot("menu");
        Tap("MenuCloseButton");
        Tap("GameButtonGroup/Menu/MusicButton");
        Shot("sound");
        Tap("SoundMuteButton");
        Shot("sound-muted");
        Tap("SoundMuteButton");
        Tap("SoundCloseButton");
        Tap("MenuButton");
        Tap("MenuLanguageButton");
        Shot("language");
        Tap("LanguageJapaneseButton");
        Shot("language-ja");
        // The hint's pages follow the language too.
        Tap("LanguageCloseButton");
        Tap("HintButton");
        Shot("hint-ja");
        Tap("HintCloseButton");
        Tap("MenuButton");
        Tap("MenuLanguageButton");
        Tap("LanguageArabicButton");
        Shot("language-ar");
        // Arabic has no localized texts: the boards show their Arabic pictures instead.
        Tap("LanguageCloseButton");
        Tap("MenuButton");
        Shot("menu-ar");
        Tap("MenuCloseButton");
        Tap("GameButtonGroup/Menu/MusicButton");
        Shot("sound-ar");
        Tap("SoundCloseButton");
        Tap("MenuButton");
        Tap("MenuTitleButton");
        Tap("TitleMoveButton");
        Tap("StartButton");
        Shot("newgame-ar");
        Tap("NewGameCloseButton");
        // The how-to-play pages, each once its demonstration has played a while, in Arabic and in English.
        foreach (var language in new[] { "ar", "en" })
        {
            Tap("TitleMenuButtonObj/HowToPlayButton");
            for (int page = 1; page <= 5; page++)
            {
                host.Step(page == 4 ? 8.2f : 2.2f);
                Shot($"howtoplay{page}-{language}");
                Tap("HowToPlayRightButton");
            }
            Tap("HowToPlayCloseButton");
            Tap("TitleMenuButtonObj/LanguageButton");
            Tap("LanguageEnglishButton");
            Tap("LanguageCloseButton");
        }
        // The clear screen, with the store button a build with a store page shows.
        ApplicationController.storePageUrl = "https://example.org/";
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameClear");
        host.Step(1f);
        Shot("clear");
    }

    /// <summary>The hint offered now from its first page to its last, then its answer the same way, each page saved.</summary>
    private static void ShowHint(GameHost host, DesktopLoop loop, string dir)
    {
        void Tap(string name)
        {
            var tap = host.TapOnScreen(name);
            if (!tap.Hit) throw new WalkthroughFailure($"{name}: {tap}");
            host.Step(0.4f);
        }
        void Pages(string kind, Moonlit.Game.Hints.PagedHint shown)
        {
            while (shown.m_PageNo > 0) Tap("HintLeftButton");
            for (int page = 1; ; page++)
            {
                host.Step(0.8f); // the tap marker lights up
                Save(loop, Path.Combine(dir, $"{kind}{ApplicationController.hintNo:00}-p{page}.png"));
                if (shown.m_PageNo == shown.m_PageCount - 1) break;
                Tap("HintRightButton");
            }
        }
        host.RunUntil(() => !ApplicationController.onMoveLock, 10f);
        int eventWas = -1, eventNo = 0;
        Tap("HintButton");
        var hint = host.Engine.Scene.FindBehaviour<Moonlit.Game.Hints.HintBase>()!;
        if (hint.m_OnEvent) (eventNo, eventWas) = (hint.m_EventNo, ApplicationController.eventInfo[hint.m_EventNo]);
        Pages("hint", hint);
        if (hint.m_OnAnswer)
        {
            Tap("HintAnswerButton");
            host.Step(0.3f);
            Pages("answer", host.Engine.Scene.FindBehaviour<Moonlit.Game.Hints.AnswerBase>()!);
        }
        Tap("HintCloseButton");
        // The walkthrough checks the events after every step: a clue read in the hint is taken back.
        if (eventWas >= 0) ApplicationController.eventInfo[eventNo] = eventWas;
        Console.WriteLine($"hint {ApplicationController.hintNo} saved");
    }

    /// <summary>The boards with written pages, in each language chosen on the language board as a player would.</summary>
    private static void ShowTexts(GameHost host, DesktopLoop loop, string dir)
    {
        void Tap(string name) => TapAndWait(host, name);
        void Shot(string name) => SaveNamed(loop, dir, name);
        void Ui(string message)
        {
            host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", message);
            host.Step(0.8f);
        }
        foreach (var (code, button) in new[] { ("en", "LanguageEnglishButton"), ("ja", "LanguageJapaneseButton"),
                     ("ru", "LanguageRussianButton"), ("de", "LanguageGermanButton"), ("ar", "LanguageArabicButton") })
        {
            Tap("MenuButton");
            Tap("MenuLanguageButton");
            Tap(button);
            Tap("LanguageCloseButton");
            Tap("MenuButton");
            Shot($"menu-{code}");
            Tap("MenuCloseButton");
            Ui("DispZoomMemoBoard");
            Shot($"letter-{code}");
            Tap("MemoCloseButton");
            Ui("DispZoomBookBoard");
            Shot($"almanac-{code}");
            Tap("BookCloseButton");
            // The letter has been read: the hint is the sandglasses', whose last page offers the answer.
            Tap("HintButton");
            Tap("HintRightButton");
            Tap("HintRightButton");
            Shot($"hint-{code}");
            Tap("HintAnswerButton");
            Shot($"answer-{code}");
            Tap("HintCloseButton");
            Tap("MenuButton");
            Tap("MenuTitleButton");
            Shot($"title-{code}");
            Tap("TitleMoveButton");
            Shot($"title-switched-{code}");
            Tap("TitleMoveButton");
            Tap("LoadGameButton");
            host.Step(1.5f);
        }
    }

    private static void TapAndWait(GameHost host, string name)
    {
        var tap = host.TapOnScreen(name);
        if (!tap.Hit) throw new WalkthroughFailure($"{name}: {tap}");
        host.Step(0.6f);
    }

    private static void SaveNamed(DesktopLoop loop, string dir, string name)
    {
        Save(loop, Path.Combine(dir, name + ".png"));
        Console.WriteLine($"saved {name}.png");
    }

    private static void Save(DesktopLoop loop, string path)
    {
        if (!loop.SaveScreenshot(path, out var error)) throw new WalkthroughFailure($"cannot save {path}: {error}");
        // Texts drawn larger than their boxes (a translation too long for them) are listed beside the pictures.
        var overflow = Path.Combine(Path.GetDirectoryName(path)!, "overflow.tsv");
        foreach (var (text, w, h, boxW, boxH) in loop.Renderer.OverflowingTexts)
            File.AppendAllText(overflow, $"{Path.GetFileName(path)}\t{text.SceneObject.Path}\t{w:0}x{h:0} in {boxW:0}x{boxH:0}\t{text.Value.Replace("\n", " / ")}\n");
    }

    /// <summary>"Take the key from the ledge (271)" -> "take-the-key-from-the-ledge-271", kept short.</summary>
    public static string Slug(string label)
    {
        var sb = new StringBuilder();
        foreach (char c in label.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) sb.Append(c);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
            if (sb.Length >= 48) break;
        }
        return sb.ToString().Trim('-');
    }
}
