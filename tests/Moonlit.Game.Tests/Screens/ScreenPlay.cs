/*
 * Gives the puzzle tests a running game and short ways to steer and read it. StartPlay must come
 * first, as the other helpers work on the host it returns or on the static game state behind it.
 * Messages go by tag through the engine, the way RestartPlay leaves for the title and returns.
 */
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Screens;

/// <summary>What every puzzle-screen test needs: play started, messages by tag, the current screen, saves.</summary>
internal static class ScreenPlay
{
    public const string LockImage = "UIController/Canvas/GameUI/LockImage";

    public static GameHost StartPlay(int width = 1080, int height = 1920)
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, TraceMessages = true, ScreenWidth = width, ScreenHeight = height });
        host.RunUntilTitle();
        // The message is sent only once the title is up, and the short step lets the game scene
        // start before a test acts.
        ToTag(host, "UIController", "DispGameScene");
        host.Step(0.1f);
        return host;
    }

    /// <summary>Back to the title and into play again, as a continue does to the unsaved puzzle inputs.</summary>
    public static void RestartPlay(GameHost host)
    {
        ToTag(host, "UIController", "DispTitle");
        host.Step(0.1f);
        ToTag(host, "UIController", "DispGameScene");
        host.Step(0.1f);
    }

    /// <summary>
    /// Sets the flags in memory and leaves the preferences alone, so a test can still see through
    /// Saved whether the game itself saved an event.
    /// </summary>
    public static void Events(params int[] on)
    {
        foreach (var e in on) ApplicationController.eventInfo[e] = Const.EventInfo.ON;
    }

    /// <summary>
    /// Single throws unless exactly one screen hangs on the canvas, so this also catches an old
    /// screen left behind after a move.
    /// </summary>
    public static SceneObject Screen(GameHost host) => host.Find("PanelWall/PanelWallCanvas")!.Children.Single();

    public static void ToTag(GameHost host, string tag, string message) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message);

    public static void ToTag<T>(GameHost host, string tag, string message, T arg) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message, arg);

    /// <summary>
    /// The saved string holds one character per event, with the event number as index. A string too
    /// short for the event gives the null character and so reads as not saved.
    /// </summary>
    public static bool Saved(GameHost host, int eventNo) =>
        host.Preferences.GetString("EventInfo").ElementAtOrDefault(eventNo) == '1';

    public static bool LockShown(GameHost host) => host.Find(LockImage)!.ActiveSelf;
}
