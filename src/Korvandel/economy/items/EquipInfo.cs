/// <summary>Equipment record of an item: where it is worn and its (bonus kind, value) pairs in table order.</summary>
public sealed class EquipInfo
{
    public string id = string.Empty;
    public EquipType type;

    /// <summary>Kind, value, kind, value, ...: always complete pairs.</summary>
    public List<int> infoList = new();
}
