namespace GameEvent;

/// <summary>The sender's hero stopped digging at one of its mines.</summary>
public sealed class StateEvent_CancelDig : StateEvent_CharacterOrder
{
    public override void DoEvent()
    {
        BuildingEvents.Owned(playerId, characterId)?.sceneObject?.GetComponent<BuildingKuangjing>()?.CancelDig_Logic();
    }
}
