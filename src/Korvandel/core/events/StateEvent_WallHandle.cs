/*
 * Stores the tag on the wall and brings its collider, its look and the map's blocking colliders in
 * line with it.
 */
namespace GameEvent;

/// <summary>The sender closes (tag 1) or opens (any other tag) the gate of one of its walls.</summary>
public sealed class StateEvent_WallHandle : StateEvent_TaggedOrder
{
    public override void DoEvent()
    {
        var c = BuildingEvents.Owned(playerId, characterId);
        var obj = c?.sceneObject;
        var wall = obj?.GetComponent<BuildingWall>();
        if (obj == null || wall == null)
            return;
        // Set before IsClosed is read below, because the collider flag and the map registration
        // both follow the wall's new state.
        wall.wallTag = tag;
        var collider = obj.GetComponent<VCollider>();
        if (collider != null)
            collider.isStopOther = wall.IsClosed;
        wall.RefreshBuildingShowState();
        if (collider == null)
            return;
        if (wall.IsClosed)
            MapDataHelper.GetInstance().AddNewBuildingVColliderToBlocksCollider(obj, characterId);
        else
            MapDataHelper.GetInstance().RemoveBuildingVColliderToBlocksCollider(collider, characterId);
    }
}
