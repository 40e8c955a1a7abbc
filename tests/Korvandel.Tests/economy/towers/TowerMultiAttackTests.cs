using static Korvandel.Tests.economy.TowerWorld;

namespace Korvandel.Tests.economy;

public class TowerMultiAttackTests
{
    private const int X = 100000;
    private const int Z = 100000;

    private static Tower20011_to_20041 Multi(int count)
    {
        var tower = Tower<Tower20011_to_20041>(X, Z, interval: 10, range: 5000);
        tower.my_CharacterState!.characterStateBase.AttackCount = count;
        return tower;
    }

    // Enemies standing together are found in the order they came.
    private static List<Character> Row(int n, int from = 0) => Enumerable.Range(from, n).Select(i => Enemy(X + 1000 + 10 * i, Z)).ToList();

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    // Five candidates, three places, nothing held: the refill's two draws decide who is added, in
    // this order (worked by hand from the generator's outputs).
    [Theory]
    [InlineData(4242u, new[] { 3, 1, 4 })]
    [InlineData(3u, new[] { 3, 1, 2 })]
    [InlineData(9u, new[] { 4, 1, 2 })]
    public void An_empty_list_is_filled_by_the_refill_shuffle(uint seed, int[] added)
    {
        using var world = new TowerWorld();
        GameData.g_srand = new SRandom(seed);
        var tower = Multi(3);
        var enemies = Row(5);
        ulong start = GameData.g_srand.GetSeedNum();

        Frames(30);

        Assert.Equal(added.Select(i => enemies[i]), tower.listTarget);
        Assert.Equal(2 + 3, DrawsSince(start)); // the refill's draws, then one critical roll per hit
        Assert.All(tower.listTarget, e => Assert.Equal(990, Health(e)));

        start = GameData.g_srand.GetSeedNum();
        Frames(10);
        Assert.Equal(added.Select(i => enemies[i]), tower.listTarget);
        Assert.Equal(3, DrawsSince(start)); // a full list draws nothing for itself
    }

    // Two held targets and three newcomers: the held ones go to the front, two draws pick the one
    // new target (ruling out a draw count of N - K or of one).
    [Theory]
    [InlineData(4242u, 0)]
    [InlineData(6u, 1)]
    [InlineData(1u, 2)]
    public void Held_targets_keep_their_places_and_the_refill_adds_only_what_fits(uint seed, int newcomer)
    {
        using var world = new TowerWorld();
        GameData.g_srand = new SRandom(seed);
        var tower = Multi(3);
        var held = Row(2);
        Frames(30);
        Assert.Equal(held, tower.listTarget);
        var newcomers = Row(3, from: 2);
        ulong start = GameData.g_srand.GetSeedNum();

        Frames(10);

        Assert.Equal(held.Append(newcomers[newcomer]), tower.listTarget);
        Assert.Equal(2 + 3, DrawsSince(start));
    }

    [Fact]
    public void A_held_target_that_died_leaves_before_the_refill_of_the_same_cycle()
    {
        using var world = new TowerWorld();
        var tower = Multi(2);
        var held = Row(2);
        Frames(30);
        var spare = Enemy(X + 1500, Z);
        CommonFunc_GameLogic.CharacterDead(null, held[0]);

        Frames(10);

        Assert.Equal(new[] { held[1], spare }, tower.listTarget);
        Assert.Equal(990, Health(spare));
    }

    [Fact]
    public void Multi_target_instant_hits_give_the_buff_to_each_survivor()
    {
        using var world = new TowerWorld();
        var tower = Multi(3);
        tower.buffId = BuffIds.Ice;
        var enemies = new[] { Enemy(X + 1000, Z), Enemy(X + 1010, Z, health: 5), Enemy(X + 1020, Z) };

        Frames(30);

        Assert.Equal(new[] { 1, 0, 1 }, enemies.Select(e => BuffLevel(e, BuffIds.Ice)));
    }

    [Fact]
    public void Each_held_target_is_shot_and_no_more_than_the_count_are_held()
    {
        using var world = new TowerWorld();
        var bolt = FlyToolTemplate("TestArrow", "FlyTool2001_to_2004", 4000);
        var tower = Multi(2);
        tower.flyToolTemplateId = bolt;
        Row(4);

        Frames(31);

        Assert.Equal(2, tower.listTarget.Count);
        var shots = CharacterManager.GetInstance().GetAllCharacters().Values.Select(c => c.componentTool?.flytool).OfType<FlyTool>().ToList();
        Assert.Equal(tower.listTarget.Select(t => t.id), shots.Select(s => s.targetCharacterId));
    }
}

public class TowerHedanTests
{
    private const int X = 100000;
    private const int Z = 100000;

    private static TowerHedan Silo(int range = 10000) =>
        Tower<TowerHedan>(X, Z, interval: 400, range: range, damage: 100);

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    private static void FramesUntil(TowerHedan silo, int state)
    {
        for (int i = 0; i < 1000 && silo.state != state; i++)
            Frame();
        Assert.Equal(state, silo.state);
    }

    // Recovery (from -20), preparation, the launch in the first armed frame with an enemy, the
    // flight counted on from the launch, and two frames of fall.
    [Theory]
    [InlineData(2, 30, 50, 50, 152)]
    [InlineData(3, 30, 50, 50, 152)]
    [InlineData(1, 60, 100, 100, 282)]
    [InlineData(5, 60, 100, 100, 282)]
    public void The_timings_are_halved_on_tower_defence_stages_and_the_counter_runs_on_through_the_launch(
        int stage, int recover, int prepare, int fly, int explosion)
    {
        using var world = new TowerWorld(stage);
        var silo = Silo();
        var enemy = Enemy(X + 5000, Z);

        Assert.Equal((recover, prepare, fly, 2), (silo.RecoverSpeed_Caculate, silo.PrepareSpeed_Caculate, silo.flySpeed_Caculate, silo.fallDownSpeed));
        Assert.Equal(new[] { explosion }, HitFrames(enemy, explosion + 5));
        Assert.Equal((TowerHedan.Recovering, false), (silo.state, silo.hasTraget));
    }

    [Fact]
    public void An_armed_silo_without_enemies_stays_armed()
    {
        using var world = new TowerWorld();
        var silo = Silo();
        FramesUntil(silo, TowerHedan.Armed);

        Frames(500);

        Assert.Equal((TowerHedan.Armed, 0), (silo.state, silo.caculateAttackFrameCount));
    }

    // The missile lands where the chosen enemy stood; enemies that came afterwards are hit when
    // at most the radius away, the chosen one only while it stays there.
    [Theory]
    [InlineData(0, 1000, true, true)]
    [InlineData(0, 1001, true, false)]
    [InlineData(2000, 700, false, true)]
    public void The_explosion_hits_whoever_is_within_its_radius_of_the_landing_point(int chosenMoves, int otherAt, bool chosenHit, bool otherHit)
    {
        using var world = new TowerWorld();
        var silo = Silo();
        var chosen = Enemy(X + 5000, Z);
        FramesUntil(silo, TowerHedan.Launched);
        Assert.Equal(new VInt3(X + 5000, 0, Z), silo.targetPosition_Logic);
        MoveTo(chosen, X + 5000 + chosenMoves, Z);
        var other = Enemy(X + 5000, Z + otherAt);

        FramesUntil(silo, TowerHedan.Recovering);

        Assert.Equal((chosenHit, otherHit), (Health(chosen) < 1000, Health(other) < 1000));
    }
}
