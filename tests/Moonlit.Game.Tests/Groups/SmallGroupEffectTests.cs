/*
 * Checks that FX_AutoDespawn hands a spent effect back to the EffectPool and leaves a looping one
 * out. The constructor builds a scratch content root of links plus two templates, Start boots a
 * host on that root, and the tests spawn from its pool and step time. xUnit creates a new instance
 * for each test, so each gets its own root, which Dispose removes after the test's host is gone.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Groups;

/// <summary>
/// Effects that return themselves to the pool. The game's content is linked into a scratch folder with two
/// effect templates of this test's own added.
/// </summary>
public sealed class SmallGroupEffectTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a folder of its own, so tests running side by side cannot
    /// delete each other's content.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonlit-fx-" + Guid.NewGuid().ToString("N"));

    // A short-lived root with longer-lived sparks below it: the sparks keep the effect out.
    private const string Burst = """
        name: TestBurst
        behaviours:
          - type: ParticleSystem
            Loop: false
            Duration: 0.1
            Burst: 3
            EmissionRate: 0
            Lifetime: 0.2
            LifetimeVariation: 0
          - type: FX_AutoDespawn
        children:
          - name: Sparks
            behaviours:
              - type: ParticleSystem
                Loop: false
                Duration: 0.1
                Burst: 3
                EmissionRate: 0
                Lifetime: 1.5
                LifetimeVariation: 0
        """;

    /// <summary>
    /// The loop keeps emitting after its Duration of 1 s, so there is never a moment at which the
    /// effect has died out.
    /// </summary>
    private const string Looping = """
        name: TestLoop
        behaviours:
          - type: ParticleSystem
            Loop: true
            Duration: 1
            EmissionRate: 5
            Lifetime: 0.3
          - type: FX_AutoDespawn
        """;

    /// <summary>
    /// The templates and Effects folders on the way to the new files are real ones, and only what
    /// lies beside or inside them is linked. If either were a link, the two test templates would be
    /// written into the game's own content.
    /// </summary>
    public SmallGroupEffectTests()
    {
        var real = BootSettings.DefaultContentRoot;
        Directory.CreateDirectory(Path.Combine(_root, "templates", "Effects"));
        foreach (var dir in Directory.GetDirectories(real))
            if (Path.GetFileName(dir) != "templates") Directory.CreateSymbolicLink(Path.Combine(_root, Path.GetFileName(dir)), dir);
        foreach (var dir in Directory.GetDirectories(Path.Combine(real, "templates")))
        {
            var name = Path.GetFileName(dir);
            if (name != "Effects") { Directory.CreateSymbolicLink(Path.Combine(_root, "templates", name), dir); continue; }
            foreach (var file in Directory.GetFiles(dir))
                File.CreateSymbolicLink(Path.Combine(_root, "templates", "Effects", Path.GetFileName(file)), file);
        }
        File.WriteAllText(Path.Combine(_root, "templates", "Effects", "TestBurst.yaml"), Burst);
        File.WriteAllText(Path.Combine(_root, "templates", "Effects", "TestLoop.yaml"), Looping);
    }

    /// <summary>
    /// The recursive delete removes the links themselves and does not follow them, so the linked
    /// content stays.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    private GameHost Start() => SmallGroupPlay.Start(new HostOptions { NoAds = true, ContentRoot = _root });

    private static EffectPool Pool(GameHost host) => host.Find("Effect")!.GetBehaviour<EffectPool>()!;

    [Fact]
    public void A_finished_effect_goes_back_to_the_pool_once_its_children_die_out_and_watches_again_when_reused()
    {
        using var host = Start();
        var pool = Pool(host);
        int outBefore = pool.SpawnedCount;
        var fx = pool.Spawn("TestBurst", new Vector3(1, 2, 3), Quaternion.Identity);
        // At 1.25 s the root's particles, which live 0.2 s, are gone, but the sparks live 1.5 s
        // and keep the effect out. At 2.1 s in all, both have died and it must be back.
        host.Step(1.25f);
        Assert.True(pool.IsSpawned(fx));
        host.Step(0.85f);
        Assert.False(pool.IsSpawned(fx));
        Assert.False(fx.ActiveSelf);
        Assert.Same(host.Find("Effect"), fx.Parent);

        // The pool must hand out the same object again, and the same timing is checked a second
        // time because a watcher that fired only once would leave it out for good.
        var again = pool.Spawn("TestBurst", Vector3.Zero, Quaternion.Identity);
        Assert.Same(fx, again);
        host.Step(1.25f);
        Assert.True(pool.IsSpawned(again));
        host.Step(0.85f);
        Assert.False(pool.IsSpawned(again));
        Assert.Equal(outBefore, pool.SpawnedCount);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_looping_effect_is_never_despawned_by_it()
    {
        using var host = Start();
        var pool = Pool(host);
        int outBefore = pool.SpawnedCount;
        var fx = pool.Spawn("TestLoop", Vector3.Zero, Quaternion.Identity);
        host.Step(10f);
        Assert.True(pool.IsSpawned(fx));
        Assert.Equal(outBefore + 1, pool.SpawnedCount);
        Assert.Empty(host.Exceptions);
    }
}
