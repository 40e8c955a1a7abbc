/// <summary>
/// The shop tables of one stage folder: "cfg_ShopItem" (item id, name key, sell count, gold, iron)
/// and "cfg_ShopItemRandom" (the same and a draw weight), each in table order; an id already read
/// keeps its first row. A cell that does not read throws a <see cref="TableException"/>.
/// </summary>
public sealed class ShopTable
{
    public const string TableName = "cfg_ShopItem";
    public const string RandomTableName = "cfg_ShopItemRandom";
    public const int ColumnCount = 5;
    public const int RandomColumnCount = 6;

    public static readonly string[] Columns = ["itemId", "languageId", "sellCount", "gold", "iron", "weight"];

    public readonly List<ShopItem> fixedItems = new();
    public readonly List<ShopItem> randomItems = new();

    /// <summary>The line of each kept entry, by table and id.</summary>
    public readonly Dictionary<string, int> fixedLines = new();
    public readonly Dictionary<string, int> randomLines = new();

    /// <summary>Ids that repeat an earlier row of the same table, with the repeating line.</summary>
    public readonly List<(string Table, string Id, int Line)> repeated = new();

    public static ShopTable Read(string folder) =>
        Parse(CSVReader.ReadCSV(folder + TableName), CSVReader.ReadCSV(folder + RandomTableName));

    public static ShopTable Parse(List<List<string>> fixedRows, List<List<string>> randomRows)
    {
        var table = new ShopTable();
        foreach (var row in TableRow.Of(TableName + ".csv", fixedRows))
            table.Add(row, ColumnCount, table.fixedItems, table.fixedLines, TableName);
        foreach (var row in TableRow.Of(RandomTableName + ".csv", randomRows))
            table.Add(row, RandomColumnCount, table.randomItems, table.randomLines, RandomTableName);
        return table;
    }

    private void Add(TableRow row, int columns, List<ShopItem> items, Dictionary<string, int> lines, string name)
    {
        row.RequireCount(columns, row.Count < columns ? Columns[row.Count] : "");
        var entry = new ShopItem
        {
            itemId = row.Key(0, Columns[0]),
            languageId = row.Text(1, Columns[1]),
            sellCount = row.Int(2, Columns[2]),
            gold = row.Int(3, Columns[3]),
            iron = row.Int(4, Columns[4]),
            weight = columns > 5 ? row.Int(5, Columns[5]) : 1,
        };
        entry.leftCount = entry.sellCount;
        if (lines.ContainsKey(entry.itemId))
        {
            repeated.Add((name, entry.itemId, row.Line));
            return;
        }
        items.Add(entry);
        lines[entry.itemId] = row.Line;
    }
}
