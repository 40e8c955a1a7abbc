using System.Numerics;

namespace FogOfWar;

/// <summary>
/// The fog over a square area centred on this object: every refresh clears the cells its viewers
/// see (obstacles shadowing what lies behind them), dims the cells seen before and keeps the
/// others dark; the shown picture blends toward the newest on every rendered frame. Presentation
/// only: nothing in the simulation reads it.
/// </summary>
public sealed class FowManager : Global.SceneSingleton<FowManager>
{
    public int a_NotReach = 255;
    public int a_Reached = 200;
    public float FogSizeX = 10f;
    public float FogSizeY = 10f;
    public float MapTileSize = 1f;
    public float updateTime = 0.5f;

    private static readonly List<FowViewer> viewerList = new();

    // A fresh engine world holds none of the old viewers.
    static FowManager() => FrameLoop.OnReset(viewerList.Clear);

    public FOWMap? map;
    public int[,]? mapData;

    /// <summary>The viewers' cells at the last refresh.</summary>
    public readonly List<(int X, int Y)> viewerPos = new();

    private float sinceRefresh;

    // One viewer's view, kept between refreshes so a refresh allocates nothing once grown.
    private Cell[] cells = new Cell[64];
    private int cellCount;
    private int[] obstacles = new int[16];
    private bool[] seen = new bool[64];

    private struct Cell
    {
        public int X;
        public int Y;
        public int I;
        public int J;
        public int DistanceSquared;
    }

    private sealed class NearestFirst : IComparer<Cell>
    {
        public static readonly NearestFirst Instance = new();

        public int Compare(Cell a, Cell b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
    }

    /// <summary>The viewers in the order they came.</summary>
    public static IReadOnlyList<FowViewer> Viewers => viewerList;

    public static void AddViewer(FowViewer viewer)
    {
        if (!viewerList.Contains(viewer))
            viewerList.Add(viewer);
    }

    public static void RemoveViewer(FowViewer viewer) => viewerList.Remove(viewer);

    /// <summary>Makes the grid of cells from the obstacle grid ([x, y], 1 an obstacle).</summary>
    public void InitMap(int[,] grid)
    {
        map?.Release();
        mapData = grid;
        map = new FOWMap(grid) { a_NotReach = a_NotReach, a_Reached = a_Reached };
    }

    /// <summary>The cell a point stands in, counted from the area's corner.</summary>
    public (int X, int Y) GetPos(Vector3 point)
    {
        var centre = Transform.Position;
        return ((int)((point.X - centre.X + FogSizeX / 2) / MapTileSize), (int)((point.Z - centre.Z + FogSizeY / 2) / MapTileSize));
    }

    public (int X, int Y) GetPos(FowViewer viewer) => GetPos(viewer.Transform.Position);

    /// <summary>The world point at a cell's centre.</summary>
    public Vector3 GetV3((int X, int Y) cell)
    {
        var centre = Transform.Position;
        return new Vector3(
            MapTileSize / 2 + MapTileSize * cell.X + centre.X - FogSizeX / 2,
            centre.Y,
            MapTileSize / 2 + MapTileSize * cell.Y + centre.Z - FogSizeY / 2);
    }

    protected override void Update()
    {
        sinceRefresh += Time.DeltaTime;
        if (sinceRefresh >= updateTime)
        {
            sinceRefresh -= updateTime;
            if (sinceRefresh >= updateTime)
                sinceRefresh = 0;
            NewFog();
        }
        map?.Lerp();
    }

    /// <summary>One refresh: what every viewer sees now, the explored marks kept.</summary>
    public void NewFog()
    {
        if (map == null)
            return;
        map.ClearVisible();
        viewerPos.Clear();
        for (int v = 0; v < viewerList.Count; v++)
        {
            var viewer = viewerList[v];
            // A viewer put away (pooled, or its unit gone from view) sees nothing.
            if (!viewer.IsAlive() || !viewer.GameObject.ActiveInHierarchy)
            {
                if (!viewer.IsAlive())
                    viewerList.RemoveAt(v--);
                continue;
            }
            var p = GetPos(viewer);
            viewerPos.Add(p);
            ComputeFog(map, p.X, p.Y, viewer.viewerRange / MapTileSize);
        }
        map.RebuildImage();
    }

    // The cells one viewer at (px, py) sees within range cells. They are worked out on their own
    // and only then added, so a cell another viewer sees stays clear whatever this one's shadows.
    private void ComputeFog(FOWMap fog, int px, int py, float range)
    {
        cellCount = 0;
        int reach = (int)(range * range);
        for (int i = (int)(-range); i <= range; i++)
        {
            for (int j = (int)(-range); j <= range; j++)
            {
                int d = i * i + j * j;
                if (reach < d || !fog.InMap(px + i, py + j))
                    continue;
                if (cellCount == cells.Length)
                    Array.Resize(ref cells, cells.Length * 2);
                cells[cellCount++] = new Cell { X = px + i, Y = py + j, I = i, J = j, DistanceSquared = d };
            }
        }
        Array.Sort(cells, 0, cellCount, NearestFirst.Instance);
        if (seen.Length < cellCount)
            seen = new bool[cells.Length];
        Array.Fill(seen, true, 0, cellCount);

        float obstacleReach = (int)range * range;
        int obstacleCount = 0;
        for (int k = 0; k < cellCount; k++)
        {
            var c = cells[k];
            if ((c.I == 0 && c.J == 0) || obstacleReach < c.DistanceSquared || fog.GetTile(c.X, c.Y)!.type != 1)
                continue;
            if (obstacleCount == obstacles.Length)
                Array.Resize(ref obstacles, obstacles.Length * 2);
            obstacles[obstacleCount++] = k;
        }
        for (int o = 0; o < obstacleCount; o++)
        {
            var obstacle = cells[obstacles[o]];
            for (int k = obstacles[o] + 1; k < cellCount; k++)
            {
                if (seen[k] && IsHidden(obstacle.I, obstacle.J, cells[k].I, cells[k].J))
                    seen[k] = false;
            }
        }
        for (int k = 0; k < cellCount; k++)
        {
            if (!seen[k])
                continue;
            var mark = fog[cells[k].X, cells[k].Y];
            mark.r = 255;
            mark.b = 255;
            fog[cells[k].X, cells[k].Y] = mark;
        }
    }

    /// <summary>
    /// Whether the obstacle at offset (a, b) from the viewer hides the cell at offset (c, d): the two
    /// lie on one side and their directions differ by less than an angle that widens as the
    /// obstacle comes nearer.
    /// </summary>
    public static bool IsHidden(int a, int b, int c, int d)
    {
        if ((a == 0 && b == 0) || (c == 0 && d == 0))
            return true;
        if (a * c + b * d <= 0)
            return false;
        float m1, m2;
        if (a == 0 || c == 0)
        {
            m1 = (float)a / b;
            m2 = (float)c / d;
        }
        else
        {
            m1 = (float)b / a;
            m2 = (float)d / c;
        }
        float z = 3.1415927f / ((a * a + b * b) / 1.2f + 6);
        return Math.Abs((m2 - m1) / (m1 * m2 + 1)) < z;
    }

    protected override void OnDestroy()
    {
        map?.Release();
        map = null;
    }
}
