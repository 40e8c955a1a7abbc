namespace GameEvent;

/// <summary>The sender puts down a building carried in a bag slot (a placeable item).</summary>
public sealed class StateEvent_CreateBuildingOnGroundByItem : StateEventBase
{
    private const string PlaceSound = "buildByItem";

    [SimState]
    public ushort bagIndex;
    [SimState]
    public ushort playerId;
    [SimState]
    public VInt3 toPosition;

    public void Set(ushort bagIndex, ushort playerId, VInt3 toPosition)
    {
        this.bagIndex = bagIndex;
        this.playerId = playerId;
        this.toPosition = toPosition;
        base.Set();
    }

    public override void DoEvent()
    {
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        if (player == null || bagIndex >= Player.BagSize)
            return;
        string id = player.arrayItems[bagIndex];
        if (string.IsNullOrEmpty(id))
            return;
        // Only a placeable item with a building record can be put down: the slot may have changed
        // since the order was given.
        var item = ItemData.GetInstance().GetItem(id, false);
        var record = Technology.GetInstance().GetTechnology(id);
        if (item == null || item.itemUseType != ItemUseType.Build || record == null)
            return;
        var c = BuildingEvents.Register(record.templateId, toPosition, playerId, id);
        if (c == null)
            return;

        player.AddTechnologyCountOrLevel(id, 1);
        BuildingEvents.ApplySiloShare(c, player);
        BuildingEvents.FillHealth(c);
        Technology.GetInstance().EffectTechnologyOnResearch(id, c, playerId);
        player.arrayItems[bagIndex] = string.Empty;
        if (StateEventAudience.IsLocalOrWatched(playerId))
            StateEventAudience.Raise(GlobalEventKey.ItemBagChange);
        AudioManager.GetInstance().PlaySound(PlaceSound, 1f, null);
        BuildingEvents.RaiseForPlayer(GlobalEventKey.BuildFinish, playerId);
    }
}
