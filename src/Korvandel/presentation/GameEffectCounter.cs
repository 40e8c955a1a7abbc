// Placeholder until effect budgets land: counts nothing and grants every effect, so there is nothing to clear.

/// <summary>Per-logic-frame budgets of particle bursts and one-shot sounds.</summary>
public sealed class GameEffectCounter : Global.Singleton<GameEffectCounter>
{
    public void ResetAll()
    {
    }

    /// <summary>Whether one more one-shot sound of that name may play in this logic frame.</summary>
    public bool CheckRunPlayOneshotAudio(string name, int maxCount) => true;

    /// <summary>Whether one more explosion effect may start in this logic frame.</summary>
    public bool CheckRunParticleBoom() => true;
}
