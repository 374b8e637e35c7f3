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
        fixed (RlColor* p = pixels)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            if (mipmaps)
            {
                Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            }
            // With mipmaps this samples the nearer level only: half the texture reads of blending two, which
            // software drawing feels, for no difference anyone sees at these sizes.
            Raylib_cs.Raylib.SetTextureFilter(tex, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
            return tex;
        }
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
