// Placeholder until the shop lands: only the price of an entry.

/// <summary>One entry of a shop catalogue.</summary>
public sealed class ShopItem
{
    public string itemId = string.Empty;
    public int gold;
    public int iron;
}
