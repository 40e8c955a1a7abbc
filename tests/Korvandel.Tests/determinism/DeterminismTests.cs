using Tests.Shared;
using Xunit.Abstractions;

namespace Korvandel.Tests.determinism;

[Collection(IsolatedGames.Name)]
public class DeterminismTests(ITestOutputHelper output)
{
    private const int Players = 4;

    private static DeterminismHarness.Result Run(int frames, PeerOptions options) =>
        DeterminismHarness.Run(Players, frames, options, DeterminismHarness.ScriptedInputs(Players, seed: 7));

    [Fact]
    public void FourIsolatedPeersAgreeOnEveryFrame()
    {
        var result = Run(300, new PeerOptions(Players, Seed: 123456));
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        Assert.Equal(300, result.FramesRun);
        output.WriteLine(result.LastDigest);

        // The run really fought: enemies came and died, gold was earned, bonuses were applied.
        Assert.Contains("entity[", result.LastDigest);
        Assert.Matches(@"player\[\d\]\.gold=(1[6-9]|[2-9]\d)", result.LastDigest);
        Assert.Matches(@"player\[1\]\.globalCharacterStateUp\.max_blood_up_fix=[1-9]", result.LastDigest);
    }

    [Theory]
    [InlineData("random", "GameData.g_srand.randSeed")]
    [InlineData("move", "entity[1].BaseObject.logicPosition")]
    [InlineData("gold", "player[1].gold")]
    [InlineData("health", "entity[2].CharacterState_Role.characterStateBase.blood")]
    public void InjectedDivergenceIsNamedByFrameAndField(string kind, string field)
    {
        var result = Run(200, new PeerOptions(Players, Seed: 123456, InjectPeer: 2, InjectFrame: 137, InjectKind: kind));
        var d = Assert.IsType<Divergence>(result.Divergence);
        Assert.Equal(137, d.Frame);
        Assert.Equal((0, 2), (d.PeerA, d.PeerB));
        Assert.Equal(field, d.Field);
        output.WriteLine(d.ToString());
    }

    [Fact]
    public void DrawingThatWritesTheSimulationIsNamedByEngineFrameAndField()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Run(80, new PeerOptions(Players, Seed: 99, InjectPeer: 1, InjectFrame: 40, InjectKind: "draw")));
        var message = e.InnerException!.Message;
        output.WriteLine(message);
        Assert.Matches(@"^peer 1: engine frame \d+, after logic frame 40, changed entity\[1\]\.BaseObject\.logicPosition from ", message);
        Assert.Contains("InputEventMaker", message);
    }

    [Fact]
    public void FirstDifferenceNamesAMissingEntity()
    {
        var d = DeterminismHarness.FirstDifference(9, 0, "frame.frame=9\nentity[3].aliveId=1\n", 1, "frame.frame=9\n");
        Assert.Equal("entity[3].aliveId", d.Field);
        Assert.Equal("absent", d.ValueB);
    }

    [Fact]
    public void FourPeersInALoopbackRoomAgreeOnEveryFrame()
    {
        var result = NetDeterminismHarness.Run(Players, ScriptedBuilding.SellFrame + 20, new PeerOptions(Players, Seed: 0));
        output.WriteLine(result.LastDigest);
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        Assert.Matches(@"player\[4\]\.gold=", result.LastDigest);
        // The heroes walked by their players' relayed orders, away from where they started.
        Assert.Contains("entity[1].templateId=Prefabs/LoadCharacter/1\n", result.LastDigest);
        Assert.DoesNotContain("entity[1].BaseObject.logicPosition=198000,0,201000\n", result.LastDigest);
        Assert.Matches(@"entity\[\d+\]\.CharacterState\w*\.characterStateBase\.blood=", result.LastDigest);
        // Every player built a tower by hand; odd players upgraded theirs, even ones researched in it;
        // players 2 and 3 sold theirs, and player 2 had cancelled its research first.
        Assert.Matches(@"entity\[\d+\]\.Tower4001_to_4009\.my_technologyId=4002\n", result.LastDigest);
        Assert.Matches(@"entity\[\d+\]\.Tower4001_to_4009\.BuildingOrResearchTechnologyId=nengliangjieshou\n", result.LastDigest);
        Assert.Contains("player[1].dicTechnology=4001:0,4002:1\n", result.LastDigest);
        Assert.Contains("player[2].dicTechnology=4001:0\n", result.LastDigest);
        Assert.Contains("player[3].dicTechnology=4001:0,4002:0\n", result.LastDigest);
        Assert.Contains("Technology.dic_TechnologyCountInWorld=4001:1,4002:1\n", result.LastDigest);
        // Every player picked up and wears the laid weapon with its skill; odd players ate an apple,
        // even ones dropped theirs again; the items on the ground are compared item by item.
        for (int p = 1; p <= Players; p++)
        {
            Assert.Contains($"player[{p}].dic_Equip=Weapon:{ScriptedItems.Weapon}\n", result.LastDigest);
            Assert.Contains($"player[{p}].dic_EquipSkills=Weapon:{ScriptedItems.WeaponSkill}\n", result.LastDigest);
            Assert.Contains($"player[{p}].dic_EatedItemLog={(p % 2 == 1 ? "apple:1" : "")}\n", result.LastDigest);
        }
        Assert.Matches(@"entity\[\d+\]\.CharacterState_Role\.characterStateUp\.damage_up_fix=8000/1000\n", result.LastDigest);
        Assert.Matches(@"ItemManager\.list_Item\[\d+\]\.typeId=apple\nItemManager\.list_Item\[\d+\]\.position=[-\d,]+\nItemManager\.list_Item\[\d+\]\.leftFrameCount=\d+\nItemManager\.list_Item\[\d+\]\.isDropByPlayer=1\n", result.LastDigest);
        // Player 1 asked for the free item's advert, which never comes here: the clock stood until the
        // answer without the reward, and the item stays locked.
        Assert.Contains("ShopItemManager.state=NeedSeeAdd\n", result.LastDigest);
        Assert.Contains("GameTimeController.TimePausedCount=0\n", result.LastDigest);
        int clock = int.Parse(System.Text.RegularExpressions.Regex.Match(result.LastDigest, @"GameTimeController\.LogicTimeFrame=(\d+)").Groups[1].Value);
        Assert.True(clock < ScriptedBuilding.SellFrame + 20, $"the clock ran {clock} frames of {ScriptedBuilding.SellFrame + 20}");
    }

    [Fact]
    [ParallelLane(Rank = 2)]
    public void FourHeroesFightAndOneStarvesInALoopbackRoomAgreeingOnEveryFrame()
    {
        const int frames = 2000;
        // A long room on a busy machine: a stall is a peer quiet for half a minute, as in the stage rooms.
        var result = NetDeterminismHarness.Run(Players, frames, new PeerOptions(Players, Seed: 3, Fight: true),
            stallLimit: TimeSpan.FromSeconds(30), hostReport: nameof(NetPeerDriver.FightStats));
        output.WriteLine(result.HostReport);
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        Assert.Equal(frames, result.FramesRun);
        var stats = result.HostReport.Split(' ').Select(s => s.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // The heroes fought the same enemies, sprinted and used their skills (a spin waits for a
        // moment without a swing, so how many there are depends on when the inputs came).
        Assert.True(int.Parse(stats["kills"]) >= 5, result.HostReport);
        foreach (var kind in new[] { "swings", "transformedFrames", "sprintFrames", "sprintSkillFrames", "taggedFrames" })
            Assert.True(int.Parse(stats[kind]) > 0, $"no {kind}: {result.HostReport}");
        // The hungry hero starved, once, and its player is out.
        Assert.Equal("1", stats["starved"]);
        Assert.Contains("4", stats["dead"].Split(','));
        Assert.DoesNotContain("templateId=Prefabs/LoadCharacter/4\n", result.LastDigest);
    }

    [Fact]
    public void AnInterruptedHerosBreakOffIsSentByItsOwnPeerOnly()
    {
        // Both heroes build by hand; player 1 walks away from its site at frame 40. Every peer
        // sees that hero stop, but only player 1's own peer sends the break-off.
        var result = NetDeterminismHarness.Run(2, 130, new PeerOptions(2, Seed: 0, InjectPeer: 0, InjectFrame: 40, InjectKind: "walk"),
            hostReport: nameof(NetPeerDriver.BreakBuildSenders));
        output.WriteLine(result.HostReport);
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        var senders = result.HostReport.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Split(':')[1]).Distinct();
        Assert.Equal(new[] { "1" }, senders);
    }

    [Fact]
    public void ThreePeersAsSeparateProcessesAgreeOnEveryFrame()
    {
        // Each process has its own string hash seed and its own everything else a process keeps.
        var result = NetDeterminismHarness.Run(3, 200, new PeerOptions(3, Seed: 5), separateProcesses: true);
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        Assert.Equal(200, result.FramesRun);
        Assert.Matches(@"player\[3\]\.gold=", result.LastDigest);
    }

    [Fact]
    public void APeerProcessThatDiesIsNamedWithItsLastFrame()
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            NetDeterminismHarness.Run(2, 120, new PeerOptions(2, Seed: 5, InjectPeer: 1, InjectFrame: 40, InjectKind: "exit"), separateProcesses: true));
        output.WriteLine(e.Message);
        Assert.Matches(@"^peer 1 \(process \d+\) stopped answering in Step after logic frame 4\d: .*it exited with code 3", e.Message);
    }

    [Theory]
    [InlineData("stall")]
    // Peer 1 hangs for longer than the stall limit from a little before: it lags on the clock, but it is not the one that stopped.
    [InlineData("stall-beside-hang")]
    public void AStalledPeerIsNamedWithItsLastFrame(string kind)
    {
        var e = Assert.Throws<TimeoutException>(() =>
            NetDeterminismHarness.Run(3, 120, new PeerOptions(3, Seed: 0, InjectPeer: 2, InjectFrame: 40, InjectKind: kind), TimeSpan.FromSeconds(2)));
        output.WriteLine(e.Message);
        Assert.Contains("peer 2 stopped at logic frame 40 ", e.Message);
    }

    [Fact]
    public void ATeardownFaultIsReportedBesideTheRunsOwnFailure()
    {
        var e = Assert.Throws<AggregateException>(() =>
            NetDeterminismHarness.Run(3, 120, new PeerOptions(3, Seed: 0, InjectPeer: 2, InjectFrame: 40, InjectKind: "stall-then-teardown-fault"), TimeSpan.FromSeconds(2)));
        output.WriteLine(e.ToString());
        Assert.Equal(2, e.InnerExceptions.Count);
        Assert.Contains("peer 2 stopped at logic frame 40 ", Assert.IsType<TimeoutException>(e.InnerExceptions[0]).Message);
        Assert.Contains("peer 2: a fault in its teardown", e.InnerExceptions[1].ToString());
        Assert.Contains("peer 2 stopped at logic frame 40 ", e.Message);
    }

    [Fact]
    public void ALoopbackRoomCatchesAnInjectedDivergence()
    {
        var result = NetDeterminismHarness.Run(3, 120, new PeerOptions(3, Seed: 0, InjectPeer: 1, InjectFrame: 77, InjectKind: "random"));
        var d = Assert.IsType<Divergence>(result.Divergence);
        Assert.Equal((77, 1, "GameData.g_srand.randSeed"), (d.Frame, d.PeerB, d.Field));
        output.WriteLine(d.ToString());
    }
}
