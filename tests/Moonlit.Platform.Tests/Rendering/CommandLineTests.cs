/*
 * Pins down how CommandLine.Parse turns an argument array into settings, which inputs make it
 * throw, and how a language code is derived from environment variables. The tests share no state:
 * each parses its own array and checks the result. Error messages are matched by fragment, so a
 * message may be reworded around the fragment but not inside it.
 */
using Moonlit.Platform.Raylib;

namespace Moonlit.Platform.Tests.Rendering;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsGiveThePortraitDefaults()
    {
        var c = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal((540, 960), (c.Width, c.Height));
        // Grain is left out of this check because it is on by default, as the grain theory below
        // shows.
        Assert.False(c.Fullscreen || c.Dev || c.NoAds || c.Ads || c.Help);
        Assert.Equal(0, c.FailAdLoads);
        Assert.Null(c.Language);
        Assert.Null(c.ScreenshotPath);
        Assert.Null(c.TourDir);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Both ways of giving a value are mixed here: a separate argument and the "--after=2.5"
        // form. "--after" is accepted only because "--screenshot" is present too.
        var c = CommandLine.Parse(new[]
        {
            "--size", "1080x1920", "--fullscreen", "--language", "zh_Hant", "--data-dir", "/tmp/d", "--dev", "--no-ads",
            "--screenshot", "s.png", "--after=2.5", "--grain",
        });
        Assert.Equal((1080, 1920), (c.Width, c.Height));
        Assert.True(c.Fullscreen && c.Dev && c.NoAds && c.Grain);
        Assert.Equal("zh-Hant", c.Language);
        Assert.Equal("/tmp/d", c.DataDir);
        Assert.Equal("s.png", c.ScreenshotPath);
        Assert.Equal(2.5f, c.After);
        // Parsed on its own, since "--tour" together with "--screenshot" is rejected.
        Assert.Equal("out", CommandLine.Parse(new[] { "--tour", "out" }).TourDir);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--grain" }, true)]
    [InlineData(new[] { "--no-grain" }, false)]
    [InlineData(new[] { "--no-grain", "--size", "540x960" }, false)]
    public void Surfaces_show_their_grain_unless_told_not_to(string[] args, bool grain) =>
        Assert.Equal(grain, CommandLine.Parse(args).Grain);

    /// <summary>
    /// Without "--fail-ad-loads" the count stays 0; the word "all", in capitals here, becomes
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads" }, 0)]
    [InlineData(new[] { "--ads", "--fail-ad-loads", "3" }, 3)]
    [InlineData(new[] { "--ads", "--fail-ad-loads=ALL" }, int.MaxValue)]
    public void The_ad_build_and_its_failing_loads_are_read(string[] args, int failures)
    {
        var c = CommandLine.Parse(args);
        Assert.True(c.Ads);
        Assert.False(c.NoAds);
        Assert.Equal(failures, c.FailAdLoads);
    }

    [Fact]
    public void The_help_says_the_default_build_is_ad_free()
    {
        Assert.Contains("--ads", CommandLine.Usage);
        Assert.Contains("ad-free", CommandLine.Usage);
    }

    /// <summary>
    /// The first string is the expected fragment and the rest become the arguments. "--size --dev"
    /// counts as a missing value because an option follows, whereas "-2" and "-540x960", with a
    /// single dash, are taken as values and then refused for their form.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("unexpected argument stray", "stray")]
    [InlineData("--size needs a value", "--size")]
    [InlineData("--size needs a value", "--size", "--dev")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "540*960")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "-540x960")]
    [InlineData("out of range", "--size", "10x10")]
    [InlineData("--after wants seconds", "--screenshot", "a.png", "--after", "soon")]
    [InlineData("--after wants seconds", "--screenshot", "a.png", "--after", "-1")]
    [InlineData("--after needs --screenshot", "--after", "3")]
    [InlineData("--language wants a code", "--language", "english!")]
    [InlineData("cannot be combined", "--screenshot", "a.png", "--tour", "d")]
    [InlineData("--dev takes no value", "--dev=yes")]
    [InlineData("--ads and --no-ads cannot be combined", "--ads", "--no-ads")]
    [InlineData("--fail-ad-loads needs --ads", "--fail-ad-loads", "2")]
    [InlineData("--fail-ad-loads wants a count or all", "--ads", "--fail-ad-loads", "some")]
    [InlineData("--fail-ad-loads wants a count or all", "--ads", "--fail-ad-loads", "-2")]
    public void BadInputIsRejectedWithAReason(string reason, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(reason, e.Message);
        // The reason has to fit on one line.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("ja_JP.UTF-8", null, "ja-JP")]
    [InlineData("zh_TW.UTF-8", null, "zh-Hant")]
    [InlineData("zh_CN.UTF-8", null, "zh-Hans")]
    [InlineData("C.UTF-8", null, "en")]
    [InlineData("en_US.UTF-8", "de_DE.UTF-8", "de-DE")] // LC_ALL wins over LANG
    [InlineData(null, null, "fr-FR")]                    // nothing set: the culture
    public void LanguageComesFromTheEnvironment(string? lang, string? lcAll, string expected)
    {
        // Stands in for the process environment, so the test changes nothing outside itself. A
        // null entry reads the same as an unset variable, which is how the last row reaches the
        // "fr-FR" fallback; "C.UTF-8" is set, so it gives "en" instead.
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = lcAll };
        string? Get(string k) => env.TryGetValue(k, out var v) ? v : null;
        Assert.Equal(expected, CommandLine.LanguageFromEnvironment(Get, "fr-FR"));
    }
}
