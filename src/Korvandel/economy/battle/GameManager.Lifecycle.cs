/// <summary>
/// Setting a battle up when its stage scene opens and tearing it down before the title scene,
/// each in one fixed order of managers, so that nothing of one battle reaches the next.
/// </summary>
public static partial class GameManager
{
    public const string StageCoinAwardTable = "cfg_StageCoinAward";

    /// <summary>The coin award table has been read (once per process).</summary>
    [NotSimState("configuration read once per process")]
    public static bool inited;

    /// <summary>Stage number to its coin award. Read, but a win's coins do not come from here.</summary>
    [NotSimState("configuration read once per process")]
    public static readonly Dictionary<int, int> dic_StageAward = new();

    /// <summary>Reads the stage coin awards the first time it is called in the process.</summary>
    public static void Init()
    {
        if (inited)
            return;
        inited = true;
        string path = PathManager.GamePath_Common + StageCoinAwardTable;
        // A broken row of a table nothing pays from must not keep battles from starting.
        foreach (var (stage, award) in ReadStageAwards(path, fault => Log.Error($"{path}: {fault}")))
            dic_StageAward[stage] = award;
    }

    /// <summary>
    /// The (stage, award) rows of a coin award table in table order; each row that does not read
    /// is told to <paramref name="onFault"/> and skipped.
    /// </summary>
    public static List<(int Stage, int Award)> ReadStageAwards(string path, Action<string> onFault)
    {
        var awards = new List<(int, int)>();
        var rows = CSVReader.ReadCSV(path);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            try
            {
                if (row.Count < 2)
                    throw new FormatException($"{row.Count} cell(s), 2 are needed");
                awards.Add((CSVReader.ToInt(row[0]), CSVReader.ToInt(row[1])));
            }
            catch (FormatException e)
            {
                onFault($"row {i + 1}: {e.Message}");
            }
        }
        return awards;
    }

    /// <summary>Sets up every manager for the stage in <see cref="GameData.NowStage"/>.</summary>
    public static void InitBattleScene()
    {
        isWin = false;
        CharacterManager.GetInstance().Init();
        var map = MapDataHelper.GetInstance();
        map.LoadMapData();
        map.InitBuildingColliderBlocks();
        map.InitTriangleBlocks();
        Technology.GetInstance().Init();
        SkillData.GetInstance().Init();
        ItemManager.GetInstance().Init();
        EnemyCreateManager.GetInstance().Init();
        ShopItemManager.GetInstance().Init();
        GameTimeController.GetInstance().LogicTimeFrame = GameSetting.GetSetting().startFrameValue;
        LanguageHelper.GetInstance().Init();
        AudioManager.GetInstance().SetVolumeScale(1f);
        // Damage numbers still showing when the last battle ended never counted themselves out.
        UI_FlyWord.nowShowCount = 0;
    }

    /// <summary>Tears the battle down: network, queues, driver, every manager, table and pool.</summary>
    public static void FinishBattleScene()
    {
        MyNetWork.ServerManager.GetInstance().Reset();
        MyNetWork.ClientManager.GetInstance().Reset();
        GameEvent.OperationEventManager.GetInstance().Reset();
        GameEvent.StateEventManager.GetInstance().Reset();
        GameLogic.GetInstance().StopBattle();
        GuideManager.GetInstance().Reset();
        EnemyTable.GetInstance().Reset();
        BuffManager.GetInstance().Reset();
        GlobalEventManager.GetInstance().Reset();
        ItemData.GetInstance().Reset();
        SkillData.GetInstance().Reset();
        Technology.GetInstance().Reset();
        ShopItemManager.GetInstance().Reset();
        PlayersData.GetInstance().Reset();
        MyNetWork.MessageHandler.GetInstance().Reset();
        GameEvent.NetEventManager.GetInstance().Reset();
        LanguageHelper.GetInstance().Reset();
        ZhugongManager.GetInstance().Reset();
        EnemyCreateManager.GetInstance().Reset();
        ItemManager.GetInstance().Reset();
        MyNetWork.ServerMessageManager.GetInstance().Reset();
        UIManager.GetInstance().RemoveAll();
        SceneAudioListenerManager.GetInstance().Reset();
        DestroySceneObjectsOf<GameTimeController>();
        DestroySceneObjectsOf<UIWorldState>();
        DestroySceneObjectsOf<FadeEnvironmentHelper>();
        ObjectCreator.GetInstance().Reset();
        LogicFrameUpdater.GetInstance().Reset();
        EnemyAIBase.nowMoveCount = 0;
        GameSetting.Reset();
        AudioManager.GetInstance().SetVolumeScale(1f);
        FocusHandler.GetInstance().Reset();
        // A pause wish of this battle (an advert start, say) must not run in the next one.
        pauseCallback = null;
    }

    // Only what exists: asking the singleton would build one just to destroy it.
    private static void DestroySceneObjectsOf<T>() where T : Behaviour
    {
        foreach (var manager in GameObject.FindObjectsOfType<T>(true))
            EngineObject.Destroy(manager.GameObject);
    }
}
