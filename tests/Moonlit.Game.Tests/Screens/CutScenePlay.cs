using System.Numerics;
using Moonlit.Game.Items;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Screens;

/// <summary>Play started headless with the message trace on, and moves straight to a screen.</summary>
internal static class CutScenePlay
{
    public static GameHost Start()
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, TraceMessages = true });
        host.RunUntilTitle();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.1f);
        return host;
    }

    /// <summary>Moves to a screen as a tap would, and lets it run its first frame.</summary>
    public static void GoTo(this GameHost host, int screen)
    {
        ApplicationController.onMoveLock = false;
        host.Engine.Messages.SendToTag(host.Engine.Scene, "PanelWall", "OnScreenButton", screen);
        host.Step(1f / 60f);
        Assert.Equal(screen, host.NowScreen);
    }

    public static void SetEvent(int eventNo, bool on) =>
        ApplicationController.eventInfo[eventNo] = on ? Const.EventInfo.ON : Const.EventInfo.OFF;

    public static SceneObject Tagged(this GameHost host, string tag) => host.Engine.Scene.FindWithTag(tag)!;

    /// <summary>Where a world point shows on the headless screen, through the main camera.</summary>
    public static Vector2 OnScreen(this GameHost host, Vector3 world)
    {
        var at = host.Tagged("MainCamera").GetBehaviour<Camera>()!.WorldToScreen(world, 1080, 1920);
        return new Vector2(at.X, at.Y);
    }

    /// <summary>
    /// Goes to the screen, waits out its glide, taps where the world point shows and waits for what follows: the
    /// screen the player is on then.
    /// </summary>
    public static int TapThereOn(this GameHost host, int screen, Vector3 world)
    {
        host.GoTo(screen);
        host.Step(1.5f);
        host.PressAt(host.OnScreen(world));
        host.Step(2f);
        return host.NowScreen;
    }

    /// <summary>A finger's press and release at a screen point, as a person taps what they see.</summary>
    public static void PressAt(this GameHost host, Vector2 at)
    {
        host.Engine.Input.PointerDown(at.X, at.Y);
        host.Engine.Input.PointerUp(at.X, at.Y);
    }

    /// <summary>How often a message reached the object carrying the tag.</summary>
    public static int Sent(this GameHost host, string tag, string message)
    {
        var target = host.Engine.Scene.FindWithTag(tag);
        var path = target?.Path ?? tag;
        return host.Messages.Count(m => m == path + " " + message);
    }

    public static int Count(this GameHost host, string sound) => host.Sounds.Count(s => s == sound);

    public static SceneObject Screen(this GameHost host) =>
        host.Find("PanelWall/PanelWallCanvas")!.Children.Single(c => !c.IsDestroyed);

    public static bool ItemBarShown(this GameHost host) =>
        host.Tagged("ItemController").GetBehaviour<ItemController>()!.m_ItemCameraObj!.ActiveSelf;

    public static bool Saved(this GameHost host, int eventNo) => host.Preferences.GetString("EventInfo")[eventNo] == '1';

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    public static void AssertRotation(Vector3 expectedEuler, Quaternion actual, float tolerance = 1e-3f) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(Euler.ToQuaternion(expectedEuler), actual)) < tolerance,
            $"expected {expectedEuler}, was {Euler.FromQuaternion(actual)}");
}
