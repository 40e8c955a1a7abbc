// Placeholder until the technology effects land: a finished research or building changes no bonus, kills pay no bonus
// beyond the assist share, and hits have no combat-time effect.

public sealed partial class Technology
{
    private const int TuanduihezuoGold = 5;

    /// <summary>The effect of one level of a technology on its owner or its building (replayed when levels move);
    /// none for a research of the player's that a loaded record replays.</summary>
    public void EffectTechnologyOnResearch(string technologyId, Character? character, ushort playerId)
    {
    }

    /// <summary>Kill bonuses of researches and towers; bound to enemy deaths while a battle runs.</summary>
    public void OnEnemyCharacterDeadEvent(GlobalEventParam param)
    {
    }

    /// <summary>The combat-time effect of a technology of the player on a unit (the struck or killed one).</summary>
    public void EffectTechnologyOnAnimation(string technologyId, Character effecter, ushort playerId)
    {
        if (technologyId == CommonFunc_GameLogic.TuanduihezuoTechnologyId)
            PlayersData.GetInstance().GetPlayer(playerId)?.AddGoldOrIron(TuanduihezuoGold, 0, effecter, string.Empty);
    }

    /// <summary>The resource-recycling research's extra on a kill reward, in thousandths of gold.</summary>
    public int GetOrLogZiyuanhuishouAward(Player player, int dieAwardGold) => 0;
}
