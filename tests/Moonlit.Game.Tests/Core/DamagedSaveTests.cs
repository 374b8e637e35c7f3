/*
 * Runs the headless game on real preference files and checks that damaged or unwritable storage
 * neither stops play nor goes unreported. xUnit makes a new instance for each test case, so the
 * constructor and Dispose give each one its own temporary folder. The progress arrays are static
 * members of ApplicationController, so they show what the most recently booted host loaded or
 * changed. To see what reached the disk, a test opens a second FilePreferences or host on the same
 * path.
 */
using Moonlit.Game;
using Moonlit.Platform;
using Moonlit.Walkthrough;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Core;

public sealed class DamagedSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "moonlit-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed must not fail a test that passed, so an IOException is
        // dropped; other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_damaged_preference_file_is_set_aside_and_the_game_starts_from_defaults()
    {
        var path = Path.Combine(_dir, "preferences.json");
        // JSON that stops in the middle of a string, as an interrupted write would leave it.
        File.WriteAllText(path, "{\"version\":1,\"string\":{\"EventInfo\":\"111");
        var said = new List<string>();
        var prefs = new FilePreferences(path, said.Add);

        using var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, NoAds = true });
        host.RunUntilTitle();

        Assert.All(eventInfo, e => Assert.Equal(0, e));
        Assert.Single(said);
        Assert.NotNull(prefs.SetAsidePath);
        // The damaged text must be kept unchanged under the new path, not thrown away.
        Assert.Equal("{\"version\":1,\"string\":{\"EventInfo\":\"111", File.ReadAllText(prefs.SetAsidePath!));
        // The fresh file is whole again and keeps the next step.
        SaveEventInfoProc(3);
        // Saving only marks the change; the file is written at the end of a frame, so a step is
        // needed before reading it again.
        host.Step(0.01f);
        var reread = new FilePreferences(path);
        Assert.Null(reread.SetAsidePath);
        Assert.Equal('1', reread.GetString("EventInfo")[3]);
    }

    [Fact]
    public void Progress_saved_through_the_file_survives_a_restart()
    {
        var path = Path.Combine(_dir, "preferences.json");
        // The first host is disposed before the second boots, so the restart has only the file to
        // go by.
        using (var host = GameHost.CreateHeadless(new HostOptions { Preferences = new FilePreferences(path), NoAds = true }))
        {
            host.RunUntilTitle();
            SaveEventInfoProc(7, 8);
            itemInfo[Const.Item.HAMMER] = Const.ItemInfo.GET_ITEM;
            SaveItemInfoProc();
        }
        using var again = GameHost.CreateHeadless(new HostOptions { Preferences = new FilePreferences(path), NoAds = true });
        again.RunUntilTitle();
        // Event 9 was not saved and shows that the neighbouring digits stay untouched.
        Assert.Equal((1, 1, 0), (eventInfo[7], eventInfo[8], eventInfo[9]));
        Assert.Equal(Const.ItemInfo.GET_ITEM, itemInfo[Const.Item.HAMMER]);
    }

    [Theory]
    [InlineData("full disk")]
    [InlineData("directory")]
    public void Play_goes_on_whatever_the_data_folder_does_and_the_player_is_told_once(string kind)
    {
        var path = Path.Combine(_dir, "preferences.json");
        // A directory standing where the file belongs cannot be read as one; the other case begins
        // with a sound file.
        if (kind == "directory") Directory.CreateDirectory(path);
        else File.WriteAllText(path, "{\"version\": 1, \"int\": {\"VersionNo\": 100}}");
        var prefs = new FilePreferences(path);
        // Every write to /dev/full fails for lack of space, so linking the temporary file there
        // makes saves fail while reading still works.
        using var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, NoAds = true });
        // The disk fills once the game runs: every save meets it at its temporary file.
        if (kind == "full disk") File.CreateSymbolicLink(path + ".tmp", "/dev/full");
        host.RunUntilTitle();
        var notice = host.Find("ApplicationController/SaveNoticeCanvas/SaveNotice")!;
        // What could not be read is said on the title; a disk that fills later is said when a save fails.
        Assert.Equal(kind == "directory", notice.ActiveSelf);

        var player = new Player(host);
        Player.StartGame(host, "StartButton");
        // Starting the game saves, so the full disk is noticed here; in the directory case the
        // notice is gone by now.
        Assert.Equal(kind == "full disk", notice.ActiveSelf);
        foreach (var step in WalkthroughData.Steps.Take(3))
        {
            player.Play(step);
            // The walkthrough marks an empty slot as -1, the game with EmptySlot, so one is
            // translated before comparing.
            Assert.Equal(step.Bar, itemTBL.Select(i => i == EmptySlot ? -1 : i));
        }
        // Three steps have been played since, yet the notice may appear in the log only once.
        Assert.Single(host.Log, l => l.StartsWith("save notice shown"));
        Assert.Empty(host.Exceptions);
        if (kind == "full disk")
        {
            Assert.Contains("not being saved", notice.Find("Text")!.GetBehaviour<Text>()!.Value);
            Assert.Single(host.Log, l => l.StartsWith("ERROR") && l.Contains("could not be saved"));
        }
        else
        {
            Assert.Contains("set aside", host.Log.First(l => l.StartsWith("save notice shown")));
            // The directory was moved whole; the game's own file stands in its place.
            Assert.True(Directory.Exists(prefs.SetAsidePath));
            Assert.True(File.Exists(path));
        }
    }
}
