// Placeholder until the building state events land: the order is queued and carried, and changes nothing yet.
namespace GameEvent;

public sealed class StateEvent_CreateBuildingOnGroundByItem : StateEventBase
{
    public ushort bagIndex;
    public ushort playerId;
    public VInt3 toPosition;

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
