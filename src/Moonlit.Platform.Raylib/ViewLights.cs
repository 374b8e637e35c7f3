using System.Numerics;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// The lights one camera draws with: the nearest point lights to it (all of them, and apart those still
/// changing, which baked geometry adds), and which of them the shader holds right now.
/// </summary>
internal sealed class ViewLights
{
    private readonly RaylibDraw _draw;
    private readonly StillLights _still;
    /// <summary>The program lit in full that takes the point lights now (the grained one for near batches).</summary>
    private WorldShader _shader;

    public ViewLights(RaylibDraw draw, StillLights still, WorldShader shader)
    {
        _draw = draw;
        _still = still;
        _shader = shader;
    }

    public readonly LightSet Set = new();

    // Which of the lights in hand the shader holds now (bit i: light i), so that a run of objects lit by the
    // same lights uploads them once.
    private int _mask;
    private readonly Vector4[] _somePositions = new Vector4[WorldShader.MaxPointLights];
    private readonly Vector3[] _someColours = new Vector3[WorldShader.MaxPointLights];

    /// <param name="time">Game time, which flames flicker by.</param>
    public void Gather(List<Light> lights, Vector3 cameraPosition, bool world, double time)
    {
        var L = Set;
        L.PointCount = 0;
        L.LiveCount = 0;
        if (!world)
        {
            LightSets.Studio(L);
            return;
        }
        Light? moon = null;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional) { moon ??= l; continue; }
            var place = new Vector4(MeshBuilder.Mirror(l.SceneObject.Position), MathF.Max(0.01f, l.Range));
            var colour = _still.ColourNow(l, time);
            float d = Vector3.DistanceSquared(new Vector3(place.X, place.Y, place.Z), cameraPosition);
            Nearest(L.PointPositions, L.PointColors, L.PointDistance, ref L.PointCount, place, colour, d);
            if (_still.IsChanging(l))
                Nearest(L.LivePositions, L.LiveColors, L.LiveDistance, ref L.LiveCount, place, colour, d);
        }
        LightSets.WorldMoon(L, moon);
    }

    /// <summary>Keeps the nearest lights: insertion into a small fixed table ordered by distance.</summary>
    private static void Nearest(Vector4[] places, Vector3[] colours, float[] distances, ref int count, Vector4 place, Vector3 colour, float d)
    {
        int n = count;
        if (n == WorldShader.MaxPointLights && d >= distances[n - 1]) return;
        int at = n == WorldShader.MaxPointLights ? n - 1 : n;
        while (at > 0 && distances[at - 1] > d)
        {
            distances[at] = distances[at - 1];
            places[at] = places[at - 1];
            colours[at] = colours[at - 1];
            at--;
        }
        distances[at] = d;
        places[at] = place;
        colours[at] = colour;
        if (n < WorldShader.MaxPointLights) count++;
    }

    /// <summary>The shader's point lights are unknown again (a new camera, a new run of draws).</summary>
    public void Forget() => _mask = -1;

    /// <summary>The point lights go to this program from now on (what it holds is unknown when it is another).</summary>
    public void HandTo(WorldShader shader)
    {
        if (ReferenceEquals(shader, _shader)) return;
        _shader = shader;
        _mask = -1;
    }

    /// <summary>
    /// Gives the shader only the point lights whose reach touches a sphere: the vertex work of lights that
    /// cannot reach a thing (most of them, for far things) is not spent on it.
    /// </summary>
    public void UseReaching(Vector3 centre, float radius, Vector4[] positions, Vector3[] colours, int count) =>
        Use(Reaching(centre, radius, positions, count), positions, colours, count);

    /// <summary>Hands the shader the lights whose bits are set in mask (unchanged since the last call: nothing to do).</summary>
    public void Use(int mask, Vector4[] positions, Vector3[] colours, int count)
    {
        if (mask == _mask) return;
        _mask = mask;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _somePositions[n] = positions[i];
            _someColours[n] = colours[i];
            n++;
        }
        _draw.PointLights(_shader, _somePositions, _someColours, n);
    }

    /// <summary>Bit i set when light i (xyz place, w range) reaches into the sphere.</summary>
    public static int Reaching(Vector3 centre, float radius, Vector4[] positions, int count)
    {
        int mask = 0;
        for (int i = 0; i < count; i++)
        {
            var l = positions[i];
            float reach = l.W + radius;
            if (Vector3.DistanceSquared(new Vector3(l.X, l.Y, l.Z), centre) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }
}
