using MyNetWork;

namespace Korvandel.Tests.net;

/// <summary>What a test game's teardown does before its world goes: a battle left running ends, and the game's connections close.</summary>
internal static class GameTeardown
{
    public static void EndBattleAndConnections()
    {
        if (GameLogic.isBattleStart)
            GameManager.FinishBattleScene();
        ClientManager.GetInstance().Reset();
        ServerManager.GetInstance().Reset();
    }
}
