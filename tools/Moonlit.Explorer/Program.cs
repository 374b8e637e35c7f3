using System.Diagnostics;
using Moonlit.Walkthrough;

// Usage: dotnet run -c Release --project tools/Moonlit.Explorer -- [--taps N] [--seed FIRST] [--bursts B] [--actions A] [--trace on]
//        dotnet run -c Release --project tools/Moonlit.Explorer -- --replay PREFIX "action | action | ..."
// Plays seeds FIRST, FIRST+1, ... until N taps have been made; prints each finding (seed, check, shortest actions)
// once per kind, and the totals. Exit code 1 when anything was found.
// --replay PREFIX "action | action | ...": plays a printed finding again and says what it breaks.
if (args.Length == 3 && args[0] == "--replay")
{
    var replayer = new Explorer { Trace = (a, s) => Console.WriteLine($"  {a} -> {s}") };
    Console.WriteLine(replayer.Replay(int.Parse(args[1]), args[2].Split('|')) ?? "every check held");
    return 0;
}

long budget = 200_000;
int seed = 1, bursts = 4, actions = 12;
bool trace = false;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--taps": budget = long.Parse(args[i + 1]); break;
        case "--seed": seed = int.Parse(args[i + 1]); break;
        case "--bursts": bursts = int.Parse(args[i + 1]); break;
        case "--actions": actions = int.Parse(args[i + 1]); break;
        case "--trace": trace = args[i + 1] == "on"; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

var explorer = new Explorer { Bursts = bursts, ActionsPerBurst = actions, Trace = trace ? (a, s) => Console.WriteLine($"  {a} -> {s}") : null };
var clock = Stopwatch.StartNew();
_ = Explorer.Prefixes;
Console.WriteLine($"walkthrough played: {Explorer.Prefixes.Count} starting points ({clock.Elapsed.TotalSeconds:0.0} s)");
var kinds = new Dictionary<string, int>();
int runs = 0, found = 0;
for (; explorer.Taps < budget; seed++, runs++)
{
    // Shrinking costs replays: only a kind not seen before (numbers aside) is shrunk.
    var failure = explorer.Run(seed, maxShrinkReplays: 0);
    if (failure == null) continue;
    found++;
    string kind = System.Text.RegularExpressions.Regex.Replace(failure.Invariant + ": " + failure.Detail, "[0-9]+", "N");
    kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
    if (kinds[kind] == 1) Console.WriteLine(explorer.Run(seed));
    else Console.WriteLine($"seed {seed}: again {failure.Invariant}: {failure.Detail}");
}
Console.WriteLine($"{runs} runs, {explorer.Taps} taps, {found} runs with a finding, {kinds.Count} kinds, {clock.Elapsed.TotalSeconds:0} s");
return found == 0 ? 0 : 1;
