/*
 * Plays the menu, sound and language boards by taps and checks what they show, store and open.
 * Start brings a host to the title, InGame goes on to screen 100, and Board finds an open board by
 * tag, or null once it is gone. Tests that care about saved settings pass in their own
 * MemoryPreferences, so they can seed it before the start or read it after a tap. Effects that
 * come at once are checked without a step; those behind a button press need PressSeconds first.
 */
using Moonlit.Game.Localization;
using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.UI;

/// <summary>The menu, sound and language boards, and the buttons that open them, played by taps.</summary>
public class MenuBoardsTests
{
    /// <summary>
    /// Time given for a button's press to play out before its effect is checked.
    /// </summary>
    private const float PressSeconds = 0.3f;

    private static GameHost Start(MemoryPreferences? prefs = null, bool noAds = true, bool dev = false)
    {
        var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs ?? new MemoryPreferences(), NoAds = noAds, DevelopmentBuild = dev });
        host.RunUntilTitle();
        return host;
    }

    private static void InGame(GameHost host)
    {
        Assert.True(host.Tap("StartButton"));
        // The lock must be off as well, because the menu and sound buttons ignore taps while the
        // camera moves.
        host.RunUntil(() => host.NowScreen == 100 && !ApplicationController.onMoveLock, 10f);
    }

    private static SceneObject? Board(GameHost host, string tag) => host.Engine.Scene.FindWithTag(tag);
    private static string Face(GameHost host) => host.Find("UIController")!.GetBehaviour<UIController>()!.Face;

    /// <summary>Taps a slider at a fraction of its length, as a finger would.</summary>
    private static void TapSlider(GameHost host, string path, float fraction)
    {
        var o = host.Find(path)!;
        // The rectangle is in screen units, so the tap lands properly whatever the canvas scale.
        // Centre minus half the width is the left end: with centre 400 and width 200, fraction 0
        // taps at 300, 0.5 at 400 and 1 at 500.
        var r = CanvasLayout.RectOf(o, host.Engine.Platform.ScreenWidth, host.Engine.Platform.ScreenHeight)!.Value;
        host.TapAt(r.Center.X - r.Size.X / 2 + fraction * r.Size.X, r.Center.Y);
        host.Step(0.05f);
    }

    [Fact]
    public void While_the_camera_moves_the_menu_and_sound_buttons_do_nothing()
    {
        using var host = Start();
        InGame(host);
        // The lock is set by hand, so no real walk can end in the middle of the test. Tap still
        // returns true because the button is hit; only its action is held back, which is why the
        // boards are checked too.
        ApplicationController.onMoveLock = true;
        Assert.True(host.Tap("MenuButton"));
        Assert.True(host.Tap("GameButtonGroup/Menu/MusicButton"));
        Assert.Null(Board(host, "MenuBoard"));
        Assert.Null(Board(host, "SoundBoard"));

        ApplicationController.onMoveLock = false;
        // The same tap opens the menu once the lock is off, so the lock alone was the cause.
        Assert.True(host.Tap("MenuButton"));
        Assert.NotNull(Board(host, "MenuBoard"));
    }

    [Theory]
    [InlineData(true, 0.0f)]   // no ads: straight back
    [InlineData(false, 0.5f)]  // with ads and no interstitial loaded: after half a second all the same
    public void Back_to_title_from_the_menu(bool noAds, float wait)
    {
        using var host = Start(noAds: noAds);
        InGame(host);
        Assert.True(host.Tap("MenuButton"));
        Assert.True(host.Tap("MenuTitleButton"));
        Assert.True(host.Tap("MenuTitleButton")); // a second press while the first runs is ignored
        host.Step(PressSeconds);
        if (wait > 0)
        {
            // With ads the game is still showing at 0.3 s and the title is up by 0.8 s; without
            // ads the title is there at 0.3 s.
            Assert.Equal("game", Face(host));
            host.Step(wait);
        }
        Assert.Equal("title", Face(host));
        Assert.Null(Board(host, "MenuBoard"));
        // Nothing of the game's navigation stays on the title.
        foreach (var move in new[] { "MoveLeftButton", "MoveRightButton", "MoveBackButton" })
            Assert.False(host.Engine.Scene.AllObjects().Single(o => o.Name == move).ActiveInHierarchy, move);
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData("MenuHowToPlayButton", "HowToPlayBoard")]
    [InlineData("MenuLanguageButton", "LanguageBoard")]
    public void The_menu_hands_over_to_the_board_it_opens(string button, string opened)
    {
        using var host = Start();
        InGame(host);
        Assert.True(host.Tap("MenuButton"));
        Assert.True(host.Tap(button));
        host.Step(0.05f);
        // The menu must be gone by the time the other board is up, so the two never stay stacked
        // and one close leads back to the game.
        Assert.Null(Board(host, "MenuBoard"));
        Assert.NotNull(Board(host, opened));
    }

    /// <summary>
    /// The first three digits of the padded number become the three parts: 102 gives 1.0.2, 1 is
    /// read as 001 and gives 0.0.1, and 1234 gives 1.2.3 with its last digit not shown. The build
    /// number goes in brackets unchanged.
    /// </summary>
    [Theory]
    [InlineData(102, 15, "Ver.1.0.2 (15)")]
    [InlineData(100, 1, "Ver.1.0.0 (1)")]
    [InlineData(1, 3, "Ver.0.0.1 (3)")]       // too few digits: read as padded, never an error
    [InlineData(1234, 7, "Ver.1.2.3 (7)")]
    public void The_version_text(int version, int build, string shown) =>
        Assert.Equal(shown, MenuBoard.VersionText(version, build));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_buttons_only_in_development_builds_credits_otherwise(bool dev)
    {
        using var host = Start(dev: dev);
        InGame(host);
        // Asked for by message instead of a tap; the board is looked up straight after, so it has
        // to exist as soon as the message returns.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispMenuBoard");
        var board = Board(host, "MenuBoard")!;
        Assert.Equal(dev, board.Find("Frame/GrpDebugButton")!.ActiveSelf);
        // Credits and debug buttons exclude each other, so exactly one of the two is active in
        // either kind of build.
        Assert.Equal(!dev, board.Find("Frame/Credit")!.ActiveSelf);
        Assert.Equal("Ver.1.0.0 (1)", board.Find("Frame/Version")!.GetBehaviour<Text>()!.Value);
        // No music page is named for this build, so its link is not offered.
        Assert.False(board.Find("Frame/MenuMusicSourceButton")!.ActiveSelf);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_web_addresses_are_offered_and_opened(string setting, bool offered)
    {
        using var host = Start();
        InGame(host);
        // Set before the menu is opened, since the board decides from this address whether to
        // offer the button.
        ApplicationController.privacyPolicyUrl = setting;
        Assert.True(host.Tap("MenuButton"));
        // Tap returns false when the button cannot be pressed, so a refused address shows up here
        // as a missing button.
        Assert.Equal(offered, host.Tap("MenuPrivacyPolicyButton"));
        if (offered) Assert.Equal(setting, Assert.Single(host.OpenedUrls));
        // Asked directly, a link that is not a web address is refused and never handed on.
        Assert.Equal(offered, OutboundLinks.Open(host.Engine, setting));
        // An accepted address is opened twice, once by the tap and once by the direct call. A
        // refused one must leave the list empty.
        Assert.Equal(offered ? 2 : 0, host.OpenedUrls.Count);
    }

    [Fact]
    public void A_volume_applies_at_once_is_kept_on_close_and_shown_again()
    {
        var prefs = new MemoryPreferences();
        using var host = Start(prefs);
        InGame(host);
        Assert.True(host.Tap("GameButtonGroup/Menu/MusicButton"));
        host.Step(0.05f);
        var slider = Board(host, "SoundBoard")!.Find("Frame/MusicVolumeSlider")!.GetBehaviour<Slider>()!;
        // With nothing stored yet the slider starts at full volume.
        Assert.Equal(1f, slider.Value);

        TapSlider(host, "UIController/BoardCanvas/SoundBoard/Frame/MusicVolumeSlider", 0f);
        // The mixer is read before the board closes, which proves that the change is heard while
        // the slider is still in use; slider value 0 maps to -80.
        Assert.Equal(-80f, host.Engine.Audio.Mixer.GetFloat(AudioMixer.MusicParameter), 3);
        Assert.False(prefs.HasKey("MusicVolume")); // nothing is written while the slider moves

        Assert.True(host.Tap("SoundCloseButton"));
        host.Step(PressSeconds);
        Assert.Null(Board(host, "SoundBoard"));
        Assert.Equal(0f, prefs.GetFloat("MusicVolume"));
        // Closing stores both volumes, so the untouched effect slider is written as well, with its
        // value of 1.
        Assert.Equal(1f, prefs.GetFloat("EffectVolume"));

        Assert.True(host.Tap("GameButtonGroup/Menu/MusicButton"));
        host.Step(0.05f);
        // The first board was removed on closing, so the new one has to be looked up again; its
        // slider can only have got 0 from what was kept.
        var again = Board(host, "SoundBoard")!;
        Assert.Equal(0f, again.Find("Frame/MusicVolumeSlider")!.GetBehaviour<Slider>()!.Value);
        // The knob sits at the left end of the track.
        Assert.Equal(-220f, again.Find("Frame/MusicVolumeSlider/Handle")!.LocalPosition.X, 3);
    }

    [Fact]
    public void The_mute_switch_twice_ends_with_sound_on_and_both_buttons_agree()
    {
        var prefs = new MemoryPreferences();
        using var host = Start(prefs);
        InGame(host);
        Assert.True(host.Tap("GameButtonGroup/Menu/MusicButton"));
        host.Step(0.05f);

        Assert.True(host.Tap("SoundMuteButton"));
        // Unlike the volumes, the switch is stored at the tap, without waiting for the board to
        // close.
        Assert.Equal(0, prefs.GetInt("SoundOn"));
        // Muting works on the master parameter, not the music one, so it silences the mixer
        // without touching the volume settings.
        Assert.Equal(-80f, host.Engine.Audio.Mixer.GetFloat(AudioMixer.MasterParameter), 3);
        // The button in the game and the one on the board each have their own Off mark, and a
        // single tap must change both.
        Assert.True(host.Find("UIController/Canvas/GameUI/GameButtonGroup/Menu/MusicButton/Off")!.ActiveSelf);
        Assert.True(Board(host, "SoundBoard")!.Find("Frame/SoundMuteButton/Off")!.ActiveSelf);

        Assert.True(host.Tap("SoundMuteButton"));
        Assert.Equal(1, prefs.GetInt("SoundOn"));
        Assert.Equal(0f, host.Engine.Audio.Mixer.GetFloat(AudioMixer.MasterParameter), 3);
        Assert.True(host.Find("UIController/Canvas/GameUI/GameButtonGroup/Menu/MusicButton/On")!.ActiveSelf);
        Assert.False(host.Find("UIController/Canvas/GameUI/GameButtonGroup/Menu/MusicButton/Off")!.ActiveSelf);
    }

    /// <summary>
    /// Returns the name of the one language button whose mark is check_on. Assert.Single fails on
    /// no mark or on two, so each call also checks that the choice is exclusive. Children without a
    /// Check image are passed over by the null-conditional calls.
    /// </summary>
    private static string CheckedLanguage(SceneObject board) =>
        Assert.Single(board.Find("Frame")!.Children, c => c.Name.StartsWith("Language", StringComparison.Ordinal)
            && c.Find("Check")?.GetBehaviour<Image>()?.Sprite == "check_on").Name;

    [Fact]
    public void Choosing_a_language_saves_it_and_changes_the_texts_on_screen()
    {
        var prefs = new MemoryPreferences();
        using var host = Start(prefs);
        Assert.True(host.Tap("TitleMenuButtonObj/LanguageButton"));
        host.Step(PressSeconds);
        var board = Board(host, "LanguageBoard")!;
        // Nothing is stored in the fresh preferences, and English is then the checked language.
        Assert.Equal("LanguageEnglishButton", CheckedLanguage(board));

        Assert.True(host.Tap("LanguageJapaneseButton"));
        // No step comes between the tap and these checks: the mark, the stored number, the current
        // language and the live title must all change within the tap.
        Assert.Equal("LanguageJapaneseButton", CheckedLanguage(board));
        Assert.Equal(Const.Language.JAPANESE, prefs.GetInt("Language"));
        Assert.Equal(AvailableLanguage.Japanese, LocalizationData.Entity!.CurrentLanguage);
        Assert.Equal("言語", board.Find("Frame/Title")!.GetBehaviour<Text>()!.Value);

        // Arabic after Japanese: the live texts turn Arabic at once (the stored number is the one it always was),
        // while the board's own title shows its prepared picture.
        Assert.True(host.Tap("LanguageArabicButton"));
        Assert.Equal("LanguageArabicButton", CheckedLanguage(board));
        Assert.Equal(11, prefs.GetInt("Language"));
        Assert.Equal(AvailableLanguage.Arabic, LocalizationData.Entity!.CurrentLanguage);
        // The text is updated even though its object is hidden just after in favour of TitleAR, so
        // value and visibility are checked separately.
        Assert.Equal("اللغة", board.Find("Frame/Title")!.GetBehaviour<Text>()!.Value);
        Assert.False(board.Find("Frame/Title")!.ActiveSelf);
        Assert.True(board.Find("Frame/TitleAR")!.ActiveSelf);

        Assert.True(host.Tap("LanguageCloseButton"));
        host.Step(0.2f);
        Assert.Null(Board(host, "LanguageBoard"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_stored_language_that_names_no_button_checks_english()
    {
        var prefs = new MemoryPreferences();
        // Stored before the host starts, so the game meets the odd number as it would on a launch
        // with an existing save.
        prefs.SetInt("Language", 42);
        using var host = Start(prefs);
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispLanguageBoard");
        host.Step(0.05f);
        // Since CheckedLanguage needs exactly one mark, a board that left every button unchecked
        // would fail here too.
        Assert.Equal("LanguageEnglishButton", CheckedLanguage(Board(host, "LanguageBoard")!));
    }
}
