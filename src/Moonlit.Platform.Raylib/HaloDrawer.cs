using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Glowing things read as light: lamps, lanterns, flames and the moon get a soft halo. It holds still: a
/// halo that breathed would change the picture from one frame to the next around the clues beside it.
/// </summary>
internal sealed class HaloDrawer
{
    // Lamps and flames glow from about half up; clue paint glows less, only to be read in the dark.
    private const float HaloFrom = 0.5f;
    private const float MoonSize = 3f;
    private const float HaloStrength = 0.6f;

    private readonly RaylibDraw _draw;
    private readonly Texture2D _dot;
    private readonly List<Quad> _quads = new();
    private readonly List<(Vector3 At, float Half, Vector3 Colour)> _halos = new();

    public HaloDrawer(RaylibDraw draw, Texture2D dot)
    {
        _draw = draw;
        _dot = dot;
    }

    /// <summary>The halos of the batched things on the camera's layers and of those drawn alone, in one draw.</summary>
    public void Draw(StaticBatches batches, List<TrackedRenderer> alone, int mask, SceneObject cameraObject, Camera camera, in Frustum frustum)
    {
        var right = MeshBuilder.Mirror(cameraObject.Right);
        var up = MeshBuilder.Mirror(cameraObject.Up);
        var eye = MeshBuilder.Mirror(cameraObject.Position);
        _halos.Clear();
        for (int l = 0; l < StaticBatches.LayerCount; l++)
        {
            if ((mask & (1 << l)) == 0) continue;
            var members = batches.Members(l);
            for (int i = 0; i < members.Count; i++) Add(members[i], eye, camera, frustum);
        }
        for (int i = 0; i < alone.Count; i++)
            if ((mask & (1 << alone[i].Layer)) != 0) Add(alone[i], eye, camera, frustum);
        if (_halos.Count == 0) return;
        _quads.Clear();
        for (int i = 0; i < _halos.Count; i++)
        {
            var (at, half, c) = _halos[i];
            var a = right * half;
            var b = up * half;
            _quads.Add(new Quad(new RlColor(Quad.Byte(c.X), Quad.Byte(c.Y), Quad.Byte(c.Z), (byte)255), at - a + b, at - a - b, at + a - b, at + a + b));
        }
        _draw.Quads(_quads, BlendMode.Additive, _dot);
    }

    private void Add(TrackedRenderer t, Vector3 eye, Camera camera, in Frustum frustum)
    {
        var m = t.Material;
        if (m == null) return;
        var e = m.EmissionColor;
        float glow = 0.3f * e.R + 0.5f * e.G + 0.2f * e.B;
        if (glow < HaloFrom) return;
        var scale = t.Scale;
        float smallest = MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z)), largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // Of the unlit glowing things only the moon: the stars and the constellation lines are marks to be read.
        if (m.Unlit && largest < MoonSize) return;
        // Sized by the thing's girth, so a thin line of light keeps a thin halo.
        float half = MathF.Min(MathF.Max(smallest * 2.2f, 0.08f), largest * 2.5f);
        var centre = t.MirroredCentre;
        if (!frustum.Sees(centre, half)) return;
        var toEye = eye - centre;
        float distance = toEye.Length();
        if (distance < half + camera.Near) return;
        // Drawn in front of the glowing thing itself, which would otherwise hide the middle of its own halo.
        var at = centre + toEye / distance * MathF.Min(0.5f * largest, distance * 0.5f);
        float strength = HaloStrength;
        if (camera.FogEnd > camera.FogStart) strength *= 1f - System.Math.Clamp((distance - camera.FogStart) / (camera.FogEnd - camera.FogStart), 0f, 1f);
        var colour = new Vector3(e.R, e.G, e.B) * strength;
        if (colour.X + colour.Y + colour.Z < 0.01f) return;
        _halos.Add((at, half, colour));
    }
}
