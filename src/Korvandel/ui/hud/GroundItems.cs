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

    /// <summary>The items of a map block as (id, position), in the block's order, read in place: the HUD and the map
    /// look every frame, and a copy would grow the first time a block holds more than it had room for.</summary>
    public static BlockItems Block(int block)
    {
        if (ItemsOfBlock != null)
            return new BlockItems(null, ItemsOfBlock(block));
        var blocks = ItemManager.GetInstance().block_Items;
        return new BlockItems(block >= 0 && block < blocks.Length ? blocks[block] : null, null);
    }

    /// <summary>A block's items, by index, as the battle or a test's stand-in holds them.</summary>
    public readonly struct BlockItems(List<Item>? items, IReadOnlyList<(uint Id, VInt3 Position)>? standIn)
    {
        public int Count => items?.Count ?? standIn?.Count ?? 0;

        public (uint Id, VInt3 Position) this[int i] => items != null ? (items[i].id, items[i].position) : standIn![i];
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
                var items = Block(c + r * Columns);
                for (int i = 0; i < items.Count; i++)
                {
                    var (id, position) = items[i];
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
