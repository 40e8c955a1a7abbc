// Placeholder until the technology tree lands: only the fields the player record and the texts read.

/// <summary>Definition record of a research, building or item.</summary>
public class TechnologyTreeBlock
{
    public string id = string.Empty;
    public TechnologyType technologyType;

    /// <summary>Requirements, in table order.</summary>
    public TecRely[] needTechnologys = [];

    /// <summary>Ids whose counts this id also credits when counted.</summary>
    public string[] replaceTechnologys = [];

    /// <summary>Highest level a research can reach.</summary>
    public int maxLevel = 1;

    /// <summary>Electricity the thing uses while it exists.</summary>
    public int costElectric;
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
