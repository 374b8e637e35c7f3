using System.Diagnostics;
using Moonlit.Walkthrough;

// Usage: dotnet run -c Release --project tools/Moonlit.Explorer -- [--taps N] [--seed FIRST] [--bursts B] [--actions A]
// Plays seeds FIRST, FIRST+1, ... until N taps have been made; prints each finding (seed, check, shortest actions)
// once per kind, and the totals. Exit code 1 when anything was found.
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
    var failure = explorer.Run(seed);
    if (failure == null) continue;
    found++;
    string kind = failure.Invariant + ": " + failure.Detail;
    kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
    if (kinds[kind] == 1) Console.WriteLine(failure);
    else Console.WriteLine($"seed {seed}: again {kind}");
}
Console.WriteLine($"{runs} runs, {explorer.Taps} taps, {found} runs with a finding, {kinds.Count} kinds, {clock.Elapsed.TotalSeconds:0} s");
return found == 0 ? 0 : 1;
