// Placeholder until the building state events land: the order is queued and carried, and changes nothing yet.
namespace GameEvent;

public sealed class StateEvent_CreateBuildingOnGroundByItem : StateEventBase
{
    [SimState] public ushort bagIndex;
    [SimState] public ushort playerId;
    [SimState] public VInt3 toPosition;

    public void Set(ushort bagIndex, ushort playerId, VInt3 toPosition)
    {
        this.bagIndex = bagIndex;
        this.playerId = playerId;
        this.toPosition = toPosition;
        base.Set();
    }

    public override void DoEvent()
    {
    }
}
