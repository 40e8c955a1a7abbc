using BenchmarkDotNet.Running;

namespace Korvandel.Bench;

public static class BenchProgram
{
    // Benchmarks are picked by the switcher: pass --filter '*' to run all.
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
