using MyGameData;

/// <summary>
/// A stage's walkable ground: the triangle mesh with its neighbour links, the map bounds and a
/// 40 x 40 grid of 10-unit blocks listing the triangles (and the blocking colliders) touching each.
/// </summary>
public sealed partial class MapDataHelper : Global.Singleton<MapDataHelper>
{
    public const int blockU = 40;
    public const int blockV = 40;
    public const int BlockCount = blockU * blockV;

    public static int maxX, maxZ, minX = 9999999, minZ = 9999999;
    public static readonly VInt3 _BloclSize = new(10000, 2000, 10000);
    public static readonly VInt3 _BuildBloclSize = new(2000, 2000, 2000);
    public static readonly int buildBlockU = 10000 * blockU / 2000;
    public static readonly int buildBlockV = 10000 * blockV / 2000;

    public MapData? mapData;
    public readonly List<Triangle> listTriangle = new();
    public readonly List<Triangle>[] blocks_triangle = NewBlockLists<Triangle>();
    // Counts loads of the mesh and of the block lists, so that what is made from them can tell it is out of date.
    internal int trianglesVersion;

    /// <summary>Block index of a ground position: column + 40 x row, truncating.</summary>
    public static int BlockIndexOf(VInt3 p) => p.x / 10000 + p.z / 10000 * blockU;

    /// <summary>Centre of map block j on the ground.</summary>
    public static VInt3 BlockCentre(int j) => new(j % blockU * 10000 + 5000, 0, j / blockU * 10000 + 5000);

    private static List<T>[] NewBlockLists<T>()
    {
        var lists = new List<T>[BlockCount];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<T>();
        return lists;
    }

    /// <summary>Rebuilds the mesh, its links and the bounds from a loaded "MapData".</summary>
    public void LoadMapData(MapData data)
    {
        mapData = data;
        trianglesVersion++;
        listTriangle.Clear();
        maxX = maxZ = 0;
        minX = minZ = 9999999;
        for (int i = 0; i < data.listGround.Count; i++)
        {
            var d = data.listGround[i];
            var t = new Triangle
            {
                index = i, id = i, A = d.A, B = d.B, C = d.C,
                neighbourI_A = d.neighbourI_A, neighbourI_B = d.neighbourI_B, neighbourI_C = d.neighbourI_C,
            };
            foreach (var p in (ReadOnlySpan<VInt3>)[t.A, t.B, t.C])
            {
                maxX = Math.Max(maxX, p.x);
                maxZ = Math.Max(maxZ, p.z);
            }
            foreach (var p in (ReadOnlySpan<VInt3>)[t.A, t.B, t.C])
            {
                minX = Math.Min(minX, p.x);
                minZ = Math.Min(minZ, p.z);
            }
            listTriangle.Add(t);
        }
        foreach (var t in listTriangle)
        {
            t.Reset();
            t.neighborA = Neighbour(t.neighbourI_A);
            t.neighborB = Neighbour(t.neighbourI_B);
            t.neighborC = Neighbour(t.neighbourI_C);
        }
        foreach (var t in listTriangle) t.CacheLinks();
    }

    private Triangle? Neighbour(int i)
    {
        if (i == -1) return null;
        if (i < 0 || i >= listTriangle.Count)
            throw new InvalidDataException($"MapData: neighbour index {i} is not a triangle of the mesh");
        return listTriangle[i];
    }

    /// <summary>Fills the per-block triangle lists from a loaded "BlockTriangleData".</summary>
    public void InitTriangleBlocks(BlockTriangleData data)
    {
        trianglesVersion++;
        for (int j = 0; j < BlockCount; j++) blocks_triangle[j].Clear();
        for (int j = 0; j < data.listBlock.Count && j < BlockCount; j++)
            foreach (int ti in data.listBlock[j].listTriangleIndex)
            {
                if (ti < 0 || ti >= listTriangle.Count)
                {
                    // With no mesh at all the fault is the missing ground, not this asset.
                    throw new InvalidDataException(listTriangle.Count == 0
                        ? $"MapData: this stage has no ground mesh (\"{PathManager.GamePath_Data}MapData\" is missing or empty)"
                        : $"BlockTriangleData: block {j} names triangle {ti}, which the mesh does not have");
                }
                blocks_triangle[j].Add(listTriangle[ti]);
            }
    }
}
