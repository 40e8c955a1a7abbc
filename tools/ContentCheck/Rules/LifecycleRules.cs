namespace ContentCheck.Rules;

/// <summary>
/// What the battle lifecycle reads: the common coin award table (every cell an integer, each
/// stage once) and the five stage scenes, none of which may carry the developer start-up, which
/// would host a LAN room from a shipped scene.
/// </summary>
public sealed class LifecycleRules : IContentRule
{
    public void Check(ContentSet content, Report report)
    {
        CheckCoinAwards(content, report);
        CheckScenes(content, report);
    }

    private static void CheckCoinAwards(ContentSet content, Report report)
    {
        string path = PathManager.GamePath_Common + GameManager.StageCoinAwardTable;
        if (!content.Exists(path, ".csv"))
        {
            report.Add("MissingTable", path + ".csv", "the driver reads it at start-up");
            return;
        }
        var awards = GameManager.ReadStageAwards(path, fault => report.Add("BadCoinAward", path + ".csv", fault));
        foreach (int stage in ContentSet.Stages)
        {
            int rows = awards.Count(a => a.Stage == stage);
            if (rows != 1)
                report.Add("CoinAwardRows", path + ".csv", $"stage {stage} has {rows} rows, 1 is needed");
        }
        foreach (var (stage, _) in awards.Where(a => a.Stage < 1 || a.Stage > GenKit.Stages.Count))
            report.Add("CoinAwardRows", path + ".csv", $"stage {stage} does not exist");
    }

    private static void CheckScenes(ContentSet content, Report report)
    {
        foreach (int stage in ContentSet.Stages)
        {
            if (!content.Exists("Scenes/Stage" + stage, ".scene.json"))
                report.Add("MissingScene", $"Scenes/Stage{stage}.scene.json", "the go-to-stage message loads it");
        }
        foreach (var scene in content.Files("Scenes", ".scene.json"))
        {
            if (File.ReadAllText(Path.Combine(content.Root, scene + ".scene.json")).Contains(nameof(StartOnBattleScene), StringComparison.Ordinal))
                report.Add("DeveloperStartUpInScene", scene + ".scene.json", "the developer start-up hosts a LAN room; it never ships");
        }
    }
}
