/*
 * Checks what finished technologies do to a player's shared bonuses, to the hero and to towers.
 * EffectTechnologyOnResearch takes the level from the player's dicTechnology, writes a bonus to
 * the player's global state or to the hero's own, and has the player's units recomputed. Other
 * technologies act later, on a kill, a hit, a meal or a kill award, so those tests run frames or
 * call the matching method. The stage given to TowerWorld selects the mode, which changes some
 * amounts. A TowerWorld must exist before any player or unit is made.
 */
using Korvandel.Tests.units;
using static Korvandel.Tests.economy.TowerWorld;

namespace Korvandel.Tests.economy;

public class TechnologyEffectTests
{
    /// <summary>
    /// Prints the raw numerator and denominator without reducing them, so a bonus kept in the wrong
    /// unit fails even when its value would be equal.
    /// </summary>
    private static string F(VFactor f) => $"{f.nom}/{f.den}";

    /// <summary>
    /// Linking the player id to the unit id is what makes this unit the hero: research looks it up
    /// by player, and without the link its effects are skipped.
    /// </summary>
    private static Character Hero(ushort player)
    {
        var hero = CombatWorld.Unit(player == GameData.MyId ? CharacterSide.My : CharacterSide.Friend, 50000, 50000, player);
        CharacterManager.GetInstance().LinePlayerIdToCharacterId(player, hero.id);
        return hero;
    }

    /// <summary>
    /// Each row holds an id, a stage, a reader and the expected text, all at level 2. Rows that
    /// print two values often show the bonus and the resulting stat: xibaoxue adds 120 to a base of
    /// 1000, giving 1120, and xibaoqianghua at stage 1 adds 12000/1000 = 12 to a base of 10, giving
    /// 22. Ids listed twice differ by stage, as qianlijihuo does with 150 and 300. xiaoguanjia must
    /// leave both damage bonuses at 0.
    /// </summary>
    public static TheoryData<string, int, Func<Player, CharacterState, string>, string> Researches() => new()
    {
        { "naigaowenyanjiu", 2, (p, h) => F(p.globalCharacterStateUp.attackSpeed_up_persent), "20/1000" },
        { "jianzaojiasu", 2, (p, h) => F(p.globalCharacterStateUp.buildSpeed_up_persent), "200/1000" },
        { "danbaihuoxing", 1, (p, h) => $"{h.characterStateUp.tili_recover_up_fix.i} {h.Tili_Recover.i}", "100 100" },
        { "danbaihuoxing", 2, (p, h) => $"{h.characterStateUp.tili_recover_up_fix.i}", "200" },
        { "xibaoxue", 2, (p, h) => $"{h.characterStateUp.max_blood_up_fix} {h.Max_Blood}", "120 1120" },
        { "shenfa", 2, (p, h) => F(h.characterStateUp.attackSpeed_up_persent), "100/1000" },
        { "yujisuan", 2, (p, h) => $"{p.globalCharacterStateUp.critsDamageUpPersent_up_fix.i} {p.globalCharacterStateUp.crits_up_fix.i}", "100 10" },
        { "duochonggongji", 2, (p, h) => $"{h.AttackCount}", "2" },
        { "chaorenxingcailiao", 2, (p, h) => $"{p.globalCharacterStateUp.max_blood_up_persent.i}", "100" },
        { "dulikongzhihexin", 2, (p, h) => F(p.globalCharacterStateUp.attackSpeed_up_persent), "30/1000" },
        { "dandaojisuan", 2, (p, h) => $"{p.globalCharacterStateUp.attackRange_up_persent.i}", "20" },
        { "ruodianjisuan", 2, (p, h) => $"{p.globalCharacterStateUp.damage_up_persent.i}", "20" },
        { "xibaoqianghua", 1, (p, h) => $"{F(h.characterStateUp.damage_up_fix)} {h.Damage.integer}", "12000/1000 22" },
        { "xibaoqianghua", 2, (p, h) => F(h.characterStateUp.damage_up_fix), "120000/1000" },
        { "jingquedajijisuan", 2, (p, h) => $"{p.globalCharacterStateUp.crits_up_fix.i}", "20" },
        { "xibaohuoxing", 2, (p, h) => $"{h.characterStateUp.blood_recover_up_fix.i}", "150" },
        { "tiebushan", 2, (p, h) => F(h.characterStateUp.defence_up_fix), "2000/1000" },
        { "zizhuxiufu", 2, (p, h) => $"{p.globalCharacterStateUp.blood_recover_up_fix.i}", "150" },
        { "gongfu", 2, (p, h) => $"{h.characterStateUp.crits_up_fix.i} {h.Crits.i}", "50 50" },
        { "chaoqiangducailiao", 2, (p, h) => $"{p.globalCharacterStateUp.defence_up_persent.i}", "100" },
        { "qianlijihuo", 1, (p, h) => $"{h.characterStateUp.max_tili_up_fix}", "150" },
        { "qianlijihuo", 3, (p, h) => $"{h.characterStateUp.max_tili_up_fix}", "300" },
        { "beiyongdianchi", 2, (p, h) => $"{p.Electric_Extra}", "20" },
        { "xiaoguanjia", 2, (p, h) => $"{F(p.globalCharacterStateUp.damage_up_fix)} {F(h.characterStateUp.damage_up_fix)}", "0/1000 0/1000" },
    };

    // Each amount in its unit: raw thousandths, a fraction a/1000, or whole numbers on a fraction.
    [Theory]
    [MemberData(nameof(Researches))]
    public void A_finished_level_changes_what_its_id_names(string id, int stage, Func<Player, CharacterState, string> read, string expected)
    {
        using var world = new TowerWorld(stage);
        var player = CombatWorld.Player(1);
        // The level has to be in place before the call below, which is given only the id and the
        // player.
        player.dicTechnology[id] = 2;
        var hero = Hero(1);

        Technology.GetInstance().EffectTechnologyOnResearch(id, null, 1);

        Assert.Equal(expected, read(player, hero.characterState!));
    }

    [Fact]
    public void Without_a_hero_its_effects_are_skipped_but_the_players_units_are_recomputed()
    {
        using var world = new TowerWorld();
        var player = CombatWorld.Player(1);
        var tower = TowerWorld.Tower<Tower4001_to_4009>(100000, 100000, interval: 20, range: 5000);
        // A bonus written without its property: only a recomputation shows it.
        player.globalCharacterStateUp.damage_up_persent = 500;

        Technology.GetInstance().EffectTechnologyOnResearch(Technology.Jianzaojiasu, null, 1);
        Technology.GetInstance().EffectTechnologyOnResearch(Technology.Xibaoxue, null, 1);

        // Build speed is kept on the player, not on the hero, and is still skipped when no hero is
        // linked.
        Assert.Equal("0/1000", F(player.globalCharacterStateUp.buildSpeed_up_persent));
        // Base damage 10 raised by 500/1000 gives 15, so the tower was recomputed even though both
        // effects were skipped.
        Assert.Equal(15, tower.my_CharacterState!.Damage.integer);
    }

    [Fact]
    public void A_dead_effecter_takes_no_effect_at_all()
    {
        using var world = new TowerWorld();
        var player = CombatWorld.Player(1);
        var tower = TowerWorld.Tower<Tower4001_to_4009>(100000, 100000, interval: 20, range: 5000);
        // Planted without a recomputation, so that damage would go from 10 to 15 if the call below
        // did any work.
        player.globalCharacterStateUp.damage_up_persent = 500;
        CommonFunc_GameLogic.CharacterDead(null, tower.myCharacter!);

        // The tower is passed as the effecter and is already dead, which ends the call before the
        // bonus or the units are touched.
        Technology.GetInstance().EffectTechnologyOnResearch(Technology.Ruodianjisuan, tower.myCharacter, 1);

        Assert.Equal((500, 10L), (player.globalCharacterStateUp.damage_up_persent.i, tower.my_CharacterState!.Damage.integer));
    }

    [Fact]
    public void The_silo_research_sets_its_level_share_on_each_of_the_players_silos_only()
    {
        using var world = new TowerWorld();
        // Two silos of the same player show that the effect goes through all of them and does not
        // stop at the first.
        var mine = new[] { SiloOf(1, 100000), SiloOf(1, 110000) };
        var theirs = SiloOf(2, 120000);
        CombatWorld.Player(1).dicTechnology[Technology.Xibaofushexue] = 2;

        Technology.GetInstance().EffectTechnologyOnResearch(Technology.Xibaofushexue, null, 1);

        // 40/1000 is the share at level 2. The other player's silo stands in the same world and
        // stays at 0.
        Assert.All(mine, s => Assert.Equal("40/1000", F(s.characterStateUp.DamageByMaxBloodPersent)));
        Assert.Equal("0/1000", F(theirs.characterStateUp.DamageByMaxBloodPersent));
    }

    /// <summary>
    /// Places a silo for the given owner; x keeps the silos of one test apart.
    /// </summary>
    private static CharacterState SiloOf(ushort owner, int x) =>
        TowerWorld.Tower<TowerHedan>(x, 100000, interval: 20, range: 5000, owner: owner).my_CharacterState!;

    [Fact]
    public void Every_kill_of_a_strengthened_tower_raises_its_damage_by_a_fraction_of_its_interval()
    {
        using var world = new TowerWorld();
        // Damage 100 against health 50 makes each hit a kill, so the bonus can be counted per
        // shot.
        var tower = TowerWorld.Tower<Tower4001_to_4009>(100000, 100000, interval: 20, range: 5000, damage: 100);
        var state = tower.my_CharacterState!;
        state.LevelUpStrengthenTechnology(Technology.Nengliangjieshou);
        Enemy(102000, 100000, health: 50);
        Enemy(102010, 100000, health: 50);

        // At an interval of 20, 60 frames leave time for both enemies to be shot.
        for (int i = 0; i < 60; i++)
            Frame();

        // Two kills at 500/1000 each add up to 1000/1000, and the counter agrees.
        Assert.Equal(("1000/1000", 2), (F(state.characterStateUp.damage_up_fix), state.nengliangjieshouCount));
    }

    [Theory]
    [InlineData(false, "500/1000")]
    [InlineData(true, "0/1000")]
    public void A_projectiles_kill_counts_for_its_tower_while_the_tower_stands(bool towerDead, string bonus)
    {
        using var world = new TowerWorld();
        var bolt = FlyToolTemplate("KillBolt", "FlyTool", 500);
        var tower = TowerWorld.Tower<Tower5001_to_5008>(100000, 100000, interval: 20, range: 5000, damage: 100, template: t => t.flyToolTemplateId = bolt);
        var state = tower.my_CharacterState!;
        state.LevelUpStrengthenTechnology(Technology.Nengliangjieshou);
        var enemy = Enemy(103000, 100000, health: 50);
        // Long enough for the bolt to be on its way but not to land: the enemy still dies when the
        // tower is removed right after this.
        for (int i = 0; i < 41; i++)
            Frame();
        if (towerDead)
            CommonFunc_GameLogic.CharacterDead(null, tower.myCharacter!);

        for (int i = 0; i < 10; i++)
            Frame();

        // The enemy dies in both cases, so the difference in the bonus comes only from whether the
        // tower still stands.
        Assert.True(enemy.isDead);
        Assert.Equal(bonus, F(state.characterStateUp.damage_up_fix));
    }

    [Fact]
    public void A_hit_by_a_unit_of_a_player_with_the_fire_research_gives_its_buff_at_the_players_level()
    {
        using var world = new TowerWorld();
        // Setting the level is enough here: the hit itself looks up the research of the attacker's
        // player, with no call to apply it first.
        CombatWorld.Player(1).dicTechnology[CommonFunc_GameLogic.MiehuoyanjiuTechnologyId] = 2;
        var tower = TowerWorld.Tower<Tower4001_to_4009>(100000, 100000, interval: 10, range: 5000);
        var enemy = Enemy(102000, 100000);

        for (int i = 0; i < 30; i++)
            Frame();

        // The buff takes the research level, 2, as its own level.
        Assert.Equal(2, BuffLevel(enemy, BuffIds.Miehuoyanjiu));
    }

    [Theory]
    [InlineData(1, "3000/1000")]
    [InlineData(2, "10000/1000")]
    public void Eating_with_the_nutrition_research_adds_whole_damage_by_the_stage_mode(int stage, string bonus)
    {
        using var world = new TowerWorld(stage);
        var hero = Hero(1);
        // No level is set for the player, so the amount depends on the stage alone: 3 whole damage
        // at stage 1 and 10 at stage 2.
        Technology.GetInstance().EffectTechnologyOnAnimation(Technology.Yingyangxishou, hero, 1);
        Assert.Equal(bonus, F(hero.characterState!.characterStateUp.damage_up_fix));
    }

    // A kill award in thousandths of gold; 50/1000 of it per level, the rest below a thousandth carried.
    [Theory]
    [InlineData(1000, 1, new[] { 50, 50 }, 0)]
    [InlineData(7, 1, new[] { 0, 0, 1 }, 50)]
    [InlineData(3000000, 2, new[] { 300000 }, 0)]
    public void The_recycling_research_adds_to_kill_awards_and_carries_the_remainder(int award, int level, int[] answers, long carried)
    {
        using var world = new TowerWorld();
        var player = CombatWorld.Player(1);
        player.dicTechnology[Technology.Ziyuanhuishou] = level;
        var tech = Technology.GetInstance();

        // Calls the method once for each expected answer with the same award, so each result
        // depends on the remainder left by the call before.
        Assert.Equal(answers, answers.Select(_ => tech.GetOrLogZiyuanhuishouAward(player, award)));
        Assert.Equal(carried, Technology.dic_TecZiyuanhuishou[1]);
        // A player without the research gets 0, and no carry entry is created for them.
        Assert.Equal(0, tech.GetOrLogZiyuanhuishouAward(CombatWorld.Player(2), award));
        Assert.False(Technology.dic_TecZiyuanhuishou.ContainsKey(2));
    }
}
