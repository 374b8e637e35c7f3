using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// The grain laid over the world's materials, painted by code once at start: one tiling texture whose four
/// channels are four kinds of grain (red: wood, green: woven rows, blue: mottling, alpha: laid blocks), so a
/// surface costs one texture read whatever it is made of. Each pattern picks its channels and how many metres
/// one repeat covers.
/// </summary>
internal static class SurfaceTextures
{
    public const int Size = 256;

    /// <summary>How strongly each channel darkens and lightens a pattern (0 flat), and the metres one repeat covers.</summary>
    public static (Vector4 Weights, float Metres) Of(SurfacePattern p) => p switch
    {
        SurfacePattern.Wood => (new Vector4(0.2f, 0f, 0.06f, 0f), 1.6f),
        SurfacePattern.Tatami => (new Vector4(0f, 0.1f, 0.06f, 0f), 0.9f),
        SurfacePattern.Paper => (new Vector4(0f, 0f, 0.1f, 0f), 0.5f),
        SurfacePattern.Plaster => (new Vector4(0f, 0f, 0.1f, 0f), 1.2f),
        SurfacePattern.Stone => (new Vector4(0f, 0f, 0.1f, 0.15f), 1.6f),
        SurfacePattern.RoofTile => (new Vector4(0f, 0f, 0.05f, 0.3f), 1f),
        SurfacePattern.Grass => (new Vector4(0f, 0f, 0.3f, 0f), 3f),
        SurfacePattern.Gravel => (new Vector4(0f, 0f, 0.2f, 0f), 0.5f),
        SurfacePattern.Bark => (new Vector4(0.36f, 0f, 0.1f, 0f), 0.9f),
        SurfacePattern.Cloth => (new Vector4(0f, 0.12f, 0.04f, 0f), 0.25f),
        SurfacePattern.Earth => (new Vector4(0f, 0f, 0.25f, 0f), 2.5f),
        SurfacePattern.Water => (new Vector4(0f, 0.45f, 0.5f, 0f), 2f),
        // One stone, not laid blocks: mottled only, finer than a wall's.
        SurfacePattern.Rock => (new Vector4(0f, 0f, 0.22f, 0f), 0.8f),
        _ => (Vector4.Zero, 1f),
    };

    public static int PatternCount => Enum.GetValues<SurfacePattern>().Length;

    /// <summary>How far a pattern has slid by now, in repeats: water's ripples creep downstream, the rest keep still.</summary>
    public static Vector2 Drift(SurfacePattern p, double time) => p == SurfacePattern.Water
        ? new Vector2((float)(time * 0.021 % 1.0), (float)(time * 0.013 % 1.0))
        : Vector2.Zero;

    /// <summary>
    /// The texture's pixels, row by row (the same every run: a fixed seed). It is read unfiltered, so nothing in
    /// it is finer than about four texels a wave: finer detail would only shimmer as moiré a few metres off.
    /// </summary>
    public static RlColor[] Paint()
    {
        var pixels = new RlColor[Size * Size];
        var rng = new Random(20260);
        var noise = Lattice(rng, 64);
        var blocks = new float[16];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = (float)rng.NextDouble();
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                // Mottling, with a few long fibres through it, as straw in plaster or fibres in paper.
                float fibres = Smooth(0.58f, 0.75f, Fbm(noise, u, v, 2, 16));
                float mottle = 0.9f * Fbm(noise, u, v, 4, 4) + 0.1f * fibres + 0.01f;
                // Wood: rings across v, bent by a slow swell, and fine fibres along u.
                float ring = Frac(v * 9f + 1.8f * Fbm(noise, u, v, 1, 2));
                float late = MathF.Pow(MathF.Sin(ring * MathF.PI), 6f);
                float fibre = Fbm(noise, u, v, 1, 16);
                float wood = 0.62f - 0.45f * late + 0.3f * (fibre - 0.5f);
                // Woven rows along u, 32 a repeat (eight texels a row), a little uneven from row to row.
                float row = 0.5f + 0.3f * MathF.Cos(v * 64f * MathF.PI) + 0.3f * (Fbm(noise, u, v, 2, 16) - 0.5f);
                // Blocks four a side, every other row shifted by half a block, with dark joints.
                int by = (int)(v * 4f);
                float bu = u * 4f + (by % 2) * 0.5f;
                int bx = (int)bu & 3;
                float fu = Frac(bu), fv = Frac(v * 4f);
                float joint = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
                float block = 0.45f + 0.3f * blocks[by * 4 + bx] + 0.2f * (mottle - 0.5f);
                block *= Smooth(0.02f, 0.06f, joint);
                pixels[y * Size + x] = new RlColor(Byte(wood), Byte(row), Byte(mottle), Byte(block));
            }
        return pixels;
    }

    private static float[] Lattice(Random rng, int period)
    {
        var l = new float[period * period];
        for (int i = 0; i < l.Length; i++) l[i] = (float)rng.NextDouble();
        return l;
    }

    /// <summary>Value noise of three octaves, cu by cv cells at the first, that tiles over the unit square.</summary>
    private static float Fbm(float[] lattice, float u, float v, int cu, int cv)
    {
        float sum = 0f, amp = 0.5f, total = 0f;
        for (int octave = 0; octave < 3; octave++, cu *= 2, cv *= 2)
        {
            sum += amp * Value(lattice, u * cu, v * cv, cu, cv);
            total += amp;
            amp *= 0.5f;
        }
        return sum / total;
    }

    private static float Value(float[] lattice, float x, float y, int cu, int cv)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        // A real hash of the cell: a linear mix of a and b repeats along diagonals, which showed as stripes.
        float At(int a, int b)
        {
            a = ((a % cu) + cu) % cu;
            b = ((b % cv) + cv) % cv;
            uint h = (uint)a * 73856093u ^ (uint)b * 19349663u;
            h ^= h >> 13;
            h *= 1274126177u;
            h ^= h >> 16;
            return lattice[(int)(h % (uint)lattice.Length)];
        }
        float top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        float bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    private static float Frac(float f) => f - MathF.Floor(f);
    private static float Smooth(float a, float b, float x) { float t = System.Math.Clamp((x - a) / (b - a), 0f, 1f); return t * t * (3f - 2f * t); }
    private static byte Byte(float f) => (byte)System.Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Texture coordinates for a point of a unit primitive: projected along the face's main axis and scaled
    /// by the object's size, so a grain has one size in metres whatever it lies on; u follows the longer side,
    /// as wood grain runs along a plank.
    /// </summary>
    public static Vector2 Project(Vector3 local, Vector3 normal, Vector3 scale, float metres)
    {
        var a = Vector3.Abs(normal);
        var p = local * scale;
        Vector2 uv; float su, sv;
        if (a.X >= a.Y && a.X >= a.Z) { uv = new Vector2(p.Z, p.Y); su = scale.Z; sv = scale.Y; }
        else if (a.Y >= a.Z) { uv = new Vector2(p.X, p.Z); su = scale.X; sv = scale.Z; }
        else { uv = new Vector2(p.X, p.Y); su = scale.X; sv = scale.Y; }
        if (sv > su) uv = new Vector2(uv.Y, uv.X);
        return uv / metres;
    }
}
