/*
 * Checks how projectiles fly, hit, carry buffs and return to the pool, in a tower world that each
 * test builds and disposes. A test places enemies by their offset from a shooter at (X, Z), fires
 * through the state-event queue, then steps frames by hand and reads position, health, buffs and
 * registration. Timing is the shared thread: a flight takes the distance divided by the speed,
 * rounded up, in frames, and the hit falls one frame later. Frame counts in the tests follow from
 * that, so changing a speed or distance means recounting them.
 */
using GameEvent;
using Korvandel.Tests.economy;
using static Korvandel.Tests.economy.TowerWorld;

namespace Korvandel.Tests.units;

public class FlyToolTests
{
    private const int X = 100000;
    private const int Z = 100000;

    /// <summary>
    /// Base damage is 10, so a plain hit takes an enemy from 1000 health to 990. The caller's
    /// changes run after the damage is set and can therefore override it.
    /// </summary>
    private static Character Shooter(Action<CharacterStateBase>? values = null) =>
        CombatWorld.Unit(CharacterSide.My, X, Z, 1, b =>
        {
            b.damage = new VFactor(10, 1);
            values?.Invoke(b);
        });

    /// <summary>The shot as a shooter queues it, created by the state-event pass.</summary>
    private static FlyTool Shoot(Character shooter, Character target, string template)
    {
        // Parsing right after queuing makes the shot exist before the method returns, without
        // spending a frame of flight. The event itself gives back no handle, so the new shot is
        // looked up as the last character on the FlyTool side.
        var states = StateEventManager.GetInstance();
        var e = states.pool.Get<StateEvent_NewFlyTool>();
        e.Set(shooter.id, target.id, Tower.FlyToolFolder + template, -1);
        states.Add(e);
        states.ParseStateEvent();
        return CharacterManager.GetInstance().GetAllCharacters().Values.Last(c => c.characterSide == CharacterSide.FlyTool).componentTool!.flytool!;
    }

    /// <summary>
    /// Compares by reference, so an id that now belongs to some other shot does not count. A
    /// removed id yields null along the chain and so gives false.
    /// </summary>
    private static bool Registered(FlyTool shot) => CharacterManager.GetInstance().GetCharacter(shot.myCharacterId)?.componentTool?.flytool == shot;

    // Steps of the speed until the rest is no longer than one: then it is put on the target, and
    // the hit comes in the next frame.
    [Theory]
    [InlineData(1200, 500, new[] { 500, 1000, 1200 })]
    [InlineData(1000, 500, new[] { 500, 1000 })]
    [InlineData(500, 500, new[] { 500 })]
    public void A_projectile_arrives_in_steps_and_hits_in_the_frame_after(int distance, int speed, int[] steps)
    {
        using var world = new TowerWorld();
        var template = FlyToolTemplate("Step", "FlyTool", speed);
        var target = Enemy(X + distance, Z);
        var shot = Shoot(Shooter(), target, template);

        // For 1200 at speed 500 the rests are 700, then 200, and the third step is cut to 200 to
        // land on the target. For 1000 the rest after one step is exactly 500, which is still
        // covered in one step, so no extra frame is spent.
        var flown = new List<int>();
        for (int i = 0; i < steps.Length; i++)
        {
            Frame();
            flown.Add(Position(shot.myCharacter!).x - X);
            // Health must stay full in the arrival frame too; only the frame after the loop may
            // take the 10 damage and remove the shot.
            Assert.Equal(i == steps.Length - 1 ? FlyTool.Arrived : FlyTool.Flying, shot.hitted);
            Assert.Equal(1000, Health(target));
        }
        Assert.Equal(steps, flown);

        Frame();
        Assert.Equal(990, Health(target));
        Assert.False(Registered(shot));
    }

    [Fact]
    public void A_target_faster_than_the_projectile_is_never_reached()
    {
        using var world = new TowerWorld();
        var target = Enemy(X + 2000, Z);
        var shot = Shoot(Shooter(), target, FlyToolTemplate("Slow", "FlyTool", 500));
        for (int i = 0; i < 30; i++)
        {
            // The target moves before the shot does, 1000 against 500, so the gap of 2000 widens
            // by 500 a frame and is 17000 after thirty. The shot must still be registered then: a
            // long chase alone does not end it.
            MoveTo(target, Position(target).x + 1000, Z);
            Frame();
        }
        Assert.Equal((FlyTool.Flying, 1000), (shot.hitted, Health(target)));
        Assert.True(Registered(shot));
    }

    [Fact]
    public void A_target_that_died_after_the_arrival_is_still_struck_but_one_removed_in_flight_takes_the_shot_along()
    {
        using var world = new TowerWorld();
        var template = FlyToolTemplate("Quick", "FlyTool", 1000);
        var dying = Enemy(X + 1000, Z);
        var struck = Shoot(Shooter(), dying, template);
        Frame();
        Assert.Equal(FlyTool.Arrived, struck.hitted);
        // Death comes between arrival and hit. The seed is read after it, so that draws made by
        // the death itself are not counted as the hit's.
        CommonFunc_GameLogic.CharacterDead(null, dying);
        ulong seed = GameData.g_srand.GetSeedNum();
        Frame();
        Assert.Equal(1, DrawsSince(seed)); // the hit's critical roll
        Assert.False(Registered(struck));

        // At 5000 the shot is still 4000 short after one frame, so the removal catches it in
        // flight. No draw afterwards means that no hit was worked out at all.
        var leaving = Enemy(X + 5000, Z);
        var lost = Shoot(Shooter(), leaving, template);
        Frame();
        CharacterManager.GetInstance().RemoveCharacter(leaving.id, 0);
        seed = GameData.g_srand.GetSeedNum();
        Frame();
        Assert.Equal(0, DrawsSince(seed));
        Assert.False(Registered(lost));
    }

    [Fact]
    public void An_area_shell_lands_where_its_target_stood_and_hits_whoever_is_there()
    {
        using var world = new TowerWorld();
        var template = FlyToolTemplate("Shell", "FlyTool3001_to_3004", 1000, "\"damageRange\": { \"i\": 1500 }");
        var target = Enemy(X + 5000, Z);
        var shot = Shoot(Shooter(), target, template);
        Frame();
        CharacterManager.GetInstance().RemoveCharacter(target.id, 0);
        // Both enemies appear after the launch and the target's removal, so the shell can only
        // find them by place. The range of 1500 includes its edge: 1500 away is hit, 1501 is not.
        var near = Enemy(X + 5000, Z + 1500);
        var far = Enemy(X + 5000, Z + 1501);

        // Four frames cover the remaining 4000 and a fifth strikes; the sixth is spare.
        for (int i = 0; i < 6; i++)
            Frame();

        Assert.Equal(new VInt3(X + 5000, 0, Z), shot.aimToPositionLogic);
        Assert.Equal((990, 1000), (Health(near), Health(far)));
        Assert.False(Registered(shot));
    }

    // A single skill arrow strikes at its own scale; against a flyer a plain scale becomes the
    // shooter's flying-target scale.
    [Theory]
    [InlineData(1500, false, 15)]
    [InlineData(1000, true, 5)]
    [InlineData(1500, true, 15)]
    public void A_skill_arrow_strikes_at_its_own_scale(int scale, bool flyer, int damage)
    {
        using var world = new TowerWorld();
        var template = FlyToolTemplate("Skill" + scale, "FlyToolSkill", 2000, $"\"damageScale1000\": {scale}");
        var target = Enemy(X + 1000, Z);
        target.baseObject!.isFlyCharacter = flyer;
        Shoot(Shooter(b => b.attackPersentToFly = 500), target, template);

        Frame();
        Frame();

        Assert.Equal(1000 - damage, Health(target));
    }

    [Fact]
    public void A_surviving_target_gets_the_towers_buff_and_the_skills_own_but_no_buff_of_a_hero()
    {
        using var world = new TowerWorld();
        var frost = FlyToolTemplate("FrostBuff", "FlyTool7001_to_7005", 2000);
        var skill = FlyToolTemplate("IceArrow", "FlyToolSkill", 2000, "\"skillBuffID\": \"IceSkill\", \"skillBuffLevel\": 3");
        // The buff id sits on the tower's template and not on the projectile's, so a shot can only
        // get it through the tower that fired it.
        var tower = TowerWorld.Tower<Tower7001_to_7005>(X, Z, interval: 1000, range: 5000, template: t => t.buffId = BuffIds.Ice);
        var chilled = Enemy(X + 1000, Z);
        // With only 5 health this enemy dies from the hit, which shows that the buff is given
        // after the damage and only to a survivor.
        var killed = Enemy(X + 1000, Z + 100, health: 5);
        var skilled = Enemy(X - 1000, Z);
        var hero = Shooter();
        var shot = Shoot(hero, Enemy(X, Z - 1000), FlyToolTemplate("Plain", "FlyTool", 2000));
        Shoot(tower.myCharacter!, chilled, frost);
        Shoot(tower.myCharacter!, killed, frost);
        Shoot(hero, skilled, skill);

        // All four targets stand within one step of 2000, so every shot arrives in the first frame
        // and hits in the second.
        Frame();
        Frame();

        Assert.Equal((1, 0, 0, 3), (BuffLevel(chilled, BuffIds.Ice), BuffLevel(killed, BuffIds.Ice), BuffLevel(skilled, BuffIds.Ice), BuffLevel(skilled, BuffIds.IceSkill)));
        Assert.Equal(0, shot.targetCharacter!.dic_Buff.Count);
    }

    [Fact]
    public void A_skill_arrow_with_an_area_strikes_every_enemy_around_its_target()
    {
        using var world = new TowerWorld();
        var template = FlyToolTemplate("Blast", "FlyToolSkill", 2000, "\"AOERange1000\": { \"i\": 2000 }");
        var target = Enemy(X + 1000, Z);
        // The distances to the target are 1900 and exactly 2000, both inside. The first of them is
        // 2900 from the shooter, so the circle must be centred on the target.
        var around = new[] { Enemy(X + 2900, Z), Enemy(X + 1000, Z - 2000) };
        var beyond = Enemy(X + 1000, Z + 2001);
        Shoot(Shooter(), target, template);

        Frame();
        Frame();

        Assert.All(around.Append(target), e => Assert.Equal(990, Health(e)));
        Assert.Equal(1000, Health(beyond));
    }

    [Fact]
    public void A_pooled_projectile_starts_every_shot_afresh()
    {
        using var world = new TowerWorld();
        var template = FlyToolTemplate("Pooled", "FlyTool", 1000);
        var tower = TowerWorld.Tower<Tower5001_to_5008>(X, Z, interval: 1000, range: 5000, template: t =>
        {
            t.buffId = "Ice";
            t.buffLevel = 2;
        });
        var first = Enemy(X + 2000, Z);
        // This shot is loaded with a tower, a buff and a level of 2, so that anything left over
        // would show in the next one. It arrives in two frames, and the third strikes and frees
        // it.
        var shot = Shoot(tower.myCharacter!, first, template);
        var obj = shot.GameObject;
        Assert.Equal(("Ice", 2), (shot.buffId, shot.buffLevel));
        Frame();
        Frame();
        Frame();
        Assert.False(Registered(shot));

        // The second target lies the other way and further off, so an old aim or an old arrived
        // state could not pass. 3000 at speed 1000 needs three frames and one more for the hit.
        var second = Enemy(X - 3000, Z);
        var again = Shoot(Shooter(), second, template);

        Assert.Same(obj, again.GameObject);
        Assert.Equal((FlyTool.Flying, second, "", 1, (Tower?)null), (again.hitted, again.targetCharacter, again.buffId, again.buffLevel, again.tower));
        Assert.Equal(new VInt3(X - 3000, 0, Z), again.aimToPositionLogic);
        Frame();
        Frame();
        Frame();
        Frame();
        Assert.Equal(990, Health(second));
    }
}
