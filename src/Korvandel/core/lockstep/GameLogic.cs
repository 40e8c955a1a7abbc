/// <summary>
/// The battle driver. Once per engine frame it pumps the network and, while a battle runs
/// unpaused, lets its clock run every due logic frame; a frame runs only when the host's batch
/// for it has arrived. It fixes the order of the steps inside one logic frame.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class GameLogic : Global.SceneSingleton<GameLogic>, ILockStepDriver
{
    /// <summary>Number of the next logic frame to run.</summary>
    public static int GameLogicFrame = 1;

    /// <summary>Newest logic frame up to which every batch has arrived.</summary>
    public static int NetLogicFrame = 1;

    public static bool isBattleStart;

    public LockStepLogic m_lockStepLogic = new();
    public bool m_bIsBattlePause = true;

    /// <summary>Consecutive engine frames with logic, for the scenery refresh.</summary>
    public int logicUpdateTimeCounter_Continuity;

    /// <summary>Delayed-stop countdown in logic-frame attempts; 0 = none pending.</summary>
    public int stopFrame;

    static GameLogic() => FrameLoop.OnReset(ResetCounters);

    private static void ResetCounters()
    {
        GameLogicFrame = 1;
        NetLogicFrame = 1;
        isBattleStart = false;
    }

    /// <summary>The logic frame length as the clock's float.</summary>
    internal static float FixFrameLength() => GameData.g_fixFrameLen.single;

    protected override void Start() => Init();

    protected override void Update()
    {
        DrainReceiveBuffer();
        RunRoomMessages();
        if (isBattleStart && !m_bIsBattlePause)
            m_lockStepLogic.updateLogic();
    }

    public void Init()
    {
        GameLogicFrame = 1;
        NetLogicFrame = 1;
        m_lockStepLogic = new LockStepLogic { m_MaxSpeed = 5, m_speedscale = 1 };
        m_lockStepLogic.init();
        m_lockStepLogic.m_callUnit = this;
        m_lockStepLogic.m_MaxFrameLen = 10;
        Time.TimeScale = 1;
        m_bIsBattlePause = false;
        isBattleStart = false;
        GameManager.Init();
    }

    public void StartBattle(uint randomSeed)
    {
        Init();
        Log.Info("随机种子: " + randomSeed);
        // Looks only; 32-bit wrap-around on purpose.
        VisualRandom.Seed(unchecked(PlayersData.GetInstance().GetPlayerIndex(GameData.MyId) + (int)DateTime.Now.Ticks));
        GameData.g_srand = new SRandom(randomSeed);
        m_lockStepLogic.init();
        m_bIsBattlePause = false;
        isBattleStart = true;
        // Nothing chosen before this battle may be sent in it.
        GameEvent.InputEventManager.GetInstance().Clear();
        EnemyTable.GetInstance().FixDifficultyByPlayerCount();
    }

    public void StopBattle()
    {
        isBattleStart = false;
        stopFrame = 0;
        // Inputs of a finished battle are never sent.
        GameEvent.InputEventManager.GetInstance().Clear();
        // A continued save belongs to the battle it was chosen for: a later battle joined on
        // this device must not apply it.
        GameData.isLoadRecord = false;
        GameEnd();
    }

    public void GameEnd()
    {
        m_bIsBattlePause = true;
        GameLogicFrame = 1;
        NetLogicFrame = 1;
        isBattleStart = false;
        GameData.Reset();
    }

    /// <summary>Stops the battle at the frame-th logic-frame attempt from now.</summary>
    public void StopBattleAfterFrame(int frame) => stopFrame = frame;

    public void pauseBattleLogic() => m_bIsBattlePause = true;

    public void unpauseBattleLogic() => m_bIsBattlePause = false;

    bool ILockStepDriver.IsBattleRunning => isBattleStart;

    /// <summary>One logic frame; answers whether it ran.</summary>
    public bool OnFrameLockLogic()
    {
        if (stopFrame > 0)
        {
            stopFrame--;
            if (stopFrame == 0)
            {
                StopBattle();
                return false;
            }
        }
        if (!ParseBattleFrame())
            return false;
        GameTimeController.GetInstance().AddTimeFrame_Logic();
        ApplyOperationEvents();
        LogicFrameUpdater.GetInstance().UpdateLogic();
        ApplyStateEvents();
        EnemyCreateManager.GetInstance().CheckAndRefreshEnemys_Logic();
        ItemManager.GetInstance().CheckAndRefreshItems_Logic();
        CountBuffsDown();
        RecycleRemovedEntities();
        GameEffectCounter.GetInstance().ResetAll();
        ClearPathCache();
        ZhugongManager.GetInstance().UpdateLogic_Zhugong();
        ShopItemManager.GetInstance().CheckSeeAddFrame();
        return true;
    }

    public void UpdateRender(float interpolation, int speedscale, bool logicUpdated)
    {
        PlaceRenderedEntities(interpolation, speedscale);
        if (logicUpdated)
        {
            logicUpdateTimeCounter_Continuity += 1;
            if (logicUpdateTimeCounter_Continuity < 6)
                return;
        }
        UpdateJustInRenderFrame();
    }

    private void UpdateJustInRenderFrame()
    {
        logicUpdateTimeCounter_Continuity = 0;
        RefreshFadedScenery();
    }

    public void UpLoadNowFrameInput() => UploadPendingInputs();

    void ILockStepDriver.RelayFrameOnHost() => RelayFrameOnHost();

    // Steps whose callees belong to parts being built alongside; each is filled in when its
    // callee lands.

    // Network: complete messages are filed as room messages or under their logic frame.
    private static void DrainReceiveBuffer() => MyNetWork.MessageHandler.GetInstance().PraseData();

    private static void RunRoomMessages() => GameEvent.NetEventManager.GetInstance().PraseComonNetEvent();

    // The host's own copy reaches its receive queues before the frame gate looks for it.
    private static void RelayFrameOnHost()
    {
        if (GameData.connect_type == GameData.ConnectType.Host)
            MyNetWork.ServerManager.GetInstance().BroadcastFrameMsg(GameLogicFrame);
    }

    // False while the frame's batch has not arrived.
    private static bool ParseBattleFrame() => GameEvent.NetEventManager.GetInstance().ParseBattleNetEvent(GameLogicFrame);

    private static void ApplyOperationEvents() => GameEvent.OperationEventManager.GetInstance().ParseOperationEvent();

    private static void ApplyStateEvents() => GameEvent.StateEventManager.GetInstance().ParseStateEvent();

    private static void UploadPendingInputs() => GameEvent.InputEventManager.GetInstance().ParseInputEvent();

    private static void CountBuffsDown() => BuffManager.GetInstance().UpdateBuff();

    private static void RecycleRemovedEntities() => CharacterManager.GetInstance().RecycleCachedCharacter();

    // Forgets this frame's routes and restores the search budget.
    private static void ClearPathCache() => PathFinder.Clear();

    private static void PlaceRenderedEntities(float interpolation, int speedscale) =>
        CharacterManager.GetInstance().UpdateRender(interpolation, speedscale);

    private static void RefreshFadedScenery() => FadeEnvironmentHelper.GetInstance().UpdateMaterials();
}
