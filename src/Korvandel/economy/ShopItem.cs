// Placeholder until the shop lands: only the price and the name key of an entry.

/// <summary>One entry of a shop catalogue.</summary>
public sealed class ShopItem
{
    public string itemId = string.Empty;

    /// <summary>The text key of the entry's name ("com_" + it is its description).</summary>
    public string languageId = string.Empty;
    public int gold;
    public int iron;
}
