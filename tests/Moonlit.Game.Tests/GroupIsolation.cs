using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;
using Xunit.Abstractions;
using Xunit.Sdk;

// The game's state is static, as a single process holds it. Test classes (collections) therefore run side by
// side, each in a load context of its own copy of the game; a context finished with one class takes the next.
[assembly: TestFramework("Moonlit.Game.Tests.GroupIsolation", "Moonlit.Game.Tests")]

namespace Moonlit.Game.Tests;

/// <summary>
/// xunit's own framework, except that a collection runs on copies of the game's assemblies that no other running
/// collection uses. Contexts are reused, so the game is compiled once per context and not once per class;
/// between classes the state is reset the way a new host resets it.
/// </summary>
public sealed class GroupIsolation : XunitTestFramework
{
    public GroupIsolation(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider source, IMessageSink diagnostics)
            : base(assemblyName, source, diagnostics) { }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        private readonly ConcurrentBag<GroupContext> _idle = new();
        // Each copy of the game is compiled and warmed afresh, which costs more than a class's own tests: a few
        // copies, each taking class after class, beat one per processor on a busy machine.
        private static readonly int Contexts = int.TryParse(Environment.GetEnvironmentVariable("MOONLIT_TEST_CONTEXTS"), out var n) && n > 0
            ? n : Math.Clamp(Environment.ProcessorCount / 3, 1, 6);
        private readonly SemaphoreSlim _free = new(Contexts);

        public AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
            : base(assembly, testCases, diagnostics, execution, options) { }

        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            await _free.WaitAsync(cancellationTokenSource.Token);
            if (!_idle.TryTake(out var context)) context = new GroupContext(TestAssembly.Assembly.AssemblyPath);
            try
            {
                List<IXunitTestCase> moved;
                // Reading the cases back inside the context binds their classes and methods to its copies.
                using (context.EnterContextualReflection())
                    moved = testCases.Select(c => SerializationHelper.Deserialize<IXunitTestCase>(SerializationHelper.Serialize(c))).ToList();
                var collection = moved.Count > 0 ? moved[0].TestMethod.TestClass.TestCollection : testCollection;
                return await new XunitTestCollectionRunner(collection, moved, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                    new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
            }
            finally
            {
                _idle.Add(context);
                _free.Release();
            }
        }
    }

    /// <summary>Loads this repository's assemblies afresh; xunit and everything else come from the runner's context.</summary>
    private sealed class GroupContext : AssemblyLoadContext
    {
        private readonly AssemblyDependencyResolver _resolver;

        public GroupContext(string testAssemblyPath) : base("test group")
        {
            _resolver = new AssemblyDependencyResolver(testAssemblyPath);
        }

        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name == null || !name.Name.StartsWith("Moonlit", StringComparison.Ordinal)) return null;
            var path = _resolver.ResolveAssemblyToPath(name);
            return path != null ? LoadFromAssemblyPath(path) : null;
        }
    }
}
