using System.Collections;
using Engine.Net;
using GameEvent;
using MyNetWork.NetOperation;

namespace MyNetWork;

/// <summary>One room heard on the LAN.</summary>
public sealed class MyNetWorkDiscoveryHost
{
    /// <summary>Its entry on the lobby's room list.</summary>
    public GameObject? item;
    /// <summary>The advert as first decoded.</summary>
    public HostBrocast hostBrocast;
    /// <summary>The sender's IPv4 address.</summary>
    public string ip = string.Empty;
    /// <summary>Expiry counter: back to 3 whenever the room is heard, removed below 0.</summary>
    public int recoverCount = 3;
    /// <summary>When it was last heard, counted in adverts heard by the discovery.</summary>
    public long lastHeard;
}

/// <summary>
/// Advertises the host's room and keeps the list of rooms heard recently; a room silent for
/// about four seconds is forgotten.
/// </summary>
/// <remarks>
/// Adverts come from any device on the LAN: only a whole advert with the advert code and one of
/// the game's ports is listed, so the lobby never dials anything else. The room name is plain
/// text and must be shown as such.
/// </remarks>
public class MyNetWorkDiscovery : LanBroadcastDiscovery
{
    public const int AdvertUnits = 24;
    public const float GoClientDelay = 0.5f;

    public static readonly object locker_MyNetWorkDiscovery = new();

    public string roomName = string.Empty;
    public int hostPort = 4949;
    public ushort personCount = 1;
    /// <summary>The rooms heard, in the order first heard.</summary>
    public readonly List<MyNetWorkDiscoveryHost> list_HostBrocast = new();
    /// <summary>The same rooms by sender address.</summary>
    public readonly Dictionary<string, MyNetWorkDiscoveryHost> dic_HostRecoverCount = new(StringComparer.Ordinal);
    /// <summary>Seconds since the last expiry step.</summary>
    public float t;

    /// <summary>Most rooms listed: a room heard when the list is full takes the place of the one heard longest ago.</summary>
    public const int MaxRooms = 50;

    /// <summary>Rooms dropped for newer ones while they had a lobby entry, for the lobby to remove it.</summary>
    public readonly List<MyNetWorkDiscoveryHost> list_Dropped = new();

    private long heard;

    private Coroutine? goClient;

    /// <summary>Stores what to advertise.</summary>
    public void Init(string roomName, int hostPort)
    {
        this.roomName = roomName;
        this.hostPort = hostPort;
    }

    /// <summary>Starts advertising the room.</summary>
    public void BroadcastRoom()
    {
        StopDiscovery();
        var advert = new HostBrocast
        {
            header = new SingleHeader(0, 0, OperationCodeDefine.HOST_BRODCAST_ROOM, 0),
            port = hostPort,
            personCount = personCount,
            hostName = roomName,
        };
        broadcastData = ToPayload(OperationParser.StructToBytes(advert));
        Initialize();
        StartAsServer();
    }

    /// <summary>Starts listening half a second from now.</summary>
    public void AcceptBrocast()
    {
        ClearRooms();
        StopDiscovery();
        Initialize();
        goClient = StartCoroutine(GoClient());
    }

    /// <summary>Stops advertising or listening and forgets the rooms; also cancels a pending switch to listening.</summary>
    public void StopDiscovery()
    {
        CancelGoClient();
        if (!IsRunning) return;
        StopBroadcast();
        ClearRooms();
    }

    public IEnumerator GoClient()
    {
        yield return new WaitForSeconds(GoClientDelay);
        goClient = null;
        StartAsClient();
    }

    /// <summary>Removes the rooms whose counter fell below 0.</summary>
    public void RemoveUnusedHostBrocast()
    {
        lock (locker_MyNetWorkDiscovery)
        {
            for (int i = list_HostBrocast.Count - 1; i >= 0; i--)
            {
                var room = list_HostBrocast[i];
                if (room.recoverCount >= 0) continue;
                list_HostBrocast.RemoveAt(i);
                dic_HostRecoverCount.Remove(room.ip);
            }
        }
    }

    public void DisCountHostBrocast()
    {
        lock (locker_MyNetWorkDiscovery)
            foreach (var room in list_HostBrocast) room.recoverCount--;
    }

    public override void OnReceivedBroadcast(string fromAddress, string data)
    {
        var address = fromAddress.Replace("::ffff:", "", StringComparison.Ordinal);
        if (!TryReadAdvert(data, out var advert)) return;
        lock (locker_MyNetWorkDiscovery)
        {
            // A room heard again only refreshes its counter; its advert is kept as first heard.
            heard++;
            if (dic_HostRecoverCount.TryGetValue(address, out var known))
            {
                known.recoverCount = 3;
                known.lastHeard = heard;
                return;
            }
            // A flood of adverts from many addresses keeps the list, and the lobby, small.
            if (list_HostBrocast.Count >= MaxRooms)
                DropOldestRoom();
            var room = new MyNetWorkDiscoveryHost { hostBrocast = advert, ip = address, recoverCount = 3, lastHeard = heard };
            list_HostBrocast.Add(room);
            dic_HostRecoverCount[address] = room;
        }
    }

    private void DropOldestRoom()
    {
        int oldest = 0;
        for (int i = 1; i < list_HostBrocast.Count; i++)
        {
            if (list_HostBrocast[i].lastHeard < list_HostBrocast[oldest].lastHeard)
                oldest = i;
        }
        var room = list_HostBrocast[oldest];
        list_HostBrocast.RemoveAt(oldest);
        dic_HostRecoverCount.Remove(room.ip);
        if (room.item != null)
            list_Dropped.Add(room);
    }

    protected override void FixedUpdate()
    {
        t += Time.DeltaTime;
        if (t <= 1f) return;
        t = 0;
        DisCountHostBrocast();
    }

    /// <summary>Decodes an advert payload; false for anything but a whole advert naming one of the game's ports.</summary>
    public static bool TryReadAdvert(string data, out HostBrocast advert)
    {
        advert = default;
        if (data.Length < AdvertUnits) return false;
        var bytes = FromPayload(data);
        advert = HostBrocast.Read(bytes);
        return advert.header.OperationCode == OperationCodeDefine.HOST_BRODCAST_ROOM
            && advert.port >= NetWorkManager.FirstPort && advert.port <= NetWorkManager.LastPort;
    }

    /// <summary>Bytes as UTF-16 units, two bytes a unit, little-endian.</summary>
    public static string ToPayload(byte[] bytes)
    {
        var units = new char[bytes.Length / 2];
        for (int i = 0; i < units.Length; i++) units[i] = (char)(bytes[2 * i] | bytes[2 * i + 1] << 8);
        return new string(units);
    }

    /// <summary>The first 48 bytes of a payload.</summary>
    public static byte[] FromPayload(string data)
    {
        var bytes = new byte[AdvertUnits * 2];
        for (int i = 0; i < AdvertUnits; i++)
        {
            bytes[2 * i] = (byte)data[i];
            bytes[2 * i + 1] = (byte)(data[i] >> 8);
        }
        return bytes;
    }

    private void ClearRooms()
    {
        lock (locker_MyNetWorkDiscovery)
        {
            list_Dropped.AddRange(list_HostBrocast.Where(room => room.item != null));
            list_HostBrocast.Clear();
            dic_HostRecoverCount.Clear();
        }
    }

    private void CancelGoClient()
    {
        if (goClient is null) return;
        StopCoroutine(goClient);
        goClient = null;
    }
}
