using System.Runtime.CompilerServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>Textures the renderers make from pixels of their own.</summary>
internal static class TextureFactory
{
    /// <param name="nearest">Sampled texel by texel, with no mipmaps: the cheapest read software drawing has.</param>
    public static unsafe Texture2D FromPixels(RlColor[] pixels, int width, int height, bool mipmaps, bool nearest = false)
    {
        // Software drawing makes a driver's mipmaps by compiling a program for it: 10 to 130 ms a texture, on the
        // first frames of the loading screen and the title. Halved here they cost well under a millisecond.
        int levels = 1;
        if (mipmaps) pixels = WithMipmaps(pixels, width, height, out levels);
        fixed (RlColor* p = pixels)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            // With mipmaps this samples the nearer level only: half the texture reads of blending two, which
            // software drawing feels, for no difference anyone sees at these sizes.
            Raylib_cs.Raylib.SetTextureFilter(tex, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>
    /// The picture followed by each smaller level down to one texel, as one upload takes them: each level sampled
    /// from the one above as a linear blit to its size does (a plain 2 x 2 average where a side halves evenly).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // made in the first frames, before the runtime optimises it
    public static RlColor[] WithMipmaps(RlColor[] pixels, int width, int height, out int levels)
    {
        levels = 1;
        int total = width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = System.Math.Max(1, w / 2);
            h = System.Math.Max(1, h / 2);
            total += w * h;
        }
        var all = new RlColor[total];
        Array.Copy(pixels, all, width * height);
        int from = 0, to = width * height, sw = width, sh = height;
        for (int level = 1; level < levels; level++)
        {
            int dw = System.Math.Max(1, sw / 2), dh = System.Math.Max(1, sh / 2);
            var src = new ReadOnlySpan<RlColor>(all, from, sw * sh);
            var dst = new Span<RlColor>(all, to, dw * dh);
            for (int y = 0; y < dh; y++)
            {
                float v = (y + 0.5f) * sh / dh - 0.5f;
                int y0 = (int)MathF.Floor(v);
                float fy = v - y0;
                int r0 = System.Math.Clamp(y0, 0, sh - 1) * sw, r1 = System.Math.Clamp(y0 + 1, 0, sh - 1) * sw;
                for (int x = 0; x < dw; x++)
                {
                    float u = (x + 0.5f) * sw / dw - 0.5f;
                    int x0 = (int)MathF.Floor(u);
                    float fx = u - x0;
                    int c0 = System.Math.Clamp(x0, 0, sw - 1), c1 = System.Math.Clamp(x0 + 1, 0, sw - 1);
                    dst[y * dw + x] = Blend(src[r0 + c0], src[r0 + c1], src[r1 + c0], src[r1 + c1], fx, fy);
                }
            }
            from = to;
            to += dw * dh;
            sw = dw;
            sh = dh;
        }
        return all;
    }

    // Across, then down, in 256ths rounded at each step as software drawing filters: the same pictures to the bit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static RlColor Blend(RlColor a, RlColor b, RlColor c, RlColor d, float fx, float fy)
    {
        int wx = (int)(fx * 256f), wy = (int)(fy * 256f);
        static int Lerp(int a, int b, int w) => a + (((b - a) * w + 128) >> 8);
        static byte Mix(byte a, byte b, byte c, byte d, int wx, int wy) => (byte)Lerp(Lerp(a, b, wx), Lerp(c, d, wx), wy);
        return new RlColor(Mix(a.R, b.R, c.R, d.R, wx, wy), Mix(a.G, b.G, c.G, d.G, wx, wy),
            Mix(a.B, b.B, c.B, d.B, wx, wy), Mix(a.A, b.A, c.A, d.A, wx, wy));
    }

    /// <summary>A round soft spot: full in the middle, fading to nothing at the rim.</summary>
    public static Texture2D SoftDot(int size)
    {
        var pixels = new RlColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = System.Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                pixels[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        return FromPixels(pixels, size, size, mipmaps: true);
    }

    /// <summary>
    /// A streak: soft across its width (u) and solid along its length (v) but for short fades at both ends,
    /// so a thin streak keeps its strength when the texture is sampled small.
    /// </summary>
    public static Texture2D SoftStreak(int width, int length)
    {
        var pixels = new RlColor[width * length];
        for (int y = 0; y < length; y++)
            for (int x = 0; x < width; x++)
            {
                float across = 1f - MathF.Abs((x + 0.5f) / width * 2f - 1f);
                float along = System.Math.Clamp(MathF.Min(y + 0.5f, length - y - 0.5f) / (length * 0.2f), 0f, 1f);
                float a = System.Math.Clamp(across * 1.6f, 0f, 1f) * along;
                pixels[y * width + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        return FromPixels(pixels, width, length, mipmaps: true);
    }
}
