// Placeholder until items and equipment land: only how an item is used.

/// <summary>An item's definition record.</summary>
public class ItemTreeBlock : TechnologyTreeBlock
{
    public ItemUseType itemUseType;
}
