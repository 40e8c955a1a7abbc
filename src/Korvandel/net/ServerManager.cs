using System.Net;
using System.Net.Sockets;
using GameEvent;
using MyNetWork.NetOperation;

namespace MyNetWork;

/// <summary>
/// The host's connections: the table of player id to connection, the room's four slots, the
/// fan-out of every outgoing pack and the in-process delivery to the host's own receive side.
/// </summary>
/// <remarks>
/// Lock order where locks nest: <see cref="MessageHandler.msglock"/>, then
/// <see cref="ServerMessageManager.msglock_servermsg"/>, then <see cref="_lockObject"/>, then the
/// receive-queue locks. Receive rings are therefore made and dropped outside <see cref="_lockObject"/>.
/// </remarks>
public sealed class ServerManager : Global.Singleton<ServerManager>
{
    public const int HostBufferSize = 1024;

    public Server? server;
    public static int _player_count = 1;
    public static int _player_count_Max = 4;
    /// <summary>Player ids; used under <see cref="_lockObject"/> only.</summary>
    public readonly IdHandler PlayerIdHandler = new();
    public readonly OrderedDictionary<ushort, SocketPipe> dic_clients = new();
    /// <summary>The room's slots: slot 0 the host, 0 = free. Empty while not hosting.</summary>
    public readonly List<ushort> list_clientId = new();
    /// <summary>Guards the connection table, the slots and the room's member table.</summary>
    public static readonly object _lockObject = new();

    /// <summary>Hosts on a port; false when it cannot be bound.</summary>
    public bool Host(int port)
    {
        GameData.connect_type = GameData.ConnectType.Host;
        Server? old;
        lock (_lockObject)
        {
            old = server;
            server = null;
        }
        old?.Close();
        var listener = new Server();
        if (!listener.Start(port))
            return false;
        lock (_lockObject) server = listener;
        StartHosting();
        // Taken only once the room is ready; a joiner dialling meanwhile waits in the backlog.
        listener.BeginAccepting(socket => OnAccepted(listener, socket));
        return true;
    }

    /// <summary>Hosts without a socket (single play): everything goes in-process.</summary>
    public bool Host_Single(int port)
    {
        GameData.connect_type = GameData.ConnectType.Host;
        StartHosting();
        return true;
    }

    private void StartHosting()
    {
        // The host's own receive queues exist before any socket thread delivers to them.
        NetEventManager.GetInstance();
        ushort myId;
        lock (_lockObject)
        {
            Log.Info("dic_clients Clear");
            dic_clients.Clear();
            list_clientId.Clear();
            list_clientId.AddRange([0, 0, 0, 0]);
            myId = (ushort)PlayerIdHandler.GetNewId();
            list_clientId[0] = myId;
            _player_count = 1;
        }
        GameData.MyId = myId;
        var logic = ServerLogic.GetInstance();
        logic.Reset();
        logic.AddPlayer(myId);
    }

    private void OnAccepted(Server listener, Socket socket)
    {
        socket.NoDelay = true;
        SocketPipe.WatchLink(socket);
        var pipe = new SocketPipe(socket, HostBufferSize, OnConnectionEnded);
        if (OnUserConnected(pipe, listener)) pipe.StartReceiving();
    }

    /// <summary>Admits an accepted connection, or closes it when the room is full or has gone to the stage.</summary>
    public bool OnUserConnected(SocketPipe client) => OnUserConnected(client, null);

    // A connection taken just before its listener closed must not join a later room.
    private bool OnUserConnected(SocketPipe client, Server? listener)
    {
        // The ring is made before the table lock is taken, never inside it.
        var ring = MessageHandler.GetInstance().CreateBuffer();
        ushort id = 0;
        byte[]? others = null;
        lock (_lockObject)
        {
            var logic = ServerLogic.GetInstance();
            if (_player_count < _player_count_Max && !logic.isRoomClosed && list_clientId.Count > 0
                && (listener is null || ReferenceEquals(server, listener)))
            {
                _player_count++;
                id = (ushort)PlayerIdHandler.GetNewId();
                Log.Info("dic_clients add");
                dic_clients[id] = client;
                int free = list_clientId.IndexOf(0);
                if (free >= 0) list_clientId[free] = id;
                logic.AddPlayer(id);
                client.ring = ring;
                // Queued inside the lock, so nothing sent to the table later can overtake it.
                SendTo(client, MessageHelper.PackMsg(OperationParser.StructToBytes(MakeRoomInfoLocked(id, true))));
                others = MessageHelper.PackMsg(OperationParser.StructToBytes(MakeRoomInfoLocked(id, false)));
            }
        }
        if (others is null)
        {
            // Full, or the room has gone to the stage.
            client.Close();
            MessageHandler.GetInstance().DropBuffer(ring);
            return false;
        }
        lock (MessageHandler.msglock) ring.playerId = id;
        SendToAll(others, id);
        return true;
    }

    private void OnConnectionEnded(SocketPipe client, bool peerClosed)
    {
        if (peerClosed)
        {
            ushort id = GetPlayerIdBySocket(client);
            if (RemovePlayer(client)) ServerLogic.GetInstance().OnJoinnerOut(id);
        }
        else
        {
            RemovePlayer(client);
        }
    }

    /// <summary>The room table as the record sent to peers, with <paramref name="headerId"/> in the header.</summary>
    public RefreshRoomInfo MakeRoomInfo(ushort headerId, bool myIsJoinner)
    {
        lock (_lockObject) return MakeRoomInfoLocked(headerId, myIsJoinner);
    }

    private RefreshRoomInfo MakeRoomInfoLocked(ushort headerId, bool myIsJoinner)
    {
        ushort Slot(int i) => i < list_clientId.Count ? list_clientId[i] : (ushort)0;
        return new RefreshRoomInfo
        {
            header = SingleHeader.For<RefreshRoomInfo>(headerId, (uint)GameLogic.GameLogicFrame),
            PlayerId_0 = Slot(0),
            PlayerId_1 = Slot(1),
            PlayerId_2 = Slot(2),
            PlayerId_3 = Slot(3),
            myIsJoinner = myIsJoinner,
        };
    }

    /// <summary>The player id of a connection, 0 for one not in the table.</summary>
    public ushort GetPlayerIdBySocket(SocketPipe client)
    {
        lock (_lockObject) return IdOfLocked(client);
    }

    private ushort IdOfLocked(SocketPipe client)
    {
        foreach (var (id, c) in dic_clients)
            if (c == client) return id;
        return 0;
    }

    /// <summary>
    /// Removes a client connection and closes it. Only the call that actually removes it counts
    /// the player out and releases the id, so a disconnect racing a failed send releases once.
    /// </summary>
    public bool RemovePlayer(SocketPipe client)
    {
        ushort id;
        lock (_lockObject)
        {
            id = IdOfLocked(client);
            if (id != 0)
            {
                dic_clients.Remove(id);
                _player_count--;
                PlayerIdHandler.ReleaseId(id);
                Log.Info("dic_clients Remove");
                int slot = list_clientId.IndexOf(id);
                if (slot >= 0) list_clientId[slot] = 0;
                ServerLogic.GetInstance().RemovePlayerById(id);
            }
        }
        // Only the call that removed the entry drops the ring: a losing racer must not hide it
        // from the one that drops it.
        if (id != 0) MessageHandler.GetInstance().DropBuffer(Interlocked.Exchange(ref client.ring, null));
        client.Close();
        return id != 0;
    }

    /// <summary>Removes the connection of a player id; nothing calls it.</summary>
    public void RemovePlayer(ushort id)
    {
        SocketPipe? client;
        lock (_lockObject) dic_clients.TryGetValue(id, out client);
        if (client is not null) RemovePlayer(client);
    }

    /// <summary>A new id from the allocator; nothing calls it.</summary>
    public ushort GetNewPlayerId()
    {
        lock (_lockObject) return (ushort)PlayerIdHandler.GetNewId();
    }

    /// <summary>Starts sending all bytes on one connection; false when it has failed already.</summary>
    public bool SendTo(SocketPipe client, byte[] bytes) => client.Send(bytes);

    /// <inheritdoc cref="SendTo(SocketPipe, byte[])"/>
    public bool SendTo(SocketPipe client, ReadOnlySpan<byte> bytes) => client.Send(bytes);

    /// <summary>
    /// Sends a pack to every client whose id is not <paramref name="list_NoSentClientIds"/>, then,
    /// unless that id is the host's own, delivers it in-process to the host's receive side.
    /// </summary>
    public void SendToAll(byte[] bytes, ushort list_NoSentClientIds)
    {
        SendToClients(bytes, list_NoSentClientIds);
        if (list_NoSentClientIds != GameData.MyId) SendToMyClient(bytes);
    }

    // The joiners' part of SendToAll.
    private void SendToClients(ReadOnlySpan<byte> bytes, ushort list_NoSentClientIds)
    {
        List<SocketPipe>? failed = null;
        lock (_lockObject)
        {
            foreach (var (id, client) in dic_clients)
            {
                if (id == list_NoSentClientIds) continue;
                if (!SendTo(client, bytes)) (failed ??= new()).Add(client);
            }
        }
        if (failed is not null)
        {
            foreach (var client in failed)
            {
                ushort id = GetPlayerIdBySocket(client);
                if (!RemovePlayer(client) || !client.Overflowed) continue;
                // A member that stopped reading leaves, as if it had hung up.
                Log.Warning($"player {id} stopped reading: {SocketPipe.MaxQueuedBytes} bytes wait for it; removed");
                ServerLogic.GetInstance().OnJoinnerOut(id);
            }
        }
    }

    /// <summary>The host's in-process receive: each single message of the pack to its receive queues.</summary>
    public void SendToMyClient(byte[] bytes)
    {
        var dispatcher = MessageDispatcher.GetInstance();
        ReadOnlySpan<byte> pack = bytes;
        for (int at = S2C_MessagePackHeader.Size, len; (len = NextSingle(pack, at)) > 0; at += len)
            dispatcher.DispatchRecvMessage(pack.Slice(at, len));
    }

    /// <summary>The host's in-process send: each single message of the pack to its frame collector.</summary>
    public void SendToMyServer(byte[] bytes) => SendToMyServer((ReadOnlySpan<byte>)bytes);

    /// <inheritdoc cref="SendToMyServer(byte[])"/>
    public void SendToMyServer(ReadOnlySpan<byte> bytes)
    {
        var collector = ServerMessageManager.GetInstance();
        for (int at = S2C_MessagePackHeader.Size, len; (len = NextSingle(bytes, at)) > 0; at += len)
            collector.AddMsg(bytes.Slice(at, len));
    }

    // The length of the single message at an offset of a pack, or 0 where the pack ends or the message
    // does not frame.
    private static int NextSingle(ReadOnlySpan<byte> pack, int at)
    {
        if (at + ReceiveBuffer.COUNT_SIZE > pack.Length) return 0;
        int len = Wire.U16(pack, at);
        return len < SingleHeader.Size || at + len > pack.Length ? 0 : len;
    }

    /// <summary>Relays one logic frame to every peer and to the host itself.</summary>
    public void BroadcastFrameMsg(int GameLogicFrame)
    {
        // As SendToAll with nobody left out, in fewer copies: one pack for the joiners, and the host's own
        // receive side takes the filed messages as they are.
        var collector = ServerMessageManager.GetInstance();
        var pack = collector.GetNowFramePack(GameLogicFrame);
        if (pack.IsEmpty) return;
        SendToClients(pack, 0);
        if (GameData.MyId != 0) collector.DeliverToOwnQueues(GameLogicFrame);
    }

    /// <summary>Ends hosting: every connection closed, the slots emptied, the listener closed.</summary>
    public void Close()
    {
        List<SocketPipe> clients;
        lock (_lockObject)
        {
            clients = new List<SocketPipe>(dic_clients.Count);
            foreach (var (id, client) in dic_clients)
            {
                clients.Add(client);
                PlayerIdHandler.ReleaseId(id);
            }
            Log.Info("dic_clients Clear");
            dic_clients.Clear();
            list_clientId.Clear();
            _player_count = 1;
        }
        foreach (var client in clients)
        {
            MessageHandler.GetInstance().DropBuffer(Interlocked.Exchange(ref client.ring, null));
            client.Close();
        }
        Server? listener;
        lock (_lockObject)
        {
            listener = server;
            server = null;
        }
        listener?.Close();
        ServerLogic.GetInstance().Reset();
    }

    /// <summary>Ends hosting and numbers ids from 1 again.</summary>
    public void Reset()
    {
        Close();
        lock (_lockObject) PlayerIdHandler.Reset();
        ServerLogic.GetInstance().Reset();
    }
}

/// <summary>The host's listener.</summary>
public sealed class Server
{
    /// <summary>Local address the listener binds: every IPv4 address in the game, loopback in tests.</summary>
    public static IPAddress BindAddress = IPAddress.Any;

    /// <summary>
    /// Connections the system holds until they are taken. With none, joiners dialling at once find
    /// the queue full: their connect succeeds, yet the host never sees them and they wait for good.
    /// </summary>
    public const int AcceptBacklog = 16;

    public Socket? _socket;

    /// <summary>Binds <see cref="BindAddress"/> on the port and listens; false when the port cannot be bound.</summary>
    public bool Start(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(BindAddress, port));
            socket.Listen(AcceptBacklog);
        }
        catch (Exception)
        {
            socket.Close();
            return false;
        }
        _socket = socket;
        return true;
    }

    /// <summary>Starts taking connections, each handed to <paramref name="onAccepted"/> on a worker thread.</summary>
    public void BeginAccepting(Action<Socket> onAccepted)
    {
        if (_socket is { } socket) _ = AcceptLoop(socket, onAccepted);
    }

    private static async Task AcceptLoop(Socket listener, Action<Socket> onAccepted)
    {
        while (true)
        {
            Socket accepted;
            try
            {
                accepted = await listener.AcceptAsync().ConfigureAwait(false);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.OperationAborted or SocketError.Interrupted or SocketError.Shutdown)
            {
                return;
            }
            catch (SocketException)
            {
                // A connection that failed before it was taken; keep accepting.
                continue;
            }
            try
            {
                onAccepted(accepted);
            }
            catch (Exception e)
            {
                Log.Error("accept: " + e.Message);
            }
        }
    }

    public void Close()
    {
        try
        {
            _socket?.Close();
        }
        catch (Exception)
        {
            // Errors while closing are ignored.
        }
        _socket = null;
    }
}
