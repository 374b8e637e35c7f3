using System.Diagnostics;
using Moonlit.Game;
using Moonlit.Game.Navigation;
using Moonlit.Platform;
using Moonlit.Platform.Raylib;

namespace Moonlit.FrameBench;

/// <summary>
/// Frame times of the desktop renderer, to be run under a display (xvfb-run on a machine without one):
///   dotnet run -c Release --project tools/Moonlit.FrameBench -- [--sizes 540x960,1080x1920] [--frames 600]
///       [--views all|busy|game|title] [--screens 100,500] [--shots DIR] [--attribute] [--flat] [--grain-ab]
/// Each size runs in its own process (a window's logical size is fixed when it opens). For the title, a
/// busy street built in code and the widest views of the real game in play, it prints the median and 99th
/// percentile frame time, the same for a bare replay of the very raylib calls the renderer made for one
/// frame (the floor the engine is measured against; the two are timed in alternating blocks), the engine's
/// overhead as the ratio of their medians, the bytes allocated per steady frame, and (on Linux) the time the
/// main thread and the software rasterizer's threads ran per frame. --views title takes the title alone.
/// --flat draws surfaces without their grain; --grain-ab times each view with and without it in alternating
/// blocks too, and prints the ratio of the two medians.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string sizes = "540x960,1080x1920";
        int frames = 600;
        string? shots = null, one = null;
        string views = "all";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sizes": sizes = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--shots": shots = args[++i]; break;
                case "--one": one = args[++i]; break;
                case "--views": views = args[++i]; break;
                case "--attribute": Attribute = true; break;
                case "--flat": WorldDetail.Grain = false; break;
                case "--grain-ab": GrainAB = true; break;
                case "--screens": GameScreens = args[++i].Split(',').Select(int.Parse).ToArray(); break;
                default: Console.Error.WriteLine($"framebench: unknown option {args[i]}"); return 2;
            }
        }
        if (views is not ("all" or "busy" or "game" or "title")) { Console.Error.WriteLine($"framebench: unknown views {views}"); return 2; }
        if (one != null) return RunOne(one, frames, shots, views);

        Console.WriteLine($"grain {(WorldDetail.Grain ? "on" : "off")}");
        Console.WriteLine($"{"view",-18} {"size",-10} {"median ms",10} {"p99 ms",8} {"draws",6} {"alloc B/frame",14} {"vertices",9}");
        int rc = 0;
        foreach (var size in sizes.Split(','))
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in new[] { "--one", size, "--frames", frames.ToString(), "--views", views }) psi.ArgumentList.Add(a);
            if (Attribute) psi.ArgumentList.Add("--attribute");
            if (!WorldDetail.Grain) psi.ArgumentList.Add("--flat");
            if (GrainAB) psi.ArgumentList.Add("--grain-ab");
            psi.ArgumentList.Add("--screens");
            psi.ArgumentList.Add(string.Join(",", GameScreens));
            if (shots != null) { psi.ArgumentList.Add("--shots"); psi.ArgumentList.Add(shots); }
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            Console.Write(p.StandardOutput.ReadToEnd());
            p.WaitForExit();
            if (p.ExitCode != 0) { Console.Error.Write(err.Result); rc = 1; }
        }
        return rc;
    }

    /// <summary>The widest views of the village: the most of the world, lights and weather in one picture.</summary>
    private static int[] GameScreens = { 100, 500, 505, 520, 600, 700 };

    private static int RunOne(string size, int frames, string? shots, string views)
    {
        var parts = size.Split('x');
        int w = int.Parse(parts[0]), h = int.Parse(parts[1]);
        using var window = DesktopWindow.TryOpen(w, h, "FrameBench", false, out var error, paced: false);
        if (window == null) { Console.Error.WriteLine(error); return 1; }
        window.BeginFrame();
        window.Present();
        Console.WriteLine($"  window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, render {Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}, {(window.DrewDirect ? "drawn straight to the window" : "through a render texture")}");

        if (views != "busy")
        {
            // The real game, booted as the window boots it, then in play on its widest screens.
            using var engine = GameBoot.Start(new BootSettings { ScreenWidth = w, ScreenHeight = h, AudioOutput = new NullAudioOutput(), Log = new Log() });
            using var loop = new DesktopLoop(window, engine);
            loop.RunFor(6);
            View("title", size, frames, window, loop, shots);
            foreach (int screen in views == "title" ? Array.Empty<int>() : GameScreens)
            {
                TourScreens.Show(engine, screen);
                loop.RunFor(1.5);
                View($"game {screen}", size, frames, window, loop, shots);
            }
            if (engine.Exceptions.Count > 0) { Console.Error.WriteLine($"framebench: the game threw: {engine.Exceptions[0]}"); return 1; }
        }

        if (views is "all" or "busy")
        {
            using var engine = new Engine(new EngineOptions
            {
                ContentRoot = BootSettings.DefaultContentRoot,
                Log = new Log(),
                Platform = new PlatformInfo { ScreenWidth = w, ScreenHeight = h },
            });
            engine.Scenes.LoadEmpty("busy");
            int prims = BusyView.Build(engine);
            using var loop = new DesktopLoop(window, engine);
            // Let the rain fill the air and the batches settle.
            for (int i = 0; i < 120; i++) loop.Frame(1f / 60f, false);
            View($"busy ({prims})", size, frames, window, loop, shots);
        }
        return 0;
    }

    /// <summary>Times one view, then its bare replay, then what a steady frame allocates.</summary>
    private static void View(string name, string size, int frames, DesktopWindow window, DesktopLoop loop, string? shots)
    {
        // A few frames first, so that batches and text caches of this view are built before timing.
        for (int i = 0; i < 30; i++) loop.Frame(1f / 60f, false);
        long tick = 0, draw = 0;
        for (int i = 0; i < 60; i++)
        {
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            loop.Tick(1f / 60f);
            long t1 = GC.GetAllocatedBytesForCurrentThread();
            loop.Redraw();
            tick += t1 - t0;
            draw += GC.GetAllocatedBytesForCurrentThread() - t1;
        }
        long perFrame = (tick + draw) / 60;
        if (Environment.GetEnvironmentVariable("FRAMEBENCH_ALLOC") == "1")
            Console.WriteLine($"  alloc {name}: tick {tick / 60} B, draw {draw / 60} B per frame");
        var capture = loop.Renderer.DrawCaptured();
        Measure(name, size, frames, window, loop, capture, perFrame);
        if (Attribute) AttributeCalls(window, capture);
        if (shots != null)
        {
            loop.Frame(1f / 60f, false);
            var file = new string(name.Where(char.IsLetterOrDigit).ToArray());
            loop.SaveScreenshot(Path.Combine(shots, $"{file}-{size}.png"), out _);
        }
    }

    /// <summary>
    /// Times the game's frames and the bare replay of its captured calls in alternating short blocks, so that
    /// both see the same machine: a drift in clock speed or a neighbour's load then moves both figures alike.
    /// </summary>
    private static void Measure(string name, string size, int frames, DesktopWindow window, DesktopLoop loop, DrawCapture capture, long allocated)
    {
        const int Block = 20;
        var game = new double[frames];
        var bare = new double[frames];
        var flat = new double[frames];
        bool grain = WorldDetail.Grain;
        // Processor time of every thread (the rasterizer's too), which a busy machine disturbs less than the clock.
        TimeSpan gameCpu = TimeSpan.Zero, flatCpu = TimeSpan.Zero;
        var renderer = loop.Renderer;
        int rebuilds = renderer.BatchRebuilds, rebakes = renderer.Rebakes;
        long mainCpu = 0, rasterCpu = 0;
        for (int start = 0; start < frames; start += Block)
        {
            int end = Math.Min(frames, start + Block);
            var (main0, raster0) = ThreadCpu.Now();
            var c0 = Environment.CpuUsage.TotalTime;
            for (int i = start; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                loop.Frame(1f / 60f, false);
                game[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var (main1, raster1) = ThreadCpu.Now();
            mainCpu += main1 - main0;
            rasterCpu += raster1 - raster0;
            gameCpu += Environment.CpuUsage.TotalTime - c0;
            for (int i = start; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                window.BeginFrame();
                capture.Replay();
                window.Present();
                bare[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            if (!GrainAB) continue;
            WorldDetail.Grain = !grain;
            c0 = Environment.CpuUsage.TotalTime;
            for (int i = start; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                loop.Frame(1f / 60f, false);
                flat[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            flatCpu += Environment.CpuUsage.TotalTime - c0;
            WorldDetail.Grain = grain;
        }
        double g = Report(name, size, game, renderer.DrawCalls, allocated.ToString(), renderer.Vertices);
        double b = Report("  bare", size, bare, capture.Count, "");
        Console.WriteLine($"    overhead {g / b:F2}x the bare replay (median against median)");
        if (mainCpu > 0)
            Console.WriteLine($"    cpu per frame: {mainCpu / 1e6 / frames:F2} ms on the main thread, {rasterCpu / 1e6 / frames:F2} ms on the rasterizer's threads");
        if (GrainAB)
        {
            double f = Report(grain ? "  flat" : "  grained", size, flat, renderer.DrawCalls, "");
            double gc = gameCpu.TotalMilliseconds / frames, fc = flatCpu.TotalMilliseconds / frames;
            Console.WriteLine($"    grained {(grain ? g / f : f / g):F3}x flat (median against median); processor {gc:F1} against {fc:F1} ms a frame, {(grain ? gc / fc : fc / gc):F3}x");
        }
        if (renderer.BatchRebuilds != rebuilds || renderer.Rebakes != rebakes)
            Console.WriteLine($"    while timed: {renderer.BatchRebuilds - rebuilds} batch rebuilds, {renderer.Rebakes - rebakes} light bakes");
    }

    private static bool Attribute, GrainAB;

    /// <summary>
    /// Time run on the main thread and on the software rasterizer's threads (nanoseconds, from the kernel's
    /// scheduler figures; zeros where there are none): unlike frame times, hardly moved by neighbours' load.
    /// </summary>
    private static class ThreadCpu
    {
        public static (long Main, long Raster) Now()
        {
            long main = Read("/proc/thread-self/schedstat"), raster = 0;
            if (main == 0) return (0, 0);
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
                if (Comm(dir).StartsWith("llvmpipe", StringComparison.Ordinal)) raster += Read(Path.Combine(dir, "schedstat"));
            return (main, raster);
        }

        private static string Comm(string dir)
        {
            try { return File.ReadAllText(Path.Combine(dir, "comm")); }
            catch (IOException) { return ""; }
        }

        private static long Read(string file)
        {
            try { return long.Parse(File.ReadAllText(file).Split(' ')[0]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return 0; }
        }
    }

    /// <summary>
    /// What each recorded call costs: the median frame with that one call left out, against the whole frame.
    /// Rough (a left-out call can change what the next one costs), but it shows where the time goes.
    /// </summary>
    private static void AttributeCalls(DesktopWindow window, DrawCapture capture)
    {
        double Median(int skip)
        {
            var t = new double[31];
            for (int i = 0; i < t.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                window.BeginFrame();
                capture.Replay(skip);
                window.Present();
                t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(t);
            return t[t.Length / 2];
        }
        double whole = Median(-1);
        var costs = new List<(double Ms, int Index)>();
        for (int i = 0; i < capture.Count; i++)
        {
            // Leaving out one half of a begin/end pair would unbalance raylib's state.
            var what = capture.Describe(i);
            if (what.Contains("Begin") || what.Contains("End") || what.Contains("Scissor")) continue;
            costs.Add((whole - Median(i), i));
        }
        foreach (var (ms, i) in costs.OrderByDescending(c => c.Ms).Take(12))
            Console.WriteLine($"    call {i,3} {capture.Describe(i),-28} {ms,6:F2} ms");
    }

    /// <summary>Prints one row and gives back its median.</summary>
    private static double Report(string name, string size, double[] times, int draws, string allocated, int vertices = -1)
    {
        Array.Sort(times);
        double median = times[times.Length / 2];
        double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
        Console.WriteLine($"{name,-18} {size,-10} {median,10:F2} {p99,8:F2} {draws,6} {allocated,14} {(vertices >= 0 ? vertices.ToString() : ""),9}");
        return median;
    }
}
