// Branch-only stand-ins until the match state lands on main. Never landed.
public static class GameData
{
    public static ushort MyId;
    public static ushort WatchingPlayerId;
    public static SRandom g_srand = new SRandom(1000);
}

public sealed class Player
{
    public readonly ushort id;
    public readonly CharacterStateUp globalCharacterStateUp = new(true);
    public int Gold { get; set; } = 15;
    public int Iron { get; set; } = 15;
    public int Electric { get; set; }
    public int Electric_Extra { get; set; }
    public int UsingElectric { get; set; }
    /// <summary>
    /// Worked out on each read, so it follows changes to either part: Electric 3 and Electric_Extra
    /// 2 give 5.
    /// </summary>
    public int ElectricWithExtra => Electric + Electric_Extra;
    public bool isDead { get; set; }
    public int awardGodLog;
    public readonly OrderedDictionary<string, int> dicTechnology = new();
    public readonly OrderedDictionary<string, int> dicTechnologyReplace = new();
    public readonly string[] arrayItems = new string[6];
    public Player(ushort id, string? extra) { this.id = id; }
    /// <summary>
    /// An id that was never entered gives 0, so callers need no check first but cannot tell it from
    /// a stored 0.
    /// </summary>
    public int GetTechnologyCountOrLevel(string id) => dicTechnology.TryGetValue(id, out var v) ? v : 0;
}

public sealed class PlayersData : Global.Singleton<PlayersData>
{
    private readonly Dictionary<ushort, Player> players = new();
    private readonly List<Player> playerList = new();
    public Player? GetPlayer(ushort id) => players.TryGetValue(id, out var p) ? p : null;
    /// <summary>
    /// Sorting after each add keeps playerList in id order whatever the order of joining, and
    /// GetPlayerIndex depends on that: adding 7 and then 3 puts player 3 at index 0 and moves
    /// player 7 to index 1.
    /// </summary>
    public Player AddNewPlayer(ushort id, string? extra) { var p = new Player(id, extra); players[id] = p; playerList.Add(p); playerList.Sort((a, b) => a.id.CompareTo(b.id)); return p; }
    /// <summary>
    /// The position in id order, or -1 for an unknown id.
    /// </summary>
    public int GetPlayerIndex(ushort id) => playerList.FindIndex(p => p.id == id);
    /// <summary>
    /// Hands out the live list, so a later Reset empties it in the caller's hands too.
    /// </summary>
    public List<Player> AllPlayers() => playerList;
    public void Reset() { players.Clear(); playerList.Clear(); }
}
