/// <summary>One row of the skill table.</summary>
public sealed class SkillConfig
{
    public ushort id;

    /// <summary>Text key of the name; "com_" + it is the description with the cost filled in.</summary>
    public string nameKey = string.Empty;

    public int cost_tili;
    public int cost_tili_upgrate;

    /// <summary>Logic frames a spin or a transformation lasts.</summary>
    public int lastFrame;

    /// <summary>The HUD's icon, "UI/UILayer/" + this name.</summary>
    public string iconName = string.Empty;
}

/// <summary>
/// The stage's skill table "cfg_Skill" (id, name key, stamina cost, upgrade cost, duration, icon;
/// a later row with the same id replaces the earlier one), read at battle set-up.
/// </summary>
public sealed class SkillData : Global.Singleton<SkillData>
{
    public const string TableName = "cfg_Skill";
    public const string IconFolder = "UI/UILayer/";
    public const int ColumnCount = 6;

    [NotSimState("column names for messages")]
    public static readonly string[] Columns = ["id", "nameKey", "cost_tili", "cost_tili_upgrate", "lastFrame", "iconName"];

    [NotSimState("definitions read from the stage's table, the same on every peer")]
    public readonly Dictionary<int, SkillConfig> dicSkill = new();

    /// <summary>Battle set-up: the current stage's table. A table that does not read throws a <see cref="TableException"/>.</summary>
    public void Init()
    {
        Reset();
        foreach (var (id, config) in Read(PathManager.GamePath_Data))
            dicSkill[id] = config;
    }

    /// <summary>Battle end.</summary>
    public void Reset() => dicSkill.Clear();

    /// <summary>The rows of the table in a folder such as "Data/Stage1/"; a missing table has none.</summary>
    public static Dictionary<int, SkillConfig> Read(string folder) => Parse(CSVReader.ReadCSV(folder + TableName));

    public static Dictionary<int, SkillConfig> Parse(List<List<string>> rows)
    {
        var table = new Dictionary<int, SkillConfig>();
        foreach (var row in TableRow.Of(TableName + ".csv", rows))
        {
            row.RequireCount(ColumnCount, row.Count < ColumnCount ? Columns[row.Count] : "");
            int id = row.Int(0, Columns[0]);
            if (id < 1 || id > ushort.MaxValue)
                throw row.Fault(0, Columns[0], $"{id} is not a skill id");
            table[id] = new SkillConfig
            {
                id = (ushort)id,
                nameKey = row.Key(1, Columns[1]),
                cost_tili = row.Int(2, Columns[2]),
                cost_tili_upgrate = row.Int(3, Columns[3]),
                lastFrame = row.Int(4, Columns[4]),
                iconName = row.Text(5, Columns[5]),
            };
        }
        return table;
    }

    /// <summary>The configuration of a skill id; false for an id not in the table (a peer may send any id).</summary>
    public bool TryGetData(int id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SkillConfig? config)
    {
        return dicSkill.TryGetValue(id, out config);
    }

    /// <summary>The configuration of a skill id, or none.</summary>
    public SkillConfig? GetData(ushort id) => dicSkill.TryGetValue(id, out var config) ? config : null;
}
