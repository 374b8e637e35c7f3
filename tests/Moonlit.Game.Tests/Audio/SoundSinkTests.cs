using Moonlit.Game.Audio;
using Moonlit.Platform;
using Moonlit.Walkthrough;

namespace Moonlit.Game.Tests.Audio;

public class SoundSinkTests
{
    [Fact]
    public void After_loading_no_clip_is_made_on_the_game_thread_and_every_play_gets_a_made_clip()
    {
        var bank = new ClipBank(SynthClips.Source);
        var sink = new HeadlessAudioSink(bank);
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, AudioOutput = sink });
        // Headless, the loading screen's 4 s pass in a moment, so plays may wait for the worker: never make a clip.
        host.RunUntilTitle();

        Player.StartGame(host, "StartButton");
        var player = new Player(host);
        foreach (var step in WalkthroughData.Steps.Take(6)) player.Play(step);

        Assert.Empty(sink.Unknown);
        Assert.Contains(sink.Accepted, a => a.Clip == SynthClips.Music && a.Bytes > 44);
        Assert.True(sink.Accepted.Select(a => a.Clip).Distinct().Count() > 3, string.Join(", ", sink.Accepted));
        // Each clip was made once, none of them on the thread that runs the game, however often it played.
        Assert.Equal(bank.Renders.Count, bank.Renders.Select(r => r.Clip).Distinct().Count());
        Assert.DoesNotContain(bank.Renders, r => r.Thread == Environment.CurrentManagedThreadId);
        Assert.Empty(host.Exceptions);
    }
}
