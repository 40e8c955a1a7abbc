/*
 * Gives event tests a known starting state and restores the previous one afterwards. The old
 * static values are saved in field initialisers, which run before the constructor overwrites them.
 * Scopes must therefore be closed in reverse order if they are ever nested.
 */
using GameEvent;

namespace Korvandel.Tests.core.events;

/// <summary>
/// A running battle as the event pipeline sees it: local player 1, frame counter 7, empty queues.
/// Puts the shared state back on dispose.
/// </summary>
internal sealed class EventTestScope : IDisposable
{
    public const ushort LocalId = 1;
    public const int Frame = 7;

    private readonly ushort oldMyId = GameData.MyId;
    private readonly ushort oldWatching = GameData.WatchingPlayerId;
    private readonly int oldFrame = GameLogic.GameLogicFrame;
    private readonly bool oldStarted = GameLogic.isBattleStart;

    public EventTestScope(bool battleStarted = true)
    {
        GameData.MyId = LocalId;
        GameData.WatchingPlayerId = 0;
        GameLogic.GameLogicFrame = Frame;
        GameLogic.isBattleStart = battleStarted;
        ClearQueues();
    }

    /// <summary>
    /// Pending inputs are cleared before their pool is reset, because clearing hands them back to
    /// that pool.
    /// </summary>
    public static void ClearQueues()
    {
        InputEventManager.GetInstance().Clear();
        InputEventManager.GetInstance().pool.Reset();
        OperationEventManager.GetInstance().Reset();
        StateEventManager.GetInstance().Reset();
    }

    /// <summary>
    /// The queues are emptied here too, so no event left by a test is parsed or sent by the next
    /// one.
    /// </summary>
    public void Dispose()
    {
        ClearQueues();
        GameData.MyId = oldMyId;
        GameData.WatchingPlayerId = oldWatching;
        GameLogic.GameLogicFrame = oldFrame;
        GameLogic.isBattleStart = oldStarted;
    }
}
