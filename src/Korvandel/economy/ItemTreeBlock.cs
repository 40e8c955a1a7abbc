// Placeholder until items and equipment land: only how an item is used and its quality.

/// <summary>An item's definition record.</summary>
public class ItemTreeBlock : TechnologyTreeBlock
{
    public ItemUseType itemUseType;

    /// <summary>1 to 5: the frame the item is shown in.</summary>
    public int quality = 1;
}
