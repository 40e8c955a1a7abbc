using MyNetWork;
using MyNetWork.NetOperation;

namespace GameEvent;

/// <summary>
/// Every peer's receive queues: the room queue, run once per engine frame, and the frame list,
/// whose entries wait until the driver runs their logic frame.
/// </summary>
/// <remarks>
/// Every map here walks its keys in first-insertion order (replacing a value keeps its place):
/// the dispatch order of a frame must be the same on every peer.
/// </remarks>
public sealed class NetEventManager : Global.SceneSingleton<NetEventManager>
{
    public sealed class CommonNetInfo
    {
        public SingleHeader recvHeader;
        public byte[] bytes = [];
    }

    public sealed class battleNetInfo
    {
        /// <summary>Informational only.</summary>
        public uint GameFrame;
        /// <summary>0 not arrived, 1 arrived with messages, 2 arrived empty.</summary>
        public int hasEvent;
        // Most frames arrive empty and stay filed for the whole battle: the map is made with the first message.
        private OrderedDictionary<ushort, OrderedDictionary<ushort, byte[]>>? keyEvents;

        /// <summary>The frame's messages by sender, then by code.</summary>
        public OrderedDictionary<ushort, OrderedDictionary<ushort, byte[]>> KeyEvents => keyEvents ??= new();
    }

    public sealed class battleInfo
    {
        public uint GameFrame;
        public string checkStr = string.Empty;
        public readonly OrderedDictionary<ushort, byte[]> KeyEvents = new();
    }

    public static readonly object msglock_commonnet_event = new();
    public static readonly object msglock_battlenet_event = new();
    public static readonly object msglock_usercontrol_event = new();

    public OrderedDictionary<ushort, OrderedDictionary<ushort, CommonNetInfo>> g_dicCommonNetEvent = new();
    public readonly List<battleNetInfo> g_listNetEvent = new();
    public readonly List<battleInfo> g_listUserControlEvent = new();

    // The room queue is swapped out before its handlers run, so a message a handler causes
    // (a host sending to itself) lands in the next run instead of the map being walked.
    private OrderedDictionary<ushort, OrderedDictionary<ushort, CommonNetInfo>> spareCommon = new();

    /// <summary>Queues a room message; a newer one of the same sender and code replaces one not yet run.</summary>
    public void AddComonNetEvent(SingleHeader recvHeader, byte[] bytes)
    {
        lock (msglock_commonnet_event)
        {
            BySender(g_dicCommonNetEvent, recvHeader.PlayerId)[recvHeader.OperationCode] =
                new CommonNetInfo { recvHeader = recvHeader, bytes = bytes };
        }
    }

    /// <summary>Runs and empties the room queue: senders in order, codes in order within a sender.</summary>
    public void PraseComonNetEvent()
    {
        OrderedDictionary<ushort, OrderedDictionary<ushort, CommonNetInfo>> run;
        lock (msglock_commonnet_event)
        {
            if (g_dicCommonNetEvent.Count == 0) return;
            run = g_dicCommonNetEvent;
            g_dicCommonNetEvent = spareCommon;
        }
        var dispatcher = OperationDispatcher_Net.GetInstance();
        try
        {
            foreach (var sender in run)
            {
                foreach (var entry in sender.Value)
                {
                    try
                    {
                        dispatcher.DispatchOperation(entry.Value.recvHeader.OperationCode, entry.Value.bytes);
                    }
                    catch (Exception e)
                    {
                        // A bad message must not keep the queue stuck.
                        Log.Error($"room message {entry.Key}: {e.Message}");
                    }
                }
            }
        }
        finally
        {
            run.Clear();
            spareCommon = run;
        }
    }

    /// <summary>Files a battle message under its logic frame and advances the received-frame counter.</summary>
    public void AddBattleNetEvent(SingleHeader recvHeader, byte[] bytes)
    {
        lock (msglock_battlenet_event)
        {
            uint f = recvHeader.GameFrame;
            // The host relays frames in order; anything else is dropped.
            if (f == 0 || f > (uint)g_listNetEvent.Count + 1) return;
            int frame = (int)f;
            while (g_listNetEvent.Count < frame)
                g_listNetEvent.Add(new battleNetInfo { GameFrame = (uint)(g_listNetEvent.Count + 1) });

            var entry = g_listNetEvent[frame - 1];
            if (recvHeader.OperationCode == OperationCodeDefine.NOACTION)
            {
                entry.hasEvent = 2;
            }
            else
            {
                entry.hasEvent = 1;
                BySender(entry.KeyEvents, recvHeader.PlayerId)[recvHeader.OperationCode] = bytes;
            }

            int n = Math.Max(GameLogic.NetLogicFrame, 1);
            while (n <= g_listNetEvent.Count && g_listNetEvent[n - 1].hasEvent != 0) n++;
            GameLogic.NetLogicFrame = Math.Max(GameLogic.NetLogicFrame, n - 1);
        }
    }

    /// <summary>
    /// The frame gate: false when frame <paramref name="GameFrame"/> has not arrived; otherwise its
    /// messages become operation events (senders in order, codes in order) and the answer is true.
    /// </summary>
    public bool ParseBattleNetEvent(int GameFrame)
    {
        lock (msglock_battlenet_event)
        {
            if (GameFrame < 1 || GameFrame > g_listNetEvent.Count) return false;
            var entry = g_listNetEvent[GameFrame - 1];
            if (entry.hasEvent == 0) return false;
            if (entry.hasEvent == 2) return true;
            foreach (var sender in entry.KeyEvents)
                foreach (var message in sender.Value)
                    DispatchBattleMessage(message.Key, message.Value);
            return true;
        }
    }

    /// <summary>Fills nothing; kept for the list nothing reads.</summary>
    public void AddUserControlEvent(battleInfo info)
    {
        lock (msglock_usercontrol_event) g_listUserControlEvent.Add(info);
    }

    /// <summary>Empties both queues and starts the received-frame count again (battle end).</summary>
    public void Reset()
    {
        lock (msglock_commonnet_event) g_dicCommonNetEvent.Clear();
        lock (msglock_battlenet_event)
        {
            g_listNetEvent.Clear();
            GameLogic.NetLogicFrame = 1;
        }
        lock (msglock_usercontrol_event) g_listUserControlEvent.Clear();
        // A battle that ended paused must not leave the next one unable to pause.
        OperationDispatcher_Net.pauseCount = 0;
    }

    /// <summary>Number of frames filed so far (arrived or not).</summary>
    public int FrameCount
    {
        get { lock (msglock_battlenet_event) return g_listNetEvent.Count; }
    }

    // A sender's messages by code, added at the end of the map the first time the sender is seen.
    private static OrderedDictionary<ushort, T> BySender<T>(OrderedDictionary<ushort, OrderedDictionary<ushort, T>> map, ushort playerId)
    {
        if (!map.TryGetValue(playerId, out var bySender))
        {
            bySender = new OrderedDictionary<ushort, T>();
            map.Add(playerId, bySender);
        }
        return bySender;
    }

    private static void DispatchBattleMessage(ushort code, byte[] bytes) =>
        OperationDispatcher_Logic.GetInstance().DispatchOperation(code, bytes);
}
