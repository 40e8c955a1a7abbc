/// <summary>
/// A spawn rectangle of a stage, shared by the enemy spawner and the ground items: where it lies,
/// the grid block it belongs to and, on tower-defence stages, the path that starts in it. The
/// counters are the spawner's ring bookkeeping, started afresh each battle; they are not authored.
/// </summary>
[Serializable]
public sealed class EnemyOrItemCreatePointBlock
{
    /// <summary>Point number; tower-defence path starts are taken in ascending order of it.</summary>
    [NotSimState("authored in the stage asset")] public int id;

    /// <summary>Centre of the rectangle.</summary>
    [NotSimState("authored in the stage asset")] public VInt3 position;

    /// <summary>Width along x and depth along z, in thousandths.</summary>
    [NotSimState("authored in the stage asset")] public VInt2 size;

    /// <summary>The 10-unit grid block of the centre.</summary>
    [NotSimState("authored in the stage asset")] public int BelongMapBlockIndex;

    /// <summary>Player-side units whose inner area covers the block.</summary>
    [SimState] public int counter_Green;

    /// <summary>Player-side units whose spawn ring covers the block.</summary>
    [SimState] public int counter_Red;

    [SimState] public List<uint> list_Red_Building = new();
    [SimState] public List<uint> list_Red_Player = new();

    /// <summary>On tower-defence stages: the path from the spawn point (first node) to the exit.</summary>
    [NotSimState("authored in the stage asset")] public List<VInt3> listTdPath = new();

    [NotSimState("behind addedToFastRefreshPoint, compared there")]
    private bool _addedToFastRefreshPoint;

    /// <summary>Whether the rectangle is one of the spawner's fast points now.</summary>
    [SimState]
    public bool addedToFastRefreshPoint { get => _addedToFastRefreshPoint; set => _addedToFastRefreshPoint = value; }

    /// <summary>Forgets the ring bookkeeping of an earlier battle.</summary>
    public void ResetCounters()
    {
        counter_Green = 0;
        counter_Red = 0;
        list_Red_Building.Clear();
        list_Red_Player.Clear();
        _addedToFastRefreshPoint = false;
    }
}

/// <summary>The stage asset "EnemyOrItemCreatePointData": every spawn rectangle of the stage.</summary>
[Serializable]
public sealed class EnemyOrItemCreatePointData
{
    public const string AssetName = "EnemyOrItemCreatePointData";

    public List<EnemyOrItemCreatePointBlock> listEnemyOrItemCreatePointData = new();

    /// <summary>The current stage's asset (cached), or none when the stage has none.</summary>
    public static EnemyOrItemCreatePointData? LoadForStage() =>
        ResourceLoader.GetInstance().LoadAsset<EnemyOrItemCreatePointData>(PathManager.GamePath_Data + AssetName);
}
