using GameEvent;

namespace MyNetWork;

/// <summary>
/// The host's frame collector: files every battle message that reaches the host under a numbered
/// logic frame, and gives each frame's body to the relay.
/// </summary>
public sealed class ServerMessageManager : Global.Singleton<ServerMessageManager>
{
    /// <summary>Largest body of a relayed frame: one pack of 8192 bytes less its header.</summary>
    public const int MaxFrameBody = MessageHelper.MaxPackLen - 6;

    /// <summary>
    /// Most bytes one sender may file in one frame: a quarter of the body, so that a flooding member
    /// cannot crowd out the others. Honest peers send a few hundred bytes a frame at most.
    /// </summary>
    public const int MaxSenderShare = MaxFrameBody / 4;

    /// <remarks>
    /// Every frame of a battle is kept, and most carry nothing: what a frame files is made with its
    /// first message, so an empty frame costs its record alone. A frame holds at most one message per
    /// sender and code: the receivers keep only the last of such a pair, so the host keeps only the
    /// last too, in the place of the first, and a member flooding one code costs no more than an
    /// honest one.
    /// </remarks>
    public sealed class FrameData
    {
        public int frame;
        /// <summary>Sum of the lengths of its messages.</summary>
        public int Length;
        private Filing? filing;

        private sealed class Filing
        {
            public readonly List<byte[]> messages = new();
            // The (player id, operation code) pair of each message, as (id << 16) | code, by index.
            public readonly List<uint> pairs = new();
            // Bytes filed per sender, and whether its excess was reported.
            public readonly List<(ushort id, int bytes, bool reported)> senders = new(4);
        }

        /// <summary>The frame's messages in filing order.</summary>
        public IReadOnlyList<byte[]> msglist => filing?.messages ?? (IReadOnlyList<byte[]>)[];

        /// <summary>The (player id, operation code) pair of each message of <see cref="msglist"/>, as (id &lt;&lt; 16) | code.</summary>
        public IReadOnlyList<uint> dicPlayerAdded => filing?.pairs ?? (IReadOnlyList<uint>)[];

        /// <summary>Bytes filed per sender, and whether its excess was reported: (id, bytes, reported).</summary>
        public IReadOnlyList<(ushort id, int bytes, bool reported)> senderBytes => filing?.senders ?? (IReadOnlyList<(ushort, int, bool)>)[];

        public bool HasAdded(ushort playerId, ushort code) => IndexOf(PairKey(playerId, code)) >= 0;

        /// <summary>Index in <see cref="msglist"/> of the message of a pair, or -1.</summary>
        internal int IndexOf(uint pair) => filing == null ? -1 : filing.pairs.IndexOf(pair);

        internal int SenderIndex(ushort playerId)
        {
            var senders = (filing ??= new Filing()).senders;
            for (int i = 0; i < senders.Count; i++)
                if (senders[i].id == playerId) return i;
            senders.Add((playerId, 0, false));
            return senders.Count - 1;
        }

        internal void SetSender(int index, (ushort id, int bytes, bool reported) value) => filing!.senders[index] = value;

        // Called after SenderIndex, which made the filing. A pair already filed is replaced in place.
        internal void File(byte[] msg, uint pair, int index)
        {
            if (index >= 0)
            {
                Length += msg.Length - filing!.messages[index].Length;
                filing.messages[index] = msg;
                return;
            }
            Length += msg.Length;
            filing!.messages.Add(msg);
            filing.pairs.Add(pair);
        }

        internal static uint PairKey(ushort playerId, ushort code) => ((uint)playerId << 16) | code;
    }

    /// <summary>Entry i is logic frame i + 1; kept until the battle ends.</summary>
    public readonly List<FrameData> FrameDataList = new();

    public static readonly object msglock_servermsg = new();

    /// <summary>Files one single message that reached the host (header's player id already the sender's).</summary>
    public void AddMsg(byte[] msg)
    {
        lock (msglock_servermsg)
        {
            if (msg.Length < SingleHeader.Size) return;
            var header = SingleHeader.Read(msg);
            if (OperationCodeDefine.IsRoomCode(header.OperationCode))
            {
                ServerLogic.GetInstance().HandleServerMessage(msg);
                return;
            }
            // No peer sends a character of its own making: it would spawn units for anyone.
            if (header.OperationCode == OperationCodeDefine.NEW_PLAYER_CHARACTER) return;

            int f = GameLogic.GameLogicFrame;
            int chosen = f;
            if (f >= 1 && f <= FrameDataList.Count && FrameDataList[f - 1].HasAdded(header.PlayerId, header.OperationCode))
                chosen = f + 1;
            if (chosen < 1) return;

            Extend(chosen);
            var entry = FrameDataList[chosen - 1];
            uint pair = FrameData.PairKey(header.PlayerId, header.OperationCode);
            // Only the frame after F can hold the pair already: the later message takes its place.
            int replaced = entry.IndexOf(pair);
            int before = replaced >= 0 ? entry.msglist[replaced].Length : 0;
            int sender = entry.SenderIndex(header.PlayerId);
            var (_, filed, reported) = entry.senderBytes[sender];
            if (filed - before + msg.Length > MaxSenderShare)
            {
                if (!reported)
                {
                    Log.Warning($"frame {chosen}: player {header.PlayerId} sent more than its share of {MaxSenderShare} bytes; the rest is dropped");
                    entry.SetSender(sender, (header.PlayerId, filed, true));
                }
                return;
            }
            // Every peer must get the frame in one pack.
            if (entry.Length - before + msg.Length > MaxFrameBody)
            {
                Log.Warning($"frame {chosen} is full: message {header.OperationCode} of player {header.PlayerId} dropped");
                return;
            }
            entry.SetSender(sender, (header.PlayerId, filed - before + msg.Length, reported));
            Wire.U32(msg, 6, (uint)chosen);
            entry.File(msg, pair, replaced);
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
            if (frame < 1 || frame > GameLogic.GameLogicFrame) return null;
            Extend(GameLogic.GameLogicFrame);
            var entry = FrameDataList[frame - 1];
            if (entry.msglist.Count > 0)
            {
                var body = new byte[entry.Length];
                int at = 0;
                foreach (var m in entry.msglist)
                {
                    m.CopyTo(body, at);
                    at += m.Length;
                }
                return body;
            }
        }
        return NetOperation.OperationParser.StructToBytes(new EmptyFrame { header = SingleHeader.For<EmptyFrame>(0, (uint)frame) });
    }

    /// <summary>
    /// The relay pack of a frame, its header and <see cref="GetNowFrameMsg"/>'s body in one array, made in one
    /// go; none for a frame beyond the host's own counter.
    /// </summary>
    public byte[]? GetNowFramePack(int frame)
    {
        lock (msglock_servermsg)
        {
            if (frame < 1 || frame > GameLogic.GameLogicFrame) return null;
            Extend(GameLogic.GameLogicFrame);
            var entry = FrameDataList[frame - 1];
            var messages = entry.msglist;
            int bodyLength = messages.Count > 0 ? entry.Length : EmptyFrame.Size;
            var pack = new byte[S2C_MessagePackHeader.Size + bodyLength];
            new S2C_MessagePackHeader { MsgLen = (ushort)pack.Length, VerificationCode = 1 }.Write(pack);
            int at = S2C_MessagePackHeader.Size;
            if (messages.Count == 0)
            {
                SingleHeader.For<EmptyFrame>(0, (uint)frame).Write(pack.AsSpan(at));
                return pack;
            }
            for (int i = 0; i < messages.Count; i++)
            {
                var m = messages[i];
                m.CopyTo(pack, at);
                at += m.Length;
            }
            return pack;
        }
    }

    /// <summary>
    /// Hands a relayed frame to the host's own receive side as the pack would, without taking the pack apart: the
    /// filed messages themselves (they do not change once relayed), or the empty frame's header alone.
    /// </summary>
    public void DeliverToOwnQueues(int frame)
    {
        var queues = NetEventManager.GetInstance();
        lock (msglock_servermsg)
        {
            if (frame < 1 || frame > FrameDataList.Count) return;
            var messages = FrameDataList[frame - 1].msglist;
            if (messages.Count == 0)
            {
                queues.AddBattleNetEvent(SingleHeader.For<EmptyFrame>(0, (uint)frame), []);
                return;
            }
            for (int i = 0; i < messages.Count; i++)
                MessageDispatcher.GetInstance().DispatchRecvMessage(messages[i]);
        }
    }

    /// <summary>Drops every collected frame (battle end).</summary>
    public void Reset()
    {
        lock (msglock_servermsg) FrameDataList.Clear();
    }

    private void Extend(int frames)
    {
        while (FrameDataList.Count < frames)
            FrameDataList.Add(new FrameData { frame = FrameDataList.Count + 1 });
    }
}
