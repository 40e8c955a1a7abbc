// Placeholder until the world-space widgets land: no widget follows the local hero, no award pops up.

/// <summary>World-space widgets over units and buildings.</summary>
public sealed class UIWorldState : Global.SceneSingleton<UIWorldState>
{
    public void BindMyCharacter(Character character) { }
    public void OnSetGoldAndIron(Character character, int gold, int iron) { }
}
