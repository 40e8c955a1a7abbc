/// <summary>
/// Ground items within reach of a point: the 3 x 3 map blocks around it, columns left to right
/// and rows within each column, items in each block's order; in reach means strictly nearer than
/// the reach on both axes.
/// </summary>
public static class GroundItems
{
    private const int Columns = 40;

    /// <summary>The items of a map block as (id, position); wired to the ground-item index.</summary>
    public static Func<int, IReadOnlyList<(uint Id, VInt3 Position)>> ItemsOfBlock = NoItems;

    private static readonly (uint, VInt3)[] None = [];

    // Ground items do not lie anywhere yet.
    private static IReadOnlyList<(uint Id, VInt3 Position)> NoItems(int block) => None;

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
                foreach (var (id, position) in ItemsOfBlock(c + r * Columns))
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
