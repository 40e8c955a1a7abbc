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
