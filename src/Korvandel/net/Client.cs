using System.Net;
using System.Net.Sockets;

namespace MyNetWork;

/// <summary>A joiner's connection to the host.</summary>
public sealed class Client
{
    public const int BufferSize = 4096;
    /// <summary>Longest wait for the host to answer a connect; the window must not freeze for the system's timeout.</summary>
    public static int ConnectTimeoutMs = 3000;

    public delegate void DelOnConnectError();

    public SocketPipe? socket;
    /// <summary>Called when connecting fails; nothing sets it.</summary>
    public DelOnConnectError? OnConnectError;
    /// <summary>Called when the connection is closed.</summary>
    public Action? closeCallback;

    public byte[] Buffer => socket?.Buffer ?? [];

    /// <summary>Connects on the caller's thread, bounded by <see cref="ConnectTimeoutMs"/>, then reads on a thread of its own.</summary>
    public bool ConnnectServer(string ip, int port)
    {
        var s = ConnectSocket(ip, port);
        if (s is null)
        {
            OnConnectError?.Invoke();
            return false;
        }
        return Attach(s);
    }

    /// <summary>
    /// A connected socket to the host, or none when the address is unusable or the host does not answer
    /// within <see cref="ConnectTimeoutMs"/>. Blocks: the lobby calls it off the window's thread.
    /// </summary>
    public static Socket? ConnectSocket(string ip, int port)
    {
        Socket? s = null;
        try
        {
            var address = IPAddress.Parse(ip);
            s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            Connect(s, new IPEndPoint(address, port), ConnectTimeoutMs);
            return s;
        }
        catch (Exception)
        {
            CloseQuietly(s);
            return null;
        }
    }

    /// <summary>Takes a socket <see cref="ConnectSocket"/> connected and starts reading; false when it broke meanwhile.</summary>
    public bool Attach(Socket s)
    {
        try
        {
            SocketPipe.WatchLink(s);
            var pipe = new SocketPipe(s, BufferSize, (_, _) => Close());
            pipe.ring = MessageHandler.GetInstance().CreateBuffer();
            socket = pipe;
            pipe.StartReceiving();
            return true;
        }
        catch (Exception)
        {
            CloseQuietly(s);
            OnConnectError?.Invoke();
            return false;
        }
    }

    private static void CloseQuietly(Socket? s)
    {
        try
        {
            s?.Close();
        }
        catch (Exception)
        {
            // Errors while closing are ignored.
        }
    }

    // Bounded by the system's send timeout, and without the socket's asynchronous calls, which
    // would hand every later wake of this socket to the thread pool.
    private static void Connect(Socket s, IPEndPoint to, int timeoutMs)
    {
        s.SendTimeout = timeoutMs;
        s.Connect(to);
        s.SendTimeout = 0;
    }

    /// <summary>
    /// Sends a whole pack (asynchronously; errors are left to the receive side). A host that has not
    /// taken what waits for it for so long is gone: the connection closes rather than drop inputs.
    /// </summary>
    public void SendMessage(byte[] bytes)
    {
        if (socket is { } pipe && !pipe.Send(bytes) && pipe.Overflowed) Close();
    }

    public void BindCloseCallback(Action callback) => closeCallback = callback;

    /// <summary>Closes the connection, tells the close callback and drops the receive ring.</summary>
    public void Close()
    {
        Log.Info("client Close " + Log.CallerChain());
        var pipe = Interlocked.Exchange(ref socket, null);
        if (pipe is null) return;
        try
        {
            pipe.Close();
            closeCallback?.Invoke();
            MessageHandler.GetInstance().DropBuffer(Interlocked.Exchange(ref pipe.ring, null));
        }
        catch (Exception)
        {
            // Errors while closing are ignored.
        }
    }
}
