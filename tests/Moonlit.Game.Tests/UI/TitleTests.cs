/*
 * Drives the title screen of a headless game by tapping buttons by name and stepping time, then
 * checks what shows, which face UIController reports and what the preferences hold. Start boots a
 * host and returns once the title is up; AtConfirmation goes on from there to the board that asks
 * before a new game. Each test keeps the preferences it hands in, so it can compare them before
 * and after its taps. The tables of ApplicationController are static, so they are read from the
 * class and not from the host.
 */
using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.UI;

public class TitleTests
{
    /// <summary>
    /// A tap on these buttons acts only when the press animation ends, so tests step this long
    /// before they look at the result.
    /// </summary>
    private const float PressSeconds = 0.3f;

    /// <summary>
    /// A save with progress in it, and settings that a new game must leave alone. The strings hold
    /// one digit per entry: EventInfo has 4 + 66 = 70, ItemInfo 1 + 29 = 30.
    /// </summary>
    private static MemoryPreferences SavedGame()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("SaveGameOn", 1);
        prefs.SetString("EventInfo", "1101" + new string('0', 66));
        prefs.SetString("ItemInfo", "1" + new string('0', 29));
        prefs.SetInt("Item1", 0);
        prefs.SetInt("SoundOn", 1);
        prefs.SetFloat("MusicVolume", 0.5f);
        prefs.SetInt("Language", 0);
        return prefs;
    }

    /// <summary>
    /// The caller owns the host and disposes it. Tests that count messages with Sent pass trace:
    /// true.
    /// </summary>
    private static GameHost Start(MemoryPreferences prefs, bool trace = false)
    {
        var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, NoAds = true, TraceMessages = trace });
        host.RunUntilTitle();
        return host;
    }

    private static UIController Ui(GameHost host) => host.Find("UIController")!.GetBehaviour<UIController>()!;
    /// <summary>
    /// Reads the state through the parents, so an active button under a hidden group counts as not
    /// shown. The path must exist.
    /// </summary>
    private static bool Shown(GameHost host, string path) => host.Find("UIController/Canvas/TitleUI/" + path)!.ActiveInHierarchy;
    /// <summary>
    /// Null while no confirmation board is open.
    /// </summary>
    private static SceneObject? Kakunin(GameHost host) => host.Engine.Scene.FindWithTag("NewGameKakuninBoard");
    /// <summary>
    /// Entries read "receiver message". The leading space makes the whole name match: "DispHintUI"
    /// does not count "UnDispHintUI".
    /// </summary>
    private static int Sent(GameHost host, string message) => host.Messages.Count(m => m.EndsWith(" " + message, StringComparison.Ordinal));

    [Fact]
    public void First_run_shows_only_start_and_one_tap_starts_the_game()
    {
        // Empty preferences are what makes this a first run.
        var prefs = new MemoryPreferences();
        using var host = Start(prefs);
        Assert.Equal((true, false, false),
            (Shown(host, "TitleButtonObj/StartButton"), Shown(host, "TitleButtonObj/LoadGameButton"), Shown(host, "TitleButtonObj/TitleMoveButton")));
        // A tap on a button that is not shown reports false.
        Assert.False(host.Tap("LoadGameButton"));

        Assert.True(host.Tap("StartButton"));
        Assert.Equal("title", Ui(host).Face); // acts when the press animation ends
        host.Step(PressSeconds);
        Assert.Equal("game", Ui(host).Face);
        Assert.Equal(1, prefs.GetInt("SaveGameOn"));
        // With no progress to lose, the game starts without asking.
        Assert.Null(Kakunin(host));
        Assert.Contains("PlayTapSound", host.Sounds);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Continue_keeps_the_save_and_a_double_tap_opens_play_once()
    {
        var prefs = SavedGame();
        using var host = Start(prefs, trace: true);
        Assert.Equal((false, true, true),
            (Shown(host, "TitleButtonObj/StartButton"), Shown(host, "TitleButtonObj/LoadGameButton"), Shown(host, "TitleButtonObj/TitleMoveButton")));
        // Taken after boot, so only what the taps change can differ.
        var before = prefs.Snapshot();

        Assert.True(host.Tap("LoadGameButton"));
        // Well inside the press animation, so the second tap lands before the first has acted. Its
        // result is ignored; what counts is that play opens once.
        host.Step(0.05f);
        host.Tap("LoadGameButton");
        host.Step(PressSeconds);

        Assert.Equal("game", Ui(host).Face);
        Assert.Equal(1, Sent(host, "DispGamePlay"));
        // The first digit of the saved "1101", so the save was really loaded.
        Assert.Equal(1, ApplicationController.eventInfo[0]);
        // Compares only the keys that stood before; play may add others.
        foreach (var (key, value) in before) Assert.Equal(value, prefs.Snapshot()[key]);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_toggle_swaps_continue_and_start_and_start_then_asks_first()
    {
        using var host = Start(SavedGame());
        // The toggle is captioned with the choice a tap on it brings up.
        Assert.Equal((true, false), (Shown(host, "TitleButtonObj/TitleMoveButton/StartLabel"), Shown(host, "TitleButtonObj/TitleMoveButton/LoadLabel")));
        // The toggle acts at once, so no step is needed before looking.
        Assert.True(host.Tap("TitleMoveButton"));
        Assert.Equal((true, false), (Shown(host, "TitleButtonObj/StartButton"), Shown(host, "TitleButtonObj/LoadGameButton")));
        Assert.Equal((false, true), (Shown(host, "TitleButtonObj/TitleMoveButton/StartLabel"), Shown(host, "TitleButtonObj/TitleMoveButton/LoadLabel")));
        Assert.Equal("PlaySystemButtonTapSound", host.Sounds[^1]);
        // One tap back and one more forward: the swap works both ways, and Start is showing again
        // for the next part.
        host.Tap("TitleMoveButton");
        Assert.Equal((false, true), (Shown(host, "TitleButtonObj/StartButton"), Shown(host, "TitleButtonObj/LoadGameButton")));
        host.Tap("TitleMoveButton");

        Assert.True(host.Tap("StartButton"));
        host.Step(PressSeconds);
        var board = Kakunin(host);
        Assert.NotNull(board);
        Assert.Equal("UIController/BoardCanvas", board!.Parent!.Path);
        Assert.Equal("title", Ui(host).Face);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Needs a save that makes the title offer Continue, since the toggle has to bring Start up
    /// first. It checks that the board opened, so a test built on it cannot pass without one.
    /// </summary>
    private static GameHost AtConfirmation(MemoryPreferences prefs)
    {
        var host = Start(prefs);
        host.Tap("TitleMoveButton");
        host.Tap("StartButton");
        host.Step(PressSeconds);
        Assert.NotNull(Kakunin(host));
        return host;
    }

    [Fact]
    public void Cancel_closes_the_board_and_changes_nothing()
    {
        var prefs = SavedGame();
        using var host = AtConfirmation(prefs);
        // Taken with the board already open, so the comparison covers the cancel alone.
        var before = prefs.Snapshot();
        Assert.True(host.Tap("NewGameCloseButton"));
        host.Step(PressSeconds);
        Assert.Null(Kakunin(host));
        // The whole snapshot must match, so a key added by cancelling fails too.
        Assert.Equal(before, prefs.Snapshot());
        Assert.Equal("title", Ui(host).Face);
        Assert.Equal("PlaySystemButtonTapSound", host.Sounds[^1]);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Confirm_wipes_the_progress_keeps_the_settings_and_starts()
    {
        var prefs = SavedGame();
        using var host = AtConfirmation(prefs);
        Assert.True(host.Tap("NewGameCheckButton"));
        // A second tap during the press must not start or wipe anything twice, nor throw.
        host.Tap("NewGameCheckButton");
        host.Step(PressSeconds);

        Assert.Null(Kakunin(host));
        Assert.Equal("game", Ui(host).Face);
        // Starting play may write the empty state again (clearing selections); what counts is that nothing old survives.
        foreach (var key in new[] { "EventInfo", "ItemInfo" })
            Assert.True(!prefs.HasKey(key) || prefs.GetString(key).All(c => c == '0'), key);
        // The bar is saved under Item1 to Item6, counted from 1.
        for (int slot = 1; slot <= 6; slot++)
            Assert.True(!prefs.HasKey("Item" + slot) || prefs.GetInt("Item" + slot) == ApplicationController.EmptySlot, "Item" + slot);
        Assert.Equal(1, prefs.GetInt("SaveGameOn"));
        // The same values SavedGame put in.
        Assert.Equal((1, 0.5f, 0), (prefs.GetInt("SoundOn"), prefs.GetFloat("MusicVolume"), prefs.GetInt("Language")));
        // The running tables must be empty as well as the saved ones, or the old progress would
        // come back with the next write.
        Assert.All(ApplicationController.eventInfo, e => Assert.Equal(0, e));
        Assert.All(ApplicationController.itemTBL, s => Assert.Equal(ApplicationController.EmptySlot, s));
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData(1, true, false)]   // Japanese
    [InlineData(0, false, false)]  // English
    [InlineData(11, false, true)]  // Arabic: English artwork, Arabic pictures on the board
    public void Title_and_confirmation_follow_the_language(int language, bool japanese, bool arabicPictures)
    {
        var prefs = SavedGame();
        prefs.SetInt("Language", language);
        using var host = AtConfirmation(prefs);
        // The logo and buttons have only two sets of artwork, so any language but Japanese takes
        // the English one.
        Assert.Equal((japanese, !japanese), (Shown(host, "TitleLogo/Image/TitleJPN"), Shown(host, "TitleLogo/Image/TitleENG")));
        Assert.Equal((japanese, !japanese), (Shown(host, "TitleButtonObj/StartButton/TextJPN"), Shown(host, "TitleButtonObj/StartButton/TextENG")));
        var frame = Kakunin(host)!.Find("Frame")!;
        // Text and picture are alternatives in the same frame: exactly one of each pair is active.
        Assert.Equal((!arabicPictures, arabicPictures), (frame.Find("Text1")!.ActiveSelf, frame.Find("ARTextImage1")!.ActiveSelf));
        Assert.Equal((!arabicPictures, arabicPictures), (frame.Find("Text2")!.ActiveSelf, frame.Find("ARTextImage2")!.ActiveSelf));
    }

    [Fact]
    public void Confirmation_texts_are_the_games_own()
    {
        // SavedGame sets language 0, English, which these sentences depend on.
        using var host = AtConfirmation(SavedGame());
        var frame = Kakunin(host)!.Find("Frame")!;
        Assert.Equal("Starting a new game will erase your saved progress.", frame.Find("Text1")!.GetBehaviour<Text>()!.Value);
        Assert.Equal("Do you want to continue?", frame.Find("Text2")!.GetBehaviour<Text>()!.Value);
    }
}
