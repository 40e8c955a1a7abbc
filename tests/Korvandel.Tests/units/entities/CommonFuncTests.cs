/*
 * Checks the grid arithmetic and the range queries of CommonFunc. A query walks the map blocks
 * around a position and reads the units that CharacterManager has listed in them, so units must be
 * registered in a UnitsWorld first. The blocks are walked column by column, which fixes the order
 * of results and settles ties. The enemy query answers in a shared list, so a result must be used
 * or copied before the next call.
 */
namespace Korvandel.Tests.units;

public class CommonFuncTests
{
    private static VInt3 BlockCentre(int block) => CommonFunc.MapBlockIndexToPosition(block);

    /// <summary>
    /// The last block is 39 + 39 * 40 = 1599. In the third row, -9999 / 2000 is cut towards zero to
    /// -4, while the row is 15000 / 2000 = 7.
    /// </summary>
    [Theory]
    [InlineData(5000, 5000, 0, 2 + 2 * 200)]
    [InlineData(399999, 399999, 1599, 199 + 199 * 200)]
    [InlineData(-9999, 15000, 40, -4 + 7 * 200)] // truncating division: (-10000, 0) is column 0 of the blocks
    public void GridAndCellIndices(int x, int z, int block, int cell)
    {
        var p = new VInt3(x, 0, z);
        Assert.Equal(block, CommonFunc.PositionToMapBlockIndex(p));
        Assert.Equal(cell, CommonFunc.PositionToBuildBlockIndex(p));
    }

    [Fact]
    public void CellAndBlockCentres()
    {
        // A cell's centre is its index times 2000 plus 1000: 2 gives 5000 and 3 gives 7000.
        Assert.Equal(new VInt3(5000, 0, 7000), CommonFunc.BuildBlockIndexToPosition_VInt3(2 + 3 * 200));
        Assert.Equal(new System.Numerics.Vector3(5f, 0f, 7f), CommonFunc.BuildBlockIndexToPosition(2 + 3 * 200));
        Assert.Equal(new VInt3(55000, 0, 15000), BlockCentre(45));
        // The grid has 40 * 40 blocks, 0 to 1599, so 1601 lies outside and answers zero.
        Assert.Equal(VInt3.zero, BlockCentre(1601));
    }

    [Fact]
    public void RingOfRangeBelowOneBlockCoversTheNeighbourBlocksCutAtRowEnds()
    {
        using var world = new UnitsWorld();
        // One enemy in every block of rows 0 to 3.
        for (int b = 0; b < 160; b++)
        {
            var p = BlockCentre(b);
            UnitsWorld.Add(CharacterSide.Enemy, p.x, p.z);
        }
        // The last argument false leaves out the distance test: diagonal centres are about 14142
        // away, past 9999, and are still returned. The result is copied, as the next query reuses
        // its list.
        int[] Blocks(int from) => CommonFunc.GetEnemyCheractersByPositionAndRange(BlockCentre(from), 9999, false)
            .Select(c => c.blockIndex).ToArray();

        Assert.Equal(new[] { 4, 44, 84, 5, 45, 85, 6, 46, 86 }, Blocks(45));
        // Block 40 is the first of its row, so the column to its left is missing and block 39, the
        // end of row 0, must not appear.
        Assert.Equal(new[] { 0, 40, 80, 1, 41, 81 }, Blocks(40));
        Assert.Contains(0, Blocks(1));
    }

    [Fact]
    public void RangeTestIsInSixtyFourBitsAndSkipsTheDead()
    {
        using var world = new UnitsWorld();
        var near = UnitsWorld.Add(CharacterSide.Enemy, 100000, 100000);
        var edge = UnitsWorld.Add(CharacterSide.Enemy, 150000, 100000);
        var far = UnitsWorld.Add(CharacterSide.Enemy, 150001, 100000);
        var dead = UnitsWorld.Add(CharacterSide.Enemy, 100001, 100000);
        dead.Dead();

        // 50000 squared is 2500000000, more than an int holds. The unit at exactly 50000 counts as
        // in range, the one at 50001 does not.
        var found = CommonFunc.GetEnemyCheractersByPositionAndRange(new VInt3(100000, 0, 100000), 50000, true);
        Assert.Equal(new[] { near, edge }, found.OrderBy(c => c.id));
        Assert.DoesNotContain(far, found);
        Assert.Same(CommonFunc.listTargets, found);
    }

    [Fact]
    public void PlayerSideQueryFindsOnlyMyAndFriend()
    {
        using var world = new UnitsWorld();
        var mine = UnitsWorld.Add(CharacterSide.My, 5000, 5000, owner: 1);
        var friend = UnitsWorld.Add(CharacterSide.Friend, 6000, 5000, owner: 2);
        UnitsWorld.Add(CharacterSide.Enemy, 5000, 5000);
        UnitsWorld.Add(CharacterSide.FlyTool, 5000, 5000);
        var found = CommonFunc.GetPlayerCheractersByPositionAndRange(new VInt3(5000, 0, 5000), 5000, true);
        // The enemy and the fly tool stand on the very spot asked about, so it is their side that
        // keeps them out.
        Assert.Equal(new[] { mine, friend }, found);
    }

    [Fact]
    public void NearestPlayerUnitTakesTheFirstMetOnATie()
    {
        using var world = new UnitsWorld();
        var enemyAt = new VInt3(15000, 0, 15000); // block 41
        var lowRow = UnitsWorld.Add(CharacterSide.My, 15000, 5000, owner: 1);   // block 1, 10000 away
        var lowColumn = UnitsWorld.Add(CharacterSide.My, 5000, 15000, owner: 2); // block 40, 10000 away
        // Both are 10000 away. Column 0 is walked before column 1, so block 40 wins over block 1
        // although its unit was registered later.
        Assert.Same(lowColumn, CommonFunc.GetNearstPlayerCheractersByPositionAndRange(enemyAt, 10000));

        // A unit that cannot be attacked is passed over, and the other one at the same distance is
        // taken.
        lowColumn.baseObject!.canBeAttacked = false;
        Assert.Same(lowRow, CommonFunc.GetNearstPlayerCheractersByPositionAndRange(enemyAt, 10000));
        Assert.Null(CommonFunc.GetNearstPlayerCheractersByPositionAndRange(enemyAt, 9999));
    }

    [Fact]
    public void NearestAnswersNoneWhereNoPlayerUnitIsNearby()
    {
        using var world = new UnitsWorld();
        UnitsWorld.Add(CharacterSide.My, 5000, 5000, owner: 1);
        // Within range, but three blocks away: the neighbourhood count says nobody is near.
        Assert.Null(CommonFunc.GetNearstPlayerCheractersByPositionAndRange(new VInt3(35000, 0, 5000), 40000));
        // Off the grid there is no block to look up a count for, so the answer is none even though
        // the unit is 25000 away.
        Assert.Null(CommonFunc.GetNearstPlayerCheractersByPositionAndRange(new VInt3(-20000, 0, 5000), 40000));
        // Block 1 is next to the unit's block 0, so its count is 1 and the search goes ahead.
        Assert.NotNull(CommonFunc.GetNearstPlayerCheractersByPositionAndRange(new VInt3(15000, 0, 5000), 40000));
    }
}
