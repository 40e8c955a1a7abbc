/// <summary>
/// Definition record of a research, a building or an item: one row of "cfg_Technology". The id is
/// also the icon key and the text key; the records are read once per battle and never change.
/// </summary>
public class TechnologyTreeBlock
{
    public const string TemplateFolder = "Prefabs/LoadBuilding/";
    private const string IconPrefix = "icon_";

    public string id = string.Empty;
    public TechnologyType technologyType;

    /// <summary>Object template of the building: the folder followed by the table's template number.</summary>
    public string templateId = string.Empty;

    public string iconName = string.Empty;

    private string? iconPath, iconPathOf;

    /// <summary>The icon's sprite path, joined once: items are laid on the ground all battle long.</summary>
    public string IconPath
    {
        get
        {
            if (!ReferenceEquals(iconPathOf, iconName))
            {
                iconPath = Item.IconFolder + iconName;
                iconPathOf = iconName;
            }
            return iconPath!;
        }
    }

    /// <summary>Requirements, in table order.</summary>
    public TecRely[] needTechnologys = [];

    /// <summary>What a building offers in its list (its children in the tree), or a list record's entries.</summary>
    public string[] hasTechnologys = [];

    /// <summary>Ids whose counts this id also credits when counted.</summary>
    public string[] replaceTechnologys = [];

    public int level = 1;

    /// <summary>Highest level a research can reach.</summary>
    public int maxLevel = 1;

    public int costGold = 1;
    public int costIron = 1;

    /// <summary>Gold and iron, in thousandths, that a whole repair from 0 to full health costs.</summary>
    public int fixGold1000 = 1000;
    public int fixIron1000 = 1000;

    /// <summary>Electricity the thing uses while it exists.</summary>
    public int costElectric;

    /// <summary>False for a strengthen research, whose level belongs to one building.</summary>
    public bool isWorldTechnology = true;

    /// <summary>Construction, upgrade or research time in logic frames; 0 cannot be researched.</summary>
    public int buildOrResearchFrameCount;

    /// <summary>Set only on item records that stand for the shop's free entry.</summary>
    public ShopItemType shopItemType = ShopItemType.Normal;

    public TechnologyTreeBlock()
    {
    }

    /// <summary>A record whose icon is <paramref name="iconName"/>, or "icon_" + id when that is empty.</summary>
    public TechnologyTreeBlock(string id, TechnologyType technologyType, string iconName)
    {
        this.id = id;
        this.technologyType = technologyType;
        this.iconName = string.IsNullOrEmpty(iconName) ? IconPrefix + id : iconName;
    }
}

/// <summary>One requirement of a definition record.</summary>
public class TecRely
{
    public string id = string.Empty;

    /// <summary>The level or count needed.</summary>
    public int levelOrNum = 1;

    /// <summary>The requirement is an item in the bag.</summary>
    public bool isItem;
}

/// <summary>The base attributes a new building of an id receives.</summary>
public class CharacterStateData
{
    public int max_blood;
    public VInt blood_recover;
    public VFactor damage;
    public VFactor defence;
    public int attackSpeed;
    public VInt crits;
    public int attackCount;
    public int attackPersentToFly;
    public VInt defenceByPersent;
    public VInt critsDamageUpPersent;
    public int maxHarm;
    public VFactor maxHarmPersent;
    public VInt attackRange;
    public VInt ignodeDefencePersent;
}

/// <summary>A building's sell refund before the sell factor.</summary>
public class SellCount
{
    public int gold;
    public int iron;
}

/// <summary>Fixed factors of technologies.</summary>
public static class TecValDefine
{
    /// <summary>Per-mille price factor of "xiaoguanjia" on builds, upgrades, refunds and repairs.</summary>
    public const int xiaoguanjiaPersent = 850;

    public const string Xiaoguanjia = "xiaoguanjia";

    /// <summary>A price as the player pays it: 850/1000 of it, rounded half away from zero, while the player owns "xiaoguanjia".</summary>
    public static int Price(int cost, Player player) =>
        player.GetTechnologyCountOrLevel(Xiaoguanjia) > 0 ? cost * new VFactor(xiaoguanjiaPersent, 1000) : cost;
}
