/*
 * Times four costs of the engine with BenchmarkDotNet: sending a message by name, building and
 * destroying an object tree, saving one event, and booting to the title. The first three classes
 * prepare their engine or host in a GlobalSetup method, which the library runs before the timed
 * methods, so that work stays out of the figures. The boot class has no setup because creating the
 * host is part of what it times. The message and save classes each mark a baseline, against which
 * the library reports a ratio.
 */
using BenchmarkDotNet.Attributes;
using Moonlit.Game;
using Moonlit.Platform;

namespace Moonlit.Benchmarks;

public abstract class Handler : Behaviour
{
    public int Count;
    public abstract void Direct();
}

public sealed class PingHandler : Handler
{
    // Kept out of line on both sides, so the baseline is a real virtual call and not an inlined add.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void Ping() => Count++;
    /// <summary>
    /// Has the same body as Ping, so the two timings differ only in how the call arrives.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public override void Direct() => Count++;
}

/// <summary>A named message against the virtual call it stands in for (target: at most 10 times slower).</summary>
[MemoryDiagnoser]
public class MessageBenchmarks
{
    private Engine _engine = null!;
    private SceneObject _target = null!;
    /// <summary>
    /// Typed as the abstract base because PingHandler is sealed: through that type the JIT could
    /// bind Direct without virtual dispatch.
    /// </summary>
    private Handler _direct = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Names this assembly as a source of behaviours, since PingHandler is declared here.
        _engine = new Engine(new EngineOptions
        {
            ContentRoot = Path.GetTempPath(),
            BehaviourAssemblies = new[] { typeof(MessageBenchmarks).Assembly },
        });
        _engine.Scenes.LoadEmpty("bench");
        _target = _engine.Scene.CreateObject("Target");
        _direct = _target.AddBehaviour<PingHandler>();
        // One send before timing keeps any first-use work out of the measurement.
        _engine.Messages.Send(_target, "Ping");
    }

    [Benchmark(Baseline = true)]
    public void DirectVirtualCall() => _direct.Direct();

    [Benchmark]
    public void NamedMessage() => _engine.Messages.Send(_target, "Ping");

    /// <summary>
    /// Ping declares no parameter, so this times a send whose argument the handler does not take.
    /// </summary>
    [Benchmark]
    public void NamedMessageWithInt() => _engine.Messages.Send(_target, "Ping", 3);
}

/// <summary>Building and waking a 200-object template, then tearing it down.</summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private Engine _engine = null!;
    private string _root = "";

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes running side by side out of each other's
        // folder.
        _root = Path.Combine(Path.GetTempPath(), "moonlit-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "templates", "Tree200.yaml"), Tree200());
        _engine = new Engine(new EngineOptions { ContentRoot = _root });
        _engine.Scenes.LoadEmpty("bench");
        _engine.Scene.Instantiate("Tree200").Destroy();
    }

    /// <summary>A canvas with 10 panels of 19 buttons each, every object with a rect and an image.</summary>
    private static string Tree200()
    {
        var w = new System.Text.StringBuilder();
        w.AppendLine("name: Tree200\nbehaviours:\n  - type: Canvas\nchildren:");
        // 10 panels plus 10 × 19 buttons give 200 objects below the root canvas. The leading
        // spaces in the strings are YAML nesting, so panels and buttons must keep their depths.
        for (int p = 0; p < 10; p++)
        {
            w.AppendLine($"  - name: Panel{p}\n    position: [0, {p * 10}, 0]\n    behaviours:\n      - type: UiRect\n        Size: [700, 100]\n      - type: Image\n        Color: \"#203040ff\"\n    children:");
            for (int b = 0; b < 19; b++)
                w.AppendLine($"      - name: Button{b}\n        position: [{b * 30}, 0, 0]\n        rotation: [0, 0, 5]\n        behaviours:\n          - type: UiRect\n            Size: [28, 28]\n          - type: Image\n            Color: \"#ffffff80\"\n          - type: Button\n            Message: OnPress\n            Target: Panel{p}");
        }
        return w.ToString();
    }

    [Benchmark]
    public void Instantiate200() => _engine.Scene.Instantiate("Tree200").Destroy();

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        // A folder that cannot be deleted is left behind instead of failing the run; only
        // IOException is swallowed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}

/// <summary>One saved step against a bare write, flush to disk and rename of the same bytes (target ≤ 1.3×).</summary>
public class SaveBenchmarks
{
    private string _dir = "";
    private string _path = "";
    private byte[] _bytes = Array.Empty<byte>();
    private GameHost _host = null!;
    private int _event;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "moonlit-save-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, "preferences.json");
        var prefs = new FilePreferences(_path);
        _host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, NoAds = true });
        _host.RunUntilTitle();
        // Saves once so that preferences.json holds real content, which becomes the baseline's
        // payload.
        ApplicationController.SaveEventInfoProc(1);
        _bytes = File.ReadAllBytes(_path);
    }

    [Benchmark(Baseline = true)]
    public void BareWriteSyncRename()
    {
        var tmp = Path.Combine(_dir, "bare.tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
        {
            fs.Write(_bytes);
            // Flushes through the operating system's cache to disk; a plain Flush would make the
            // baseline look far cheaper.
            fs.Flush(flushToDisk: true);
        }
        // Runs after the using block because the stream was opened with FileShare.None and must be
        // closed before the rename.
        File.Move(tmp, Path.Combine(_dir, "bare.json"), overwrite: true);
    }

    /// <summary>
    /// The event number changes on each call: a counter of 0 gives 1, 59 gives 60, and 60 gives 1
    /// again.
    /// </summary>
    [Benchmark]
    public void SaveEventInfoProc() => ApplicationController.SaveEventInfoProc(1 + (_event++ % 60));

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>A headless host from nothing to the title (the loading scene's 4 s run at the fixed step).</summary>
public class BootBenchmarks
{
    [Benchmark]
    public int BootToTitle()
    {
        // Disposed inside the method, so the host's teardown counts in the time.
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        return host.NowScreen;
    }
}
