using Tests.Shared;
using static Korvandel.Tests.economy.BattleLifecycleTests;

namespace Korvandel.Tests.economy;

/// <summary>The developer start-up hosts on the game's own first free port, from 4950.</summary>
[Collection(FixedPortCollection.Name)]
public class DeveloperStartUpTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void TheDeveloperStartUpPlaysTheStageItsSceneNamesAlone()
    {
        using var game = NewGame();
        game.Call(nameof(BattlePeer.OpenDeveloperScene), 3);
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.BattleStarted)), "the battle to start");
        var report = SetUpReport(game, output);
        Assert.Equal(("3", "BattleSceneMakeStage3", "1"), (report["stage"], report["colliderScene"], report["players"]));
        Assert.Equal(1, game.Call<int>(nameof(BattlePeer.RoomCount)));
        // It runs on: the go-to-stage message does not reload a developer scene.
        StepUntil([game], () => game.Call<int>(nameof(BattlePeer.FramesRun)) >= 20, "frames to run");
        Assert.Equal("BattleSceneMakeStage3", game.Call<string>(nameof(BattlePeer.ActiveScene)));
    }
}
