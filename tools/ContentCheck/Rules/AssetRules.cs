namespace ContentCheck.Rules;

/// <summary>
/// Every object template and data asset under the content folder loads through the game's
/// resource cache; each stage has its settings and ground assets. A data asset's class comes
/// from its file name: add a line to <see cref="DataAssetTypes"/> with each new kind of asset.
/// </summary>
public sealed class AssetRules : IContentRule
{
    public static readonly Dictionary<string, Type> DataAssetTypes = new(StringComparer.Ordinal)
    {
        [GameSetting.AssetName] = typeof(GameSetting),
        ["GlobalSetting"] = typeof(GlobalSetting),
        ["MapData"] = typeof(MyGameData.MapData),
        ["BlockTriangleData"] = typeof(MyGameData.BlockTriangleData),
        ["BlockColliderData"] = typeof(MyGameData.BlockColliderData),
        [EnemyOrItemCreatePointData.AssetName] = typeof(EnemyOrItemCreatePointData),
        [RPGEnemyCreatePointData.AssetName] = typeof(RPGEnemyCreatePointData),
    };

    /// <summary>What every stage folder must hold besides its tables.</summary>
    private static readonly string[] StageAssets = [GameSetting.AssetName, "MapData", "BlockTriangleData", "BlockColliderData"];

    public void Check(ContentSet content, Report report)
    {
        foreach (var path in content.Files("", ".template.json"))
            content.Asset<ObjectTemplate>(path);
        foreach (var path in content.Files("", ".asset.json"))
        {
            var name = path[(path.LastIndexOf('/') + 1)..];
            if (DataAssetTypes.TryGetValue(name, out var type))
                content.Asset<object>(path, type);
            else
                report.Add("UnknownAsset", path + ".asset.json", "no data asset class is known for this file name");
        }
        foreach (int stage in ContentSet.Stages)
        {
            foreach (var name in StageAssets)
            {
                if (!content.Exists(ContentSet.StageFolder(stage) + name, ".asset.json"))
                    report.Add("MissingAsset", ContentSet.StageFolder(stage) + name + ".asset.json", "every stage needs it");
            }
        }
    }
}
