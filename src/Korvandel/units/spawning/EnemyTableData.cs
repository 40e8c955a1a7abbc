/// <summary>
/// The enemy tables of one stage folder, read and checked whole: "cfg_MonsterData" (20 columns,
/// one row per kind; a kind id read before keeps its first row), "cfg_MonsterFefreshData"
/// (13 columns, one spawn rule per row, grouped by 1-based day or wave, the group list growing to
/// the highest number seen) and "cfg_DangerNight" (day, kind of banner, frame of the night).
/// A cell that does not read throws a <see cref="TableException"/>.
/// </summary>
public sealed class EnemyTableData
{
    public const string KindTableName = "cfg_MonsterData";
    public const string RuleTableName = "cfg_MonsterFefreshData";
    public const string TipTableName = "cfg_DangerNight";

    public static readonly string[] KindColumns =
    [
        "id", "usingTemplateId", "scale", "color", "hue", "max_blood", "blood_recover", "damage", "defence",
        "attackSpeed", "attackHitFrame", "moveSpeed", "crits", "awardGold", "rander_AimHeight", "rander_AimOffet",
        "AddAttackPersentPerAttack1000", "drops", "name", "rangeScale",
    ];

    public static readonly string[] RuleColumns =
    [
        "group", "id", "enemyType", "speed", "maxCount", "starthDelay", "stopNightFrame", "firstRefreshCount",
        "firstRefreshLastFrame", "fastRefreshRate100", "difficultyFixPersent_Count100",
        "difficultyFixPersent_Rate100", "difficultyFixPersent_Speed100",
    ];

    public static readonly string[] TipColumns = ["day", "dangerType", "nightFrame"];

    public const int DropColumn = 17;

    /// <summary>Kinds by id, in the order their rows came.</summary>
    public readonly Dictionary<string, EnemyAttribute> kinds = new();

    /// <summary>The line of each kind's (first) row.</summary>
    public readonly Dictionary<string, int> kindLines = new();

    /// <summary>Rule groups: group n at index n - 1, each in row order.</summary>
    public readonly List<List<EnemyRefreshData>> groups = new();

    /// <summary>Every rule with its group number and line, in row order, for checks.</summary>
    public readonly List<(int Group, int Line, EnemyRefreshData Rule)> rules = new();

    /// <summary>Banners by day, each day's in row order.</summary>
    public readonly Dictionary<int, List<NightDangerTip>> tips = new();

    /// <summary>All three tables of a folder such as "Data/Stage1/"; a missing table has no rows.</summary>
    public static EnemyTableData Read(string folder) =>
        Parse(CSVReader.ReadCSV(folder + KindTableName), CSVReader.ReadCSV(folder + RuleTableName), CSVReader.ReadCSV(folder + TipTableName));

    public static EnemyTableData Parse(List<List<string>> kindRows, List<List<string>> ruleRows, List<List<string>> tipRows)
    {
        var data = new EnemyTableData();
        foreach (var row in TableRow.Of(KindTableName + ".csv", kindRows))
            data.AddKind(row);
        foreach (var row in TableRow.Of(RuleTableName + ".csv", ruleRows))
            data.AddRule(row);
        foreach (var row in TableRow.Of(TipTableName + ".csv", tipRows))
            data.AddTip(row);
        return data;
    }

    /// <summary>The banners of a folder only, as the spawner reads them.</summary>
    public static Dictionary<int, List<NightDangerTip>> ReadTips(string folder) =>
        Parse([], [], CSVReader.ReadCSV(folder + TipTableName)).tips;

    private static void Require(TableRow row, string[] columns) =>
        row.RequireCount(columns.Length, row.Count < columns.Length ? columns[row.Count] : "");

    private void AddKind(TableRow row)
    {
        var c = KindColumns;
        Require(row, c);
        string id = row.Key(0, c[0]);
        var kind = new EnemyAttribute
        {
            id = id,
            usingTemplateId = row.Key(1, c[1]),
            scale = row.VInt(2, c[2]),
            color = row.Cell(3, c[3], CSVReader.ToColor),
            hue = row.Int(4, c[4]),
            max_blood = row.Int(5, c[5]),
            blood_recover = row.VInt(6, c[6]),
            damage = row.VFactor(7, c[7]),
            defence = row.VFactor(8, c[8]),
            attackSpeed = row.Int(9, c[9]),
            attackHitFrame = row.Int(10, c[10]),
            moveSpeed = row.VInt(11, c[11]),
            crits = row.VInt(12, c[12]),
            awardGold = row.Int(13, c[13]),
            rander_AimHeight = row.Cell(14, c[14], CSVReader.ToFloat),
            rander_AimOffet = row.Cell(15, c[15], CSVReader.ToVector3),
            AddAttackPersentPerAttack1000 = row.Int(16, c[16]),
            name = row.Text(18, c[18]),
            rangeScale = row.VInt(19, c[19]),
        };
        ReadDrops(row, kind);
        // The first row of an id is the kind.
        if (kinds.TryAdd(id, kind))
            kindLines[id] = row.Line;
    }

    // Entries joined by '|', each an item id and a weight joined by '-'; an empty cell drops nothing.
    private static void ReadDrops(TableRow row, EnemyAttribute kind)
    {
        string name = KindColumns[DropColumn];
        string cell = row.Text(DropColumn, name);
        if (cell.Length == 0)
            return;
        var entries = cell.Split('|');
        for (int i = 0; i < entries.Length; i++)
        {
            var parts = entries[i].Split('-');
            if (parts.Length != 2 || parts[0].Length == 0)
                throw row.Fault(DropColumn, name, $"drop {i + 1} \"{entries[i]}\" is not item-weight");
            int weight = row.Cell(DropColumn, name, _ => CSVReader.ToInt(parts[1]));
            kind.listDropItem.Add(new EnemyDropItem { itemId = parts[0], weight = weight });
            kind.totalWeight += weight;
        }
    }

    private void AddRule(TableRow row)
    {
        var c = RuleColumns;
        Require(row, c);
        int group = row.Int(0, c[0]);
        if (group < 1)
            throw row.Fault(0, c[0], $"group {group} is not a day or wave number (1 and up)");
        var rule = new EnemyRefreshData
        {
            id = row.Key(1, c[1]),
            enemyType = row.Enum<EnemyType>(2, c[2]),
            speed = row.Int(3, c[3]),
            maxCount = row.Int(4, c[4]),
            starthDelay = row.Int(5, c[5]),
            stopNightFrame = row.Int(6, c[6]),
            firstRefreshCount = row.Int(7, c[7]),
            firstRefreshLastFrame = row.Int(8, c[8]),
            fastRefreshRate100 = row.Int(9, c[9]),
            difficultyFixPersent_Count100 = row.Int(10, c[10]),
            difficultyFixPersent_Rate100 = row.Int(11, c[11]),
            difficultyFixPersent_Speed100 = row.Int(12, c[12]),
        };
        while (groups.Count < group)
            groups.Add(new List<EnemyRefreshData>());
        groups[group - 1].Add(rule);
        rules.Add((group, row.Line, rule));
    }

    private void AddTip(TableRow row)
    {
        var c = TipColumns;
        Require(row, c);
        int day = row.Int(0, c[0]);
        var tip = new NightDangerTip { dangerType = row.Enum<DangerType_Tip>(1, c[1]), nightFrame = row.Int(2, c[2]) };
        if (!tips.TryGetValue(day, out var list))
            tips[day] = list = new List<NightDangerTip>();
        list.Add(tip);
    }
}
