using System.Globalization;
using System.Numerics;

/// <summary>
/// Reader of the shipped comma-separated tables and converters of their cells. The format
/// is deliberately plain: the first line is a header, reading stops at the first empty
/// line, every comma splits a cell (no quoting, no trimming), "////" stands for a comma
/// inside a cell and "|" separates sub-values. Numbers always use the invariant culture.
/// The converters parse strictly: a cell that does not convert is a fault of the shipped
/// data and fails with a <see cref="FormatException"/> that names the cell.
/// </summary>
public static class CSVReader
{
    private const string CommaInCell = "////";

    /// <summary>Rows of the table at a logical path; a missing table has no rows.</summary>
    public static List<List<string>> ReadCSV(string path)
    {
        return Parse(ReadTableText(path));
    }

    private static string? ReadTableText(string path)
    {
        return ResourceLoader.GetInstance().LoadAsset<TextAsset>(path)?.Text;
    }

    /// <summary>Rows of a table's text; see the class remarks for the format.</summary>
    public static List<List<string>> Parse(string? text)
    {
        var rows = new List<List<string>>();
        if (string.IsNullOrEmpty(text))
            return rows;
        var lines = text.Replace("\r", string.Empty).Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
                break;
            var cells = line.Split(',');
            var row = new List<string>(cells.Length);
            foreach (var cell in cells)
                row.Add(cell.Replace(CommaInCell, ","));
            rows.Add(row);
        }
        return rows;
    }

    public static int ToInt(string cell)
    {
        if (int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            return value;
        throw Bad(cell, "an integer");
    }

    public static float ToFloat(string cell)
    {
        if (float.TryParse(cell, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                CultureInfo.InvariantCulture, out float value))
            return value;
        throw Bad(cell, "a number");
    }

    public static bool Tobool(string cell)
    {
        if (string.Equals(cell, "True", StringComparison.OrdinalIgnoreCase))
            return true;
        if (string.Equals(cell, "False", StringComparison.OrdinalIgnoreCase))
            return false;
        throw Bad(cell, "True or False");
    }

    /// <summary>The cell is integer thousandths: "1500" is 1.5.</summary>
    public static VInt ToVInt(string cell)
    {
        return new VInt(ToInt(cell));
    }

    /// <summary>Numerator and denominator: "1|2" is one half (kept unreduced).</summary>
    public static VFactor ToVFactor(string cell)
    {
        var parts = SubValues(cell, 2, "numerator|denominator");
        if (long.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long nom)
            && long.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long den))
            return new VFactor(nom, den);
        throw Bad(cell, "numerator|denominator");
    }

    public static Vector3 ToVector3(string cell)
    {
        var parts = SubValues(cell, 3, "x|y|z");
        return new Vector3(ToFloat(parts[0]), ToFloat(parts[1]), ToFloat(parts[2]));
    }

    /// <summary>Red, green, blue and alpha as floats.</summary>
    public static Vector4 ToColor(string cell)
    {
        var parts = SubValues(cell, 4, "r|g|b|a");
        return new Vector4(ToFloat(parts[0]), ToFloat(parts[1]), ToFloat(parts[2]), ToFloat(parts[3]));
    }

    /// <summary>The member with that exact name, or with that value when the cell is a number.</summary>
    public static T ToEnum<T>(string cell) where T : struct, Enum
    {
        if (IsInteger(cell))
        {
            if (long.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number))
            {
                foreach (var member in Enum.GetValues<T>())
                {
                    if (Convert.ToInt64(member, CultureInfo.InvariantCulture) == number)
                        return member;
                }
            }
        }
        else if (Enum.IsDefined(typeof(T), cell))
        {
            return Enum.Parse<T>(cell);
        }
        throw Bad(cell, "a member of " + typeof(T).Name);
    }

    private static bool IsInteger(string cell)
    {
        int start = cell.Length > 0 && (cell[0] == '-' || cell[0] == '+') ? 1 : 0;
        if (start >= cell.Length)
            return false;
        for (int i = start; i < cell.Length; i++)
        {
            if (cell[i] < '0' || cell[i] > '9')
                return false;
        }
        return true;
    }

    private static string[] SubValues(string cell, int count, string expected)
    {
        var parts = cell.Split('|');
        if (parts.Length != count)
            throw Bad(cell, expected);
        return parts;
    }

    private static FormatException Bad(string cell, string expected)
    {
        return new FormatException($"Table cell \"{cell}\" is not {expected}.");
    }
}
