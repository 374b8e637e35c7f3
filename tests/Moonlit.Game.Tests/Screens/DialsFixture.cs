using System.Numerics;
using Moonlit.Platform;
using static Moonlit.Game.Tests.Screens.ScreenPlay;

namespace Moonlit.Game.Tests.Screens;

/// <summary>Plays the real game on the dial and counter screens: enter a screen, tap, read state back.</summary>
internal static class DialsFixture
{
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

    public static void ToScreen(GameHost host, string message) => host.Engine.Messages.Send(Screen(host), message);

    public static int Count(GameHost host, string endsWith) => host.Messages.Count(m => m.EndsWith(" " + endsWith));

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
