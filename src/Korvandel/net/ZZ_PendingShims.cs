// Branch-only stand-ins for types of other helpers that have not landed yet. Never landed.
namespace Global
{
    public class SceneSingleton<T> where T : class, new()
    {
        private static T? _instance;
        public static T GetInstance() => _instance ??= new T();
    }
}

public sealed class GameLogic : Global.SceneSingleton<GameLogic>
{
    public static int GameLogicFrame = 1;
    public static int NetLogicFrame = 1;
    public static bool isBattleStart;
    public bool m_bIsBattlePause = true;
    public static uint lastSeed;
    public void StartBattle(uint randomSeed) { lastSeed = randomSeed; GameLogicFrame = NetLogicFrame = 1; isBattleStart = true; m_bIsBattlePause = false; }
    public void StopBattle() { isBattleStart = false; GameLogicFrame = NetLogicFrame = 1; }
    public void pauseBattleLogic() => m_bIsBattlePause = true;
    public void unpauseBattleLogic() => m_bIsBattlePause = false;
}

public static class GameData
{
    public enum ConnectType { Client = 1, Host = 2 }
    public static int NowStage = 1;
    public static int bloodPersent = 100;
    public static ushort MyId;
    public static ConnectType connect_type = ConnectType.Host;
}

public sealed class RoomData : Global.Singleton<RoomData>
{
    public bool isAsServerInRoom;
    public ushort PlayerId_0, PlayerId_1, PlayerId_2, PlayerId_3;
    public Action? OnDataRefreshed;
    public void RefreshData(MyNetWork.RefreshRoomInfo data)
    {
        if (data.myIsJoinner) GameData.MyId = data.header.PlayerId;
        PlayerId_0 = data.PlayerId_0; PlayerId_1 = data.PlayerId_1; PlayerId_2 = data.PlayerId_2; PlayerId_3 = data.PlayerId_3;
        OnDataRefreshed?.Invoke();
    }
}

public sealed class PlayersData : Global.Singleton<PlayersData>
{
    public readonly List<(ushort id, string? item)> added = new();
    public void AddNewPlayer(ushort id, string? extraItemid) => added.Add((id, extraItemid));
    public int GetPlayerCount() => added.Count;
    public void Reset() => added.Clear();
}

public static class BirthPosition
{
    public static readonly VInt3[][] position_Stage =
    [
        [new(198000, 0, 201000), new(202000, 0, 201000), new(198000, 0, 198000), new(202000, 0, 198000)],
        [new(43000, 0, 63000), new(43000, 0, 61000), new(43000, 0, 59000), new(43000, 0, 57000)],
        [new(31000, 0, 31000), new(29000, 0, 89000), new(89000, 0, 89000), new(89000, 0, 31000)],
        [new(55000, 0, 26000), new(60000, 0, 26000), new(65000, 0, 26000), new(70000, 0, 26000)],
        [new(330000, 0, 43000), new(332000, 0, 43000), new(334000, 0, 43000), new(336000, 0, 43000)],
    ];
}
