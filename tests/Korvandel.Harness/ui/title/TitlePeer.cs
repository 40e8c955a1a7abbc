using System.Net;
using MyNetWork;

namespace Korvandel.Tests.ui.title;

/// <summary>
/// A whole game in its own load context on the shipped title scene, played through its buttons:
/// the lobby's panels, the room list heard by broadcast on a loopback discovery port, the room
/// and the battle the host starts. Calls from the test cross the context boundary with numbers and
/// strings only.
/// </summary>
public sealed class TitlePeer : IDisposable
{
    public const float EngineFrame = 0.05f;

    private readonly HeadlessHost host;

    public TitlePeer(int index, int discoveryPort)
    {
        host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        Server.BindAddress = IPAddress.Loopback;
        ServerLogic.NewRandomSeed = () => 77;
        TitleFixture.ResetProcessState();
        KeyValueStore.SetInt(UIPrivacyPolicy.key, 1);
        host.LoadScene("Start");
        var discovery = GameObject.FindObjectOfType<MyNetWorkDiscovery>(true)!;
        discovery.broadcastPort = discoveryPort;
        discovery.broadcastAddress = "127.0.0.1";
        discovery.broadcastInterval = 100;
        host.Step(EngineFrame);
    }

    public void Step() => host.Step(EngineFrame);

    private static T Panel<T>() where T : Component => TitleFixture.Panel<T>();

    private static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;

    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    public void OpenRoomList() => Panel<UIStartLayer>().Button_LocalNet!.Click();

    /// <summary>Hosts from the room list: Host, the name typed, OK. Answers the room panel's tip shown.</summary>
    public bool HostRoom(string name)
    {
        var list = Panel<UIHostOrClient>();
        if (!list.Button_Host!.Click())
            return false;
        var confirm = Panel<UIHostConfirm>();
        confirm.inputField!.Text = name;
        return confirm.Button_OK!.Click();
    }

    /// <summary>The names shown on the room list, one a line.</summary>
    public string RoomNames() => string.Join("\n", Panel<UIHostOrClient>().Entries().Select(e => e.Text_Name!.Shown));

    public bool Choose(int entry)
    {
        var entries = Panel<UIHostOrClient>().Entries();
        return entry < entries.Count && entries[entry].GetComponent<Button>()!.Click();
    }

    public bool Join() => Panel<UIHostOrClient>().Button_Join!.Click();

    public bool Leave() => Panel<UIRoom>().ButtonOut!.Click();

    public bool StartBattle(int stage)
    {
        var room = Panel<UIRoom>();
        room.dropdown!.Value = stage - 1;
        return room.ButtonStart!.Click();
    }

    public bool InRoom => Shown(Panel<UIRoom>());

    public bool InRoomList => Shown(Panel<UIHostOrClient>());

    /// <summary>The room as this peer's panel shows it: per slot "-" free, "o" taken, "*" this peer's; then the buttons offered.</summary>
    public string RoomView()
    {
        var room = Panel<UIRoom>();
        var slots = new[] { (room.Icon1, room.IconMy_1), (room.Icon2, room.IconMy_2), (room.Icon3, room.IconMy_3), (room.Icon4, room.IconMy_4) };
        string cards = string.Concat(slots.Select(s => Shown(s.Item2) ? "*" : Shown(s.Item1) ? "o" : "-"));
        var offered = new List<string>();
        if (Shown(room.ButtonStart)) offered.Add("start");
        if (Shown(room.ButtonCancel)) offered.Add("close");
        if (Shown(room.ButtonOut)) offered.Add("leave");
        if (Shown(room.dropdown)) offered.Add("stages");
        if (Shown(room.bloodPersentSlider)) offered.Add("health");
        return cards + " " + string.Join(",", offered);
    }

    /// <summary>The room panel's title as drawn.</summary>
    public string RoomTitle() => Panel<UIRoom>().TextRoomName!.Shown;

    public int RoomCount => ServerManager._player_count;


    public int MyId => GameData.MyId;

    public string ActiveScene => SceneManager.ActiveSceneName;

    public bool BattleStarted => GameLogic.isBattleStart;

    public int PlayerCount => PlayersData.GetInstance().GetPlayerCount();

    public int Gold(int playerId) => PlayersData.GetInstance().GetPlayer((ushort)playerId)?.Gold ?? -1;

    /// <summary>A continued stage left chosen on this device, with its record stored.</summary>
    public void LeaveAStageRecordChosen(int stage, string record)
    {
        KeyValueStore.SetString(Recorder.KeyOf(stage), record);
        GameData.isLoadRecord = true;
    }

    public void Dispose()
    {
        net.GameTeardown.EndBattleAndConnections();
        host.Dispose();
    }
}
