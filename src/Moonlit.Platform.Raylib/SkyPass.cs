using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Draws the night sky of a <see cref="Sky"/> after the world's opaque geometry, at the far end of the view, so
/// the depth test leaves it only the pixels nothing else covered (software drawing pays per pixel): a gradient
/// by height above the horizon, twinkling stars, the moon as a round disc with its halo, slow clouds, and the
/// glints of moonlight on still water. Everything is worked out from game time, so a fixed step gives the
/// same picture every run. Works in the backend's mirrored space; allocates nothing per frame once its lists
/// have grown.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private const int Columns = 6, Rows = 14;
    /// <summary>The sky is laid this far along the view (a share of the far plane), behind all the world.</summary>
    private const float Back = 0.98f;

    // The gradient is worked out per pixel from the ray through it, so it has no seams wherever the horizon
    // and the moon stand; it reads no texture, as it may cover half the screen.
    private const string GradientVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 uEye;
        out vec3 vRay;
        void main() { vRay = vertexPosition - uEye; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string GradientFragment = """
        #version 330
        in vec3 vRay;
        uniform vec3 uZenith;
        uniform vec3 uHorizon;
        uniform vec3 uGlow;
        uniform vec3 uMoon;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(vRay);
            float t = pow(clamp(d.y / 0.6, 0.0, 1.0), 0.55);
            float m = max(dot(d, uMoon), 0.0);
            m *= m; m *= m;
            // A fine fixed dither keeps the dark gradient from banding into steps (cheaper than a noise per pixel).
            float n = fract(dot(gl_FragCoord.xy, vec2(0.3125, 0.4375))) - 0.5;
            finalColor = vec4(mix(uHorizon, uZenith, t) + uGlow * m + n / 255.0, 1.0);
        }
        """;

    private readonly RaylibDraw _draw;
    private readonly Shader _gradient;
    private readonly int _eyeAt, _zenithAt, _horizonAt, _glowAt, _moonAt;
    private readonly SoftDot _dot;
    private readonly Texture2D _moon, _cloud;
    private readonly List<Quad> _additive = new(), _moonDisc = new(), _clouds = new(), _glints = new();
    private readonly List<Star> _stars = new();
    private int _starsSeed = int.MinValue, _starsCount = -1;
    private float _starsUpTo = float.NaN;
    private readonly Dictionary<MoonGlints, Vector3[]> _glintPoints = new();

    /// <summary>Game time in seconds: what the stars, clouds and glints move by.</summary>
    public double Time { get; set; }

    /// <param name="dot">The soft round spot the stars, the moon's halo and the glints are drawn with (its texture, owned by the caller).</param>
    /// <param name="pictures">The moon's disc and the cloud, painted beforehand.</param>
    public SkyPass(RaylibDraw draw, SoftDot dot, WorldPictures pictures)
    {
        _draw = draw;
        _dot = dot;
        _gradient = Raylib_cs.Raylib.LoadShaderFromMemory(GradientVertex, GradientFragment);
        _eyeAt = Raylib_cs.Raylib.GetShaderLocation(_gradient, "uEye");
        _zenithAt = Raylib_cs.Raylib.GetShaderLocation(_gradient, "uZenith");
        _horizonAt = Raylib_cs.Raylib.GetShaderLocation(_gradient, "uHorizon");
        _glowAt = Raylib_cs.Raylib.GetShaderLocation(_gradient, "uGlow");
        _moonAt = Raylib_cs.Raylib.GetShaderLocation(_gradient, "uMoon");
        _moon = TextureFactory.FromPixels(pictures.Moon, SkyPaint.MoonSize, SkyPaint.MoonSize, mipmaps: true);
        _cloud = TextureFactory.FromPixels(pictures.Cloud, SkyPaint.CloudWidth, SkyPaint.CloudHeight, mipmaps: true);
    }

    private struct Star
    {
        public Vector3 Direction; // game space, unit
        public float Brightness, Pixels, Rate, Phase;
    }

    /// <summary>The view a camera draws with, in mirrored space.</summary>
    public readonly record struct View(Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up, float TanY, float Aspect, float Far, int Height, float FogStart, float FogEnd);

    /// <summary>Draws the sky for one camera; call between the opaque world and what is blended over it.</summary>
    public void DrawSky(Sky? sky, in View v)
    {
        if (sky != null) DrawDome(sky, v);
    }

    /// <summary>Draws the glints of moonlight on water; call after the water itself, which is see-through.</summary>
    public void DrawGlints(Sky? sky, List<MoonGlints> glints, in View v)
    {
        if (glints.Count > 0 && sky?.Moon != null) DrawGlints(glints, MeshBuilder.Mirror(sky.Moon.Position), v);
    }

    private void DrawDome(Sky sky, in View v)
    {
        float depth = v.Far * Back;
        var toMoon = sky.Moon != null ? Vector3.Normalize(MeshBuilder.Mirror(sky.Moon.Position) - v.Eye) : Vector3.UnitY;
        // The gradient: one quad over the whole view, a little larger than it.
        float tanX = v.TanY * v.Aspect;
        var across = v.Right * (tanX * 1.05f);
        var upward = v.Up * (v.TanY * 1.05f);
        var f = v.Forward;
        var colours = new SkyColours(v.Eye, Rgb(sky.Zenith), Rgb(sky.Horizon), Rgb(sky.MoonGlow), toMoon,
            v.Eye + (f - across + upward) * depth, v.Eye + (f - across - upward) * depth, v.Eye + (f + across - upward) * depth, v.Eye + (f + across + upward) * depth);
        DrawGradient(colours);
        if (_draw.Capture != null) _draw.Capture.Add(GradientOp(colours));
        _draw.Counted(4);

        float pixel = depth * 2f * v.TanY / System.Math.Max(v.Height, 1);
        float seeCos = MathF.Cos(MathF.Atan(MathF.Sqrt(v.TanY * v.TanY + tanX * tanX)) + 0.05f);
        _additive.Clear();
        EnsureStars(sky);
        float t = (float)(Time % 3600.0);
        foreach (var s in _stars)
        {
            var dir = MeshBuilder.Mirror(s.Direction);
            float along = Vector3.Dot(dir, v.Forward);
            if (along < seeCos) continue;
            // Low stars sink into the haze over the horizon.
            float lift = SkyMath.Smooth(0.04f, 0.22f, s.Direction.Y);
            float twinkle = SkyMath.Twinkle(t, s.Rate, s.Phase);
            float b = s.Brightness * lift * twinkle;
            if (b < 0.02f) continue;
            float half = 0.5f * s.Pixels * pixel;
            AddQuad(_additive, v, v.Eye + dir * (depth / along), half, half, new Vector3(0.85f, 0.9f, 1f) * b);
        }
        if (_additive.Count > 0) _draw.Quads(_additive, BlendMode.Additive, _dot.Texture);

        if (sky.Moon != null && Vector3.Dot(toMoon, v.Forward) > 0.05f)
        {
            float along = Vector3.Dot(toMoon, v.Forward);
            var at = v.Eye + toMoon * (depth / along);
            var m = sky.Moon.GetBehaviour<MeshRenderer>()?.Material;
            var light = m != null ? m.Color : new Platform.Color(1f, 0.95f, 0.8f, 1f);
            var w = sky.Moon.WorldMatrix;
            float radius = 0.5f * MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), new Vector3(w.M21, w.M22, w.M23).Length());
            float distance = MathF.Max(Vector3.Distance(MeshBuilder.Mirror(sky.Moon.Position), v.Eye), radius + 1f);
            // Sized in the plane across the view, so it shows round wherever it stands in the picture.
            float half = depth * radius / distance;
            _moonDisc.Clear();
            var colour = new Vector3(light.R, light.G, light.B);
            AddQuad(_moonDisc, v, at, half * 5f, half * 5f, colour * 0.22f);
            AddQuad(_moonDisc, v, at, half * 2.2f, half * 2.2f, colour * 0.3f);
            // Many times the texture's size on screen: worked out per pixel, not read.
            _draw.Quads(_moonDisc, BlendMode.Additive, _dot);
            _moonDisc.Clear();
            AddQuad(_moonDisc, v, at, half, half, colour, 1f);
            _draw.Quads(_moonDisc, BlendMode.Alpha, _moon);
        }

        _clouds.Clear();
        var rng = new SkyMath.Hash((uint)sky.Seed * 7919u + 17u);
        for (int i = 0; i < sky.Clouds; i++)
        {
            float azimuth = rng.Next() * 360f + sky.CloudDrift * t * (0.7f + 0.6f * rng.Next());
            float elevation = 9f + rng.Next() * 26f;
            float width = 16f + rng.Next() * 22f, height = width * (0.22f + 0.12f * rng.Next());
            var dir = MeshBuilder.Mirror(SkyMath.Direction(azimuth, elevation));
            float along = Vector3.Dot(dir, v.Forward);
            if (along < seeCos - 0.35f) continue;
            along = MathF.Max(along, 0.2f);
            var at = v.Eye + dir * (depth / along);
            float hw = depth * MathF.Tan(width * MathF.PI / 360f), hh = depth * MathF.Tan(height * MathF.PI / 360f);
            // Moonlit along the side of the sky the moon is in.
            float lit = MathF.Max(Vector3.Dot(dir, toMoon), 0f);
            var colour = new Vector3(0.1f, 0.115f, 0.17f) + new Vector3(0.1f, 0.1f, 0.11f) * (lit * lit);
            AddQuad(_clouds, v, at, hw, hh, colour, 0.55f * SkyMath.Smooth(0.02f, 0.12f, dir.Y));
        }
        if (_clouds.Count > 0) _draw.Quads(_clouds, BlendMode.Alpha, _cloud);
    }

    private static Vector3 Rgb(Platform.Color c) => new(c.R, c.G, c.B);

    private readonly record struct SkyColours(Vector3 Eye, Vector3 Zenith, Vector3 Horizon, Vector3 Glow, Vector3 ToMoon, Vector3 A, Vector3 B, Vector3 D, Vector3 E);

    private Action GradientOp(SkyColours c) => () => DrawGradient(c);

    private void DrawGradient(in SkyColours c)
    {
        Raylib_cs.Raylib.SetShaderValue(_gradient, _eyeAt, c.Eye, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_gradient, _zenithAt, c.Zenith, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_gradient, _horizonAt, c.Horizon, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_gradient, _glowAt, c.Glow, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_gradient, _moonAt, c.ToMoon, ShaderUniformDataType.Vec3);
        Rlgl.DisableDepthMask();
        Raylib_cs.Raylib.BeginShaderMode(_gradient);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(c.A.X, c.A.Y, c.A.Z);
        Rlgl.Vertex3f(c.B.X, c.B.Y, c.B.Z);
        Rlgl.Vertex3f(c.D.X, c.D.Y, c.D.Z);
        Rlgl.Vertex3f(c.E.X, c.E.Y, c.E.Z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    private void EnsureStars(Sky sky)
    {
        if (_starsSeed == sky.Seed && _starsCount == sky.Stars && _starsUpTo == sky.StarsUpTo) return;
        _starsSeed = sky.Seed;
        _starsCount = sky.Stars;
        _starsUpTo = sky.StarsUpTo;
        _stars.Clear();
        var rng = new SkyMath.Hash((uint)sky.Seed);
        for (int i = 0; i < sky.Stars; i++)
        {
            float azimuth = rng.Next() * 360f;
            // Even over the dome, not bunched at the top.
            float elevation = MathF.Asin(rng.Next() * MathF.Sin(sky.StarsUpTo * MathF.PI / 180f)) * 180f / MathF.PI;
            float kind = rng.Next();
            _stars.Add(new Star
            {
                Direction = SkyMath.Direction(azimuth, elevation),
                // Most stars faint and small, a few bright ones.
                Brightness = 0.55f + 0.45f * kind * kind,
                Pixels = 2.4f + 3.2f * kind * kind * kind,
                Rate = 1.1f + 2.4f * rng.Next(),
                Phase = rng.Next() * 6.2832f,
            });
        }
    }

    private void DrawGlints(List<MoonGlints> surfaces, Vector3 moon, in View v)
    {
        _glints.Clear();
        float t = (float)(Time % 3600.0);
        float pixel = 2f * v.TanY / System.Math.Max(v.Height, 1);
        float tanX = v.TanY * v.Aspect;
        float seeCos = MathF.Cos(MathF.Atan(MathF.Sqrt(v.TanY * v.TanY + tanX * tanX)) + 0.05f);
        bool fog = v.FogEnd > v.FogStart;
        foreach (var g in surfaces)
        {
            var points = GlintPoints(g);
            float spread = MathF.Cos(g.Spread * MathF.PI / 180f);
            var colour = new Vector3(g.Color.R, g.Color.G, g.Color.B);
            for (int i = 0; i < points.Length; i++)
            {
                var p = points[i];
                var to = p - v.Eye;
                float d = to.Length();
                if (d < 0.3f || Vector3.Dot(to, v.Forward) < seeCos * d) continue;
                var look = to / d;
                var bounce = new Vector3(look.X, -look.Y, look.Z);
                float strength = SkyMath.GlintStrength(Vector3.Dot(bounce, Vector3.Normalize(moon - p)), spread) * SkyMath.Sparkle(t, i);
                if (fog) strength *= 1f - System.Math.Clamp((d - v.FogStart) / (v.FogEnd - v.FogStart), 0f, 1f);
                if (strength < 0.03f) continue;
                // Flat streaks across the view, at least a couple of pixels whatever the distance.
                float half = MathF.Max(0.05f, d * pixel * 1.6f);
                AddQuad(_glints, v, p, half * 1.8f, half * 0.45f, colour * strength);
            }
        }
        if (_glints.Count > 0) _draw.Quads(_glints, BlendMode.Additive, _dot.Texture);
    }

    /// <summary>Points scattered over a glinting surface's planes (mirrored space), worked out the first time it is drawn.</summary>
    private Vector3[] GlintPoints(MoonGlints g)
    {
        if (_glintPoints.TryGetValue(g, out var kept)) return kept;
        var list = new List<Vector3>();
        var rng = new SkyMath.Hash((uint)g.Seed);
        foreach (var r in g.SceneObject.GetBehavioursInChildren<MeshRenderer>())
        {
            if (r.Shape is not (PrimitiveShape.Plane or PrimitiveShape.Quad)) continue;
            var w = r.SceneObject.WorldMatrix;
            var sx = new Vector3(w.M11, w.M12, w.M13).Length();
            var sz = new Vector3(w.M31, w.M32, w.M33).Length();
            int nx = System.Math.Max(1, (int)(sx / g.Spacing)), nz = System.Math.Max(1, (int)(sz / g.Spacing));
            for (int a = 0; a < nx; a++)
                for (int b = 0; b < nz; b++)
                {
                    var local = new Vector3((a + rng.Next()) / nx - 0.5f, 0f, (b + rng.Next()) / nz - 0.5f);
                    var p = Vector3.Transform(local, w);
                    list.Add(MeshBuilder.Mirror(p + new Vector3(0f, 0.012f, 0f)));
                }
        }
        return _glintPoints[g] = list.ToArray();
    }

    /// <summary>A quad across the view (camera right and up), which shows undistorted anywhere in the picture.</summary>
    private static void AddQuad(List<Quad> list, in View v, Vector3 at, float halfWidth, float halfHeight, Vector3 colour, float alpha = 1f)
    {
        var a = v.Right * halfWidth;
        var b = v.Up * halfHeight;
        list.Add(new Quad(new RlColor(Quad.Byte(colour.X), Quad.Byte(colour.Y), Quad.Byte(colour.Z), Quad.Byte(alpha)), at - a + b, at - a - b, at + a - b, at + a + b));
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(_gradient);
        Raylib_cs.Raylib.UnloadTexture(_moon);
        Raylib_cs.Raylib.UnloadTexture(_cloud);
    }
}

/// <summary>The sky's arithmetic, apart from drawing so it can be checked headless.</summary>
internal static class SkyMath
{
    /// <summary>A star's brightness now: mostly steady, dipping now and then.</summary>
    public static float Twinkle(float t, float rate, float phase)
    {
        float w = MathF.Sin(t * rate + phase) * 0.6f + MathF.Sin(t * rate * 2.37f + phase * 1.7f) * 0.4f;
        return 0.72f + 0.28f * w;
    }

    /// <summary>
    /// How brightly a speck of water throws light back, from the cosine between its mirror ray and the moon: the
    /// moon's path brightest, and a little of the night sky's everywhere.
    /// </summary>
    public static float GlintStrength(float cosine, float spreadCos)
    {
        const float sky = 0.15f;
        if (cosine <= spreadCos) return sky;
        float k = (cosine - spreadCos) / (1f - spreadCos);
        return sky + (1f - sky) * k * k;
    }

    /// <summary>Whether speck i is catching the light now: each flashes briefly at its own pace.</summary>
    public static float Sparkle(float t, int i)
    {
        var h = new Hash((uint)i * 2654435761u + 1u);
        float rate = 1.3f + 2.2f * h.Next(), phase = h.Next() * 6.2832f;
        float s = MathF.Max(MathF.Sin(t * rate + phase), 0f);
        s *= s;
        return s * s;
    }

    /// <summary>A direction (game space) from compass degrees (0 along +z, 90 along +x) and degrees above the horizon.</summary>
    public static Vector3 Direction(float azimuth, float elevation)
    {
        float a = azimuth * MathF.PI / 180f, e = elevation * MathF.PI / 180f;
        return new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
    }

    public static float Smooth(float a, float b, float x)
    {
        float t = System.Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A small deterministic stream of numbers in [0, 1), the same on every machine.</summary>
    public struct Hash
    {
        private uint _state;
        public Hash(uint seed) { _state = seed * 747796405u + 2891336453u; }

        public float Next()
        {
            _state = _state * 747796405u + 2891336453u;
            uint w = ((_state >> (int)((_state >> 28) + 4u)) ^ _state) * 277803737u;
            w = (w >> 22) ^ w;
            return (w >> 8) * (1f / 16777216f);
        }
    }
}

/// <summary>The sky's pictures, painted by code once at start.</summary>
internal static class SkyPaint
{
    public const int MoonSize = 128, CloudWidth = 128, CloudHeight = 64;

    /// <summary>The full moon: a pale disc with a soft rim, faint grey seas and a little darkening towards its edge.</summary>
    public static RlColor[] MoonDisc(int size)
    {
        var pixels = new RlColor[size * size];
        var rng = new SkyMath.Hash(29);
        var seas = new (float X, float Y, float R)[7];
        for (int i = 0; i < seas.Length; i++) seas[i] = (rng.Next() * 1.1f - 0.55f, rng.Next() * 1.1f - 0.55f, 0.14f + 0.22f * rng.Next());
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float edge = System.Math.Clamp((1f - d) * size * 0.25f, 0f, 1f);
                float shade = 1f - 0.18f * d * d;
                foreach (var (sx, sy, r) in seas)
                {
                    float q = ((dx - sx) * (dx - sx) + (dy - sy) * (dy - sy)) / (r * r);
                    if (q < 1f) shade -= 0.09f * (1f - q);
                }
                byte v = (byte)System.Math.Clamp((int)(shade * 255f), 0, 255);
                pixels[y * size + x] = new RlColor(v, v, v, (byte)(edge * 255f));
            }
        return pixels;
    }

    /// <summary>A soft bank of cloud, widest in the middle and ragged at its edges.</summary>
    public static RlColor[] Cloud(int width, int height)
    {
        var pixels = new RlColor[width * height];
        var rng = new SkyMath.Hash(41);
        var puffs = new (float X, float Y, float R)[9];
        for (int i = 0; i < puffs.Length; i++)
        {
            float x = -0.7f + 1.4f * i / (puffs.Length - 1) + (rng.Next() - 0.5f) * 0.12f;
            puffs[i] = (x, (rng.Next() - 0.5f) * 0.3f, 0.3f + 0.25f * rng.Next() * (1f - MathF.Abs(x)));
        }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width * 2f - 1f, v = (y + 0.5f) / height * 2f - 1f;
                float a = 0f;
                foreach (var (px, py, r) in puffs)
                {
                    float dx = (u - px) / r, dy = (v - py) / (r * 2.2f);
                    a = MathF.Max(a, 1f - (dx * dx + dy * dy));
                }
                a = System.Math.Clamp(a, 0f, 1f);
                a = a * a * (3f - 2f * a);
                pixels[y * width + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        return pixels;
    }
}
