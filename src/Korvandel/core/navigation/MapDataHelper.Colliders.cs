using System.Globalization;
using MyGameData;

public sealed partial class MapDataHelper
{
    /// <summary>Per map block, the blocking colliders touching it (block index = column + 40 x row).</summary>
    public readonly List<VCollider>[] blocks_collider = NewBlockLists<VCollider>();

    /// <summary>The test box of one block: 10 x 2 x 10 units.</summary>
    public readonly VCollisionBox blockBox = new() { Pos = VInt3.zero, Size = _BloclSize };

    // Building colliders are entered with their shape grown by this many world units.
    private const int BuildingEntryGrowth = 6;

    private static string StagePath(string asset) => PathManager.GamePath_Data + asset;

    private static T? LoadStageAsset<T>(string asset) where T : class
    {
        var data = ResourceLoader.GetInstance().LoadAsset<T>(StagePath(asset));
        if (data is null) Log.Error($"MapDataHelper: stage {GameData.NowStage} has no \"{StagePath(asset)}\"");
        return data;
    }

    /// <summary>Loads the current stage's "MapData" and rebuilds the mesh.</summary>
    public void LoadMapData()
    {
        var data = LoadStageAsset<MapData>("MapData");
        LoadMapData(data ?? new MapData());
    }

    /// <summary>Fills the per-block triangle lists from the current stage's "BlockTriangleData".</summary>
    public void InitTriangleBlocks()
    {
        var data = LoadStageAsset<BlockTriangleData>("BlockTriangleData");
        InitTriangleBlocks(data ?? new BlockTriangleData());
    }

    /// <summary>
    /// Enters the scene's static colliders (under "Physis") in the blocks their records list. When the
    /// scene has no "Physis" object, the stage's baked one ("Physis" template) is placed first.
    /// </summary>
    public void InitBuildingColliderBlocks()
    {
        foreach (var list in blocks_collider) list.Clear();
        var data = LoadStageAsset<BlockColliderData>("BlockColliderData");
        if (data is null) return;
        var physis = GameObject.Find("Physis");
        if (!physis.IsAlive())
        {
            var template = LoadStageAsset<ObjectTemplate>("Physis");
            if (template is null) return;
            physis = template.Instantiate();
        }
        InitBuildingColliderBlocks(physis, data);
    }

    public void InitBuildingColliderBlocks(GameObject physis, BlockColliderData data)
    {
        foreach (var list in blocks_collider) list.Clear();
        foreach (var vc in physis.GetComponentsInChildren<VCollider>(true))
        {
            var name = vc.GameObject.Name;
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int k))
                throw new InvalidDataException($"Stage {GameData.NowStage}: collider object \"{name}\" under \"Physis\" is not named by a number");
            if (k >= data.list_BlockColliderLink.Count)
                throw new InvalidDataException($"Stage {GameData.NowStage}: collider object \"{name}\" under \"Physis\" has no record in BlockColliderData ({data.list_BlockColliderLink.Count} records)");
            foreach (int j in data.list_BlockColliderLink[k].listColliderIndex)
            {
                if (j < 0 || j >= BlockCount)
                    throw new InvalidDataException($"Stage {GameData.NowStage}: BlockColliderData record {k} names block {j}, outside the grid");
                blocks_collider[j].Add(vc);
            }
            vc.Init(0);
        }
    }

    /// <summary>
    /// Enters a building's blocking collider in every block of the 3 x 3 around its own that the
    /// collider, grown by 6 units, meets. Entering again first takes out the old entries.
    /// </summary>
    public void AddNewBuildingVColliderToBlocksCollider(GameObject building, uint entityId)
    {
        var vc = building.GetComponent<VCollider>();
        if (vc is null) return;
        RemoveEntries(vc);
        if (!vc.isStopOther) return;
        vc.Init(BuildingEntryGrowth);
        var grown = vc.vCollider;
        if (grown is not null)
        {
            var p = vc.LogicPosition;
            var forward = vc.LogicForward;
            int i = BlockIndexOf(p);
            for (int c = i - 1; c <= i + 1; c++)
                for (int j = c - blockU; j <= c + blockU; j += blockU)
                {
                    if (j < 0 || j >= BlockCount) continue;
                    blockBox.UpdateShape(BlockCentre(j), VInt3.forward);
                    grown.UpdateShape(p, forward);
                    if (!blockBox.Intersects(grown)) continue;
                    blocks_collider[j].Add(vc);
                    vc.list_BuildingOnBlockIndex.Add(j);
                }
        }
        vc.Init(0);
    }

    /// <summary>Takes a building's collider out of every block it was entered in and resets it.</summary>
    public void RemoveBuildingVColliderToBlocksCollider(VCollider collider, uint entityId)
    {
        RemoveEntries(collider);
        collider.Reset();
    }

    private void RemoveEntries(VCollider vc)
    {
        foreach (int j in vc.list_BuildingOnBlockIndex)
            if (j >= 0 && j < BlockCount) blocks_collider[j].Remove(vc);
        vc.list_BuildingOnBlockIndex.Clear();
    }
}
