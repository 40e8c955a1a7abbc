using System.Net;
using System.Net.Sockets;

namespace Tests.Shared;

/// <summary>
/// The machine-wide lock of the fixed-port tests, and waits for a port to be free: the fixture of
/// each test assembly's <c>FixedPortCollection</c> (a collection is defined in the assembly whose tests
/// it holds, so each has its own definition).
/// </summary>
public sealed class FixedPorts : IDisposable
{
    /// <summary>How long a test waits for another run's fixed-port tests, or for its port: runs on a busy machine take their time.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromMinutes(5);

    private readonly FileStream held;

    public FixedPorts() => held = TakeLock(Path.Combine(Path.GetTempPath(), "korvandel-fixed-ports.lock"), Wait);

    /// <summary>
    /// Takes a machine-wide lock: an exclusive open of the file, which the system lets go of if the run dies.
    /// Waits for another holder up to <paramref name="wait"/>, then throws the open's error.
    /// </summary>
    public static FileStream TakeLock(string path, TimeSpan wait)
    {
        var end = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(path, (UnixFileMode)0b110_110_110);
                return held;
            }
            catch (IOException) when (DateTime.UtcNow < end)
            {
                Thread.Sleep(100);
            }
        }
    }

    public void Dispose() => held.Dispose();

    /// <summary>Waits until nothing is bound to the TCP port on loopback; false when it stays taken.</summary>
    public static bool WaitForTcp(int port) => WaitFor(() => CanBind(SocketType.Stream, ProtocolType.Tcp, IPAddress.Loopback, port));

    /// <summary>Waits until nothing listens on the UDP port (on any address); false when it stays taken.</summary>
    public static bool WaitForUdp(int port) => WaitFor(() => CanBind(SocketType.Dgram, ProtocolType.Udp, IPAddress.Any, port));

    private static bool WaitFor(Func<bool> free)
    {
        var end = DateTime.UtcNow + Wait;
        while (!free())
        {
            if (DateTime.UtcNow > end)
                return false;
            Thread.Sleep(50);
        }
        return true;
    }

    private static bool CanBind(SocketType type, ProtocolType protocol, IPAddress address, int port)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, type, protocol);
        try
        {
            probe.Bind(new IPEndPoint(address, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
