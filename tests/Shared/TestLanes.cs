using System.Collections.Concurrent;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tests.Shared;

/// <summary>
/// Marks a collection definition whose tests touch nothing process-wide (their games live in load
/// contexts or processes of their own, on ports the system picks), so the collection runs beside
/// the others in a lane of its own. <see cref="Cores"/> is how many cores it keeps busy, counted
/// against the machine's core count; <see cref="EachTestApart"/> makes every test (every row of
/// a theory) a lane of its own; lanes of a higher <see cref="Rank"/> start first, so the longest
/// should rank highest. Every collection without the mark runs in the one serial lane. On a test
/// of a collection whose tests run apart, the mark gives that test's own cores and rank.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class ParallelLaneAttribute : Attribute
{
    public int Cores { get; set; } = 1;
    public bool EachTestApart { get; set; }
    public int Rank { get; set; }
}

/// <summary>
/// The test framework of both test assemblies: xunit's own, but for how collections are run and how theories are listed.
/// Everything unmarked runs one test after another on one thread of its own, since the engine's
/// scene world, the game's singletons and the window are process-wide (and the window's GL
/// context belongs to the thread that made it). Collections marked <see cref="ParallelLaneAttribute"/>
/// run beside it, each on a thread of its own, as many at a time as the cores allow.
/// </summary>
public sealed class LaneFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    /// <summary>The cores the lanes may keep busy: the machine's, or "KORVANDEL_TEST_CORES" where set.</summary>
    public static int Cores =>
        int.TryParse(Environment.GetEnvironmentVariable("KORVANDEL_TEST_CORES"), out int n) && n > 0 ? n : Environment.ProcessorCount;

    /// <summary>
    /// The games the lanes beside the serial one may keep alive at once, counted as their cores (a lane of
    /// four peers holds four games): each holds a hundred megabytes or more while it plays, so memory bounds
    /// the lanes as well as cores do. At most ten, fewer where the machine (or its memory limit) has under
    /// six gigabytes to spare; "KORVANDEL_TEST_GAMES" where set.
    /// </summary>
    public static int Games
    {
        get
        {
            if (int.TryParse(Environment.GetEnvironmentVariable("KORVANDEL_TEST_GAMES"), out int n) && n > 0)
                return n;
            long megabytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20;
            return (int)Math.Clamp(megabytes / 600, 1, 10);
        }
    }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new LaneDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider info, IMessageSink sink) : XunitTestFrameworkExecutor(name, info, sink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new LaneRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class LaneRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, cases, diagnostics, execution, options)
    {
        protected override string GetTestFrameworkEnvironment() => base.GetTestFrameworkEnvironment() + $" [lanes: {Cores} cores, {Games} games]";

        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
        {
            var serial = new List<(ITestCollection Collection, List<IXunitTestCase> Cases)>();
            var parallel = new List<(ITestCollection Collection, List<IXunitTestCase> Cases, bool Apart)>();
            var units = new List<(object Key, int Cores, int Rank)>();
            foreach (var (collection, collectionCases) in OrderTestCollections())
            {
                var mark = collection.CollectionDefinition?.GetCustomAttributes(typeof(ParallelLaneAttribute)).FirstOrDefault();
                if (mark == null)
                {
                    serial.Add((collection, collectionCases));
                    continue;
                }
                bool apart = mark.GetNamedArgument<bool>(nameof(ParallelLaneAttribute.EachTestApart));
                parallel.Add((collection, collectionCases, apart));
                if (!apart)
                    units.Add((collection, CoresOf(mark), RankOf(mark)));
                else
                {
                    // A test's own mark says how wide and how long it is.
                    foreach (var c in collectionCases)
                    {
                        var own = c.TestMethod.Method.GetCustomAttributes(typeof(ParallelLaneAttribute)).FirstOrDefault() ?? mark;
                        units.Add((c, CoresOf(own), RankOf(own)));
                    }
                }
            }

            // The serial lane is the longest chain of all: it starts at once and holds a core throughout.
            var serialLane = OnOwnThread("serial tests", async () =>
            {
                var sum = new RunSummary();
                foreach (var (collection, collectionCases) in serial)
                {
                    if (cancellationTokenSource.IsCancellationRequested)
                        break;
                    sum.Aggregate(await RunTestCollectionAsync(messageBus, collection, collectionCases, cancellationTokenSource));
                }
                return sum;
            });

            var plan = new LanePlan(units, Math.Min(Cores - 1, Games));
            var lanes = parallel.Select(async p =>
            {
                try
                {
                    if (p.Apart)
                        return await new ApartCollectionRunner(plan, p.Collection, p.Cases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                            new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
                    await plan.Turn(p.Collection);
                    return await OnOwnThread(p.Collection.DisplayName, () => RunTestCollectionAsync(messageBus, p.Collection, p.Cases, cancellationTokenSource));
                }
                finally
                {
                    plan.Done(p.Collection);
                    foreach (var c in p.Cases)
                        plan.Done(c);
                }
            }).ToList();

            var summary = new RunSummary();
            foreach (var lane in lanes)
                summary.Aggregate(await lane);
            summary.Aggregate(await serialLane);
            return summary;
        }
    }

    private static int CoresOf(IAttributeInfo mark) => Math.Max(1, mark.GetNamedArgument<int>(nameof(ParallelLaneAttribute.Cores)));

    private static int RankOf(IAttributeInfo mark) => mark.GetNamedArgument<int>(nameof(ParallelLaneAttribute.Rank));

    /// <summary>
    /// Which lanes may run: every unit (a collection, or a test of a collection run apart) is known
    /// from the start, and each starts once the cores it needs are free, higher ranks first; a unit
    /// wider than the machine starts once nothing else parallel runs.
    /// </summary>
    private sealed class LanePlan
    {
        private sealed class Slot(int cores, int rank)
        {
            public readonly int Cores = cores;
            public readonly int Rank = rank;
            public readonly TaskCompletionSource Granted = new(TaskCreationOptions.RunContinuationsAsynchronously);
            public bool Finished;
        }

        private readonly Dictionary<object, Slot> slots = new(ReferenceEqualityComparer.Instance);
        private readonly List<Slot> waiting;
        private int free;
        private int running;

        public LanePlan(IEnumerable<(object Key, int Cores, int Rank)> units, int free)
        {
            this.free = free;
            foreach (var (key, cores, rank) in units)
                slots[key] = new Slot(cores, rank);
            waiting = slots.Values.OrderByDescending(s => s.Rank).ThenByDescending(s => s.Cores).ToList();
            lock (slots)
                Grant();
        }

        public Task Turn(object key) => slots[key].Granted.Task;

        /// <summary>The unit ended (or will never run): its cores go to the next. Idempotent.</summary>
        public void Done(object key)
        {
            if (!slots.TryGetValue(key, out var slot))
                return;
            lock (slots)
            {
                if (slot.Finished)
                    return;
                slot.Finished = true;
                if (!waiting.Remove(slot))
                {
                    free += slot.Cores;
                    running--;
                }
                Grant();
            }
        }

        private void Grant()
        {
            for (int i = 0; i < waiting.Count; i++)
            {
                var slot = waiting[i];
                if (slot.Cores > free && running > 0)
                    continue;
                waiting.RemoveAt(i--);
                free -= slot.Cores;
                running++;
                slot.Granted.SetResult();
            }
        }
    }

    // A collection whose tests run apart: its classes, their methods and their cases all start at
    // once, and each case waits for its turn in the plan, then runs on a thread of its own.
    private sealed class ApartCollectionRunner(LanePlan plan, ITestCollection collection, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics,
        IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
        : XunitTestCollectionRunner(collection, cases, diagnostics, bus, orderer, aggregator, cancellation)
    {
        protected override async Task<RunSummary> RunTestClassesAsync() =>
            Sum(await Task.WhenAll(TestCases.GroupBy(tc => tc.TestMethod.TestClass, TestClassComparer.Instance)
                .Select(c => RunTestClassAsync(c.Key, (IReflectionTypeInfo)c.Key.Class, c))));

        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ApartClassRunner(plan, testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator),
                CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ApartClassRunner(LanePlan plan, ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics,
        IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation, IDictionary<Type, object> collectionFixtures)
        : XunitTestClassRunner(testClass, @class, cases, diagnostics, bus, orderer, aggregator, cancellation, collectionFixtures)
    {
        // Every case gets arguments of its own: the test's output helper is one per running test.
        private readonly Dictionary<IXunitTestCase, object[]> arguments = new(ReferenceEqualityComparer.Instance);

        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            foreach (var c in TestCases)
                arguments[c] = CreateTestClassConstructorArguments();
            return Sum(await Task.WhenAll(TestCases.GroupBy(tc => tc.TestMethod, TestMethodComparer.Instance)
                .Select(m => RunTestMethodAsync(m.Key, (IReflectionMethodInfo)m.Key.Method, m, []))));
        }

        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            new ApartMethodRunner(plan, testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator),
                CancellationTokenSource, arguments).RunAsync();
    }

    private sealed class ApartMethodRunner(LanePlan plan, ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> cases,
        IMessageSink diagnostics, IMessageBus bus, ExceptionAggregator aggregator, CancellationTokenSource cancellation, Dictionary<IXunitTestCase, object[]> arguments)
        : XunitTestMethodRunner(testMethod, @class, method, cases, diagnostics, bus, aggregator, cancellation, [])
    {
        private readonly IMessageSink caseDiagnostics = diagnostics;

        protected override async Task<RunSummary> RunTestCasesAsync() => Sum(await Task.WhenAll(TestCases.Select(async c =>
        {
            try
            {
                await plan.Turn(c);
                return await OnOwnThread(c.DisplayName, () => c.RunAsync(caseDiagnostics, MessageBus, arguments[c], new ExceptionAggregator(Aggregator), CancellationTokenSource));
            }
            finally
            {
                plan.Done(c);
            }
        })));
    }

    private static RunSummary Sum(IEnumerable<RunSummary> parts)
    {
        var sum = new RunSummary();
        foreach (var part in parts)
            sum.Aggregate(part);
        return sum;
    }

    // Runs the lane on a thread of its own, with a context that brings every continuation back to it.
    private static Task<RunSummary> OnOwnThread(string name, Func<Task<RunSummary>> run)
    {
        var done = new TaskCompletionSource<RunSummary>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            var context = new LaneContext();
            SynchronizationContext.SetSynchronizationContext(context);
            try
            {
                var task = run();
                task.ContinueWith(_ => context.Complete(), TaskScheduler.Default);
                context.Pump();
                done.SetResult(task.GetAwaiter().GetResult());
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }, 16 << 20)
        { IsBackground = true, Name = "lane: " + name };
        thread.Start();
        return done.Task;
    }

    private sealed class LaneContext : SynchronizationContext
    {
        private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> queue = new();

        public override void Post(SendOrPostCallback d, object? state)
        {
            // Whatever comes after the lane's end runs on the pool.
            if (!TryAdd((d, state)))
                ThreadPool.QueueUserWorkItem(_ => d(state));
        }

        private bool TryAdd((SendOrPostCallback, object?) item)
        {
            try
            {
                return queue.TryAdd(item);
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }

        public override SynchronizationContext CreateCopy() => this;

        public void Complete() => queue.CompleteAdding();

        public void Pump()
        {
            foreach (var (callback, state) in queue.GetConsumingEnumerable())
                callback(state);
        }
    }
}
