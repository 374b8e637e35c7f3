/*
 * Helpers that bring a headless game to a chosen screen and act on it. To sends messages straight
 * to tagged objects, past any tap handling, while Hit taps on the screen and fails the test when
 * the tap does not land. A move takes time, so Settle belongs between a move and the next tap
 * unless the test wants to tap too early.
 */
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Impatience;

/// <summary>A game in play on a chosen screen, tapped at screen positions the way an impatient player does.</summary>
internal static class ImpatientPlay
{
    public static GameHost StartOn(int screen, params int[] events)
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        Assert.True(host.TapOnScreen("StartButton").Hit);
        Assert.True(host.RunUntil(() => host.NowScreen == 100 && !onMoveLock, 10f));
        // The flags are on before the move, so the target screen opens with them set; screen 100
        // is already open by then.
        foreach (var e in events) eventInfo[e] = Const.EventInfo.ON;
        if (screen != 100) To(host, "PanelWall", "OnScreenButton", screen);
        Settle(host);
        return host;
    }

    public static void Settle(GameHost host)
    {
        // Gives a move just asked for time to set onMoveLock, which might otherwise still read as
        // off.
        host.Step(0.5f);
        Assert.True(host.RunUntil(() => !onMoveLock, 10f), "the move lock stays set");
        host.Step(1f);
    }

    public static void Hold(GameHost host, int item, bool select = true)
    {
        To(host, "ItemController", "GetItemProc", item);
        // The slot is looked up only after the pick-up has filled it: an item in the third slot
        // gives index 2. The bar needs a free slot, or the index is -1.
        if (select) To(host, "ItemController", "ItemButtonProc", Array.IndexOf(itemTBL, item));
        host.Step(0.1f);
    }

    public static void To(GameHost host, string tag, string message) => host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message);
    public static void To<T>(GameHost host, string tag, string message, T arg) => host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message, arg);

    public static void Hit(GameHost host, string element)
    {
        var tap = host.TapOnScreen(element);
        Assert.True(tap.Hit, $"{element} on {host.NowScreen}: {tap}");
    }

    /// <summary>
    /// A path that is not found also gives false, so a check for false means little unless the same
    /// path was seen as true.
    /// </summary>
    public static bool Shown(GameHost host, string path) => host.Find(path)?.ActiveInHierarchy == true;

    public const string ItemBar = "ItemController/ItemSlotCanvas";
}
