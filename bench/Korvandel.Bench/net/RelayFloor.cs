using System.Net;
using System.Net.Sockets;
using MyNetWork;

namespace Korvandel.Bench.net;

/// <summary>
/// The least a relayed frame can cost here: only the system's reads and sends that relaying it
/// needs (the host reads three inputs and sends the frame to three joiners; a joiner reads the
/// frame and sends its input), on plain loopback sockets, each logic frame after the engine frames'
/// sleeps as in the game, beside blocks of <see cref="RelayCostBench.EmptyLogicFrame"/> in the same
/// process. No game code runs in the timed part: what it shows is the kernel's share, which no
/// change to the relay can take away.
/// </summary>
internal static class RelayFloor
{
    public static void Run(string side, int pairs)
    {
        int links = side switch
        {
            "host" => 3,
            "joiner" => 1,
            _ => throw new ArgumentException($"relay floor: host or joiner, not \"{side}\""),
        };
        var bench = new RelayCostBench();
        bench.SetupQuiet();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // mine[i] is this peer's end of link i, theirs[i] the other machine's; both as the game sets them.
        var mine = new Socket[links];
        var theirs = new Socket[links];
        for (int i = 0; i < links; i++)
        {
            theirs[i] = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            theirs[i].Connect((IPEndPoint)listener.LocalEndpoint);
            mine[i] = listener.AcceptSocket();
            mine[i].NoDelay = true;
            mine[i].Blocking = false;
            theirs[i].Blocking = false;
        }
        listener.Stop();
        // One move, and a frame of four under one pack header: their sizes as relayed.
        var move = RelayCostBench.Move(1, 1);
        var frame = new byte[S2C_MessagePackHeader.Size + 4 * MoveBy2DDir.Size];
        var read = new byte[4096];
        var logic = () =>
        {
            long start = CpuClock.Thread();
            for (int i = 0; i < links; i++) mine[i].Receive(read, 0, read.Length, SocketFlags.None, out _);
            for (int i = 0; i < links; i++) mine[i].Send(links == 3 ? frame : move);
            long spent = CpuClock.Thread() - start;
            bench.EmptyEngineFrame();
            // The other machines answer between this peer's logic frames, outside the count.
            for (int i = 0; i < links; i++)
            {
                theirs[i].Receive(read, 0, read.Length, SocketFlags.None, out _);
                theirs[i].Send(links == 3 ? move : frame);
            }
            bench.EmptyEngineFrame();
            bench.EmptyEngineFrame();
            return spent;
        };
        for (int i = 0; i < RelayPairs.Block; i++) logic();
        var floors = new List<double>();
        var anchors = new List<double>();
        for (int p = 0; p < pairs; p++)
        {
            double f = 0, a = 0;
            if (p % 2 == 1) a = RelayPairs.Anchor(bench);
            for (int i = 0; i < RelayPairs.Block; i++) f += logic();
            f /= 1000.0 * RelayPairs.Block;
            if (p % 2 == 0) a = RelayPairs.Anchor(bench);
            floors.Add(f);
            anchors.Add(a);
            Console.WriteLine($"pair {p + 1,2}: anchor {a,6:F1} us  {side} reads and sends {f,6:F1} us  ratio {(a + f) / a:F2}");
        }
        var ratios = floors.Zip(anchors, (f, a) => (a + f) / a).ToList();
        Console.WriteLine($"{side} floor: {pairs} pairs of {RelayPairs.Block} logic frames; the system's reads and sends alone, median {RelayPairs.Median(floors):F1} us " +
            $"(min {floors.Min():F1}, max {floors.Max():F1}); anchor median {RelayPairs.Median(anchors):F1} us; ratio at the floor median {RelayPairs.Median(ratios):F2} " +
            $"(min {ratios.Min():F2}, max {ratios.Max():F2})");
        foreach (var s in mine.Concat(theirs)) s.Dispose();
        bench.Cleanup();
    }
}
