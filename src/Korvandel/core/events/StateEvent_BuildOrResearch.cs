namespace GameEvent;

/// <summary>
/// A player's order to research in a building, to upgrade it, or to put up a construction site
/// for a new building: charged here, the world count raised, the building or the site started.
/// </summary>
public sealed class StateEvent_BuildOrResearch : StateEventBase
{
    private const string Assistant = "gaiya";

    [SimState]
    public VInt3 toPosition;
    [SimState]
    public ushort playerId;

    /// <summary>What is researched, upgraded to or built.</summary>
    [SimState]
    public string technologyId = string.Empty;

    /// <summary>The building that researches or upgrades; 0 for a new site.</summary>
    [SimState]
    public uint researchCharacterId;

    [SimState]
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
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        // An id without a definition orders nothing.
        var record = Technology.GetInstance().GetTechnology(technologyId);
        if (player == null || record == null)
            return;
        if (buildState == BuildState.Researching)
            StartInBuilding(player, record, mustLive: true);
        else if (buildState == BuildState.Building && researchCharacterId != 0)
            StartInBuilding(player, record, mustLive: false);
        else if (buildState == BuildState.Building)
            PutUpSite(player, record);
    }

    // A research or an upgrade: only in an idle building of the sender's, whose items are in the bag.
    private void StartInBuilding(Player player, TechnologyTreeBlock record, bool mustLive)
    {
        var building = BuildingEvents.OwnedBuilding(playerId, researchCharacterId, mustLive);
        var c = building == null ? null : CharacterManager.GetInstance().GetCharacter(researchCharacterId);
        if (building == null || c == null || building.buildingState != BuildState.None)
            return;
        if (!CommonFunc_GameLogic.HasNeededItems(record, player, c.characterState))
            return;

        BuildingEvents.Charge(record, player);
        building.InitBuildOrResearch_Logic(buildState, false, technologyId);
        BuildingEvents.CloseCellWidget(c);
        if (buildState == BuildState.Researching)
        {
            Technology.GetInstance().SetResearching(playerId, technologyId, true, researchCharacterId);
            // A strengthen research belongs to the building: it is not counted on the map.
            if (record.isWorldTechnology)
                building.RaiseWorldCount_Logic(technologyId);
        }
        else
        {
            building.RaiseWorldCount_Logic(technologyId);
        }
    }

    private void PutUpSite(Player player, TechnologyTreeBlock record)
    {
        if (!CommonFunc_GameLogic.HasNeededItems(record, player, null))
            return;
        var site = BuildingEvents.Register(BuildingOnBuild.TemplatePath, toPosition, playerId, BuildingOnBuild.TechnologyId);
        var building = site?.building;
        if (site == null)
            return;
        if (building == null)
        {
            CharacterManager.GetInstance().RemoveCharacter(site.id, 0);
            return;
        }
        BuildingEvents.FillHealth(site);

        // With the assistant a site builds by itself and the hero does not walk to it.
        bool byHand = player.GetTechnologyCountOrLevel(Assistant) <= 0;
        building.InitBuildOrResearch_Logic(BuildState.Building, byHand, technologyId);
        if (byHand)
            BuildingEvents.FaceWithHero(playerId, site)?.Build_Logic(site.id);
        BuildingEvents.Charge(record, player);
        building.RaiseWorldCount_Logic(technologyId);
    }
}
