/// <summary>
/// A shipped table that does not read: names the table, the row (its id and its line in the file)
/// and the column, so the fault can be found in the file at once.
/// </summary>
public sealed class TableException : FormatException
{
    public TableException(string table, int line, string rowId, int column, string columnName, string problem)
        : base($"{table}, row \"{rowId}\" (line {line}), column {column} {columnName}: {problem}")
    {
        Table = table;
        Line = line;
        RowId = rowId;
        Column = column;
        ColumnName = columnName;
    }

    public string Table { get; }

    /// <summary>Line of the row in the file, the header being line 1.</summary>
    public int Line { get; }

    public string RowId { get; }

    public int Column { get; }

    public string ColumnName { get; }
}

/// <summary>
/// One row of a shipped table with the cell converters of <see cref="CSVReader"/>; a cell that is
/// missing or does not convert throws a <see cref="TableException"/> naming it.
/// </summary>
public readonly struct TableRow
{
    private readonly List<string> cells;

    public TableRow(string table, int index, List<string> cells)
    {
        Table = table;
        this.cells = cells;
        Line = index + 2;
    }

    public string Table { get; }

    /// <summary>Line in the file: rows start below the header.</summary>
    public int Line { get; }

    public int Count => cells.Count;

    /// <summary>The row's key: its first cell.</summary>
    public string Id => cells.Count > 0 ? cells[0] : string.Empty;

    /// <summary>The rows of a table read with <see cref="CSVReader.ReadCSV"/>, each tagged with its line.</summary>
    public static IEnumerable<TableRow> Of(string table, List<List<string>> rows)
    {
        for (int i = 0; i < rows.Count; i++)
            yield return new TableRow(table, i, rows[i]);
    }

    public TableException Fault(int column, string name, string problem) => new(Table, Line, Id, column, name, problem);

    /// <summary>Refuses a row whose number of cells is not <paramref name="expected"/>.</summary>
    public void RequireCount(int expected, string firstMissingName)
    {
        if (cells.Count < expected)
            throw Fault(cells.Count, firstMissingName, $"missing: the row has {cells.Count} of {expected} columns");
        if (cells.Count > expected)
            throw Fault(expected, "(none)", $"the row has {cells.Count} columns, {expected} expected (a comma inside a cell is written \"////\")");
    }

    public string Text(int column, string name)
    {
        if (column >= cells.Count)
            throw Fault(column, name, "missing");
        return cells[column];
    }

    /// <summary>A text that must not be empty.</summary>
    public string Key(int column, string name)
    {
        string text = Text(column, name);
        if (text.Length == 0)
            throw Fault(column, name, "empty");
        return text;
    }

    public T Cell<T>(int column, string name, Func<string, T> convert)
    {
        string text = Text(column, name);
        try
        {
            return convert(text);
        }
        catch (FormatException e) when (e is not TableException)
        {
            throw Fault(column, name, e.Message);
        }
    }

    public int Int(int column, string name) => Cell(column, name, CSVReader.ToInt);

    public bool Bool(int column, string name) => Cell(column, name, CSVReader.Tobool);

    public VInt VInt(int column, string name) => Cell(column, name, CSVReader.ToVInt);

    public VFactor VFactor(int column, string name) => Cell(column, name, CSVReader.ToVFactor);

    public T Enum<T>(int column, string name) where T : struct, System.Enum => Cell(column, name, CSVReader.ToEnum<T>);
}
