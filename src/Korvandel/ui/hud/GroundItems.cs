/// <summary>
/// Ground items within reach of a point: the 3 x 3 map blocks around it, columns left to right
/// and rows within each column, items in each block's order; in reach means strictly nearer than
/// the reach on both axes.
/// </summary>
public static class GroundItems
{
    private const int Columns = CommonFunc.MapBlockU;

    /// <summary>Stands in for the battle's ground-item index in tests of the widgets alone; none reads the battle's.</summary>
    public static Func<int, IReadOnlyList<(uint Id, VInt3 Position)>>? ItemsOfBlock;

    // The HUD scans every frame on the main thread: one list, reused.
    private static readonly List<(uint Id, VInt3 Position)> scanned = new();

    /// <summary>The items of a map block as (id, position), in the block's order, into a list the caller reuses.</summary>
    public static List<(uint Id, VInt3 Position)> Block(int block, List<(uint Id, VInt3 Position)> into)
    {
        into.Clear();
        if (ItemsOfBlock != null)
        {
            into.AddRange(ItemsOfBlock(block));
            return into;
        }
        var blocks = ItemManager.GetInstance().block_Items;
        if (block >= 0 && block < blocks.Length)
        {
            foreach (var item in blocks[block])
                into.Add((item.id, item.position));
        }
        return into;
    }

    /// <summary>The first item in reach, or 0.</summary>
    public static uint First(VInt3 at, int reach) => Scan(at, reach, nearest: false);

    /// <summary>The item in reach with the smallest sum of its two distances (the first found on ties), or 0.</summary>
    public static uint Nearest(VInt3 at, int reach) => Scan(at, reach, nearest: true);

    private static uint Scan(VInt3 at, int reach, bool nearest)
    {
        int block = CommonFunc.PositionToMapBlockIndex(at);
        if (block < 0 || block >= CommonFunc.MapBlockCount)
            return 0;
        int column = block % Columns, row = block / Columns;
        uint best = 0;
        long bestSum = long.MaxValue;
        for (int c = column - 1; c <= column + 1; c++)
        {
            if (c < 0 || c >= Columns)
                continue;
            for (int r = row - 1; r <= row + 1; r++)
            {
                if (r < 0 || r >= Columns)
                    continue;
                foreach (var (id, position) in Block(c + r * Columns, scanned))
                {
                    long dx = Math.Abs((long)position.x - at.x), dz = Math.Abs((long)position.z - at.z);
                    if (dx >= reach || dz >= reach)
                        continue;
                    if (!nearest)
                        return id;
                    if (dx + dz < bestSum)
                    {
                        bestSum = dx + dz;
                        best = id;
                    }
                }
            }
        }
        return best;
    }
}
