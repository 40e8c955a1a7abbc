namespace MyNetWork;

/// <summary>Owns the joiner's connection, and is the one way a peer sends a pack.</summary>
public sealed class ClientManager : Global.SceneSingleton<ClientManager>
{
    public Client? client;
    /// <summary>Set by the close callback on any thread, consumed once per engine frame.</summary>
    public volatile bool clientCloseCalled;

    /// <summary>Joins a room; false when the connection could not be made.</summary>
    public bool ConnectTo(string ip, int port)
    {
        GameData.connect_type = GameData.ConnectType.Client;
        Close();
        // Bound before connecting, so a connection lost at once is still reported.
        var c = new Client { closeCallback = () => clientCloseCalled = true };
        if (!c.ConnnectServer(ip, port)) return false;
        client = c;
        return true;
    }

    /// <summary>
    /// Starts connecting to a room on a thread of its own, so the window goes on drawing while the host
    /// answers or not; the task's socket (none when it failed) is then handed to <see cref="ConnectWith"/>.
    /// </summary>
    public static Task<System.Net.Sockets.Socket?> BeginConnect(string ip, int port) =>
        Task.Factory.StartNew(() => Client.ConnectSocket(ip, port), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Joins a room on a socket <see cref="BeginConnect"/> connected; false when it broke meanwhile.</summary>
    public bool ConnectWith(System.Net.Sockets.Socket s)
    {
        GameData.connect_type = GameData.ConnectType.Client;
        Close();
        var c = new Client { closeCallback = () => clientCloseCalled = true };
        if (!c.Attach(s)) return false;
        client = c;
        return true;
    }

    /// <summary>In-process to the host's frame collector when hosting, else on the connection.</summary>
    public void Send(byte[] bytes)
    {
        if (GameData.connect_type == GameData.ConnectType.Host)
        {
            ServerManager.GetInstance().SendToMyServer(bytes);
            return;
        }
        client?.SendMessage(bytes);
    }

    public void Close()
    {
        var c = client;
        client = null;
        c?.Close();
    }

    public void Reset() => Close();

    protected override void Update() => CheckClientClosed();

    /// <summary>Once per engine frame: a lost connection becomes <see cref="GlobalEventKey.ServerOfflineToClient"/>.</summary>
    public void CheckClientClosed()
    {
        if (!clientCloseCalled) return;
        clientCloseCalled = false;
        GlobalEventManager.GetInstance().Call(GlobalEventKey.ServerOfflineToClient);
    }
}
