using System.Globalization;
using System.Numerics;
using MyNetWork;

/// <summary>
/// The LAN room: four player cards (this peer's own marked), and for the host the stage choice, the
/// enemies' health percent and the start button; a joiner can only leave. The room table arrives in
/// <see cref="RoomData"/>, which calls <see cref="OnRoomDataRefreshed"/> on every change. When no
/// port can be bound the panel says so and keeps its Cancel, which goes back to the room list; while
/// the room's advert cannot be sent (no network) it says that the network cannot be reached.
/// </summary>
public sealed class UIRoom : Behaviour, ITitlePanel
{
    public const string OpenClip = "UILogin_Card_Open";
    public const string CloseClip = "UILogin_Card_Close";
    public const string LockedColour = "<color=#9D9D9D>";
    public const string ColourEnd = "</color>";
    public const string NoPortKey = "MEIYOUKONGXIANDUANKOU";
    public const string UnreachableKey = "WANGLUOBUKEDA";
    /// <summary>The name a room has when its host typed none.</summary>
    public const string UnnamedRoomKey = "MORENFANGJIAN";

    public MyNetWorkDiscovery? myNetWorkDiscovery;
    public UIHostOrClient? uiHostOrClient;
    public Button? ButtonStart;
    public Button? ButtonCancel;
    public Button? ButtonOut;

    public GameObject? PlayerNode1, PlayerNode2, PlayerNode3, PlayerNode4;
    public GameObject? IconBack1, IconBack2, IconBack3, IconBack4;
    public GameObject? Icon1, Icon2, Icon3, Icon4;
    public GameObject? IconMy_1, IconMy_2, IconMy_3, IconMy_4;

    public Dropdown? dropdown;
    public string dropDownItemBg_Normal = string.Empty;
    public string dropDownItemBg_Lock = string.Empty;
    public Slider? bloodPersentSlider;
    public Text? textBloodPersent;

    /// <summary>The room's name as it is advertised (plain text).</summary>
    public Text? TextRoomName;

    /// <summary>Shown when the room could not be opened, or while its advert cannot reach the network.</summary>
    public GameObject? TextTip;

    /// <summary>The host's settings (stage and health), shown to the host only.</summary>
    public GameObject? HostSettings;

    /// <summary>What a joiner sees in their place: waiting for the host.</summary>
    public GameObject? WaitHint;

    public int nowChosedDropDownIndex;
    public bool enterRoom_1, enterRoom_2, enterRoom_3, enterRoom_4;
    public string roomname = string.Empty;
    public int bloodPersentValue = 100;

    private bool starting;
    private bool saysUnreachable;
    private readonly Action<GlobalEventParam> onServerOffline;
    private readonly Action<int> onDropdown;

    public UIRoom()
    {
        onServerOffline = OnServerOfflineToClient;
        onDropdown = OnDropdownChanged;
    }

    protected override void Awake()
    {
        ButtonStart?.OnClick.AddListener(OnStart);
        ButtonCancel?.OnClick.AddListener(OnButtonCancelEvent);
        ButtonOut?.OnClick.AddListener(OnButtonOutEvent);
        bloodPersentSlider?.OnValueChanged.AddListener(OnBloodPersentSliderValueChanged);
    }

    protected override void Start()
    {
        bloodPersentSlider?.SetValueWithoutNotify(bloodPersentValue);
        RefreshBloodPersent();
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.ServerOfflineToClient, onServerOffline);
    }

    private GameObject? Node(int slot) => slot switch { 0 => PlayerNode1, 1 => PlayerNode2, 2 => PlayerNode3, _ => PlayerNode4 };
    private GameObject? Back(int slot) => slot switch { 0 => IconBack1, 1 => IconBack2, 2 => IconBack3, _ => IconBack4 };
    private GameObject? Front(int slot) => slot switch { 0 => Icon1, 1 => Icon2, 2 => Icon3, _ => Icon4 };
    private GameObject? Mine(int slot) => slot switch { 0 => IconMy_1, 1 => IconMy_2, 2 => IconMy_3, _ => IconMy_4 };

    private bool Entered(int slot) => slot switch { 0 => enterRoom_1, 1 => enterRoom_2, 2 => enterRoom_3, _ => enterRoom_4 };

    private void SetEntered(int slot, bool value)
    {
        switch (slot)
        {
            case 0: enterRoom_1 = value; break;
            case 1: enterRoom_2 = value; break;
            case 2: enterRoom_3 = value; break;
            default: enterRoom_4 = value; break;
        }
    }

    private static ushort SlotId(int slot)
    {
        var room = RoomData.GetInstance();
        return slot switch { 0 => room.PlayerId_0, 1 => room.PlayerId_1, 2 => room.PlayerId_2, _ => room.PlayerId_3 };
    }

    /// <summary>Opens a room as its host and advertises it; with no free port the panel says so and offers only Cancel.</summary>
    public void EnterInRoomAsServer(string roomname)
    {
        var room = RoomData.GetInstance();
        room.isAsServerInRoom = true;
        room.OnDataRefreshed = OnRoomDataRefreshed;
        this.roomname = roomname;
        GameData.isLoadRecord = false;
        ShowPanel();
        int port = NetWorkManager.Host();
        if (port == -1)
        {
            ShowNoPort();
            return;
        }
        if (myNetWorkDiscovery != null)
        {
            myNetWorkDiscovery.Init(roomname, port);
            myNetWorkDiscovery.BroadcastRoom();
        }
        room.RefreshData(new RefreshRoomInfo { PlayerId_0 = GameData.MyId, myIsJoinner = false });
        room.isAsServerInRoom = true;
    }

    /// <summary>
    /// Enters a room just joined, titled with the name its advert gave (a room without one is titled as a
    /// host's unnamed room is); the host's admission fills the cards.
    /// </summary>
    public void EnterInRoomAsClient(string advertisedName = "")
    {
        var room = RoomData.GetInstance();
        room.isAsClientInRoom = true;
        room.OnDataRefreshed = OnRoomDataRefreshed;
        roomname = advertisedName.Length > 0 ? advertisedName : LanguageHelper.GetInstance().Get(UnnamedRoomKey);
        // A joiner plays the host's battle: its own saved stage never applies.
        GameData.isLoadRecord = false;
        ShowPanel();
        myNetWorkDiscovery?.StopDiscovery();
    }

    private void ShowPanel()
    {
        starting = false;
        GameObject.SetActive(true);
        SetTip(null);
        if (TextRoomName != null)
        {
            TextRoomName.richText = false;
            TextRoomName.content = roomname;
        }
        if (uiHostOrClient != null)
        {
            uiHostOrClient.ClearList();
            uiHostOrClient.GameObject.SetActive(false);
        }
        // Nothing is offered until the room table says who is who.
        ButtonStart?.GameObject.SetActive(false);
        ButtonOut?.GameObject.SetActive(false);
        ButtonCancel?.GameObject.SetActive(false);
        HostSettings?.SetActive(false);
        WaitHint?.SetActive(false);
    }

    private void ShowNoPort()
    {
        SetTip(NoPortKey);
        ButtonCancel?.GameObject.SetActive(true);
        UIManager.GetInstance().Show("UITips", new UIParamater { stringParamater1 = LanguageHelper.GetInstance().Get(NoPortKey) }, null);
    }

    // The panel's one line of trouble: none, no port, or no network.
    private void SetTip(string? key)
    {
        saysUnreachable = key == UnreachableKey;
        if (TextTip == null)
            return;
        if (key != null && TextTip.GetComponent<ExTextHelper>() is { } label)
            label.Key = key;
        TextTip.SetActive(key != null);
    }

    /// <summary>While this host's advert fails to go out, the panel says the network cannot be reached; once it goes out again, no more.</summary>
    public void CheckNetworkReachable()
    {
        bool failing = myNetWorkDiscovery.IsAlive() && myNetWorkDiscovery.isServer && myNetWorkDiscovery.SendFailures > 0;
        if (failing != saysUnreachable)
            SetTip(failing ? UnreachableKey : null);
    }

    /// <summary>Shows the slots of the room table: cards opening and closing, own marks, and the host's controls.</summary>
    public void OnRoomDataRefreshed()
    {
        ushort me = GameData.MyId;
        for (int slot = 0; slot < 4; slot++)
        {
            bool occupied = SlotId(slot) != 0;
            var clips = Node(slot)?.GetComponent<ClipPlayer>();
            if (Entered(slot) && !occupied)
                clips?.Play(CloseClip);
            else if (!Entered(slot) && occupied)
                clips?.Play(OpenClip);
            Mine(slot)?.SetActive(occupied && SlotId(slot) == me);
            SetEntered(slot, occupied);
        }
        bool hosting = SlotId(0) == me && me != 0;
        ButtonStart?.GameObject.SetActive(hosting);
        ButtonCancel?.GameObject.SetActive(hosting);
        dropdown?.GameObject.SetActive(hosting);
        bloodPersentSlider?.GameObject.SetActive(hosting);
        HostSettings?.SetActive(hosting);
        WaitHint?.SetActive(!hosting);
        ButtonOut?.GameObject.SetActive(!hosting);
        if (hosting)
            InitDropDownList();
    }

    /// <summary>The stage options, locked ones greyed, with the chosen one shown.</summary>
    public void InitDropDownList()
    {
        if (dropdown == null)
            return;
        var language = LanguageHelper.GetInstance();
        dropdown.ClearOptions();
        for (int n = 1; n <= UIStageChose.StageCount; n++)
        {
            string name = language.Get("STAGE_NAME_" + n.ToString(CultureInfo.InvariantCulture));
            bool open = GameManager.IsStageUnlock(n);
            dropdown.options.Add(open
                ? new DropdownOption(name, dropDownItemBg_Normal)
                : new DropdownOption(LockedColour + name + ColourEnd, dropDownItemBg_Lock));
        }
        dropdown.OnValueChanged.RemoveAllListeners();
        dropdown.SetValueWithoutNotify(nowChosedDropDownIndex);
        dropdown.RefreshShownValue();
        dropdown.OnValueChanged.AddListener(onDropdown);
    }

    private void OnDropdownChanged(int option)
    {
        int stage = option + 1;
        if (GameManager.IsStageUnlock(stage))
        {
            nowChosedDropDownIndex = option;
            return;
        }
        dropdown?.SetValueWithoutNotify(nowChosedDropDownIndex);
        UIStageChose.OfferUnlock(stage, () =>
        {
            nowChosedDropDownIndex = option;
            if (this.IsAlive())
                InitDropDownList();
        });
    }

    /// <summary>The host starts the battle for the whole room (never from a saved stage).</summary>
    public void OnStart()
    {
        // The stage loads at the end of the frame; a second press sends nothing more.
        if (starting)
            return;
        starting = true;
        GameData.isLoadRecord = false;
        ServerLogic.GetInstance().BrocastStartBattle(nowChosedDropDownIndex + 1, bloodPersentValue);
    }

    public void OnBloodPersentSliderValueChanged(float value) => RefreshBloodPersent();

    public void RefreshBloodPersent()
    {
        if (bloodPersentSlider != null)
            bloodPersentValue = (int)bloodPersentSlider.Value;
        if (textBloodPersent != null)
            textBloodPersent.content = bloodPersentValue.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The host closes the room: every joiner is let go and the list shows again.</summary>
    public void OnButtonCancelEvent()
    {
        ServerManager.GetInstance().Reset();
        RoomData.GetInstance().Clear();
        BackToList();
    }

    /// <summary>A joiner leaves the room.</summary>
    public void OnButtonOutEvent()
    {
        ClientManager.GetInstance().Close();
        RoomData.GetInstance().Clear();
        BackToList();
    }

    private void BackToList()
    {
        uiHostOrClient?.GameObject.SetActive(true);
        GameObject.SetActive(false);
        ResetValueAndUI();
    }

    public void ResetValueAndUI()
    {
        for (int slot = 0; slot < 4; slot++)
        {
            Mine(slot)?.SetActive(false);
            if (Front(slot) is { } front)
            {
                front.Transform.LocalRotation = Quaternion.Identity;
                front.Transform.LocalScale = Vector3.One;
                front.SetActive(false);
            }
            if (Back(slot) is { } back)
            {
                back.Transform.LocalRotation = Quaternion.Identity;
                back.Transform.LocalScale = Vector3.One;
                back.SetActive(true);
            }
            Node(slot)?.GetComponent<ClipPlayer>()?.Stop();
            SetEntered(slot, false);
        }
    }

    public void OnServerOfflineToClient(GlobalEventParam param)
    {
        if (GameObject.ActiveInHierarchy)
            RoomData.GetInstance().ForceOutRoom();
    }

    /// <summary>After the host was lost, the room list shows again on the next frame.</summary>
    public void CheckOnForceOutRoom()
    {
        var room = RoomData.GetInstance();
        if (!room.isForceOutRoom)
            return;
        room.Clear();
        BackToList();
    }

    protected override void Update()
    {
        CheckOnForceOutRoom();
        CheckNetworkReachable();
    }

    protected override void OnDestroy()
    {
        GlobalEventManager.GetInstance().UnBind(GlobalEventKey.ServerOfflineToClient, onServerOffline);
        RoomData.GetInstance().Clear();
        if (myNetWorkDiscovery.IsAlive())
            myNetWorkDiscovery.StopDiscovery();
    }

    /// <summary>Esc leaves the room as its Cancel or Leave button does (whichever is offered).</summary>
    public bool Back()
    {
        if (!GameObject.ActiveInHierarchy)
            return false;
        if (ButtonCancel != null && ButtonCancel.GameObject.ActiveInHierarchy)
            OnButtonCancelEvent();
        else if (ButtonOut != null && ButtonOut.GameObject.ActiveInHierarchy)
            OnButtonOutEvent();
        return true;
    }
}
