using System.Diagnostics;
using Engine.RaylibBackend;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Bench.ui;

/// <summary>
/// The lobby's window frame flooded against the quiet one in one process: blocks of 60 frames alternate
/// (which comes first alternates too), each after a second of the same kind to settle (a quiet one until
/// the flood's rooms have left the list), so a pair meets the same machine. Quiet: the room list shows one room advertising at its interval. Flooded: the same
/// room while 2,000 adverts a second come from ever new addresses. Wall time and the
/// process's CPU time per frame, the list's refresh included. Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --lobby-pairs window 10</c>.
/// </summary>
internal static class LobbyFloodPairs
{
    private const int Block = 60;
    private const int AdvertsPerSecond = 2000;
    private const string Genuine = "192.168.1.20";

    private static WindowHost? window;
    private static UIHostOrClient? list;
    private static MyNetWorkDiscovery? discovery;
    private static string advert = string.Empty;
    private static string[] addresses = [];
    private static int next;
    private static float nextAdvert;
    private static double floodOwed;
    private static int shownFrames, flooded;

    public static void Run(string _, int pairs)
    {
        (window, list) = LobbyFloodWindowBench.OpenLobby();
        discovery = list.myNetWorkDiscovery;
        addresses = Enumerable.Range(0, 200_000).Select(i => $"10.{i / 62500}.{i / 250 % 250}.{i % 250 + 1}").ToArray();
        advert = MyNetWorkDiscovery.ToPayload(OperationParser.StructToBytes(new HostBrocast
        {
            header = new SingleHeader(0, 0, OperationCodeDefine.HOST_BRODCAST_ROOM, 0), port = 4950, personCount = 1, hostName = "room",
        }));
        MeasureBlock(false);
        MeasureBlock(true);
        var ratios = new List<double>();
        var cpuRatios = new List<double>();
        var quiet = new List<double>();
        var loud = new List<double>();
        for (int p = 0; p < pairs; p++)
        {
            (double wall, double cpu) q, f;
            if (p % 2 == 0)
            {
                q = MeasureBlock(false);
                f = MeasureBlock(true);
            }
            else
            {
                f = MeasureBlock(true);
                q = MeasureBlock(false);
            }
            quiet.Add(q.wall);
            loud.Add(f.wall);
            ratios.Add(f.wall / q.wall);
            cpuRatios.Add(f.cpu / q.cpu);
            Console.WriteLine($"pair {p + 1,2}: quiet {q.wall,6:F2} ms (cpu {q.cpu,6:F2})  flooded {f.wall,6:F2} ms (cpu {f.cpu,6:F2})  ratio {f.wall / q.wall:F3} (cpu {f.cpu / q.cpu:F3})");
        }
        Console.WriteLine($"lobby: {pairs} pairs of {Block} frames; wall ratio median {Median(ratios):F3} (min {ratios.Min():F3}, max {ratios.Max():F3}); " +
            $"process cpu ratio median {Median(cpuRatios):F3} (min {cpuRatios.Min():F3}, max {cpuRatios.Max():F3}); " +
            $"quiet median {Median(quiet):F2} ms, flooded median {Median(loud):F2} ms; the real room shown in {shownFrames} of {flooded} flooded frames");
        window.Dispose();
    }

    // A second of settling, then the measured frames; a quiet block waits until the flood's rooms have
    // gone quiet and left the list to the real room, which goes on advertising throughout.
    private static (double wall, double cpu) MeasureBlock(bool flooding)
    {
        for (int i = 0; i < Block; i++) Frame(flooding, false);
        for (int i = 0; !flooding && discovery!.list_HostBrocast.Count > 1 && i < 20 * Block; i++) Frame(false, false);
        long cpu = CpuClock.Process();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Block; i++) Frame(flooding, true);
        return (clock.Elapsed.TotalMilliseconds / Block, (CpuClock.Process() - cpu) / 1e6 / Block);
    }

    private static void Frame(bool flooding, bool counted)
    {
        // The real room at its interval of a second, and the flood at 2,000 a second, both in real time
        // however long the frames take.
        float now = Time.UnscaledTime;
        if (now >= nextAdvert)
        {
            nextAdvert = now + 1f;
            discovery!.OnReceivedBroadcast(Genuine, advert);
        }
        if (flooding)
        {
            floodOwed += AdvertsPerSecond * Time.UnscaledDeltaTime;
            int count = (int)floodOwed;
            floodOwed -= count;
            for (int a = 0; a < count; a++)
            {
                discovery!.OnReceivedBroadcast(addresses[next], advert);
                next = (next + 1) % addresses.Length;
            }
        }
        window!.RunFrame();
        if (flooding && counted)
        {
            flooded++;
            foreach (var room in discovery!.list_HostBrocast)
            {
                if (room.ip == Genuine && room.item != null)
                {
                    shownFrames++;
                    break;
                }
            }
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
