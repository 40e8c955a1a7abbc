/*
 * Pins down when towers shoot, whom they choose and whom they hit, frame by frame. A test opens a
 * TowerWorld, places a tower and enemies through its static helpers, then steps the simulation
 * with Frame or HitFrames and compares health, buffs, queued events or random draws. The world has
 * to come first, because the other helpers act on shared state such as the character manager and
 * the generator in GameData. HitFrames counts from its own start, so its numbers are relative
 * whenever frames were run before it. Timings rest on a start of 20 frames plus the interval,
 * which puts the first shot of an interval of 10 at frame 30.
 */
using GameEvent;
using static Korvandel.Tests.economy.TowerWorld;

namespace Korvandel.Tests.economy;

public class TowerTests
{
    /// <summary>
    /// Positions and ranges are in thousandths of a unit, so the towers stand at (100, 100) and a
    /// range of 5000 is 5 units.
    /// </summary>
    private const int X = 100000;
    private const int Z = 100000;

    [Fact]
    public void The_first_shot_comes_after_the_interval_and_20_frames_then_one_per_interval_with_one_draw_per_choice_and_per_hit()
    {
        using var world = new TowerWorld();
        Tower<Tower4001_to_4009>(X, Z, interval: 10, range: 5000);
        var enemy = Enemy(X + 2000, Z);
        // Read after the set-up, so that only draws made while the frames run are counted.
        ulong seed = GameData.g_srand.GetSeedNum();

        Assert.Equal(new[] { 30, 40, 50, 60 }, HitFrames(enemy, 60));
        // The choice and four critical rolls; a kept target is not drawn for again.
        Assert.Equal(5, DrawsSince(seed));
    }

    [Fact]
    public void A_tower_tests_on_its_own_beat_so_an_enemy_coming_just_after_a_test_waits_the_interval_less_one()
    {
        using var world = new TowerWorld();
        Tower<Tower4001_to_4009>(X, Z, interval: 10, range: 5000);
        // Frame 30 is itself a test and finds nobody. The next is at frame 40, which HitFrames
        // reports as 10.
        for (int i = 0; i < 30; i++)
            Frame();
        var enemy = Enemy(X + 2000, Z);

        // In range from frame 31 on, shot at frame 40: 9 frames later.
        Assert.Equal(new[] { 10, 20 }, HitFrames(enemy, 20));
    }

    [Theory]
    [InlineData(0, "far")]    // exactly at the range: kept
    [InlineData(1, "near")]   // one thousandth beyond: dropped, and the other is chosen in the same cycle
    public void A_target_exactly_at_the_range_stays_held(int beyond, string hitSecond)
    {
        using var world = new TowerWorld();
        Tower<Tower4001_to_4009>(X, Z, interval: 10, range: 5000);
        // Alone at the first shot, so it becomes the held target and drops from 1000 to 990. The
        // nearer enemy is added only afterwards, or the first choice could fall on it.
        var far = Enemy(X + 5000, Z);
        for (int i = 0; i < 30; i++)
            Frame();
        Assert.Equal(990, Health(far));
        MoveTo(far, X + 5000 + beyond, Z);
        var near = Enemy(X + 1000, Z);

        for (int i = 0; i < 10; i++)
            Frame();

        // If the target is kept, it takes the second hit as well (980) and the near one none. If
        // it is dropped, each has taken one hit (990 and 990).
        Assert.Equal(hitSecond == "far" ? (980, 1000) : (990, 990), (Health(far), Health(near)));
    }

    // Healths and defences of four enemies standing together, in query order; the index each kind chooses.
    [Theory]
    [InlineData("weakest", new[] { 50, 30, 30, 80 }, new[] { 0, 0, 0, 0 }, 1)]   // the lowest health, the earlier of a tie
    [InlineData("armoured", new[] { 50, 50, 50, 50 }, new[] { 10, 15, 12, 15 }, 1)]
    public void Kinds_that_do_not_draw_choose_by_their_rule(string kind, int[] healths, int[] defences, int chosen)
    {
        using var world = new TowerWorld();
        if (kind == "weakest")
            Tower<Tower7001_to_7005>(X, Z, interval: 10, range: 5000);
        else
            Tower<Tower1001_to_1006>(X, Z, interval: 10, range: 5000);
        // The enemy at index 1 gets denominator 2, so its defence is 15/2 = 7.5 against 15/1 at
        // index 3. It is still the one expected, so the armour tower ranks by the numerator alone
        // and takes the earlier of the two 15s. In the health case the defences are all zero and
        // the first 30 wins.
        var enemies = healths.Select((h, i) => Enemy(X + 1000 + 10 * i, Z, h, b => b.defence = new VFactor(defences[i], i == 1 ? 2 : 1))).ToList();
        ulong seed = GameData.g_srand.GetSeedNum();

        for (int i = 0; i < 30; i++)
            Frame();

        var hit = enemies.Select((e, i) => Health(e) < healths[i]).ToList();
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == chosen), hit);
        Assert.Equal(1, DrawsSince(seed)); // the critical roll only
    }

    [Fact]
    public void The_base_kind_takes_the_candidate_at_one_draw_of_the_shared_generator()
    {
        using var world = new TowerWorld();
        Tower<Tower5001_to_5008>(X, Z, interval: 10, range: 5000);
        var enemies = Enumerable.Range(0, 4).Select(i => Enemy(X + 1000 + 10 * i, Z)).ToList();
        // A fresh generator with the world's seed foretells the index. This holds only while
        // nothing in the world or the set-up draws before the tower chooses.
        int expected = new SRandom(units.CombatWorld.Seed).Next(4);

        for (int i = 0; i < 30; i++)
            Frame();

        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == expected), enemies.Select(e => Health(e) < 1000));
    }

    [Fact]
    public void A_kept_target_of_the_armour_tower_takes_six_shots_before_the_choice_is_made_again()
    {
        using var world = new TowerWorld();
        Tower<Tower1001_to_1006>(X, Z, interval: 10, range: 5000);
        var light = Enemy(X + 1000, Z, values: b => b.defence = new VFactor(5, 1));
        for (int i = 0; i < 30; i++)
            Frame();
        // Added once the light enemy is already held, so its higher defence counts only when the
        // tower chooses anew.
        var heavy = Enemy(X + 1010, Z, values: b => b.defence = new VFactor(9, 1));

        // Covers shots at 10 to 70. The first five go to the light enemy and, with the one at
        // frame 30, make six; the choice at 60 then turns to the heavy one.
        var lightHits = HitFrames(light, 70);

        Assert.Equal(6, 1 + lightHits.Count); // the choosing shot at frame 30 and five kept ones
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, lightHits);
        Assert.True(Health(heavy) < 1000);
    }

    [Fact]
    public void A_tower_does_not_attack_while_it_researches()
    {
        using var world = new TowerWorld();
        var tower = Tower<Tower4001_to_4009>(X, Z, interval: 10, range: 5000);
        var enemy = Enemy(X + 2000, Z);
        tower.InitBuildOrResearch_Logic(BuildState.Researching, false, Technology.Nengliangjieshou);
        // Guards the test itself: research has to outlast the 60 frames watched, or the tower
        // could be free to shoot within them.
        Assert.True(tower.totalCount_BuildorResearchingFrame > 60);

        Assert.Empty(HitFrames(enemy, 60));
    }

    [Fact]
    public void A_projectile_tower_queues_its_shot_for_the_next_frame_and_a_target_dead_by_then_gets_none()
    {
        using var world = new TowerWorld();
        var bolt = FlyToolTemplate("TestBolt", "FlyTool", 500);
        // The projectile template makes the tower launch a bolt where it would otherwise hit at
        // once.
        Tower<Tower5001_to_5008>(X, Z, interval: 10, range: 5000, template: t => t.flyToolTemplateId = bolt);
        var enemy = Enemy(X + 2000, Z);
        for (int i = 0; i < 30; i++)
            Frame();
        // The shot at frame 30 exists only as a queued event so far. The enemy is killed before
        // the next frame handles that event, so no bolt may appear even then.
        Assert.Equal(0, Projectiles());
        Assert.Single(StateEventManager.GetInstance().stateList.OfType<StateEvent_NewFlyTool>());

        CommonFunc_GameLogic.CharacterDead(null, enemy);
        Frame();

        Assert.Equal(0, Projectiles());
    }

    /// <summary>
    /// Projectiles are characters too, registered under a side of their own, so they can be counted
    /// in the manager.
    /// </summary>
    private static int Projectiles() => CharacterManager.GetInstance().GetAllCharacters().Values.Count(c => c.characterSide == CharacterSide.FlyTool);

    // The rectangle is 2 units wide (1 to each side) and l100 hundredths long, pointing from the
    // tower at the held target 5 units away along x; one more enemy stands at (dx, dz).
    [Theory]
    [InlineData(1000, 3000, 500, true, true)]     // inside
    [InlineData(1000, 3000, 1000, false, true)]   // on the side edge: outside
    [InlineData(1000, 3000, -999, true, true)]
    [InlineData(300, 2000, 0, true, false)]       // the target beyond the length is not hit, the enemy before it is
    [InlineData(300, 3000, 0, false, false)]      // on the far edge
    public void An_area_tower_hits_only_what_lies_strictly_inside_its_rectangle(int l100, int dx, int dz, bool enemyHit, bool targetHit)
    {
        using var world = new TowerWorld();
        Tower<Tower52001_to_52003>(X, Z, interval: 10, range: 8000, template: t =>
        {
            // Width and length are in hundredths while positions are in thousandths: 200 means
            // 1000 to each side, and a length of 300 reaches 3000. An enemy at 3000 is then on the
            // far edge and is missed.
            t.attackRange_w100 = 200;
            t.attackRange_L100 = l100;
        });
        // The only enemy at the first choice, so it is surely the one held and fixes the
        // rectangle's direction along x.
        var target = Enemy(X + 5000, Z);
        for (int i = 0; i < 30; i++)
            Frame();
        // Taken after the first shot, so the comparison below tells whether the second one hit the
        // target. The other enemy arrives later and can be compared with its full 1000.
        int targetHealth = Health(target);
        var other = Enemy(X + dx, Z + dz);

        for (int i = 0; i < 10; i++)
            Frame();

        Assert.Equal((enemyHit, targetHit), (Health(other) < 1000, Health(target) < targetHealth));
    }

    [Fact]
    public void The_spike_trap_hits_everyone_in_its_square_at_once_and_shows_it_only_then()
    {
        using var world = new TowerWorld();
        var trap = Tower<Dici>(X, Z, interval: 10, range: 2000, template: AddAttackState);
        // The range is half the side of the square, tested on each axis by itself. (1999, 1999) is
        // about 2827 away and still inside, while exactly 2000 on one axis is outside.
        var inside = new[] { Enemy(X + 1999, Z + 1999), Enemy(X - 1500, Z), Enemy(X, Z - 1999) };
        var outside = new[] { Enemy(X + 2000, Z), Enemy(X - 500, Z + 2000) };
        // Stops one frame short of the first hit at frame 30, to show that the attack state is not
        // set early.
        for (int i = 0; i < 29; i++)
            Frame();
        Assert.Null(trap.towerAttackAnimator!.CurrentState());

        Frame();

        Assert.All(inside, e => Assert.True(Health(e) < 1000));
        Assert.All(outside, e => Assert.Equal(1000, Health(e)));
        Assert.Equal(Dici.AttackState, trap.towerAttackAnimator.CurrentState());
    }

    [Fact]
    public void Instant_hits_give_the_towers_buff_to_survivors_only()
    {
        using var world = new TowerWorld();
        Tower<Dici>(X, Z, interval: 10, range: 2000, template: t =>
        {
            t.buffId = BuffIds.Mabi;
            t.buffLevel = 2;
        });
        var survivor = Enemy(X + 500, Z);
        // Health 5 is less than one hit takes, so this enemy dies of the same attack that gives
        // the other its buff.
        var killed = Enemy(X - 500, Z, health: 5);

        for (int i = 0; i < 30; i++)
            Frame();

        Assert.Equal((2, 0), (BuffLevel(survivor, BuffIds.Mabi), BuffLevel(killed, BuffIds.Mabi)));
        Assert.True(killed.isDead);
    }

    [Fact]
    public void A_spike_trap_with_nothing_in_its_square_shows_nothing()
    {
        using var world = new TowerWorld();
        var trap = Tower<Dici>(X, Z, interval: 10, range: 2000, template: AddAttackState);
        // 2500 lies beyond the half side of 2000, and 40 frames take in the attack beats at 30 and
        // 40, so the trap has two chances to show its attack by mistake.
        Enemy(X + 2500, Z);
        for (int i = 0; i < 40; i++)
            Frame();
        Assert.Null(trap.towerAttackAnimator!.CurrentState());
    }

    /// <summary>
    /// Passed as the template callback of a tower, it gives the model an animator with the one
    /// state that the trap plays when it hits.
    /// </summary>
    private static void AddAttackState(Tower t)
    {
        var animator = t.buildingModel!.AddComponent<Animator>();
        animator.states.Add(new AnimatorState { name = Dici.AttackState, length = 0.5f });
    }

    [Fact]
    public void A_kill_whose_death_queries_again_still_leaves_every_listed_target_hit()
    {
        using var world = new TowerWorld();
        Tower<Dici>(X, Z, interval: 10, range: 3000);
        // One health each and all within the square, so a single attack has to kill all three.
        var enemies = Enumerable.Range(0, 3).Select(i => Enemy(X + 100 * i, Z, health: 1)).ToList();
        // Serves only as the key under which the handler is bound and later removed.
        var listener = new object();
        // A listener that looks around elsewhere, as an enemy's AI would when a neighbour dies.
        GlobalEventManager.GetInstance().Bind(listener, GlobalEventKey.CharacterDead_Enemy,
            _ => CommonFunc.GetEnemyCheractersByPositionAndRange(new VInt3(10000, 0, 10000), 1000, true));

        // Each death runs the handler, and so another enemy query, while the trap is still going
        // through its targets. If that query altered the list being walked, later enemies would be
        // skipped and stay alive.
        for (int i = 0; i < 30; i++)
            Frame();

        // Removed before the assertion, so that a failing one does not leave the handler bound for
        // later tests.
        GlobalEventManager.GetInstance().UnBind(listener);
        Assert.All(enemies, e => Assert.True(e.isDead));
    }

    [Fact]
    public void The_two_step_tower_winds_up_at_its_hit_frame_and_releases_at_its_interval()
    {
        using var world = new TowerWorld();
        var tower = Tower<Tower53001_to_53002>(X, Z, interval: 30, range: 5000);
        // Changed on the base values once the tower stands, hence the UpdateAll after it and
        // before any frame runs.
        tower.my_CharacterState!.characterStateBase.AttackHitFrame = 10;
        tower.my_CharacterState.UpdateAll();
        var enemy = Enemy(X + 2000, Z);

        // The release falls at 20 + 30 = 50, the same frame as a plain first shot with this
        // interval. The one after 80 would be at 110, outside the 90 frames watched.
        var hits = HitFrames(enemy, 90);

        // Wind-up at frame 30 (20 + 10), release 20 frames later; then every 30 frames.
        Assert.Equal(new[] { 50, 80 }, hits);
    }
}
