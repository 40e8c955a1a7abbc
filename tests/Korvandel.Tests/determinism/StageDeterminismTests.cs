using System.Text.RegularExpressions;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Four peers in a loopback room play real stages with their enemies: spawner, AI, path searches
/// and heroes steered by scripted players; every peer agrees on every frame.
/// </summary>
public class StageDeterminismTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Players = 4;

    /// <summary>
    /// A copy of the shipped content whose stage 1 clock starts shortly before nightfall, with
    /// heroes that carry food for two days: no food can be bought yet, and a hero that starves
    /// would end the run before the second night does.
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

    private DeterminismHarness.Result Play(int stage, int frames, string contentRoot = "")
    {
        var result = NetDeterminismHarness.Run(Players, frames, new PeerOptions(Players, Seed: 31, Stage: stage, ContentRoot: contentRoot),
            stallLimit: TimeSpan.FromSeconds(30), driver: typeof(StageRoomDriver), limit: TimeSpan.FromMinutes(20), hostReport: nameof(StageRoomDriver.Traffic));
        // What the host's connections carried, per logic frame: the relay to three joiners and their inputs.
        output.WriteLine("host " + result.HostReport);
        return result;
    }

    // The rule counters of a digest: spawned count of each rule, by group.
    private static List<int[]> Spawned(string digest) => Regex.Matches(digest, @"\nEnemyTable\.RuleCounters=([^\n]*)").Cast<Match>()
        .SelectMany(m => m.Groups[1].Value.Split(',')).Select(r => Regex.Match(r, @"^(\d+)\.\d+:[^|]*\|-?\d+/-?\d+/(\d+)"))
        .Where(m => m.Success).GroupBy(m => int.Parse(m.Groups[1].Value)).OrderBy(g => g.Key)
        .Select(g => g.Select(m => int.Parse(m.Groups[2].Value)).ToArray()).ToList();

    [Fact]
    public void FourPeersPlayStage1ThroughTwoWholeNightsAgreeingOnEveryFrame()
    {
        // The clock starts 100 frames before the first nightfall; the second night ends at 24000.
        const int start = 5900;
        using var content = new EveningContent(start);
        var result = Play(1, 24000 - start, content.Root);
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        var last = result.LastDigest;
        Assert.Equal(24000, Number(last, "GameTimeController.LogicTimeFrame"));
        // Both nights' rules spawned, the scripted heroes fought and all of them lived.
        var spawned = Spawned(last);
        Assert.True(spawned[0].Sum() > 20 && spawned[1].Sum() > 20, string.Join(" ", spawned.Take(2).Select(g => string.Join(",", g))));
        Assert.Matches(@"\nPlayersData\.playerListNotDead=player\[1\],player\[2\],player\[3\],player\[4\]\n", last);
        Assert.Matches(@"\nplayer\[\d\]\.gold=(1[6-9]|[2-9]\d|\d{3})\n", last);
    }

    [Fact]
    public void A_new_player_alone_lives_through_the_first_two_nights()
    {
        const int start = 5900;
        using var content = new EveningContent(start);
        var result = NetDeterminismHarness.Run(1, 24000 - start, new PeerOptions(1, Seed: 8, Stage: 1, ContentRoot: content.Root),
            stallLimit: TimeSpan.FromSeconds(30), driver: typeof(StageRoomDriver), limit: TimeSpan.FromMinutes(20));
        var last = result.LastDigest;
        Assert.Equal(24000, Number(last, "GameTimeController.LogicTimeFrame"));
        Assert.Matches(@"\nPlayersData\.playerListNotDead=player\[1\]\n", last);
        // The hero fought: its kills paid for more than it started with.
        Assert.True(Number(last, "player[1].gold") > 15, "gold " + Number(last, "player[1].gold"));
    }

    [Fact]
    public void FourPeersPlayStage2ThroughFiveWavesAgreeingOnEveryFrame()
    {
        // Waves run back to back; five take about 16000 frames, more or less as the heroes fight.
        var result = Play(2, 18000);
        Assert.True(result.Divergence == null, result.Divergence?.ToString());
        var last = result.LastDigest;
        Assert.True(Number(last, "EnemyTable.waveIndex") >= 5, "wave " + Number(last, "EnemyTable.waveIndex"));
        // Every player was paid each finished wave's award, and enemies walked every player's start.
        Assert.Matches(@"\nplayer\[4\]\.gold=([4-9]\d|\d{3,})\n", last);
        Assert.True(Number(last, "GameData.tdMissedEnemyCount") > 0);
    }

    [Fact]
    public void FourPeersDefendStage2WithTowersAgreeingOnEveryFrame()
    {
        // Each player's tower stands by its enemies' start before the first wave comes at 400.
        var result = NetDeterminismHarness.Run(Players, 1400, new PeerOptions(Players, Seed: 31, Stage: 2, Towers: true),
            stallLimit: TimeSpan.FromSeconds(30), driver: typeof(StageRoomDriver), limit: TimeSpan.FromMinutes(10));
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
