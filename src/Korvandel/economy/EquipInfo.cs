// Placeholder until items and equipment land: the record as the equipment table fills it.

/// <summary>Equipment record of an item: its kind and its (bonus kind, value) pairs.</summary>
public sealed class EquipInfo
{
    public string id = string.Empty;
    public EquipType type;
    public List<int> infoList = new();
}
