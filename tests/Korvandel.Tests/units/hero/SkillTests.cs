/*
 * Casts each hero skill through the state event queue and checks its stamina cost, its effect, the
 * conditions under which it is refused and how it ends. SkillScene sets up the shared situation:
 * it loads the skill table, places caster, team-mate and enemy, and offers helpers to cast, equip
 * a weapon and list queued shots. A test casts, runs logic frames until the effect is due and then
 * reads health, buffs, locks or shots. The item and skill tables are shared, so disposing the
 * scene clears them before the world goes.
 */
using GameEvent;

namespace Korvandel.Tests.units;

/// <summary>
/// A hero with 100 stamina and no regeneration on a tower-defence stage (no food), an enemy in
/// front of it, a wounded team-mate beside it, and the shipped skill table.
/// </summary>
public sealed class SkillScene : IDisposable
{
    public const int X = 100000, Z = 100000;

    public readonly HeroWorld World = new(stage: 2);
    public readonly CharacterAnimationControler Hero;
    public readonly CharacterAnimationControler Mate;
    public readonly Character Enemy;

    public SkillScene()
    {
        SkillData.GetInstance().Init();
        Hero = HeroWorld.Hero(1, X, Z);
        Mate = HeroWorld.Hero(2, X + 3000, Z);
        HeroWorld.Base(Hero).tili = 100;
        // With recovery off, any change in stamina comes from a skill.
        HeroWorld.Base(Hero).Tili_recover = 0;
        // The team-mate has to be wounded, because a healing skill needs someone to act on.
        HeroWorld.Base(Mate).blood = 100;
        Enemy = HeroWorld.Enemy(X, Z + 1500);
        ItemData.GetInstance().dicItem["gongbow_1"] = new ItemTreeBlock { id = "gongbow_1", iconName = "icon_gongbow", itemUseType = ItemUseType.Equip };
        ItemData.GetInstance().dicItem["sword_1"] = new ItemTreeBlock { id = "sword_1", iconName = "icon_sword", itemUseType = ItemUseType.Equip };
    }

    public int Stamina => HeroWorld.Base(Hero).tili;

    /// <summary>
    /// The event is parsed at once, so checks made at cast time can be tested without running a
    /// frame. Effects tied to a hit still need frames afterwards.
    /// </summary>
    public void Cast(ushort skillId, ushort playerId = 1)
    {
        var events = StateEventManager.GetInstance();
        var e = events.pool.Get<StateEvent_Skill>();
        e.Set(playerId, skillId, 0, 0, 0, 0);
        events.Add(e);
        events.ParseStateEvent();
    }

    /// <summary>
    /// Equips player 1 only; for another caster the equipment has to be set directly.
    /// </summary>
    public static void Wield(string item) => CombatWorld.Player(1).dic_Equip[EquipPositionType.Weapon] = item;

    /// <summary>The projectiles queued for the coming frames, as (template, target).</summary>
    public static IEnumerable<(string, uint)> Shots()
    {
        // Reads both queues, because a shot may already have moved from the next frame's list to
        // the current one.
        var events = StateEventManager.GetInstance();
        return events.stateList.Concat(events.stateList_Next).OfType<StateEvent_NewFlyTool>().Select(s => (s.templateId, s.targetId));
    }

    public static bool Carries(Character c, string buffId) => c.dic_Buff.ContainsKey(buffId);

    public void Dispose()
    {
        ItemData.GetInstance().dicItem.Clear();
        SkillData.GetInstance().Reset();
        World.Dispose();
    }
}

public class SkillTests
{
    /// <summary>
    /// Lets a table row state its whole expectation as one expression.
    /// </summary>
    private static void Check(bool holds, string what) => Assert.True(holds, what);

    // skill, frames run after the cast, stamina left, what it did
    public static TheoryData<ushort, int, int, Action<SkillScene>> Table => new()
    {
        { 1, 31, 80, s => Check(HeroWorld.Health(s.Enemy) == 940 && s.Hero.lockFrame == 0, "six rounds of 10 around the hero, then unlocked") },
        { 2, 1, 70, s => Check(HeroWorld.State(s.Hero).AttackRange.i == 3500 && HeroWorld.State(s.Hero).Damage.integer == 15
            && s.Hero.attackRange_w100 == 400, "+400 per mille reach, +500 damage, the big rectangle") },
        { 3, 7, 85, s => Check(HeroWorld.Health(s.Mate.myCharacter!) == 200, "the team-mate healed at the hit") },
        { 4, 7, 75, s => Check(HeroWorld.State(s.Hero).MaxHarm == 0 && SkillScene.Carries(s.Hero.myCharacter!, "wudi"), "invincible") },
        { 5, 7, 85, s => Assert.Equal(new[] { (SkillManager.FireArrowTemplate, s.Enemy.id) }, SkillScene.Shots()) },
        { 6, 7, 85, s => Assert.Equal(new[] { (SkillManager.IceArrowTemplate, s.Enemy.id) }, SkillScene.Shots()) },
        { 7, 7, 80, s => Check(SkillScene.Carries(s.Hero.myCharacter!, "Huifu"), "regenerating") },
        { 8, 0, 90, s => Check(SkillScene.Carries(s.Hero.myCharacter!, "Jipao") && HeroWorld.State(s.Hero).MoveSpeed.i == 338, "sprinting 350 per mille faster") },
        { 9, 3, 80, s => Assert.Equal(new[] { (SkillManager.BlastArrowTemplate, s.Enemy.id) }, SkillScene.Shots()) },
        { 10, 7, 85, s => Assert.Equal(new[] { (SkillManager.LightningTemplate, s.Enemy.id) }, SkillScene.Shots()) },
        { 11, 31, 80, s => Check(HeroWorld.Health(s.Enemy) == 970, "six rounds at half damage") },
        { 12, 1, 70, s => Check(HeroWorld.State(s.Hero).AttackRange.i == 3500 && HeroWorld.State(s.Hero).Damage.integer == 13, "+300 damage") },
    };

    /// <summary>
    /// How some of the expected values arise: six rounds of 10 take 1000 to 940, and at half damage
    /// to 970. A reach of 2500 raised by 400 per mille is 3500. Damage of 10 plus 500 or 300
    /// thousandths-based bonus points gives 15 or 13. A step of 250 raised by 350 per mille is
    /// 337.5, rounded to 338.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void EachSkillCostsItsStaminaAndActs(ushort skill, int frames, int staminaLeft, Action<SkillScene> acted)
    {
        using var s = new SkillScene();
        // Skill 9 works only with a bow and skill 11 refuses one, so the weapon has to follow the
        // skill.
        SkillScene.Wield(skill == 9 ? "gongbow_1" : "sword_1");
        s.Cast(skill);
        HeroWorld.Frames(frames);
        Assert.Equal(staminaLeft, s.Stamina);
        acted(s);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void ASkillShortOfStaminaIsRefusedAndCostsNothing(ushort skill)
    {
        using var s = new SkillScene();
        SkillScene.Wield(skill == 9 ? "gongbow_1" : "sword_1");
        // One point below the cost is the highest amount that must still be refused.
        int cost = SkillData.GetInstance().GetData(skill)!.cost_tili;
        HeroWorld.Base(s.Hero).tili = cost - 1;
        s.Cast(skill);
        // 31 frames is the longest run in the table above, so a delayed effect or charge would
        // have shown by then.
        HeroWorld.Frames(31);
        Assert.Equal(cost - 1, s.Stamina);
        Assert.Equal((0, 0, 0), (s.Hero.lockFrame, s.Hero.animationUpdateFrame, s.Hero.attackFrameCount));
        Assert.Equal(0, s.Hero.myCharacter!.dic_Buff.Count);
        Assert.Equal(1000, HeroWorld.Health(s.Enemy));
    }

    // caster, skill, weapon, stamina -> the tip this peer (player 1's) shows, or none
    [Theory]
    [InlineData(1, 1, "sword_1", 5, "Not enough stamina")]
    [InlineData(2, 1, "sword_1", 5, null)]            // another player's hero: its own peer tells it
    [InlineData(1, 9, "", 100, "Needs a bow")]
    [InlineData(1, 9, "sword_1", 100, "Needs a bow")]
    [InlineData(1, 11, "gongbow_1", 100, "Not usable with a bow")]
    [InlineData(2, 11, "gongbow_1", 100, null)]
    [InlineData(1, 11, "sword_1", 5, "Not enough stamina")]
    public void ARefusedSkillTellsOnlyItsOwnPlayerWhy(ushort caster, ushort skill, string weapon, int stamina, string? tip)
    {
        using var s = new SkillScene();
        LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
        LanguageHelper.GetInstance().Init();
        try
        {
            // Set on the caster's own equipment, since Wield would arm player 1 even when player 2
            // casts.
            CombatWorld.Player(caster).dic_Equip[EquipPositionType.Weapon] = weapon;
            var hero = caster == 1 ? s.Hero : s.Mate;
            HeroWorld.Base(hero).tili = stamina;
            s.Cast(skill, caster);
            Assert.Equal(tip, ui.title.TitleFixture.Tip());
            // A refusal costs nothing, whichever peer shows the tip.
            Assert.Equal(stamina, HeroWorld.Base(hero).tili);
        }
        finally
        {
            // Hides the tip layer so that its text is not still showing for a later test.
            UIManager.GetInstance().GetLayer("UITips")?.SetActive(false);
            LanguageHelper.GetInstance().Reset();
        }
    }

    [Fact]
    public void AnUnknownSkillIdDoesNothing()
    {
        using var s = new SkillScene();
        // The digest is compared before and after, so a change to any state it covers would be
        // noticed, not just one to stamina or health.
        string before = determinism.StateDigest.Take();
        s.Cast(99);
        SkillManager.GetInstance().Luanchuifengbao(s.Enemy); // no hero controller: nothing either
        Assert.Equal(before, determinism.StateDigest.Take());
    }

    /// <summary>
    /// The lock counts down from its length and strikes when the frames left divide by five: 30,
    /// 25, 20, 15, 10 and 5 make six rounds. A spin of 4 frames passes no such number and does no
    /// damage.
    /// </summary>
    [Theory]
    [InlineData(30, 6)]
    [InlineData(4, 0)]
    public void ASpinStrikesOnEveryFifthFrameLeft(int lastFrame, int rounds)
    {
        using var s = new SkillScene();
        // Changes the loaded table entry before the cast; the scene resets the table when it is
        // disposed.
        SkillData.GetInstance().GetData(1)!.lastFrame = lastFrame;
        s.Cast(1);
        HeroWorld.Frames(lastFrame + 1);
        Assert.Equal(1000 - 10 * rounds, HeroWorld.Health(s.Enemy));
    }

    [Fact]
    public void ASpinBlocksWorkAttacksAndSpinsButNotWalkingOrTheSprintSkill()
    {
        using var s = new SkillScene();
        s.Cast(1);
        Assert.False(s.Hero.RunAttack_Logic(true, null));
        s.Hero.Fix_Logic(5);
        Assert.False(s.Hero.isFixing);
        s.Cast(11);
        s.Cast(5);
        // Only the first spin was paid for, 100 - 20; both casts made during the lock were refused
        // without cost.
        Assert.Equal(80, s.Stamina);
        var at = s.Hero.baseObject!.logicPosition;
        HeroWorld.Move(s.Hero, 1000, 0);
        HeroWorld.Frame();
        Assert.NotEqual(at, s.Hero.baseObject.logicPosition);
        // The sprint skill is accepted during the lock and costs its 10.
        s.Cast(8);
        Assert.Equal(70, s.Stamina);
        Assert.True(SkillScene.Carries(s.Hero.myCharacter!, "Jipao"));
    }

    [Fact]
    public void OneTransformationAtATimeAndItsBonusesGoWhenItEnds()
    {
        using var s = new SkillScene();
        var state = HeroWorld.State(s.Hero);
        s.Cast(2);
        s.Cast(2);
        s.Cast(12);
        // One charge of 30: while a transformation runs, neither the same one nor the other kind
        // can be started.
        Assert.Equal(70, s.Stamina);
        // The transformation lasts 300 frames. Reach, damage and rectangle must then be back at
        // their base values, and a new one is accepted for another 30.
        HeroWorld.Frames(300);
        Assert.Equal((2500, 10L, 200), (state.AttackRange.i, state.Damage.integer, s.Hero.attackRange_w100));
        s.Cast(12);
        Assert.Equal(40, s.Stamina);
    }

    [Fact]
    public void AHeroDyingTransformedKeepsTheBonusesOnItsBody()
    {
        using var s = new SkillScene();
        var state = HeroWorld.State(s.Hero);
        s.Cast(2);
        HeroWorld.Frames(10);
        CommonFunc_GameLogic.CharacterDead(null, s.Hero.myCharacter!);
        HeroWorld.Frames(60);
        // 300 - 10 = 290: the countdown stops at death, so the step that would take the bonuses
        // back is not reached. The 60 frames also stay below the body's removal.
        Assert.Equal(290, s.Hero.animationUpdateFrame);
        Assert.Equal(3500, state.AttackRange.i);
        s.Cast(8); // a dead player's hero takes no skill
        Assert.Equal(70, s.Stamina);
    }

    [Fact]
    public void ASwingSkillWithNothingToActOnCostsNothing()
    {
        using var s = new SkillScene();
        CharacterManager.GetInstance().RemoveCharacter(s.Mate.myCharacter!.id, 0);
        // The missing target is noticed only at the hit. The swing starts as usual, and stamina
        // would be charged at the hit, not at the cast.
        s.Cast(3);
        Assert.Equal(1, s.Hero.attackProgress); // the swing happens
        HeroWorld.Frames(8);
        Assert.Equal(100, s.Stamina);

        // Together with the 8 frames before, this passes the 17 frames of the swing, so the next
        // cast is not refused for a running attack.
        HeroWorld.Frames(10);
        s.Cast(5);
        // The enemy is in range at the cast and gone by the hit, so the target must be looked up
        // at the hit; with none left there is neither shot nor charge.
        s.Enemy.baseObject!.SetPosition(new VInt3(SkillScene.X + 30000, 0, SkillScene.Z), false, true); // leaves bow range
        HeroWorld.Frames(8);
        Assert.Equal(100, s.Stamina);
        Assert.Empty(SkillScene.Shots());
    }

    [Fact]
    public void TheBlastArrowNeedsABowAndTheSecondSpinRefusesOne()
    {
        using var s = new SkillScene();
        // No weapon is equipped yet, which is refused just like the sword below.
        s.Cast(9);
        Assert.Equal(0, s.Hero.attackProgress);
        SkillScene.Wield("sword_1");
        s.Cast(9);
        Assert.Equal(0, s.Hero.attackProgress);
        SkillScene.Wield("gongbow_1");
        s.Cast(11);
        // With the bow in hand the second spin sets no lock, and after three refused casts the
        // stamina is still full.
        Assert.Equal(0, s.Hero.lockFrame);
        Assert.Equal(100, s.Stamina);
        s.Cast(9);
        Assert.True(s.Hero.Arrow!.ActiveSelf);
    }

    [Fact]
    public void OneShotEffectsFollowTheirUnitAndGoBackToThePoolAfterTheirTime()
    {
        using var s = new SkillScene();
        s.Cast(8);
        // The effect is found as a child of the hero, which is how it follows the hero's movement.
        var ring = s.Hero.GameObject.GetComponentInChildren<ParticleRecycle>()!;
        Assert.Equal(HeroSkills.SprintEffect, ring.templateId);
        Assert.True(ring.GetComponent<ParticleEffect>()!.IsPlaying);
        // The effect's lifetime runs on drawn time, so the host is stepped here and not the logic
        // frames.
        s.World.Combat.Host.Step(40, 0.25f); // ten seconds
        Assert.False(ring.inited);
        Assert.Single(ObjectCreator.GetInstance().GetPool(HeroSkills.SprintEffect)!.listObject);
        HeroWorld.Frames(200); // the sprint buff ends too
        s.Cast(8);
        // The same instance must be taken from the pool and started again, not a second one
        // created.
        Assert.Same(ring, s.Hero.GameObject.GetComponentInChildren<ParticleRecycle>());
        Assert.True(ring.inited);
    }
}
