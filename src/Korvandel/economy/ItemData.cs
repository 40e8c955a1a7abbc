// Placeholder until items and equipment land: reads no tables and applies no item effect or equipment bonus.

/// <summary>Item and equipment records and their effects.</summary>
public sealed class ItemData : Global.Singleton<ItemData>
{
    public readonly Dictionary<string, EquipInfo> dicEquipStateAddInfo = new();
    public readonly Dictionary<string, ItemTreeBlock> dicItem = new();

    public void Reset() { }

    /// <summary>The definition of an item id, or none.</summary>
    public ItemTreeBlock? GetItem(string id, bool clone)
    {
        return dicItem.TryGetValue(id, out var item) ? item : null;
    }

    /// <summary>Applies (or takes back) the effects of an item.</summary>
    public void EffectItem(string itemId, Player player, bool isEffectAdd, bool isShowEffectSount)
    {
    }

    /// <summary>The bonus text of an item's equipment record; none while equipment is not read.</summary>
    public string GetAddStrById(string itemId, ushort playerId, int bagIndex, EquipPositionType position) => string.Empty;

    public EquipInfo? GetEquipInfo(string id)
    {
        return dicEquipStateAddInfo.TryGetValue(id, out var info) ? info : null;
    }

    /// <summary>Applies (or takes back) the bonuses of an item's equipment record.</summary>
    public void EffectEquipByItemId(string itemId, Player player, bool isAdd)
    {
    }
}
