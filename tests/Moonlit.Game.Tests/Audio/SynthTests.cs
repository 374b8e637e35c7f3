/*
 * Measures rendered sound clips as raw samples: level, length, loop seam, repeatability, spectrum
 * and decay. Most tests take their samples from Clip, which renders a name once and hands the same
 * cached array to each caller, so a test must not write into it. Tests about rendering itself call
 * SynthClips.Render or ClipBank directly to get a new result. The windowed level checks build on
 * Rms, and the comparison of sounds goes through Spectrum, which relies on Fft.
 */
using System.Numerics;
using Moonlit.Game.Audio;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Audio;

public class SynthTests
{
    private static readonly Dictionary<string, short[]> Cache = new();

    private static short[] Clip(string name)
    {
        // The lock stays held while rendering, so two threads asking for the same name cannot both
        // render it or write to the Dictionary at once.
        lock (Cache)
        {
            // The ! only quiets the compiler: an unknown name renders to null, and that null is
            // cached and returned.
            if (!Cache.TryGetValue(name, out var pcm)) Cache[name] = pcm = SynthClips.Render(name)!;
            return pcm;
        }
    }

    public static IEnumerable<object[]> AllClips() => SynthClips.All.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllClips))]
    public void EveryClipIsAudibleAndNeverClips(string name)
    {
        var pcm = Clip(name);
        Assert.NotNull(pcm);
        float seconds = pcm.Length / (float)SynthBuffer.SampleRate;
        if (name == SynthClips.Music) Assert.InRange(seconds, 20f, 40f);
        else if (SynthClips.IsLoop(name)) Assert.InRange(seconds, 4f, 40f);
        else Assert.InRange(seconds, 0.05f, 3f);
        // Widened to int first, because Math.Abs on the short -32768 throws an OverflowException.
        int peak = pcm.Max(s => Math.Abs((int)s));
        // Rejects both ends of the range: 32767 itself, and -32768, whose absolute value is 32768.
        Assert.True(peak < 32767, $"{name} reaches full scale");
        Assert.True(Rms(pcm) > 0.01, $"{name} is nearly silent");
    }

    [Fact]
    public void AnUnknownClipHasNoSound() => Assert.Null(SynthClips.Render("NoSuchSound"));

    [Theory]
    [InlineData(SynthClips.Music)]
    [InlineData(SynthClips.Rain)]
    [InlineData(SynthClips.Frogs)]
    public void LoopsJoinWithoutAJump(string name)
    {
        var pcm = Clip(name);
        // The step across the seam is no bigger than the steps inside the clip.
        int seam = Math.Abs(pcm[0] - pcm[^1]);
        // Sorts the steps between neighbouring samples and takes the 99th percentile. With 1000
        // samples there are 999 steps and index 990 is read, so the eight largest steps do not
        // loosen the limit.
        int typical = Enumerable.Range(1, pcm.Length - 1).Select(i => Math.Abs(pcm[i] - pcm[i - 1])).OrderBy(x => x).ElementAt(pcm.Length * 99 / 100);
        Assert.True(seam <= typical, $"{name}: seam step {seam}, 99th percentile step {typical}");
    }

    [Fact]
    public void ClipsAreTheSameOnEveryRun() => Assert.Equal(SynthClips.Render("LockKey"), SynthClips.Render("LockKey"));

    [Fact]
    public void A_clip_made_where_a_longer_one_was_made_before_comes_out_as_on_a_fresh_thread()
    {
        // A thread lends each buffer's storage to its next one: nothing of the music may ring on in the effect.
        short[]? fresh = null;
        // A new thread has lent no storage yet, so its result is the reference. Join must come
        // before the comparison, or fresh could still be null.
        var thread = new Thread(() => fresh = SynthClips.Render("Furin"));
        thread.Start();
        thread.Join();
        // The longer clip has to be rendered on this same thread just before the effect, since the
        // reuse is per thread.
        SynthClips.Render(SynthClips.Music);
        Assert.Equal(fresh, SynthClips.Render("Furin"));
    }

    [Fact]
    public void The_real_clips_come_out_as_the_synthesizer_makes_them()
    {
        var clip = new ClipBank(SynthClips.Source).Get("LockKey")!;
        Assert.Equal(SynthClips.Render("LockKey"), clip.Samples.ToArray());
        Assert.Equal(WavFile.Encode(clip.Samples, SynthBuffer.SampleRate), clip.Wav);
    }

    [Theory]
    [InlineData("Furin", "LockKey")]      // a chime rings; a rattle does not
    [InlineData("Furin", "Hakushu")]
    [InlineData("Mizu", "Scratch")]
    [InlineData("Osaisen", "OpenShoji")]
    [InlineData("GetItem", "Scratch")]
    public void DifferentSoundsHaveDifferentSpectra(string a, string b)
    {
        var sa = Spectrum(Clip(a));
        var sb = Spectrum(Clip(b));
        // Cosine similarity of band energies: the same sound would give 1.
        double dot = 0, na = 0, nb = 0;
        // Band energies are not negative, so the similarity lies between 0 and 1, and dividing by
        // both norms takes overall size out of it.
        for (int i = 0; i < sa.Length; i++) { dot += sa[i] * sb[i]; na += sa[i] * sa[i]; nb += sb[i] * sb[i]; }
        Assert.True(dot / Math.Sqrt(na * nb) < 0.9, $"{a} and {b} sound alike");
    }

    [Fact]
    public void TheWindChimeRingsOnWhileTheLockRattleStopsShort()
    {
        Assert.True(Sustain(Clip("Furin")) > 0.8, "Furin should ring for most of a second");
        Assert.True(Sustain(Clip("LockKey")) < 0.5, "a rattle should not ring");
    }

    [Fact]
    public void HakushuIsTwoClaps()
    {
        var pcm = Clip("Hakushu");
        // Count bursts: 10 ms windows rising above a third of the loudest window after a quiet gap.
        int win = SynthBuffer.SampleRate / 100;
        // Levels of successive 10 ms windows; the integer division drops an incomplete last
        // window.
        var env = Enumerable.Range(0, pcm.Length / win).Select(w => Rms(pcm.AsSpan(w * win, win).ToArray())).ToArray();
        double max = env.Max();
        int bursts = 0;
        bool loud = false;
        foreach (var e in env)
        {
            // Two thresholds keep a wobbling decay from counting twice. With a maximum of 0.3,
            // levels 0.3, 0.05, 0.2, 0.02, 0.15 give two bursts: 0.05 is not below 0.03, so 0.2
            // still belongs to the first.
            if (!loud && e > max / 3) { bursts++; loud = true; }
            else if (loud && e < max / 10) loud = false;
        }
        Assert.Equal(2, bursts);
    }

    private static double Rms(short[] pcm) => Math.Sqrt(pcm.Average(s => (s / 32768.0) * (s / 32768.0)));

    /// <summary>Seconds until the level falls 40 dB below its loudest 10 ms.</summary>
    private static double Sustain(short[] pcm)
    {
        int win = SynthBuffer.SampleRate / 100;
        var env = Enumerable.Range(0, pcm.Length / win).Select(w => Rms(pcm.AsSpan(w * win, win).ToArray())).ToArray();
        int peak = Array.IndexOf(env, env.Max());
        int last = peak;
        // 40 dB is a factor of 100 in amplitude. The scan runs to the end and keeps the last
        // window above the limit, so a short dip does not end the sound.
        for (int i = peak; i < env.Length; i++) if (env[i] > env[peak] / 100) last = i;
        return (last - peak) / 100.0;
    }

    /// <summary>Energy in octave bands from 60 Hz to 16 kHz, from 2048-point FFTs over the clip.</summary>
    private static double[] Spectrum(short[] pcm)
    {
        // Fft needs a power of two. Samples after the last whole block are left out.
        const int n = 2048;
        var bands = new double[9];
        var buf = new Complex[n];
        for (int start = 0; start + n <= pcm.Length; start += n)
        {
            // The Hann window fades both ends of the block towards zero, so cutting the clip into
            // blocks does not smear energy across the bands.
            for (int i = 0; i < n; i++) buf[i] = pcm[start + i] / 32768.0 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
            Fft(buf);
            // Bin 0 is the constant offset and has no logarithm; bins from n / 2 up mirror the
            // lower ones for real input.
            for (int k = 1; k < n / 2; k++)
            {
                double f = k * (double)SynthBuffer.SampleRate / n;
                // Each band spans one octave. 440 Hz is 7.04 times 62.5 Hz, its log2 is about 2.8,
                // so it falls in band 2 (250 to 500 Hz); below 62.5 Hz the index is negative and
                // skipped.
                int band = (int)Math.Floor(Math.Log2(f / 62.5));
                if (band >= 0 && band < bands.Length) bands[band] += buf[k].Magnitude * buf[k].Magnitude;
            }
        }
        double total = bands.Sum();
        // Shares of the total, so a louder or longer clip does not look different for that alone.
        return bands.Select(b => b / total).ToArray();
    }

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the elements in bit-reversed order, with j counting as i does but carrying from the
        // top bit down. For n = 8, i = 1 pairs with j = 4 and i = 3 with j = 6; swapping only when
        // i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins neighbouring transforms of half the length into one of length len, until one spans
        // the whole array.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wn = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    // Both inputs are read before either is overwritten, because the results go
                    // back into the same two places.
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wn;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wn *= w;
                }
            }
        }
    }
}
