using BenchmarkDotNet.Analysers;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Validators;

namespace Korvandel.Bench;

/// <summary>
/// The CPU time of every thread of the benchmark's process over the measured run, per operation:
/// work handed to other threads (socket completions, thread-pool workers spinning for more work)
/// counts, which the time of the benchmark's own thread leaves out. Threads named
/// <see cref="LeftOutThreadName"/> stand for other machines and are not counted. Read from
/// /proc (Linux); elsewhere, or for a job that does not fix its iteration and invocation counts,
/// the column stays empty.
/// </summary>
public sealed class ProcessCpuDiagnoser : IDiagnoser
{
    public const string LeftOutThreadName = "bench peer";

    private readonly Dictionary<BenchmarkCase, Dictionary<int, long>> starts = new();
    private readonly Dictionary<BenchmarkCase, long> totals = new();

    public IEnumerable<string> Ids => ["ProcessCpu"];
    public IEnumerable<IExporter> Exporters => [];
    public IEnumerable<IAnalyser> Analysers => [];

    public RunMode GetRunMode(BenchmarkCase benchmarkCase) => RunMode.NoOverhead;

    public void Handle(HostSignal signal, DiagnoserActionParameters parameters)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (signal == HostSignal.BeforeActualRun)
        {
            starts[parameters.BenchmarkCase] = ThreadTimes(parameters.Process.Id);
        }
        else if (signal == HostSignal.AfterActualRun && starts.TryGetValue(parameters.BenchmarkCase, out var start))
        {
            long total = 0;
            // A thread born during the run counts whole; one that ended during it is lost.
            foreach (var (tid, ns) in ThreadTimes(parameters.Process.Id))
                total += ns - start.GetValueOrDefault(tid);
            totals[parameters.BenchmarkCase] = total;
        }
    }

    public IEnumerable<Metric> ProcessResults(DiagnoserResults results)
    {
        // The CPU is read over the actual workload iterations alone, so it is shared among their
        // operations: the results' own total also counts the jitting, pilot, warm-up and overhead
        // runs, which would shrink every figure by a factor that differs from case to case.
        var run = results.BenchmarkCase.Job.Run;
        if (!run.HasValue(BenchmarkDotNet.Jobs.RunMode.IterationCountCharacteristic) || !run.HasValue(BenchmarkDotNet.Jobs.RunMode.InvocationCountCharacteristic)) yield break;
        long operations = (long)run.IterationCount * run.InvocationCount;
        if (totals.TryGetValue(results.BenchmarkCase, out var ns) && operations > 0)
            yield return new Metric(CpuPerOperation.Instance, ns / 1000.0 / operations);
    }

    public void DisplayResults(ILogger logger)
    {
    }

    public IEnumerable<ValidationError> Validate(ValidationParameters validationParameters) => [];

    // Nanoseconds on the CPU per thread, from each thread's scheduler statistics.
    private static Dictionary<int, long> ThreadTimes(int pid)
    {
        var times = new Dictionary<int, long>();
        foreach (var dir in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "comm")).Trim() == LeftOutThreadName) continue;
                var fields = File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ');
                times[int.Parse(Path.GetFileName(dir))] = long.Parse(fields[0]);
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return times;
    }

    private sealed class CpuPerOperation : IMetricDescriptor
    {
        public static readonly CpuPerOperation Instance = new();

        public string Id => "CpuPerOperation";
        public string DisplayName => "CPU us/op";
        public string Legend => "CPU time of all the process's threads per operation, in microseconds (bench peers left out)";
        public string NumberFormat => "N1";
        public UnitType UnitType => UnitType.Dimensionless;
        public string Unit => "us";
        public bool TheGreaterTheBetter => false;
        public int PriorityInCategory => 0;
        public bool GetIsAvailable(Metric metric) => true;
    }
}
