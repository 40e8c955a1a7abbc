using System.Text.RegularExpressions;
using Tests.Shared;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Four peers in a loopback room play real stages with their enemies: spawner, AI, path searches
/// and heroes steered by scripted players; every peer agrees on every frame.
/// </summary>
[Collection(IsolatedGames.Name)]
public class StageDeterminismTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Players = 4;

    /// <summary>
    /// A copy of the shipped content whose stage 1 clock starts shortly before nightfall, with
    /// heroes that carry food for two days: the run is about the nights, not the forage.
    /// </summary>
    private sealed class EveningContent : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "korvandel-evening-" + Guid.NewGuid().ToString("N"));

        public EveningContent(int startFrame)
        {
            foreach (var file in Directory.GetFiles(Resources.DefaultRoot, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Root, Path.GetRelativePath(Resources.DefaultRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            File.WriteAllText(Path.Combine(Root, "Data/Stage1/GameSetting.asset.json"),
                $"{{ \"startGold\": 15, \"startIron\": 15, \"startFrameValue\": {startFrame} }}");
            foreach (var hero in Directory.GetFiles(Path.Combine(Root, "Prefabs/LoadCharacter"), "*.template.json"))
            {
                var text = File.ReadAllText(hero);
                File.WriteAllText(hero, text.Replace("\"max_food\": 12000", "\"max_food\": 24000").Replace("\"food\": 12000", "\"food\": 24000"));
            }
        }

        public void Dispose() => Directory.Delete(Root, true);
    }

    private static int Number(string digest, string field) => int.Parse(Regex.Match(digest, "\n" + Regex.Escape(field) + "=(-?\\d+)\n").Groups[1].Value);

    // A whole stage ends at its win; these many logic frames are its limit. How the host's
    // connections carried it is in the report: the relay to three joiners and their inputs.
    private DeterminismHarness.Result Play(int stage, int limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var result = NetDeterminismHarness.Run(Players, limit, new PeerOptions(Players, Seed: 31, Stage: stage),
            stallLimit: TimeSpan.FromSeconds(30), driver: typeof(StageRoomDriver), hostReport: nameof(StageRoomDriver.Summary),
            threads: true, until: nameof(StageRoomDriver.EndFrame));
        output.WriteLine($"{result.FramesRun} logic frames in {watch.Elapsed.TotalSeconds:0} s");
        output.WriteLine(result.HostReport);
        return result;
    }

    // The rule counters of a digest: spawned count of each rule, by group.
    private static List<int[]> Spawned(string digest) => Regex.Matches(digest, @"\nEnemyTable\.RuleCounters=([^\n]*)").Cast<Match>()
        .SelectMany(m => m.Groups[1].Value.Split(',')).Select(r => Regex.Match(r, @"^(\d+)\.\d+:[^|]*\|-?\d+/-?\d+/(\d+)"))
        .Where(m => m.Success).GroupBy(m => int.Parse(m.Groups[1].Value)).OrderBy(g => g.Key)
        .Select(g => g.Select(m => int.Parse(m.Groups[2].Value)).ToArray()).ToList();

    // Four peers step side by side, a thread each: the longest tests of all.
    [Fact]
    [ParallelLane(Cores = 4, Rank = 3)]
    public void FourPeersPlayAWholeStage1ToItsWinAgreeingOnEveryFrame()
    {
        // Ten days of 12000 frames; a boss stops the clock until it falls, so the frames run are more.
        var result = Play(1, 160000);
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        var last = result.LastDigest;
        Assert.Equal(120000, Number(last, "GameTimeController.LogicTimeFrame"));
        Assert.Matches(@"\nGameManager\.isWin=1\n", last);
        // Every day group's rules spawned, the first nine nights' in numbers.
        var spawned = Spawned(last);
        Assert.True(spawned.Count == 10 && spawned.Take(9).All(g => g.Sum() > 10), string.Join(" ", spawned.Select(g => string.Join(",", g))));
        Survivors(last);
    }

    [Fact]
    public void A_new_player_alone_lives_through_the_first_two_nights()
    {
        const int start = 5900;
        using var content = new EveningContent(start);
        var result = NetDeterminismHarness.Run(1, 24000 - start, new PeerOptions(1, Seed: 8, Stage: 1, ContentRoot: content.Root),
            stallLimit: TimeSpan.FromSeconds(30), driver: typeof(StageRoomDriver), hostReport: nameof(StageRoomDriver.Summary));
        var last = result.LastDigest;
        Assert.Equal(24000, Number(last, "GameTimeController.LogicTimeFrame"));
        Assert.Matches(@"\nPlayersData\.playerListNotDead=player\[1\]\n", last);
        // The hero fought and killed; what the kills paid went on its camp and its food.
        Assert.Matches(@"\nkills=[1-9]\d*\n", result.HostReport);
    }

    // Four peers step side by side, a thread each: the longest tests of all.
    [Fact]
    [ParallelLane(Cores = 4, Rank = 3)]
    public void FourPeersPlayAWholeStage2ToItsWinAgreeingOnEveryFrame()
    {
        // Twenty-six waves back to back, more or less quickly as the heroes and towers fight.
        var result = Play(2, 120000);
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        var last = result.LastDigest;
        Assert.Equal(26, Number(last, "EnemyTable.waveIndex"));
        Assert.Matches(@"\nGameManager\.isWin=1\n", last);
        Survivors(last);
    }

    // At least one hero lives, every player not among the living is dead, and the players' buildings stand.
    private static void Survivors(string last)
    {
        Assert.Matches(@"\.my_technologyId=(dianchang|4001|5001|7001)\n", last);
        var living = Regex.Match(last, @"\nPlayersData\.playerListNotDead=([^\n]*)\n").Groups[1].Value;
        Assert.Matches(@"^player\[\d\]", living);
        for (int id = 1; id <= Players; id++)
            Assert.True(living.Contains($"player[{id}]") != Regex.IsMatch(last, $@"\nplayer\[{id}\]\._isDead=1\n"), $"player {id}: living {living}");
    }

    [Fact]
    public void FourPeersDefendStage2WithTowersAgreeingOnEveryFrame()
    {
        // Each player's tower stands by its enemies' start before the first wave comes at 1800.
        var result = NetDeterminismHarness.Run(Players, 2300, new PeerOptions(Players, Seed: 31, Stage: 2, Towers: true),
            stallLimit: TimeSpan.FromSeconds(30), driver: typeof(StageRoomDriver));
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        var last = result.LastDigest;
        Assert.Equal(2, Regex.Matches(last, @"\.Tower4001_to_4009\.my_technologyId=4001\n").Count);
        Assert.Matches(@"\.Tower5001_to_5008\.my_technologyId=5001\n", last);
        Assert.Matches(@"\.Tower7001_to_7005\.my_technologyId=7001\n", last);
        // The fourth player's tower researched its kill bonus, and its kills raised its damage.
        Assert.Matches(@"\.CharacterState\.dic_StrengthenTechnology=nengliangjieshou:1\n", last);
        Assert.Matches(@"\.CharacterState\._nengliangjieshouCount=[1-9]\d*\n", last);
    }
}
