/*
 * Boots headless hosts with chosen options and checks what start-up leaves behind: the language,
 * the screen-shape flags, the order of messages, the timing of the loading scene and a clean
 * static state. Most tests run the host to the title and then read the static members of
 * ApplicationController, imported by name here, so they see the state of the host running at that
 * moment. The two tests on message order share a helper that reduces the trace to message names.
 */
using Moonlit.Game;
using Moonlit.Game.Localization;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Core;

public class StartupTests
{
    /// <summary>
    /// A regional tag falls back to its language, while Chinese is split: plain zh gives 2, zh-TW
    /// and zh-Hant give 3. The underscore form with an encoding suffix is understood too, and an
    /// unlisted or empty tag gives 0.
    /// </summary>
    [Theory]
    [InlineData("ja", 1)]
    [InlineData("ja-JP", 1)]
    [InlineData("zh", 2)]
    [InlineData("zh-Hans", 2)]
    [InlineData("zh-CN", 2)]
    [InlineData("zh-Hant", 3)]
    [InlineData("zh-TW", 3)]
    [InlineData("zh-Hant-HK", 3)]
    [InlineData("ko", 4)]
    [InlineData("es-MX", 5)]
    [InlineData("de", 6)]
    [InlineData("fr", 7)]
    [InlineData("ru", 8)]
    [InlineData("it", 9)]
    [InlineData("pt-BR", 10)]
    [InlineData("ar", 11)]
    [InlineData("nl", 0)]
    [InlineData("ja_JP.UTF-8", 1)]
    [InlineData("", 0)]
    public void The_device_language_chooses_the_first_language_without_storing_it(string device, int expected)
    {
        var prefs = new MemoryPreferences();
        using var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, DeviceLanguage = device, NoAds = true });
        host.RunUntilTitle();
        Assert.Equal(expected, language);
        // A stored number outranks the device language, as the Arabic test below shows, so storing
        // the guess would pin it for later starts.
        Assert.False(prefs.HasKey("Language"));
    }

    [Fact]
    public void A_save_that_chose_arabic_starts_in_arabic()
    {
        // Saves keep the game's own number for Arabic, 11, and the store's name of its previous language.
        var prefs = new MemoryPreferences();
        prefs.SetInt("Language", 11);
        // This name disagrees with the number, and the device says English. The number must win
        // over both and bring the localization data to Arabic with it.
        prefs.SetString(LocalizationData.LanguageKey, "Japanese");
        using var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, DeviceLanguage = "en", NoAds = true });
        host.RunUntilTitle();
        Assert.Equal(Const.Language.ARABIC, language);
        Assert.Equal(AvailableLanguage.Arabic, LocalizationData.Entity!.CurrentLanguage);
        Assert.Equal(11, prefs.GetInt("Language"));
    }

    /// <summary>
    /// Width over height is 0.75 for 1536x2048, about 0.46 for 1080x2340, 0.5 for 1080x2160 and
    /// about 0.56 for 1080x1920. The second flag is on at both 0.46 and 0.5, the third at 0.5 but
    /// not at 0.46. Landscape 2048x1536 still sets the first.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true, false, false)]
    [InlineData(1080, 2340, false, true, false)]
    [InlineData(1080, 2160, false, true, true)]
    [InlineData(1080, 1920, false, false, false)]
    [InlineData(2048, 1536, true, false, false)]
    [InlineData(0, 1920, false, false, false)]
    public void Screen_shape_flags(int w, int h, bool aspect34, bool aspect919, bool aspect12)
    {
        var a = new GetAspect(w, h);
        Assert.Equal((aspect34, aspect919, aspect12), (a.CheckAspect34(), a.CheckAspect919(), a.CheckAspect12()));
        // A zero width only exercises the flag checks; no host is started with it.
        if (w <= 0) return;
        using var host = GameHost.CreateHeadless(new HostOptions { ScreenWidth = w, ScreenHeight = h, NoAds = true });
        host.RunUntilTitle();
        Assert.Equal((aspect34, aspect919), (onAspect34, onAspect919));
        var canvas = host.Find("UIController/Canvas")!.GetBehaviour<Canvas>()!;
        Assert.Equal(aspect34 ? 1f : 0f, canvas.MatchWidthOrHeight);
    }

    [Fact]
    public void Small_screen_test_needs_both_sides_under_1000()
    {
        Assert.True(new GetAspect(999, 999).CheckSmallScreen());
        // The height alone fails this one: 999 is still inside the limit, 1000 is not.
        Assert.False(new GetAspect(540, 1000).CheckSmallScreen());
    }

    /// <summary>
    /// Boots to the title with tracing on and keeps the second space-separated word of each trace
    /// line, the message name. ToList copies the names out before the host is disposed on return.
    /// </summary>
    private static List<string> StartupMessages(MemoryPreferences prefs, bool? noAds)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, NoAds = noAds, TraceMessages = true });
        host.RunUntilTitle();
        Assert.Empty(host.Exceptions);
        return host.Messages.Select(m => m.Split(' ')[1]).ToList();
    }

    [Fact]
    public void Start_up_builds_the_title_then_mutes_before_setting_volumes_then_starts_ads()
    {
        var prefs = new MemoryPreferences();
        // A stored 0 takes the mute path; with nothing stored, as in the next test, the unmute
        // message is sent instead.
        prefs.SetInt("SoundOn", 0);
        var sent = StartupMessages(prefs, noAds: false);
        string[] order = { "InitUI", "DispTitle", "MuteSoundVolume", "SetMusicVolumeValue", "SetEffectVolumeValue", "InitAdProc" };
        // IndexOf finds the first sending of each name, or -1 if there was none. The -1 check is
        // needed as well, because a missing first name would still leave the list in order.
        var indices = order.Select(m => sent.IndexOf(m)).ToList();
        Assert.DoesNotContain(-1, indices);
        Assert.Equal(indices.OrderBy(i => i), indices);
        Assert.DoesNotContain("UnmuteSoundVolume", sent);
    }

    [Fact]
    public void An_ad_free_build_never_starts_the_ads()
    {
        var sent = StartupMessages(new MemoryPreferences(), noAds: true);
        Assert.Contains("UnmuteSoundVolume", sent);
        Assert.DoesNotContain("InitAdProc", sent);
    }

    [Fact]
    public void The_loading_scene_shows_for_at_least_four_seconds_with_cycling_dots()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, DeviceLanguage = "ja" });
        host.Step(0.05f);
        Assert.True(host.Find("LoadingCanvas/TitleJapanese")!.ActiveSelf);
        Assert.False(host.Find("LoadingCanvas/TitleEnglish")!.ActiveSelf);
        var dots = new[] { "Dot1", "Dot2", "Dot3" }.Select(d => host.Find("LoadingCanvas/" + d)!).ToArray();
        int Lit() => dots.Count(d => d.ActiveSelf);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++) { host.Step(0.6f); seen.Add(Lit()); }
        Assert.Equal(new[] { 1, 2, 3, 0 }, seen);
        // 0.05 s plus four steps of 0.6 s makes 2.45 s so far, so this step stops at 3.9 s, just
        // short of the four-second minimum.
        host.Step(3.9f - 2.45f);
        Assert.Equal("loading", host.Engine.Scene.Name);
        host.RunUntilTitle();
        Assert.True(host.Engine.Time.Time >= 4.0 - 1e-4);
        Assert.Equal(0, host.NowScreen);
    }

    [Fact]
    public void Each_host_starts_like_a_fresh_process()
    {
        using (var first = GameHost.CreateHeadless(new HostOptions { NoAds = true }))
        {
            first.RunUntilTitle();
            SaveEventInfoProc(5);
            onMoveLock = true;
        }
        using var second = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        // Checked before the second host takes a step, so the reset cannot be left to its boot.
        // The check after the title shows that the boot does not bring the event back either.
        Assert.Equal(0, eventInfo[5]);
        Assert.False(onMoveLock);
        second.RunUntilTitle();
        Assert.Equal(0, eventInfo[5]);
    }
}
