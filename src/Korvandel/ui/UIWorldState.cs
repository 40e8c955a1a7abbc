// Placeholder until the world-space widgets land: no widget follows the local hero, no award or damage number pops up.

/// <summary>World-space widgets over units and buildings.</summary>
public sealed class UIWorldState : Global.SceneSingleton<UIWorldState>
{
    public void BindMyCharacter(Character character) { }
    public void OnSetGoldAndIron(Character character, int gold, int iron) { }

    /// <summary>A damage number over a struck unit.</summary>
    public void OnFlyWord(Character target, int damage, bool critical) { }
}
