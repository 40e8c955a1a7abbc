using Korvandel.Tests.determinism;

namespace Korvandel.Tests.economy;

/// <summary>
/// One stage played alone by one plan over several seeds, each game in its own load context and
/// on a thread of its own, so the seeds run side by side. Answers each seed's report.
/// </summary>
public static class SeedRuns
{
    public const int Seeds = 8;

    public static string[] Play(int stage, string plan, int clock = 0, int waves = 0, int seeds = Seeds)
    {
        var reports = new string[seeds];
        var failures = new Exception?[seeds];
        var threads = Enumerable.Range(0, seeds).Select(seed => new Thread(() =>
        {
            var folder = Path.Combine(Path.GetTempPath(), "korvandel-seed-" + Guid.NewGuid().ToString("N"));
            IsolatedPeer? game = null;
            Exception? failure = null;
            try
            {
                try
                {
                    game = new IsolatedPeer(typeof(PlaythroughPeer), seed, "", Path.Combine(folder, "store.json"));
                    reports[seed] = game.Call<string>(nameof(PlaythroughPeer.PlayUntil), stage, plan, clock, waves);
                }
                catch (Exception e) when (Teardown.Keep(e, ref failure))
                {
                    throw;
                }
                finally
                {
                    Teardown.Run(failure, () => game?.Dispose(), () =>
                    {
                        if (Directory.Exists(folder))
                            Directory.Delete(folder, true);
                    });
                }
            }
            catch (Exception e)
            {
                failures[seed] = e;
            }
        }, 16 << 20)).ToArray();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();
        foreach (var f in failures)
        {
            if (f != null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(f);
        }
        return reports;
    }

    /// <summary>The value of one "name=value" line of a report.</summary>
    public static int Value(string report, string name)
    {
        foreach (var line in report.Split('\n'))
        {
            if (line.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(line.AsSpan(name.Length + 1), out int v))
                return v;
        }
        return -1;
    }
}
