using System.Globalization;
using MyGameData;

/// <summary>
/// The shipped resources the game cannot play without, each with what names it: the common tables
/// and the title scene; per stage its tables, ground and collider assets, its scene, and every
/// template its tables and its scene name. The start-up check stops on the first one missing.
/// This class only lists, by path and type; reading the tables, and the whole start-up check, live in
/// <see cref="ShippedTables"/>. They stay apart because the content check asks each on its own:
/// its resource rule walks this list, its table rule runs those readers.
/// </summary>
public static class StageResources
{
    /// <summary>One resource: its path, the type it loads as, and the table row or scene field that names it.</summary>
    public readonly record struct Need(string Path, Type Type, string NamedBy);

    public const string TitleScene = "Start";

    /// <summary>The tables every stage folder holds; a stage's own "cfg_Language" is optional.</summary>
    public static readonly string[] StageTables =
    [
        TechnologyTable.TableName, TechnologyTable.PowerTableName, ItemTable.TableName, ItemTable.EquipTableName,
        ShopTable.TableName, ShopTable.RandomTableName, SkillData.TableName,
        EnemyTableData.KindTableName, EnemyTableData.RuleTableName, EnemyTableData.TipTableName,
    ];

    /// <summary>The ground of a stage: its walkable mesh, the mesh per block, the colliders per block and the colliders themselves.</summary>
    public static readonly (string Name, Type Type)[] StageAssets =
    [
        ("MapData", typeof(MapData)), ("BlockTriangleData", typeof(BlockTriangleData)),
        ("BlockColliderData", typeof(BlockColliderData)), ("Physis", typeof(ObjectTemplate)),
    ];

    public static readonly string[] CommonTables = [Language.TableName, GameManager.StageCoinAwardTable, UILottery.TableName];

    public static string StageFolder(int stage) => "Data/Stage" + stage.ToString(CultureInfo.InvariantCulture) + "/";

    public static string StageScene(int stage) => "Stage" + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>The common tables, the title scene and what the title scene names.</summary>
    public static IEnumerable<Need> Common()
    {
        foreach (var table in CommonTables)
            yield return new Need("Data/" + table, typeof(TextAsset), "every stage");
        foreach (var need in Scene(TitleScene))
            yield return need;
    }

    /// <summary>
    /// What one stage needs. The templates come from reading its tables: call it only once they read
    /// (a table that does not read throws as the battle set-up would).
    /// </summary>
    public static IEnumerable<Need> Of(int stage)
    {
        string folder = StageFolder(stage);
        foreach (var table in StageTables)
            yield return new Need(folder + table, typeof(TextAsset), "stage " + stage.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, type) in StageAssets)
            yield return new Need(folder + name, type, "stage " + stage.ToString(CultureInfo.InvariantCulture) + "'s ground");
        foreach (var need in Scene(StageScene(stage)))
            yield return need;
        if (!Resources.Exists<TextAsset>(folder + TechnologyTable.TableName))
            yield break;
        var tree = TechnologyTable.Read(folder);
        yield return new Need(BuildingOnBuild.TemplatePath, typeof(ObjectTemplate), "every construction site");
        foreach (var (id, record) in tree.records)
        {
            if (record.technologyType == TechnologyType.Building && tree.templateNumbers[id] > 0)
                yield return new Need(record.templateId, typeof(ObjectTemplate),
                    $"{folder}{TechnologyTable.TableName}.csv, row \"{id}\" (line {tree.lines[id]})");
        }
        if (!Resources.Exists<TextAsset>(folder + EnemyTableData.KindTableName))
            yield break;
        var enemies = EnemyTableData.Read(folder);
        foreach (var (id, kind) in enemies.kinds)
            yield return new Need(kind.TemplatePath, typeof(ObjectTemplate),
                $"{folder}{EnemyTableData.KindTableName}.csv, row \"{id}\" (line {enemies.kindLines[id]})");
    }

    // The scene file itself, then every asset it names.
    private static IEnumerable<Need> Scene(string name)
    {
        string path = "Scenes/" + name;
        yield return new Need(path, typeof(SceneFile), name == TitleScene ? "the title" : "the battle of " + name);
        if (!Resources.Exists<SceneFile>(path) || Resources.Load<SceneFile>(path) is not { } scene)
            yield break;
        foreach (var (asset, type, where) in scene.AssetReferences())
            yield return new Need(asset, type, $"scene \"{name}\", {where}");
    }

    /// <summary>The first needed resource of the whole game that is missing or does not read, as a sentence; or none.</summary>
    public static string? FirstMissing()
    {
        foreach (var need in Common().Concat(Enumerable.Range(1, ShippedTables.StageCount).SelectMany(Of)))
        {
            if (!Resources.Exists(need.Path, need.Type))
                return $"{need.NamedBy} needs \"{need.Path}\", which is missing";
            if (need.Type == typeof(SceneFile) && Resources.Load<SceneFile>(need.Path) is null)
                return $"{need.NamedBy} needs \"{need.Path}\", which does not read";
        }
        return null;
    }
}
