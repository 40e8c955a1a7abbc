namespace ContentCheck.Rules;

/// <summary>
/// A first try holds: on a tower-defence stage the start resources buy a power plant and the
/// cheapest tower of the build list; on the first stage they buy the tutorial's two builds and
/// then the shop, where the first food comes from.
/// </summary>
public sealed class StartRules : IContentRule
{
    private const string Plant = "dianchang";
    private const string Shop = "shangdian";

    public void Check(ContentSet content, Report report)
    {
        foreach (int stage in ContentSet.Stages)
        {
            var tree = content.Table(stage, TechnologyTable.TableName, TechnologyTable.Read);
            if (tree == null || !tree.records.TryGetValue(UIWorldControl.ItemsBuild, out var build))
                continue;
            var setting = content.Setting(stage);
            GameData.NowStage = stage;
            var mode = GameManager.GetStageEnemyRefreshType();
            var entries = build.hasTechnologys;
            var buy = new List<string>();
            if (mode == StageEnemyRefreshType.td)
            {
                var tower = entries.Select(id => tree.records.GetValueOrDefault(id))
                    .Where(r => r != null && r.technologyType == TechnologyType.Building && tree.states.TryGetValue(r.id, out var s) && s.damage.nom > 0 && s.attackRange.i > 0)
                    .OrderBy(r => r!.costGold + r.costIron).FirstOrDefault();
                if (tower == null)
                    continue;
                buy.Add(Plant);
                buy.Add(tower.id);
            }
            else if (stage == 1 && entries.Length >= 2)
            {
                buy.AddRange(entries.Take(2));
                buy.Add(Shop);
            }
            else
            {
                continue;
            }
            int gold = 0, iron = 0;
            foreach (var id in buy)
            {
                if (!tree.records.TryGetValue(id, out var r))
                    continue;
                gold += r.costGold;
                iron += r.costIron;
            }
            if (gold > setting.startGold || iron > setting.startIron)
                report.Add("StartShort", ContentSet.StageFolder(stage) + "GameSetting.asset.json", $"{string.Join(", ", buy)} cost {gold} gold and {iron} iron, more than the {setting.startGold} and {setting.startIron} at the start");
        }
    }
}
