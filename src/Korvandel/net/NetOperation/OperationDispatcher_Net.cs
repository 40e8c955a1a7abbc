using GameEvent;

namespace MyNetWork.NetOperation;

/// <summary>The room handlers of every peer, by operation code.</summary>
public sealed class OperationDispatcher_Net : Global.Singleton<OperationDispatcher_Net>
{
    public delegate void operationFuncDelegate(byte[] buf);

    public const int FirstStage = 1;
    public const int LastStage = ShippedTables.StageCount;

    public readonly Dictionary<ushort, operationFuncDelegate> opfuncs = new();

    /// <summary>Pause requests in force.</summary>
    public static int pauseCount;

    public OperationDispatcher_Net()
    {
        opfuncs[OperationCodeDefine.REFRESH_ROOM_INFO] = RefreshRoomInfo;
        opfuncs[OperationCodeDefine.GOTO_BATTLE_SCENE] = GotoBattleScene;
        opfuncs[OperationCodeDefine.BATTLE_READY] = BattleReady;
        opfuncs[OperationCodeDefine.START_BATTLE] = StartBattle;
        opfuncs[OperationCodeDefine.PAUSE_GAME] = PauseGame;
    }

    /// <summary>Runs the handler registered for the code; a code without one is skipped.</summary>
    public void DispatchOperation(ushort operationCode, byte[] buf)
    {
        if (opfuncs.TryGetValue(operationCode, out var handler)) handler(buf);
    }

    public void RefreshRoomInfo(byte[] buf)
    {
        if (!OperationParser.TryBytesToStruct<RefreshRoomInfo>(buf, out var r)) return;
        RoomData.GetInstance().RefreshData(r);
    }

    public void GotoBattleScene(byte[] buf)
    {
        if (!OperationParser.TryBytesToStruct<GotoBattleScene>(buf, out var r)) return;
        // Only stages that exist: the number indexes the start positions.
        if (r.stage < FirstStage || r.stage > LastStage) return;
        GameData.NowStage = r.stage;
        GameData.bloodPersent = r.bloodPersent;
        var active = SceneManager.ActiveSceneName;
        // Scenes that already hold a battle.
        if (active == "BattleScene" || active.Contains("BattleSceneMake", StringComparison.Ordinal) || active == "TestPhyis")
            return;
        SceneManager.LoadScene("Stage" + r.stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Decoded and nothing else: the host's room logic handles it before it gets here.</summary>
    public void BattleReady(byte[] buf) => OperationParser.TryBytesToStruct<BattleReady>(buf, out _);

    public void StartBattle(byte[] buf)
    {
        if (!OperationParser.TryBytesToStruct<StartBattle>(buf, out var r)) return;
        // One start per battle: a repeated start must not re-add players or restart the frames.
        if (GameLogic.isBattleStart) return;
        int stage = GameData.NowStage;
        if (stage < FirstStage || stage > LastStage) return;

        Span<int> ids = [r.id0, r.id1, r.id2, r.id3];
        Span<ushort> assets = [r.characterAssetId0, r.characterAssetId1, r.characterAssetId2, r.characterAssetId3];
        string?[] items = [r.extraItemid0, r.extraItemid1, r.extraItemid2, r.extraItemid3];
        for (int k = 0; k < 4; k++)
        {
            if (ids[k] == -1) continue;
            var id = (ushort)ids[k];
            bool seen = false;
            for (int j = 0; j < k; j++) seen |= ids[j] != -1 && (ushort)ids[j] == id;
            if (seen) continue; // a slot naming an id twice adds that player once
            PlayersData.GetInstance().AddNewPlayer(id, items[k] ?? string.Empty);
            QueueNewCharacter(id, assets[k], BirthPosition.position_Stage[stage - 1][k]);
        }

        // A pause still counted from an earlier battle must not make this one's first request fail.
        pauseCount = 0;
        GameLogic.GetInstance().StartBattle(r.randomSeed);
        // The prize item is used up, except on the last stage.
        if (stage <= 4) ClearPrizeItem();
        GlobalEventManager.GetInstance().Call(GlobalEventKey.StartBattle);
        WatchFocus();
    }

    public void PauseGame(byte[] buf)
    {
        if (!OperationParser.TryBytesToStruct<PauseGame>(buf, out var r)) return;
        ushort requester = r.header.PlayerId;
        if (r.isPause)
        {
            pauseCount++;
            if (pauseCount == 1)
            {
                GameLogic.GetInstance().pauseBattleLogic();
                ShowPauseLayer(requester == GameData.MyId);
            }
            return;
        }
        pauseCount--;
        if (pauseCount <= 0)
        {
            pauseCount = 0;
            GameLogic.GetInstance().unpauseBattleLogic();
            HidePauseLayer();
        }
    }

    /// <summary>Not registered: never run.</summary>
    public void JoinRoom(byte[] buf) { }

    /// <summary>Not registered: never run.</summary>
    public void CheckMD5(byte[] buf) => OperationParser.TryBytesToStruct<CheckMD5>(buf, out _);

    // Queues the creation of a player's character for logic frame 1.
    private static void QueueNewCharacter(ushort playerId, ushort templateId, VInt3 position)
    {
        var operations = OperationEventManager.GetInstance();
        var e = operations.pool.Get<Operation_NewCharacter>();
        e.Set(playerId, templateId, position, CharacterSide.Friend, true);
        operations.Add(e);
    }

    private static void ClearPrizeItem() => KeyValueStore.SetString("NowExtraItem", string.Empty);

    // Focus lost asks for a pause, focus regained releases it; the battle lifecycle removes it at the end.
    private static void WatchFocus() => FocusHandler.GetInstance().SetCallback(OnFocusChanged);

    private static readonly Action<bool> OnFocusChanged = focused => OnFocus(focused);

    private static void OnFocus(bool focused)
    {
        if (focused) GameManager.UnPauseGame();
        else GameManager.PauseGame(null);
    }

    // The requester's own screen (argument 1) offers the cancel button.
    private static void ShowPauseLayer(bool isRequester) => UIManager.GetInstance().Show("UIPause", new UIParamater { intParamater = isRequester ? 1 : 0 }, null);

    private static void HidePauseLayer() => UIManager.GetInstance().Remove("UIPause");
}
