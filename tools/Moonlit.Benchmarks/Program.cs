using BenchmarkDotNet.Running;

// dotnet run -c Release --project tools/Moonlit.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Moonlit.Benchmarks.MessageBenchmarks).Assembly).Run(args);
