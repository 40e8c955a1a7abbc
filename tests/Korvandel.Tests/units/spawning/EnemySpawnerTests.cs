/*
 * Checks where, when and how many enemies are spawned: by night rules, around units, as bosses, in
 * tower-defence waves and at fixed posts. Each test builds an EnemyWorld, feeds it rectangles and
 * comma-separated rule rows through SetUp, then steps frames and reads the spawner's lists, the
 * rule counters and the living enemies. Night tests start the clock one frame before nightfall, so
 * the first frame stepped is the night's first. Rules, random source, clock and pools are shared
 * state, which is why some tests set them back by hand between steps or at the end.
 */
using static Korvandel.Tests.units.EnemyWorld;

namespace Korvandel.Tests.units;

public class EnemySpawnerTests
{
    /// <summary>
    /// A day is 12000 frames with the night as its second half: night 1 runs from 6000, dawn comes
    /// at 12000 and night 2 starts at 18000.
    /// </summary>
    private const int Night = 6000;

    // Block (u, v)'s centre.
    private static (int X, int Z) Block(int u, int v) => (u * 10000 + 5000, v * 10000 + 5000);

    /// <summary>
    /// A unit marks the blocks around it as green (inner area) or red (ring). A point is fast only
    /// while it is red for some unit and green for none, and the order of the list matters because
    /// this test compares it in sequence.
    /// </summary>
    [Fact]
    public void Fast_points_are_the_ring_outside_every_inner_area_joining_in_the_walk_order()
    {
        using var world = new EnemyWorld();
        world.SetUp(EveryBlock(), Tables([Kind("a")], []));
        var (x, z) = Block(10, 10);
        var hero = Hero(1, x, z);

        // The two outer rows column by column (row v + 4 first), then the two outer columns row by row (u + 5 first).
        var expected = new List<int>();
        // A block's index is u + v * 40. For a unit at (10, 10) the rows are v 14 and 6 with u
        // from 5 to 15, which makes 22 points.
        for (int i = 5; i <= 15; i++)
            expected.AddRange([i + 14 * 40, i + 6 * 40]);
        // The corners already came with the rows, so the columns run only over v 7 to 13 and add
        // 14 points, 36 in all.
        for (int j = 7; j <= 13; j++)
            expected.AddRange([15 + j * 40, 5 + j * 40]);
        Assert.Equal(expected, Spawner.listRefreshPoint_Fast.Select(r => r.BelongMapBlockIndex));
        Assert.All(Spawner.listRefreshPoint_Fast, r => Assert.Equal([hero.id], r.list_Red_Player));
        // The inner area is u 6 to 14 by v 7 to 13, so 9 * 7 = 63 blocks.
        Assert.Equal(63, Spawner.listRefreshPoint_All.Count(r => r.counter_Green == 1));

        // A second unit whose inner area covers part of the first one's ring takes those points away.
        var (x2, z2) = Block(18, 10);
        // The inner area around u 18 starts at u 14, so it covers the first ring's column at u 15,
        // seven points. They keep their red count from the first unit and gain a green one.
        var other = Hero(2, x2, z2);
        Assert.DoesNotContain(Spawner.listRefreshPoint_Fast, r => r.BelongMapBlockIndex == 15 + 10 * 40);
        var shared = Spawner.dic_EnemyOrItemCreatePointData[15 + 10 * 40];
        Assert.Equal((1, 1), (shared.counter_Green, shared.counter_Red));

        // It walks away: the first ring's points its inner area covered are fast again, at the end, in its walk order.
        other.baseObject!.SetPosition(new VInt3(Block(35, 30).X, 0, Block(35, 30).Z), false, true);
        // The other unit has a ring of its own in the same list by now, so the points are filtered
        // by the hero's id before order and number are compared.
        var mine = Spawner.listRefreshPoint_Fast.Where(r => r.list_Red_Player.Contains(hero.id)).Select(r => r.BelongMapBlockIndex).ToList();
        Assert.Equal(Enumerable.Range(7, 7).Select(j => 15 + j * 40), mine.TakeLast(7));
        Assert.Equal(36, mine.Count);
        // Removing a unit has to undo exactly the marks it made; a count left above zero would
        // keep a block fast, or blocked, for good.
        CharacterManager.GetInstance().RemoveCharacter(hero.id, 0);
        CharacterManager.GetInstance().RemoveCharacter(other.id, 0);
        Assert.Empty(Spawner.listRefreshPoint_Fast);
        Assert.All(Spawner.listRefreshPoint_All, r => Assert.Equal((0, 0), (r.counter_Green, r.counter_Red)));
    }

    /// <summary>
    /// No unit is placed here, so there is no ring and no fast point.
    /// </summary>
    [Fact]
    public void A_fast_rule_without_fast_points_spawns_nothing_but_its_counters_run()
    {
        using var world = new EnemyWorld(clockFrame: Night - 1);
        world.SetUp([Rect(2, 2)], Tables([Kind("a")], ["1,a,Fast,10,0,20,0,3,0,100,0,0,0"]));
        Frames(59);
        var rule = EnemyTable.GetInstance().list_EnemyRefreshData[0][0];
        Assert.Empty(Enemies());
        // Of the 59 frames 20 go to the start delay; the other 39 leave the interval counter at 9,
        // as the interval is 10. The counters thus run on although nothing can be spawned.
        Assert.Equal((0, 20), (rule.refreshedCount, rule.starthDelayCount));
        Assert.Equal(9, rule.refreshCountFrame);
    }

    [Fact]
    public void An_opening_burst_ignores_the_delay_and_count_and_loses_attempts_near_units()
    {
        using var world = new EnemyWorld(clockFrame: Night - 1);
        // One rectangle in the hero's inner area, one far away.
        world.SetUp([Rect(3, 3, 0), Rect(30, 30, 1)], Tables([Kind("a")], ["1,a,Average,1000,10,500,0,30,10,100,0,0,0"]));
        var (x, z) = Block(3, 3);
        Hero(1, x, z);
        Frames(10);
        var rule = EnemyTable.GetInstance().list_EnemyRefreshData[0][0];
        // Attempts lost near the hero are not counted, so the counter must equal the enemies
        // alive. Which rectangle is picked is random, hence a range and not a number.
        Assert.Equal(rule.refreshedCount, Enemies().Count);
        Assert.InRange(rule.refreshedCount, 6, 24);
        // The row asks for a delay of 500, yet after ten frames enemies are there and the delay
        // counter has not moved.
        Assert.Equal(0, rule.starthDelayCount);
        Assert.All(Enemies(), e => Assert.Equal(30 + 30 * 40, MapDataHelper.BlockIndexOf(At(e))));
    }

    [Fact]
    public void Battle_start_builds_the_busiest_nights_enemies_per_template_and_spawns_take_them()
    {
        using var world = new EnemyWorld(clockFrame: Night - 1);
        // Night 1 wants 5 + a burst of 3 walkers and 2 runners; night 2 only 4 walkers.
        world.SetUp([Rect(30, 30)], Tables([Kind("a"), Kind("b", template: "Runner")],
            ["1,a,Average,1,5,0,0,3,1,100,0,0,0", "1,b,Average,1,2,0,0,0,0,100,0,0,0", "2,a,Average,1,4,0,0,0,0,100,0,0,0"]));
        // Per template the largest night counts, not the sum: walkers need 8 in night 1 and 4 in
        // night 2, so 8 are built and not 12.
        Spawner.WarmPools();
        var creator = ObjectCreator.GetInstance();
        string walker = EnemyCreateManager.EnemyTemplateFolder + "Walker", runner = EnemyCreateManager.EnemyTemplateFolder + "Runner";
        Assert.Equal((8, 2), (creator.WarmedCount(walker), creator.WarmedCount(runner)));

        Frames(3);
        int walkers = Enemies().Count(e => e.templateId == walker);
        Assert.InRange(walkers, 1, 8);
        // Each spawned walker must come out of the prepared stock, so the stock falls by exactly
        // the number alive.
        Assert.Equal(8 - walkers, creator.WarmedCount(walker));
        creator.Reset();
    }

    [Fact]
    public void A_nights_enemies_burning_away_at_dawn_go_without_new_storage()
    {
        using var world = new EnemyWorld(clockFrame: Night - 1);
        // Forty enemies in the night's opening burst, far from anyone, built ahead as a window's battle starts
        // (and its sounds read); a second night, so that the dawn is not the stage's win.
        world.SetUp([Rect(30, 30)], Tables([Kind("a")], ["1,a,Average,1,40,0,0,40,1,100,0,0,0", "2,a,Average,1,1,0,0,0,0,100,0,0,0"]));
        // Everything that allocates on first use has to happen before the measurement: pools are
        // filled, pending loads are awaited, and the list of deaths gets room for 64, more than
        // the 40 to come, so that it need not grow.
        Spawner.WarmPools();
        GameLogic.PrepareFirstUses();
        world.Combat.Host.StepUntil(() => !Resources.HasPendingLoads, 2000);
        world.Combat.Host.Step();
        world.Combat.deaths.EnsureCapacity(64);
        GameEffectCounter.GetInstance().ResetAll();
        Frames(3);
        Assert.Equal(40, Enemies().Count);

        // Dawn: they burn, lie dead, sink and are removed in the same few frames.
        world.Clock.LogicTimeFrame = 2 * Night - 1;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(EnemyAnimationController.DeadRemoveAfter + 60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(Enemies());
        // Forty recorded deaths show that the enemies died and were not merely taken away, so the
        // zero below covers the whole path from burning to removal.
        Assert.Equal(40, world.Combat.deaths.Count);
        Assert.Equal(0, bytes);
        ObjectCreator.GetInstance().Reset();
    }

    [Fact]
    public void No_rectangles_make_no_draw_and_a_flat_one_spawns_on_its_centre()
    {
        using var world = new EnemyWorld(clockFrame: Night - 1);
        // With no rectangle to pick from, the random source must stay untouched, since any draw
        // here would shift every later result.
        world.SetUp([], Tables([Kind("a")], ["1,a,Average,1,5,0,0,0,0,100,0,0,0"]));
        var seed = GameData.g_srand.GetSeedNum();
        Frames(5);
        Assert.Equal(seed, GameData.g_srand.GetSeedNum());

        var flat = Rect(8, 8, size: 0);
        world.SetUp([flat], Tables([Kind("a")], ["1,a,Average,1,1,0,0,0,0,100,0,0,0"]));
        // The clock is already inside night 1, so the day count is set back by hand before the new
        // tables run.
        Spawner.refreshDayCount = 0;
        GameData.g_srand = new SRandom(77);
        Frame();
        var enemy = Assert.Single(Enemies());
        Assert.Equal(flat.position, At(enemy));
        // The pick, then both offsets drawn as for any rectangle.
        var probe = new SRandom(77);
        for (int i = 0; i < 3; i++)
            probe.Next();
        Assert.Equal(probe.GetSeedNum(), GameData.g_srand.GetSeedNum());
    }

    /// <summary>
    /// Only "king" is defined as a kind; the rule for "ghost" names none. The pause count must
    /// therefore be 1 and not 2, or the death of the one boss could not bring the clock back.
    /// </summary>
    [Fact]
    public void A_boss_stops_the_clock_until_it_dies_and_a_missing_one_stops_nothing()
    {
        using var world = new EnemyWorld(clockFrame: Night - 1);
        world.SetUp(EveryBlock(), Tables([Kind("king", blood: 50, name: "BOSS")], ["1,king,Boss,1,1,0,0,0,0,100,0,0,0", "1,ghost,Boss,1,1,0,0,0,0,100,0,0,0"]));
        var (x, z) = Block(10, 10);
        Hero(1, x, z);
        Frames(2);
        var boss = Assert.Single(Enemies());
        Assert.True(Body(boss).isBoss);
        Assert.Equal(1, world.Clock.TimePausedCount);
        // The boss's block must carry a red mark, which means it stands in the ring of the only
        // hero.
        Assert.True(MapDataHelper.BlockIndexOf(At(boss)) is var b && Spawner.dic_EnemyOrItemCreatePointData[b].counter_Red > 0);
        CommonFunc_GameLogic.CharacterDead(null, boss);
        Assert.Equal(0, world.Clock.TimePausedCount);
    }

    /// <summary>
    /// One rule for each way of spawning names the same broken kind, and ten frames give repeated
    /// attempts. Still there is a single report, no rule counts a spawn, and the boss rule does not
    /// stop the clock.
    /// </summary>
    [Fact]
    public void A_kind_whose_template_is_missing_is_reported_once_and_counted_never()
    {
        using var world = new EnemyWorld(clockFrame: Night - 1);
        using var log = Log.Capture(quiet: true);
        world.SetUp(EveryBlock(), Tables([Kind("lost", template: "Nowhere")],
            ["1,lost,Average,1,5,0,0,0,0,100,0,0,0", "1,lost,Fast,1,5,0,0,0,0,100,0,0,0", "1,lost,Boss,1,1,0,0,0,0,100,0,0,0"]));
        var (x, z) = Block(10, 10);
        Hero(1, x, z);
        Frames(10);
        Assert.Empty(Enemies());
        Assert.All(EnemyTable.GetInstance().list_EnemyRefreshData[0], r => Assert.Equal(0, r.refreshedCount));
        Assert.Equal(0, world.Clock.TimePausedCount);
        var reports = log.Entries.Where(e => e.Message.Contains("\"Prefabs/LoadEnemy/Nowhere\"; none is spawned or counted", StringComparison.Ordinal));
        Assert.Single(reports);
    }

    [Fact]
    public void Spawned_kinds_take_their_size_tint_and_health_from_the_template_every_time()
    {
        using var world = new EnemyWorld(clockFrame: Night - 1);
        // Halves all enemy health: 45 becomes 22.5, which ends up as 23 both as maximum and as
        // current health.
        GameData.bloodPersent = 50;
        world.SetUp([Rect(5, 5)], Tables([Kind("big", blood: 45, scale: 1500, rangeScale: 2000), Kind("small", blood: 45)], []));
        var big = Spawner.CreateEnemy("big", new VInt3(50000, 0, 50000), false)!;
        var s = big.characterState!;
        Assert.Equal((23, 23), (s.Max_Blood, s.characterStateBase.blood));
        // The template has a range of 1500 and a radius of 500, as the small kind shows below. The
        // scales are in thousandths: 1500 * 2000 / 1000 = 3000 and 500 * 1500 / 1000 = 750.
        Assert.Equal((3000, 750), (s.AttackRange.i, big.radius.i));
        Assert.Equal(1.5f, big.baseObject!.characterMode!.Transform.LocalScale.X);
        var body = Body(big).myRenderer!;
        Assert.Equal((30, 0.5f), (body.DrawnHue, body.Material.color.G));
        Assert.Equal(new VInt3(0, 0, -1000), big.baseObject.nowDir);

        // The same object, pooled and taken by a kind of the template's own size, is back to the template.
        CharacterManager.GetInstance().RemoveCharacter(big.id, 0);
        Frames(2);
        var small = Spawner.CreateEnemy("small", new VInt3(50000, 0, 50000), false)!;
        Assert.Same(big.sceneObject ?? small.sceneObject, small.sceneObject);
        Assert.Equal((1500, 500), (small.characterState!.AttackRange.i, small.radius.i));
        Assert.Equal(1f, small.baseObject!.characterMode!.Transform.LocalScale.X);
        // An unknown kind gives null and does not throw, so callers have to check the result.
        Assert.Null(Spawner.CreateEnemy("nobody", VInt3.zero, false));
    }

    [Fact]
    public void A_night_tip_shows_once_even_while_the_clock_stands_still()
    {
        using var world = new EnemyWorld(clockFrame: Night - 1);
        world.SetUp([Rect(1, 1)], Tables([Kind("a")], [], ["1,2,3"]));
        Frames(4);
        world.Clock.TimePausedCount = 1;
        Frames(10);
        var tip = Spawner.dic_DangerTips[1][0];
        Assert.True(tip.notified);
        // The night's first frame counts as 0, so four frames end on 3. The ten paused frames must
        // leave it there.
        Assert.Equal(3, world.Clock.TodayNightFrame);
    }

    [Fact]
    public void Tower_defence_waves_spawn_at_each_players_start_and_open_one_after_another()
    {
        using var world = new EnemyWorld(players: 2, stage: 2);
        var path = new[] { new VInt3(5000, 0, 5000), new VInt3(5000, 0, 6000) };
        // The starts are handed over as 2, 0, 1 on purpose: the spawner has to order them by id,
        // because the id decides which player a start belongs to.
        var starts = new[] { Rect(9, 0, 2, 4000, path), Rect(1, 0, 0, 4000, path), Rect(5, 0, 1, 4000, path) };
        world.SetUp(starts, Tables([Kind("a", move: 500)], ["1,a,Average,1,2,0,0,4,0,100,0,0,0"]));
        Assert.Equal([0, 1, 2], Spawner.listRefreshPoint_Fast.Select(r => r.id));
        var gold = CombatWorld.Player(1).Gold;

        Frame();
        // The first frame only opens the wave and already reports one finish, but it pays no gold.
        Assert.Equal((0, 1), (EnemyTable.GetInstance().waveIndex, world.waveFinishes));
        Assert.Equal(gold, CombatWorld.Player(1).Gold);
        Frame();
        // One enemy at each of the two players' starts (0 and 1); start 2 waits for a third player.
        Assert.Equal(2, Enemies().Count);
        // The path is 1000 long at a speed of 500, so twenty frames are ample for both starts to
        // send their two enemies and for all four to walk out.
        Frames(20);
        // Through the exit they leave at once: no death, no reward, one more toward the loss each.
        Assert.Equal(4, world.reachedEnd.Count);
        Assert.Equal(4, GameData.tdMissedEnemyCount);
        Assert.Empty(Enemies());
        Assert.Empty(world.Combat.deaths);
        Assert.True(GameManager.isWin);
        // Since no death was recorded, the 4 gold cannot be for kills. The stage is won although
        // every enemy got through.
        Assert.Equal(gold + 4, CombatWorld.Player(1).Gold);
        Assert.Equal(2, world.waveFinishes);
    }

    [Fact]
    public void Finishing_wave_index_25_unlocks_stage_3_and_an_empty_table_is_won_at_once()
    {
        using var world = new EnemyWorld(stage: 2);
        world.SetUp([Rect(1, 0, 0, 4000, VInt3.zero, VInt3.one)], Tables([Kind("a")], ["30,a,Average,1,1,0,0,0,0,100,0,0,0"]));
        // The index is set by hand to skip the earlier waves. The table's only wave is 30, so
        // finishing 25 unlocks the stage but cannot win yet.
        EnemyTable.GetInstance().waveIndex = 25;
        Frame();
        Assert.Equal(1, KeyValueStore.GetInt("StageUnlockState_3"));
        Assert.False(GameManager.isWin);

        world.SetUp([Rect(1, 0, 0, 4000, VInt3.zero, VInt3.one)], Tables([Kind("a")], []));
        Frame();
        Assert.True(GameManager.isWin);
    }

    [Fact]
    public void Posts_spawn_at_once_respawn_after_their_wait_and_the_finish_post_wins()
    {
        using var world = new EnemyWorld(stage: 5);
        // A wait of 5 brings a post's enemy back after that many frames; -1 means it never
        // returns. The id 101 is matched with the kind named "101".
        RPGEnemyCreatePointBlock Post(int x, int cd, bool finish = false) => new()
        {
            position = new VInt3(x, 0, 50000), size = new VInt2(2000, 2000), BelongMapBlockIndex = MapDataHelper.BlockIndexOf(new VInt3(x, 0, 50000)),
            refreshEnemyId = 101, CDFrame = cd, isFinishTarget = finish,
        };
        var again = Post(50000, 5);
        var once = Post(150000, -1);
        var goal = Post(250000, 5, true);
        var posts = new RPGEnemyCreatePointData { listEnemyCreatePointData = { again, once, goal } };
        world.SetUp([Rect(1, 1)], Tables([Kind("101")], []), posts);
        Frame();
        Assert.Equal(3, Enemies().Count);
        // Enemies of a post belong to no night, so they must not be marked to die by day.
        Assert.All(Enemies(), e => Assert.False(Body(e).isDayDie));

        // Single throws if a post has two bodies, so this is used only while no respawned enemy
        // stands beside its dead one.
        Character Of(RPGEnemyCreatePointBlock post) => Enemies().Single(e => Body(e).rpgBlock == post);
        CommonFunc_GameLogic.CharacterDead(null, Of(again));
        CommonFunc_GameLogic.CharacterDead(null, Of(once));
        Assert.Equal(0, GameLogic.GetInstance().stopFrame);
        Assert.False(GameManager.isWin);
        Frames(6);
        // Dead enemies may still be listed while they lie there, so only living ones are counted.
        Assert.Equal(1, Enemies().Count(e => !e.isDead && Body(e).rpgBlock == again));
        Assert.DoesNotContain(once, Spawner.listRefreshPoint_RPG_WaitToRefresh);
        Assert.Equal(0, Enemies().Count(e => !e.isDead && Body(e).rpgBlock == once));

        CommonFunc_GameLogic.CharacterDead(null, Of(goal));
        Assert.True(GameManager.isWin);
        Assert.Equal(EnemyCreateManager.FinishTargetStopFrame, GameLogic.GetInstance().stopFrame);
        // The stop sits on the shared GameLogic instance and would otherwise hold up whatever runs
        // next.
        GameLogic.GetInstance().stopFrame = 0;
    }

    /// <summary>
    /// An enemy remembers only the index of its fast rule, not the night. Its death is therefore
    /// booked on the rule at that index in the current night.
    /// </summary>
    [Fact]
    public void A_fast_enemy_of_an_earlier_night_adjusts_tonights_rule_of_the_same_index()
    {
        using var world = new EnemyWorld(clockFrame: Night - 1);
        world.SetUp(EveryBlock(), Tables([Kind("a", blood: 5000)], ["1,a,Fast,1,0,0,0,1,0,100,0,0,0", "2,a,Fast,1000,0,900,0,1,0,100,0,0,0"]));
        var (x, z) = Block(10, 10);
        Hero(1, x, z);
        Frames(3);
        var first = Assert.Single(Enemies());
        Assert.Equal(0, Body(first).refreshedoutByFastIndex);
        // The jump to frame 17999 skips the dawn, so the enemy of night 1 is still alive when
        // night 2 begins.
        world.Clock.LogicTimeFrame = 12000 + Night - 1;
        Frame();
        CommonFunc_GameLogic.CharacterDead(null, first);
        // Night 2's rule waits 900 frames and has spawned nothing, so its count goes from 0 to -1
        // through this one death.
        Assert.Equal(-1, EnemyTable.GetInstance().list_EnemyRefreshData[1][0].fastRefAliveCount);
    }
}
