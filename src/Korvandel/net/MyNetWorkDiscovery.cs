using System.Collections;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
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
    /// <summary>How often it was heard, counting hearings at least <see cref="MyNetWorkDiscovery.RepeatSpacing"/> apart.</summary>
    public int heardCount = 1;
    /// <summary>When the last counted hearing was, in unscaled seconds.</summary>
    public float lastCounted;
}

/// <summary>
/// Advertises the host's room and keeps the list of rooms heard recently; a room silent for
/// about four seconds is forgotten.
/// </summary>
/// <remarks>
/// Adverts come from any device on the LAN: only a whole advert with the advert code, one of the
/// game's ports and no more players than a room holds is listed, and only when it came from an
/// address of this network, the one a join dials; so the lobby never dials anything else. The room
/// name is plain text and must be shown as such.
/// <para>
/// A device flooding the LAN with adverts from ever new addresses must not hide the real rooms: a
/// room heard again and again outranks addresses heard once, and the list keeps at most
/// <see cref="MaxRooms"/>. Addresses heard but not listed are remembered for a few seconds (at most
/// <see cref="RecentAddresses"/>), so a room advertising at its interval is heard twice even while
/// thousands of others pass.
/// </para>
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

    /// <summary>
    /// Most rooms listed. A room heard when the list is full takes the place of the weakest one (heard
    /// least often, then longest ago) when it was heard more often, or when both were heard only once.
    /// </summary>
    public const int MaxRooms = 50;

    /// <summary>Hearings closer together than this count once: a burst of one address is one hearing.</summary>
    public const float RepeatSpacing = 0.5f;

    /// <summary>Hearings past this many make a room as settled as any other: it keeps its place against newcomers.</summary>
    public const int Settled = 3;

    /// <summary>Addresses heard but not listed that are remembered, with how often they were heard.</summary>
    public const int RecentAddresses = 8192;

    /// <summary>A remembered address not heard for longer than this starts again from one hearing.</summary>
    public const float RecentFor = 5f;

    /// <summary>Most players a room holds (the host's four places); an advert claiming more is not a room of this game.</summary>
    public const int MaxPersons = 4;

    private struct Recent
    {
        public int heardCount;
        public float lastCounted;
        public float lastHeard;
        public int stamp;
    }

    // Addresses heard lately but not listed, oldest first in the queue; a queued stamp that no longer
    // matches the table's is an address heard again or listed since.
    private readonly Dictionary<string, Recent> recent = new(StringComparer.Ordinal);
    private readonly Queue<(string ip, int stamp)> recentOrder = new();
    private int recentStamp;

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
        if (!IsLanSender(address) || !TryReadAdvert(data, out var advert)) return;
        float now = Time.UnscaledTime;
        lock (locker_MyNetWorkDiscovery)
        {
            // A room heard again only refreshes its counter; its advert is kept as first heard.
            heard++;
            if (dic_HostRecoverCount.TryGetValue(address, out var known))
            {
                known.recoverCount = 3;
                known.lastHeard = heard;
                CountHearing(ref known.heardCount, ref known.lastCounted, now);
                return;
            }
            int count = 1;
            float counted = now;
            if (recent.Remove(address, out var seen) && now - seen.lastHeard <= RecentFor)
            {
                (count, counted) = (seen.heardCount, seen.lastCounted);
                CountHearing(ref count, ref counted, now);
            }
            // A flood of adverts from many addresses keeps the list, and the lobby, small.
            if (list_HostBrocast.Count >= MaxRooms)
            {
                int weakest = WeakestRoom();
                var other = list_HostBrocast[weakest];
                if (!Outranks(count, other.heardCount))
                {
                    Remember(address, count, counted, now);
                    return;
                }
                DropRoom(weakest, now);
            }
            var room = new MyNetWorkDiscoveryHost
            {
                hostBrocast = advert, ip = address, recoverCount = 3, lastHeard = heard, heardCount = count, lastCounted = counted,
            };
            list_HostBrocast.Add(room);
            dic_HostRecoverCount[address] = room;
        }
    }

    private static void CountHearing(ref int count, ref float lastCounted, float now)
    {
        if (now - lastCounted < RepeatSpacing) return;
        if (count < int.MaxValue) count++;
        lastCounted = now;
    }

    // A newcomer takes a full list's weakest place when heard more often; among rooms heard once the newer
    // wins, so a new room is listed at once when only one-off addresses fill the list.
    private static bool Outranks(int newcomer, int weakest)
    {
        int a = Math.Min(newcomer, Settled), b = Math.Min(weakest, Settled);
        return a > b || (a == 1 && b == 1);
    }

    // The room heard least often, and of those the one heard longest ago.
    private int WeakestRoom()
    {
        int weakest = 0;
        for (int i = 1; i < list_HostBrocast.Count; i++)
        {
            var room = list_HostBrocast[i];
            var other = list_HostBrocast[weakest];
            int a = Math.Min(room.heardCount, Settled), b = Math.Min(other.heardCount, Settled);
            if (a < b || (a == b && room.lastHeard < other.lastHeard))
                weakest = i;
        }
        return weakest;
    }

    private void DropRoom(int index, float now)
    {
        var room = list_HostBrocast[index];
        list_HostBrocast.RemoveAt(index);
        dic_HostRecoverCount.Remove(room.ip);
        if (room.item != null)
            list_Dropped.Add(room);
        Remember(room.ip, room.heardCount, room.lastCounted, now);
    }

    private void Remember(string address, int count, float lastCounted, float now)
    {
        while (recentOrder.Count > 0 && (recent.Count >= RecentAddresses || recentOrder.Count >= 2 * RecentAddresses))
        {
            var (old, stamp) = recentOrder.Dequeue();
            if (recent.TryGetValue(old, out var r) && r.stamp == stamp)
                recent.Remove(old);
        }
        int next = ++recentStamp;
        recent[address] = new Recent { heardCount = count, lastCounted = lastCounted, lastHeard = now, stamp = next };
        recentOrder.Enqueue((address, next));
    }

    /// <summary>
    /// Whether an advert's sender is an address a join may dial on this network: a unicast IPv4 address
    /// that is this machine's own, a private or link-local one, or one of the networks this machine is on.
    /// The lobby dials the sender, so an advert that says it came from nowhere (0.0.0.0), from a broadcast
    /// or group address, or from beyond the LAN names no room. A directed broadcast address (a network's
    /// host part all ones) is one too, for the private ranges as for the machine's own networks.
    /// </summary>
    public static bool IsLanSender(string address) => IsLanSender(address, LocalNetworks());

    // The private, link-local and loopback ranges: any sender in them may be a room of this LAN.
    private static readonly (uint net, uint mask)[] PrivateRanges =
    [
        (0x7F000000, 0xFF000000), // 127.0.0.0/8
        (0x0A000000, 0xFF000000), // 10.0.0.0/8
        (0xAC100000, 0xFFF00000), // 172.16.0.0/12
        (0xC0A80000, 0xFFFF0000), // 192.168.0.0/16
        (0xA9FE0000, 0xFFFF0000), // 169.254.0.0/16
    ];

    /// <summary><see cref="IsLanSender(string)"/> against the given networks of this machine.</summary>
    internal static bool IsLanSender(string address, ReadOnlySpan<(uint net, uint mask)> localNetworks)
    {
        if (!IPAddress.TryParse(address, out var ip) || ip.AddressFamily != AddressFamily.InterNetwork)
            return false;
        uint a = ToUInt(ip);
        byte first = (byte)(a >> 24);
        if (first == 0 || first >= 224)
            return false;
        foreach (var (net, mask) in localNetworks)
            if ((a & mask) == net && IsBroadcast(a, mask))
                return false;
        foreach (var (net, mask) in PrivateRanges)
            if ((a & mask) == net)
                return !IsBroadcast(a, mask);
        foreach (var (net, mask) in localNetworks)
            if ((a & mask) == net)
                return true;
        return false;
    }

    // The network's all-ones host part; a /31 or /32 has no broadcast address, both of its addresses are hosts.
    private static bool IsBroadcast(uint a, uint mask)
    {
        uint host = ~mask;
        return host > 1 && (a & host) == host;
    }

    private static (uint net, uint mask)[]? s_localNetworks;
    private static long s_localNetworksRead = long.MinValue;

    // The networks of this machine's own addresses, read again at most every few seconds.
    private static (uint net, uint mask)[] LocalNetworks()
    {
        long now = Environment.TickCount64;
        var known = s_localNetworks;
        if (known != null && now - Interlocked.Read(ref s_localNetworksRead) < 5000)
            return known;
        var found = new List<(uint, uint)>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                foreach (var u in nic.GetIPProperties().UnicastAddresses)
                {
                    if (u.Address.AddressFamily != AddressFamily.InterNetwork || u.IPv4Mask is null)
                        continue;
                    uint mask = ToUInt(u.IPv4Mask);
                    // A network without a mask would take every address in the world.
                    if (mask == 0)
                        continue;
                    found.Add((ToUInt(u.Address) & mask, mask));
                }
            }
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // Without the list only private and link-local senders are taken.
        }
        s_localNetworks = found.ToArray();
        Interlocked.Exchange(ref s_localNetworksRead, now);
        return s_localNetworks;
    }

    private static uint ToUInt(IPAddress ip)
    {
        Span<byte> b = stackalloc byte[4];
        ip.TryWriteBytes(b, out _);
        return (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]);
    }

    protected override void FixedUpdate()
    {
        t += Time.DeltaTime;
        if (t <= 1f) return;
        t = 0;
        DisCountHostBrocast();
    }

    /// <summary>Decodes an advert payload; false for anything but a whole advert naming one of the game's ports and at most a room's players.</summary>
    public static bool TryReadAdvert(string data, out HostBrocast advert)
    {
        advert = default;
        if (data.Length < AdvertUnits) return false;
        var bytes = FromPayload(data);
        advert = HostBrocast.Read(bytes);
        return advert.header.OperationCode == OperationCodeDefine.HOST_BRODCAST_ROOM
            && advert.port >= NetWorkManager.FirstPort && advert.port <= NetWorkManager.LastPort
            && advert.personCount <= MaxPersons;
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
            recent.Clear();
            recentOrder.Clear();
        }
    }

    private void CancelGoClient()
    {
        if (goClient is null) return;
        StopCoroutine(goClient);
        goClient = null;
    }
}
