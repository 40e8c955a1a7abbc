// Placeholder until the building core lands: no construction, research, repair, collider or recolouring.

/// <summary>A placed building or tower: construction, upgrade, research and repair.</summary>
public class Building : LockStepBehaviour
{
    public BuildState buildingState = BuildState.None;

    public override void OnLogicUpdate()
    {
    }

    public void Init_Normal_Logic(Character character, string technologyId)
    {
    }

    public void CancelBuildOrResearch_Logic()
    {
    }

    public void ResetCollider_Logic()
    {
    }
}
