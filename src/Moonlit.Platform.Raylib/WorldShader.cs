using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlImage = Raylib_cs.Image;

namespace Moonlit.Platform.Raylib;

/// <summary>How much detail the world is drawn with.</summary>
public static class WorldDetail
{
    /// <summary>
    /// Whether surfaces show their painted grain; read every frame, so it may change while the window is open.
    /// </summary>
    public static bool Grain { get; set; } = true;
}

/// <summary>
/// The world's lighting shader. Lights are summed per vertex (the primitives are low-poly but flat faces are
/// split into cells), which keeps the fragment work to the grain, fog and the burn-away dissolve: the machines this
/// game must run on draw pixels in software. The burn-away is built into a second program of its own: a
/// program that may discard pixels loses the early depth test, so everything else draws without it.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    public const int MaxPointLights = 8;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;     // baked geometry is opaque: its alpha says which pattern it wears (1 none)
        in vec4 vertexTangent;   // rgb: light baked on the CPU, w: 1 when baked (FLAME_CODE: with a flame's share)
        in vec2 vertexTexCoord;  // where on the pattern, in repeats
        in vec2 vertexTexCoord2; // x: how much of the surface is left (1 whole, 0 burnt away), y: unlit
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 uEmission;
        uniform float uProgress;   // the material's "_Progress": 1 whole, 0 gone
        uniform float uUnlit;
        uniform vec2 uOpen;        // how open to the sky (x) and the moon (y), for things drawn alone
        uniform vec3 uMoonDir;
        uniform vec3 uMoonColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform int uLightCount;
        uniform vec4 uLightPos[8];   // xyz position, w range
        uniform vec3 uLightColor[8];
        uniform vec3 uCameraPos;
        uniform vec2 uFog; // start, end; end <= start switches fog off
        uniform vec4 uPattern[PATTERNS]; // how strongly each channel of the pattern texture shows, by pattern
        uniform float uFlame[FLAMES];    // each baked flame's swell this frame, as a share of its light
        uniform vec4 uThingGrain;        // a single thing's pattern weights (0: none)
        uniform vec4 uThingUv;           // xyz: its size, w: repeats a metre
        uniform vec2 uThingDrift;        // how far its pattern has slid, in repeats
        out vec4 vColor;   // lit colour and alpha
        out float vFog;    // how much of the fog colour shows
        out vec3 vUv;            // xy: where on the pattern, z: how much of the grain is left at this distance
        flat out vec4 vGrain;    // the pattern's weights: one material a triangle
        FLAME_FUNCTION
        GRAIN_FUNCTION
        // A single thing's unit mesh is shared, so its pattern is laid on here as batches lay theirs when built:
        // along the face's main axis, scaled by its size, u along the longer side.
        vec2 thingUv(vec3 p, vec3 n)
        {
            vec3 a = abs(n);
            vec3 q = p * uThingUv.xyz;
            vec2 uv, size;
            if (a.x >= a.y && a.x >= a.z) { uv = q.zy; size = uThingUv.zy; }
            else if (a.y >= a.z) { uv = q.xz; size = uThingUv.xz; }
            else { uv = q.xy; size = uThingUv.xy; }
            if (size.y > size.x) uv = uv.yx;
            return uv * uThingUv.w + uThingDrift;
        }
        // Lamp-lit surfaces roll off towards white instead of clipping flat.
        vec3 tone(vec3 c)
        {
            vec3 over = max(c - vec3(TONE_KNEE), vec3(0.0));
            return min(c, vec3(TONE_KNEE)) + (1.0 - TONE_KNEE) * (vec3(1.0) - exp(-over / (1.0 - TONE_KNEE)));
        }
        #ifdef BURN
        out vec3 vWorld;
        out float vProgress;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 albedo = vertexColor * colDiffuse;
            float unlit = max(vertexTexCoord2.y, uUnlit);
            // Batched static geometry arrives lit already (tangent.w = 1); only lights that are changing
            // are added here. Everything else is lit in full.
            bool baked = vertexTangent.w > 0.5;
            vec3 light = baked ? vec3(0.0) : mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5) * uOpen.x + uMoonColor * (max(dot(n, -uMoonDir), 0.0) * uOpen.y)
                + READING_FILL * ((1.0 - uOpen.x) / (1.0 - INDOOR_SKY) * (0.8 + 0.2 * n.y));
            for (int i = 0; i < 8; i++)
            {
                if (i >= uLightCount) break;
                vec3 d = uLightPos[i].xyz - world.xyz;
                float dist2 = max(dot(d, d), 1e-4);
                float r2 = uLightPos[i].w * uLightPos[i].w;
                if (dist2 >= r2) continue;
                float fall = (1.0 - dist2 / r2) * (1.0 - dist2 / r2);
                fall *= fall;
                // A little light reaches faces turned away, as from the paper and walls around a flame.
                float facing = max(dot(n, d * inversesqrt(dist2)), 0.0) * 0.8 + 0.2;
                light += uLightColor[i] * (fall * facing);
            }
            vec3 lit = baked ? vertexTangent.rgb * flame(vertexTangent.w) + albedo.rgb * light * (1.0 - unlit) : mix(albedo.rgb * light, albedo.rgb, unlit) + uEmission;
            vColor = vec4(tone(lit), baked ? 1.0 : albedo.a);
            vGrain = baked ? uPattern[int((1.0 - vertexColor.a) * 255.0 + 0.5)] : uThingGrain;
            vUv = vec3(baked ? vertexTexCoord : thingUv(vertexPosition, vertexNormal), grainFade(world.xyz));
            // The sky's moon and stars lie beyond the haze, not in it.
            vFog = uFog.y > uFog.x && unlit < 0.5 ? clamp((length(world.xyz - uCameraPos) - uFog.x) / (uFog.y - uFog.x), 0.0, 1.0) : 0.0;
        #ifdef BURN
            vWorld = world.xyz;
            vProgress = min(vertexTexCoord2.x, uProgress);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Baked geometry that no changing light reaches is already lit: it only needs placing. Most of the world
    // is drawn so, and software drawing shades vertices on a single thread.
    private const string BakedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2; // y: unlit
        uniform mat4 mvp;
        uniform vec3 uCameraPos;
        uniform vec2 uFog;
        uniform vec4 uPattern[PATTERNS];
        uniform float uFlame[FLAMES];
        out vec4 vColor;
        out float vFog;
        out vec3 vUv;
        flat out vec4 vGrain;
        FLAME_FUNCTION
        GRAIN_FUNCTION
        void main()
        {
            vColor = vec4(vertexTangent.rgb * flame(vertexTangent.w), 1.0);
            vGrain = uPattern[int((1.0 - vertexColor.a) * 255.0 + 0.5)];
            vUv = vec3(vertexTexCoord, grainFade(vertexPosition));
            vFog = uFog.y > uFog.x && vertexTexCoord2.y < 0.5 ? clamp((length(vertexPosition - uCameraPos) - uFog.x) / (uFog.y - uFog.x), 0.0, 1.0) : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 vColor;
        in float vFog;
        in vec3 vUv;
        flat in vec4 vGrain;
        #ifdef BURN
        in vec3 vWorld;
        in float vProgress;
        #endif
        uniform vec3 uFogColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        #ifdef BURN
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }
        #endif
        void main()
        {
        #ifdef GRAIN
            // The grain darkens and lightens about the lit colour: one texture read for every kind of surface.
            vec3 c = vColor.rgb * (1.0 + dot(texture(texture0, vUv.xy) - 0.5, vGrain) * vUv.z);
        #else
            vec3 c = vColor.rgb;
        #endif
        #ifdef BURN
            if (vProgress < 1.0)
            {
                // Burn away: as what is left falls from 1 to 0, holes open where the noise is below the burnt
                // part, edged with embers.
                float n = noise(vWorld * 7.0) * 0.7 + noise(vWorld * 21.0) * 0.3;
                float t = (1.0 - vProgress) * 1.12 - 0.06;
                if (n < t) discard;
                float edge = clamp((n - t) / 0.07, 0.0, 1.0);
                c = mix(vec3(2.2, 0.9, 0.25), c, edge);
            }
        #endif
            finalColor = vec4(mix(c, uFogColor, vFog), vColor.a);
        }
        """;

    /// <summary>
    /// How the flicker of one baked flame reaches a vertex: its w is 1 with no flame, else 2 + the flame's slot +
    /// the share of its light that flame gave (below 1), so the vertex stage scales the baked colour by the flame's
    /// swell this frame without summing any light.
    /// </summary>
    /// <summary>
    /// The grain's strength (doubled, as the texture is centred on a half) by distance: whole up close, gone
    /// where its texels shrink below a pixel and would only sparkle, since the texture is read unfiltered.
    /// </summary>
    private const string GrainFunction = "float grainFade(vec3 p) { return clamp((GRAIN_FAR - length(p - uCameraPos)) * (2.0 / GRAIN_SPAN), 0.0, 2.0); }";
    /// <summary>Metres from the eye where the grain starts to fade, and where it is gone.</summary>
    public const float GrainNear = 4f, GrainFar = 8f;

    private const string FlameFunction = "float flame(float w) { if (w < 1.5) return 1.0; float k = w - 2.0; return 1.0 + fract(k) * uFlame[int(k)]; }";

    private readonly int _emission, _progress, _unlit, _open, _moonDir, _moonColor, _sky, _ground, _lightCount, _lightPos, _lightColor,
        _cameraPos, _fogColor, _fog, _flames, _thingGrain, _thingUv, _thingDrift;
    private readonly Vector4[] _lightPosValues = new Vector4[MaxPointLights];
    private readonly Vector3[] _lightColorValues = new Vector3[MaxPointLights];

    /// <param name="burn">With the burn-away dissolve.</param>
    /// <param name="bakedOnly">For batched geometry whose light is all baked (identity model matrix, no point lights).</param>
    /// <param name="grain">With the painted grain read per pixel (only batched geometry wears one).</param>
    public WorldShader(bool burn = false, bool bakedOnly = false, bool grain = false)
    {
        var vertex = (bakedOnly ? BakedVertexSource : VertexSource).Replace("TONE_KNEE", NightTone.Knee.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture))
            .Replace("PATTERNS", SurfaceTextures.PatternCount.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("FLAME_FUNCTION", FlameFunction).Replace("GRAIN_FUNCTION", GrainFunction)
            .Replace("GRAIN_SPAN", Float(GrainFar - GrainNear)).Replace("GRAIN_FAR", Float(GrainFar)).Replace("FLAME_CODE", "2 + slot + share")
            .Replace("FLAMES", FlameFlicker.Slots.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("READING_FILL", Vec3(Shelter.ReadingFill)).Replace("INDOOR_SKY", Shelter.IndoorSky.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture));
        var fragment = burn ? WithBurn(FragmentSource) : FragmentSource;
        if (grain) fragment = WithDefine(fragment, "GRAIN");
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(burn ? WithBurn(vertex) : vertex, fragment);
        Ok = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        _emission = Loc("uEmission");
        _progress = Loc("uProgress");
        _unlit = Loc("uUnlit");
        _open = Loc("uOpen");
        _moonDir = Loc("uMoonDir");
        _moonColor = Loc("uMoonColor");
        _sky = Loc("uSkyAmbient");
        _ground = Loc("uGroundAmbient");
        _lightCount = Loc("uLightCount");
        _lightPos = Loc("uLightPos");
        _lightColor = Loc("uLightColor");
        _cameraPos = Loc("uCameraPos");
        _fogColor = Loc("uFogColor");
        _fog = Loc("uFog");
        _flames = Loc("uFlame");
        _thingGrain = Loc("uThingGrain");
        _thingUv = Loc("uThingUv");
        _thingDrift = Loc("uThingDrift");
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        var patterns = new Vector4[SurfaceTextures.PatternCount];
        for (int i = 0; i < patterns.Length; i++) patterns[i] = SurfaceTextures.Of((SurfacePattern)i).Weights;
        Raylib_cs.Raylib.SetShaderValueV(Shader, Loc("uPattern"), patterns, ShaderUniformDataType.Vec4, patterns.Length);
    }

    private static string Float(float f) => f.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);
    private static string Vec3(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"vec3({v.X:0.0###}, {v.Y:0.0###}, {v.Z:0.0###})");

    private static string WithBurn(string source) => WithDefine(source, "BURN");
    private static string WithDefine(string source, string name) => source.Insert(source.IndexOf('\n') + 1, $"#define {name}\n");



    public Shader Shader { get; }

    /// <summary>The pattern texture the world's surfaces read their grain from.</summary>
    public unsafe void UsePatterns(Texture2D patterns) => Material.Maps[(int)MaterialMapIndex.Albedo].Texture = patterns;
    public RlMaterial Material;
    /// <summary>False when the driver refused the shader (the world then draws with raylib's own).</summary>
    public bool Ok { get; }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    /// <summary>Point lights only: all of them for geometry lit in full, the changing ones for baked geometry.</summary>
    public void SetPointLights(Vector4[] positions, Vector3[] colors, int count)
    {
        int n = System.Math.Min(count, MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            _lightPosValues[i] = positions[i];
            _lightColorValues[i] = colors[i];
        }
        Raylib_cs.Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib_cs.Raylib.SetShaderValueV(Shader, _lightPos, _lightPosValues, ShaderUniformDataType.Vec4, n);
            Raylib_cs.Raylib.SetShaderValueV(Shader, _lightColor, _lightColorValues, ShaderUniformDataType.Vec3, n);
        }
    }

    public void SetLights(LightSet lights)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _moonDir, lights.MoonDirection, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _moonColor, lights.MoonColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _sky, lights.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _ground, lights.GroundAmbient, ShaderUniformDataType.Vec3);
        SetPointLights(lights.PointPositions, lights.PointColors, lights.PointCount);
    }

    public void SetView(Vector3 cameraPosition, Vector3 fogColor, float fogStart, float fogEnd)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _cameraPos, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fog, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>Each baked flame's swell this frame (a share of its light, either way), by slot.</summary>
    public void SetFlames(float[] swell) =>
        Raylib_cs.Raylib.SetShaderValueV(Shader, _flames, swell, ShaderUniformDataType.Float, swell.Length);

    public void SetSurface(Vector3 emission, float progress, bool unlit, Vector2 open)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _open, open, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _progress, progress, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>The pattern the next single thing wears (zero weights for none), its size, and how far it has slid.</summary>
    public void SetThingGrain(Vector4 weights, Vector3 size, float metres, Vector2 drift)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, _thingGrain, weights, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(Shader, _thingUv, new Vector4(size, 1f / metres), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(Shader, _thingDrift, drift, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (Ok) Raylib_cs.Raylib.UnloadShader(Shader);
    }
}

/// <summary>
/// The gentle swell and dip of a flame's light, from game time alone, so a fixed time step draws the same
/// picture every run. Each flame has its own seed, so lamps side by side do not flicker together.
/// </summary>
internal static class FlameFlicker
{
    /// <summary>Baked flames the shaders tell apart; more share slots and flicker together.</summary>
    public const int Slots = 32;

    /// <summary>The flame's swell now, between -1 and 1: slow breathing with a quicker tremble over it.</summary>
    public static float Level(double time, int seed)
    {
        float t = (float)(time % 600.0), p = (seed & 1023) * 0.7391f;
        return 0.5f * MathF.Sin(t * 5.3f + p) + 0.3f * MathF.Sin(t * 11.9f + p * 1.9f) + 0.2f * MathF.Sin(t * 23.7f + p * 3.1f);
    }

    /// <summary>A flame's seed from where it stands, the same every run.</summary>
    public static int SeedOf(Vector3 place)
    {
        uint h = 2166136261u;
        h = (h ^ (uint)(int)MathF.Round(place.X * 10f)) * 16777619u;
        h = (h ^ (uint)(int)MathF.Round(place.Y * 10f)) * 16777619u;
        h = (h ^ (uint)(int)MathF.Round(place.Z * 10f)) * 16777619u;
        return (int)(h & 0x7fffffff);
    }

    /// <summary>The w a baked vertex carries: 1 without a flame, else the flame's slot and its share of the light.</summary>
    public static float Code(int slot, float share) => share <= 0.002f ? 1f : 2f + slot % Slots + System.Math.Min(share, 0.995f);
}

/// <summary>The night's tone curve: straight up to the knee, then a soft shoulder up to white.</summary>
internal static class NightTone
{
    public const float Knee = 0.8f;

    public static float Map(float c) => c <= Knee ? c : Knee + (1f - Knee) * (1f - MathF.Exp(-(c - Knee) / (1f - Knee)));

    public static Vector3 Map(Vector3 c) => new(Map(c.X), Map(c.Y), Map(c.Z));
}

/// <summary>The lights one camera draws with, in the backend's mirrored space.</summary>
internal sealed class LightSet
{
    public Vector3 MoonDirection = Vector3.Normalize(new Vector3(-0.3f, -0.8f, -0.5f));
    public Vector3 MoonColor;
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public int PointCount;
    public readonly Vector4[] PointPositions = new Vector4[WorldShader.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[WorldShader.MaxPointLights];
    public readonly float[] PointDistance = new float[WorldShader.MaxPointLights];
    /// <summary>The nearest lights that are changing, listed apart: baked geometry adds only these.</summary>
    public int LiveCount;
    public readonly Vector4[] LivePositions = new Vector4[WorldShader.MaxPointLights];
    public readonly Vector3[] LiveColors = new Vector3[WorldShader.MaxPointLights];
    public readonly float[] LiveDistance = new float[WorldShader.MaxPointLights];

    public LightSet Copy()
    {
        var c = new LightSet { MoonDirection = MoonDirection, MoonColor = MoonColor, SkyAmbient = SkyAmbient, GroundAmbient = GroundAmbient, PointCount = PointCount, LiveCount = LiveCount };
        PointPositions.CopyTo(c.PointPositions, 0);
        PointColors.CopyTo(c.PointColors, 0);
        LivePositions.CopyTo(c.LivePositions, 0);
        LiveColors.CopyTo(c.LiveColors, 0);
        return c;
    }
}
