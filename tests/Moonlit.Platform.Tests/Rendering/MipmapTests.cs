using Moonlit.Platform.Raylib;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Tests.Rendering;

/// <summary>
/// Textures carry their smaller levels made in code, uploaded in one go: the upload reads each level at the size
/// it halves to, so the chain must hold exactly those levels, each a fair reduction of the one above.
/// </summary>
public class MipmapTests
{
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(640, 100, 10)] // the studio banner: 320x50, 160x25, 80x12 ... down to 1x1
    [InlineData(16, 64, 7)]
    [InlineData(1, 1, 1)]
    public void The_chain_holds_every_level_down_to_one_texel_at_the_halved_size(int width, int height, int levels)
    {
        var chain = TextureFactory.WithMipmaps(new RlColor[width * height], width, height, out int made);
        Assert.Equal(levels, made);
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        Assert.Equal(total, chain.Length);
    }

    [Fact]
    public void A_level_averages_the_texels_above_it_and_an_odd_side_keeps_to_the_picture()
    {
        // 4 x 2: the left square white, the right one half grey and half black; opaque throughout.
        var white = new RlColor(255, 255, 255, 255);
        var grey = new RlColor(100, 100, 100, 255);
        var black = new RlColor(0, 0, 0, 255);
        var chain = TextureFactory.WithMipmaps(new[] { white, white, grey, black, white, white, black, grey }, 4, 2, out _);
        Assert.Equal(white, chain[8]);
        Assert.Equal(new RlColor(50, 50, 50, 255), chain[9]);
        Assert.Equal(new RlColor(153, 153, 153, 255), chain[10]); // the last level: between the two, nothing from outside

        // 3 x 1 to 1 x 1 samples the middle texel alone, not a texel past the edge.
        var odd = TextureFactory.WithMipmaps(new[] { black, grey, white }, 3, 1, out _);
        Assert.Equal(grey, odd[3]);
    }
}
