namespace Moonlit.Platform.Tests.Audio;

public class ClipBankTests
{
    // A stand-in synthesizer that counts its calls and makes a tiny clip.
    private sealed class Counting
    {
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Calls = new();
        public short[]? Render(string name)
        {
            Calls.AddOrUpdate(name, 1, (_, n) => n + 1);
            return new short[] { 1, 2, 3 };
        }
    }

    [Fact]
    public void Every_clip_is_made_once_on_a_worker_and_kept_loops_included()
    {
        var synth = new Counting();
        var bank = new ClipBank(synth.Render);
        bank.Prepare();
        foreach (var name in SynthClips.All.Concat(SynthClips.All)) Assert.NotNull(bank.Get(name));
        bank.Prepare();

        Assert.True(bank.IsReady);
        Assert.All(SynthClips.All, n => Assert.Equal(1, synth.Calls[n]));
        Assert.DoesNotContain(bank.Renders, r => r.Thread == Environment.CurrentManagedThreadId);
        // A loop is streamed from a WAV file, made with it: its header and every sample.
        var music = bank.Get(SynthClips.Music)!;
        Assert.True(music.IsLoop);
        Assert.Equal(44 + 3 * 2, music.Wav.Length);
    }

    [Fact]
    public void A_clip_asked_for_before_preparing_is_still_made_on_a_worker_and_unknown_names_make_nothing()
    {
        var synth = new Counting();
        var bank = new ClipBank(synth.Render);
        Assert.NotNull(bank.Get("Tap"));
        Assert.Null(bank.Get("NoSuchSound"));
        Assert.NotNull(bank.Get(SynthClips.Frogs));
        Assert.All(bank.Renders, r => Assert.NotEqual(Environment.CurrentManagedThreadId, r.Thread));
        Assert.All(synth.Calls.Values, n => Assert.Equal(1, n));
        Assert.False(synth.Calls.ContainsKey("NoSuchSound"));
    }

    [Fact]
    public void A_clip_the_synthesizer_fails_on_plays_as_silence_and_the_others_still_come()
    {
        var bank = new ClipBank(n => n == "Tap" ? throw new InvalidOperationException("broken") : new short[] { 7 });
        Assert.Null(bank.Get("Tap"));
        Assert.NotNull(bank.Get("GetItem"));
    }

    [Fact]
    public void The_real_clips_come_out_as_the_synthesizer_makes_them()
    {
        var clip = new ClipBank().Get("LockKey")!;
        Assert.Equal(SynthClips.Render("LockKey"), clip.Pcm);
        Assert.Equal(WavFile.Encode(clip.Pcm, SynthBuffer.SampleRate), clip.Wav);
    }
}
