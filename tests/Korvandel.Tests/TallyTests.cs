/*
 * Tests both ends of the count that closes a test run: what the test framework lists, and what the
 * tally script makes of a listing and its results. The first test lists the nested tables through
 * LaneFramework, then runs single cases in this process, with one Messages object gathering
 * whatever the framework sends. Between listing and running it shrinks the table through the
 * static madeRows, so the order of its steps matters. The second test needs no framework: it
 * writes a made-up listing and result file to a temporary folder, runs the script under bash and
 * compares its output and exit code.
 */
using System.Diagnostics;
using System.Security;
using Tests.Shared;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Korvandel.Tests;

/// <summary>
/// What lets `.ci/run`'s closing line see every row: the test framework lists each row of a theory,
/// whatever its data, and the tally wants a result for each listed row.
/// </summary>
public class TallyTests
{
    /// <summary>
    /// Found by searching from the folder the tests run in; the tally script's path is built on it.
    /// </summary>
    private static readonly string Root = GenKit.RepositoryRoot.Find(AppContext.BaseDirectory);

    // How many rows Tables.Made has: a listing and a later run may see different numbers.
    private static int madeRows = 3;

    // Found only by name below: the whole assembly's listing takes public classes only.
#pragma warning disable xUnit1000
    internal sealed class Tables
#pragma warning restore xUnit1000
    {
        /// <summary>
        /// Reads madeRows afresh on each call, so a case that looks its row up again when run meets
        /// the table as it is then, not as it was listed.
        /// </summary>
        public static TheoryData<int, Action> Made()
        {
            var rows = new TheoryData<int, Action>();
            // Counts from 1, so n equals the row's place: with madeRows at 2, the row n: 3 is the
            // one that goes.
            for (int i = 1; i <= madeRows; i++)
                rows.Add(i, () => { });
            return rows;
        }

        [Theory]
        [MemberData(nameof(Made))]
        public void MadeAtRunTime(int n, Action act)
        {
            act();
            Assert.InRange(n, 1, 3);
        }

        /// <summary>
        /// The body fails on purpose: should the skip be ignored, the outcome would read "failed"
        /// and not "skipped".
        /// </summary>
        [Theory(Skip = "no display")]
        [InlineData(1)]
        [InlineData(2)]
        public void SkippedWhole(int n) => Assert.Fail($"skipped, yet ran {n}");
    }

    /// <summary>
    /// Sets madeRows to 3 before listing because the field is static and the later half leaves it
    /// at 2.
    /// </summary>
    [Fact]
    public async Task Every_row_of_a_theory_is_listed_and_a_row_gone_from_its_table_fails_under_its_name()
    {
        madeRows = 3;
        var cases = Discover(typeof(Tables));
        // The index counts from 0 in listing order, so 2 is the third row; too few rows throw
        // here.
        string Name(string method, int i) => cases.Where(c => c.TestMethod.Method.Name == method).Select(c => c.DisplayName).ElementAt(i);

        Assert.Equal(3, cases.Count(c => c.TestMethod.Method.Name == nameof(Tables.MadeAtRunTime)));
        // Only the start is compared, as the text after "act: " comes from a delegate and not from
        // a value written in the table.
        Assert.StartsWith("Korvandel.Tests.TallyTests+Tables.MadeAtRunTime(n: 3, act: ", Name(nameof(Tables.MadeAtRunTime), 2));
        // Keeps the name from its first bracket on and adds a marker if the skip reason was lost,
        // so one comparison checks rows, order and reason.
        Assert.Equal(["(n: 1)", "(n: 2)"], cases.Where(c => c.TestMethod.Method.Name == nameof(Tables.SkippedWhole))
            .Select(c => c.DisplayName[c.DisplayName.IndexOf('(')..] + (c.SkipReason == "no display" ? "" : " not skipped")));

        // A row travels as its place and name (a runner may list in one process and run in another).
        var third = SerializationHelper.Deserialize<IXunitTestCase>(SerializationHelper.Serialize(cases.Single(c => c.DisplayName == Name(nameof(Tables.MadeAtRunTime), 2))));
        Assert.Equal(Name(nameof(Tables.MadeAtRunTime), 2), third.DisplayName);
        Assert.Equal("passed", await Run(third));
        Assert.Equal("skipped", await Run(cases.First(c => c.TestMethod.Method.Name == nameof(Tables.SkippedWhole))));

        // The case already listed still stands for row 3, while the table now ends at row 2;
        // running it must fail under its listed name, not vanish.
        madeRows = 2;
        string outcome = await Run(third);
        Assert.StartsWith("failed " + third.DisplayName + ": ", outcome);
        Assert.Contains("listed as row 3 of its table, which now has 2", outcome);
    }

    /// <summary>
    /// Each row holds a label, the listed names, the names that passed and the expected output. A
    /// listed name without a result counts as failed: three listed and two passed give "2 passed, 1
    /// failed". Alike names are counted one by one, so two listed and one result leave one missing.
    /// </summary>
    public static TheoryData<string, string[], string[], string> Runs => new()
    {
        { "every row ran", ["A.T(n: 1)", "A.T(n: 2)", "A.F"], ["A.T(n: 2)", "A.T(n: 1)", "A.F"], "3 passed, 0 failed, 0 skipped" },
        { "a row short", ["A.T(n: 1)", "A.T(n: 2)", "A.T(n: 3)"], ["A.T(n: 1)", "A.T(n: 2)"], "did not run: 1 of 3 tests (no result came back for them); the first:\n  A.T(n: 3)\n2 passed, 1 failed, 0 skipped" },
        { "a bare theory whose rows ran", ["A.T"], ["A.T(n: 1)", "A.T(n: 2)"], "did not run: 1 of 1 tests (no result came back for them); the first:\n  A.T (listed without its rows, which ran)\n2 passed, 1 failed, 0 skipped" },
        { "one of two alike rows", ["A.T(n: 7)", "A.T(n: 7)"], ["A.T(n: 7)"], "did not run: 1 of 2 tests (no result came back for them); the first:\n  A.T(n: 7)\n1 passed, 1 failed, 0 skipped" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task The_tally_wants_a_result_for_every_listed_row(string run, string[] listed, string[] passed, string expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvandel-tally-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "tests.txt"), "The following Tests are available:\n" + string.Concat(listed.Select(n => "    " + n + "\n")));
            // Names are escaped because they stand inside an XML attribute.
            File.WriteAllText(Path.Combine(folder, "run.trx"), "<TestRun><Results>\n" +
                string.Concat(passed.Select(n => $"<UnitTestResult testName=\"{SecurityElement.Escape(n)}\" outcome=\"Passed\" />\n")) + "</Results></TestRun>\n");
            File.WriteAllText(Path.Combine(folder, "console.txt"), "");

            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(Root, ".ci", "tally"), Path.Combine(folder, "tests.txt"), folder, Path.Combine(folder, "console.txt") })
                start.ArgumentList.Add(a);
            using var tally = Process.Start(start)!;
            // Reading of errors starts before output is awaited; otherwise a script filling the
            // error pipe could block while this side waits for its output to end.
            var errors = tally.StandardError.ReadToEndAsync();
            string output = await tally.StandardOutput.ReadToEndAsync();
            await tally.WaitForExitAsync();

            // Error text is appended to the output, so anything the script writes there breaks the
            // comparison.
            Assert.Equal(expected, output.TrimEnd() + await errors);
            // The space before the 0 matters: "10 failed" must not pass for "0 failed".
            Assert.True(tally.ExitCode == (expected.Contains(" 0 failed") ? 0 : 1), $"{run}: exit {tally.ExitCode}");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static List<IXunitTestCase> Discover(Type type)
    {
        var found = new Messages();
        using var discoverer = new LaneFramework(found).GetDiscoverer(Reflector.Wrap(type.Assembly));
        // The listing may go on after this call returns, so the cases are read only once the
        // completion message has set Done.
        discoverer.Find(type.FullName!, false, found, new Options());
        Assert.True(found.Done.Wait(TimeSpan.FromSeconds(30)), "the listing did not end");
        return found.All.OfType<ITestCaseDiscoveryMessage>().Select(m => (IXunitTestCase)m.TestCase).ToList();
    }

    // The case's outcome as a runner reports it: "passed", "skipped" or "failed NAME: MESSAGE".
    private static async Task<string> Run(IXunitTestCase testCase)
    {
        // Single throws unless exactly one result came back, so a case that reports nothing, or
        // reports twice, cannot pass as an outcome.
        var bus = new Messages();
        await testCase.RunAsync(bus, bus, [], new ExceptionAggregator(), new CancellationTokenSource());
        return bus.All.OfType<ITestResultMessage>().Single() switch
        {
            ITestPassed => "passed",
            ITestSkipped => "skipped",
            ITestFailed f => $"failed {f.Test.DisplayName}: {string.Join(" ", f.Messages)}",
            var other => other.GetType().Name,
        };
    }

    private sealed class Messages : Xunit.LongLivedMarshalByRefObject, IMessageSink, IMessageBus
    {
        public readonly List<IMessageSinkMessage> All = [];
        public readonly ManualResetEventSlim Done = new();

        public bool OnMessage(IMessageSinkMessage message)
        {
            // Messages may arrive on another thread, hence the lock; adding comes before Done is
            // set, so whoever waits on Done finds the full list.
            lock (All)
                All.Add(message);
            if (message is IDiscoveryCompleteMessage)
                Done.Set();
            // True tells the sender to carry on; false would ask it to stop.
            return true;
        }

        public bool QueueMessage(IMessageSinkMessage message) => OnMessage(message);

        public void Dispose() => Done.Dispose();
    }

    private sealed class Options : ITestFrameworkDiscoveryOptions
    {
        /// <summary>
        /// Answers the type's default, null for a nullable option, which leaves the choice to the
        /// framework's own fallback.
        /// </summary>
        public TValue GetValue<TValue>(string name) => default!;

        public void SetValue<TValue>(string name, TValue value)
        {
        }
    }
}
