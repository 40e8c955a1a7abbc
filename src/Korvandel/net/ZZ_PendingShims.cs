// Branch-only stand-ins for types of other helpers that have not landed yet. Never landed.
namespace Global
{
    public class Singleton<T> where T : class, new()
    {
        private static T? _instance;
        private static readonly object _lock = new();
        public static T GetInstance()
        {
            if (_instance is not null) return _instance;
            lock (_lock) return _instance ??= new T();
        }
    }

    public class SceneSingleton<T> where T : class, new()
    {
        private static T? _instance;
        public static T GetInstance() => _instance ??= new T();
    }
}

public sealed class IdHandler
{
    public const uint UP_SIZE = 1024;
    private uint now_size;
    private readonly Queue<uint> QueueIds = new();
    public uint GetNewId()
    {
        if (QueueIds.Count == 0)
        {
            for (uint i = 1; i <= UP_SIZE; i++) QueueIds.Enqueue(now_size + i);
            now_size += UP_SIZE;
        }
        return QueueIds.Dequeue();
    }
    public void ReleaseId(uint id) => QueueIds.Enqueue(id);
    public void Reset() { QueueIds.Clear(); now_size = 0; }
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

namespace Engine
{
    public static class Log
    {
        public static event Action<string>? Logged;
        public static void Info(string m) => Logged?.Invoke(m);
        public static void Warning(string m) => Logged?.Invoke(m);
        public static void Error(string m) => Logged?.Invoke(m);
        public static void ErrorWithStack(string m) => Logged?.Invoke(m);
    }

    public static class SceneManager
    {
        public static string ActiveSceneName = "";
        public static string? PendingSceneName;
        public static void LoadScene(string name) => PendingSceneName = name;
    }
}
