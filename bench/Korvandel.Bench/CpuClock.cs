namespace Korvandel.Bench;

/// <summary>The CPU time used so far by the process or the calling thread, in nanoseconds (Linux; elsewhere 0).</summary>
internal static class CpuClock
{
    private const int ProcessClock = 2, ThreadClock = 3;

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static long Process() => Read(ProcessClock);
    public static long Thread() => Read(ThreadClock);

    private static long Read(int clock) => OperatingSystem.IsLinux() && ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
}
