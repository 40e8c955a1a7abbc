// Placeholder until the technology tree lands: only the fields the player record reads.

/// <summary>Definition record of a research, building or item.</summary>
public class TechnologyTreeBlock
{
    public string id = string.Empty;
    public TechnologyType technologyType;

    /// <summary>Ids whose counts this id also credits when counted.</summary>
    public string[] replaceTechnologys = [];

    /// <summary>Electricity the thing uses while it exists.</summary>
    public int costElectric;
}
