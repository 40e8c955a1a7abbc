/*
 * Sells an idle, living building: the owner is paid, its technology count drops by one and the
 * building is removed, in that order.
 */
namespace GameEvent;

/// <summary>The sender sells one of its idle buildings for 600/1000 of the table's sell values.</summary>
public sealed class StateEvent_SellBuilding : StateEvent_CharacterOrder
{
    [NotSimState("a constant")]
    private static readonly VFactor SellFactor = new(600, 1000);

    public override void DoEvent()
    {
        var building = BuildingEvents.OwnedBuilding(playerId, characterId, mustLive: true);
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        if (building == null || player == null || building.buildingState != BuildState.None)
            return;
        var c = CharacterManager.GetInstance().GetCharacter(characterId)!;
        var technology = Technology.GetInstance();
        string id = building.my_technologyId;
        var record = technology.GetTechnology(id);
        // The factor is applied to gold and iron separately, so a table value of 250 pays 250 *
        // 600 / 1000 = 150.
        int gold = technology.GetSellGoldOrIron(id, 1) * SellFactor;
        int iron = technology.GetSellGoldOrIron(id, 2) * SellFactor;
        player.AddGoldOrIron(gold, iron, c, "money1");
        player.AddTechnologyCountOrLevel(id, -1);
        CharacterManager.GetInstance().RemoveCharacter(characterId, 0);
        // Only a building with an electric cost makes the owner's characters update, and that
        // happens after the removal.
        if (record != null && record.costElectric > 0)
            CharacterManager.GetInstance().UpdateAllPlayerCharactersState(playerId);
    }
}
