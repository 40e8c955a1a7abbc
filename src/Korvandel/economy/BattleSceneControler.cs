// Placeholder until the battle lifecycle lands: binds no HUD or camera to the local hero and ends no battle.

/// <summary>The battle scene's controller.</summary>
public sealed class BattleSceneControler : Global.SceneSingleton<BattleSceneControler>
{
    public void InitMyUIAndCamera() { }

    public void FinishBattle() { }
}
