namespace GameEvent;

/// <summary>The sender's hero stopped working on its construction.</summary>
public sealed class StateEvent_BreakBuild : StateEvent_CharacterOrder
{
    public override void DoEvent()
    {
        BuildingEvents.OwnedBuilding(playerId, characterId)?.BreakBuildByPlayer_Logic();
    }
}
