/// <summary>
/// The construction site that stands where a new building is being built. It advances only
/// while the owner's hero works on it, or by itself once the owner has the assistant "gaiya";
/// it neither regenerates nor is repaired. The finished building replaces it.
/// </summary>
public sealed class BuildingOnBuild : Building
{
    public const string TemplatePath = TechnologyTreeBlock.TemplateFolder + "100";
    public const string TechnologyId = "buildingOnBuild";
    private const string Assistant = "gaiya";

    [NotSimState("drawn: shown while the site advances")]
    public ParticleEffect? buildOrResearchParticle;

    /// <summary>The auto-build marker was put up.</summary>
    [SimState]
    public bool gaiyaBinded;

    public override void InitBuildOrResearch_Logic(BuildState state, bool isBuildingByPlayer, string technologyId)
    {
        // A site never shows the upgrade's half-scale model or its box.
        StartWork(state, isBuildingByPlayer, technologyId);
        canBeBindBuildingState = !(state == BuildState.Building && isBuildingByPlayer);
    }

    public override bool CheckBuildingState_Logic()
    {
        if (nextTechnology == null || buildingState != BuildState.Building)
            return false;
        var owner = Owner;
        bool assisted = owner != null && owner.GetTechnologyCountOrLevel(Assistant) > 0;
        if (!isBuildingByPlayer && !assisted)
        {
            if (buildOrResearchParticle.IsAlive() && buildOrResearchParticle.IsPlaying)
                buildOrResearchParticle.Stop();
            return true;
        }
        if (assisted && !gaiyaBinded)
        {
            gaiyaBinded = true;
            UIWorldState.GetInstance().BindGaiyaAutoBuild(myCharacter?.id ?? 0);
            OwnerHero?.CheckCancelBuildState_Logic();
        }
        if (buildOrResearchParticle.IsAlive() && !buildOrResearchParticle.IsPlaying)
            buildOrResearchParticle.Play();
        OnBuildOrResearchProgress_Logic();
        return true;
    }

    public override void OnBuildOrResearchFinish_Logic()
    {
        base.OnBuildOrResearchFinish_Logic();
        if (buildOrResearchParticle.IsAlive() && buildOrResearchParticle.IsPlaying)
            buildOrResearchParticle.Stop();
    }

    public override void ResetValues_Logic()
    {
        gaiyaBinded = false;
        base.ResetValues_Logic();
    }
}
