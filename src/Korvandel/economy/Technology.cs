// Placeholder until the technology tree lands: reads no tables, keeps no research log, no limits, no effects.

/// <summary>The technology tree's records and the world counts of each id.</summary>
public sealed class Technology : Global.Singleton<Technology>
{
    [NotSimState("the table, read from content")] public readonly Dictionary<string, TechnologyTreeBlock> dicTechnology = new();

    /// <summary>Electricity added per owned unit of an id.</summary>
    [NotSimState("the table, read from content")] public readonly Dictionary<string, int> dicElectricPowerAdd = new();

    [SimState] private static readonly Dictionary<string, int> dic_TechnologyCountInWorld = new();

    public TechnologyTreeBlock? GetTechnology(string id)
    {
        return dicTechnology.TryGetValue(id, out var record) ? record : null;
    }

    public int AddWorldCount(string id, int delta)
    {
        dic_TechnologyCountInWorld.TryGetValue(id, out int count);
        count += delta;
        dic_TechnologyCountInWorld[id] = count;
        return count;
    }

    public int GetWorldCount(string id)
    {
        return dic_TechnologyCountInWorld.TryGetValue(id, out int count) ? count : 0;
    }

    public void Reset()
    {
        dicTechnology.Clear();
        dicElectricPowerAdd.Clear();
        dic_TechnologyCountInWorld.Clear();
    }

    /// <summary>The research effect of one level of a technology on a unit (replayed when levels move).</summary>
    public void EffectTechnologyOnResearch(string technologyId, Character character, ushort playerId)
    {
    }

    /// <summary>Copies a building kind's attribute row into a newly registered building.</summary>
    public void FixBuildingCharacterState(string technologyId, Character character)
    {
    }
}
