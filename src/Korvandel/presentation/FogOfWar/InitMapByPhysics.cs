using System.Collections;
using System.Numerics;

namespace FogOfWar;

/// <summary>
/// Finds the fog's obstacles: a cell holding any collider at the area's height is one. It looks a
/// frame after it starts, once the battle set-up has placed the stage's static colliders. The drawn
/// world's fade boxes (layer "Scenery") are left out: what the fog hides must not depend on the art,
/// nor on which of its pieces the camera has switched on.
/// </summary>
public sealed class InitMapByPhysics : Behaviour
{
    public FowManager? fowManager;
    public int[,]? mapData;

    protected override void Start() => StartCoroutine(BuildNextFrame());

    private IEnumerator BuildNextFrame()
    {
        yield return null;
        Build();
    }

    public void Build()
    {
        var manager = fowManager.IsAlive() ? fowManager : GetComponent<FowManager>();
        if (manager == null)
            return;
        int width = (int)(manager.FogSizeX / manager.MapTileSize);
        int height = (int)(manager.FogSizeY / manager.MapTileSize);
        float half = (manager.MapTileSize - 0.02f) / 2;
        var extents = new Vector3(half, 0, half);
        int mask = ~(1 << GameLayers.Scenery);
        mapData = new int[Math.Max(0, width), Math.Max(0, height)];
        for (int i = 0; i < width; i++)
        {
            for (int j = 0; j < height; j++)
                mapData[i, j] = Physics.CheckBox(manager.GetV3((i, j)), extents, Quaternion.Identity, mask) ? 1 : 0;
        }
        manager.InitMap(mapData);
    }
}
