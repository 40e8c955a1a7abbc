/// <summary>Static settings of the current match.</summary>
public static class GameData
{
    public enum ConnectType
    {
        Client = 1,
        Host = 2,
    }

    /// <summary>Stage number from the go-to-stage message.</summary>
    [SimState] public static int NowStage = 1;

    /// <summary>Room-wide health percentage from the go-to-stage message.</summary>
    [SimState] public static int bloodPersent = 100;

    /// <summary>Enemies that reached the end of their path on a tower-defence stage.</summary>
    [SimState] public static int tdMissedEnemyCount;

    /// <summary>The missed-enemy count at which the battle is lost.</summary>
    [SimState] public static int maxTdMissedEnemyCount = 15;

    /// <summary>The battle continues a saved stage record.</summary>
    [NotSimState("this device's own choice to continue its saved stage")] public static bool isLoadRecord;

    [NotSimState("the local player: differs between peers")] public static ushort MyId;

    /// <summary>The player whose status the local player watches after dying; 0 = none.</summary>
    [NotSimState("whom the local player watches")] public static ushort WatchingPlayerId;

    /// <summary>Length of one logic frame in seconds.</summary>
    [SimState] public static VFactor g_fixFrameLen = new VFactor(500, 10000);

    [SimState] public static int g_frameCountPerSec = 20;

    public const uint DefaultSeed = 1000;

    /// <summary>The shared generator; a battle start replaces it with one seeded by the host.</summary>
    [SimState] public static SRandom g_srand = new SRandom(DefaultSeed);

    [NotSimState("host or joiner: differs between peers")] public static ConnectType connect_type = ConnectType.Host;

    /// <summary>Ground height used for the y of every logic position.</summary>
    [SimState] public static int baseMapHeight;

    /// <summary>Logic frames from the start of stage 1 during which stamina is not spent.</summary>
    public const int endlessTiliTimeFrame = 3600;

    /// <summary>Clears the per-battle values at battle end; stage, health percentage,
    /// record flag and ground height stay.</summary>
    public static void Reset()
    {
        MyId = 0;
        WatchingPlayerId = 0;
        tdMissedEnemyCount = 0;
        g_srand = new SRandom(DefaultSeed);
        connect_type = ConnectType.Host;
    }
}
