// Placeholder until the battle lifecycle lands: binds no HUD or camera to the local hero.

/// <summary>The battle scene's controller.</summary>
public sealed class BattleSceneControler : Global.SceneSingleton<BattleSceneControler>
{
    public void InitMyUIAndCamera() { }
}
