using System.Net;
using MyNetWork;

namespace Korvandel.Tests.net;

/// <summary>Where a test game hosts its room.</summary>
public static class RoomPort
{
    /// <summary>Hosts on a port the system picks, so no other test run can hold it; answers the port.</summary>
    public static int HostOnAnyPort()
    {
        var manager = ServerManager.GetInstance();
        if (!manager.Host(0))
            throw new InvalidOperationException("no port could be bound");
        return ((IPEndPoint)manager.server!._socket!.LocalEndPoint!).Port;
    }
}
