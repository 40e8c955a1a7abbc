/*
 * Starts the repair on a living building of the sender first, and sends the hero to it only when
 * the building accepted, so a refused order leaves the hero alone.
 */
namespace GameEvent;

/// <summary>The sender's hero starts repairing one of its damaged buildings.</summary>
public sealed class StateEvent_FixBuilding : StateEvent_CharacterOrder
{
    public override void DoEvent()
    {
        var building = BuildingEvents.OwnedBuilding(playerId, characterId, mustLive: true);
        if (building == null || !building.StartFixByPlayer_Logic())
            return;
        var c = CharacterManager.GetInstance().GetCharacter(characterId)!;
        BuildingEvents.FaceWithHero(playerId, c)?.Fix_Logic(characterId);
    }
}
