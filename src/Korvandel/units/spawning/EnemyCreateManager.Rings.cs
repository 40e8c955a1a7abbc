using System.Numerics;

/// <summary>
/// The fast points of survival and area stages. Each player-side unit covers the 9 x 7 blocks
/// around its own (its inner area, where nothing spawns) and rings them with the 11 x 9 border
/// just outside (its spawn ring). A rectangle on some ring and in no inner area is a fast point;
/// points join and leave in a fixed walk order, which decides what a draw among them picks.
/// </summary>
public sealed partial class EnemyCreateManager
{
    /// <summary>Half width (columns) and half depth (rows) of a unit's inner area, in blocks.</summary>
    public const int OffsetU = 4;
    public const int OffsetV = 3;

    private const int GridSide = MapDataHelper.blockU;

    private bool TracksRings => Inited && mode != StageEnemyRefreshType.td;

    /// <summary>A player-side unit was added or moved to another block; it is still filed under its old one.</summary>
    public void AddOrChangeBinder(Character c, int blockIndex)
    {
        if (!TracksRings)
            return;
        RemoveBinder(c);
        if (blockIndex < 0 || blockIndex >= MapDataHelper.BlockCount)
            return;
        int u = blockIndex % GridSide, v = blockIndex / GridSide;
        for (int i = u - OffsetU; i <= u + OffsetU; i++)
        {
            for (int j = v - OffsetV; j <= v + OffsetV; j++)
                CoverInner(i, j);
        }
        for (int i = u - OffsetU - 1; i <= u + OffsetU + 1; i++)
        {
            RingAdd(i, v + OffsetV + 1, c);
            RingAdd(i, v - OffsetV - 1, c);
        }
        for (int j = v - OffsetV; j <= v + OffsetV; j++)
        {
            RingAdd(u + OffsetU + 1, j, c);
            RingAdd(u - OffsetU - 1, j, c);
        }
    }

    /// <summary>A player-side unit leaves the block it is filed under (nothing for a unit not filed yet).</summary>
    public void RemoveBinder(Character c)
    {
        if (!TracksRings)
            return;
        int blockIndex = c.blockIndex;
        if (blockIndex < 0 || blockIndex >= MapDataHelper.BlockCount)
            return;
        int u = blockIndex % GridSide, v = blockIndex / GridSide;
        for (int i = u - OffsetU; i <= u + OffsetU; i++)
        {
            for (int j = v - OffsetV; j <= v + OffsetV; j++)
                UncoverInner(i, j);
        }
        for (int i = u - OffsetU - 1; i <= u + OffsetU + 1; i++)
        {
            RingRemove(i, v + OffsetV + 1, c);
            RingRemove(i, v - OffsetV - 1, c);
        }
        for (int j = v - OffsetV; j <= v + OffsetV; j++)
        {
            RingRemove(u + OffsetU + 1, j, c);
            RingRemove(u - OffsetU - 1, j, c);
        }
    }

    private EnemyOrItemCreatePointBlock? RectangleAt(int i, int j)
    {
        if (i < 0 || i >= GridSide || j < 0 || j >= GridSide)
            return null;
        return dic_EnemyOrItemCreatePointData.TryGetValue(i + j * GridSide, out var rect) ? rect : null;
    }

    private void CoverInner(int i, int j)
    {
        if (RectangleAt(i, j) is not { } rect)
            return;
        rect.counter_Green++;
        if (rect.addedToFastRefreshPoint)
            LeaveFast(rect);
    }

    private void UncoverInner(int i, int j)
    {
        if (RectangleAt(i, j) is not { } rect)
            return;
        rect.counter_Green--;
        if (rect.counter_Green == 0 && rect.counter_Red > 0 && !rect.addedToFastRefreshPoint)
            JoinFast(rect);
    }

    private void RingAdd(int i, int j, Character c)
    {
        if (RectangleAt(i, j) is not { } rect)
            return;
        rect.counter_Red++;
        (c.building != null ? rect.list_Red_Building : rect.list_Red_Player).Add(c.id);
        if (rect.counter_Green == 0 && !rect.addedToFastRefreshPoint)
            JoinFast(rect);
    }

    private void RingRemove(int i, int j, Character c)
    {
        if (RectangleAt(i, j) is not { } rect)
            return;
        rect.counter_Red--;
        (c.building != null ? rect.list_Red_Building : rect.list_Red_Player).Remove(c.id);
        if (rect.counter_Red == 0 && rect.addedToFastRefreshPoint)
            LeaveFast(rect);
    }

    private void JoinFast(EnemyOrItemCreatePointBlock rect)
    {
        rect.addedToFastRefreshPoint = true;
        listRefreshPoint_Fast.Add(rect);
    }

    private void LeaveFast(EnemyOrItemCreatePointBlock rect)
    {
        rect.addedToFastRefreshPoint = false;
        listRefreshPoint_Fast.Remove(rect);
    }

    /// <summary>
    /// The developer view, while debug drawing is on: every rectangle as a box 10 high (green in
    /// an inner area, red on a ring, blue otherwise), lines from ring rectangles to their units
    /// (cyan buildings, yellow others) and a sphere on each fast point.
    /// </summary>
    public void DrawDeveloperView()
    {
        if (!DebugDraw.Enabled)
            return;
        var manager = CharacterManager.GetInstance();
        foreach (var rect in listRefreshPoint_All)
        {
            var centre = rect.position.vec3 + new Vector3(0, 5, 0);
            var colour = rect.counter_Green > 0 ? Color.Green : rect.counter_Red > 0 ? Color.Red : Color.Blue;
            DebugDraw.Box(centre, new Vector3(rect.size.x / 1000f, 10, rect.size.y / 1000f), colour);
            DrawLinks(manager, centre, rect.list_Red_Building, new Color(0f, 1f, 1f, 1f));
            DrawLinks(manager, centre, rect.list_Red_Player, new Color(1f, 1f, 0f, 1f));
        }
        foreach (var rect in listRefreshPoint_Fast)
            DebugDraw.Sphere(rect.position.vec3, 5, Color.White);
    }

    private static void DrawLinks(CharacterManager manager, Vector3 from, List<uint> ids, Color colour)
    {
        foreach (uint id in ids)
        {
            if (manager.GetCharacter(id)?.baseObject is { } b)
                DebugDraw.Line(from, b.logicPosition.vec3, colour);
        }
    }
}
