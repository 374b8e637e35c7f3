/*
 * Works the development menu by taps and checks what its buttons do to progress and to the tap
 * areas. InGame brings a development build to the first playable screen, Menu opens the board and
 * presses one button, and Face tells which face the UI shows afterwards. The tests compare the
 * static arrays of ApplicationController with two sets of keys in the preferences: the normal
 * save, such as EventInfo and Item2, and the second slot, such as SaveItem1.
 */
using Moonlit.Game.Navigation;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Core;

/// <summary>The second save slot and the tap-area switch, from the development menu.</summary>
public class DebugToolsTests
{
    private static GameHost InGame(MemoryPreferences prefs)
    {
        var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, DevelopmentBuild = true });
        host.RunUntilTitle();
        Assert.True(host.Tap("StartButton"));
        // Waits for the screen number and for the move lock to clear, for at most 10 s of game
        // time.
        host.RunUntil(() => host.NowScreen == 100 && !ApplicationController.onMoveLock, 10f);
        return host;
    }

    /// <summary>
    /// Expects the board to be closed: after an earlier call, tap MenuCloseButton and step first,
    /// unless loading has already removed the board.
    /// </summary>
    private static void Menu(GameHost host, string button)
    {
        Assert.True(host.Tap("MenuButton"));
        Assert.True(host.Tap(button));
        host.Step(0.05f);
    }

    private static string Face(GameHost host) => host.Find("UIController")!.GetBehaviour<Moonlit.Game.UI.UIController>()!.Face;

    [Fact]
    public void Saving_playing_on_and_loading_brings_the_saved_progress_back_as_the_normal_save()
    {
        var prefs = new MemoryPreferences();
        using var host = InGame(prefs);
        // Changed in memory only, so the debug save must take the running state and not the stored
        // one.
        ApplicationController.eventInfo[3] = Const.EventInfo.ON;
        ApplicationController.itemInfo[5] = 1;
        ApplicationController.itemTBL[0] = 5;
        Menu(host, "DebugSaveButton");
        // Keys count from 1 and slots from 0, so itemTBL[0] is stored under SaveItem1.
        Assert.Equal(5, prefs.GetInt("SaveItem1"));

        // Play on: more progress, saved the normal way.
        ApplicationController.itemTBL[1] = 7;
        // Event 9 reaches the normal save while slot 1 changes only in memory; the load below has
        // to undo both.
        ApplicationController.SaveEventInfoProc(9);
        Assert.True(host.Tap("MenuCloseButton"));
        host.Step(0.3f);

        Menu(host, "DebugLoadButton");
        Assert.Equal("title", Face(host));
        Assert.Null(host.Engine.Scene.FindWithTag("MenuBoard"));
        Assert.Equal(Const.EventInfo.ON, ApplicationController.eventInfo[3]);
        Assert.Equal(Const.EventInfo.OFF, ApplicationController.eventInfo[9]);
        Assert.Equal(new[] { 5, ApplicationController.EmptySlot }, ApplicationController.itemTBL.Take(2));
        // Loading must also rewrite the normal save: event 3 is on again and event 9, saved as '1'
        // a moment ago, is back to '0'.
        Assert.Equal('1', prefs.GetString("EventInfo")[3]);
        Assert.Equal('0', prefs.GetString("EventInfo")[9]);
        Assert.Equal(ApplicationController.EmptySlot, prefs.GetInt("Item2"));
    }

    [Fact]
    public void Loading_an_empty_slot_means_no_progress_at_all()
    {
        // Nothing has been put in the debug slot, so its keys are missing when it is loaded.
        var prefs = new MemoryPreferences();
        using var host = InGame(prefs);
        ApplicationController.SaveEventInfoProc(4);
        ApplicationController.itemTBL[2] = 3;
        Menu(host, "DebugLoadButton");
        Assert.Equal("title", Face(host));
        Assert.All(ApplicationController.eventInfo, e => Assert.Equal(Const.EventInfo.OFF, e));
        Assert.All(ApplicationController.itemInfo, i => Assert.Equal(Const.ItemInfo.NO_ITEM, i));
        Assert.All(ApplicationController.itemTBL, s => Assert.Equal(ApplicationController.EmptySlot, s));
        // The normal save is written out as 70 zeros; its key is not removed, as it is by
        // DeleteDataProc.
        Assert.Equal(new string('0', 70), prefs.GetString("EventInfo"));
    }

    [Fact]
    public void The_tap_area_switch_shows_the_areas_of_screens_made_afterwards()
    {
        using var host = InGame(new MemoryPreferences());
        // Looks the button up again on each call, because moving to another screen replaces it.
        Color AreaColour() => host.Engine.Scene.FindBehaviour<ScreenButton>()!.SceneObject.GetBehaviour<Image>()!.Color;
        Assert.Equal(ScreenButton.HiddenAreaColor, AreaColour());

        Menu(host, "DispButtonAreaButton");
        Assert.True(ApplicationController.m_OnDispButtonArea);
        Assert.True(host.Tap("MenuCloseButton"));
        host.Step(0.3f);
        // The switch affects screens built after it, so the player has to move before the new
        // colour can be seen.
        Assert.True(host.Tap("MoveRightButton"));
        host.RunUntil(() => !ApplicationController.onMoveLock, 5f);
        Assert.Equal(ScreenButton.DebugAreaColor, AreaColour());

        // The same button turns the switch off again.
        Menu(host, "DispButtonAreaButton");
        Assert.False(ApplicationController.m_OnDispButtonArea);
    }
}
