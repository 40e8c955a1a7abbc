// Placeholder until the building core lands: no construction, research, repair or collider; only the recolouring fields.

/// <summary>A placed building or tower: construction, upgrade, research and repair.</summary>
public class Building : LockStepBehaviour
{
    public BuildState buildingState = BuildState.None;

    /// <summary>Hue turns for the owners of player index 1 on; index 0 keeps the texture.</summary>
    public List<int> _hue = new();

    /// <summary>One colour per player index, used when there are no hue turns.</summary>
    public List<Color> _color = new();

    /// <summary>Red above 0 marks the pixels that take the owner's colour.</summary>
    public PixelTexture? hueMask;

    public MeshRenderer? hueRenderer;

    /// <summary>The technology id this building was built as.</summary>
    public string my_technologyId = string.Empty;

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

    public void RunDie_Logic()
    {
    }

    /// <summary>The owner's hero stopped repairing.</summary>
    public virtual void StopFixByPlayer()
    {
    }
}
