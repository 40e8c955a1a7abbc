/*
 * Checks the life of a character record and the indexes that CharacterManager keeps over the
 * living ones: by id, player, building cell and map block. AddCharacter enters a unit in them,
 * SetPosition moves it between blocks, and RemoveCharacter takes it out, after which
 * RecycleCachedCharacter returns the record for reuse some frames later. The manager is a
 * singleton, so each test starts with a new UnitsWorld and disposes it. Frames are set through
 * GameLogicFrame, and recycling is called by hand where it matters. Map blocks are 10000 wide with
 * 40 to a row, building cells 2000 wide with 200 to a row.
 */
namespace Korvandel.Tests.units;

public class CharacterManagerTests
{
    private static CharacterManager M => CharacterManager.GetInstance();

    [Fact]
    public void RemovedRecordStaysReadableUntilTheNextFramesRecycling()
    {
        using var world = new UnitsWorld(frame: 10);
        var c = UnitsWorld.Add(CharacterSide.Enemy, 5000, 5000);
        // Both are copied now because removal clears the record's id, and the alive id is the
        // handle that must go stale.
        uint id = c.id, alive = c.aliveId;
        Assert.Same(c.baseObject, c.componentTool!.baseObject);

        Assert.True(M.RemoveCharacter(id, 0));
        // The id is already unknown, so a second removal answers false and changes nothing the
        // checks below read.
        Assert.False(M.RemoveCharacter(id, 0));
        Assert.Null(M.GetCharacter(id));
        Assert.True(c.isDead);
        Assert.Equal(0u, c.id);
        Assert.Null(c.componentTool);
        Assert.True(c.IsDestroyed(alive));

        M.RecycleCachedCharacter(); // frame 10's own recycling step keeps it
        GameLogic.GameLogicFrame = 11;
        // Added before this frame's recycling, so the removed record is not yet free and another
        // one is used.
        var other = UnitsWorld.Add(CharacterSide.Enemy, 5000, 5000);
        Assert.NotSame(c, other);
        M.RecycleCachedCharacter(); // frame 11 gives it back

        GameLogic.GameLogicFrame = 12;
        var reused = UnitsWorld.Add(CharacterSide.Enemy, 5000, 5000);
        Assert.Same(c, reused);
        // The record is the same object but carries a new alive id. Holders of a reference must
        // therefore compare the alive id, not the reference.
        Assert.True(reused.IsDestroyed(alive)); // the old handle stays dead after reuse
        Assert.False(reused.IsDestroyed(reused.aliveId));
    }

    /// <summary>
    /// The record returns at the frame of removal plus the delay: 20 + 1 = 21 and 20 + 3 = 23.
    /// </summary>
    [Theory]
    [InlineData(1, 21)]
    [InlineData(3, 23)]
    public void ExplicitDelayRecyclesThatManyFramesLater(int delay, int backAtFrame)
    {
        using var world = new UnitsWorld(frame: 20);
        var c = UnitsWorld.Add(CharacterSide.Enemy, 0, 0);
        M.RemoveCharacter(c.id, delay);
        for (int frame = 20; frame <= backAtFrame; frame++)
        {
            GameLogic.GameLogicFrame = frame;
            M.RecycleCachedCharacter();
            // Which of the three caches holds the record is left open; it counts as waiting while
            // any of them has it.
            bool waiting = M.lateRecycleCharacterCache_Manual.Contains(c) || M.lateRecycleCharacterCache1.Contains(c) || M.lateRecycleCharacterCache2.Contains(c);
            Assert.Equal(frame < backAtFrame, waiting);
        }
    }

    [Fact]
    public void LookupsByOwnerMainCharacterAndCell()
    {
        using var world = new UnitsWorld();
        var hero = UnitsWorld.Add(CharacterSide.My, 15000, 15000, owner: 2);
        var site = UnitsWorld.MakeObject<CharacterState>("site");
        site.AddComponent<Building>();
        var building = M.AddCharacter(CharacterSide.My, site, new VInt3(4500, 0, 2500), "", 2, "shed");

        // The link from player to main character is made separately from ownership; AddCharacter
        // alone is given the owner.
        M.LinePlayerIdToCharacterId(2, hero.id);
        Assert.Same(hero, M.GetPlayerCharacterByPlayerId(2));
        Assert.Null(M.GetPlayerCharacterByPlayerId(3));
        // The hero and the building both belong to player 2.
        Assert.Equal(2, M.dic_PlayerCharacters[2].Count);

        // 4500 / 2000 = 2 and 2500 / 2000 = 1, so the cell is 2 + 1 * 200 = 202.
        int cell = CommonFunc.PositionToBuildBlockIndex(new VInt3(4500, 0, 2500));
        Assert.Equal(2 + 1 * 200, cell);
        Assert.Same(building, M.TryGetBuildingByBlockIndex(cell));
        Assert.Equal(new[] { building }, M.list_Buildings);
        Assert.Equal(new[] { building }, M.list_Buildings_CanAttack);

        M.UnLinkPlayerId(2);
        // An unlinked player answers id 0, the same id a removed record carries.
        Assert.Equal(0u, M.GetCharacterIdByPlayerId(2));
    }

    [Fact]
    public void RemovingOneOfTwoSitesOnACellKeepsTheOther()
    {
        using var world = new UnitsWorld();
        Character Site()
        {
            var go = UnitsWorld.MakeObject<CharacterState>("site");
            go.AddComponent<Building>();
            return M.AddCharacter(CharacterSide.My, go, new VInt3(1000, 0, 1000), "", 1, "shed");
        }
        var first = Site();
        var second = Site();
        // Both sites lie in cell 0 and the later one answers for it. Removing the first must
        // therefore leave the entry alone, as it no longer belongs to it.
        Assert.Same(second, M.TryGetBuildingByBlockIndex(0));
        M.RemoveCharacter(first.id, 0);
        Assert.Same(second, M.TryGetBuildingByBlockIndex(0));
        M.RemoveCharacter(second.id, 0);
        Assert.Null(M.TryGetBuildingByBlockIndex(0));
        Assert.Empty(M.list_Buildings);
    }

    [Fact]
    public void PlayerSideUnitsRaiseTheirNeighbourhoodCountAndLeaveByTheirRecordedBlock()
    {
        using var world = new UnitsWorld();
        var unit = UnitsWorld.Add(CharacterSide.Friend, 45000, 5000); // block 4
        var near = M.block_PlayerNearCount;
        Assert.Equal(4, unit.blockIndex);
        // Block 4 is in row 0, so its neighbourhood has two rows of three blocks, with nothing
        // below.
        foreach (int b in new[] { 3, 4, 5, 43, 44, 45 })
            Assert.Equal(1, near[b]);
        Assert.Equal(0, near[6]);

        var baseObject = unit.baseObject!;
        // The neighbourhood of block 45 is 4 to 6, 44 to 46 and 84 to 86, so 3 drops out and 86
        // comes in.
        baseObject.SetPosition(new VInt3(55000, 0, 15000), true, true); // block 45
        Assert.Equal(45, unit.blockIndex);
        Assert.Equal(0, near[3]);
        Assert.Equal(1, near[86]);

        baseObject.SetPosition(new VInt3(55000, 0, -30000), true, true); // off the grid: keeps block 45
        Assert.Equal(45, unit.blockIndex);
        // The unit stands off the grid, where no block can be worked out from its position.
        // Leaving by the recorded block 45 is what brings all counts back to 0.
        M.RemoveCharacter(unit.id, 0);
        Assert.Empty(M.block_PlayerCharacters[45]);
        Assert.All(near, count => Assert.Equal(0, count));
    }

    [Fact]
    public void NeighbourhoodCountIsCutAtRowEnds()
    {
        using var world = new UnitsWorld();
        UnitsWorld.Add(CharacterSide.My, 395000, 5000); // block 39, last column of row 0
        var near = M.block_PlayerNearCount;
        Assert.Equal(1, near[38]);
        // 79 lies directly above 39, in the same last column of the next row.
        Assert.Equal(1, near[79]);
        Assert.Equal(0, near[40]); // first column of row 1 is not a neighbour
    }

    [Fact]
    public void ACrowdOfEnemiesChangesBlocksWithoutAllocatingAndInItsOrder()
    {
        using var world = new UnitsWorld();
        var enemies = Enumerable.Range(0, 40).Select(_ => UnitsWorld.Add(CharacterSide.Enemy, 5000, 5000)).ToList();
        static void MoveTo(Character c, int x) => c.baseObject!.SetPosition(new VInt3(x, 0, 5000), true, true);
        // Going to block 1 and back puts the first enemy at the end of block 0's list, so the
        // expected list is turned by one below. It also runs the moving code once before
        // allocations are measured.
        MoveTo(enemies[0], 15000);
        MoveTo(enemies[0], 5000);
        enemies.Add(enemies[0]);
        enemies.RemoveAt(0);
        Assert.Equal(enemies, M.block_EnemyCharacters[0].listEnemys);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The loop itself allocates nothing: the list's enumerator is a struct and MoveTo is
        // static and captures nothing. Any byte counted comes from changing blocks.
        foreach (var e in enemies)
            MoveTo(e, 15000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(M.block_EnemyCharacters[0].listEnemys);
        Assert.Equal(enemies, M.block_EnemyCharacters[1].listEnemys);

        // One leaving from the middle: the rest keep their order, and range queries meet them in it.
        M.RemoveCharacter(enemies[10].id, 0);
        enemies.RemoveAt(10);
        Assert.Equal(enemies, M.block_EnemyCharacters[1].listEnemys);
        // 40 enemies less the one removed; a query over a block has to see the same order as its
        // list.
        Assert.Equal(39, M.block_EnemyCharacters[1].listEnemys.Count);
        Assert.Equal(enemies, CommonFunc.GetEnemyCheractersByPositionAndRange(new VInt3(15000, 0, 5000), 5000, true));
    }

    [Fact]
    public void EnemyFollowsItsBlockOnMoves()
    {
        using var world = new UnitsWorld();
        var enemy = UnitsWorld.Add(CharacterSide.Enemy, 5000, 5000);
        Assert.Contains(enemy, M.block_EnemyCharacters[0].listEnemys);
        // From x 5000 to 15000 is from block 0 to block 1.
        enemy.baseObject!.SetPosition(new VInt3(15000, 0, 5000), true, true);
        Assert.Empty(M.block_EnemyCharacters[0].listEnemys);
        Assert.Contains(enemy, M.block_EnemyCharacters[1].listEnemys);
        M.RemoveCharacter(enemy.id, 0);
        Assert.Empty(M.block_EnemyCharacters[1].listEnemys);
    }

    [Fact]
    public void RegistrationStartsTheUnitAtFullHealthWithItsTemplateBonuses()
    {
        using var world = new UnitsWorld();
        var go = UnitsWorld.MakeObject<CharacterState>();
        var state = go.GetComponent<CharacterState>()!;
        // The values are set before registration, which fills health to the maximum: 200 + 20 =
        // 220.
        state.characterStateBase.max_blood = 200;
        state.characterStateUp.max_blood_up_fix = 20;
        var c = M.AddCharacter(CharacterSide.Enemy, go, new VInt3(1, 0, 1), "Prefabs/unit", 0, "");
        Assert.Equal(220, state.Max_Blood);
        Assert.Equal(220, state.characterStateBase.blood);
        Assert.Equal(c.id, state.characterId);

        // A reused object comes back with its template's bonuses, whatever its last life added.
        state.characterStateUp.Max_blood_up_fix = 500;
        state.LevelUpStrengthenTechnology("x");
        // The object survives this removal and can be registered again; in the test with an empty
        // prefab path below, removal destroys it.
        M.RemoveCharacter(c.id, 0);
        M.AddCharacter(CharacterSide.Enemy, go, new VInt3(1, 0, 1), "Prefabs/unit", 0, "");
        Assert.Equal(220, state.Max_Blood);
        Assert.Equal(220, state.characterStateBase.blood);
        Assert.Equal(0, state.GetStrengthenTechnologyLevel("x"));
    }

    /// <summary>
    /// Counts its logic updates, to show whether the updater still steps it.
    /// </summary>
    private sealed class Ticker : LockStepBehaviour
    {
        public int Ticks;
        public override void OnLogicUpdate() => Ticks++;
    }

    [Fact]
    public void PerFrameComponentsRunWhileRegisteredEvenWhenTheObjectIsDestroyedOnRemoval()
    {
        using var world = new UnitsWorld();
        // The updater is a singleton too, so it is reset before any ticks are counted.
        LogicFrameUpdater.GetInstance().Reset();
        var go = UnitsWorld.MakeObject<CharacterState>();
        var ticker = go.AddComponent<Ticker>();
        var c = M.AddCharacter(CharacterSide.Enemy, go, new VInt3(0, 0, 0), "", 0, ""); // built, not pooled
        LogicFrameUpdater.GetInstance().UpdateLogic();
        Assert.Equal(1, ticker.Ticks);

        // The object dies with the removal, so its components have to leave the updater at the
        // same moment.
        M.RemoveCharacter(c.id, 0);
        Assert.True(go.IsDestroyed);
        Assert.False(ticker.isEnable);

        // The removed component is stepped no more; the new one is.
        var next = UnitsWorld.MakeObject<CharacterState>();
        var other = next.AddComponent<Ticker>();
        M.AddCharacter(CharacterSide.Enemy, next, new VInt3(0, 0, 0), "", 0, "");
        LogicFrameUpdater.GetInstance().UpdateLogic();
        // The first ticker stays at its one tick from before, and the second gets its first.
        Assert.Equal((1, 1), (ticker.Ticks, other.Ticks));
    }

    [Fact]
    public void PlayerSideRadiusComesFromTheBodyCollider()
    {
        using var world = new UnitsWorld();
        var round = UnitsWorld.MakeObject<CharacterState>();
        round.AddComponent<SphereCollider>().radius = 0.35f;
        var boxy = UnitsWorld.MakeObject<CharacterState>();
        boxy.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(1.5f, 1, 1);
        Assert.Equal(350, M.AddCharacter(CharacterSide.My, round, VInt3.zero, "", 1, "").radius.i);
        Assert.Equal(1500, M.AddCharacter(CharacterSide.Friend, boxy, VInt3.zero, "", 2, "").radius.i); // the whole width
        // An enemy's radius stays 0 although it has a collider, since the collider is read for the
        // player side.
        var enemy = UnitsWorld.MakeObject<CharacterState>();
        enemy.AddComponent<SphereCollider>();
        Assert.Equal(0, M.AddCharacter(CharacterSide.Enemy, enemy, VInt3.zero, "", 0, "").radius.i);
    }
}
