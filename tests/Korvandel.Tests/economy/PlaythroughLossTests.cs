using System.Diagnostics;
using System.Text.RegularExpressions;
using Korvandel.Tests.determinism;
using Xunit.Abstractions;

namespace Korvandel.Tests.economy;

/// <summary>Every stage lost by a player who lets it go, and back to the title scene.</summary>
[Collection(IsolatedGames.Name)]
public class PlaythroughLossTests(ITestOutputHelper output)
{
    // Survival heroes left alone starve or fall at night; tower-defence stages leak; on the area
    // stage the hero walks among the posts without fighting back.
    [Theory]
    [InlineData(1, "idle")]
    [InlineData(2, "idle")]
    [InlineData(3, "idle")]
    [InlineData(4, "idle")]
    [InlineData(5, "reckless")]
    public void AStageLetGoIsLost(int stage, string plan)
    {
        var store = Path.Combine(Path.GetTempPath(), "korvandel-loss-" + Guid.NewGuid().ToString("N"), "store.json");
        using var game = new IsolatedPeer(typeof(PlaythroughPeer), 0, "", store);
        var watch = Stopwatch.StartNew();
        var report = game.Call<string>(nameof(PlaythroughPeer.Play), stage, plan);
        output.WriteLine($"{watch.Elapsed.TotalSeconds:0.0} s\n{report}");
        Assert.Contains("isWin=0\n", report);
        Assert.Contains("running=0\n", report);
        Assert.Contains("layers=UIGameOver\n", report);
        if (stage is 2 or 3)
            Assert.Matches(new Regex(@"\nleaked=1[5-9]\n"), report);
        else
            Assert.Contains("alive=0\n", report);
        Assert.True(game.Call<bool>(nameof(PlaythroughPeer.BackToTitle)));
        Assert.False(game.Call<bool>(nameof(PlaythroughPeer.IsStageUnlock), 2));
        Directory.Delete(Path.GetDirectoryName(store)!, true);
    }
}
