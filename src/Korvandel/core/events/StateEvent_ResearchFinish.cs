/*
 * Completes a research by crediting its level, applying its effects and returning the building to
 * idle. Apply does the work, and DoEvent raises the ResearchFinish notice afterwards even when
 * Apply found nothing to finish.
 */
namespace GameEvent;

/// <summary>A research completed in a building: the owner (or, for a strengthen research, the building) gains its level.</summary>
public sealed class StateEvent_ResearchFinish : StateEventBase
{
    [SimState]
    public ushort playerId;
    [SimState]
    public uint characterId;
    [SimState]
    public string technologyId = string.Empty;

    public void Set(uint characterId, string technologyId, ushort playerId)
    {
        this.characterId = characterId;
        this.technologyId = technologyId;
        this.playerId = playerId;
        base.Set();
    }

    public override void DoEvent()
    {
        Apply();
        BuildingEvents.RaiseForPlayer(GlobalEventKey.ResearchFinish, playerId);
    }

    private void Apply()
    {
        var c = CharacterManager.GetInstance().GetCharacter(characterId);
        var building = c?.building;
        // A state of None means no work is under way any more, for example after a cancel earlier
        // in the queue, so no level is granted.
        if (c == null || building == null || building.buildingState == BuildState.None)
            return;
        var record = Technology.GetInstance().GetTechnology(technologyId);
        // A world technology raised the world count at its start, so that is released as the
        // player's own count goes up; a missing record takes this branch too.
        if (record == null || record.isWorldTechnology)
        {
            building.ReleaseWorldCount_Logic();
            PlayersData.GetInstance().GetPlayer(playerId)?.AddTechnologyCountOrLevel(technologyId, 1);
        }
        else
        {
            c.characterState?.LevelUpStrengthenTechnology(technologyId);
        }
        Technology.GetInstance().EffectTechnologyOnResearch(technologyId, c, playerId);
        BuildingEvents.CloseCellWidget(c);
        building.ResetBuildValues_Logic();
        Technology.GetInstance().SetResearching(playerId, technologyId, false, 0);
    }
}
