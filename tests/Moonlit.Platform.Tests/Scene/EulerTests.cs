/*
 * Pins the angle convention of Euler, in degrees: which way each axis turns, the order in which
 * the turns apply, and what comes back from a quaternion. Vectors are turned and compared within a
 * small distance, while round trips compare rotations, since different angles can describe the
 * same one.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Platform.Tests.Scene;

public class EulerTests
{
    [Theory]
    // yaw turns +z towards +x; pitch (x) positive looks down; roll (z) turns +y towards -x
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 0, 1, 0, -1, 0, 0)]
    public void Angles_turn_vectors_the_way_the_world_data_expects(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var v = Vector3.Transform(new Vector3(vx, vy, vz), Euler.ToQuaternion(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), v) < 1e-5f, v.ToString());
    }

    [Fact]
    public void Z_applies_first_then_x_then_y()
    {
        var q = Euler.ToQuaternion(30, 40, 50);
        // The innermost call runs first. UnitX shows the order, as an x turn applied before the z
        // turn would leave it unmoved.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(Vector3.UnitX,
            Euler.ToQuaternion(0, 0, 50)), Euler.ToQuaternion(30, 0, 0)), Euler.ToQuaternion(0, 40, 0));
        Assert.True(Vector3.Distance(stepwise, Vector3.Transform(Vector3.UnitX, q)) < 1e-5f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(89, 0, 0)]
    [InlineData(0, 180, 0)]
    public void Angles_round_trip_within_0_and_360(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        // A quaternion and its negative are the same rotation, so a dot product near -1 counts as
        // equal too.
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(back), Euler.ToQuaternion(x, y, z)) is > 0.99999f or < -0.99999f);
        Assert.InRange(back.X, 0, 360); Assert.InRange(back.Y, 0, 360); Assert.InRange(back.Z, 0, 360);
    }

    [Fact]
    public void Looking_straight_down_keeps_the_yaw()
    {
        // At a pitch of 90, yaw and roll turn about the same line and only their combination is
        // fixed. The result must put it in the yaw, giving 30 back.
        var back = Euler.FromQuaternion(Euler.ToQuaternion(90, 30, 0));
        Assert.Equal(90, back.X, 2);
        Assert.Equal(30, back.Y, 2);
    }
}
