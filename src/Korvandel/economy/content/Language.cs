using System.Globalization;

/// <summary>
/// The interface texts of all eight languages and the chosen language. The table
/// "cfg_Language" is read from the common folder and then from the stage's, a later row
/// replacing an earlier one by key; every language is held, so a switch reads nothing.
/// </summary>
public sealed class Language : Global.Singleton<Language>
{
    public const string LanTypeKey = "LanTypeKey";
    public const string TableName = "cfg_Language";

    private const int FirstLanguage = (int)LanguageTyoe.Chinese;
    private const int LastLanguage = (int)LanguageTyoe.Korean;
    private const int ParamColumn = LastLanguage + 1;

    // Key -> the texts indexed by language number (index 0 unused).
    private static readonly Dictionary<string, string[]> dicLanguage = new(StringComparer.Ordinal);

    private LanguageTyoe languageTyoe = LanguageTyoe.Chinese;

    private readonly Dictionary<string, string> param_ByLevel = new(StringComparer.Ordinal);

    /// <summary>The stored choice, else the global settings' language; then the tables.</summary>
    public void Init()
    {
        languageTyoe = StoredLanguage() ?? GlobalSetting.GetSetting().languageType;
        InitData();
    }

    // A value never stored (0) or outside the eight languages counts as no choice.
    private static LanguageTyoe? StoredLanguage()
    {
        int stored = KeyValueStore.GetInt(LanTypeKey);
        return IsLanguage(stored) ? (LanguageTyoe)stored : null;
    }

    public static bool IsLanguage(int value) => value >= FirstLanguage && value <= LastLanguage;

    public void InitData()
    {
        dicLanguage.Clear();
        param_ByLevel.Clear();
        ReadTable(PathManager.GamePath_Common + TableName);
        // Stages bring their own rows only where they differ.
        string stageTable = PathManager.GamePath_Data + TableName;
        if (Resources.Exists<TextAsset>(stageTable))
            ReadTable(stageTable);
    }

    private void ReadTable(string path)
    {
        foreach (var row in ReadRows(path))
        {
            dicLanguage[row.Key] = row.Texts;
            param_ByLevel[row.Key] = row.Param;
        }
    }

    /// <summary>One row of a text table: its key, the texts by language number (index 0 unused), the parameter cell.</summary>
    public sealed record Row(string Key, string[] Texts, string Param, int Line, int CellCount);

    /// <summary>The rows of a text table in table order; a row without a key is skipped.</summary>
    public static List<Row> ReadRows(string path)
    {
        var rows = new List<Row>();
        var table = CSVReader.ReadCSV(path);
        for (int n = 0; n < table.Count; n++)
        {
            var row = table[n];
            if (row.Count == 0 || row[0].Length == 0)
                continue;
            var texts = new string[LastLanguage + 1];
            for (int i = 0; i <= LastLanguage; i++)
                texts[i] = i >= FirstLanguage && i < row.Count ? row[i] : string.Empty;
            // The header is line 1.
            rows.Add(new Row(row[0], texts, row.Count > ParamColumn ? row[ParamColumn] : string.Empty, n + 2, row.Count));
        }
        return rows;
    }

    /// <summary>Switches the language and keeps the choice for the next start.</summary>
    public void SetLanguage(LanguageTyoe type)
    {
        languageTyoe = type;
        KeyValueStore.SetInt(LanTypeKey, (int)type);
    }

    public LanguageTyoe GetLanguageType() => languageTyoe;

    /// <summary>The text of a key in the current language; empty for a key without a row.</summary>
    public string Get(string key)
    {
        int index = (int)languageTyoe;
        if (!dicLanguage.TryGetValue(key, out var texts) || index < FirstLanguage || index > LastLanguage)
            return string.Empty;
        return texts[index];
    }

    /// <summary>The per-level parameter cell of a key ("10|20"); empty for a key without a row.</summary>
    public string GetParamByLevel(string key)
    {
        return param_ByLevel.TryGetValue(key, out var param) ? param : string.Empty;
    }

    /// <summary>The per-level parameters as integers; false when the cell says none or is malformed.</summary>
    public bool TryGetParamsByLevel(string key, out long[] values) => TryParseParams(GetParamByLevel(key), out values);

    /// <summary>A parameter cell as integers; false when it says none ("0" or empty) or is malformed.</summary>
    public static bool TryParseParams(string cell, out long[] values)
    {
        values = [];
        if (cell.Length == 0 || cell == "0")
            return false;
        var parts = cell.Split('|');
        var parsed = new long[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!long.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out parsed[i]))
                return false;
        }
        values = parsed;
        return true;
    }
}
