/*
 * Checks how enemies chase, attack, walk, burn and die by stepping the logic frame by frame and
 * reading back positions, health and targets. A test builds an EnemyWorld, fills the enemy table
 * through Kinds and only then creates enemies, because Enemy throws for a kind the table lacks.
 * Frame steps the whole logic, while tests of a single body call its OnLogicUpdate themselves to
 * count its frames. Lengths are in thousandths of a unit.
 */
using Korvandel.Tests.core.navigation;
using static Korvandel.Tests.units.EnemyWorld;

namespace Korvandel.Tests.units;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the loaded
/// stage and the walk count are reached through statics.
/// </summary>
[Collection(NavigationCollection.Name)]
public class EnemyAITests
{
    /// <summary>
    /// A clock frame at which enemies take no daylight damage; the daylight test starts at frame
    /// 100 instead.
    /// </summary>
    private const int Night = 6000;

    // An open spot of stage 1, away from its rocks.
    private const int X = 160000, Z = 160000;

    private static EnemyWorld NightOnStage1(int players = 1)
    {
        var world = new EnemyWorld(players, stage: 1, clockFrame: Night);
        PathFinderTests.LoadBakedStage(1);
        return world;
    }

    private static Character Enemy(EnemyWorld world, string kind, int x, int z, bool hunts = false)
    {
        // Needs Kinds to have run first. Failing here names the missing kind instead of leaving a
        // null to surface later in a test.
        if (EnemyTable.GetInstance().GetEnemyAttribute(kind) == null)
            throw new InvalidOperationException(kind);
        return Spawner.CreateEnemy(kind, new VInt3(x, 0, z), hunts)!;
    }

    private static void Kinds(EnemyWorld world, params string[] kinds) => world.SetUp([], Tables(kinds, []));

    /// <summary>
    /// The hero stands 20001 away, one thousandth past the limit. The target is bound by hand, so
    /// the single frame shows whether it is kept, and a kept one must already draw the enemy
    /// towards +x.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_target_just_beyond_20_units_is_dropped_unless_the_enemy_hunts(bool hunts, bool kept)
    {
        using var world = NightOnStage1();
        Kinds(world, Kind("a"));
        var hero = Hero(1, X + 20001, Z);
        var enemy = Enemy(world, "a", X, Z, hunts);
        Brain(enemy).BindTarget(hero);
        Frame();
        Assert.Equal(kept, Brain(enemy).HasTarget);
        Assert.Equal(kept, At(enemy).x > X);
    }

    [Fact]
    public void A_post_enemy_led_too_far_goes_home_and_ignores_heroes_on_the_way()
    {
        using var world = NightOnStage1();
        Kinds(world, Kind("101", move: 200));
        // The enemy starts 51000 from its post, past the follow range of 50000, so the first frame
        // must drop the bound hero and set the way home.
        var post = new RPGEnemyCreatePointBlock { position = new VInt3(X, 0, Z), refreshEnemyWalkRange1000 = 0, maxFlollowRange1000 = 50000 };
        var enemy = Enemy(world, "101", X + 51000, Z);
        Body(enemy).rpgBlock = post;
        var hero = Hero(1, X + 52000, Z);
        Brain(enemy).BindTarget(hero);
        Frame();
        Assert.False(Brain(enemy).HasTarget);
        Assert.True(Brain(enemy).hasTargetPosition);
        // The cap of 400 frames stops a lost enemy from hanging the test; the assertion after the
        // loop tells an arrival from running out of frames.
        for (int f = 0; f < 400 && Brain(enemy).hasTargetPosition; f++)
        {
            // The hero walks along with it, within its warning range.
            hero.baseObject!.SetPosition(At(enemy) + new VInt3(3000, 0, 0), true, true);
            Frame();
            Assert.False(Brain(enemy).HasTarget);
        }
        Assert.False(Brain(enemy).hasTargetPosition);
        // Home means within 400 of the post; squared lengths are compared in 64 bits.
        Assert.True((At(enemy) - post.position).sqrMagnitudeLong2D < 400L * 400);
        // The hero is still 3000 or so away, so once home the enemy picks it up again without a
        // BindTarget.
        Frame();
        Assert.Same(hero, Brain(enemy).targetCharacter);
    }

    // interval, hit frame, target destroyed before the hit -> hits, frame the attack ended on
    [Theory]
    [InlineData(30, 10, false, 1, 30)]
    [InlineData(10, 13, false, 1, 14)]
    [InlineData(30, 10, true, 0, 30)]
    public void An_attack_hits_at_its_hit_frame_and_ends_at_its_interval(int interval, int hit, bool destroyed, int hits, int endedOn)
    {
        using var world = NightOnStage1();
        Kinds(world, Kind("a", damage: 7, interval: interval, hit: hit));
        var hero = Hero(1, X, Z);
        var enemy = Enemy(world, "a", X + 1000, Z);
        var body = Body(enemy);
        Assert.True(body.Attack_Logic(hero));
        // A running attack refuses a second start.
        Assert.False(body.Attack_Logic(hero));
        if (destroyed)
        {
            // The target leaves before hit frame 10, and the attack must still run to its end at
            // frame 30.
            CharacterManager.GetInstance().RemoveCharacter(hero.id, 0);
            Frame();
        }
        int ended = 0;
        // The Frame call after a removal has already stepped the body once, so counting starts at
        // 2 there. An attack that never ends leaves ended at 0.
        for (int f = destroyed ? 2 : 1; f <= 40 && ended == 0; f++)
        {
            body.OnLogicUpdate();
            if (!body.isAttacking)
                ended = f;
        }
        Assert.Equal(endedOn, ended);
        // Health is read just where the hero still exists: 1000 - 7 * 1 = 993.
        if (!destroyed)
            Assert.Equal(1000 - 7 * hits, hero.characterState!.characterStateBase.blood);
    }

    [Fact]
    public void A_boss_hits_harder_each_time_by_a_share_of_its_first_damage()
    {
        using var world = NightOnStage1();
        // The damage grows by 100 thousandths of 20, which is 2, per attack: the losses are 20,
        // 22, 24 and 26.
        Kinds(world, Kind("boss", damage: 20, interval: 20, hit: 5, grow: 100, name: "BOSS"));
        var hero = Hero(1, X, Z, blood: 10000);
        var boss = Enemy(world, "boss", X + 1000, Z);
        Body(boss).isBoss = true;
        var blood = new List<int>();
        for (int n = 0; n < 4; n++)
        {
            Body(boss).Attack_Logic(hero);
            // Twenty updates match the interval of 20, so the attack is over before the next
            // Attack_Logic, which would otherwise be refused.
            for (int f = 0; f < 20; f++)
                Body(boss).OnLogicUpdate();
            blood.Add(hero.characterState!.characterStateBase.blood);
        }
        Assert.Equal([9980, 9958, 9934, 9908], blood);
    }

    /// <summary>
    /// The burn is 2 thousandths of the health, but at least 1: 1000 loses 2, while 100 would lose
    /// 0.2 and loses 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 998)]
    [InlineData(100, 99)]
    public void Daylight_burns_an_enemy_by_a_share_of_its_health(int health, int after)
    {
        using var world = new EnemyWorld(clockFrame: 100);
        Kinds(world, Kind("a", blood: health));
        var enemy = Enemy(world, "a", X, Z);
        Body(enemy).OnLogicUpdate();
        Assert.Equal(after, enemy.characterState!.characterStateBase.blood);
        // Leaves exactly 1 health, so that the next burn kills whatever the row's burn was.
        enemy.characterState.ChangeBlood(-(after - 1));
        Body(enemy).OnLogicUpdate();
        Assert.True(Body(enemy).IsDead);
        // A burnt enemy is reported as its own killer, in a single death.
        var (_, attacker, target) = Assert.Single(world.Combat.deaths);
        Assert.Same(enemy, attacker);
        Assert.Same(enemy, target);
    }

    [Fact]
    public void No_enemy_sets_off_on_a_walk_while_35_walk()
    {
        using var world = NightOnStage1();
        Kinds(world, Kind("a"));
        var enemies = Enumerable.Range(0, 6).Select(k => Enemy(world, "a", X + 3000 * k, Z)).ToList();
        // Fills the static count by hand, as if other enemies held all the walking places.
        EnemyAIBase.nowMoveCount = EnemyAIBase.maxMoveCountOneTime;
        Frames(600);
        Assert.All(enemies, e => Assert.False(Brain(e).idleMove));
        Assert.Equal(EnemyAIBase.maxMoveCountOneTime, EnemyAIBase.nowMoveCount);
        EnemyAIBase.nowMoveCount = 0;
        bool walked = false;
        // Stops on the first frame with a walker, when the count must equal the enemies walking
        // now.
        for (int f = 0; f < 600 && !walked; f++)
        {
            Frame();
            walked = enemies.Any(e => Brain(e).idleMove);
        }
        Assert.True(walked);
        Assert.Equal(enemies.Count(e => Brain(e).idleMove), EnemyAIBase.nowMoveCount);
    }

    [Fact]
    public void A_hunting_enemy_finds_its_way_round_a_rock_to_a_hero_and_bites()
    {
        using var world = NightOnStage1();
        Kinds(world, Kind("a", damage: 9, move: 250));
        // Stage 1 has a rotated rock around (120, 120): the hero stands on one side, the enemy on the other.
        var hero = Hero(1, 120000, 134000);
        // Hero and enemy share x and stand 28 units apart in z, with the rock on the line between
        // them. It has to hunt, since a target beyond 20 units is otherwise dropped.
        var enemy = Enemy(world, "a", 120000, 106000, hunts: true);
        int frames = 0;
        while (hero.characterState!.characterStateBase.blood == 1000 && frames < 1200)
        {
            Frame();
            frames++;
        }
        Assert.True(hero.characterState.characterStateBase.blood < 1000, $"no bite after {frames} frames, enemy at {At(enemy)}");
        Assert.NotNull(Brain(enemy).path);
        Assert.True(Brain(enemy).path!.Count >= 2, "the route turns round the rock");
    }

    [Fact]
    public void A_dead_enemy_lies_still_sinks_and_is_removed()
    {
        using var world = NightOnStage1();
        Kinds(world, Kind("a"));
        var enemy = Enemy(world, "a", X, Z);
        // Kept beforehand, because removal sets the record's id to 0.
        uint id = enemy.id;
        CommonFunc_GameLogic.CharacterDead(null, enemy);
        // Counted from the death: still on the ground after 40 frames, 250 down after 50, and gone
        // after 161.
        Frames(40);
        Assert.Equal(0, At(enemy).y);
        Frames(10);
        Assert.Equal(-250, At(enemy).y);
        Frames(111);
        Assert.Null(CharacterManager.GetInstance().GetCharacter(id));
    }

    // A night of hunting enemies and a hero; answers what the logic holds at its end.
    private static string PlayANight(int visualSeed, bool drawn)
    {
        using var world = NightOnStage1();
        // Seeds the random source of the visuals, which is apart from GameData.g_srand, the one
        // the logic draws from.
        VisualRandom.Seed(visualSeed);
        if (drawn)
            new GameObject("Camera").AddComponent<Camera>().Transform.Position = new System.Numerics.Vector3(500, 30, 500);
        world.SetUp(EveryBlock(), Tables([Kind("a", blood: 30, move: 200)], ["1,a,Fast,20,0,0,0,6,0,100,0,0,0", "1,a,Average,30,20,0,0,8,4,100,0,0,0"]));
        var hero = Hero(1, X, Z, blood: 100000);
        var text = new System.Text.StringBuilder();
        for (int f = 0; f < 400; f++)
        {
            Frame();
            // An engine frame after each logic frame gives animation and culling the chance to
            // disturb the logic, if they could.
            if (drawn)
                world.Combat.Host.Step(0.016f);
            // Ten samples, at frames 0 to 360. The logic's seed goes in as well, so one extra draw
            // from it shows even when nothing has moved differently yet.
            if (f % 40 == 0)
            {
                foreach (var e in Enemies())
                    text.Append(e.id).Append(At(e)).Append(e.characterState!.characterStateBase.blood).Append(Brain(e).targetAliveId).Append(Body(e).isAttacking).Append(';');
                text.Append(hero.characterState!.characterStateBase.blood).Append(GameData.g_srand.GetSeedNum()).Append('\n');
            }
        }
        return text.ToString();
    }

    [Fact]
    public void Clip_choices_and_camera_culling_never_reach_the_logic()
    {
        string plain = PlayANight(1, false);
        // isAttacking is the one bool in the text, so this proves that the compared nights contain
        // a sampled attack and are not two empty ones.
        Assert.Contains("True", plain);
        Assert.Equal(plain, PlayANight(987654, true));
    }
}
