namespace Moonlit.Platform;

/// <summary>
/// A small offline synthesiser: mono float buffers at 44.1 kHz built from enveloped tones, noise, plucked
/// strings, bells and filters, then turned into 16-bit PCM. Every sound of the game is made here, so the
/// repository carries no recordings. Randomness is seeded: a clip is the same on every run.
/// </summary>
public sealed class SynthBuffer
{
    public const int SampleRate = 44100;

    private readonly float[] _s;
    /// <summary>The samples in use: a loop folded onto its start is shorter than what was made.</summary>
    private int _length;
    private uint _rng;

    public SynthBuffer(float seconds, uint seed = 1) : this(LengthOf(seconds), seed) { }

    // What the last buffer recycled on this thread held, lent to the next one made here: a thread making clip
    // after clip (the clip bank's worker) leaves one buffer's garbage behind instead of one per clip.
    [ThreadStatic] private static float[]? _spare;

    private SynthBuffer(int samples, uint seed)
    {
        if (_spare is { } spare && spare.Length >= samples)
        {
            _spare = null;
            Array.Clear(spare, 0, samples);
            _s = spare;
        }
        else _s = new float[samples];
        _length = samples;
        _rng = seed == 0 ? 1u : seed;
    }

    public int Length => _length;
    public float Seconds => _length / (float)SampleRate;
    public Span<float> Samples => _s.AsSpan(0, _length);

    public float Random()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    public float RandomSigned() => Random() * 2f - 1f;

    private int Index(float t) => System.Math.Clamp((int)(t * SampleRate), 0, _length);

    /// <summary>Attack then exponential decay (seconds to fall by 60 dB).</summary>
    public static float Percussive(float t, float attack, float decay60) =>
        t < attack ? t / attack : MathF.Exp(-6.9f * (t - attack) / decay60);

    /// <summary>Linear attack, hold, linear release; 0 outside.</summary>
    public static float Gate(float t, float attack, float hold, float release)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        if (t < attack + hold) return 1;
        float r = t - attack - hold;
        return r < release ? 1 - r / release : 0;
    }

    /// <summary>A sine tone with an envelope; the frequency may glide from freq to freqEnd.</summary>
    public void Tone(float start, float duration, float freq, float amp, Func<float, float> envelope, float freqEnd = -1, float vibratoHz = 0, float vibratoDepth = 0)
    {
        if (freqEnd < 0) freqEnd = freq;
        int a = Index(start), b = Index(start + duration);
        double phase = 0;
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)SampleRate;
            float k = t / duration;
            float f = freq + (freqEnd - freq) * k;
            if (vibratoHz > 0) f *= 1f + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * t);
            phase += 2 * System.Math.PI * f / SampleRate;
            _s[i] += amp * envelope(t) * (float)System.Math.Sin(phase);
        }
    }

    /// <summary>A band-limited-enough sawtooth (a few harmonics), for creaks and bowed sounds.</summary>
    public void Buzz(float start, float duration, float freq, float amp, Func<float, float> envelope, int harmonics = 8, float vibratoHz = 0, float vibratoDepth = 0, float freqEnd = -1)
    {
        if (freqEnd < 0) freqEnd = freq;
        int a = Index(start), b = Index(start + duration);
        double phase = 0;
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)SampleRate;
            float f = freq + (freqEnd - freq) * (t / duration);
            if (vibratoHz > 0) f *= 1f + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * t + 0.7f * MathF.Sin(13f * t));
            phase += 2 * System.Math.PI * f / SampleRate;
            float v = 0;
            for (int h = 1; h <= harmonics; h++) v += (float)System.Math.Sin(phase * h) / h;
            _s[i] += amp * envelope(t) * v * 0.6f;
        }
    }

    /// <summary>
    /// Noise through a state-variable band-pass (centre may sweep from lo to hi), shaped by an envelope.
    /// q near 0.2 is narrow, near 1.5 broad.
    /// </summary>
    public void Noise(float start, float duration, float amp, Func<float, float> envelope, float centre, float centreEnd = -1, float q = 0.7f)
    {
        if (centreEnd < 0) centreEnd = centre;
        int a = Index(start), b = Index(start + duration);
        float low = 0, band = 0;
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)SampleRate;
            float c = centre + (centreEnd - centre) * (t / duration);
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(c, SampleRate / 6f) / SampleRate);
            float x = RandomSigned();
            low += f * band;
            float high = x - low - q * band;
            band += f * high;
            _s[i] += amp * envelope(t) * band;
        }
    }

    /// <summary>A plucked string (Karplus-Strong): a noise burst circulating in a damped delay line.</summary>
    public void Pluck(float start, float freq, float amp, float decay60 = 2.5f, float brightness = 0.5f)
    {
        int period = System.Math.Max(2, (int)(SampleRate / freq));
        var line = new float[period];
        float smooth = 0;
        for (int i = 0; i < period; i++)
        {
            // Pre-filtered excitation: a darker pluck with less brightness.
            smooth += (RandomSigned() - smooth) * (0.2f + 0.8f * brightness);
            line[i] = smooth;
        }
        int a = Index(start), n = Index(start + decay60 * 1.2f) - a;
        // Per-period feedback that gives the asked 60 dB decay.
        float feedback = MathF.Pow(0.001f, 1f / (decay60 * freq));
        int p = 0;
        float prev = 0;
        for (int i = 0; i < n && a + i < _length; i++)
        {
            float cur = line[p];
            float next = (cur + prev) * 0.5f * feedback;
            prev = cur;
            line[p] = next;
            p = (p + 1) % period;
            float onset = MathF.Min(1f, i / 40f);
            _s[a + i] += amp * cur * onset;
        }
    }

    /// <summary>A struck bell: inharmonic partials, the higher ones dying sooner.</summary>
    public void Bell(float start, float freq, float amp, float decay60, ReadOnlySpan<float> ratios, ReadOnlySpan<float> levels)
    {
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = freq * ratios[k];
            if (f > SampleRate / 2.2f) continue;
            float d = decay60 / (1f + 0.6f * k);
            float level = levels[k];
            Tone(start, d, f, amp * level, t => Percussive(t, 0.002f, d));
        }
    }

    /// <summary>A short filtered click, the building block of latches, ratchets and knocks.</summary>
    public void Click(float start, float amp, float centre, float decay = 0.025f, float q = 0.5f) =>
        Noise(start, decay * 1.5f, amp, t => Percussive(t, 0.0005f, decay), centre, -1, q);

    /// <summary>A knock on wood: a short resonant body tone and a click.</summary>
    public void Knock(float start, float amp, float pitch = 220f)
    {
        Tone(start, 0.18f, pitch * 1.6f, amp * 0.8f, t => Percussive(t, 0.001f, 0.12f), pitch);
        Tone(start, 0.1f, pitch * 3.7f, amp * 0.3f, t => Percussive(t, 0.001f, 0.05f));
        Click(start, amp * 0.6f, 2500f, 0.012f);
    }

    /// <summary>A water drop or bubble: a sine whose pitch jumps upward as it closes.</summary>
    public void Bubble(float start, float amp, float freq, float duration = 0.06f) =>
        Tone(start, duration, freq, amp, t => Percussive(t, 0.002f, duration), freq * 2.2f);

    public void LowPass(float cutoff)
    {
        float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0;
        for (int i = 0; i < _length; i++) { y += k * (_s[i] - y); _s[i] = y; }
    }

    public void HighPass(float cutoff)
    {
        float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0;
        for (int i = 0; i < _length; i++) { y += k * (_s[i] - y); _s[i] -= y; }
    }

    /// <summary>A light room: a few feedback combs and an all-pass, mixed under the dry sound.</summary>
    public void Reverb(float wet, float size = 1f)
    {
        // The combs and the all-pass run side by side, sample by sample: each comb still reads the dry sound
        // before the all-pass mixes into it, and no buffer the length of the sound is made for the wet one.
        ReadOnlySpan<int> baseLengths = stackalloc int[] { 1557, 1617, 1491, 1422 };
        const int combCount = 4;
        var lines = new float[combCount][];
        Span<int> at = stackalloc int[combCount];
        Span<float> damp = stackalloc float[combCount];
        for (int c = 0; c < combCount; c++) lines[c] = new float[(int)(baseLengths[c] * size)];
        int apLen = (int)(556 * size);
        var ap = new float[apLen];
        int q = 0;
        for (int i = 0; i < _length; i++)
        {
            float dry = _s[i];
            float x = 0;
            for (int c = 0; c < combCount; c++)
            {
                var line = lines[c];
                int p = at[c];
                float y = line[p];
                damp[c] = y * 0.75f + damp[c] * 0.25f;
                line[p] = dry + damp[c] * 0.8f;
                at[c] = (p + 1) % line.Length;
                x += y * 0.25f;
            }
            float b = ap[q];
            ap[q] = x + b * 0.5f;
            q = (q + 1) % apLen;
            _s[i] += wet * (b - x * 0.5f);
        }
    }

    /// <summary>
    /// Folds everything after `length` seconds back onto the start (a loop whose tails ring into its beginning),
    /// in place: the buffer is then `length` seconds long.
    /// </summary>
    public SynthBuffer FoldTail(float length)
    {
        int n = LengthOf(length);
        if (n > _length) return Extended(n);
        for (int i = n; i < _length; i++) _s[i % n] += _s[i];
        _length = n;
        return this;
    }

    /// <summary>Cross-fades the part after `length` seconds into the start, for loops of steady sound; in place.</summary>
    public SynthBuffer CrossfadeLoop(float length)
    {
        int n = LengthOf(length);
        if (n > _length) return Extended(n);
        int fade = System.Math.Min(_length - n, n / 2);
        for (int i = 0; i < fade; i++)
        {
            float k = (i + 0.5f) / fade;
            _s[i] = _s[i] * MathF.Sqrt(k) + _s[n + i] * MathF.Sqrt(1 - k);
        }
        _length = n;
        return this;
    }

    private static int LengthOf(float seconds) => System.Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>A loop longer than what was made: the sound, then silence.</summary>
    private SynthBuffer Extended(int n)
    {
        var res = new SynthBuffer(n, 1);
        Samples.CopyTo(res._s);
        return res;
    }

    /// <summary>Scales so the loudest sample reaches peak (at most 1), removing any offset first.</summary>
    public void Normalize(float peak)
    {
        double mean = 0;
        foreach (var v in Samples) mean += v;
        mean /= _length;
        float max = 0;
        for (int i = 0; i < _length; i++) { _s[i] -= (float)mean; max = MathF.Max(max, MathF.Abs(_s[i])); }
        if (max < 1e-9f) return;
        float k = System.Math.Min(peak, 1f) / max;
        for (int i = 0; i < _length; i++) _s[i] *= k;
    }

    /// <summary>Gentle fade at both ends so a one-shot never starts or stops with a click.</summary>
    public void FadeEnds(float seconds = 0.004f)
    {
        int n = System.Math.Min(_length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            _s[i] *= k;
            _s[_length - 1 - i] *= k;
        }
    }

    /// <summary>Hands the samples' storage to the next buffer made on this thread; this one is not used after.</summary>
    public void Recycle()
    {
        if (_spare == null || _spare.Length < _s.Length) _spare = _s;
        _length = 0;
    }

    public short[] ToPcm16()
    {
        var pcm = new short[_length];
        for (int i = 0; i < _length; i++)
            pcm[i] = (short)System.Math.Clamp((int)MathF.Round(_s[i] * 32767f), -32767, 32767);
        return pcm;
    }
}
