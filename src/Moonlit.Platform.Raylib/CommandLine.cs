/*
 * Turns the launcher's argument list into a settings object and works out a device language from
 * environment variables. Parse walks the arguments once, hands each value to a small converter
 * that checks its form and range, and tests the rules between options only after the last
 * argument. Bad input leaves Parse as a CommandLineException, so a caller gets either a complete
 * object or none. LanguageFromEnvironment is separate: Parse leaves Language null when the option
 * is absent and does not consult the environment itself. The environment comes in as a delegate,
 * so the lookup can be run on made-up variables.
 */
using System.Globalization;

namespace Moonlit.Platform.Raylib;

/// <summary>The desktop launcher's options, parsed without touching the window so that tests can check them.</summary>
public sealed class CommandLine
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Fullscreen { get; private set; }
    /// <summary>Null: take the language from the environment.</summary>
    public string? Language { get; private set; }
    public string? DataDir { get; private set; }
    public bool Dev { get; private set; }
    /// <summary>
    /// Parse uses this only to reject the pair with --ads; alone it leaves Ads false, as it already
    /// was.
    /// </summary>
    public bool NoAds { get; private set; }
    /// <summary>The ad build: the house ad service's banner, interstitial and rewarded videos.</summary>
    public bool Ads { get; private set; }
    /// <summary>Ad loads to fail in the ad build: 0 none, <see cref="int.MaxValue"/> every one.</summary>
    public int FailAdLoads { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>Seconds of game time before the screenshot is taken.</summary>
    public float After { get; private set; } = 6f;
    public string? TourDir { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Surfaces show their painted grain; --no-grain draws them flat, for the slowest machines.</summary>
    public bool Grain { get; private set; } = true;

    /// <summary>
    /// The defaults 540x960 and 6 are typed into this text, so a change to DefaultWidth,
    /// DefaultHeight or After has to be repeated here.
    /// </summary>
    public const string Usage =
        "usage: moonlit [options]\n" +
        "  --size WxH            logical screen size in pixels (default 540x960)\n" +
        "  --fullscreen          start in full screen (F11 toggles)\n" +
        "  --language CODE       device language, e.g. en, ja, zh-Hans, pt-BR\n" +
        "  --data-dir DIR        folder for preferences, log and screenshots\n" +
        "  --dev                 development build (overlay, debug buttons)\n" +
        "  --ads                 the ad build: a banner, an interstitial before the title and a\n" +
        "                        video before each hint or answer, all house cards of the game\n" +
        "                        (without it the build is ad-free: hints open at once)\n" +
        "  --no-ads              the ad-free build, as the default is\n" +
        "  --fail-ad-loads N|all with --ads, fail the next N ad loads, or every one\n" +
        "  --screenshot FILE     save a PNG of the frame and exit...\n" +
        "  --after SECONDS       ...after this much game time (default 6)\n" +
        "  --tour DIR            render every screen to DIR/NNN.png and exit\n" +
        "  --no-grain            draw surfaces flat, without their wood, tatami and plaster\n" +
        "                        grain (a little quicker where there is no graphics card)\n" +
        "  --grain               surfaces show their grain, as the default is\n" +
        "  --help                show this help";

    /// <summary>Parses the arguments; throws <see cref="CommandLineException"/> with a one-line reason on bad input.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        // These record that an option was typed, which its value cannot show: "--after 6" equals
        // the default, and "--fail-ad-loads 0" equals an untouched FailAdLoads, yet both must
        // still be checked against their partner option.
        bool afterGiven = false, failGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, inline = null!;
            bool hasInline = false;
            int eq = arg.IndexOf('=');
            // Splits "--name=value" at the first equals sign, so "--data-dir=a=b" yields "a=b".
            // With eq > 2 the name has at least one character after the dashes; "--=x" stays whole
            // and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            // Gives the inline value if there is one, else consumes the next argument by advancing
            // the loop's own i, so it must be called just once per option. A following argument
            // that starts with "--" counts as the next option; such a value has to be written
            // inline, as in "--data-dir=--odd".
            string Value()
            {
                if (hasInline) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value");
                return args[++i];
            }

            // Without this check "--dev=false" would silently switch dev on.
            void NoValue()
            {
                if (hasInline) throw new CommandLineException($"{name} takes no value");
            }

            // A repeated option overwrites the earlier one, so of --grain and --no-grain the last
            // wins. --help does not stop the loop: a bad argument after it still throws.
            switch (name)
            {
                case "--help": case "-h": NoValue(); c.Help = true; break;
                case "--fullscreen": NoValue(); c.Fullscreen = true; break;
                case "--dev": NoValue(); c.Dev = true; break;
                case "--no-ads": NoValue(); c.NoAds = true; break;
                case "--ads": NoValue(); c.Ads = true; break;
                case "--grain": NoValue(); c.Grain = true; break;
                case "--no-grain": NoValue(); c.Grain = false; break;
                case "--fail-ad-loads": c.FailAdLoads = ParseLoads(Value()); failGiven = true; break;
                case "--size": (c.Width, c.Height) = ParseSize(Value()); break;
                case "--language": c.Language = ParseLanguage(Value()); break;
                case "--data-dir": c.DataDir = NonEmpty(name, Value()); break;
                case "--screenshot": c.ScreenshotPath = NonEmpty(name, Value()); break;
                case "--tour": c.TourDir = NonEmpty(name, Value()); break;
                case "--after": c.After = ParseSeconds(Value()); afterGiven = true; break;
                default:
                    throw new CommandLineException(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument {arg}");
            }
        }
        // The checks between options wait until here so that their order on the line does not
        // matter: "--after 3 --screenshot a.png" is as good as the reverse.
        if (afterGiven && c.ScreenshotPath == null)
            throw new CommandLineException("--after needs --screenshot");
        if (c.Ads && c.NoAds)
            throw new CommandLineException("--ads and --no-ads cannot be combined");
        if (failGiven && !c.Ads)
            throw new CommandLineException("--fail-ad-loads needs --ads");
        if (c.ScreenshotPath != null && c.TourDir != null)
            throw new CommandLineException("--screenshot and --tour cannot be combined");
        return c;
    }

    /// <summary>
    /// Catches what Value() lets through: an empty inline value ("--tour=") or a blank quoted
    /// argument. The text is returned untrimmed.
    /// </summary>
    private static string NonEmpty(string name, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new CommandLineException($"{name} needs a value") : v;

    /// <summary>
    /// Lower-casing first lets "540X960" through. NumberStyles.None takes digits only, so signs and
    /// spaces fail, and a number too big for int gets the format message, not the range one.
    /// </summary>
    private static (int, int) ParseSize(string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // Smaller than a thumbnail or larger than any display is a typo.
            if (w < 64 || h < 64 || w > 8192 || h > 8192)
                throw new CommandLineException($"--size {v} is out of range (64..8192 each way)");
            return (w, h);
        }
        throw new CommandLineException($"--size wants WIDTHxHEIGHT, e.g. 540x960, not {v}");
    }

    private static int ParseLoads(string v)
    {
        if (string.Equals(v, "all", StringComparison.OrdinalIgnoreCase)) return int.MaxValue;
        // int.MaxValue is reserved to mean every load, so typing 2147483647 is refused rather than
        // read as "all".
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < int.MaxValue) return n;
        throw new CommandLineException($"--fail-ad-loads wants a count or all, not {v}");
    }

    private static float ParseSeconds(string v)
    {
        // The invariant culture fixes the decimal point: "1.5" and "1e3" are read, "1,5" is
        // refused on every machine. NaN fails s >= 0.
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 && s <= 3600 && float.IsFinite(s))
            return s;
        throw new CommandLineException($"--after wants seconds between 0 and 3600, not {v}");
    }

    private static string ParseLanguage(string v)
    {
        // Culture names: letters with - or _ between parts ("en", "zh-Hans", "pt_BR").
        var parts = v.Replace('_', '-').Split('-');
        // The first part must be two or three letters; later parts may hold digits, up to eight
        // characters, so "es-419" passes while "e" and "en-" fail. Letter case is kept as typed.
        bool ok = parts[0].Length is 2 or 3 && parts.All(p => p.Length is > 0 and <= 8 && p.All(char.IsAsciiLetterOrDigit))
                  && parts[0].All(char.IsAsciiLetter);
        if (!ok) throw new CommandLineException($"--language wants a code such as en, ja or zh-Hans, not {v}");
        return string.Join('-', parts);
    }

    /// <summary>
    /// The device language from the environment: LC_ALL, then LC_MESSAGES, then LANG ("ja_JP.UTF-8" → "ja-JP"),
    /// else the current culture; "C"/"POSIX" mean English.
    /// </summary>
    public static string LanguageFromEnvironment(Func<string, string?> getEnv, string? cultureName = null)
    {
        // The first variable that is not blank decides, and later ones are not read.
        foreach (var key in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = getEnv(key);
            if (string.IsNullOrWhiteSpace(v)) continue;
            // Cuts the encoding and modifier: "de_DE@euro" becomes "de_DE", and "C.UTF-8" becomes
            // "C", which the next line then recognises.
            var code = v.Split('.', '@')[0];
            if (code is "C" or "POSIX") return "en";
            // Must come before the switch, whose cases are spelt with hyphens: "zh_TW" matches
            // only as "zh-TW".
            code = code.Replace('_', '-');
            // Chinese locales name a region; the game wants the script.
            return code switch
            {
                "zh-CN" or "zh-SG" => "zh-Hans",
                "zh-TW" or "zh-HK" or "zh-MO" => "zh-Hant",
                _ => code,
            };
        }
        // The build is culture-invariant, so the culture is only a last resort.
        var name = cultureName ?? CultureInfo.CurrentUICulture.Name;
        // The invariant culture's name is empty, which is why empty falls back to English.
        return string.IsNullOrEmpty(name) ? "en" : name;
    }
}

/// <summary>
/// Carries a message fit to show the user as it stands, naming the option or argument at fault.
/// </summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}
