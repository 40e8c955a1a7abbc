/*
 * Checks how enemy tables are read from comma-separated rows, and how the rules in them decide
 * when enemies appear, by night or by wave. Small tables are built in memory and either inspected
 * directly or loaded into the EnemyTable singleton, whose rules and waves are then stepped by
 * hand. Tests that involve the clock, players or that singleton open an EnemyWorld first and
 * dispose of it at the end, while the two parsing tests need none. The last test instead reads the
 * shipped stage folders and compares the health each group sends.
 */
using static Korvandel.Tests.units.EnemyWorld;

namespace Korvandel.Tests.units;

public class EnemyTableTests
{
    [Fact]
    public void Tables_read_first_kind_rows_drops_gapped_groups_and_tips_by_day()
    {
        // The rows are deliberately out of order and skip group 2, so the test shows that groups
        // are placed by their number and not by their position in the file.
        var t = Tables(
            [Kind("a", blood: 10, drops: "sword-3|None-5"), Kind("b"), Kind("a", blood: 99)],
            ["3,b,Fast,10,0,0,0,2,0,50,0,0,0", "1,a,Average,20,5,0,0,0,0,100,0,0,0", "1,b,Boss,1,1,0,0,0,0,100,0,0,0"],
            ["5,2,300", "5,1,0", "10,1,7"]);

        Assert.Equal(10, t.kinds["a"].max_blood);
        Assert.Equal(["sword", "None"], t.kinds["a"].listDropItem.Select(d => d.itemId));
        // The weight of "None" counts too: 3 for the sword plus 5 for no drop gives 8.
        Assert.Equal(8, t.kinds["a"].totalWeight);
        Assert.Empty(t.kinds["b"].listDropItem);
        // Group numbers start at 1 and the list at 0, so group 2, which has no rows, is kept as an
        // empty list at index 1 and group 3 stays at index 2.
        Assert.Equal([2, 0, 1], t.groups.Select(g => g.Count));
        Assert.Equal(EnemyType.Boss, t.groups[0][1].enemyType);
        Assert.Equal([300, 0], t.tips[5].Select(x => x.nightFrame));
        Assert.Equal(DangerType_Tip.Danger, t.tips[5][0].dangerType);
    }

    /// <summary>
    /// Columns count from 0. The kind rows fail on a drop without a weight, a colour of three parts
    /// where the valid rows have four, and a row that ends early; the rule rows fail on group 0 and
    /// an unknown type.
    /// </summary>
    [Theory]
    [InlineData("kind", "a,Walker,1000,1|1|1|1,0,40,0,5|1,0|1,40,13,70,0,1000,1.2,0|0|0,0,sword,,1000", "column 17 drops")]
    [InlineData("kind", "a,Walker,1000,1|1|1,0,40,0,5|1,0|1,40,13,70,0,1000,1.2,0|0|0,0,,,1000", "column 3 color")]
    [InlineData("kind", "a,Walker,1000,1|1|1|1,0,40,0,5|1,0|1,40,13", "missing")]
    [InlineData("rule", "0,a,Average,20,5,0,0,0,0,100,0,0,0", "column 0 group")]
    [InlineData("rule", "1,a,Slow,20,5,0,0,0,0,100,0,0,0", "column 2 enemyType")]
    [InlineData("tip", "1,x,20", "column 1 dangerType")]
    public void A_bad_cell_is_named(string table, string row, string where)
    {
        // Only the table under test gets the bad row. A rule row still gets a valid kind "a", so
        // its id has something to refer to.
        var ex = Assert.ThrowsAny<TableException>(() => Tables(
            table == "kind" ? [row] : [Kind("a")],
            table == "rule" ? [row] : [],
            table == "tip" ? [row] : []));
        Assert.Contains(where, ex.Message);
    }

    [Fact]
    public void A_rule_paces_its_delay_while_the_clock_runs_then_every_period()
    {
        using var world = new EnemyWorld(clockFrame: 6000);
        var rule = new EnemyRefreshData { enemyType = EnemyType.Average, speed = 20, maxCount = 99, starthDelay = 100 };
        var due = new List<int>();
        world.Clock.TimePausedCount = 1;
        for (int f = 1; f <= 30; f++)
            Assert.False(rule.updateAndGetRefreshableByFrameCount());
        Assert.Equal(0, rule.starthDelayCount);
        world.Clock.TimePausedCount = 0;
        // The 100 calls of delay are followed by a full period of 20, so the first due call is 120
        // and not 100. The 30 paused calls before it add nothing.
        for (int f = 1; f <= 160; f++)
        {
            if (rule.updateAndGetRefreshableByFrameCount())
                due.Add(f);
        }
        Assert.Equal([120, 140, 160], due);
    }

    [Fact]
    public void A_rule_is_spent_by_its_count_its_alive_cap_its_stop_frame_or_one_boss()
    {
        // The night begins at frame 6000 of the day, so this is night frame 500, one past the stop
        // frame 499 used below.
        using var world = new EnemyWorld(clockFrame: 6000 + 500);
        EnemyRefreshData Rule(EnemyType type) => new() { enemyType = type, speed = 1, maxCount = 2, firstRefreshCount = 1 };
        var average = Rule(EnemyType.Average);
        var fast = Rule(EnemyType.Fast);
        var boss = Rule(EnemyType.Boss);
        var stopped = new EnemyRefreshData { enemyType = EnemyType.Average, speed = 1, maxCount = 9, stopNightFrame = 499 };
        Assert.True(average.updateAndGetRefreshableByFrameCount());
        Assert.True(boss.updateAndGetRefreshableByFrameCount());
        Assert.False(stopped.updateAndGetRefreshableByFrameCount());
        // The counters are written by hand to reach each limit: the average rule stops at its
        // maxCount of 2, the boss after one although its maxCount is also 2, and the fast rule
        // while its living enemies equal firstRefreshCount, here 1.
        average.refreshedCount = 2;
        boss.refreshedCount = 1;
        fast.fastRefAliveCount = 1;
        Assert.False(average.updateAndGetRefreshableByFrameCount());
        Assert.False(boss.updateAndGetRefreshableByFrameCount());
        Assert.False(fast.updateAndGetRefreshableByFrameCount());
        fast.fastRefAliveCount = 0;
        Assert.True(fast.updateAndGetRefreshableByFrameCount());
    }

    // players, stage, path starts, type, (count, burst, rate, period) before -> after
    [Theory]
    [InlineData(1, 1, 0, EnemyType.Average, 10, 5, 40, 100, 10, 5, 40, 100)]
    [InlineData(3, 1, 0, EnemyType.Average, 10, 5, 40, 100, 20, 5, 48, 71)]
    [InlineData(1, 4, 0, EnemyType.Average, 10, 5, 40, 100, 3, 1, 40, 100)]
    [InlineData(1, 4, 0, EnemyType.Fast, 10, 5, 40, 100, 10, 5, 40, 100)]
    [InlineData(2, 2, 2, EnemyType.Average, 10, 5, 40, 100, 20, 5, 44, 83)]
    [InlineData(2, 2, 1, EnemyType.Average, 10, 5, 40, 100, 15, 5, 44, 83)]
    public void Rules_scale_with_the_player_count(int players, int stage, int starts, EnemyType type, int count, int burst, int rate, int period,
        int count2, int burst2, int rate2, int period2)
    {
        using var world = new EnemyWorld(players, stage);
        var starts2 = Enumerable.Range(0, starts).Select(k => Rect(k, 0, k, 4000, VInt3.zero, VInt3.one)).ToList();
        var tables = Tables([Kind("a")], [$"1,a,{type},{period},{count},0,0,{burst},1,{rate},50,10,20"]);
        world.SetUp(starts2, tables);
        // The rule is read back from the singleton after SetUp, since that is where the scaled
        // values are expected. For two players the period is 100 / 1.2 = 83 and for three 100 /
        // 1.4 = 71, fractions dropped.
        var rule = EnemyTable.GetInstance().list_EnemyRefreshData[0][0];
        Assert.Equal((count2, burst2, rate2, period2), (rule.maxCount, rule.firstRefreshCount, rule.fastRefreshRate100, rule.speed));
    }

    [Fact]
    public void Nights_past_the_table_reuse_its_last_four_groups_each_stronger()
    {
        using var world = new EnemyWorld(clockFrame: 0);
        // Each group's period equals its number, so the speed read back tells which group was
        // chosen.
        var rules = Enumerable.Range(1, 5).Select(g => $"{g},a,Average,{g},1,0,0,0,0,100,0,0,0");
        var table = EnemyTable.GetInstance();
        table.Init(Tables([Kind("a", blood: 1000, damage: 20)], rules));
        Assert.Null(table.GetEnemyRefreshData());
        var used = new List<int>();
        for (int day = 0; day < 10; day++)
        {
            world.Clock.LogicTimeFrame = day * 12000 + 6000;
            var group = table.GetEnemyRefreshData()!;
            used.Add(group[0].speed);
            // Days count from 0, so day 6 is the second night past the five groups: 1000 × 1.2 ×
            // 1.2 = 1440. Damage grows alike, 20 × 1.44 = 28.8, which nom holds as 28800.
            if (day == 6)
                Assert.Equal((1440, 28800L), (table.GetEnemyAttribute("a")!.max_blood, table.GetEnemyAttribute("a")!.damage.nom));
        }
        Assert.Equal([1, 2, 3, 4, 5, 2, 3, 4, 5, 2], used);
    }

    [Fact]
    public void Waves_open_pay_their_award_and_finish_when_every_enemy_is_done()
    {
        using var world = new EnemyWorld(players: 2, stage: 2);
        var table = EnemyTable.GetInstance();
        table.Init(Tables([Kind("a")], ["1,a,Average,1,0,0,0,7,0,100,0,0,0", "3,a,Average,1,2,0,0,5,0,100,0,0,0"]));
        var gold = () => PlayersData.GetInstance().AllPlayers().Select(p => p.Gold).ToArray();
        var before = gold();

        // Before the first raise no wave is open, which counts as finished; that first raise opens
        // group 1 and pays nothing.
        Assert.True(table.CheckNowWaveFinish());
        table.RaiseWaveIndex();
        Assert.Equal(before, gold());
        var wave = table.GetEnemyRefreshData()!;
        // A count of 0 counts as one enemy.
        Assert.False(table.CheckNowWaveFinish());
        Assert.Equal(1, wave[0].maxCount);
        wave[0].refreshedCount = 1;
        wave[0].TDDieCount = 1;
        Assert.True(table.CheckNowWaveFinish());
        // The award is paid on leaving a wave, to each player, and comes from the 7 in the row's
        // eighth cell.
        table.RaiseWaveIndex();
        Assert.Equal(before.Select(g => g + 7), gold());
        // The empty wave between is finished at once and pays nothing.
        Assert.True(table.CheckNowWaveFinish());
        table.RaiseWaveIndex();
        Assert.False(table.IsAllTDDataFinish());
        // Wave 3's enemies are never marked dead, so the end is reached by raising past the last
        // group, not by clearing it.
        table.RaiseWaveIndex();
        Assert.True(table.IsAllTDDataFinish());
        Assert.Null(table.GetEnemyRefreshData());
    }

    // The health a group sends: every enemy of its ordinary and wave rules, one of each boss,
    // and for fast rules the enemies they keep alive.
    private static int GroupHealth(EnemyTableData t, List<EnemyRefreshData> group, int stage) => group.Sum(r =>
    {
        // Health is the kind's base value, without scaling for players or later nights.
        int hp = t.kinds[r.id].max_blood;
        return r.enemyType switch
        {
            EnemyType.Boss => hp,
            EnemyType.Fast => r.firstRefreshCount * hp,
            _ => (stage == 4 ? r.maxCount / 3 : r.maxCount) * hp,
        };
    });

    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void The_shipped_nights_and_waves_grow_harder(int stage)
    {
        using var host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        var t = EnemyTableData.Read(ContentCheck.ContentSet.StageFolder(stage));
        var groups = t.groups.Where(g => g.Count > 0).ToList();
        if (stage == 5)
        {
            Assert.Empty(groups);
            return;
        }
        // No group falls below four fifths of the hardest group without a boss before it: a boss
        // group may be followed by a breather, but the ordinary groups keep growing.
        var health = groups.Select(g => GroupHealth(t, g, stage)).ToList();
        // A group counts as a boss group by its kinds' IsBoss, not by the rule's enemyType.
        var plain = groups.Select(g => !g.Any(r => t.kinds[r.id].IsBoss)).ToList();
        for (int i = 1; i < health.Count; i++)
        {
            // With no ordinary group earlier, the 0 stands in, so Max does not throw on an empty
            // sequence and the check passes.
            int hardest = Enumerable.Range(0, i).Where(j => plain[j]).Select(j => health[j]).DefaultIfEmpty(0).Max();
            // Multiplying both sides keeps the four fifths in whole numbers: after a hardest group
            // of 1000, 800 passes and 799 fails.
            Assert.True(health[i] * 5 >= hardest * 4, $"group {i + 1}: {string.Join(",", health)}");
        }
        // The last group must send at least one and a half times the health of the first.
        Assert.True(health[^1] * 2 >= health[0] * 3, string.Join(",", health));
    }
}
