using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>Draws particle systems as camera-facing quads: soft dots, or streaks along their velocity (rain).</summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly RaylibDraw _draw;
    private readonly Texture2D _streak;
    private readonly List<Quad> _quads = new();

    /// <summary>A round soft spot, also the halos' texture.</summary>
    public Texture2D Dot { get; }

    public ParticleDrawer(RaylibDraw draw, Texture2D dot, Texture2D streak)
    {
        _draw = draw;
        Dot = dot;
        _streak = streak;
    }

    public void Draw(List<ParticleSystem> systems, int mask, SceneObject cameraObject, Camera camera, int height, in Frustum frustum)
    {
        if (systems.Count == 0) return;
        // World size of one pixel at distance 1: streaks are kept at least that wide wherever they are, or
        // thin rain falls between the pixels and is not drawn at all.
        float pixelAtOne = 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / System.Math.Max(height, 1);
        var right = MeshBuilder.Mirror(cameraObject.Right);
        var up = MeshBuilder.Mirror(cameraObject.Up);
        var eye = MeshBuilder.Mirror(cameraObject.Position);
        var fog = camera.FogColor;
        bool fogOn = camera.FogEnd > camera.FogStart;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if ((mask & (1 << (ps.SceneObject.Layer & 31))) == 0 || ps.LiveCount == 0) continue;
            var blend = ps.Additive ? BlendMode.Additive : BlendMode.Alpha;
            bool streaks = ps.Stretch > 0f;
            var texture = streaks ? _streak : Dot;
            _quads.Clear();
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = ps.ColorAt(p);
                var at = MeshBuilder.Mirror(p.Position);
                if (fogOn)
                {
                    float f = System.Math.Clamp((Vector3.Distance(at, eye) - camera.FogStart) / (camera.FogEnd - camera.FogStart), 0f, 1f);
                    c = ps.Additive ? new Platform.Color(c.R * (1 - f), c.G * (1 - f), c.B * (1 - f), c.A) : Platform.Color.Lerp(c, new Platform.Color(fog.R, fog.G, fog.B, c.A), f);
                }
                // Nothing to see (faded out, or lost in the fog), or wholly outside the view: no quad at all.
                if (c.A < 0.004f || ps.Additive && c.R + c.G + c.B < 0.004f) continue;
                float half = ps.SizeAt(p) * 0.5f;
                if (!frustum.Sees(at, ps.Stretch > 0f ? half + p.Velocity.Length() * ps.Stretch * 0.5f : half)) continue;
                Vector3 a, b;
                if (ps.Stretch > 0f && p.Velocity.LengthSquared() > 1e-6f)
                {
                    // A streak along the velocity, turned to face the eye.
                    var v = MeshBuilder.Mirror(p.Velocity);
                    float speed = v.Length();
                    var axis = v / speed;
                    var side = Vector3.Cross(axis, at - eye);
                    float sl = side.Length();
                    side = sl > 1e-6f ? side / sl : right;
                    a = side * MathF.Max(half, Vector3.Distance(at, eye) * pixelAtOne * 0.75f);
                    b = axis * (half + speed * ps.Stretch * 0.5f);
                }
                else
                {
                    a = right * half;
                    b = up * half;
                }
                _quads.Add(new Quad(new RlColor(Quad.Byte(c.R), Quad.Byte(c.G), Quad.Byte(c.B), Quad.Byte(c.A)), at - a + b, at - a - b, at + a - b, at + a + b));
            }
            _draw.Quads(_quads, blend, texture);
        }
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadTexture(_streak);
    }
}
