/*
 * Checks functions that get time, seed and angle as plain arguments, so no engine or clock is
 * needed. The star and flame tests sample one shared time series and judge its extremes, the glint
 * test orders strengths by closeness to the mirror angle, and the last test unpacks a slot and
 * share from a single number.
 */
using System.Numerics;
using Moonlit.Platform.Raylib;

namespace Moonlit.Platform.Tests.Rendering;

/// <summary>The sky's stars and glints and the lamps' flicker move by game time alone, within gentle bounds.</summary>
public class NightSkyTests
{
    /// <summary>
    /// Covers 0 to 29.95 seconds in steps of 0.05, enough for the swing checks to meet both highs
    /// and lows.
    /// </summary>
    private static readonly float[] Times = Enumerable.Range(0, 600).Select(i => i * 0.05f).ToArray();

    [Fact]
    public void Stars_dim_a_little_and_never_go_out()
    {
        var levels = Times.Select(t => SkyMath.Twinkle(t, 2.3f, 1.1f)).ToArray();
        Assert.All(levels, l => Assert.InRange(l, 0.44f, 1f));
        Assert.True(levels.Max() - levels.Min() > 0.3f, "a star that never changes does not twinkle");
    }

    [Fact]
    public void Water_throws_the_moon_back_only_near_its_mirror_angle_and_the_sky_faintly_everywhere()
    {
        // Both arguments are cosines, so a larger first one lies nearer the mirror angle: 15 and 5
        // degrees fall inside this spread, 60 outside.
        float spread = MathF.Cos(20f * MathF.PI / 180f);
        float away = SkyMath.GlintStrength(MathF.Cos(60f * MathF.PI / 180f), spread);
        float edge = SkyMath.GlintStrength(MathF.Cos(15f * MathF.PI / 180f), spread);
        float near = SkyMath.GlintStrength(MathF.Cos(5f * MathF.PI / 180f), spread);
        Assert.InRange(away, 0.05f, 0.3f);
        Assert.True(away < edge && edge < near && near < SkyMath.GlintStrength(1f, spread));
        Assert.Equal(1f, SkyMath.GlintStrength(1f, spread), 4);
        // Each speck flashes now and then at its own pace: not all at once, and the same on every run.
        var flashes = Enumerable.Range(0, 40).Select(i => SkyMath.Sparkle(3.7f, i)).ToArray();
        Assert.All(flashes, f => Assert.InRange(f, 0f, 1f));
        Assert.Contains(flashes, f => f > 0.5f);
        Assert.Contains(flashes, f => f < 0.05f);
        Assert.Equal(flashes, Enumerable.Range(0, 40).Select(i => SkyMath.Sparkle(3.7f, i)));
    }

    [Fact]
    public void A_flame_swells_and_dips_by_its_own_seed_and_the_same_on_every_run()
    {
        int a = FlameFlicker.SeedOf(new Vector3(-10.6f, 1.35f, 4.4f)), b = FlameFlicker.SeedOf(new Vector3(-16.6f, 1.35f, -2.9f));
        Assert.Equal(a, FlameFlicker.SeedOf(new Vector3(-10.6f, 1.35f, 4.4f)));
        Assert.NotEqual(a, b);
        var one = Times.Select(t => FlameFlicker.Level(t, a)).ToArray();
        var other = Times.Select(t => FlameFlicker.Level(t, b)).ToArray();
        Assert.All(one, l => Assert.InRange(l, -1f, 1f));
        Assert.True(one.Max() > 0.5f && one.Min() < -0.5f);
        // Compared at the same instant, since two seeds sharing one curve would pass the range
        // checks above.
        Assert.Contains(Enumerable.Range(0, Times.Length), i => MathF.Abs(one[i] - other[i]) > 0.5f);
    }

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(7, 0.02f)]
    [InlineData(31, 0.995f)]
    [InlineData(33, 0.4f)] // past the last slot: shares slot 1
    public void A_baked_vertex_carries_its_flames_slot_and_share_and_still_reads_as_baked(int slot, float share)
    {
        // The code is 2 + slot % Slots + share, with the share capped so it cannot carry into the
        // next slot: slot 7 and share 0.02 give 9.02.
        float w = FlameFlicker.Code(slot, share);
        Assert.True(w > 1.5f);
        float k = w - 2f;
        Assert.Equal(slot % FlameFlicker.Slots, (int)MathF.Floor(k));
        Assert.Equal(MathF.Min(share, 0.995f), k - MathF.Floor(k), 3);
        Assert.Equal(1f, FlameFlicker.Code(slot, 0f));
    }
}
