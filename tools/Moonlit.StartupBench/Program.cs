using System.Diagnostics;
using Moonlit;
using Moonlit.Game;
using Moonlit.Game.Audio;
using Moonlit.Game.UI;
using Moonlit.Platform;
using Moonlit.Platform.Raylib;
using Moonlit.Walkthrough;

// Whole-process start-up, to be timed from outside (each mode exits when done), under a display:
//   StartupBench bare              a bare raylib window: open it, draw its first frame, exit
//   StartupBench title             the game booted as the executable boots it, exits once the title takes taps
//                                  and its picture is shown; prints when the first frame was shown, how long the
//                                  loading screen showed and the longest frame before the title
//                --null-device     (Linux) sound goes to ALSA's null device, which takes samples as a sound card
//                                  does: on a machine without one the game otherwise plays silently and makes no
//                                  clips, so its memory to the title would leave out all that a player's sound holds
//                --settle SECONDS  goes on drawing the title (bare: its empty frames) that long before exiting: the
//                                  title's first frames still add to the memory (its shaders and texts made ready),
//                                  so a peak taken from outside should include them
//   StartupBench play [SECONDS]    then plays the walkthrough in the window for SECONDS (30) of game time with
//                                  a virtual sound device (every clip handed over as to a device) and prints
//                                  the frame times of play
var clock = Stopwatch.StartNew();
string mode = args.Length > 0 ? args[0] : "title";
const int W = 540, H = 960;

if (mode == "bare")
{
    Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
    Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
    Raylib_cs.Raylib.InitWindow(W, H, "bare");
    Raylib_cs.Raylib.BeginDrawing();
    Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
    Raylib_cs.Raylib.EndDrawing();
    Console.WriteLine($"bare: first frame shown at {clock.Elapsed.TotalMilliseconds:0} ms");
    for (var until = clock.Elapsed.TotalSeconds + Settle(); clock.Elapsed.TotalSeconds < until;)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
    }
    if (args.Contains("--memory")) Memory();
    Raylib_cs.Raylib.CloseWindow();
    return 0;
}
if (mode is not ("title" or "play")) { Console.Error.WriteLine("usage: StartupBench bare|title|play [SECONDS]"); return 2; }

var data = Path.Combine(Path.GetTempPath(), $"moonlit-startup-{Environment.ProcessId}");
Directory.CreateDirectory(data);
try
{
    using var log = new Log();
    log.OpenFile(Path.Combine(data, "moonlit.log"));
    // As the executable starts: the save opened, the sound device opened and the game booted on a worker while the window opens.
    // --silent plays without the virtual device, to tell what sound adds to a frame.
    if (args.Contains("--null-device")) UseNullSoundDevice(data);
    var clips = new ClipBank(SynthClips.Source);
    var stages = new List<string>();
    var boot = Task.Run(() =>
    {
        var preferences = new FilePreferences(Path.Combine(data, "preferences.json"), message => log.Warning(message));
        IAudioOutput output = mode != "play" ? RaylibAudioOutput.Open(log, clips) : args.Contains("--silent") ? new NullAudioOutput() : new HeadlessAudioSink(clips);
        lock (stages) stages.Add($"sound {clock.Elapsed.TotalMilliseconds:0}");
        return (Preferences: preferences, Audio: output, Engine: GameBoot.Start(new BootSettings
        {
            ScreenWidth = W, ScreenHeight = H, DataFolder = data, Preferences = preferences, AudioOutput = output, Log = log, NoAds = true,
        }));
    });
    using var window = DesktopWindow.TryOpen(W, H, "Moonlit Village", false, out var error);
    lock (stages) stages.Add($"window {clock.Elapsed.TotalMilliseconds:0}");
    var booted = boot.GetAwaiter().GetResult();
    using var sound = booted.Audio as IDisposable;
    var audio = booted.Audio;
    using var engine = booted.Engine;
    if (window == null) { Console.Error.WriteLine(error); return 1; }
    using var loop = new DesktopLoop(window, engine);
    stages.Add($"booted {clock.Elapsed.TotalMilliseconds:0}");

    var frames = new List<double>();
    double firstShown = -1, last = clock.Elapsed.TotalMilliseconds;
    void Frame(float dt)
    {
        loop.Frame(dt, handleInput: false);
        double now = clock.Elapsed.TotalMilliseconds;
        if (firstShown < 0) firstShown = now;
        frames.Add(now - last);
        last = now;
    }
    bool Title() => engine.Scenes.Active?.FindWithTag("UIController")?.GetBehaviour<UIController>()?.Face == "title";
    while (!Title() && !window.ShouldClose) Frame(loop.NextStep());
    double tapsAt = clock.Elapsed.TotalMilliseconds;
    // The player sees what takes the taps once a picture of that state is shown.
    long started = engine.Time.FrameCount;
    while (loop.ShownFrame < started && !window.ShouldClose) Frame(loop.NextStep());
    double titleAt = clock.Elapsed.TotalMilliseconds;
    Console.WriteLine($"title: first frame shown at {firstShown:0} ms, title takes taps at {tapsAt:0} ms, shown at {titleAt:0} ms " +
                      $"({titleAt - 4000:0} ms beyond the loading screen's 4 s; the loading screen showed {titleAt - firstShown:0} ms), " +
                      $"game time {engine.Time.Time:0.00} s, {frames.Count} frames, longest {frames.Max():0} ms; ms at: {string.Join(", ", stages)}; " +
                      $"frames over 50 ms: {string.Join(" ", frames.Select((f, i) => (f, i)).Where(x => x.f > 50).Select(x => $"#{x.i}:{x.f:0}"))}");
    for (var until = clock.Elapsed.TotalSeconds + Settle(); clock.Elapsed.TotalSeconds < until && !window.ShouldClose;) Frame(loop.NextStep());
    // Only when asked: the count of live memory collects the whole heap, which would add to the time taken.
    if (args.Contains("--memory"))
    {
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"memory at the title: working set {Environment.WorkingSet / 1048576.0:0} MiB, managed heap {gc.HeapSizeBytes / 1048576.0:0} MiB " +
                          $"({GC.GetTotalMemory(true) / 1048576.0:0} MiB live), committed {gc.TotalCommittedBytes / 1048576.0:0} MiB");
        Memory();
    }
    if (mode == "title") return 0;

    float seconds = args.Length > 1 ? float.Parse(args[1]) : 30f;
    frames.Clear();
    var host = GameHost.Attach(engine, booted.Preferences, dt => Frame(dt));
    double start = engine.Time.Time;
    Player.StartGame(host, "StartButton");
    var player = new Player(host);
    foreach (var step in WalkthroughData.Steps)
    {
        if (engine.Time.Time - start >= seconds) break;
        player.Play(step);
    }
    var sorted = frames.OrderBy(f => f).ToList();
    var sink = audio as HeadlessAudioSink;
    int onGameThread = sink?.Bank.Renders.Count(r => r.Thread == Environment.CurrentManagedThreadId) ?? 0;
    Console.WriteLine($"play: {engine.Time.Time - start:0.0} s of game time, {frames.Count} frames, median {sorted[sorted.Count / 2]:0.0} ms, " +
                      $"p99 {sorted[(int)(sorted.Count * 0.99)]:0.0} ms, longest {sorted[^1]:0.0} ms, over 50 ms: {frames.Count(f => f > 50)} " +
                      $"[{string.Join(" ", frames.Select((f, i) => (f, i)).Where(x => x.f > 50).Select(x => $"#{x.i}:{x.f:0}"))}]; " +
                      $"{sink?.Accepted.Count ?? 0} clips handed to the sound device ({sink?.Accepted.Select(a => a.Clip).Distinct().Count() ?? 0} different), " +
                      $"clips made on the game thread: {onGameThread}");
    return 0;
}
finally
{
    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
}

double Settle()
{
    int at = Array.IndexOf(args, "--settle");
    return at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : 0;
}

static void Memory()
{
    Console.WriteLine("resident by mapping: " + ResidentByMapping());
    if (!OperatingSystem.IsLinux()) return;
    // The C heap's own count (its main arena; large blocks are mapped apart and show as anonymous memory).
    var m = MallInfo2();
    Console.WriteLine($"C heap: {m.Arena / 1048576.0:0.0} MiB in its arena ({m.InUse / 1048576.0:0.0} in use), {m.Mapped / 1048576.0:0.0} MiB in {m.MappedBlocks} blocks mapped apart");
}

[System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")] static extern MallocInfo MallInfo2();

// ALSA reads its configuration from the C environment, which Environment.SetEnvironmentVariable does not reach.
static void UseNullSoundDevice(string folder)
{
    const string system = "/usr/share/alsa/alsa.conf";
    if (!OperatingSystem.IsLinux() || !File.Exists(system)) { Console.Error.WriteLine("--null-device: no ALSA configuration here"); return; }
    var conf = Path.Combine(folder, "alsa-null.conf");
    File.WriteAllText(conf, $"<{system}>\npcm.!default {{ type null }}\n");
    SetEnv("ALSA_CONFIG_PATH", conf, 1);
}

[System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")] static extern int SetEnv(string name, string value, int overwrite);

// Resident memory by what is mapped (a library, the native heap, anonymous memory), largest first, from /proc.
static string ResidentByMapping()
{
    if (!File.Exists("/proc/self/smaps")) return "(no /proc)";
    var sums = new Dictionary<string, long>();
    string current = "";
    foreach (var line in File.ReadLines("/proc/self/smaps"))
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            current = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anonymous]";
        else if (parts.Length >= 2 && parts[0] == "Rss:")
            sums[current] = sums.GetValueOrDefault(current) + long.Parse(parts[1]);
    }
    return string.Join(", ", sums.OrderByDescending(kv => kv.Value).Take(16).Select(kv => $"{kv.Key} {kv.Value / 1024.0:0.0} MiB"));
}

// glibc's struct mallinfo2, in its order; only the C library writes it.
#pragma warning disable CS0649
struct MallocInfo
{
    public nuint Arena, FreeChunks, FastBins, MappedBlocks, Mapped, MaxTotal, FastFree, InUse, Free, Releasable;
}
#pragma warning restore CS0649
