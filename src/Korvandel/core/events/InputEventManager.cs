using MyNetWork;

namespace GameEvent;

/// <summary>
/// The inputs waiting for the next upload: at most one per input type, walked in the order
/// each type was first filled since the last upload.
/// </summary>
public sealed class InputEventManager : Global.SceneSingleton<InputEventManager>
{
    // At most one entry per input type, so two slots in first-entered order cover the map.
    private const int SlotCount = 2;
    private readonly InputTypeCodeDefine[] dicInputKeys = new InputTypeCodeDefine[SlotCount];
    private readonly InputEventBase?[] dicInputValues = new InputEventBase?[SlotCount];
    private int dicInputCount;

    public readonly Pool_Event<InputEventBase> pool = new();

    /// <summary>Number of pending inputs.</summary>
    public int PendingCount => dicInputCount;

    /// <summary>The pending input of a type, or none.</summary>
    public InputEventBase? GetPending(InputTypeCodeDefine type)
    {
        int slot = IndexOf(type);
        return slot < 0 ? null : dicInputValues[slot];
    }

    /// <summary>
    /// Offers an input for the next upload. Refused while no battle runs, and when the pending
    /// input of its type has a higher priority; otherwise it displaces the pending one.
    /// </summary>
    public void Add(InputEventBase input)
    {
        if (!GameLogic.isBattleStart)
        {
            pool.Recover(input);
            return;
        }

        var key = input.inputTypeCode;
        int slot = IndexOf(key);
        if (slot >= 0)
        {
            var pending = dicInputValues[slot]!;
            if (pending.priority > input.priority)
            {
                pool.Recover(input);
                return;
            }
            dicInputValues[slot] = input;
            if (!ReferenceEquals(pending, input))
                pool.Recover(pending);
            return;
        }

        dicInputKeys[dicInputCount] = key;
        dicInputValues[dicInputCount] = input;
        dicInputCount++;
    }

    /// <summary>
    /// Encodes the pending inputs into one pack and sends it to the host; called once after
    /// every logic frame that ran, after the frame counter advanced. Nothing pending sends nothing.
    /// </summary>
    public void ParseInputEvent()
    {
        var pack = MakePack();
        if (pack != null)
            SendToHost(pack);
        Clear();
    }

    // In-process to the host's frame collector when this peer hosts, else over the connection.
    internal static void SendToHost(byte[] pack) => ClientManager.GetInstance().Send(pack);

    /// <summary>The pending inputs encoded now and joined into one pack in map order; none when nothing is pending.</summary>
    internal byte[]? MakePack()
    {
        int total = 0;
        for (int i = 0; i < dicInputCount; i++)
        {
            var input = dicInputValues[i]!;
            input.MakeBytes();
            total += input.bytes.Length;
        }
        if (total == 0)
            return null;

        var body = new byte[total];
        int offset = 0;
        for (int i = 0; i < dicInputCount; i++)
        {
            var b = dicInputValues[i]!.bytes;
            Buffer.BlockCopy(b, 0, body, offset, b.Length);
            offset += b.Length;
        }
        return MessageHelper.PackMsg(body);
    }

    /// <summary>Returns every pending input to the pool and empties the map.</summary>
    public void Clear()
    {
        for (int i = 0; i < dicInputCount; i++)
        {
            pool.Recover(dicInputValues[i]!);
            dicInputValues[i] = null;
        }
        dicInputCount = 0;
    }

    private int IndexOf(InputTypeCodeDefine key)
    {
        for (int i = 0; i < dicInputCount; i++)
        {
            if (dicInputKeys[i] == key)
                return i;
        }
        return -1;
    }
}
