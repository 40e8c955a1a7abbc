// Placeholder until ground items land: nothing lies on the ground, nothing is picked up or dropped.

/// <summary>Items lying on the ground.</summary>
public sealed class ItemManager : Global.Singleton<ItemManager>
{
    public void PickUpItem(uint itemId, ushort playerId) { }
    public void DropItemOnGround(ushort bagIndex, ushort playerId) { }
}
