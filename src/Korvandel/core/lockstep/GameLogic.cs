/// <summary>
/// The battle driver. Once per engine frame it pumps the network and, while a battle runs
/// unpaused, lets its clock run every due logic frame; a frame runs only when the host's batch
/// for it has arrived. It fixes the order of the steps inside one logic frame.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class GameLogic : Global.SceneSingleton<GameLogic>, ILockStepDriver
{
    /// <summary>Number of the next logic frame to run.</summary>
    [SimState] public static int GameLogicFrame = 1;

    /// <summary>Newest logic frame up to which every batch has arrived.</summary>
    [NotSimState("how far the batches have arrived: differs between peers")] public static int NetLogicFrame = 1;

    [NotSimState("the driver's switch")] public static bool isBattleStart;

    [NotSimState("the clock: engine frame times differ between peers")] public LockStepLogic m_lockStepLogic = new();
    [NotSimState("the driver's switch")] public bool m_bIsBattlePause = true;

    /// <summary>Consecutive engine frames with logic, for the scenery refresh.</summary>
    [NotSimState("paces the scenery refresh of drawing")] public int logicUpdateTimeCounter_Continuity;

    /// <summary>Delayed-stop countdown in logic-frame attempts; 0 = none pending.</summary>
    [NotSimState("counts frame attempts, which differ between peers")] public int stopFrame;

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
        MyNetWork.MessageHandler.GetInstance().PraseData(readConnections: !BetweenDueFrames());
        // A room message may start the battle, which then runs frames in this engine frame.
        GameEvent.NetEventManager.GetInstance().PraseComonNetEvent();
        if (isBattleStart && !m_bIsBattlePause)
            m_lockStepLogic.updateLogic();
    }

    // Between the engine frames that run logic the drain leaves the connections' bytes with the
    // system: the host files what its joiners sent with its next relay all the same, and a
    // joiner's clock runs a frame, and counts the frames waiting, only when one is due. Reading
    // every connection on every engine frame cost the host more than the relay itself: most
    // reads found nothing, and each was a system call made cold after the frame's sleep. A
    // paused battle runs nothing, so its drain reads on every engine frame, as in the room.
    private bool BetweenDueFrames() =>
        isBattleStart && !m_bIsBattlePause && !m_lockStepLogic.IsDue();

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
        // The scenery refresh keeps the same rhythm in every battle, not the last one's.
        logicUpdateTimeCounter_Continuity = 0;
        GameManager.Init();
    }

    /// <summary>Whether battle start builds the battle's objects ahead; unset, only in a window.</summary>
    [NotSimState("when objects are built, not what they do")] public static bool? BuildsAhead;

    /// <summary>Whether this battle builds ahead: <see cref="BuildsAhead"/>, or in a window when unset.</summary>
    public static bool BuildingAhead => BuildsAhead ?? !Application.IsHeadless;

    public void StartBattle(uint randomSeed)
    {
        Init();
        Log.Info("随机种子: " + randomSeed);
        // Looks only; 32-bit wrap-around on purpose.
        VisualRandom.Seed(unchecked(PlayersData.GetInstance().GetPlayerIndex(GameData.MyId) + (int)Clock.LocalTicks));
        GameData.g_srand = new SRandom(randomSeed);
        m_lockStepLogic.init();
        m_bIsBattlePause = false;
        isBattleStart = true;
        // A relayed frame must not wake a thread of its own on any peer.
        MyNetWork.MessageHandler.GetInstance().ReadOnMainThread(true);
        // Nothing chosen before this battle may be sent in it.
        GameEvent.InputEventManager.GetInstance().Clear();
        EnemyTable.GetInstance().FixDifficultyByPlayerCount();
        // In a window, objects the battle will want are built now, not in the frames the player
        // watches. A headless peer has no frames to keep smooth, so it builds them as they are wanted;
        // either way the battle takes and counts them alike.
        if (BuildingAhead)
        {
            EnemyCreateManager.GetInstance().WarmPools();
            ItemManager.GetInstance().WarmPool();
            ReserveFrameHistory();
            PrepareFirstUses();
        }
    }

    // What a battle would otherwise make the first time it comes to it, in a frame the player watches: the
    // tables of the fixed-point turns (an enemy's first step and heading) and the collision shapes' own, the
    // ground flattened for the path search, and the sounds the battle plays by itself (a struck unit, an award).
    internal static void PrepareFirstUses()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SinCosLookupTable).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Atan2LookupTable).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AcosLookupTable).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(VCollisionShape).TypeHandle);
        PathFinder.PrepareMesh();
        var audio = AudioManager.GetInstance();
        audio.PreLoadNamedSound(CommonFunc_GameLogic.BeHitSound);
        audio.PreLoadNamedSound(EnemyTable.WaveAwardSound);
    }

    // The room made at a window's battle start for the frames the battle keeps: a survival stage's days
    // (a boss stops the clock for a while, so a quarter more), any other stage two hours; a move of each
    // player in one frame of eight, as a player walks. A longer battle grows the history as it goes.
    private const int OtherStageFrames = 2 * 60 * 60 * 20;
    private const int FramesPerMessage = 8;
    private const int BytesPerMessage = 24;

    private static void ReserveFrameHistory()
    {
        int frames = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.world
            ? EnemyTable.GetInstance().TotalEnemyRound * GameTimeController.FrameOneDay * 5 / 4
            : OtherStageFrames;
        int messages = frames / FramesPerMessage * Math.Max(1, PlayersData.GetInstance().GetPlayerCount());
        long bytes = (long)messages * BytesPerMessage;
        if (GameData.connect_type == GameData.ConnectType.Host)
            MyNetWork.ServerMessageManager.GetInstance().Reserve(frames, messages, bytes);
        GameEvent.NetEventManager.GetInstance().Reserve(frames, messages, bytes);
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
        // The frame gate: false while this frame's batch has not arrived.
        if (!GameEvent.NetEventManager.GetInstance().ParseBattleNetEvent(GameLogicFrame))
            return false;
        GameTimeController.GetInstance().AddTimeFrame_Logic();
        GameEvent.OperationEventManager.GetInstance().ParseOperationEvent();
        LogicFrameUpdater.GetInstance().UpdateLogic();
        GameEvent.StateEventManager.GetInstance().ParseStateEvent();
        EnemyCreateManager.GetInstance().CheckAndRefreshEnemys_Logic();
        ItemManager.GetInstance().CheckAndRefreshItems_Logic();
        BuffManager.GetInstance().UpdateBuff();
        CharacterManager.GetInstance().RecycleCachedCharacter();
        GameEffectCounter.GetInstance().ResetAll();
        PathFinder.Clear();
        ZhugongManager.GetInstance().UpdateLogic_Zhugong();
        ShopItemManager.GetInstance().CheckSeeAddFrame();
        return true;
    }

    public void UpdateRender(float interpolation, int speedscale, bool logicUpdated)
    {
        CharacterManager.GetInstance().UpdateRender(interpolation, speedscale);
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
        FadeEnvironmentHelper.GetInstance().UpdateMaterials();
    }

    /// <summary>Sends the pending inputs after a frame ran.</summary>
    public void UpLoadNowFrameInput() => GameEvent.InputEventManager.GetInstance().ParseInputEvent();

    // The host's own copy reaches its receive queues before the frame gate looks for it.
    void ILockStepDriver.RelayFrameOnHost()
    {
        if (GameData.connect_type == GameData.ConnectType.Host)
            MyNetWork.ServerManager.GetInstance().BroadcastFrameMsg(GameLogicFrame);
    }
}
