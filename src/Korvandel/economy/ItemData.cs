// Placeholder until items and equipment land: reads no tables and applies no equipment bonus.

/// <summary>Item and equipment records and their effects.</summary>
public sealed class ItemData : Global.Singleton<ItemData>
{
    public readonly Dictionary<string, EquipInfo> dicEquipStateAddInfo = new();

    public EquipInfo? GetEquipInfo(string id)
    {
        return dicEquipStateAddInfo.TryGetValue(id, out var info) ? info : null;
    }

    /// <summary>Applies (or takes back) the bonuses of an item's equipment record.</summary>
    public void EffectEquipByItemId(string itemId, Player player, bool isAdd)
    {
    }
}
