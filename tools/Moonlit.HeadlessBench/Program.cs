using System.Diagnostics;
using Moonlit;
using Moonlit.Platform;
using Moonlit.Walkthrough;

// Times the headless game with a stopwatch: boots to the title, and the walkthrough from a new game to the
// clear screen (wall time against the game time it covers). Run it in Release:
//   dotnet run -c Release --project tools/Moonlit.HeadlessBench -- [--runs N] [--profile] [--trace FILE]
// --trace writes what every step ends with (game time, screen, events, bar, the log), so two builds can be
// compared for the same fixed-step results.
int runs = 5;
bool profile = false;
string? tracePath = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i]);
    else if (args[i] == "--profile") profile = true;
    else if (args[i] == "--trace" && i + 1 < args.Length) tracePath = args[++i];
    else { Console.Error.WriteLine("usage: HeadlessBench [--runs N] [--profile] [--trace FILE]"); return 2; }
}

// The first of each is the one a fresh process pays (compiling, parsing content); the rest are warm.
var boots = new List<double>();
var quick = new List<double>();
for (int r = 0; r <= runs; r++)
{
    boots.Add(Time(() => { using var h = GameHost.CreateHeadless(new HostOptions { NoAds = true }); h.RunUntilTitle(); }));
    quick.Add(Time(() => { using var h = GameHost.CreateHeadless(new HostOptions { NoAds = true, SkipLoadingWait = true }); h.RunUntilTitle(); }));
}
Report("boot to the title", boots);
Report("boot to the title, loading wait skipped", quick);

var walls = new List<double>();
double gameSeconds = 0;
for (int r = 0; r <= (profile ? 0 : runs); r++)
{
    var sw = Stopwatch.StartNew();
    var player = new Player(Player.Boot(new MemoryPreferences(), "StartButton"));
    double start = player.Host.Engine.Time.Time;
    var trace = new List<string>();
    player.PlayThrough(afterStep: (p, step) => trace.Add(
        $"{step.No} t={p.Host.Engine.Time.Time:0.000000} screen={p.Host.NowScreen} events=[{string.Join(",", Moonlit.Game.ApplicationController.eventInfo)}] " +
        $"bar=[{string.Join(",", Moonlit.Game.ApplicationController.itemTBL)}] log={p.Host.Log.Count}\n  " + string.Join("\n  ", p.Host.Log)));
    if (tracePath != null && r == 0) File.WriteAllLines(tracePath, trace.Append($"clear t={player.Host.Engine.Time.Time:0.000000} sounds=[{string.Join(",", player.Host.Sounds)}]"));
    gameSeconds = player.Host.Engine.Time.Time - start;
    walls.Add(sw.Elapsed.TotalSeconds);
    player.Host.Dispose();
}
Report("walkthrough (boot included)", walls);
double median = Median(walls.Skip(1).DefaultIfEmpty(walls[0]).ToList());
Console.WriteLine($"walkthrough covers {gameSeconds:0.0} s of game time: {gameSeconds / median:0}x real time (warm median)");
return 0;

static double Time(Action a)
{
    var sw = Stopwatch.StartNew();
    a();
    return sw.Elapsed.TotalSeconds;
}

static double Median(List<double> xs)
{
    var s = xs.OrderBy(x => x).ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

static void Report(string what, List<double> xs)
{
    var warm = xs.Skip(1).ToList();
    if (warm.Count == 0) warm = xs;
    Console.WriteLine($"{what}: first {xs[0] * 1000:0} ms; warm min {warm.Min() * 1000:0} / median {Median(warm) * 1000:0} / max {warm.Max() * 1000:0} ms over {warm.Count}");
}
