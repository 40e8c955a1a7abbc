using BenchmarkDotNet.Attributes;
using Engine.RaylibBackend;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Bench.ui;

/// <summary>
/// The LAN lobby's window frames with the room list open: quiet, or while adverts flood in from ever new
/// addresses, some 2,000 a second (33 a frame). One call is one second of frames, the list's refresh
/// included; the flooded figure against the quiet one is the ratio to watch. Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --filter '*LobbyFlood*'</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class LobbyFloodWindowBench
{
    private const int FramesPerCall = 60;
    private const int AdvertsPerFrame = 33;

    [Params(false, true)]
    public bool Flooding;

    private WindowHost? window;
    private MyNetWorkDiscovery? discovery;
    private string[] addresses = [];
    private string advert = string.Empty;
    private int next;

    /// <summary>A window on the title's LAN lobby with its room list open, the privacy notice accepted.</summary>
    internal static (WindowHost Window, UIHostOrClient List) OpenLobby()
    {
        var window = new WindowHost("Korvandel bench", 1280, 720);
        Time.TargetFrameRate = 100000;
        Resources.ContentRoot = Resources.DefaultRoot;
        KeyValueStore.SetInt(UIPrivacyPolicy.key, 1);
        window.RunFrame();
        SceneManager.LoadScene(BattleSceneControler.TitleScene);
        for (int i = 0; i < 5; i++) window.RunFrame();
        GameObject.FindObjectOfType<UIStartLayer>(true)!.Button_LocalNet!.Click();
        window.RunFrame();
        return (window, GameObject.FindObjectOfType<UIHostOrClient>(true)!);
    }

    [GlobalSetup]
    public void Setup()
    {
        (window, var list) = OpenLobby();
        discovery = list.myNetWorkDiscovery;
        addresses = Enumerable.Range(0, 200_000).Select(i => $"10.{i / 62500}.{i / 250 % 250}.{i % 250}").ToArray();
        advert = MyNetWorkDiscovery.ToPayload(OperationParser.StructToBytes(new HostBrocast
        {
            header = new SingleHeader(0, 0, OperationCodeDefine.HOST_BRODCAST_ROOM, 0), port = 4950, personCount = 1, hostName = "flood",
        }));
        for (int i = 0; i < 3; i++) Second();
    }

    [Benchmark(OperationsPerInvoke = FramesPerCall)]
    public void Second()
    {
        for (int f = 0; f < FramesPerCall; f++)
        {
            if (Flooding)
            {
                for (int a = 0; a < AdvertsPerFrame; a++)
                {
                    discovery!.OnReceivedBroadcast(addresses[next], advert);
                    next = (next + 1) % addresses.Length;
                }
            }
            window!.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// flooding={Flooding}: rooms listed at the end: {discovery?.list_HostBrocast.Count}");
        window?.Dispose();
    }
}
