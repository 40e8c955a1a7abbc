/*
 * Turns the spawn part of a parsed layout into data objects, then writes those as JSON. Rectangles
 * and Posts read the layout and the walkable array, which holds one flag per cell at column + row
 * * StageBake.Cells. Automatic rectangles are searched for cell by cell, and a block without a
 * fitting one is passed over; paths and posts are given in thousandths and checked through
 * CellWalkable, and a bad one throws a LayoutException with its layout line, so no half-filled
 * result is returned. The Write overloads check nothing and rely on data that has been through
 * those methods.
 */
using System.Text;

namespace StageBaker;

/// <summary>
/// The spawn rectangles, tower-defence path starts and area-stage posts of a stage, placed on
/// its walkable cells and checked there: every rectangle and post area walkable, every path
/// segment on walkable cells, one rectangle per block, one finish post.
/// </summary>
public static class SpawnPoints
{
    /// <summary>
    /// Cells along one side of a block: 10000 thousandths over cells of 2000 gives 5, hence the 25
    /// cells a block.
    /// </summary>
    public const int BlockCells = 10000 / StageBake.CellSize;
    /// <summary>A block holds a rectangle when at least this many of its 25 cells are walkable.</summary>
    public const int MinWalkableCells = 16;
    /// <summary>Smallest walkable rectangle in cells (4 units) before it is shrunk.</summary>
    public const int MinRectCells = 2;
    /// <summary>Taken off each side of an automatic rectangle, in thousandths.</summary>
    public const int Shrink = 1000;
    /// <summary>Side of a path start's rectangle, in thousandths.</summary>
    public const int PathStartSize = 4000;

    /// <summary>
    /// A layout with neither automatic rectangles nor paths gives an empty list, not null.
    /// </summary>
    public static EnemyOrItemCreatePointData Rectangles(StageLayout l, bool[] walkable)
    {
        // Both kinds share one list and could clash in it: automatic ids count up from 0, while
        // path ids come from the layout.
        if (l.AutoSpawnRects && l.Paths.Count > 0)
            throw new LayoutException(l.Name, l.Paths[0].Line, "a stage has spawn rectangles or paths, not both");
        var data = new EnemyOrItemCreatePointData();
        if (l.AutoSpawnRects)
        {
            for (int b = 0; b < MapDataHelper.BlockCount; b++)
            {
                if (AutoRectangle(walkable, b) is { } rect)
                {
                    // The id is the place in the list, not the block index: when block 0 yields
                    // nothing and block 1 does, block 1's rectangle gets id 0.
                    rect.id = data.listEnemyOrItemCreatePointData.Count;
                    data.listEnemyOrItemCreatePointData.Add(rect);
                }
            }
        }
        // Maps a block index to the path that starts there, so the error can name the path already
        // holding the block.
        var blocks = new Dictionary<int, int>();
        foreach (var path in l.Paths)
        {
            var start = new VInt3(path.Nodes[0].X, 0, path.Nodes[0].Z);
            int block = MapDataHelper.BlockIndexOf(start);
            if (!blocks.TryAdd(block, path.Id))
                throw new LayoutException(l.Name, path.Line, $"path {path.Id} starts in the block of path {blocks[block]}: one rectangle per block");
            // Two paths with the same id in different blocks pass the block check, so ids need a
            // check of their own.
            if (data.listEnemyOrItemCreatePointData.Exists(r => r.id == path.Id))
                throw new LayoutException(l.Name, path.Line, $"path start {path.Id} is given twice");
            if (!AreaWalkable(walkable, start, PathStartSize, PathStartSize))
                throw new LayoutException(l.Name, path.Line, $"path {path.Id}: its start rectangle around ({Units(start.x)}, {Units(start.z)}) is not all walkable");
            var rect = new EnemyOrItemCreatePointBlock { id = path.Id, position = start, size = new VInt2(PathStartSize, PathStartSize), BelongMapBlockIndex = block };
            for (int k = 0; k < path.Nodes.Count; k++)
            {
                var node = new VInt3(path.Nodes[k].X, 0, path.Nodes[k].Z);
                // The k > 0 test has to come first: at node 0 listTdPath is still empty and [^1]
                // would throw. Later nodes are added only after this check, so [^1] is the
                // previous node.
                if (k > 0 && BlockedOnSegment(walkable, rect.listTdPath[^1], node) is { } at)
                    throw new LayoutException(l.Name, path.Line, $"path {path.Id}: the segment to node {k} ({Units(node.x)}, {Units(node.z)}) crosses blocked ground at ({Units(at.x)}, {Units(at.z)})");
                rect.listTdPath.Add(node);
            }
            data.listEnemyOrItemCreatePointData.Add(rect);
        }
        return data;
    }

    /// <summary>
    /// Gives null for a stage without posts, so the rule of one finish post binds only stages that
    /// have some.
    /// </summary>
    public static RPGEnemyCreatePointData? Posts(StageLayout l, bool[] walkable)
    {
        if (l.Posts.Count == 0)
            return null;
        var data = new RPGEnemyCreatePointData();
        foreach (var p in l.Posts)
        {
            var centre = new VInt3(p.X, 0, p.Z);
            if (p.SizeX < 1 || p.SizeZ < 1)
                throw new LayoutException(l.Name, p.Line, "a post's rectangle needs a size of at least 1 thousandth on both sides");
            if (!AreaWalkable(walkable, centre, p.SizeX, p.SizeZ))
                throw new LayoutException(l.Name, p.Line, $"the post at ({Units(p.X)}, {Units(p.Z)}) is not all on walkable ground");
            if (p.CdFrame < 0)
                throw new LayoutException(l.Name, p.Line, "a post's wait before it spawns again is 0 frames or more");
            if (p.Kind < 0)
                throw new LayoutException(l.Name, p.Line, "a post's enemy kind is a number, 0 or more");
            // The y of size holds the extent along z. refreshEnemyIdleType is not set from the
            // layout, so it is written with its default.
            data.listEnemyCreatePointData.Add(new RPGEnemyCreatePointBlock
            {
                position = centre,
                size = new VInt2(p.SizeX, p.SizeZ),
                BelongMapBlockIndex = MapDataHelper.BlockIndexOf(centre),
                refreshEnemyId = p.Kind,
                refreshEnemyWalkRange1000 = p.WalkRange,
                warningRange1000 = p.WarningRange,
                maxFlollowRange1000 = p.FollowRange,
                CDFrame = p.CdFrame,
                isFinishTarget = p.Finish,
            });
        }
        // Counted after the loop, so a bad post is reported at its own line first; a wrong count
        // belongs to no single post and is reported at the first one's line.
        int finishes = l.Posts.Count(p => p.Finish);
        if (finishes != 1)
            throw new LayoutException(l.Name, l.Posts[0].Line, $"a stage with posts needs exactly one finish post, not {finishes}");
        return data;
    }

    // The block's largest walkable rectangle of cells (the first found on a tie), shrunk by a unit.
    private static EnemyOrItemCreatePointBlock? AutoRectangle(bool[] walkable, int block)
    {
        // The remainder gives the block's column and the quotient its row, each scaled to cells.
        // Were blockU 10, block 12 would start at cell column 10, row 5.
        int bi = block % MapDataHelper.blockU * BlockCells, bj = block / MapDataHelper.blockU * BlockCells;
        bool Walk(int i, int j) => walkable[bi + i + (bj + j) * StageBake.Cells];
        int free = 0;
        for (int j = 0; j < BlockCells; j++)
            for (int i = 0; i < BlockCells; i++)
                free += Walk(i, j) ? 1 : 0;
        if (free < MinWalkableCells)
            return null;
        (int I0, int J0, int W, int H) best = default;
        for (int j0 = 0; j0 < BlockCells; j0++)
            for (int i0 = 0; i0 < BlockCells; i0++)
                for (int h = MinRectCells; j0 + h <= BlockCells; h++)
                    for (int w = MinRectCells; i0 + w <= BlockCells; w++)
                    {
                        // The area is compared first because it is cheap and spares most scans of
                        // the cells. Since an equal area is skipped too, the earliest rectangle
                        // wins; best starts with area 0, so the first walkable one is taken.
                        if (w * h <= best.W * best.H || !AllWalk(Walk, i0, j0, w, h))
                            continue;
                        best = (i0, j0, w, h);
                    }
        // Enough free cells do not ensure a rectangle: with only cells (1,1), (3,1), (1,3) and
        // (3,3) of the block blocked, 21 are free, yet every 2 by 2 square holds a blocked one.
        if (best.W == 0)
            return null;
        // Back from cells to thousandths. A wholly free block gives sides of 10000, a centre 5000
        // in from its corner and a size of 8000 after shrinking. The smallest rectangle, 4000 a
        // side, still keeps 2000, so MinRectCells and Shrink must be changed together.
        int x0 = (bi + best.I0) * StageBake.CellSize, z0 = (bj + best.J0) * StageBake.CellSize;
        int sx = best.W * StageBake.CellSize, sz = best.H * StageBake.CellSize;
        return new EnemyOrItemCreatePointBlock
        {
            position = new VInt3(x0 + sx / 2, 0, z0 + sz / 2),
            size = new VInt2(sx - 2 * Shrink, sz - 2 * Shrink),
            BelongMapBlockIndex = block,
        };
    }

    private static bool AllWalk(Func<int, int, bool> walk, int i0, int j0, int w, int h)
    {
        for (int j = j0; j < j0 + h; j++)
            for (int i = i0; i < i0 + w; i++)
                if (!walk(i, j))
                    return false;
        return true;
    }

    private static bool CellWalkable(bool[] walkable, int x, int z)
    {
        // This test must precede the division, which rounds toward zero: x = -500 would otherwise
        // land in column 0 instead of counting as blocked.
        if (x < 0 || z < 0 || x >= StageBake.GridSize || z >= StageBake.GridSize)
            return false;
        return walkable[x / StageBake.CellSize + z / StageBake.CellSize * StageBake.Cells];
    }

    /// <summary>Whether every cell an sx by sz rectangle centred at c touches is walkable.</summary>
    public static bool AreaWalkable(bool[] walkable, VInt3 c, int sx, int sz)
    {
        // x1 and z1 are the last thousandths inside the rectangle. With centre 4000 and size 4000
        // the range is 2000 to 5999, cells 1 and 2; without the -1 it would reach 6000 and also
        // test cell 3. Taking the second half as sx - sx / 2 keeps the full width of an odd size.
        int x0 = c.x - sx / 2, z0 = c.z - sz / 2, x1 = c.x + (sx - sx / 2) - 1, z1 = c.z + (sz - sz / 2) - 1;
        if (x1 < x0) x1 = x0;
        if (z1 < z0) z1 = z0;
        // Steps run from cell edges, not from the rectangle's corner. For a range of 3000 to 6999
        // they are 2000, 4000 and 6000, reaching cells 1 to 3; steps from 3000 would stop after
        // 5000 and miss cell 3.
        for (int z = z0 - z0 % StageBake.CellSize; z <= z1; z += StageBake.CellSize)
            for (int x = x0 - x0 % StageBake.CellSize; x <= x1; x += StageBake.CellSize)
                if (!CellWalkable(walkable, Math.Max(x, x0), Math.Max(z, z0)))
                    return false;
        return true;
    }

    // A point of the segment from a to b that lies on a blocked cell, sampled every tenth of a unit; none when clear.
    private static VInt3? BlockedOnSegment(bool[] walkable, VInt3 a, VInt3 b)
    {
        // At least one step, so two nodes at the same point, or closer than 100 thousandths, do
        // not lead to a division by zero. A length of 1000 gives 10 steps and 11 points, as both
        // ends are tested.
        int steps = Math.Max(1, (b - a).magnitude / 100);
        for (int s = 0; s <= steps; s++)
        {
            var p = a + IntMath.Divide(b - a, s, steps);
            if (!CellWalkable(walkable, p.x, p.z))
                return p;
        }
        return null;
    }

    /// <summary>
    /// Thousandths as units for error messages, 1500 as "1.5", with a decimal point whatever the
    /// machine's culture.
    /// </summary>
    private static string Units(int thousandths) => (thousandths / 1000m).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The rectangles asset, one rectangle per line.</summary>
    public static string Write(EnemyOrItemCreatePointData data)
    {
        var sb = new StringBuilder("{\"listEnemyOrItemCreatePointData\":[\n");
        var list = data.listEnemyOrItemCreatePointData;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // listTdPath holds the start as its first node for a path, and is written as [] for an
            // automatic rectangle, which adds no nodes.
            sb.Append("{\"id\":").Append(r.id).Append(",\"position\":").Append(MapAssetJson.Vec(r.position))
                .Append(",\"size\":{\"x\":").Append(r.size.x).Append(",\"y\":").Append(r.size.y).Append('}')
                .Append(",\"BelongMapBlockIndex\":").Append(r.BelongMapBlockIndex)
                .Append(",\"listTdPath\":[").AppendJoin(',', r.listTdPath.Select(MapAssetJson.Vec)).Append("]}");
            sb.Append(i + 1 < list.Count ? ",\n" : "\n");
        }
        return sb.Append("]}\n").ToString();
    }

    /// <summary>The posts asset, one post per line.</summary>
    public static string Write(RPGEnemyCreatePointData data)
    {
        var sb = new StringBuilder("{\"listEnemyCreatePointData\":[\n");
        var list = data.listEnemyCreatePointData;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            // Posts are written without an id, so only their order in the list, which is the
            // layout's, tells them apart by position. The flag is spelled out at the end because
            // appending a bool would give "True", which is not JSON.
            sb.Append("{\"position\":").Append(MapAssetJson.Vec(p.position))
                .Append(",\"size\":{\"x\":").Append(p.size.x).Append(",\"y\":").Append(p.size.y).Append('}')
                .Append(",\"BelongMapBlockIndex\":").Append(p.BelongMapBlockIndex)
                .Append(",\"refreshEnemyId\":").Append(p.refreshEnemyId)
                .Append(",\"refreshEnemyIdleType\":").Append(p.refreshEnemyIdleType)
                .Append(",\"refreshEnemyWalkRange1000\":").Append(p.refreshEnemyWalkRange1000)
                .Append(",\"warningRange1000\":").Append(p.warningRange1000)
                .Append(",\"maxFlollowRange1000\":").Append(p.maxFlollowRange1000)
                .Append(",\"CDFrame\":").Append(p.CDFrame)
                .Append(",\"isFinishTarget\":").Append(p.isFinishTarget ? "true" : "false").Append('}');
            sb.Append(i + 1 < list.Count ? ",\n" : "\n");
        }
        return sb.Append("]}\n").ToString();
    }
}
