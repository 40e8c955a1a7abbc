namespace MyNetWork;

/// <summary>What the title and lobby screens call to host, play alone or join.</summary>
public static class NetWorkManager
{
    public const int FirstPort = 4950;
    public const int LastPort = 5949;

    /// <summary>Hosts on the first port from 4950 to 5949 that can be bound; -1 when none can.</summary>
    public static int Host()
    {
        var manager = ServerManager.GetInstance();
        for (int port = FirstPort; port <= LastPort; port++)
            if (manager.Host(port)) return port;
        return -1;
    }

    /// <summary>Hosts without a socket for single play; nothing listens on the answered port.</summary>
    public static int Host_Single()
    {
        ServerManager.GetInstance().Host_Single(FirstPort);
        return FirstPort;
    }

    /// <summary>Starts joining a room off the window's thread; none for a port that is not the game's (never dialled).</summary>
    public static Task<System.Net.Sockets.Socket?>? BeginConnect(string ip, int port) =>
        port < FirstPort || port > LastPort ? null : ClientManager.BeginConnect(ip, port);

    /// <summary>Ends a join <see cref="BeginConnect"/> started, with the socket it connected.</summary>
    public static bool ConnectWith(System.Net.Sockets.Socket s) => ClientManager.GetInstance().ConnectWith(s);

    /// <summary>Joins a room. Only the game's own ports are dialled.</summary>
    public static bool ConnectTo(string ip, int port)
    {
        if (port < FirstPort || port > LastPort) return false;
        return ClientManager.GetInstance().ConnectTo(ip, port);
    }
}
