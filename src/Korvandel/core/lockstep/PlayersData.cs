/// <summary>The players of the battle by id, in id order, the living ones and the local one.</summary>
public sealed class PlayersData : Global.Singleton<PlayersData>
{
    [SimState] private readonly Dictionary<ushort, Player> players = new();
    [SimState] private readonly List<Player> playerList = new();
    [SimState] private readonly List<Player> playerListNotDead = new();
    [NotSimState("the local player: differs between peers")] private Player? myPlayer;

    /// <summary>The local player; a miss is looked up again on the next read.</summary>
    public Player? MyPlayer => myPlayer ??= GetPlayer(GameData.MyId);

    public Player? GetPlayer(ushort id)
    {
        return players.TryGetValue(id, out var player) ? player : null;
    }

    /// <summary>Adds a player. An id already present is replaced everywhere, so one id never
    /// has two records.</summary>
    public Player AddNewPlayer(ushort id, string? extraItemid)
    {
        var player = new Player(id, extraItemid);
        if (players.TryGetValue(id, out var old))
        {
            playerList.Remove(old);
            playerListNotDead.Remove(old);
            if (ReferenceEquals(myPlayer, old))
                myPlayer = null;
        }
        players[id] = player;
        playerList.Add(player);
        playerListNotDead.Add(player);
        playerList.Sort();
        playerListNotDead.Sort();
        return player;
    }

    public void SetDead(ushort id)
    {
        var player = GetPlayer(id);
        if (player == null)
            return;
        player.isDead = true;
        playerListNotDead.Remove(player);
    }

    public Player? GetPlayerByIndex(int index)
    {
        return index >= 0 && index < playerList.Count ? playerList[index] : null;
    }

    public int GetPlayerIndex(ushort id)
    {
        for (int i = 0; i < playerList.Count; i++)
        {
            if (playerList[i].id == id)
                return i;
        }
        return -1;
    }

    /// <summary>All players in id order; callers do not change the list.</summary>
    public List<Player> AllPlayers() => playerList;

    /// <summary>The living players in id order; callers do not change the list.</summary>
    public List<Player> AllPlayersNotDead() => playerListNotDead;

    public int GetPlayerCount() => players.Count;

    public void Reset()
    {
        myPlayer = null;
        players.Clear();
        playerList.Clear();
        playerListNotDead.Clear();
    }
}
