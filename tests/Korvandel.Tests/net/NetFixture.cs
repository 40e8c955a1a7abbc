using System.Net;
using System.Net.Sockets;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.net;

[CollectionDefinition("Net", DisableParallelization = true)]
public class NetCollection;

/// <summary>Puts every network singleton back to its idle state around a test.</summary>
public abstract class NetTestBase : IDisposable
{
    // How long a wait for something to arrive may take: long, since it ends as soon as it arrives
    // and a busy machine delivers late.
    protected static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    protected NetTestBase()
    {
        Server.BindAddress = System.Net.IPAddress.Loopback;
        ResetAll();
    }

    public virtual void Dispose() => ResetAll();

    protected static void ResetAll()
    {
        ClientManager.GetInstance().Reset();
        ClientManager.GetInstance().clientCloseCalled = false;
        ServerManager.GetInstance().Reset();
        ServerMessageManager.GetInstance().Reset();
        NetEventManager.GetInstance().Reset();
        MessageHandler.GetInstance().Reset();
        PlayersData.GetInstance().Reset();
        RoomData.GetInstance().isAsServerInRoom = false;
        GameLogic.GameLogicFrame = 1;
        GameLogic.NetLogicFrame = 1;
        GameLogic.isBattleStart = false;
        GameData.MyId = 0;
        GameData.NowStage = 1;
        GameData.connect_type = GameData.ConnectType.Host;
        OperationDispatcher_Net.pauseCount = 0;
        GameSetting.Reset();
    }

    /// <summary>Hosts on a port the system picks, so no other test run can hold it; answers the port.</summary>
    protected static int HostOnAnyPort() => RoomPort.HostOnAnyPort();

    /// <summary>Runs the main thread's network steps (drain, room queue) until the condition holds.</summary>
    protected static void PumpUntil(Func<bool> condition, string what)
    {
        var end = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > end)
                throw new TimeoutException("waited for " + what);
            MessageHandler.GetInstance().PraseData();
            NetEventManager.GetInstance().PraseComonNetEvent();
            Thread.Sleep(2);
        }
    }

    protected static byte[] Pack<T>(in T record) where T : struct, IMessageRecord<T> =>
        MessageHelper.PackMsg(OperationParser.StructToBytes(record));

    protected static byte[] Move(ushort player, uint frame, int x) =>
        OperationParser.StructToBytes(new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(player, frame), x = x });
}

/// <summary>A peer speaking the protocol over a raw loopback socket, reading with its own ring.</summary>
public sealed class RawPeer : IDisposable
{
    public readonly Socket Socket;
    private readonly ReceiveBuffer ring = new();
    private readonly Queue<byte[]> received = new();
    private readonly byte[] chunk = new byte[4096];

    public RawPeer(int port)
    {
        Socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        Socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
        Socket.ReceiveTimeout = WaitMs;
    }

    public RawPeer(Socket accepted)
    {
        Socket = accepted;
        Socket.NoDelay = true;
        Socket.ReceiveTimeout = WaitMs;
    }

    // A wait for a message ends as soon as it comes: a busy machine may take seconds to accept or relay.
    private const int WaitMs = 30_000;

    public void Send(byte[] bytes) => Socket.Send(bytes);

    /// <summary>The next single message, or none when the host closed the connection.</summary>
    public byte[]? Next()
    {
        while (received.Count == 0)
        {
            int n;
            try
            {
                n = Socket.Receive(chunk, 0, Math.Min(chunk.Length, ring.GetWritableLen()), SocketFlags.None);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                return null;
            }
            if (n == 0) return null;
            Assert.Equal(n, ring.Append(chunk, 0, n));
            ring.Drain((_, m) => received.Enqueue(m));
        }
        return received.Dequeue();
    }

    /// <summary>The next message with the given code, skipping others.</summary>
    public byte[] NextOf(ushort code)
    {
        while (true)
        {
            var m = Next() ?? throw new InvalidOperationException("connection closed while waiting for " + code);
            if (SingleHeader.Read(m).OperationCode == code) return m;
        }
    }

    public bool IsClosedByHost()
    {
        try
        {
            return Next() is null;
        }
        catch (SocketException e) when (e.SocketErrorCode != SocketError.TimedOut)
        {
            // A host that holds the connection without a word has not closed it.
            return true;
        }
    }

    public void Dispose() => Socket.Dispose();
}

internal static class HeaderBytes
{
    public static byte[] ToBytes(this SingleHeader h) => OperationParser.StructToBytes(h);
}
