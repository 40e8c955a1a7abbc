using GameEvent;
using MyNetWork.NetOperation;

namespace MyNetWork;

/// <summary>The host's authority over the room: its members, their ready marks and the room messages.</summary>
public sealed class ServerLogic : Global.Singleton<ServerLogic>
{
    public sealed class ServerPlayer
    {
        public bool isBattleReady;
        public string extraItemid = string.Empty;
        /// <summary>Pause requests of this member not yet released; only the outermost pair is relayed.</summary>
        public int pausesInForce;
        /// <summary>Entry i is the digest of logic frame i + 1; empty where none arrived.</summary>
        public readonly List<string> list_md5 = new();
    }

    /// <summary>
    /// The members, walked in the order they were added, except that a member added after a
    /// removal takes the place of the member removed most recently. This order fixes the slots of
    /// the start-battle message. Guarded by <see cref="ServerManager._lockObject"/>.
    /// </summary>
    public readonly MemberTable dic_players = new();

    /// <summary>The start-battle message went out for this room.</summary>
    public bool startBattleSent;
    /// <summary>The go-to-stage message went out: the room admits nobody more.</summary>
    public bool isRoomClosed;

    /// <summary>The seed a start-battle message carries; tests replace the clock to repeat a battle.</summary>
    public static Func<uint> NewRandomSeed = static () => (uint)Clock.LocalTicks;

    public void AddPlayer(ushort id)
    {
        lock (ServerManager._lockObject) dic_players.Set(id, new ServerPlayer());
    }

    public void RemovePlayerById(ushort id)
    {
        lock (ServerManager._lockObject) dic_players.Remove(id);
    }

    public ServerPlayer? GetPlayer(ushort id)
    {
        lock (ServerManager._lockObject) return dic_players.TryGet(id, out var p) ? p : null;
    }

    public void Reset()
    {
        lock (ServerManager._lockObject)
        {
            dic_players.Clear();
            startBattleSent = false;
            isRoomClosed = false;
        }
    }

    /// <summary>Runs one room message that reached the host.</summary>
    public void HandleServerMessage(byte[] bytes)
    {
        if (bytes.Length < SingleHeader.Size) return;
        switch (SingleHeader.Read(bytes).OperationCode)
        {
            case OperationCodeDefine.BATTLE_READY: OnOnePlayerBattleReady(bytes); break;
            case OperationCodeDefine.PAUSE_GAME: PauseGame(bytes); break;
            case OperationCodeDefine.CHECK_MD5: OnCheckMD5(bytes); break;
        }
    }

    private void OnOnePlayerBattleReady(byte[] bytes)
    {
        if (!OperationParser.TryBytesToStruct<BattleReady>(bytes, out var ready)) return;
        StartBattle start;
        lock (ServerManager._lockObject)
        {
            // Once per room: a late ready must not restart a running battle.
            if (startBattleSent) return;
            if (dic_players.TryGet(ready.header.PlayerId, out var member))
            {
                member.isBattleReady = true;
                member.extraItemid = ready.extraItemid ?? string.Empty;
            }
            foreach (var (_, p) in dic_players)
                if (!p.isBattleReady) return;

            start = new StartBattle
            {
                header = SingleHeader.For<StartBattle>(GameData.MyId, (uint)GameLogic.GameLogicFrame),
                randomSeed = NewRandomSeed(),
                id0 = -1, id1 = -1, id2 = -1, id3 = -1,
            };
            int k = 0;
            foreach (var (id, p) in dic_players)
            {
                switch (k)
                {
                    case 0: start.id0 = id; start.characterAssetId0 = 1; start.extraItemid0 = p.extraItemid; break;
                    case 1: start.id1 = id; start.characterAssetId1 = 2; start.extraItemid1 = p.extraItemid; break;
                    case 2: start.id2 = id; start.characterAssetId2 = 3; start.extraItemid2 = p.extraItemid; break;
                    case 3: start.id3 = id; start.characterAssetId3 = 4; start.extraItemid3 = p.extraItemid; break;
                }
                k++;
            }
            startBattleSent = true;
        }
        SendToAll(start);
    }

    private void PauseGame(byte[] bytes)
    {
        if (!OperationParser.TryBytesToStruct<PauseGame>(bytes, out var pause)) return;
        lock (ServerManager._lockObject)
        {
            // A request while the sender's previous one is in force changes nothing for the room, so
            // it is counted here instead of relayed; so is a release that leaves one in force.
            if (dic_players.TryGet(pause.header.PlayerId, out var member))
            {
                if (pause.isPause)
                {
                    if (member.pausesInForce > 0)
                    {
                        if (member.pausesInForce < int.MaxValue) member.pausesInForce++;
                        return;
                    }
                    member.pausesInForce = 1;
                }
                else if (member.pausesInForce > 1)
                {
                    member.pausesInForce--;
                    return;
                }
                else
                {
                    member.pausesInForce = 0;
                }
            }
        }
        SendToAll(new PauseGame
        {
            header = SingleHeader.For<PauseGame>(pause.header.PlayerId, 0),
            isPause = pause.isPause,
        });
    }

    private void OnCheckMD5(byte[] bytes)
    {
        if (!OperationParser.TryBytesToStruct<CheckMD5>(bytes, out var check)) return;
        uint f = check.header.GameFrame;
        // Only frames the host has reached: a digest cannot make the host allocate without bound.
        if (f < 1 || f > (uint)Math.Max(GameLogic.GameLogicFrame, 0)) return;
        int index = (int)f - 1;
        string digest = check.md5 ?? string.Empty;
        lock (ServerManager._lockObject)
        {
            if (!dic_players.TryGet(check.header.PlayerId, out var sender)) return;
            while (sender.list_md5.Count <= index) sender.list_md5.Add(string.Empty);
            sender.list_md5[index] = digest;

            string? first = null;
            foreach (var (_, p) in dic_players)
            {
                if (p.list_md5.Count <= index || p.list_md5[index].Length == 0) return;
                first ??= p.list_md5[index];
            }
            foreach (var (_, p) in dic_players)
                if (p.list_md5[index] != first) Log.Error("发现差异(" + f + ")");
        }
    }

    /// <summary>Starts the stage for the whole room.</summary>
    public void BrocastStartBattle(int stage, int bloodPersent)
    {
        lock (ServerManager._lockObject) isRoomClosed = true;
        SendToAll(new GotoBattleScene
        {
            header = SingleHeader.For<GotoBattleScene>(GameData.MyId, (uint)GameLogic.GameLogicFrame),
            stage = stage,
            bloodPersent = bloodPersent,
        });
    }

    /// <summary>A joiner left: the open room's table goes to everyone; during a battle nothing is sent.</summary>
    public void OnJoinnerOut(ushort joinerId)
    {
        if (!RoomData.GetInstance().isAsServerInRoom) return;
        SendToAll(ServerManager.GetInstance().MakeRoomInfo(joinerId, false));
    }

    private static void SendToAll<T>(in T record) where T : struct, IMessageRecord<T> =>
        ServerManager.GetInstance().SendToAll(MessageHelper.PackMsg(OperationParser.StructToBytes(record)), 0);
}

/// <summary>
/// Member map with the walk order of a hash map that reuses freed entries last-freed first:
/// entries are walked by position, and a new key takes the most recently freed position.
/// </summary>
public sealed class MemberTable
{
    private readonly List<(ushort id, ServerLogic.ServerPlayer? player)> entries = new();
    private readonly Stack<int> freed = new();

    public int Count => entries.Count - freed.Count;

    public void Set(ushort id, ServerLogic.ServerPlayer player)
    {
        int at = IndexOf(id);
        if (at >= 0)
        {
            entries[at] = (id, player);
            return;
        }
        if (freed.Count > 0) entries[freed.Pop()] = (id, player);
        else entries.Add((id, player));
    }

    public bool Remove(ushort id)
    {
        int at = IndexOf(id);
        if (at < 0) return false;
        entries[at] = (0, null);
        freed.Push(at);
        return true;
    }

    public bool TryGet(ushort id, out ServerLogic.ServerPlayer player)
    {
        int at = IndexOf(id);
        player = at >= 0 ? entries[at].player! : null!;
        return at >= 0;
    }

    public void Clear()
    {
        entries.Clear();
        freed.Clear();
    }

    public Enumerator GetEnumerator() => new(entries);

    private int IndexOf(ushort id)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].player is not null && entries[i].id == id) return i;
        return -1;
    }

    public struct Enumerator(List<(ushort id, ServerLogic.ServerPlayer? player)> list)
    {
        private int index = -1;

        public readonly (ushort id, ServerLogic.ServerPlayer player) Current => (list[index].id, list[index].player!);

        public bool MoveNext()
        {
            while (++index < list.Count)
                if (list[index].player is not null) return true;
            return false;
        }
    }
}
