using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Korvandel.Bench;

/// <summary>
/// Bytes allocated per operation with three decimals, where the memory diagnoser's own column
/// rounds to whole bytes and shows "-" below one: a frame that allocates now and then shows up
/// here as a fraction. Needs the memory diagnoser; read over one run of the job's invocation count.
/// </summary>
public sealed class AllocatedExactColumn : IColumn
{
    public static readonly AllocatedExactColumn Instance = new();

    public string Id => nameof(AllocatedExactColumn);
    public string ColumnName => "Alloc B/op exact";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Metric;
    public int PriorityInCategory => 1;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Bytes allocated per operation, unrounded, and the operations they were counted over";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        if (report is null) return "?";
        var gc = report.GcStats;
        long? bytes = gc.GetTotalAllocatedBytes(true);
        if (bytes is null || gc.TotalOperations == 0) return "?";
        return $"{(double)bytes.Value / gc.TotalOperations:F3} over {gc.TotalOperations:N0}";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
