using System.Diagnostics;
using Korvandel.Tests.determinism;
using Tests.Shared;
using Xunit.Abstractions;

namespace Korvandel.Tests.economy;

/// <summary>
/// Every stage won by a scripted player, in the order the unlocks allow, on one store: each win
/// goes back to the title scene, opens what the content notes say and no more, and a fresh game
/// on the same store finds the stages open.
/// </summary>
[Collection(IsolatedGames.Name)]
public class PlaythroughWinTests(ITestOutputHelper output)
{
    // (stage, plan, what the report shows of the win, the stages open after it)
    private static readonly (int Stage, string Plan, string Won, int[] Open)[] Chain =
    [
        // Its ten days survived: five open stage 2, ten stage 4.
        (1, "survive", "day=11\n", [1, 2, 4]),
        // Its 26 waves held; the end of wave index 25 opens stage 3.
        (2, "defend", "wave=26\n", [1, 2, 3, 4]),
        // It starts on day 11; its fifteenth day opens stage 5.
        (4, "survive", "day=16\n", [1, 2, 3, 4, 5]),
        (3, "defend", "wave=20\n", [1, 2, 3, 4, 5]),
        // The finish post's boss felled.
        (5, "area", "finishPost=0\n", [1, 2, 3, 4, 5]),
    ];

    [Fact]
    [ParallelLane(Rank = 2)]
    public void TheStagesWonInTurnOpenTheChainAndAFreshGameKeepsIt()
    {
        var store = Path.Combine(Path.GetTempPath(), "korvandel-win-" + Guid.NewGuid().ToString("N"), "store.json");
        try
        {
            using (var game = new IsolatedPeer(typeof(PlaythroughPeer), 0, "", store))
            {
                Assert.Equal([1], OpenStages(game));
                foreach (var (stage, plan, won, open) in Chain)
                {
                    Assert.True(game.Call<bool>(nameof(PlaythroughPeer.IsStageUnlock), stage), $"stage {stage} is not open to play");
                    var watch = Stopwatch.StartNew();
                    var report = game.Call<string>(nameof(PlaythroughPeer.Play), stage, plan);
                    output.WriteLine($"stage {stage}: {watch.Elapsed.TotalSeconds:0.0} s\n{report}");
                    Assert.Contains("isWin=1\n", report);
                    Assert.Contains(won, report);
                    Assert.Contains("alive=1\n", report);
                    Assert.Contains("layers=UIWin\n", report);
                    Assert.DoesNotMatch(@"\nleaked=(1[5-9]|[2-9]\d)\n", report);
                    Assert.True(game.Call<bool>(nameof(PlaythroughPeer.BackToTitle)), $"stage {stage} did not go back to the title");
                    Assert.Equal(open, OpenStages(game));
                }
            }
            using var fresh = new IsolatedPeer(typeof(PlaythroughPeer), 0, "", store);
            Assert.Equal(Chain[^1].Open, OpenStages(fresh));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(store)!, true);
        }
    }

    private static int[] OpenStages(IsolatedPeer game) =>
        Enumerable.Range(1, 5).Where(s => game.Call<bool>(nameof(PlaythroughPeer.IsStageUnlock), s)).ToArray();
}
