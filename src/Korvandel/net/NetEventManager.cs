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

    /// <summary>A received frame as read by tools and tests (the game reads none): a copy made on reading.</summary>
    public sealed class battleNetInfo
    {
        private readonly NetEventManager? owner;
        private OrderedDictionary<ushort, OrderedDictionary<ushort, byte[]>>? keyEvents;

        internal battleNetInfo(NetEventManager owner, uint frame, int hasEvent)
        {
            this.owner = owner;
            GameFrame = frame;
            this.hasEvent = hasEvent;
        }

        /// <summary>Informational only.</summary>
        public readonly uint GameFrame;
        /// <summary>0 not arrived, 1 arrived with messages, 2 arrived empty.</summary>
        public readonly int hasEvent;

        /// <summary>The frame's messages by sender, then by code, read when first asked for.</summary>
        public OrderedDictionary<ushort, OrderedDictionary<ushort, byte[]>> KeyEvents => keyEvents ??= owner!.CopyKeyEvents((int)GameFrame);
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
    public readonly List<battleInfo> g_listUserControlEvent = new();

    // Every received frame stays for the whole battle: a small record each, its messages a list of
    // places in the arena in the order their (sender, code) pair first came.
    private struct ReceivedFrame
    {
        public int hasEvent;
        public int head;
        public int tail;
    }

    private struct ReceivedMessage
    {
        public MessageRef bytes;
        // (sender << 16) | code
        public uint pair;
        public int next;
    }

    private readonly ChunkedList<ReceivedFrame> frames = new();
    private readonly ChunkedList<ReceivedMessage> messages = new();
    private readonly MessageArena arena = new();
    private ushort[] sendersRun = new ushort[4];

    /// <summary>The frame list, entry i for logic frame i + 1, read as copies.</summary>
    public ReceivedFrames g_listNetEvent { get; }

    public NetEventManager() => g_listNetEvent = new ReceivedFrames(this);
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
    public void AddBattleNetEvent(SingleHeader recvHeader, byte[] bytes) => AddBattleNetEvent(recvHeader, (ReadOnlySpan<byte>)bytes);

    /// <inheritdoc cref="AddBattleNetEvent(SingleHeader, byte[])"/>
    public void AddBattleNetEvent(SingleHeader recvHeader, ReadOnlySpan<byte> bytes)
    {
        lock (msglock_battlenet_event)
        {
            uint f = recvHeader.GameFrame;
            // The host relays frames in order; anything else is dropped.
            if (f == 0 || f > (uint)frames.Count + 1) return;
            int frame = (int)f;
            while (frames.Count < frame)
                frames.Add(new ReceivedFrame { head = -1, tail = -1 });

            ref var entry = ref frames[frame - 1];
            if (recvHeader.OperationCode == OperationCodeDefine.NOACTION)
            {
                entry.hasEvent = 2;
            }
            else
            {
                entry.hasEvent = 1;
                uint pair = ((uint)recvHeader.PlayerId << 16) | recvHeader.OperationCode;
                int at = entry.head;
                while (at >= 0 && messages[at].pair != pair) at = messages[at].next;
                if (at >= 0)
                {
                    // The later of a pair replaces the earlier in its place.
                    ref var kept = ref messages[at];
                    if (kept.bytes.Length == bytes.Length) bytes.CopyTo(arena[kept.bytes]);
                    else kept.bytes = arena.Store(bytes);
                }
                else
                {
                    int added = messages.Add(new ReceivedMessage { bytes = arena.Store(bytes), pair = pair, next = -1 });
                    if (entry.tail >= 0) messages[entry.tail].next = added;
                    else entry.head = added;
                    entry.tail = added;
                }
            }

            int n = Math.Max(GameLogic.NetLogicFrame, 1);
            while (n <= frames.Count && frames[n - 1].hasEvent != 0) n++;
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
            if (GameFrame < 1 || GameFrame > frames.Count) return false;
            var entry = frames[GameFrame - 1];
            if (entry.hasEvent == 0) return false;
            if (entry.hasEvent == 2) return true;
            int run = 0;
            for (int i = entry.head; i >= 0; i = messages[i].next)
            {
                ushort sender = (ushort)(messages[i].pair >> 16);
                if (Array.IndexOf(sendersRun, sender, 0, run) >= 0) continue;
                if (run == sendersRun.Length) Array.Resize(ref sendersRun, run * 2);
                sendersRun[run++] = sender;
                // This sender's codes, in the order they first came.
                for (int k = i; k >= 0; k = messages[k].next)
                {
                    var m = messages[k];
                    if ((ushort)(m.pair >> 16) == sender)
                        DispatchBattleMessage((ushort)m.pair, arena[m.bytes]);
                }
            }
            return true;
        }
    }

    /// <summary>Fills nothing; kept for the list nothing reads.</summary>
    public void AddUserControlEvent(battleInfo info)
    {
        lock (msglock_usercontrol_event) g_listUserControlEvent.Add(info);
    }

    /// <summary>
    /// Battle start: room for the first <paramref name="frames"/> frames and <paramref name="messageCount"/>
    /// messages of <paramref name="bytes"/> bytes in all, made now, so that filing them makes no storage
    /// mid-battle; a longer battle grows the list as it goes.
    /// </summary>
    public void Reserve(int frames, int messageCount, long bytes)
    {
        lock (msglock_battlenet_event)
        {
            this.frames.Reserve(frames);
            messages.Reserve(messageCount);
            arena.Reserve(bytes);
        }
    }

    /// <summary>Empties both queues and starts the received-frame count again (battle end).</summary>
    public void Reset()
    {
        lock (msglock_commonnet_event) g_dicCommonNetEvent.Clear();
        lock (msglock_battlenet_event)
        {
            frames.Clear();
            messages.Clear();
            arena.Clear();
            GameLogic.NetLogicFrame = 1;
        }
        lock (msglock_usercontrol_event) g_listUserControlEvent.Clear();
        // A battle that ended paused must not leave the next one unable to pause.
        OperationDispatcher_Net.pauseCount = 0;
    }

    /// <summary>Number of frames filed so far (arrived or not).</summary>
    public int FrameCount
    {
        get { lock (msglock_battlenet_event) return frames.Count; }
    }

    /// <summary>Whether frame <paramref name="frame"/> has arrived: 0 not (or not in the list), 1 with messages, 2 empty.</summary>
    public int HasEvent(int frame)
    {
        lock (msglock_battlenet_event) return frame >= 1 && frame <= frames.Count ? frames[frame - 1].hasEvent : 0;
    }

    // A frame's messages as the maps the frame gate walks: senders in order, codes in order within a sender.
    private OrderedDictionary<ushort, OrderedDictionary<ushort, byte[]>> CopyKeyEvents(int frame)
    {
        var copy = new OrderedDictionary<ushort, OrderedDictionary<ushort, byte[]>>();
        lock (msglock_battlenet_event)
        {
            if (frame < 1 || frame > frames.Count || frames[frame - 1].hasEvent != 1) return copy;
            for (int i = frames[frame - 1].head; i >= 0; i = messages[i].next)
            {
                var m = messages[i];
                BySender(copy, (ushort)(m.pair >> 16))[(ushort)m.pair] = arena[m.bytes].ToArray();
            }
        }
        return copy;
    }

    /// <summary>The frames received so far, read as copies (for tools and tests; the game reads none).</summary>
    public sealed class ReceivedFrames : IReadOnlyList<battleNetInfo>
    {
        private readonly NetEventManager owner;

        internal ReceivedFrames(NetEventManager owner) => this.owner = owner;

        public int Count => owner.FrameCount;

        public battleNetInfo this[int index]
        {
            get
            {
                lock (msglock_battlenet_event) return new battleNetInfo(owner, (uint)(index + 1), owner.frames[index].hasEvent);
            }
        }

        public IEnumerator<battleNetInfo> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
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

    private static void DispatchBattleMessage(ushort code, ReadOnlySpan<byte> bytes) =>
        OperationDispatcher_Logic.GetInstance().DispatchOperation(code, bytes);
}
