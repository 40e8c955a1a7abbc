using System.Globalization;

/// <summary>
/// The item tables of one stage folder, read and checked whole before anything is entered:
/// "cfg_ItemData" (one row per item; a repeated id keeps both rows in the list while the later one
/// wins in the map) and "cfg_EquipCharacterStateAddInfo" (one row per wearable item: its type and
/// its bonus pairs; the later row wins). A cell that does not read throws a <see cref="TableException"/>.
/// </summary>
public sealed class ItemTable
{
    public const string TableName = "cfg_ItemData";
    public const string EquipTableName = "cfg_EquipCharacterStateAddInfo";
    public const int ColumnCount = 7;
    public const int EquipColumnCount = 3;

    public static readonly string[] Columns = ["id", "template", "costElectric", "itemUseType", "weight", "iconName", "quality"];
    public static readonly string[] EquipColumns = ["id", "type", "bonuses"];

    /// <summary>Every row in table order, repeated ids included.</summary>
    public readonly List<ItemTreeBlock> rows = new();

    /// <summary>The line of each row of <see cref="rows"/>, by position.</summary>
    public readonly List<int> rowLines = new();

    public readonly Dictionary<string, EquipInfo> equips = new();

    /// <summary>The line of each id's equipment row (the last one when an id repeats).</summary>
    public readonly Dictionary<string, int> equipLines = new();

    /// <summary>Equipment rows whose last bonus value has no partner (it is left out).</summary>
    public readonly HashSet<string> unpairedBonuses = new();

    /// <summary>The rows of both tables of a folder such as "Data/Stage1/"; missing tables have no rows.</summary>
    public static ItemTable Read(string folder) =>
        Parse(CSVReader.ReadCSV(folder + TableName), CSVReader.ReadCSV(folder + EquipTableName));

    public static ItemTable Parse(List<List<string>> itemRows, List<List<string>> equipRows)
    {
        var table = new ItemTable();
        foreach (var row in TableRow.Of(TableName + ".csv", itemRows))
        {
            table.rows.Add(ReadItem(row));
            table.rowLines.Add(row.Line);
        }
        foreach (var row in TableRow.Of(EquipTableName + ".csv", equipRows))
        {
            var info = ReadEquip(row, out bool unpaired);
            table.equips[info.id] = info;
            if (unpaired)
                table.unpairedBonuses.Add(info.id);
            table.equipLines[info.id] = row.Line;
        }
        return table;
    }

    private static ItemTreeBlock ReadItem(TableRow row)
    {
        row.RequireCount(ColumnCount, row.Count < ColumnCount ? Columns[row.Count] : "");
        string id = row.Key(0, Columns[0]);
        uint template = row.Cell(1, Columns[1], ToUInt);
        return new ItemTreeBlock(id, template, row.Int(2, Columns[2]), row.Enum<ItemUseType>(3, Columns[3]),
            row.Int(4, Columns[4]), row.Text(5, Columns[5]), row.Int(6, Columns[6]));
    }

    private static EquipInfo ReadEquip(TableRow row, out bool unpaired)
    {
        row.RequireCount(EquipColumnCount, row.Count < EquipColumnCount ? EquipColumns[row.Count] : "");
        var info = new EquipInfo { id = row.Key(0, EquipColumns[0]), type = (EquipType)row.Int(1, EquipColumns[1]) };
        var values = new List<int>();
        foreach (var piece in row.Text(2, EquipColumns[2]).Split('|', StringSplitOptions.RemoveEmptyEntries))
            values.Add(row.Cell(2, EquipColumns[2], _ => CSVReader.ToInt(piece)));
        // A value without its partner is left out.
        unpaired = values.Count % 2 != 0;
        for (int i = 0; i + 1 < values.Count; i += 2)
        {
            info.infoList.Add(values[i]);
            info.infoList.Add(values[i + 1]);
        }
        return info;
    }

    private static uint ToUInt(string cell)
    {
        if (uint.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out uint value))
            return value;
        throw new FormatException($"Table cell \"{cell}\" is not an unsigned integer.");
    }
}
