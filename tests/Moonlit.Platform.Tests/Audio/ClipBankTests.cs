namespace Moonlit.Platform.Tests.Audio;

public class ClipBankTests
{
    // A stand-in for a game's clips: two loops and two effects, each a tiny clip, counting what it is asked to make.
    private sealed class Counting : IClipSource
    {
        public IReadOnlyList<string> Loops { get; } = new[] { "music", "rain" };
        public IReadOnlyList<string> Effects { get; } = new[] { "Tap", "GetItem" };
        public IEnumerable<string> All => Loops.Concat(Effects);
        public Func<string, short[]?> Make = _ => new short[] { 1, 2, 3 };
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Calls = new();
        public short[]? Render(string name)
        {
            Calls.AddOrUpdate(name, 1, (_, n) => n + 1);
            return Make(name);
        }
    }

    [Fact]
    public void Every_clip_is_made_once_on_a_worker_and_kept_loops_included()
    {
        var synth = new Counting();
        var bank = new ClipBank(synth);
        bank.Prepare();
        foreach (var name in synth.All.Concat(synth.All)) Assert.NotNull(bank.Get(name));
        bank.Prepare();

        Assert.True(bank.IsReady);
        Assert.All(synth.All, n => Assert.Equal(1, synth.Calls[n]));
        Assert.DoesNotContain(bank.Renders, r => r.Thread == Environment.CurrentManagedThreadId);
        // The loops first (the title plays the music), in the source's order.
        Assert.Equal(synth.All, bank.Renders.Select(r => r.Clip));
        // A loop is streamed from a WAV file, made with it: its header and every sample, which it keeps in the file alone.
        var music = bank.Get("music")!;
        Assert.True(music.IsLoop);
        Assert.False(bank.Get("Tap")!.IsLoop);
        Assert.Equal(44 + 3 * 2, music.Wav.Length);
        Assert.Equal(new short[] { 1, 2, 3 }, music.Samples.ToArray());
    }

    [Fact]
    public void A_clip_asked_for_before_preparing_is_still_made_on_a_worker_and_unknown_names_make_nothing()
    {
        var synth = new Counting();
        var bank = new ClipBank(synth);
        Assert.NotNull(bank.Get("Tap"));
        Assert.Null(bank.Get("NoSuchSound"));
        Assert.NotNull(bank.Get("rain"));
        Assert.All(bank.Renders, r => Assert.NotEqual(Environment.CurrentManagedThreadId, r.Thread));
        Assert.All(synth.Calls.Values, n => Assert.Equal(1, n));
        Assert.False(synth.Calls.ContainsKey("NoSuchSound"));
    }

    [Fact]
    public void A_clip_the_synthesizer_fails_on_plays_as_silence_and_the_others_still_come()
    {
        var synth = new Counting { Make = n => n == "Tap" ? throw new InvalidOperationException("broken") : new short[] { 7 } };
        var bank = new ClipBank(synth);
        Assert.Null(bank.Get("Tap"));
        Assert.NotNull(bank.Get("GetItem"));
    }
}
