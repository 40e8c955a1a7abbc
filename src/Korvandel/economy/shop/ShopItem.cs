/// <summary>One entry of a shop catalogue.</summary>
public sealed class ShopItem
{
    public string itemId = string.Empty;

    /// <summary>The text key of the entry's name ("com_" + it is its description).</summary>
    public string languageId = string.Empty;

    /// <summary>Read with the entry; nothing counts it down.</summary>
    public int sellCount;

    public int gold;
    public int iron;

    /// <summary>Draw weight among the free items; 1 for the fixed entries.</summary>
    public int weight = 1;

    public int leftCount;
}
