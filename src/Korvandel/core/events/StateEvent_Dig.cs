namespace GameEvent;

/// <summary>The sender's hero starts digging at one of its mines (the tag is not used).</summary>
public sealed class StateEvent_Dig : StateEvent_TaggedOrder
{
    public override void DoEvent()
    {
        var c = BuildingEvents.Owned(playerId, characterId);
        var mine = c?.sceneObject?.GetComponent<BuildingKuangjing>();
        if (c == null || mine == null)
            return;
        mine.StartDig_Logic();
        var hero = BuildingEvents.FaceWithHero(playerId, c);
        if (hero == null)
            return;
        hero.Dig_Logic(characterId);
        BuildingEvents.CloseCellWidget(c);
    }
}
