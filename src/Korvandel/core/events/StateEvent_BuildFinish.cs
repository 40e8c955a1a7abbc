/*
 * Turns finished construction or upgrade work into a standing building. Set stores the order, and
 * DoEvent runs Replace before it raises the BuildFinish notice for the player, also when Replace
 * gave up early. Replace reads health, repair state and technology id from the old building,
 * removes it, adds the new one at toPosition and then carries those values over. The owner's
 * technology counts are adjusted last, ahead of the silo share and the technology effects.
 */
namespace GameEvent;

/// <summary>
/// A construction or an upgrade completed: the site or the old building gives way to the new
/// building, which keeps the old one's share of health, its strengthen levels and its repair.
/// </summary>
public sealed class StateEvent_BuildFinish : StateEventBase
{
    [SimState]
    public uint removeCharacterId;
    [SimState]
    public string technologyId = string.Empty;
    [SimState]
    public ushort playerId;
    [SimState]
    public VInt3 toPosition;

    public void Set(uint removeCharacterId, string technologyId, ushort playerId, VInt3 toPosition)
    {
        this.removeCharacterId = removeCharacterId;
        this.technologyId = technologyId;
        this.playerId = playerId;
        this.toPosition = toPosition;
        base.Set();
    }

    public override void DoEvent()
    {
        Replace();
        BuildingEvents.RaiseForPlayer(GlobalEventKey.BuildFinish, playerId);
    }

    private void Replace()
    {
        var manager = CharacterManager.GetInstance();
        var old = manager.GetCharacter(removeCharacterId);
        var oldBuilding = old?.building;
        var oldState = old?.characterState;
        var record = Technology.GetInstance().GetTechnology(technologyId);
        // The work may have ended between queueing and this pass: a building that died, or whose
        // state is None, is left as it is.
        if (old == null || old.isDead || oldBuilding == null || oldState == null || oldBuilding.buildingState == BuildState.None || record == null)
            return;

        int health = oldState.characterStateBase.blood;
        int max = oldState.Max_Blood;
        bool wasFixing = oldBuilding.isFixingByPlayer;
        string oldTechnologyId = oldBuilding.my_technologyId;
        oldBuilding.ResetBuildValues_Logic();
        // The work is done: its world count moves to the owner's count below.
        oldBuilding.ReleaseWorldCount_Logic();
        var obj = ObjectCreator.GetInstance().Create(record.templateId);
        if (obj == null)
            return;
        manager.RemoveCharacter(removeCharacterId, 0);
        var side = playerId == GameData.MyId ? CharacterSide.My : CharacterSide.Friend;
        var built = manager.AddCharacter(side, obj, toPosition, string.Empty, playerId, technologyId);
        var state = built.characterState;

        oldState.TransferTechnologyLevel(built.id);
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(playerId)?.componentTool?.animationControler as CharacterAnimationControler;
        if (state != null && max > 0 && health < max)
        {
            // Scales health by the new maximum: 150 of 200 on a building with a maximum of 500
            // becomes 500 * 150 / 200 = 375. The cast to long keeps the product from overflowing
            // an int, and the max > 0 test above rules out a division by zero.
            state.characterStateBase.blood = (int)IntMath.Divide((long)state.Max_Blood * health, max);
            // The repair goes on on the new building, and the hero repairs that one now.
            if (wasFixing && built.building != null && built.building.StartFixByPlayer_Logic())
                hero?.Fix_Logic(built.id);
        }
        else
        {
            if (wasFixing)
                hero?.CheckCancelFixState_Logic();
            BuildingEvents.FillHealth(built);
        }

        var owner = PlayersData.GetInstance().GetPlayer(playerId);
        owner?.AddTechnologyCountOrLevel(technologyId, 1);
        // An upgrade takes one from the old type's count, while a construction site was never
        // added to the owner's count and so gives nothing back.
        if (oldTechnologyId != BuildingOnBuild.TechnologyId)
            owner?.AddTechnologyCountOrLevel(oldTechnologyId, -1);
        BuildingEvents.ApplySiloShare(built, owner);
        Technology.GetInstance().EffectTechnologyOnResearch(technologyId, built, playerId);
        UIWorldState.GetInstance().BuildingShengjiFinish(removeCharacterId, true);
    }
}
