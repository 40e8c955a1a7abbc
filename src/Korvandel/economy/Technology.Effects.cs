// Placeholder until the technology effects land: a finished research or building changes no bonus, kills pay no bonus.

public sealed partial class Technology
{
    /// <summary>The effect of one level of a technology on its owner or its building (replayed when levels move).</summary>
    public void EffectTechnologyOnResearch(string technologyId, Character character, ushort playerId)
    {
    }

    /// <summary>Kill bonuses of researches and towers; bound to enemy deaths while a battle runs.</summary>
    public void OnEnemyCharacterDeadEvent(GlobalEventParam param)
    {
    }
}
