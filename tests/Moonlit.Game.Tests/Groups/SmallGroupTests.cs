/*
 * Covers small parts that need no puzzle play: a behaviour that chimes when its screen appears, a
 * timed picture animation, and the open poses configured for two hinged parts. The first two tests
 * build their own scene objects and step time. The last one steps nothing and only compares a
 * controller's fields with a calculated swing.
 */
using System.Numerics;
using Moonlit.Game.Room;
using Moonlit.Platform;
using static Moonlit.Game.Tests.Groups.SmallGroupPlay;

namespace Moonlit.Game.Tests.Groups;

/// <summary>The wind chime, the firefly picture, self-removing effects and the hinged parts of the groups.</summary>
public class SmallGroupTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(400, true)]
    [InlineData(402, false)]
    [InlineData(403, false)]
    public void A_chiming_screen_rings_unless_entered_from_402_or_403(int before, bool chimes)
    {
        using var host = Start();
        // Must be set before the behaviour is added, because the decision to chime depends on the
        // screen the player came from.
        ApplicationController.beforeScreenNo = before;
        int count = host.Count("PlayFurinSound");
        host.Engine.Scene.CreateObject("ChimingScreen").AddBehaviour<PlayFurinSound>();
        host.Step(0.1f);
        Assert.Equal(count + (chimes ? 1 : 0), host.Count("PlayFurinSound"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_firefly_picture_glows_twice_then_shrinks_away_in_13_seconds()
    {
        using var host = Start();
        var o = host.Engine.Scene.CreateObject("Ombrel");
        var image = o.AddBehaviour<Image>();
        o.AddBehaviour<OmbrelImage>();
        o.LocalScale = new Vector3(3f);
        host.Engine.Messages.Send(o, "StartAnim");
        AssertNear(new Vector3(0, -150, 0), o.LocalPosition);
        Assert.Equal(new Color(1, 1, 1, 0), image.Color);

        (float at, float alpha)[] keys = { (2f, 0f), (5f, 1f), (6.5f, 0f), (8f, 1f), (9.5f, 0f), (11f, 1f) };
        float now = 0f;
        foreach (var (at, alpha) in keys)
        {
            // The keys hold times since StartAnim, so only the difference is stepped, for example
            // 6.5 - 5 = 1.5 s.
            host.Step(at - now);
            now = at;
            Assert.Equal(alpha, image.Color.A, 2);
        }
        AssertNear(Vector3.One, o.LocalScale);
        host.Step(2f);
        AssertNear(new Vector3(0, -100, 0), o.LocalPosition);
        AssertNear(Vector3.Zero, o.LocalScale);
        Assert.Empty(host.Exceptions);
    }

    // The hinged parts that follow an event must end their swing where their open pose is, or they would jump.
    [Theory]
    [InlineData("GrpTenjo/tenjo_door")]
    [InlineData("GrpWagashiIre/wagashi_ire_futa")]
    public void A_hinged_part_swings_exactly_into_its_open_pose(string path)
    {
        using var host = Start();
        var part = host.Find(path)!;
        var hinge = part.GetBehaviour<HirakiController>()!;
        Assert.True(hinge.m_OnOpenEvent);
        // The same product as a real swing covers: speed times duration times 1.5.
        float angle = hinge.m_OpenAngle * hinge.m_OpenTime * 1.5f;
        var axis = new Vector3(1, 0, 0);
        var q = Quaternion.CreateFromAxisAngle(axis, angle * MathF.PI / 180f);
        var pivot = hinge.m_GridObj!.LocalPosition;
        // The hinge stays fixed, so the closed position is taken relative to it, rotated about x
        // and moved back. The rotation q goes on the left because it acts in the parent's space,
        // after the closed rotation.
        AssertNear(pivot + Vector3.Transform(hinge.ClosedPosition - pivot, q), hinge.m_OpenTobiraPos);
        AssertRotation(hinge.m_OpenTobiraRotation, q * hinge.ClosedRotation);
    }
}
