using System.Net.Sockets;
using MyNetWork;

/// <summary>
/// The LAN room list: rooms heard by broadcast, refreshed every second, a room vanishing a few seconds
/// after it stops advertising. Host opens the room-name panel, Join enters the chosen room, Back goes
/// to the title buttons. Joining connects off the window's thread: the list goes on drawing, and a room
/// that does not answer within a few seconds gets the lobby's message for a failed join.
/// </summary>
public sealed class UIHostOrClient : Behaviour, ITitlePanel
{
    public MyNetWorkDiscovery? myNetWorkDiscovery;
    public Transform? content;
    public GameObject? UIStartLayerButtons;
    public UIHostConfirm? UIHostConfirm;
    public UIRoom? uiRoom;

    /// <summary>The entry template (an inactive object of the scene).</summary>
    public UIHostListItem? uiHostListItem;

    /// <summary>Shown while no room is listed.</summary>
    public GameObject? EmptyHint;

    public Button? Button_Host;
    public Button? Button_Join;
    public Button? Button_Back;

    public const string JoinFailedKey = "JIARUSHIBAI";

    public float refreshTime = 1f;
    public MyNetWorkDiscoveryHost? chosedHost;
    public float t;

    // The connect under way after Join, or none, and the name of the room it dials.
    private Task<Socket?>? joining;
    private string joiningName = string.Empty;

    /// <summary>Whether a join is waiting for the room to answer.</summary>
    public bool IsJoining => joining != null;

    protected override void Awake()
    {
        Button_Host?.OnClick.AddListener(OnButton_HostClicked);
        Button_Join?.OnClick.AddListener(OnButton_JoinClicked);
        Button_Back?.OnClick.AddListener(OnButton_BackClicked);
    }

    // Shown: the list starts empty and the discovery listens.
    protected override void OnEnable()
    {
        ClearList();
        chosedHost = null;
        t = 0;
        myNetWorkDiscovery?.AcceptBrocast();
        RefreshJoinable();
    }

    protected override void OnDisable() => AbandonJoin();

    protected override void Update()
    {
        CheckJoin();
        t += Time.DeltaTime;
        if (t > refreshTime)
        {
            t = 0;
            RefreshList();
        }
    }

    /// <summary>Adds an entry for each room heard, drops those of rooms gone quiet, then forgets those rooms.</summary>
    public void RefreshList()
    {
        if (myNetWorkDiscovery == null)
            return;
        lock (MyNetWorkDiscovery.locker_MyNetWorkDiscovery)
        {
            RemoveDropped();
            foreach (var room in myNetWorkDiscovery.list_HostBrocast)
            {
                if (room.recoverCount < 0)
                {
                    if (room.item.IsAlive())
                        Destroy(room.item);
                    room.item = null;
                    // A room that went quiet cannot be joined any more.
                    if (chosedHost == room)
                        chosedHost = null;
                }
                else if (!room.item.IsAlive())
                {
                    room.item = MakeEntry(room);
                    if (chosedHost == room)
                        chosedHost = null;
                }
            }
        }
        myNetWorkDiscovery.RemoveUnusedHostBrocast();
        RefreshJoinable();
    }

    // Rooms the discovery let go for newer ones: their entries go, and so does the choice of one.
    private void RemoveDropped()
    {
        var dropped = myNetWorkDiscovery!.list_Dropped;
        foreach (var room in dropped)
        {
            if (room.item.IsAlive())
                Destroy(room.item);
            room.item = null;
            if (chosedHost == room)
                chosedHost = null;
        }
        dropped.Clear();
    }

    private GameObject? MakeEntry(MyNetWorkDiscoveryHost room)
    {
        if (uiHostListItem == null || content == null)
            return null;
        var entry = Instantiate(uiHostListItem, content);
        entry.GameObject.SetActive(true);
        entry.Init(room, OnItemClicked);
        return entry.GameObject;
    }

    /// <summary>The entries of the list now, in order.</summary>
    public List<UIHostListItem> Entries() => content?.GameObject.GetComponentsInChildren<UIHostListItem>(false) ?? new();

    public void OnItemClicked(MyNetWorkDiscoveryHost room)
    {
        chosedHost = room;
        RefreshJoinable();
    }

    private void RefreshJoinable()
    {
        foreach (var entry in Entries())
            entry.SetChosen(entry.myNetWorkDiscoveryHost == chosedHost && chosedHost != null);
        if (Button_Join != null)
            Button_Join.interactable = chosedHost != null && joining == null;
        EmptyHint?.SetActive(content == null || Entries().Count == 0);
    }

    public void OnButton_HostClicked()
    {
        GameObject.SetActive(false);
        UIHostConfirm?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Starts joining the chosen room; without one nothing happens. The room is entered once it answers
    /// (<see cref="CheckJoin"/>); a room that cannot be reached gets the message for a failed join.
    /// </summary>
    public void OnButton_JoinClicked()
    {
        var room = chosedHost;
        if (room == null || uiRoom == null || joining != null)
            return;
        joining = NetWorkManager.BeginConnect(room.ip, room.hostBrocast.port);
        joiningName = UIHostListItem.PlainName(room.hostBrocast.hostName);
        if (joining == null)
        {
            JoinFailed();
            return;
        }
        RefreshJoinable();
    }

    /// <summary>Once per frame: a join whose connect ended enters the room, or says it failed.</summary>
    public void CheckJoin()
    {
        if (joining is not { IsCompleted: true } done)
            return;
        joining = null;
        var socket = done.Result;
        if (socket != null && uiRoom != null && NetWorkManager.ConnectWith(socket))
        {
            GameObject.SetActive(false);
            uiRoom.EnterInRoomAsClient(joiningName);
            return;
        }
        JoinFailed();
    }

    private void JoinFailed()
    {
        RefreshJoinable();
        UIManager.GetInstance().Show("UITips", new UIParamater { stringParamater1 = LanguageHelper.GetInstance().Get(JoinFailedKey) }, null);
    }

    // The list closed while a room was being dialled: the connection, should it come, is closed unused.
    private void AbandonJoin()
    {
        var pending = joining;
        joining = null;
        pending?.ContinueWith(t => t.Result?.Close(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void OnButton_BackClicked()
    {
        ClearList();
        myNetWorkDiscovery?.StopDiscovery();
        GameObject.SetActive(false);
        UIStartLayerButtons?.SetActive(true);
    }

    /// <summary>Destroys every room's entry (the rooms stay in the discovery's list).</summary>
    public void ClearList()
    {
        if (myNetWorkDiscovery != null)
        {
            lock (MyNetWorkDiscovery.locker_MyNetWorkDiscovery)
            {
                RemoveDropped();
                foreach (var room in myNetWorkDiscovery.list_HostBrocast)
                {
                    if (room.item.IsAlive())
                        Destroy(room.item);
                    room.item = null;
                }
            }
        }
        if (content == null)
            return;
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i).GameObject;
            if (uiHostListItem == null || child != uiHostListItem.GameObject)
                Destroy(child);
        }
    }

    public bool Back()
    {
        if (!GameObject.ActiveInHierarchy)
            return false;
        OnButton_BackClicked();
        return true;
    }
}
