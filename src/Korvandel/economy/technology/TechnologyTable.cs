/// <summary>
/// The technology tables of one stage folder, read and checked whole before anything is entered:
/// "cfg_Technology" (31 columns, one row per research, building, item and list record; a later row
/// with the same id replaces the earlier one) and "cfg_PowerPlant" (id, electricity per owned unit).
/// A cell that does not read throws a <see cref="TableException"/>.
/// </summary>
public sealed class TechnologyTable
{
    public const string TableName = "cfg_Technology";
    public const string PowerTableName = "cfg_PowerPlant";
    public const int ColumnCount = 31;

    /// <summary>Column names, for messages and the content check.</summary>
    public static readonly string[] Columns =
    [
        "id", "template", "buildOrResearchFrameCount", "technologyType", "maxLevel", "costGold", "costIron",
        "costElectric", "isWorldTechnology", "needTechnologys", "hasTechnologys", "replaceTechnologys",
        "max_blood", "blood_recover", "damage", "defence", "attackSpeed", "crits", "attackCount",
        "attackPersentToFly", "defenceByPersent", "critsDamageUpPersent", "maxHarm", "maxHarmPersent",
        "attackRange", "ignodeDefencePersent", "sellGold", "sellIron", "fixGold1000", "fixIron1000",
        "worldCountLimit",
    ];

    public const int TemplateColumn = 1;
    public const int NeedColumn = 9;
    public const int HasColumn = 10;
    public const int ReplaceColumn = 11;

    public readonly Dictionary<string, TechnologyTreeBlock> records = new();
    public readonly Dictionary<string, CharacterStateData> states = new();
    public readonly Dictionary<string, SellCount> sells = new();
    public readonly Dictionary<string, int> limits = new();
    public readonly Dictionary<string, int> power = new();

    /// <summary>The template number of each id as the table wrote it.</summary>
    public readonly Dictionary<string, int> templateNumbers = new();

    /// <summary>The line of each id's row (the last one when an id repeats).</summary>
    public readonly Dictionary<string, int> lines = new();

    /// <summary>The rows of both tables of a folder such as "Data/Stage1/"; missing tables have no rows.</summary>
    public static TechnologyTable Read(string folder)
    {
        return Parse(CSVReader.ReadCSV(folder + TableName), CSVReader.ReadCSV(folder + PowerTableName));
    }

    public static TechnologyTable Parse(List<List<string>> technologyRows, List<List<string>> powerRows)
    {
        var table = new TechnologyTable();
        foreach (var row in TableRow.Of(TableName + ".csv", technologyRows))
            table.AddTechnologyRow(row);
        foreach (var row in TableRow.Of(PowerTableName + ".csv", powerRows))
        {
            row.RequireCount(2, "electricity");
            table.power[row.Key(0, "id")] = row.Int(1, "electricity");
        }
        return table;
    }

    private static string Name(int column) => Columns[column];

    private void AddTechnologyRow(TableRow row)
    {
        row.RequireCount(ColumnCount, row.Count < ColumnCount ? Name(row.Count) : "");
        string id = row.Key(0, Name(0));
        int template = row.Int(TemplateColumn, Name(TemplateColumn));
        var record = new TechnologyTreeBlock(id, row.Enum<TechnologyType>(3, Name(3)), string.Empty)
        {
            templateId = TechnologyTreeBlock.TemplateFolder + template.ToString(System.Globalization.CultureInfo.InvariantCulture),
            buildOrResearchFrameCount = row.Int(2, Name(2)),
            maxLevel = row.Int(4, Name(4)),
            costGold = row.Int(5, Name(5)),
            costIron = row.Int(6, Name(6)),
            costElectric = row.Int(7, Name(7)),
            isWorldTechnology = row.Bool(8, Name(8)),
            needTechnologys = ReadNeeds(row),
            hasTechnologys = IdList(row.Text(HasColumn, Name(HasColumn))),
            replaceTechnologys = IdList(row.Text(ReplaceColumn, Name(ReplaceColumn))),
            fixGold1000 = row.Int(28, Name(28)),
            fixIron1000 = row.Int(29, Name(29)),
        };
        var state = new CharacterStateData
        {
            max_blood = row.Int(12, Name(12)),
            blood_recover = row.VInt(13, Name(13)),
            damage = Whole(row.Int(14, Name(14))),
            defence = Whole(row.Int(15, Name(15))),
            attackSpeed = row.Int(16, Name(16)),
            crits = row.VInt(17, Name(17)),
            attackCount = row.Int(18, Name(18)),
            attackPersentToFly = row.Int(19, Name(19)),
            defenceByPersent = row.VInt(20, Name(20)),
            critsDamageUpPersent = row.VInt(21, Name(21)),
            maxHarm = row.Int(22, Name(22)),
            maxHarmPersent = row.VFactor(23, Name(23)),
            attackRange = row.VInt(24, Name(24)),
            ignodeDefencePersent = row.VInt(25, Name(25)),
        };
        var sell = new SellCount { gold = row.Int(26, Name(26)), iron = row.Int(27, Name(27)) };
        int limit = row.Int(30, Name(30));

        // Everything of the row read: only now is it entered.
        records[id] = record;
        states[id] = state;
        sells[id] = sell;
        limits[id] = limit;
        templateNumbers[id] = template;
        lines[id] = row.Line;
    }

    // An integer n of the table is the fraction (n x 1000)/1000.
    private static VFactor Whole(int n) => new((long)n * 1000, 1000);

    /// <summary>Pieces joined by "-", each "id|levelOrNum|isItem"; an empty cell is none, an empty piece a fault.</summary>
    private static TecRely[] ReadNeeds(TableRow row)
    {
        string cell = row.Text(NeedColumn, Name(NeedColumn));
        if (cell.Length == 0)
            return [];
        var pieces = cell.Split('-');
        var needs = new TecRely[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            var parts = pieces[i].Split('|');
            if (parts.Length != 3 || parts[0].Length == 0)
                throw row.Fault(NeedColumn, Name(NeedColumn), $"requirement {i + 1} \"{pieces[i]}\" is not id|levelOrNum|isItem");
            needs[i] = new TecRely
            {
                id = parts[0],
                levelOrNum = row.Cell(NeedColumn, Name(NeedColumn), _ => CSVReader.ToInt(parts[1])),
                isItem = row.Cell(NeedColumn, Name(NeedColumn), _ => CSVReader.Tobool(parts[2])),
            };
        }
        return needs;
    }

    private static string[] IdList(string cell) => cell.Split('|', StringSplitOptions.RemoveEmptyEntries);
}
