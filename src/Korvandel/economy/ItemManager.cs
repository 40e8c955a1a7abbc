// Placeholder until ground items land: no items lie, age or spawn; nothing is picked up or dropped.

/// <summary>Items lying on the ground.</summary>
public sealed class ItemManager : Global.Singleton<ItemManager>
{
    /// <summary>Set up for the battle; the spawner then shares its spawn rectangles.</summary>
    public bool Inited => false;

    /// <summary>The spawn rectangles, shared with the enemy spawner.</summary>
    public readonly List<EnemyOrItemCreatePointBlock> listRefreshPoint_All = new();

    public void Init() { }
    public void Reset() { }

    public void CheckAndRefreshItems_Logic()
    {
    }

    public void PickUpItem(uint itemId, ushort playerId)
    {
    }

    public void DropItemOnGround(ushort bagIndex, ushort playerId)
    {
    }

    /// <summary>Lays one item on the ground for a number of logic frames (0 asks for a random life).</summary>
    public void AddItemToGround(string itemTypeId, VInt3 position, int stayFrameCount, bool isDropByPlayer, int hasSkillId)
    {
    }

    /// <summary>The drops of a post whose enemy died, at that enemy.</summary>
    public void AddDropItemsByRPGBlock(RPGEnemyCreatePointBlock post, Character dead)
    {
    }
}
