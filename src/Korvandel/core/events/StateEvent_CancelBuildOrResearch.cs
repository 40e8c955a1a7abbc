// Placeholder until the building state events land: the order is queued and carried, and changes nothing yet.
namespace GameEvent;

public sealed class StateEvent_CancelBuildOrResearch : StateEvent_CharacterOrder
{
    public override void DoEvent()
    {
    }
}
