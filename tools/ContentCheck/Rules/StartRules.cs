namespace ContentCheck.Rules;

/// <summary>
/// A first try holds: on a tower-defence stage the start resources buy a power plant and the
/// cheapest tower of the build list, and the first wave waits long enough to build them; on the
/// first stage they buy the tutorial's two builds and then the shop, where the first food comes
/// from; on the area stage they buy the cheapest building on offer.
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
                FirstWave(content, stage, tree, tower, report);
            }
            else if (mode == StageEnemyRefreshType.rpg && entries.Length > 0)
            {
                // The area stage has no waves to wait for: its first build must be within reach at once.
                var cheapest = entries.Select(id => tree.records.GetValueOrDefault(id)).Where(r => r != null && r.technologyType == TechnologyType.Building)
                    .OrderBy(r => r!.costGold + r.costIron).FirstOrDefault();
                if (cheapest == null)
                    continue;
                buy.Add(cheapest.id);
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

    // The first wave leaves a newcomer time to walk to the road and stand up a power plant and two towers: twice
    // their build frames, the other half for walking and finding them in the build list.
    private static void FirstWave(ContentSet content, int stage, TechnologyTable tree, TechnologyTreeBlock tower, Report report)
    {
        var rules = content.Table(stage, EnemyTableData.KindTableName, EnemyTableData.Read);
        if (rules == null || rules.groups.Count == 0 || rules.groups[0].Count == 0)
            return;
        int build = (tree.records.GetValueOrDefault(Plant)?.buildOrResearchFrameCount ?? 0) + 2 * tower.buildOrResearchFrameCount;
        int delay = rules.groups[0][0].starthDelay;
        if (delay < 2 * build)
            report.Add("FirstWaveEarly", ContentSet.StageFolder(stage) + EnemyTableData.RuleTableName + ".csv",
                $"the first wave comes after {delay} frames; a power plant and two {tower.id} take {build} to build, and a newcomer needs as long again to walk to the road and find them");
    }
}
