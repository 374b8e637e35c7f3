using Moonlit.Platform;

namespace Moonlit.Game.Tests.Screens;

/// <summary>Plays the real game on the order-entry and wheel-lock screens: enter, tap, read back what was sent.</summary>
internal static class OrdersFixture
{
    public const string LockImage = "UIController/Canvas/GameUI/LockImage";

    public static GameHost StartPlay()
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, TraceMessages = true });
        host.RunUntilTitle();
        ToTag(host, "UIController", "DispGameScene");
        host.Step(0.1f);
        return host;
    }

    /// <summary>Back to the title and into play again, as a continue does.</summary>
    public static void RestartPlay(GameHost host)
    {
        ToTag(host, "UIController", "DispTitle");
        host.Step(0.1f);
        ToTag(host, "UIController", "DispGameScene");
        host.Step(0.1f);
    }

    public static void Events(params int[] on)
    {
        foreach (var e in on) ApplicationController.eventInfo[e] = Const.EventInfo.ON;
    }

    /// <summary>Moves to the screen; unless told otherwise, waits until its camera has arrived.</summary>
    public static void Enter(GameHost host, int screenNo, bool arrive = true)
    {
        ToTag(host, "PanelWall", "OnScreenButton", screenNo);
        Assert.Equal(screenNo, host.NowScreen);
        // The screen starts on the next frame; its camera arrives 0.8 s later.
        host.Step(arrive ? 1f : 1f / 60f);
        if (!arrive) return;
        Assert.False(ApplicationController.onMoveLock);
    }

    public static void Tap(GameHost host, params string[] ids)
    {
        foreach (var id in ids)
        {
            Assert.True(host.Tap(id), id + " is not tappable");
            host.Step(0.1f);
        }
    }

    public static SceneObject Screen(GameHost host) => host.Find("PanelWall/PanelWallCanvas")!.Children.Single();

    public static string Shown(GameHost host, string path) => Screen(host).Find(path)!.GetBehaviour<Text>()!.Value;

    public static void ToTag(GameHost host, string tag, string message) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message);

    public static void ToTag<T>(GameHost host, string tag, string message, T arg) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message, arg);

    /// <summary>How many times a message of that name was sent since the mark.</summary>
    public static int Sent(GameHost host, string name, int since = 0) =>
        host.Messages.Skip(since).Count(m => m.EndsWith(" " + name));

    public static bool Saved(GameHost host, int eventNo) =>
        host.Preferences.GetString("EventInfo").ElementAtOrDefault(eventNo) == '1';

    public static bool LockShown(GameHost host) => host.Find(LockImage)!.ActiveSelf;
}
