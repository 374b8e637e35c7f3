/*
 * Shared helpers that bring a headless host into play, send messages by tag, set event flags and
 * compare poses. Start has to come first, since the extension methods work on the host and scene
 * it prepares.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Groups;

/// <summary>Starting play and talking to the world's groups, as the other controllers do.</summary>
internal static class SmallGroupPlay
{
    public static GameHost Start(HostOptions? options = null)
    {
        var host = GameHost.CreateHeadless(options ?? new HostOptions { NoAds = true });
        host.RunUntilTitle();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.1f);
        return host;
    }

    public static void Send(this GameHost host, string tag, string message) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message);

    public static void Send<T>(this GameHost host, string tag, string message, T argument) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message, argument);

    public static int Count(this GameHost host, string sound) => host.Sounds.Count(s => s == sound);

    /// <summary>
    /// The flags are static and not part of the host, so a test should set each one it relies on
    /// before sending SetInitProc.
    /// </summary>
    public static void SetEvent(int eventNo, bool on) =>
        ApplicationController.eventInfo[eventNo] = on ? Const.EventInfo.ON : Const.EventInfo.OFF;

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between them, so the default tolerance of 0.001 lets
    /// about 5 degrees pass.
    /// </summary>
    public static void AssertRotation(Vector3 expectedEuler, Quaternion actual, float tolerance = 1e-3f) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(Euler.ToQuaternion(expectedEuler), actual)) < tolerance,
            $"expected {expectedEuler}, was {Euler.FromQuaternion(actual)}");
}
