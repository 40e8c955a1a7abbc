// Placeholder until active skills land: reads no skill table, so no skill id has a configuration.

/// <summary>One row of the skill table.</summary>
public sealed class SkillConfig
{
    /// <summary>Text key of the name; "com_" + it is the description.</summary>
    public string nameKey = string.Empty;

    public int cost_tili;
}

/// <summary>The skill table.</summary>
public sealed class SkillData : Global.Singleton<SkillData>
{
    public readonly Dictionary<int, SkillConfig> dicSkill = new();

    public void Init() { }
    public void Reset() { }

    /// <summary>The configuration of a skill id; false for an id not in the table.</summary>
    public bool TryGetData(int id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SkillConfig? config)
    {
        return dicSkill.TryGetValue(id, out config);
    }

    /// <summary>The configuration of a skill id, or none.</summary>
    public SkillConfig? GetData(ushort id) => dicSkill.TryGetValue(id, out var config) ? config : null;
}
