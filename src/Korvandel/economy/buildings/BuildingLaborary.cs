/// <summary>The laboratory: its model works and its gears sound while it researches.</summary>
public class BuildingLaborary : Building
{
    public const string StateParameter = "State";
    private const string WorkSound = "chilun1";

    [NotSimState("drawn: the model's animator")] public Animator? animator;
    [NotSimState("played: the building's own sound source")] public AudioSource? audioSource;

    public override void Init_Normal_Logic(Character character, string technologyId)
    {
        base.Init_Normal_Logic(character, technologyId);
        // Looked up on each binding, since the model is read only after the base call; without a
        // live model the field keeps what it had.
        if (buildingModel.IsAlive())
            animator = buildingModel.GetComponent<Animator>();
    }

    /// <summary>
    /// The state is not examined here, so whatever work is started sets the model moving and plays
    /// the sound, before the base method begins the work.
    /// </summary>
    public override void InitBuildOrResearch_Logic(BuildState state, bool isBuildingByPlayer, string technologyId)
    {
        SetWorking(true);
        audioSource ??= GetComponent<AudioSource>();
        AudioManager.GetInstance().PlaySound(WorkSound, 1f, audioSource);
        base.InitBuildOrResearch_Logic(state, isBuildingByPlayer, technologyId);
    }

    public override void CancelBuildOrResearch_Logic()
    {
        SetWorking(false);
        base.CancelBuildOrResearch_Logic();
    }

    /// <summary>
    /// Puts the parameter back to 0, as a cancel does, so the model does not stay in its working
    /// state after a reset.
    /// </summary>
    public override void ResetBuildValues_Logic()
    {
        SetWorking(false);
        base.ResetBuildValues_Logic();
    }

    /// <summary>
    /// Writes 1 for working and 0 for idle, and does nothing without a live animator, so callers
    /// need no check of their own.
    /// </summary>
    private void SetWorking(bool working)
    {
        if (animator.IsAlive())
            animator.SetInteger(StateParameter, working ? 1 : 0);
    }
}
