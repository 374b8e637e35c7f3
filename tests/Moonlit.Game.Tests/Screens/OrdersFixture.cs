using Moonlit.Platform;
using static Moonlit.Game.Tests.Screens.ScreenPlay;

namespace Moonlit.Game.Tests.Screens;

/// <summary>Plays the real game on the order-entry and wheel-lock screens: enter, tap, read back what was sent.</summary>
internal static class OrdersFixture
{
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

    public static string Shown(GameHost host, string path) => Screen(host).Find(path)!.GetBehaviour<Text>()!.Value;

    /// <summary>How many times a message of that name was sent since the mark.</summary>
    public static int Sent(GameHost host, string name, int since = 0) =>
        host.Messages.Skip(since).Count(m => m.EndsWith(" " + name));
}
