/*
 * Resumes work on the building first, and only if that succeeds and the player lacks the assistant
 * technology does it turn the hero to the site and set it to build.
 */
namespace GameEvent;

/// <summary>The sender's hero goes back to work on one of its constructions.</summary>
public sealed class StateEvent_ContinueBuild : StateEvent_CharacterOrder
{
    private const string Assistant = "gaiya";

    public override void DoEvent()
    {
        var building = BuildingEvents.OwnedBuilding(playerId, characterId);
        if (building == null || !building.ContinueBuildByPlayer_Logic())
            return;
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        // The building has already resumed here, so this return only leaves the hero and the cell
        // widget untouched.
        if (player != null && player.GetTechnologyCountOrLevel(Assistant) > 0)
            return;
        var c = CharacterManager.GetInstance().GetCharacter(characterId)!;
        var hero = BuildingEvents.FaceWithHero(playerId, c);
        if (hero == null)
            return;
        hero.Build_Logic(characterId);
        BuildingEvents.CloseCellWidget(c);
    }
}
