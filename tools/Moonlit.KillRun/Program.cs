using System.Diagnostics;
using Moonlit;
using Moonlit.Game;
using Moonlit.Platform;
using Moonlit.Walkthrough;
using static Moonlit.Game.ApplicationController;

// Kills the game at random moments while it plays the walkthrough headless on a real preference file, and checks
// each time what the kill left: a file that reads, a bar that agrees with the item states, every event the game
// had reported saved still there, and a game that the next run continues to the clear screen.
//
//   dotnet run -c Release --project tools/Moonlit.KillRun -- --kills 1000 [--workers 8] [--seed 1] [--max-delay 6]
//   (the parent runs itself with --child DIR FROM for each game process it kills)

if (args.Length >= 3 && args[0] == "--child") return Child.Run(args[1], int.Parse(args[2]));
return Parent.Run(args);

/// <summary>One game process: continues the save in DIR from walkthrough step FROM, reporting every write.</summary>
static class Child
{
    public static int Run(string dir, int from)
    {
        var path = Path.Combine(dir, "preferences.json");
        var prefs = new FilePreferences(path);
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, Preferences = prefs });
        var output = Console.Out;
        // Reported only once the write has returned: an event reported here must survive any kill after it.
        host.Engine.Preferences.Committed += () => { output.WriteLine("saved " + EncodeDigits(eventInfo)); output.Flush(); };
        try
        {
            bool started = prefs.GetInt(Const.StorageKey.SaveGameOn) == Const.SaveGame.DATA_ARI;
            Player.StartGame(host, started ? "LoadGameButton" : "StartButton");
            var player = new Player(host);
            var steps = WalkthroughData.Steps;
            for (int i = from; i < steps.Length; i++)
            {
                output.WriteLine("step " + i);
                output.Flush();
                if (i == from) player.Retry(steps[i]); else player.Play(steps[i]);
            }
            if (!player.ReachClear()) throw new WalkthroughFailure("the clear screen did not show");
            output.WriteLine("clear");
            return 0;
        }
        catch (WalkthroughFailure e)
        {
            output.WriteLine("failed " + e.Message.ReplaceLineEndings(" | "));
            return 3;
        }
    }
}

static class Parent
{
    private sealed class Tally
    {
        public int Kills, Lost, Broken, Torn, Clears, Writes;
        public readonly List<string> Faults = new();
    }

    public static int Run(string[] args)
    {
        int kills = Option(args, "--kills", 1000), workers = Option(args, "--workers", Math.Max(1, Environment.ProcessorCount / 2));
        int seed = Option(args, "--seed", 1);
        double maxDelay = Option(args, "--max-delay", 6);
        var root = Path.Combine(Path.GetTempPath(), "moonlit-killrun-" + Environment.ProcessId);
        var tally = new Tally();
        var watch = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            var random = new Random(seed * 1000 + w);
            var dir = Path.Combine(root, "w" + w);
            int from = 0;
            while (true)
            {
                lock (tally) if (tally.Kills >= kills) break;
                var run = Spawn(dir, from, TimeSpan.FromSeconds(0.2 + random.NextDouble() * maxDelay));
                lock (tally)
                {
                    tally.Writes += run.Saved.Count;
                    if (run.Cleared) tally.Clears++; else tally.Kills++;
                    var fault = run.Failure ?? Inspect(dir, run, tally);
                    if (fault != null)
                    {
                        tally.Faults.Add($"worker {w}, from step {from}: {fault}");
                        Console.WriteLine("FAULT " + tally.Faults[^1]);
                    }
                    if (run.Failure != null) tally.Broken++;
                }
                // A finished or broken game starts over; otherwise the next process takes up the interrupted step.
                if (run.Cleared || run.Failure != null) { Directory.Delete(dir, true); from = 0; }
                else from = run.LastStep;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Console.WriteLine($"{tally.Kills} kills ({tally.Clears} games also played to the clear screen, {tally.Writes} writes reported) in {watch.Elapsed:hh\\:mm\\:ss}");
        Console.WriteLine($"lost {tally.Lost}, broken {tally.Broken} (torn files {tally.Torn})");
        Directory.Delete(root, true);
        return tally.Lost + tally.Broken == 0 ? 0 : 1;
    }

    private sealed record Outcome(List<string> Saved, int LastStep, bool Cleared, string? Failure);

    private static Outcome Spawn(string dir, int from, TimeSpan killAfter)
    {
        Directory.CreateDirectory(dir);
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Parent).Assembly.Location);
        foreach (var a in new[] { "--child", dir, from.ToString() }) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var saved = new List<string>();
        int last = from;
        bool cleared = false;
        string? failure = null;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (saved)
            {
                if (line.StartsWith("saved ")) saved.Add(line[6..]);
                else if (line.StartsWith("step ")) last = int.Parse(line[5..]);
                else if (line == "clear") cleared = true;
                else if (line.StartsWith("failed ")) failure = line;
            }
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        bool killed = !child.WaitForExit(killAfter);
        if (killed) child.Kill(); // SIGKILL on Unix
        child.WaitForExit();
        lock (saved)
        {
            if (failure == null && !killed && child.ExitCode != 0) failure = $"the game ended by itself with exit code {child.ExitCode}";
            return new Outcome(saved, last, cleared, failure);
        }
    }

    /// <summary>What the kill left on disk; null when it is sound.</summary>
    private static string? Inspect(string dir, Outcome run, Tally tally)
    {
        var path = Path.Combine(dir, "preferences.json");
        if (!File.Exists(path)) return run.Saved.Count == 0 ? null : Count(ref tally.Lost, "the file is missing though writes were reported");
        var prefs = new FilePreferences(path);
        if (prefs.SetAsidePath != null)
        {
            tally.Torn++;
            return Count(ref tally.Broken, "the file does not read: " + prefs.LoadProblem);
        }
        if (CrashPoints.BarDisagreement(prefs) is { } bar) return Count(ref tally.Broken, bar);
        if (run.Saved.Count == 0) return null;
        var reported = run.Saved[^1];
        var events = prefs.GetString(Const.StorageKey.EventInfo, new string('0', EventCount));
        for (int e = 0; e < reported.Length; e++)
            if (reported[e] == '1' && (e >= events.Length || events[e] != '1'))
                return Count(ref tally.Lost, $"event {e} was reported saved but is not on disk");
        return null;
    }

    private static string Count(ref int counter, string why)
    {
        counter++;
        return why;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
    }
}
