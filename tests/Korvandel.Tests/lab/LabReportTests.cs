
/*
 * Writes the files of made-up runs into a temporary folder and checks the verdict and text that
 * LabReport.Judge returns for them. Peer writes the four files of one player; a test calls it once
 * per player, bends or deletes what its case needs, and only then has the folder judged. xUnit
 * builds a new instance for each case, so no case sees another's files, and Dispose removes the
 * folder.
 */
namespace Korvandel.Tests.lab;

/// <summary>The lab's judge on the files of made-up runs: what it must fail, and what it must let pass.</summary>
public class LabReportTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lab-report").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Peer files: frames 1..n with a hash of the frame's number, 50 ms apart; a change names a frame and its hash.
    private void Peer(int index, int frames, int differAt = 0, int skip = 0, string end = "done", string log = "", int goal = 200)
    {
        // Peers agree because the hash depends on the frame number alone: frame 77 gives 609763
        // unless differAt puts 0xbad there. Frames start at 1, so the default 0 for differAt and
        // skip matches none.
        var lines = Enumerable.Range(1, frames).Where(f => f != skip)
            .Select(f => $"{f} {(f == differAt ? 0xbad : (ulong)f * 7919):x16} {f * 50}");
        File.WriteAllLines(Path.Combine(folder, $"peer-{index}.frames"), lines);
        // Half of these values are 4 or less and the top quarter is 9, which gives the p50 of 4
        // and the 9 for p90, p99 and max that passing runs must report.
        File.WriteAllLines(Path.Combine(folder, $"peer-{index}.delays"), ["3", "4", "4", "9"]);
        File.WriteAllText(Path.Combine(folder, $"peer-{index}.end"), $"end={end}\ngoal={goal}\n");
        File.WriteAllText(Path.Combine(folder, $"peer-{index}.log"), log);
    }

    /// <summary>
    /// Each row checks one piece of the report, so a run with two complaints, such as
    /// dropped-unseen, has two rows.
    /// </summary>
    [Theory]
    [InlineData("agree", true, "PASS")]
    [InlineData("differ", false, "digest differs at logic frame 77")]
    [InlineData("skip", false, "peer 2 ran logic frame 51 after 49")]
    [InlineData("short", false, "peer 3 stopped at logic frame 150 of 200")]
    [InlineData("dropped", true, "PASS")]
    [InlineData("dropped-unseen", false, "does not tell that it removed peer 3")]
    [InlineData("dropped-unseen", false, "peer 3 was never told that the host let it go")]
    // A player whose files are gone, in part or whole, or one too many.
    [InlineData("gone", false, "peer 2 of 4 left no peer-2.frames, peer-2.delays, peer-2.end")]
    [InlineData("no-end", false, "peer 1 of 4 left no peer-1.end")]
    [InlineData("dropped-gone", false, "peer 3 of 4 left no peer-3.frames")]
    [InlineData("extra", false, "peer-4.frames, but the run had 4 players")]
    public void TheJudgeFailsWhatBrokeAndPassesWhatHeld(string run, bool ok, string expected)
    {
        // All three dropped runs stop peer 3 at frame 150 and name it to Judge. Only the plain one
        // also has the host's log line and peer 3's own end text, and those two are what let it
        // pass.
        bool drops = run.StartsWith("dropped", StringComparison.Ordinal);
        Peer(0, 200, log: run == "dropped" ? "lab peer 0   900.0 s: a player left the room after logic frame 17000: 3 remain" : "");
        Peer(1, 200, differAt: run == "differ" ? 77 : 0);
        Peer(2, 200, skip: run == "skip" ? 50 : 0);
        Peer(3, run is "short" || drops ? 150 : 200, end: run switch { "short" => "failed: out of time", "dropped" => "the host went offline", _ => "done" });
        if (run == "extra")
            Peer(4, 200);
        var (lost, kinds) = run switch { "gone" => (2, "frames delays end"), "no-end" => (1, "end"), "dropped-gone" => (3, "frames"), _ => (0, "") };
        foreach (var kind in kinds.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            File.Delete(Path.Combine(folder, $"peer-{lost}.{kind}"));
        var (text, passed) = LabReport.Judge(folder, run, 4, 200, drops ? 3 : -1);
        Assert.True(ok == passed, text);
        Assert.Contains(expected, text);
        Assert.Contains(ok ? ": PASS" : ": FAIL", text);
        if (ok)
            Assert.Contains("input delay p50 4 p90 9 p99 9 max 9", text);
    }

    [Fact]
    public void AWholeStageIsJudgedOnTheFrameItEndedOnNotOnTheHostsLastFrames()
    {
        // The host runs a few frames more while the joiners leave.
        Peer(0, 205);
        for (int i = 1; i < 4; i++)
            Peer(i, 200);
        // Judge is given 0 frames here, so the 200 in its text has to come from the files,
        // although the host's own frames run to 205.
        var (text, passed) = LabReport.Judge(folder, "stage", 4, 0, -1);
        Assert.True(passed, text);
        Assert.Contains("200 logic frames asked (the whole stage)", text);
    }
}
