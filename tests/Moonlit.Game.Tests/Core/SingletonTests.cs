/*
 * Checks how a scene singleton reacts to a second copy of itself and to having none, using a probe
 * behaviour that counts its own initialisations. Both tests boot a headless game to the title,
 * then read Instance and search the host's log.
 */
using Moonlit.Game;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Core;

public sealed class ProbeManager : SingletonSceneBehaviour<ProbeManager>
{
    public int Inits;
    protected override void Init() => Inits++;
}

public class SingletonTests
{
    [Fact]
    public void A_second_instance_logs_that_it_is_duplicated_and_both_stay()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        var scene = host.Engine.Scene;
        var first = scene.CreateObject("first").AddBehaviour<ProbeManager>();
        var second = scene.CreateObject("second").AddBehaviour<ProbeManager>();
        Assert.Same(first, ProbeManager.Instance);
        Assert.Equal(1, first.Inits);
        Assert.Single(host.Log, l => l.Contains("ProbeManager is duplicated"));
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_missing_instance_logs_that_it_is_nothing()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        // This read of Instance is what writes the log line checked next, so it has to come first.
        Assert.Null(ProbeManager.Instance);
        Assert.Contains(host.Log, l => l.Contains("ProbeManager is nothing"));
    }
}
