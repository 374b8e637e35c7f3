using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Screens;

/// <summary>Plays the real game on the dial and counter screens: enter a screen, tap, read state back.</summary>
internal static class DialsFixture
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

    /// <summary>Back to the title and into play again: what a continue does to the unsaved counters.</summary>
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

    /// <summary>Moves to the screen and waits until its camera has arrived.</summary>
    public static void Enter(GameHost host, int screenNo)
    {
        ToTag(host, "PanelWall", "OnScreenButton", screenNo);
        Assert.Equal(screenNo, host.NowScreen);
        host.Step(1f);
        Assert.False(ApplicationController.onMoveLock);
    }

    public static void Tap(GameHost host, string id, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Assert.True(host.Tap(id), id + " is not tappable");
            host.Step(0.2f);
        }
    }

    public static SceneObject Screen(GameHost host) => host.Find("PanelWall/PanelWallCanvas")!.Children.Single();

    public static void ToScreen(GameHost host, string message) => host.Engine.Messages.Send(Screen(host), message);

    public static void ToTag(GameHost host, string tag, string message) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message);

    public static void ToTag<T>(GameHost host, string tag, string message, T arg) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message, arg);

    public static int Count(GameHost host, string endsWith) => host.Messages.Count(m => m.EndsWith(" " + endsWith));

    public static bool Saved(GameHost host, int eventNo) => host.Preferences.GetString("EventInfo").ElementAtOrDefault(eventNo) == '1';

    public static bool LockShown(GameHost host) => host.Find(LockImage)!.ActiveSelf;

    /// <summary>Angle in degrees between an object's rotation and the rotation (0, 0, z).</summary>
    public static float OffZ(SceneObject o, float z)
    {
        var want = Euler.ToQuaternion(new Vector3(0, 0, z));
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(o.LocalRotation), want)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    public static int LitMarks(GameHost host, int button) =>
        Enumerable.Range(1, 4).Count(j => Screen(host).Find($"GrpMemori/Memori{button}/Mark{j}")!.ActiveInHierarchy);
}
