// Branch-only stand-ins for types of other helpers that have not landed yet. Never landed.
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

