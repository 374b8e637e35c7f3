using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>The six axes a hinge or a turning part can use, shared by the hinged and the rotating openers.</summary>
internal static class OpenerMath
{
    public static Vector3 AxisOf(int direction) => direction switch
    {
        0 => new Vector3(0, 1, 0),   // up
        1 => new Vector3(0, -1, 0),  // down
        2 => new Vector3(-1, 0, 0),  // left
        3 => new Vector3(1, 0, 0),   // right
        4 => new Vector3(0, 0, 1),   // forward
        _ => new Vector3(0, 0, -1),  // back
    };

    /// <summary>Turns an object about a world-space point and axis by a number of degrees.</summary>
    public static void RotateAround(SceneObject obj, Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        obj.Position = point + Vector3.Transform(obj.Position - point, q);
        obj.Rotation = q * obj.Rotation;
    }

}
