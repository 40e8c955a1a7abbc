// Placeholder until the technology effects land: a finished research or building changes no bonus, kills pay no bonus
// beyond the assist share, and of the combat-time effects only the lowered regeneration and the assist share act.

public sealed partial class Technology
{
    private const int TuanduihezuoGold = 5;

    /// <summary>The effect of one level of a technology on its owner or its building (replayed when levels move).</summary>
    public void EffectTechnologyOnResearch(string technologyId, Character character, ushort playerId)
    {
    }

    /// <summary>Kill bonuses of researches and towers; bound to enemy deaths while a battle runs.</summary>
    public void OnEnemyCharacterDeadEvent(GlobalEventParam param)
    {
    }

    /// <summary>The combat-time effect of a technology of the player on a unit (the struck or killed one).</summary>
    public void EffectTechnologyOnAnimation(string technologyId, Character effecter, ushort playerId)
    {
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        if (technologyId == CommonFunc_GameLogic.TuanduihezuoTechnologyId)
            player?.AddGoldOrIron(TuanduihezuoGold, 0, effecter, string.Empty);
        else if (technologyId == CommonFunc_GameLogic.MiehuoyanjiuTechnologyId && player != null)
            BuffManager.GetInstance().AddBuff(BuffIds.Miehuoyanjiu, effecter, player.GetTechnologyCountOrLevel(technologyId));
    }

    /// <summary>The resource-recycling research's extra on a kill reward, in thousandths of gold.</summary>
    public int GetOrLogZiyuanhuishouAward(Player player, int dieAwardGold) => 0;
}
