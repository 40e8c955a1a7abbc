// Placeholder until the building state events land: the order is queued and carried, and changes nothing yet.
namespace GameEvent;

public sealed class StateEvent_BuildOrResearch : StateEventBase
{
    public VInt3 toPosition;
    public ushort playerId;
    public string technologyId = string.Empty;
    public uint researchCharacterId;
    public BuildState buildState;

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
