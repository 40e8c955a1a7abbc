// Branch-only stand-ins until the match state lands on main. Never landed.
public static class GameData
{
    public static ushort MyId;
    public static ushort WatchingPlayerId;
}

public sealed class Player
{
    public ushort id;
    public CharacterStateUp globalCharacterStateUp = new(true);
    public int ElectricWithExtra;
    public int UsingElectric;
    public Dictionary<string, int> dicTechnology = new();
    public int GetTechnologyCountOrLevel(string id) => dicTechnology.TryGetValue(id, out var v) ? v : 0;
}

public sealed class PlayersData
{
    private static PlayersData? s;
    public static PlayersData GetInstance() => s ??= new PlayersData();
    public Dictionary<ushort, Player> players = new();
    public Player? GetPlayer(ushort id) => players.TryGetValue(id, out var p) ? p : null;
    public int GetPlayerIndex(ushort id) => -1;
}
