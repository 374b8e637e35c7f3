using System.Numerics;

namespace Moonlit.Platform.Raylib;

/// <summary>The light before any lamp: the night's moon and sky for the world, a soft lamp for item models.</summary>
internal static class LightSets
{
    public static readonly Vector3 DefaultMoonForward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(new Vector3(60, 90, 120)));

    public static void WorldMoon(LightSet L, Light? moon)
    {
        var forward = moon != null ? moon.SceneObject.Forward : DefaultMoonForward;
        L.MoonDirection = Vector3.Normalize(MeshBuilder.Mirror(forward));
        L.MoonColor = moon != null ? new Vector3(moon.Color.R, moon.Color.G, moon.Color.B) * moon.Intensity : new Vector3(0.55f, 0.6f, 0.8f) * 0.6f;
        // Night, yet readable: a blue sky fill from above and a dim warm bounce from below.
        L.SkyAmbient = new Vector3(0.2f, 0.23f, 0.36f);
        L.GroundAmbient = new Vector3(0.11f, 0.095f, 0.11f);
    }

    public static void Studio(LightSet L)
    {
        // Item models are shown as on a table under a soft lamp, whatever the night outside.
        L.MoonDirection = Vector3.Normalize(new Vector3(-0.3f, -0.6f, -0.75f));
        L.MoonColor = new Vector3(0.55f, 0.52f, 0.48f);
        L.SkyAmbient = new Vector3(0.62f, 0.6f, 0.58f);
        L.GroundAmbient = new Vector3(0.4f, 0.38f, 0.36f);
        L.PointCount = 0;
        L.LiveCount = 0;
    }
}
