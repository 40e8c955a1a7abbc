// Placeholder until the building state events land: the order is queued and carried, and changes nothing yet.
namespace GameEvent;

public sealed class StateEvent_BuildOrResearch : StateEventBase
{
    [SimState] public VInt3 toPosition;
    [SimState] public ushort playerId;
    [SimState] public string technologyId = string.Empty;
    [SimState] public uint researchCharacterId;
    [SimState] public BuildState buildState;

    public void Set(string technologyId, VInt3 toPosition, ushort playerId, uint researchCharacterId, BuildState buildState)
    {
        this.technologyId = technologyId;
        this.toPosition = toPosition;
        this.playerId = playerId;
        this.researchCharacterId = researchCharacterId;
        this.buildState = buildState;
        base.Set();
    }

    public override void DoEvent()
    {
    }
}
