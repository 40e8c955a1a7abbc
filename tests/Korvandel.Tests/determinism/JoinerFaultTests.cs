using System.Diagnostics;
using Xunit.Abstractions;

namespace Korvandel.Tests.determinism;

/// <summary>A joiner that dies or hangs in the middle of a battle, and the room around it.</summary>
[Collection(IsolatedGames.Name)]
public class JoinerFaultTests(ITestOutputHelper output)
{
    [Fact]
    public void AJoinerWhoseProcessIsKilledEndsNothingForTheOthers()
    {
        // Three processes; the third is killed after frame 100 and the other two play 300 more.
        var result = NetDeterminismHarness.Run(3, 400, new PeerOptions(3, Seed: 5), separateProcesses: true, kill: (2, 100));
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        Assert.Equal(400, result.FramesRun);
        Assert.Equal(400, Number(result.LastDigest, "GameLogic.GameLogicFrame") - 1);
        output.WriteLine(string.Join('\n', result.LastDigest.Split('\n').Where(l => l.StartsWith("PlayersData") || l.StartsWith("player[3]"))));
    }

    [Fact]
    public void AJoinerThatHangsFiveSecondsLosesNoFrameAndCatchesUp()
    {
        var watch = Stopwatch.StartNew();
        var result = NetDeterminismHarness.Run(3, 500, new PeerOptions(3, Seed: 9, InjectPeer: 2, InjectFrame: 60, InjectKind: "hang"),
            stallLimit: TimeSpan.FromSeconds(NetPeerDriver.HangSeconds + 5), hostReport: nameof(NetPeerDriver.BehindAfterHang), reportPeer: 2);
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        Assert.Equal(500, result.FramesRun);
        Assert.True(watch.Elapsed.TotalSeconds >= NetPeerDriver.HangSeconds);
        // The others played on while it hung; it ran every frame they did, and caught them up.
        int behind = int.Parse(result.HostReport, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(behind >= 20, $"{behind} frames behind after the hang");
        output.WriteLine($"{watch.Elapsed.TotalSeconds:0.0} s; {behind} logic frames behind after the hang");
    }

    private static int Number(string digest, string field) =>
        int.Parse(System.Text.RegularExpressions.Regex.Match(digest, "(?:^|\n)" + System.Text.RegularExpressions.Regex.Escape(field) + "=(-?\\d+)\n").Groups[1].Value);
}
