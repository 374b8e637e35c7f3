/*
 * Plays the opening of the game through taps on named buttons and areas and checks which screen
 * each tap leads to. StartNewGame boots a host, taps the start button and waits for screen 100,
 * and the tests go on from there, stepping time after a tap before they read the screen. One test
 * also writes to the static event table to open a doorway, and another carries a save to a second
 * host through shared preferences.
 */
using Moonlit.Game.Tests.Screens;
using Moonlit.Game;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Flow;

/// <summary>The guest room's first views, played by taps from the title.</summary>
public class GuestRoomTests
{
    /// <summary>
    /// The caller must dispose the returned host. Preferences passed in outlive it, so a later host
    /// can read what this one saved.
    /// </summary>
    private static GameHost StartNewGame(MemoryPreferences? prefs = null)
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, Preferences = prefs });
        host.RunUntilTitle();
        Assert.True(host.Tap("StartButton"));
        Assert.True(host.RunUntil(() => host.NowScreen == 100, 5f), "a new game did not reach screen 100");
        host.Step(1f);
        return host;
    }

    [Fact]
    public void A_new_game_walks_the_guest_room_by_arrows_and_tap_areas()
    {
        using var host = StartNewGame();
        // The starting screen is recorded too, so six taps give seven entries.
        var path = new List<int> { host.NowScreen };
        foreach (var tap in new[] { "MoveLeftButton", "MoveLeftButton", "MoveRightButton", "MoveRightButton", "t100_shelf", "MoveBackButton" })
        {
            Assert.True(host.Tap(tap), $"{tap} is not tappable on screen {host.NowScreen}");
            host.Step(1.5f);
            path.Add(host.NowScreen);
        }
        Assert.Equal(new[] { 100, 150, 200, 150, 100, 110, 100 }, path);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Once_the_sliding_screens_are_open_a_tap_in_the_doorway_enters_the_second_room()
    {
        using var host = StartNewGame();
        ApplicationController.eventInfo[Const.Event.SHIKAKE7] = Const.EventInfo.ON;
        // The event was written straight into the table, so the group has to be told to set itself
        // up again from it.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "GrpWasituShoji", "SetInitProc");
        Assert.True(host.Tap("MoveLeftButton"));
        host.Step(1.5f);
        Assert.True(host.Tap("MoveLeftButton"));
        host.Step(1.5f);
        Assert.Equal(200, host.NowScreen);

        // The middle of the empty doorway, where neither screen stands any more.
        var at = host.OnScreen(new System.Numerics.Vector3(-0.4f, 1.0f, 3.3f));
        // Checking the hit first tells a blocked doorway apart from a tap that landed but did not
        // move the player.
        Assert.Equal("t200_shoji", host.Engine.Input.HitTest(at.X, at.Y)?.Name);
        host.PressAt(at);
        host.Step(1.5f);
        Assert.Equal(210, host.NowScreen);
    }

    [Fact]
    public void Quitting_and_continuing_starts_again_on_screen_100_with_the_saved_game()
    {
        var prefs = new MemoryPreferences();
        // The first host is disposed before the second is created, since the game's state is
        // static; the preferences carry the save across.
        using (var host = StartNewGame(prefs))
        {
            host.Tap("MoveLeftButton");
            host.Step(1.5f);
            Assert.Equal(150, host.NowScreen);
        }
        Assert.Equal(1, prefs.GetInt("SaveGameOn"));
        using var again = GameHost.CreateHeadless(new HostOptions { NoAds = true, Preferences = prefs });
        again.RunUntilTitle();
        Assert.True(again.Tap("LoadGameButton"));
        Assert.True(again.RunUntil(() => again.NowScreen == 100, 5f));
        Assert.Equal(0, ApplicationController.beforeScreenNo);
    }
}
