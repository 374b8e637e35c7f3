using System.Diagnostics;
using Moonlit.Game;
using Moonlit.Platform;
using Moonlit.Platform.Raylib;

namespace Moonlit.FrameBench;

/// <summary>
/// Frame times of the desktop renderer, to be run under a display (xvfb-run on a machine without one):
///   dotnet run -c Release --project tools/Moonlit.FrameBench -- [--sizes 540x960,1080x1920] [--frames 600] [--shots DIR]
/// Each size runs in its own process (a window's logical size is fixed when it opens). For the title and a
/// busy street it prints the median and 99th percentile frame time, and the same for a bare replay of the
/// very raylib calls the renderer made for one frame, which is the floor the engine is measured against.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string sizes = "540x960,1080x1920";
        int frames = 600;
        string? shots = null, one = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sizes": sizes = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--shots": shots = args[++i]; break;
                case "--one": one = args[++i]; break;
                default: Console.Error.WriteLine($"framebench: unknown option {args[i]}"); return 2;
            }
        }
        if (one != null) return RunOne(one, frames, shots);

        Console.WriteLine($"{"view",-16} {"size",-10} {"median ms",10} {"p99 ms",8} {"draws",6}");
        int rc = 0;
        foreach (var size in sizes.Split(','))
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in new[] { "--one", size, "--frames", frames.ToString() }) psi.ArgumentList.Add(a);
            if (shots != null) { psi.ArgumentList.Add("--shots"); psi.ArgumentList.Add(shots); }
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            Console.Write(p.StandardOutput.ReadToEnd());
            p.WaitForExit();
            if (p.ExitCode != 0) { Console.Error.Write(err.Result); rc = 1; }
        }
        return rc;
    }

    private static int RunOne(string size, int frames, string? shots)
    {
        var parts = size.Split('x');
        int w = int.Parse(parts[0]), h = int.Parse(parts[1]);
        using var window = DesktopWindow.TryOpen(w, h, "FrameBench", false, out var error, paced: false);
        if (window == null) { Console.Error.WriteLine(error); return 1; }

        // The title, booted as the game boots.
        using (var engine = GameBoot.Start(new BootSettings { ScreenWidth = w, ScreenHeight = h, AudioOutput = new NullAudioOutput(), Log = new Log() }))
        using (var loop = new DesktopLoop(window, engine))
        {
            loop.RunFor(6);
            Measure("title", size, frames, () => loop.Frame(1f / 60f, false), loop.Renderer);
            Bare("title (bare)", size, frames, window, loop.Renderer.DrawCaptured());
        }

        using (var engine = new Engine(new EngineOptions
               {
                   ContentRoot = BootSettings.DefaultContentRoot,
                   Log = new Log(),
                   Platform = new PlatformInfo { ScreenWidth = w, ScreenHeight = h },
               }))
        {
            engine.Scenes.LoadEmpty("busy");
            int prims = BusyView.Build(engine);
            using var loop = new DesktopLoop(window, engine);
            // Let the rain fill the air and the batches settle.
            for (int i = 0; i < 120; i++) loop.Frame(1f / 60f, false);
            Measure($"busy ({prims} prims)", size, frames, () => loop.Frame(1f / 60f, false), loop.Renderer);
            var capture = loop.Renderer.DrawCaptured();
            Bare("busy (bare)", size, frames, window, capture);
            if (shots != null)
            {
                loop.Frame(1f / 60f, false);
                loop.SaveScreenshot(Path.Combine(shots, $"busy-{size}.png"), out _);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) loop.Frame(1f / 60f, false);
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
            Console.WriteLine($"{"busy alloc",-16} {size,-10} {perFrame,10} bytes/frame (batched {loop.Renderer.BatchedRenderers})");
        }
        return 0;
    }

    private static void Measure(string name, string size, int frames, Action frame, FrameRenderer renderer)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Report(name, size, times, renderer.DrawCalls);
    }

    private static void Bare(string name, string size, int frames, DesktopWindow window, DrawCapture capture)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            window.BeginFrame();
            capture.Replay();
            window.Present();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Report(name, size, times, capture.Count);
    }

    private static void Report(string name, string size, double[] times, int draws)
    {
        Array.Sort(times);
        double median = times[times.Length / 2];
        double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
        Console.WriteLine($"{name,-16} {size,-10} {median,10:F2} {p99,8:F2} {draws,6}");
    }
}
