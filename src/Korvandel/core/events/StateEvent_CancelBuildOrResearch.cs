namespace GameEvent;

/// <summary>
/// The sender cancels the work under way in one of its buildings: the price comes back at
/// today's rate with the items; a site is taken down, a research or an upgrade stops.
/// </summary>
public sealed class StateEvent_CancelBuildOrResearch : StateEvent_CharacterOrder
{
    public override void DoEvent()
    {
        var building = BuildingEvents.OwnedBuilding(playerId, characterId);
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        var record = building?.nextTechnology;
        if (building == null || player == null || record == null || building.buildingState == BuildState.None)
            return;
        var c = CharacterManager.GetInstance().GetCharacter(characterId)!;

        BuildingEvents.Refund(record, player, c);
        BuildingEvents.CloseCellWidget(c);
        if (building is BuildingOnBuild)
        {
            CharacterManager.GetInstance().RemoveCharacter(characterId, 0);
        }
        else if (building.buildingState == BuildState.Researching)
        {
            building.CancelBuildOrResearch_Logic();
        }
        else
        {
            building.CancelBuildOrResearch_Logic();
            UIWorldState.GetInstance().BuildingShengjiFinish(characterId, false);
        }
        // Whichever way the work ended, the count it raised is given back once.
        building.ReleaseWorldCount_Logic();
    }
}
