using System.Diagnostics;
using Korvandel.Tests.determinism;
using Tests.Shared;
using Xunit.Abstractions;

namespace Korvandel.Tests.economy;

/// <summary>
/// The content's balance, played: over eight seeds, each game on its own thread, a newcomer holds
/// the first nights and waves, the skilled players win every stage without a purchase that runs
/// away with the hero's damage, and a player who does nothing loses.
/// </summary>
[Collection(IsolatedGames.Name)]
public class SeedPlayTests(ITestOutputHelper output)
{
    // The most a hero's damage may reach by what it can buy on a stage, times its start (the
    // content check holds the tables to it; here it is read off the played hero).
    private const int GrowthFactorTenths = 35;
    private const int HeroStartDamage = 10;

    private string[] Play(int stage, string plan, int clock = 0, int waves = 0)
    {
        var watch = Stopwatch.StartNew();
        var reports = SeedRuns.Play(stage, plan, clock, waves);
        output.WriteLine($"stage {stage} {plan}: {watch.Elapsed.TotalSeconds:0.0} s");
        for (int i = 0; i < reports.Length; i++)
            output.WriteLine($"seed {i}: " + reports[i].Replace('\n', ' '));
        return reports;
    }

    [Fact]
    [ParallelLane(Cores = SeedRuns.Seeds, Rank = 2)] // eight games at once
    public void ANewcomerFollowsTheTutorialAndLivesThroughStageOnesFirstThreeNights()
    {
        foreach (var (r, seed) in Play(1, "newcomer", clock: 3 * 12000).Select((r, i) => (r, i)))
        {
            Assert.True(SeedRuns.Value(r, "guide") == 9, $"seed {seed}: the tutorial stopped at step {SeedRuns.Value(r, "guide")}");
            Assert.True(SeedRuns.Value(r, "alive") == 1 && SeedRuns.Value(r, "running") == 1, $"seed {seed}: the newcomer fell on day {SeedRuns.Value(r, "day")}");
            Assert.True(SeedRuns.Value(r, "clock") >= 3 * 12000, $"seed {seed}: stopped at frame {SeedRuns.Value(r, "clock")}");
        }
    }

    [Fact]
    [ParallelLane(Cores = SeedRuns.Seeds, Rank = 2)]
    public void ANewcomerHoldsStageTwosFirstFiveWavesWithFewLeaks()
    {
        foreach (var (r, seed) in Play(2, "newcomer", waves: 5).Select((r, i) => (r, i)))
        {
            Assert.True(SeedRuns.Value(r, "running") == 1, $"seed {seed}: lost in wave {SeedRuns.Value(r, "wave")}");
            Assert.True(SeedRuns.Value(r, "wave") >= 5, $"seed {seed}: stopped in wave {SeedRuns.Value(r, "wave")}");
            Assert.True(SeedRuns.Value(r, "leaked") < 15, $"seed {seed}: {SeedRuns.Value(r, "leaked")} leaked");
        }
    }

    // A person new to the stage, who knows only the start view and hesitates between choices, holds the first
    // wave with its power plant and gun towers beside the road in view.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [ParallelLane(Cores = SeedRuns.Seeds, Rank = 2)]
    public void AFirstTryHoldsTheFirstWaveLosingAtMostTwoLives(int stage)
    {
        foreach (var (r, seed) in Play(stage, "firsttry", waves: 1).Select((r, i) => (r, i)))
        {
            Assert.True(SeedRuns.Value(r, "running") == 1 && SeedRuns.Value(r, "wave") >= 1, $"seed {seed}: stopped in wave {SeedRuns.Value(r, "wave")}");
            Assert.True(SeedRuns.Value(r, "leaked") <= 2, $"seed {seed}: {SeedRuns.Value(r, "leaked")} leaked in wave 1");
        }
    }

    // In the order the unlocks open them.
    [Theory]
    [InlineData(1, "survive")]
    [InlineData(2, "defend")]
    [InlineData(4, "survive")]
    [InlineData(3, "defend")]
    [InlineData(5, "area")]
    [ParallelLane(Cores = SeedRuns.Seeds, Rank = 2)]
    public void TheSkilledPlayersWinEveryStageAndTheirHeroStaysWithinTheGrowthBound(int stage, string plan)
    {
        foreach (var (r, seed) in Play(stage, plan).Select((r, i) => (r, i)))
        {
            Assert.True(SeedRuns.Value(r, "isWin") == 1, $"seed {seed}: not won (wave {SeedRuns.Value(r, "wave")}, day {SeedRuns.Value(r, "day")})");
            Assert.True(SeedRuns.Value(r, "alive") == 1, $"seed {seed}: the hero fell");
            Assert.True(SeedRuns.Value(r, "leaked") < 15, $"seed {seed}: {SeedRuns.Value(r, "leaked")} leaked");
            int damage = SeedRuns.Value(r, "heroDamage");
            Assert.True(damage * 10 <= HeroStartDamage * GrowthFactorTenths, $"seed {seed}: the hero's damage grew to {damage}");
        }
    }

    [Theory]
    [InlineData(1, "idle")]
    [InlineData(2, "idle")]
    [InlineData(3, "idle")]
    [InlineData(4, "idle")]
    [InlineData(5, "reckless")]
    [ParallelLane(Cores = SeedRuns.Seeds, Rank = 1)]
    public void APlayerWhoDoesNothingLosesEveryStage(int stage, string plan)
    {
        foreach (var (r, seed) in Play(stage, plan).Select((r, i) => (r, i)))
            Assert.True(SeedRuns.Value(r, "isWin") == 0 && SeedRuns.Value(r, "running") == 0, $"seed {seed}: not lost");
    }
}
