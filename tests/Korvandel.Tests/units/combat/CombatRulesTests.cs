/*
 * Checks the combat rules in CommonFunc_GameLogic: damage, attacks and their rewards, deaths,
 * assist shares, the choice of a target and the melee rectangle. Random rolls come from the shared
 * generator GameData.g_srand, which a CombatWorld starts from a known seed, so a test can prove
 * how many draws were made by comparing seed numbers. The world also records deaths for the tests
 * to read back. Gold and research belong to the player whose id owns the hero, not to the hero.
 */
namespace Korvandel.Tests.units;

public class CombatRulesTests
{
    private static Character Hero(ushort owner, Action<CharacterStateBase>? values = null, Action<CharacterStateUp>? up = null) =>
        CombatWorld.Unit(CharacterSide.My, 100000, 100000, owner, values, up);

    /// <summary>
    /// Owner 0 means that no player owns the enemy. By default it stands 1000 along x from the spot
    /// where Hero places its units.
    /// </summary>
    private static Character Enemy(Action<CharacterStateBase>? values = null, int x = 101000, int z = 100000) =>
        CombatWorld.Unit(CharacterSide.Enemy, x, z, 0, values);

    // damage n/1, scale, crit chance, extra crit damage, target defence share, ignored defence,
    // flat defence, max-health share, damage cap -> damage, critical
    [Theory]
    [InlineData(20, 1000, 0, 0, 200, 50, 5, 0, -1, 12, false)]    // e = 150: 20 - 3 = 17; F = 4.75; 12.25
    [InlineData(20, 1000, 1000, 0, 0, 0, 0, 0, -1, 60, true)]     // a critical hit triples
    [InlineData(20, 1000, 1000, 500, 0, 0, 0, 0, -1, 70, true)]   // and adds its own bonus
    [InlineData(20, 500, 0, 0, 0, 0, 0, 0, -1, 10, false)]        // scaled
    [InlineData(20, 1000, 0, 0, 0, 0, 50, 0, -1, 1, false)]       // flat defence above the damage: at least 1
    [InlineData(1, 1000, 0, 0, 500, 0, 0, 0, -1, 0, false)]       // D = 0.5 is above 0, so it stays and truncates to 0
    [InlineData(20, 1000, 0, 0, 1500, 0, 0, 0, -1, 1, false)]     // a share beyond 1000 takes all, then the minimum
    [InlineData(20, 1000, 0, 0, 200, 300, 0, 0, -1, 20, false)]   // more ignored than the share: no share taken
    [InlineData(20, 1000, 0, 0, 0, 1500, 5, 0, -1, 20, false)]    // the flat defence never goes below 0
    [InlineData(10, 1000, 0, 0, 0, 0, 20, 100, -1, 101, false)]   // 1 + 10 % of 1000 health
    [InlineData(20, 1000, 0, 0, 0, 0, 0, 0, 7, 7, false)]         // capped
    [InlineData(20, 1000, 0, 0, 0, 0, 0, 0, 0, 0, false)]         // invincible
    public void DamageTable(int damage, int scale, int crits, int critUp, int defenceShare, int ignore, int flat, int byMaxBlood,
        int cap, int expected, bool critical)
    {
        // Ignored defence works twice: it is subtracted from the share (200 - 50 = 150) and
        // shrinks the flat defence in proportion (5 x 950 / 1000 = 4.75), so 1500 ignored cancels
        // the flat part entirely. A critical hit multiplies by 3000 per mille plus the extra, so
        // 500 gives 20 x 3.5 = 70. The max-health part is added after the minimum of 1 has been
        // applied.
        using var world = new CombatWorld();
        var attacker = Hero(1, b =>
        {
            b.damage = new VFactor(damage, 1);
            // The rows use only 0 or 1000, which makes the critical roll certain either way, so no
            // expected value depends on the seed.
            b.crits = crits;
            b.critsDamageUpPersent = critUp;
            b.ignodeDefencePersent = ignore;
        }, u => u.damageByMaxBloodPersent = new VFactor(byMaxBlood, 1000));
        var target = Enemy(b =>
        {
            b.defenceByPersent = defenceShare;
            b.defence = new VFactor(flat, 1);
            b.maxHarm = cap;
        });
        Assert.Equal((expected, critical), CommonFunc_GameLogic.CaculateDamage(attacker, target, scale));
    }

    [Fact]
    public void EveryCalculationDrawsOnceWhateverTheCriticalChanceAndNoneWithoutATarget()
    {
        using var world = new CombatWorld();
        var never = Hero(1);
        var always = Hero(2, b => b.crits = 1000);
        var target = Enemy();
        // Runs beside the shared generator from the same seed, with two draws a round for the two
        // calls. Equal seed numbers after five rounds prove ten draws, although neither roll could
        // change its result.
        var replay = new SRandom(CombatWorld.Seed);
        for (int i = 0; i < 5; i++)
        {
            Assert.False(CommonFunc_GameLogic.CaculateDamage(never, target, 1000).critical);
            Assert.True(CommonFunc_GameLogic.CaculateDamage(always, target, 1000).critical);
            replay.Next();
            replay.Next();
        }
        Assert.Equal(replay.GetSeedNum(), GameData.g_srand.GetSeedNum());

        // A missing side is answered before the roll. A draw here would shift every later random
        // result of the simulation.
        Assert.Equal((0, false), CommonFunc_GameLogic.CaculateDamage(never, null, 1000));
        Assert.Equal((0, false), CommonFunc_GameLogic.CaculateDamage(null, target, 1000));
        Assert.Equal(replay.GetSeedNum(), GameData.g_srand.GetSeedNum());
    }

    [Theory]
    [InlineData(1000, 40)]   // the flying-target scale of 500 replaces a plain hit's
    [InlineData(1300, 24)]   // a skill's own scale stays
    public void FlyingTargetsTakeTheFlyingScaleOfPlainHits(int scale, int healthLeft)
    {
        using var world = new CombatWorld();
        var attacker = Hero(1, b =>
        {
            b.damage = new VFactor(20, 1);
            b.attackPersentToFly = 500;
        });
        // At scale 1000 the flying scale of 500 takes over: 20 x 0.5 = 10 leaves 40. At 1300 the
        // hit does 26 and leaves 24. The target survives both, so Attack answers false.
        var flyer = Enemy(b => b.max_blood = 50);
        flyer.baseObject!.isFlyCharacter = true;
        Assert.False(CommonFunc_GameLogic.Attack(attacker, flyer, scale));
        Assert.Equal(healthLeft, CombatWorld.State(flyer).characterStateBase.blood);
    }

    [Fact]
    public void AKillPaysInThousandthsAndCarriesTheRemainder()
    {
        using var world = new CombatWorld();
        var hero = Hero(1, b => b.damage = new VFactor(100, 1));
        var player = CombatWorld.Player(1);
        int gold = player.Gold;
        var paid = new List<(int Gold, int Carried)>();
        for (int i = 0; i < 3; i++)
        {
            var enemy = Enemy(b => b.max_blood = 50);
            // The award is in thousandths of a gold piece: the carried amount goes 400, 800, then
            // 1200, which pays 1 gold and leaves 200 in awardGodLog. Without the carry such small
            // awards would never pay out.
            CombatWorld.State(enemy).dieAwardGold = 400;
            Assert.True(CommonFunc_GameLogic.Attack(hero, enemy, 1000));
            paid.Add((player.Gold - gold, player.awardGodLog));
        }
        Assert.Equal(new[] { (0, 400), (0, 800), (1, 200) }, paid);
    }

    [Fact]
    public void AKillRaisesTheDeathOnceAndTheDeadTakeNoMoreHits()
    {
        using var world = new CombatWorld();
        var hero = Hero(1, b => b.damage = new VFactor(20, 1));
        var enemy = Enemy(b => b.max_blood = 20);
        CombatWorld.State(enemy).dieAwardGold = 5000;
        var player = CombatWorld.Player(1);

        Assert.True(CommonFunc_GameLogic.Attack(hero, enemy, 1000));
        Assert.True(enemy.isDead);
        // Read after the kill has paid, so the comparison below shows that the second attack,
        // which answers false, adds nothing.
        int gold = player.Gold;
        Assert.False(CommonFunc_GameLogic.Attack(hero, enemy, 1000));
        Assert.Equal(gold, player.Gold);
        Assert.Equal(0, CombatWorld.State(enemy).characterStateBase.blood);
        var death = Assert.Single(world.deaths);
        // The recorded entry holds the event key, then the killer, then the victim.
        Assert.Equal((GlobalEventKey.CharacterDead_Enemy, hero, enemy), death);
    }

    [Fact]
    public void AHerosDeathMarksItsPlayerDeadAndUnlinksIt()
    {
        using var world = new CombatWorld();
        var manager = CharacterManager.GetInstance();
        var hero = Hero(2);
        // Both characters belong to player 2, but only the first is linked as its main one. The
        // unlinked death still raises the event yet leaves the player alive; the linked death
        // marks the player dead and sets the link back to 0.
        var other = Hero(2);
        manager.LinePlayerIdToCharacterId(2, hero.id);

        CommonFunc_GameLogic.CharacterDead(null, other); // not the main character
        Assert.Empty(world.playerDeaths);
        CommonFunc_GameLogic.CharacterDead(null, hero);
        Assert.Equal(new ushort[] { 2 }, world.playerDeaths);
        Assert.Equal(0u, manager.GetCharacterIdByPlayerId(2));
        Assert.Equal(new[] { (GlobalEventKey.CharacterDead_Player, (Character?)null, (Character?)other),
            (GlobalEventKey.CharacterDead_Player, null, hero) }, world.deaths);
        Assert.DoesNotContain(CombatWorld.Player(2), PlayersData.GetInstance().AllPlayersNotDead());
    }

    [Fact]
    public void RemovingAHeroClearsItsPlayersLink()
    {
        using var world = new CombatWorld();
        var manager = CharacterManager.GetInstance();
        var hero = Hero(1);
        manager.LinePlayerIdToCharacterId(1, hero.id);
        uint id = hero.id;
        manager.RemoveCharacter(id, 0);
        // 0 is the answer for a player without a hero, so no id of a removed character is left
        // behind.
        Assert.Equal(0u, manager.GetCharacterIdByPlayerId(1));
    }

    [Fact]
    public void AssistTagsCountDownAndPayOnlyTeamMatesWithTheResearch()
    {
        using var world = new CombatWorld(players: 4);
        var tags = ZhugongManager.GetInstance();
        var killer = Hero(1, b => b.damage = new VFactor(100, 1));
        var enemy = Enemy(b => b.max_blood = 10);
        // With no award for the kill itself, any gold gained below must come from the assist
        // share.
        CombatWorld.State(enemy).dieAwardGold = 0;
        // Player 4 is left out on purpose: it holds a long-lived tag but lacks the research.
        foreach (ushort p in new ushort[] { 1, 2, 3 })
            CombatWorld.Player(p).dicTechnology[CommonFunc_GameLogic.TuanduihezuoTechnologyId] = 1;
        tags.SetTag(enemy.id, 2, 2);   // team-mate with the research: shares
        tags.SetTag(enemy.id, 4, 200); // team-mate without it: nothing
        tags.SetTag(enemy.id, 1, 200); // the killer's own tag: no share
        tags.SetTag(enemy.id, 3, 1);   // runs out before the kill
        var gold = Enumerable.Range(1, 4).Select(p => CombatWorld.Player((ushort)p).Gold).ToArray();

        // Takes one frame off each tag, so 2 becomes 1 and 200 becomes 199. Player 3's tag reaches
        // 0 and is dropped, and GetTag answers -1 for a tag that is not there.
        tags.UpdateLogic_Zhugong();
        Assert.Equal(1, tags.GetTag(enemy.id, 2));
        Assert.Equal(-1, tags.GetTag(enemy.id, 3));
        Assert.True(CommonFunc_GameLogic.Attack(killer, enemy, 1000));

        var gained = Enumerable.Range(1, 4).Select(p => CombatWorld.Player((ushort)p).Gold - gold[p - 1]);
        Assert.Equal(new[] { 0, 5, 0, 0 }, gained);

        tags.UpdateLogic_Zhugong(); // player 2's tag runs out; the others stay on the dead entity's id
        Assert.Equal(-1, tags.GetTag(enemy.id, 2));
        Assert.Equal(198, tags.GetTag(enemy.id, 4));
        // The tags of players 1 and 4 have 198 frames left. When the last one runs out the enemy's
        // own entry goes too, which leaves the dictionary empty.
        for (int i = 0; i < 198; i++)
            tags.UpdateLogic_Zhugong();
        Assert.Empty(tags.dic_CharacterStateTag);
    }

    [Fact]
    public void HuntingTargetsPreferBuildingsAndDrawOnlyWithCandidates()
    {
        using var world = new CombatWorld(players: 3);
        var manager = CharacterManager.GetInstance();
        var players = PlayersData.GetInstance();
        foreach (ushort p in new ushort[] { 1, 2, 3 })
            players.SetDead(p);
        // With every player dead there is no candidate: the answer is null and the seed number
        // must not move.
        ulong before = GameData.g_srand.GetSeedNum();
        Assert.Null(CommonFunc_GameLogic.GetRandomPlayerTarget_BuildingFirst());
        Assert.Equal(before, GameData.g_srand.GetSeedNum());

        // Starts again with three living players, since the ones above were all marked dead.
        players.Reset();
        for (ushort id = 1; id <= 3; id++)
            players.AddNewPlayer(id, "");
        var heroes = new List<Character>();
        for (ushort id = 1; id <= 3; id++)
        {
            var h = Hero(id);
            manager.LinePlayerIdToCharacterId(id, h.id);
            heroes.Add(h);
        }
        // Must be read directly before the call, so that the replay starts from the same state and
        // predicts the index drawn among the three heroes.
        ulong seed = GameData.g_srand.GetSeedNum();
        var picked = CommonFunc_GameLogic.GetRandomPlayerTarget_BuildingFirst();
        var expected = new SRandomReplay(seed).Next(3);
        Assert.Same(heroes[expected], picked);

        var site = UnitsWorld.MakeObject<CharacterState>("site");
        site.AddComponent<Building>();
        var building = manager.AddCharacter(CharacterSide.My, site, new VInt3(50000, 0, 50000), "", 1, "shed");
        // The only building is a certain pick, even though all three heroes are still candidates
        // of the second rank.
        Assert.Same(building, CommonFunc_GameLogic.GetRandomPlayerTarget_BuildingFirst());
    }

    // w, h, point x, z -> inside: the rectangle 200 x 300 hundredths from the origin facing +z
    [Theory]
    [InlineData(0, 1000, true)]
    [InlineData(-999, 1, true)]
    [InlineData(999, 2999, true)]
    [InlineData(-1000, 1000, false)] // on the left edge
    [InlineData(1000, 1000, false)]  // on the right edge
    [InlineData(0, 0, false)]        // on the start edge
    [InlineData(0, 3000, false)]     // on the far edge
    [InlineData(0, -1, false)]       // behind
    public void MeleeRectangleIsStrictlyInside(int x, int z, bool inside)
    {
        // The sizes are in hundredths and the points in thousandths, so the rectangle reaches 1000
        // to either side and 3000 forward. The facing has length 5 here, which shows that only its
        // direction counts.
        Assert.Equal(inside, CommonFunc_GameLogic.IsPointInRectangleXZ(VInt3.zero, new VInt3(0, 0, 5), 200, 300, new VInt3(x, 0, z)));
    }

    [Fact]
    public void MeleeRectangleTurnsWithTheFacing()
    {
        var at = new VInt3(50000, 0, 50000);
        var east = new VInt3(1000, 0, 0);
        // Facing east, x runs along the length and z across it: 2900 is under 3000 and 900 under
        // 1000. The swapped offset lies 2900 to the side and falls outside.
        Assert.True(CommonFunc_GameLogic.IsPointInRectangleXZ(at, east, 200, 300, at + new VInt3(2900, 0, 900)));
        Assert.False(CommonFunc_GameLogic.IsPointInRectangleXZ(at, east, 200, 300, at + new VInt3(900, 0, 2900)));
    }

    /// <summary>
    /// Repeats the generator's step separately, so the expected index does not come from the
    /// generator being tested.
    /// </summary>
    private sealed class SRandomReplay(ulong state)
    {
        private ulong s = state;

        public int Next(int max)
        {
            // The product is meant to wrap at 64 bits; the wrapped value is the next state.
            s = s * 1103515245UL + 12345UL;
            // Takes bits 16 to 47 as an unsigned number and widens it to long, so the remainder is
            // never negative and lies between 0 and max - 1. The argument max must be above 0.
            return (int)((long)(uint)(s >> 16) % max);
        }
    }
}
