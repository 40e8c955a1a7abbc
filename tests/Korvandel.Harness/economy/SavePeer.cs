using System.Text;
using System.Text.RegularExpressions;
using Korvandel.Tests.determinism;
using Korvandel.Tests.ui.title;

namespace Korvandel.Tests.economy;

/// <summary>
/// A whole game in its own load context with its store in a real file: it starts stage 1 alone from
/// the title's chooser (new, or continuing the saved stage), builds a tower with its hero's hands and
/// researches in it, saves, and leaves the battle. Calls from the test cross the context boundary with
/// numbers and strings only.
/// </summary>
public sealed partial class SavePeer : IDisposable
{
    private const string Tower = "4001";
    private const string Research = "nengliangjieshou";
    private const float EngineFrame = 0.01f;
    private const int MaxFrames = 200000;

    private readonly HeadlessHost host;
    private readonly int cell;

    public SavePeer(int index, string storePath)
    {
        host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        TitleFixture.ResetProcessState();
        KeyValueStore.Open(storePath);
        KeyValueStore.SetInt(UIPrivacyPolicy.key, 1);
        cell = ScriptedBuilding.CellOf(1);
        host.LoadScene("Start");
        host.Step(EngineFrame);
    }

    /// <summary>Starts stage 1 from the chooser as the player does; true once the battle runs.</summary>
    public bool PlayStageOne(bool continueSaved)
    {
        var start = TitleFixture.Panel<UIStartLayer>();
        (continueSaved ? start.Button_Continue : start.Button_SingleStart)!.Click();
        host.Step(EngineFrame);
        var chooser = TitleFixture.Panel<UIStageChose>();
        chooser.Entry(1)!.GetComponent<Button>()!.Click();
        (continueSaved ? chooser.Button_StartFromRecord : chooser.Button_StartFromStart)!.Click();
        return host.StepUntil(() => GameLogic.isBattleStart, 1000, EngineFrame);
    }

    /// <summary>Runs until the first logic frame has run (a continued stage is loaded in it).</summary>
    public bool RunFirstFrame() => host.StepUntil(() => GameLogic.GameLogicFrame > 1, 1000, EngineFrame);

    /// <summary>Builds the tower by hand, then researches its kill bonus once; true when both are done.</summary>
    public bool BuildTowerAndResearch()
    {
        bool ordered = false, researched = false;
        for (int i = 0; i < MaxFrames; i++)
        {
            var c = CharacterManager.GetInstance().TryGetBuildingByBlockIndex(cell);
            var building = c?.building;
            if (c == null && !ordered)
            {
                ordered = true;
                InputEventMaker.BuildOrResearch(cell, 0, Tower, BuildState.Building);
            }
            else if (building is BuildingOnBuild { isBuildingByPlayer: false } && i % 20 == 0)
            {
                InputEventMaker.ContinueBuild(c!.id);
            }
            else if (building != null && building is not BuildingOnBuild && building.buildingState == BuildState.None)
            {
                if (c!.characterState!.GetStrengthenTechnologyLevel(Research) > 0)
                    return true;
                if (!researched)
                {
                    researched = true;
                    InputEventMaker.BuildOrResearch(cell, c.id, Research, BuildState.Researching);
                }
            }
            host.Step(EngineFrame);
        }
        return false;
    }

    /// <summary>Saves the stage as the HUD's save button does; the record written.</summary>
    public string Save()
    {
        Recorder.Save(Recorder.KeyOf(1));
        return KeyValueStore.GetString(Recorder.KeyOf(1));
    }

    /// <summary>Leaves the battle as the settings' quit does, back to the title.</summary>
    public bool Quit()
    {
        BattleSceneControler.GetInstance().FinishBattle();
        return host.StepUntil(() => SceneManager.ActiveSceneName == "Start" && !GameLogic.isBattleStart, 1000, EngineFrame);
    }

    public int Buildings => CharacterManager.GetInstance().list_Buildings.Count;

    /// <summary>
    /// The part of the state digest that the record keeps: the local player, the clock and the wave,
    /// the hero's position and the local player's buildings, each named by its place in the building
    /// list instead of its entity id (a loaded stage numbers its entities afresh). Left out are the
    /// entities' numbers and what no record holds: the counters a building's finished work leaves
    /// behind and the remainder of its health regeneration.
    /// </summary>
    public string RecordedState()
    {
        var digest = StateDigest.Take();
        var manager = CharacterManager.GetInstance();
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var mine = manager.list_Buildings.Where(b => b.Belong_PlayerId == GameData.MyId).ToList();
        for (int i = 0; i < mine.Count; i++)
            names["entity[" + mine[i].id + "]"] = "building[" + i + "]";
        string hero = "entity[" + manager.GetCharacterIdByPlayerId(GameData.MyId) + "]";
        string me = "player[" + GameData.MyId + "]";
        var sb = new StringBuilder();
        foreach (var line in digest.Split('\n'))
        {
            if (line.StartsWith(me, StringComparison.Ordinal) || line.StartsWith("GameTimeController.LogicTimeFrame=", StringComparison.Ordinal)
                || line.StartsWith("EnemyTable.waveIndex=", StringComparison.Ordinal)
                || line.StartsWith(hero + ".BaseObject.logicPosition=", StringComparison.Ordinal))
            {
                sb.Append(line.Replace(hero, "hero")).Append('\n');
                continue;
            }
            var m = EntityLine().Match(line);
            if (!m.Success || !names.TryGetValue(m.Groups[1].Value, out var name) || IdField().IsMatch(line))
                continue;
            sb.Append(EntityRef().Replace(line, r => names.GetValueOrDefault(r.Value, r.Value))).Append('\n');
        }
        return sb.ToString();
    }

    [GeneratedRegex(@"^(entity\[\d+\])")]
    private static partial Regex EntityLine();

    [GeneratedRegex(@"entity\[\d+\]")]
    private static partial Regex EntityRef();

    // The entity's numbers (its id, its recycling generation and their copies in its parts) and what no record holds:
    // a tower's attack cycle starts afresh with the loaded tower.
    [GeneratedRegex(@"\.(id|aliveId|characterId|count_BuildorResearchingFrame|totalCount_BuildorResearchingFrame|BuildingOrResearchTechnologyId|bloodRecover|caculateAttackFrameCount|hasTraget|target|targetId|targetAliveId)=")]
    private static partial Regex IdField();

    public void Dispose()
    {
        if (GameLogic.isBattleStart)
            GameManager.FinishBattleScene();
        host.Dispose();
        KeyValueStore.UseMemory();
    }
}
