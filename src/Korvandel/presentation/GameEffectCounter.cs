// Placeholder until effect budgets land: counts nothing, so there is nothing to clear.

/// <summary>Per-logic-frame budgets of particle bursts and one-shot sounds.</summary>
public sealed class GameEffectCounter : Global.Singleton<GameEffectCounter>
{
    public void ResetAll()
    {
    }
}
