/*
 * Saves a stage in one isolated copy of the game and continues it in another that is given the
 * same store file in a temporary folder. The first peer plays stage one, builds, saves and quits;
 * the second starts from the record, runs a frame and must report the same state and write the
 * same record.
 */
using Korvandel.Tests.determinism;

namespace Korvandel.Tests.economy;

/// <summary>A single-play stage saved, the game quit and started again, and the stage continued.</summary>
[Collection(IsolatedGames.Name)]
public sealed class SaveAndContinueTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvandel-save-" + Guid.NewGuid().ToString("N"));
    private string Store => Path.Combine(folder, "store.json");

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    [Fact]
    public void AContinuedStageHoldsWhatWasSaved()
    {
        Directory.CreateDirectory(folder);
        string saved, record;
        // The first peer is disposed before the second opens the same store.
        using (var first = new IsolatedPeer(typeof(SavePeer), 0, Store))
        {
            Assert.True(first.Call<bool>(nameof(SavePeer.PlayStageOne), false));
            Assert.True(first.Call<bool>(nameof(SavePeer.BuildTowerAndResearch)), "the tower and its research");
            record = first.Call<string>(nameof(SavePeer.Save));
            saved = first.Call<string>(nameof(SavePeer.RecordedState));
            Assert.True(first.Call<bool>(nameof(SavePeer.Quit)));
        }
        Assert.Contains(",4001,", record);
        Assert.Contains("building[0]", saved);

        using var second = new IsolatedPeer(typeof(SavePeer), 1, Store);
        Assert.True(second.Call<bool>(nameof(SavePeer.PlayStageOne), true));
        Assert.True(second.Call<bool>(nameof(SavePeer.RunFirstFrame)));
        Assert.Equal(1, second.Call<int>(nameof(SavePeer.Buildings)));
        string loaded = second.Call<string>(nameof(SavePeer.RecordedState));
        // Names the first differing field, since two long state texts side by side say little.
        if (loaded != saved)
        {
            var d = DeterminismHarness.FirstDifference(1, 0, saved, 1, loaded);
            Assert.Fail($"{d.Field} is {d.ValueB} after loading, {d.ValueA} when saved");
        }
        Assert.Equal(record, second.Call<string>(nameof(SavePeer.Save)));
    }
}
