using System.Net;
using System.Net.Sockets;
using MyNetWork;
using Tests.Shared;

namespace Korvandel.Tests.net;

/// <summary>The host's own port search, from 4950: the one host test that needs the fixed port.</summary>
[Collection(FixedPortCollection.Name)]
public class FirstFreePortTests : NetTestBase
{
    [Fact]
    public void SecondHostTakesTheNextPort()
    {
        Assert.True(FixedPorts.WaitForTcp(NetWorkManager.FirstPort), "port 4950 stayed taken");
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        taken.Bind(new IPEndPoint(IPAddress.Loopback, NetWorkManager.FirstPort));
        taken.Listen(1);
        Assert.InRange(NetWorkManager.Host(), NetWorkManager.FirstPort + 1, NetWorkManager.LastPort);
    }
}
