// The three per-stage ground assets, written by the stage baker and read at battle set-up.
namespace MyGameData;

/// <summary>"MapData": the walkable ground of a stage.</summary>
public sealed class MapData
{
    public List<TriangleData> listGround = new();
}

/// <summary>One ground triangle; neighbourI_A lies across B-C, _B across C-A, _C across A-B.</summary>
public sealed class TriangleData
{
    public VInt3 A;
    public VInt3 B;
    public VInt3 C;
    public int neighbourI_A = -1;
    public int neighbourI_B = -1;
    public int neighbourI_C = -1;
}

/// <summary>"BlockColliderData": per static collider (by its object name), the map blocks it touches.</summary>
public sealed class BlockColliderData
{
    public List<BlockColliderIndex> list_BlockColliderLink = new();
}

public sealed class BlockColliderIndex
{
    public List<int> listColliderIndex = new();
}

/// <summary>"BlockTriangleData": per map block, in block order, the triangles touching it.</summary>
public sealed class BlockTriangleData
{
    public List<OneBlockTriangleData> listBlock = new();
}

public sealed class OneBlockTriangleData
{
    public List<int> listTriangleIndex = new();
}
