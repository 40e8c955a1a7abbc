using System.Globalization;

/// <summary>
/// Every text key the title, the stage chooser and the HUD show, in one place: the labels of the title
/// scene (the chooser, the wheel, the lobby and the consent are its panels) and of the HUD's layers,
/// read from those files, and the keys the screens' code names, listed here. The start-up check reads
/// each in the common text table and stops on the first without a row or a text, as it does for a
/// missing template; a test holds the list to the keys that code names.
/// </summary>
public static class ScreenTexts
{
    /// <summary>The files whose labels (<see cref="ExTextHelper"/> and <see cref="ExDropDownHelper"/>) are shown.</summary>
    public static readonly string[] LabelScenes = [StageResources.TitleScene];

    public static readonly string[] LabelTemplates = [UIControlLayer.ViewTemplate, UIManager.TemplateFolder + "UIListLayer", UIManager.TemplateFolder + "UITraid"];

    /// <summary>Keys the screens' code completes with a stage number (1 to the stage count).</summary>
    public static readonly string[] StagePrefixes = ["STAGE_NAME_", "UNLOCK_CONDITION_"];

    /// <summary>The keys each screen's code names (src/Korvandel/ui/title, ui/hud, ui/panels).</summary>
    public static readonly (string Screen, string[] Keys)[] CodeKeys =
    [
        ("the title", [
            UIStartLayer.InUseNotice, UIStartLayer.CannotWriteNotice, UIStartLayer.KeptAsideNotice,
            "IFSEEADDANDGETCOIN", "MEIYOUJINBI", "NO_COIN_IS_SEE_ADD", "JIARUSHIBAI", UIRoom.NoPortKey, UIRoom.UnreachableKey, UIRoom.UnnamedRoomKey,
        ]),
        ("the stage chooser", ["XUANZECUNDANG", "XUANZEGUANQIA", "NO_RECORD_NEED_STORE"]),
        ("the HUD", [
            "ZHUANGBEI", "SHIYONG", "XIEXIA", "NEED_MULTI_PLAYER", "CANTSAVE_1", "CANTSAVE_2", "CANTSAVE_AT_NIGHT",
            "CANTSAVE_WHEN_RUNNING", "CONFIRM_TO_SAVE_1", "CONFIRM_TO_SAVE_2", "MEIYOUJINBI", "NO_COIN_IS_SEE_ADD",
            "SAVE_SUCCESS", UIControlLayer.SaveFailedKey, "WUXIANTILI",
            "QUEHUO", "CANBUYNOW", "NIGHTNOTSELL", "NIGHTNOTSELL_TIP", "BAGFULL", "WAITFORSEEINGADD", "LEVELTOMAX",
            "TD_WAVE_TIME", "XUELIANG_W", "FANGYU_W", "YISU_W", "HUIXUE_W", "PER_SEC",
        ]),
    ];

    /// <summary>One key with what shows it.</summary>
    public readonly record struct Need(string Key, string NamedBy);

    /// <summary>Every key of the three screens with what shows it, labels first; a file that does not load names none.</summary>
    public static IEnumerable<Need> All()
    {
        foreach (var scene in LabelScenes)
        {
            if (Resources.Exists<SceneFile>("Scenes/" + scene) && Resources.Load<SceneFile>("Scenes/" + scene) is { } file)
            {
                foreach (var need in Labels(file.FieldValues, $"scene \"{scene}\", "))
                    yield return need;
            }
        }
        foreach (var path in LabelTemplates)
        {
            if (Resources.Exists<ObjectTemplate>(path) && Resources.Load<ObjectTemplate>(path) is { } template)
            {
                foreach (var need in Labels(template.FieldValues, $"\"{path}\", "))
                    yield return need;
            }
        }
        foreach (var (screen, keys) in CodeKeys)
        {
            foreach (var key in keys)
                yield return new Need(key, screen);
        }
        foreach (var prefix in StagePrefixes)
        {
            for (int stage = 1; stage <= ShippedTables.StageCount; stage++)
                yield return new Need(prefix + stage.ToString(CultureInfo.InvariantCulture), "the stage chooser");
        }
    }

    private static IEnumerable<Need> Labels(Func<Type, string, IEnumerable<(object? Value, string Where)>> values, string file)
    {
        foreach (var (value, where) in values(typeof(ExTextHelper), nameof(ExTextHelper.key)))
        {
            if (value is string { Length: > 0 } key)
                yield return new Need(key, file + where);
        }
        foreach (var (value, where) in values(typeof(ExDropDownHelper), nameof(ExDropDownHelper.keys)))
        {
            if (value is IEnumerable<string> keys)
            {
                foreach (var key in keys)
                    yield return new Need(key, file + where);
            }
        }
    }

    /// <summary>
    /// The first key of the three screens that the common text table has no row for, or no text in
    /// one of the languages, as a sentence; or none.
    /// </summary>
    public static string? FirstMissing()
    {
        string table = PathManager.GamePath_Common + Language.TableName;
        if (!Resources.Exists<TextAsset>(table))
            return null;
        var rows = new Dictionary<string, Language.Row>(StringComparer.Ordinal);
        foreach (var row in Language.ReadRows(table))
            rows[row.Key] = row;
        foreach (var need in All())
        {
            if (!rows.TryGetValue(need.Key, out var row))
                return $"{need.NamedBy} needs the text \"{need.Key}\", which \"{table}.csv\" has no row for";
            for (int l = 1; l < row.Texts.Length; l++)
            {
                if (row.Texts[l].Length == 0)
                    return $"{need.NamedBy} needs the text \"{need.Key}\", which \"{table}.csv\" (line {row.Line}) gives no {(LanguageTyoe)l} text";
            }
        }
        return null;
    }
}
