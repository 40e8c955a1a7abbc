/// <summary>
/// An item's definition record: a technology record of type <see cref="TechnologyType.Item"/> that
/// takes no time, costs nothing and needs nothing, with how the item is used, its ground-spawn
/// weight and its quality (the frame its icon is shown in).
/// </summary>
public class ItemTreeBlock : TechnologyTreeBlock
{
    public const string ItemTemplateFolder = "Prefabs/Items/";

    public ItemUseType itemUseType;

    /// <summary>Ground-spawn weight; above 0 the item may lie on the ground by chance.</summary>
    public int weight;

    /// <summary>1 to 5.</summary>
    public int quality = 1;

    public ItemTreeBlock()
    {
    }

    /// <summary>A row of the item table; an empty icon name gives "icon_" + id.</summary>
    public ItemTreeBlock(string id, uint templateNumber, int costElectric, ItemUseType useType, int weight, string iconName, int quality)
        : base(id, TechnologyType.Item, iconName)
    {
        templateId = ItemTemplateFolder + templateNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        buildOrResearchFrameCount = 0;
        maxLevel = 1;
        costGold = 0;
        costIron = 0;
        fixGold1000 = 0;
        fixIron1000 = 0;
        isWorldTechnology = false;
        this.costElectric = costElectric;
        itemUseType = useType;
        this.weight = weight;
        this.quality = quality;
    }

    /// <summary>A member-wise copy: the lists are shared, the marks are its own.</summary>
    public ItemTreeBlock Clone() => (ItemTreeBlock)MemberwiseClone();
}
