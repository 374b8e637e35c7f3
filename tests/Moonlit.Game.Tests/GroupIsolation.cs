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
/// A test class whose cases take seconds each (they play the whole game): its cases start before every other
/// class, each in whichever copy of the game is free, so no long class runs alone at the end of the run.
/// Its cases must not rely on one another, only on what each sets up (statics are shared by the cases that
/// happen to run in the same copy).
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute { }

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
        // Each copy of the game is compiled and warmed afresh, which costs more than a class's own tests: half as
        // many copies as processors, each taking class after class, beat one per processor on a busy machine.
        private static readonly int Contexts = int.TryParse(Environment.GetEnvironmentVariable("MOONLIT_TEST_CONTEXTS"), out var n) && n > 0
            ? n : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

        public AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
            : base(assembly, testCases, diagnostics, execution, options) { }

        /// <summary>
        /// What one context runs at a time: a whole class, or one case of a long class. Long work comes first,
        /// then the classes with the most cases, so the run ends on short classes and no context waits long for the last.
        /// </summary>
        private List<(bool Apart, List<IXunitTestCase> Cases)> Work()
        {
            var classes = TestCases.GroupBy(c => c.TestMethod.TestClass.TestCollection.UniqueID).Select(g => g.ToList()).ToList();
            var work = new List<(bool Apart, List<IXunitTestCase> Cases)>();
            foreach (var cases in classes)
            {
                bool runsLong = cases[0].TestMethod.TestClass.Class.GetCustomAttributes(typeof(RunsLongAttribute).AssemblyQualifiedName).Any();
                if (runsLong) work.AddRange(cases.Select(c => (true, new List<IXunitTestCase> { c })));
                else work.Add((false, cases));
            }
            return work.OrderByDescending(w => w.Apart).ThenByDescending(w => w.Cases.Count).ToList();
        }

        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
        {
            var queue = new ConcurrentQueue<(bool Apart, List<IXunitTestCase> Cases)>(Work());
            // One worker per context: each takes the next piece of work until none is left.
            var workers = Enumerable.Range(0, Math.Min(Contexts, queue.Count)).Select(_ => Task.Run(async () =>
            {
                var summary = new RunSummary();
                var context = new GroupContext(TestAssembly.Assembly.AssemblyPath);
                while (!cancellationTokenSource.IsCancellationRequested && queue.TryDequeue(out var piece))
                    summary.Aggregate(await RunIn(context, piece.Cases, piece.Apart, messageBus, cancellationTokenSource));
                return summary;
            })).ToList();
            var total = new RunSummary();
            foreach (var summary in await Task.WhenAll(workers)) total.Aggregate(summary);
            return total;
        }

        private Task<RunSummary> RunIn(GroupContext context, List<IXunitTestCase> testCases, bool apart, IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
        {
            List<IXunitTestCase> moved;
            // Reading the cases back inside the context binds their classes and methods to its copies.
            using (context.EnterContextualReflection())
                moved = testCases.Select(c => SerializationHelper.Deserialize<IXunitTestCase>(SerializationHelper.Serialize(c))).ToList();
            // A case of a long class runs as a collection of its own: the runner hears of each collection starting once.
            if (apart) foreach (var c in moved) RunApart(c);
            return new XunitTestCollectionRunner(moved[0].TestMethod.TestClass.TestCollection, moved, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
        }

        private static readonly PropertyInfo CaseMethod = typeof(TestMethodTestCase).GetProperty(nameof(TestMethodTestCase.TestMethod))!;

        /// <summary>Moves the case into a collection named for it alone; its own identity (and result) is unchanged.</summary>
        private static void RunApart(IXunitTestCase testCase)
        {
            var method = testCase.TestMethod;
            var collection = method.TestClass.TestCollection;
            var own = new TestCollection(collection.TestAssembly, collection.CollectionDefinition, $"{collection.DisplayName}: {testCase.DisplayName}");
            CaseMethod.SetValue(testCase, new TestMethod(new TestClass(own, method.TestClass.Class), method.Method));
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
