using GameEvent;

namespace MyNetWork;

/// <summary>Routes single messages to the room queue or the frame list of this peer.</summary>
public sealed class MessageDispatcher : Global.Singleton<MessageDispatcher>
{
    public void DispatchRecvMessage(byte[] bytes) => DispatchRecvMessage((ReadOnlySpan<byte>)bytes);

    /// <summary>Routes one single message; the queues keep copies, so the bytes may be reused after.</summary>
    public void DispatchRecvMessage(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < SingleHeader.Size) return;
        var header = SingleHeader.Read(bytes);
        var queues = NetEventManager.GetInstance();
        if (OperationCodeDefine.IsRoomCode(header.OperationCode))
            queues.AddComonNetEvent(header, bytes.ToArray());
        else
            queues.AddBattleNetEvent(header, bytes);
    }
}
