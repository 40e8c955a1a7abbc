namespace GameEvent;

/// <summary>
/// Operation codes of single messages. Codes above 1000 are room messages; the others are
/// battle messages that travel inside numbered logic frames. The numbers are on the wire.
/// </summary>
public static class OperationCodeDefine
{
    public const ushort NONE = 0;
    public const ushort COUNT = 6;

    public const ushort REFRESH_ROOM_INFO = 1002;
    public const ushort GOTO_BATTLE_SCENE = 1003;
    /// <summary>Header code of the LAN room advert; never sent over TCP.</summary>
    public const ushort HOST_BRODCAST_ROOM = 1004;
    /// <summary>Shares its number with <see cref="HOST_BRODCAST_ROOM"/>.</summary>
    public const ushort BATTLE_READY = 1004;
    public const ushort START_BATTLE = 1005;
    public const ushort PAUSE_GAME = 1006;
    public const ushort CHECK_MD5 = 1100;

    public const ushort NOACTION = 10;
    public const ushort NEW_PLAYER_CHARACTER = 11;
    public const ushort MOVE = 12;
    public const ushort ATTACK = 13;
    public const ushort BUILD_OR_RESEARCH = 14;
    public const ushort BREAK_BUILD = 15;
    public const ushort CONTINUE_BUILD = 16;
    public const ushort FIX_BUILDING = 17;
    // There is no code 18.
    public const ushort SELL_BUILDING = 19;
    public const ushort CANCEL_BUILD_OR_RESEARCH = 20;
    public const ushort CREATE_BUILDING_ON_GROUND_BY_ITEM = 21;
    public const ushort PICK_UP_ITEM = 22;
    public const ushort DROP_ITEM = 23;
    public const ushort USE_ITEM = 24;
    public const ushort DIG = 25;
    public const ushort CANCEL_DIG = 26;
    public const ushort SPEED_IP = 27;
    public const ushort ENTER_IN = 28;
    public const ushort SHOP = 29;
    public const ushort TRAID = 30;
    public const ushort SKILL = 31;
    public const ushort UNEQUIP = 32;
    public const ushort WALL_HANDLE = 33;

    /// <summary>Room messages are the codes above 1000.</summary>
    public static bool IsRoomCode(ushort code) => code > 1000;
}
