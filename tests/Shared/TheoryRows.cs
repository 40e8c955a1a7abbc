using System.Security.Cryptography;
using System.Text;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tests.Shared;

/// <summary>
/// Finds the tests as xunit does, but lists every row of every theory, so that a run can be held to
/// the rows its listing named. xunit lists a theory by its bare name, its rows made only as it runs,
/// when a row's data do not serialise (a lambda, say) or the whole theory is skipped (a window theory
/// without a display); a run that made fewer rows than the listing then looked whole. Such a
/// theory's rows are listed here by their place in the table (<see cref="TableRowTestCase"/>).
/// </summary>
internal sealed class LaneDiscoverer(IAssemblyInfo assembly, ISourceInformationProvider info, IMessageSink sink)
    : XunitTestFrameworkDiscoverer(assembly, info, sink, null)
{
    private readonly RowTheoryDiscoverer theories = new(sink);

    protected override bool FindTestsForMethod(ITestMethod testMethod, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
    {
        var facts = testMethod.Method.GetCustomAttributes(typeof(FactAttribute)).ToList();
        if (facts.Count != 1 || !IsPlainTheory(facts[0]))
            return base.FindTestsForMethod(testMethod, includeSourceInformation, messageBus, discoveryOptions);
        foreach (var testCase in theories.Discover(discoveryOptions, testMethod, facts[0]))
            if (!ReportDiscoveredTestCase(testCase, includeSourceInformation, messageBus))
                return false;
        return true;
    }

    // A theory found by xunit's own discoverer; one of its own stays with it.
    private static bool IsPlainTheory(IAttributeInfo fact)
    {
        if (fact is not IReflectionAttributeInfo { Attribute: TheoryAttribute })
            return false;
        var mark = fact.GetCustomAttributes(typeof(XunitTestCaseDiscovererAttribute)).FirstOrDefault();
        var names = mark?.GetConstructorArguments().Cast<string>().ToList();
        return names is [_, _] && SerializationHelper.GetType(names[1], names[0]) == typeof(TheoryDiscoverer);
    }
}

/// <summary>xunit's theory discoverer, which lists a theory row by row where its own would list it whole.</summary>
internal sealed class RowTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo theory) =>
        Rows(options, method) ?? base.CreateTestCasesForTheory(options, method, theory);

    protected override IEnumerable<IXunitTestCase> CreateTestCasesForSkip(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo theory, string skipReason) =>
        Rows(options, method) ?? base.CreateTestCasesForSkip(options, method, theory, skipReason);

    // Rows a listing may not make (pre-enumeration turned off, a table that asks to be read at run
    // time, one that fails to read) leave the theory whole, as xunit has it.
    private List<IXunitTestCase>? Rows(ITestFrameworkDiscoveryOptions options, ITestMethod method)
    {
        if (!options.PreEnumerateTheoriesOrDefault())
            return null;
        try
        {
            var rows = TableRows.Read(method.Method, DiagnosticMessageSink, listing: true);
            if (rows == null || rows.Count == 0)
                return null;
            var display = options.MethodDisplayOrDefault();
            var displayOptions = options.MethodDisplayOptionsOrDefault();
            var cases = new List<IXunitTestCase>(rows.Count);
            for (int i = 0; i < rows.Count; i++)
                cases.Add(new TableRowTestCase(DiagnosticMessageSink, display, displayOptions, method, i, rows[i].Data, rows[i].Skip));
            TableRows.Dispose(rows);
            return cases;
        }
        catch (Exception e)
        {
            DiagnosticMessageSink.OnMessage(new DiagnosticMessage($"the rows of {method.TestClass.Class.Name}.{method.Method.Name} could not be listed ({e.Message}): listed whole"));
            return null;
        }
    }
}

/// <summary>The rows of a theory's tables, in the order xunit reads them.</summary>
internal static class TableRows
{
    /// <summary>Every row with its table's skip reason; none when a table asks to be read only at run time and this is a listing.</summary>
    public static List<(object[] Data, string? Skip)>? Read(IMethodInfo method, IMessageSink sink, bool listing)
    {
        var rows = new List<(object[] Data, string? Skip)>();
        foreach (var table in method.GetCustomAttributes(typeof(DataAttribute)))
        {
            var mark = table.GetCustomAttributes(typeof(DataDiscovererAttribute)).First();
            var discoverer = ExtensibilityPointFactory.GetDataDiscoverer(sink, mark)
                ?? throw new InvalidOperationException($"no data discoverer for {table}");
            if (listing && !discoverer.SupportsDiscoveryEnumeration(table, method))
                return null;
            var data = discoverer.GetData(table, method) ?? throw new InvalidOperationException($"{table} gave no rows");
            string? skip = table.GetNamedArgument<string>("Skip");
            foreach (var row in data)
                rows.Add((row, skip));
        }
        return rows;
    }

    public static void Dispose(List<(object[] Data, string? Skip)>? rows)
    {
        foreach (var (data, _) in rows ?? [])
            foreach (var value in data)
                (value as IDisposable)?.Dispose();
    }
}

/// <summary>
/// One row of a theory whose data do not travel: known by its place in the table and the name it was
/// listed with, its data made afresh when it runs. A row no longer in the table, or no longer the row
/// its name says, fails under that name instead of vanishing from the run.
/// </summary>
public sealed class TableRowTestCase : XunitTestCase
{
    private int row;
    private string? rowName;
    private string? rowSkip;

    [Obsolete("for deserialisation only")]
    public TableRowTestCase()
    {
    }

    public TableRowTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method, int row, object[] data, string? skip)
        : base(sink, display, displayOptions, method, data)
    {
        this.row = row;
        rowSkip = skip;
        rowName = DisplayName;
        // The data stay behind: the case travels as its method, its place and its name.
        TestMethodArguments = null;
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (rowName != null)
            DisplayName = rowName;
    }

    protected override string GetSkipReason(IAttributeInfo factAttribute) => base.GetSkipReason(factAttribute) ?? rowSkip!;

    protected override string GetUniqueID() =>
        Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes($"{base.GetUniqueID()} row {row}")));

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        var fault = new ExceptionAggregator(aggregator);
        List<(object[] Data, string? Skip)>? rows = null;
        object[] data = [];
        if (string.IsNullOrEmpty(SkipReason))
        {
            fault.Run(() =>
            {
                rows = TableRows.Read(TestMethod.Method, diagnosticMessageSink, listing: false)!;
                if (row >= rows.Count)
                    throw new InvalidOperationException($"listed as row {row + 1} of its table, which now has {rows.Count}");
                var now = new XunitTestCase(diagnosticMessageSink, DefaultMethodDisplay, DefaultMethodDisplayOptions, TestMethod, rows[row].Data);
                if (now.DisplayName != DisplayName)
                    throw new InvalidOperationException($"listed as row {row + 1} of its table, which is now {now.DisplayName}");
                // A generic method takes its types from the row.
                Method = now.Method;
                data = rows[row].Data;
            });
        }
        try
        {
            return await new XunitTestCaseRunner(this, DisplayName, SkipReason, constructorArguments, data, messageBus, fault, cancellationTokenSource).RunAsync();
        }
        finally
        {
            TableRows.Dispose(rows);
        }
    }

    public override void Serialize(IXunitSerializationInfo data)
    {
        base.Serialize(data);
        data.AddValue("Row", row);
        data.AddValue("RowName", rowName);
        data.AddValue("RowSkip", rowSkip);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        row = data.GetValue<int>("Row");
        rowName = data.GetValue<string>("RowName");
        rowSkip = data.GetValue<string>("RowSkip");
        base.Deserialize(data);
    }
}
