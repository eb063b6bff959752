using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Garrow.Game.Tests;

/// <summary>
/// A long class whose cases may run side by side: each case makes its own host, folder and harness, so nothing but
/// the class's code is shared between them. xUnit runs the classes of an assembly in parallel but the cases of one
/// class one after another; a class of a few long cases (a replay, an autoplay to level 2, a byte sweep) would then
/// be the last to finish however many cores there are. Its collection also starts before the short ones (see
/// <see cref="LongFirstOrderer"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CasesSideBySideAttribute : Attribute;

/// <summary>
/// A long class whose cases stay one after another (they share a fixture or a folder) but whose collection starts
/// before the short ones, so it does not start last and hold the run up alone.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartsFirstAttribute : Attribute;

/// <summary>
/// xUnit's own test framework, with the cases of a <see cref="CasesSideBySideAttribute"/> class run side by side
/// (every other class runs as before).
/// </summary>
public sealed class SideBySideFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        public AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
            IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            : base(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
        {
            var threads = executionOptions.MaxParallelThreadsOrDefault();
            Slots = threads > 0 ? new Slots(threads) : null;
            // the tests block their threads (a headless host runs its frames on the test's thread) while servers,
            // save writers and awaited requests need pool threads beside them: the pool starts with enough of them
            // rather than adding one a second while a loaded machine's loopback answers time out
            ThreadPool.GetMinThreads(out var workers, out var ports);
            ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), ports);
        }

        /// <summary>
        /// The places for running tests, as many as xUnit's thread count: a collection takes one for all its classes,
        /// except the collection of a class whose cases run side by side, where each case takes one. (This runner
        /// replaces the collection step that held xUnit's own places.)
        /// </summary>
        private Slots? Slots { get; }

        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases,
            CancellationTokenSource cancellationTokenSource)
        {
            var runner = new CollectionRunner(Slots, testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator),
                cancellationTokenSource);
            if (Slots is null || LongFirstOrderer.CasesSideBySide(testCollection))
                return await runner.RunAsync();
            await Slots.WaitAsync(first: LongFirstOrderer.StartsFirst(testCollection));
            try
            {
                return await runner.RunAsync();
            }
            finally
            {
                Slots.Release();
            }
        }
    }

    private sealed class CollectionRunner(Slots? slots, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
    {
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            @class.Type.GetCustomAttribute<CasesSideBySideAttribute>() is null
                ? base.RunTestClassAsync(testClass, @class, testCases)
                : new SideBySideClassRunner(slots, testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator),
                    CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class SideBySideClassRunner(Slots? slots, ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator,
        CancellationTokenSource cancellationTokenSource, IDictionary<Type, object> collectionFixtureMappings)
        : XunitTestClassRunner(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings)
    {
        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            // every method at once; each method's cases at once too (see the method runner)
            var methods = TestCases.GroupBy(c => c.TestMethod.Method.Name, StringComparer.Ordinal).Select(m =>
                new SideBySideMethodRunner(slots, CreateTestClassConstructorArguments, m.First().TestMethod, Class, (IReflectionMethodInfo)m.First().TestMethod.Method,
                    m, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource).RunAsync());
            var summary = new RunSummary();
            foreach (var one in await Task.WhenAll(methods))
                summary.Aggregate(one);
            return summary;
        }
    }

    private sealed class SideBySideMethodRunner : XunitTestMethodRunner
    {
        private readonly Slots? slots;
        private readonly Func<object[]> constructorArguments;
        private readonly IMessageSink diagnosticMessageSink;

        public SideBySideMethodRunner(Slots? slots, Func<object[]> constructorArguments, ITestMethod testMethod, IReflectionTypeInfo @class,
            IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus,
            ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
            : base(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, [])
        {
            this.slots = slots;
            this.constructorArguments = constructorArguments;
            this.diagnosticMessageSink = diagnosticMessageSink;
        }

        protected override async Task<RunSummary> RunTestCasesAsync()
        {
            // constructor arguments of its own for each case (a test output belongs to one test), made here in turn
            var prepared = TestCases.Select(c => (Case: c, Arguments: constructorArguments())).ToList();
            // each case on a pool thread of its own, in a place of its own: its host scope is its own, as on a class of its own
            var cases = prepared.Select(p => Task.Run(async () =>
            {
                if (slots is not null)
                    await slots.WaitAsync(first: true);
                try
                {
                    return await p.Case.RunAsync(diagnosticMessageSink, MessageBus, p.Arguments, new ExceptionAggregator(Aggregator), CancellationTokenSource);
                }
                finally
                {
                    slots?.Release();
                }
            }));
            var summary = new RunSummary();
            foreach (var one in await Task.WhenAll(cases))
                summary.Aggregate(one);
            return summary;
        }
    }
}

/// <summary>
/// Starts the collections of the long classes (<see cref="CasesSideBySideAttribute"/>, <see cref="StartsFirstAttribute"/>)
/// before the rest, which keep xUnit's own order: the run ends when its longest class does, so the long ones must not
/// wait for a free thread behind hundreds of short ones.
/// </summary>
public sealed class LongFirstOrderer : ITestCollectionOrderer
{
    private const string PerClassPrefix = "Test collection for ";

    private readonly DefaultTestCollectionOrderer byDefault = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var ordered = byDefault.OrderTestCollections(testCollections).ToList();
        return ordered.Where(StartsFirst).Concat(ordered.Where(c => !StartsFirst(c)));
    }

    internal static bool StartsFirst(ITestCollection collection) =>
        CasesSideBySide(collection) || ClassOf(collection)?.GetCustomAttribute<StartsFirstAttribute>() is not null;

    /// <summary>Whether the collection is the one class of a <see cref="CasesSideBySideAttribute"/> class.</summary>
    internal static bool CasesSideBySide(ITestCollection collection) => ClassOf(collection)?.GetCustomAttribute<CasesSideBySideAttribute>() is not null;

    // the class of a collection xUnit made for one class (named after it), else none
    private static Type? ClassOf(ITestCollection collection) =>
        collection.DisplayName.StartsWith(PerClassPrefix, StringComparison.Ordinal)
            ? typeof(LongFirstOrderer).Assembly.GetType(collection.DisplayName[PerClassPrefix.Length..])
            : null;
}

/// <summary>
/// The places for running tests: a fixed number, handed out in the order they were asked for, except that the long
/// classes' collections and cases are served before every short one still waiting (the short ones ask as soon as the
/// run starts, the cases of a side-by-side class only once its class runner has started).
/// </summary>
internal sealed class Slots(int count)
{
    private readonly Queue<TaskCompletionSource> first = new();
    private readonly Queue<TaskCompletionSource> rest = new();
    private int free = count;

    public Task WaitAsync(bool first)
    {
        lock (this.first)
        {
            if (free > 0)
            {
                free--;
                return Task.CompletedTask;
            }
            var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            (first ? this.first : rest).Enqueue(waiter);
            return waiter.Task;
        }
    }

    public void Release()
    {
        TaskCompletionSource? next;
        lock (first)
        {
            if (!first.TryDequeue(out next) && !rest.TryDequeue(out next))
            {
                free++;
                return;
            }
        }
        next.SetResult();
    }
}
