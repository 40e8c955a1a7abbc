using System.Collections;
using GameEvent;
using MyNetWork.NetOperation;

namespace MyNetWork;

/// <summary>
/// The host's frame collector: files every battle message that reaches the host under a numbered
/// logic frame, and gives each frame's body to the relay.
/// </summary>
/// <remarks>
/// Every frame of a battle is kept, and most carry nothing, so a frame is a small record and its
/// messages lie in a <see cref="MessageArena"/>. Only the frames still being filed (the next one to
/// run and the one after) have their messages and per-sender counts in a staging frame of their own;
/// a staging frame is copied into the arena once the host has run past it. A frame holds at most one
/// message per sender and code: the receivers keep only the last of such a pair, so the host keeps
/// only the last too, in the place of the first, and a member flooding one code costs no more than an
/// honest one. A code that no peer decodes into an input is not filed at all, nor is a record whose
/// length is not its code's: the receivers would skip the one and read the other by its layout, so either
/// could only grow the host's frames and every member's relayed ones.
/// </remarks>
public sealed class ServerMessageManager : Global.Singleton<ServerMessageManager>
{
    /// <summary>Largest body of a relayed frame: one pack of 8192 bytes less its header.</summary>
    public const int MaxFrameBody = MessageHelper.MaxPackLen - 6;

    /// <summary>
    /// Most bytes one sender may file in one frame: a quarter of the body, so that a flooding member
    /// cannot crowd out the others. Honest peers send a few hundred bytes a frame at most.
    /// </summary>
    public const int MaxSenderShare = MaxFrameBody / 4;

    private struct FrameRecord
    {
        // Its messages in the arena's list, or the staging frame holding them (Staged >= 0).
        public int First;
        public int Count;
        public int Length;
        public int Staged;
    }

    /// <summary>A frame still being filed: its body, its messages' places and its senders' counts.</summary>
    private sealed class StagedFrame
    {
        public const int MaxMessages = MaxFrameBody / ReceiveBuffer.SingleHeaderLen;

        public int frame; // 0: free
        public readonly byte[] body = new byte[MaxFrameBody];
        public int length;
        public int count;
        public readonly int[] starts = new int[MaxMessages];
        public readonly int[] lengths = new int[MaxMessages];
        // The (player id, operation code) pair of each message, as (id << 16) | code.
        public readonly uint[] pairs = new uint[MaxMessages];
        public (ushort id, int bytes, bool reported)[] senders = new (ushort, int, bool)[4];
        public int senderCount;

        public Span<byte> Message(int i) => body.AsSpan(starts[i], lengths[i]);

        public int IndexOf(uint pair) => Array.IndexOf(pairs, pair, 0, count);

        public int SenderIndex(ushort playerId)
        {
            for (int i = 0; i < senderCount; i++)
                if (senders[i].id == playerId) return i;
            if (senderCount == senders.Length) Array.Resize(ref senders, senders.Length * 2);
            senders[senderCount] = (playerId, 0, false);
            return senderCount++;
        }

        // A pair already filed is replaced in place; the caller checked that the body has room.
        public void File(ReadOnlySpan<byte> msg, uint pair, int index)
        {
            if (index < 0)
            {
                starts[count] = length;
                lengths[count] = msg.Length;
                pairs[count] = pair;
                msg.CopyTo(body.AsSpan(length));
                length += msg.Length;
                count++;
                return;
            }
            int grow = msg.Length - lengths[index];
            if (grow != 0)
            {
                int end = starts[index] + lengths[index];
                body.AsSpan(end, length - end).CopyTo(body.AsSpan(end + grow));
                for (int i = index + 1; i < count; i++) starts[i] += grow;
                lengths[index] = msg.Length;
                length += grow;
            }
            msg.CopyTo(body.AsSpan(starts[index]));
        }

        public void Clear()
        {
            frame = 0;
            length = 0;
            count = 0;
            senderCount = 0;
        }
    }

    private readonly ChunkedList<FrameRecord> frames = new();
    private readonly ChunkedList<MessageRef> messages = new();
    private readonly MessageArena arena = new();
    private readonly List<StagedFrame> staged = [new(), new(), new(), new()];
    // The relay pack of the frame being relayed; main thread only.
    private readonly byte[] relayPack = new byte[MessageHelper.MaxPackLen];

    /// <summary>Entry i is logic frame i + 1; kept until the battle ends.</summary>
    public FrameHistory FrameDataList { get; }

    public static readonly object msglock_servermsg = new();

    // Members already told about for sending codes no peer decodes, or records of the wrong length, this
    // battle; made with room for a full room, so a flood's first line takes nothing from the frame path.
    private readonly HashSet<ushort> undecodableReported = new(4);
    private readonly HashSet<ushort> wrongLengthReported = new(4);

    public ServerMessageManager() => FrameDataList = new FrameHistory(this);

    /// <summary>
    /// Whether a battle code reaches the peers as an input: one of the decoders' codes, but not the empty
    /// frame's mark, which only the host writes (a member's would blank the frame for every peer), nor a
    /// character of a member's own making.
    /// </summary>
    public static bool IsRelayedCode(ushort code) =>
        code != OperationCodeDefine.NOACTION && code != OperationCodeDefine.NEW_PLAYER_CHARACTER
        && OperationDispatcher_Logic.GetInstance().opfuncs.ContainsKey(code);

    // A battle record is relayed only at its record's length, which its header states too: the receivers
    // read it by its layout, and the relay frames it by the header.
    private static bool IsRecordLength(SingleHeader header, int length) =>
        header.MsgLen == length && length == OperationDispatcher_Logic.GetInstance().RecordSize(header.OperationCode);

    /// <summary>Files one single message that reached the host (header's player id already the sender's).</summary>
    public void AddMsg(byte[] msg) => AddMsg((ReadOnlySpan<byte>)msg);

    /// <inheritdoc cref="AddMsg(byte[])"/>
    public void AddMsg(ReadOnlySpan<byte> msg)
    {
        lock (msglock_servermsg)
        {
            if (msg.Length < SingleHeader.Size) return;
            var header = SingleHeader.Read(msg);
            if (OperationCodeDefine.IsRoomCode(header.OperationCode))
            {
                ServerLogic.GetInstance().HandleServerMessage(msg.ToArray());
                return;
            }
            // No peer sends a character of its own making: it would spawn units for anyone.
            if (header.OperationCode == OperationCodeDefine.NEW_PLAYER_CHARACTER) return;
            if (!IsRelayedCode(header.OperationCode))
            {
                if (undecodableReported.Add(header.PlayerId))
                    Log.Warning($"player {header.PlayerId} sent code {header.OperationCode}, which no peer decodes; such codes are dropped (said once a battle)");
                return;
            }
            if (!IsRecordLength(header, msg.Length))
            {
                if (wrongLengthReported.Add(header.PlayerId))
                    Log.Warning($"player {header.PlayerId} sent code {header.OperationCode} in {msg.Length} bytes, not its record's {OperationDispatcher_Logic.GetInstance().RecordSize(header.OperationCode)}; records of the wrong length are dropped (said once a battle)");
                return;
            }

            int f = GameLogic.GameLogicFrame;
            int chosen = f;
            if (f >= 1 && f <= frames.Count && HasAdded(f, header.PlayerId, header.OperationCode))
                chosen = f + 1;
            if (chosen < 1) return;

            Extend(chosen);
            var entry = Stage(chosen);
            uint pair = PairKey(header.PlayerId, header.OperationCode);
            // Only the frame after F can hold the pair already: the later message takes its place.
            int replaced = entry.IndexOf(pair);
            int before = replaced >= 0 ? entry.lengths[replaced] : 0;
            int sender = entry.SenderIndex(header.PlayerId);
            var (_, filed, reported) = entry.senders[sender];
            if (filed - before + msg.Length > MaxSenderShare)
            {
                if (!reported)
                {
                    Log.Warning($"frame {chosen}: player {header.PlayerId} sent more than its share of {MaxSenderShare} bytes; the rest is dropped");
                    entry.senders[sender] = (header.PlayerId, filed, true);
                }
                return;
            }
            // Every peer must get the frame in one pack.
            if (entry.length - before + msg.Length > MaxFrameBody)
            {
                Log.Warning($"frame {chosen} is full: message {header.OperationCode} of player {header.PlayerId} dropped");
                return;
            }
            entry.senders[sender] = (header.PlayerId, filed - before + msg.Length, reported);
            entry.File(msg, pair, replaced);
            Wire.U32(entry.Message(replaced >= 0 ? replaced : entry.count - 1), 6, (uint)chosen);
            ref var record = ref frames[chosen - 1];
            record.Count = entry.count;
            record.Length = entry.length;
        }
    }

    /// <summary>
    /// The body of the relay pack of a frame: its messages in filing order, or the empty frame.
    /// None for a frame beyond the host's own counter.
    /// </summary>
    public byte[]? GetNowFrameMsg(int frame)
    {
        lock (msglock_servermsg)
        {
            int length = BuildPack(frame);
            return length == 0 ? null : relayPack.AsSpan(S2C_MessagePackHeader.Size, length - S2C_MessagePackHeader.Size).ToArray();
        }
    }

    /// <summary>
    /// The relay pack of a frame, its header and <see cref="GetNowFrameMsg"/>'s body, built into one buffer
    /// that the next relay reuses (main thread only); empty for a frame beyond the host's own counter.
    /// </summary>
    public ReadOnlySpan<byte> GetNowFramePack(int frame)
    {
        lock (msglock_servermsg) return relayPack.AsSpan(0, BuildPack(frame));
    }

    // Builds the relay pack into relayPack; its length, or 0 for a frame beyond the host's counter.
    private int BuildPack(int frame)
    {
        if (frame < 1 || frame > GameLogic.GameLogicFrame) return 0;
        Extend(GameLogic.GameLogicFrame);
        int count = frames[frame - 1].Count;
        int at = S2C_MessagePackHeader.Size;
        if (count == 0)
        {
            SingleHeader.For<EmptyFrame>(0, (uint)frame).Write(relayPack.AsSpan(at));
            at += EmptyFrame.Size;
        }
        for (int i = 0; i < count; i++)
        {
            var m = Message(frame, i);
            m.CopyTo(relayPack.AsSpan(at));
            at += m.Length;
        }
        new S2C_MessagePackHeader { MsgLen = (ushort)at, VerificationCode = 1 }.Write(relayPack);
        return at;
    }

    /// <summary>
    /// Hands a relayed frame to the host's own receive side as the pack would, without taking the pack apart:
    /// the filed messages one by one, or the empty frame's header alone.
    /// </summary>
    public void DeliverToOwnQueues(int frame)
    {
        var queues = NetEventManager.GetInstance();
        lock (msglock_servermsg)
        {
            if (frame < 1 || frame > frames.Count) return;
            int count = frames[frame - 1].Count;
            if (count == 0)
            {
                queues.AddBattleNetEvent(SingleHeader.For<EmptyFrame>(0, (uint)frame), []);
                return;
            }
            for (int i = 0; i < count; i++)
                MessageDispatcher.GetInstance().DispatchRecvMessage(Message(frame, i));
        }
    }

    /// <summary>Number of messages filed in a frame; 0 for a frame not in the list.</summary>
    public int MessageCount(int frame)
    {
        lock (msglock_servermsg) return frame >= 1 && frame <= frames.Count ? frames[frame - 1].Count : 0;
    }

    /// <summary>
    /// Battle start: room for the first <paramref name="frames"/> frames and <paramref name="messageCount"/>
    /// messages of <paramref name="bytes"/> bytes in all, made now, so that filing them makes no storage
    /// mid-battle; a longer battle grows the history as it goes.
    /// </summary>
    public void Reserve(int frames, int messageCount, long bytes)
    {
        lock (msglock_servermsg)
        {
            this.frames.Reserve(frames);
            messages.Reserve(messageCount);
            arena.Reserve(bytes);
        }
    }

    /// <summary>Drops every collected frame (battle end).</summary>
    public void Reset()
    {
        lock (msglock_servermsg)
        {
            frames.Clear();
            messages.Clear();
            arena.Clear();
            foreach (var s in staged) s.Clear();
            undecodableReported.Clear();
            wrongLengthReported.Clear();
        }
    }

    private static uint PairKey(ushort playerId, ushort code) => ((uint)playerId << 16) | code;

    private bool HasAdded(int frame, ushort playerId, ushort code)
    {
        uint pair = PairKey(playerId, code);
        var record = frames[frame - 1];
        if (record.Staged >= 0) return staged[record.Staged].IndexOf(pair) >= 0;
        for (int i = 0; i < record.Count; i++)
            if (PairOf(arena[messages[record.First + i]]) == pair) return true;
        return false;
    }

    private static uint PairOf(ReadOnlySpan<byte> msg) => PairKey(Wire.U16(msg, 2), Wire.U16(msg, 4));

    // The i-th message of a frame, wherever it lies.
    private Span<byte> Message(int frame, int i)
    {
        var record = frames[frame - 1];
        return record.Staged >= 0 ? staged[record.Staged].Message(i) : arena[messages[record.First + i]];
    }

    // The staging frame of a frame that is being filed, made (or made again) on its first message.
    private StagedFrame Stage(int frame)
    {
        ref var record = ref frames[frame - 1];
        if (record.Staged >= 0) return staged[record.Staged];
        int slot = FreeStage();
        var entry = staged[slot];
        entry.frame = frame;
        // A frame filed into again after it was put away (the counter went back): its messages come along.
        for (int i = 0; i < record.Count; i++)
        {
            var m = arena[messages[record.First + i]];
            entry.SenderIndex(Wire.U16(m, 2));
            entry.File(m, PairOf(m), -1);
        }
        for (int i = 0; i < entry.senderCount; i++)
        {
            int bytes = 0;
            for (int k = 0; k < entry.count; k++)
                if ((ushort)(entry.pairs[k] >> 16) == entry.senders[i].id) bytes += entry.lengths[k];
            entry.senders[i].bytes = bytes;
        }
        frames[frame - 1].Staged = slot;
        return entry;
    }

    // A free staging frame: one never used, else one the host has run past (its messages go to the arena).
    private int FreeStage()
    {
        int oldest = -1;
        for (int i = 0; i < staged.Count; i++)
        {
            int f = staged[i].frame;
            if (f == 0) return i;
            if (f < GameLogic.GameLogicFrame && (oldest < 0 || f < staged[oldest].frame)) oldest = i;
        }
        if (oldest < 0)
        {
            // Only when the counter jumps about; the game files into two frames at a time.
            staged.Add(new StagedFrame());
            return staged.Count - 1;
        }
        PutAway(oldest);
        return oldest;
    }

    private void PutAway(int slot)
    {
        var entry = staged[slot];
        ref var record = ref frames[entry.frame - 1];
        record.First = messages.Count;
        for (int i = 0; i < entry.count; i++)
            messages.Add(arena.Store(entry.Message(i)));
        record.Count = entry.count;
        record.Length = entry.length;
        record.Staged = -1;
        entry.Clear();
    }

    private void Extend(int count)
    {
        while (frames.Count < count)
            frames.Add(new FrameRecord { Staged = -1 });
    }

    /// <summary>A filed frame as a copy: its messages, its length and its senders' bytes.</summary>
    public sealed class FrameData
    {
        public int frame;
        /// <summary>Sum of the lengths of its messages.</summary>
        public int Length;
        /// <summary>The frame's messages in filing order.</summary>
        public IReadOnlyList<byte[]> msglist = [];

        /// <summary>The (player id, operation code) pair of each message of <see cref="msglist"/>, as (id &lt;&lt; 16) | code.</summary>
        public IReadOnlyList<uint> dicPlayerAdded => msglist.Select(m => PairOf(m)).ToArray();

        /// <summary>Bytes filed per sender, in the order the senders first filed.</summary>
        public IReadOnlyList<(ushort id, int bytes)> senderBytes =>
            msglist.GroupBy(m => Wire.U16(m, 2)).Select(g => (g.Key, g.Sum(m => m.Length))).ToArray();

        public bool HasAdded(ushort playerId, ushort code) => dicPlayerAdded.Contains(PairKey(playerId, code));
    }

    /// <summary>The frames filed so far, read as copies (for tools and tests; the game reads none).</summary>
    public sealed class FrameHistory : IReadOnlyList<FrameData>
    {
        private readonly ServerMessageManager owner;

        internal FrameHistory(ServerMessageManager owner) => this.owner = owner;

        public int Count
        {
            get { lock (msglock_servermsg) return owner.frames.Count; }
        }

        public FrameData this[int index]
        {
            get
            {
                lock (msglock_servermsg)
                {
                    var record = owner.frames[index];
                    var list = new byte[record.Count][];
                    for (int i = 0; i < list.Length; i++) list[i] = owner.Message(index + 1, i).ToArray();
                    return new FrameData { frame = index + 1, Length = record.Length, msglist = list };
                }
            }
        }

        public IEnumerator<FrameData> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
