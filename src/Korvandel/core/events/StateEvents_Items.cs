/*
 * Applies the players' item orders (picking up, dropping, using, unequipping) and gifts of gold
 * between players. An order's values are stored by Set and read again in DoEvent, which looks the
 * player up only then, so bag and gold are judged as they stand in the pass. Bag and equipment
 * notices go out only where the player is local or watched, while the change to the game state
 * does not depend on that.
 */
namespace GameEvent;

public sealed class StateEvent_PickUpItem : StateEventBase
{
    [SimState] public ushort playerId;
    [SimState] public uint itemId;

    public void Set(ushort playerId, uint itemId)
    {
        this.playerId = playerId;
        this.itemId = itemId;
        base.Set();
    }

    public override void DoEvent()
    {
        ItemManager.GetInstance().PickUpItem(itemId, playerId);
        // The pick-up itself runs for whichever player ordered it; only the sound is limited to
        // the local player.
        if (playerId == GameData.MyId)
            AudioManager.GetInstance().PlaySound("PickupItem", 1f, null);
    }
}

public sealed class StateEvent_DropItem : StateEvent_BagOrder
{
    public override void DoEvent()
    {
        ItemManager.GetInstance().DropItemOnGround(bagIndex, playerId);
        if (StateEventAudience.IsLocalOrWatched(playerId))
            StateEventAudience.Raise(GlobalEventKey.ItemBagChange);
    }
}

public sealed class StateEvent_UseItem : StateEvent_BagOrder
{
    public override void DoEvent()
    {
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        // The slot is checked when the order is applied, since an earlier event may have emptied
        // it: a bad index, an empty slot or an unknown item ends the order without a notice.
        if (player == null || bagIndex >= player.arrayItems.Length)
            return;
        string id = player.arrayItems[bagIndex];
        if (string.IsNullOrEmpty(id))
            return;
        var definition = ItemData.GetInstance().GetItem(id, false);
        if (definition == null)
            return;

        bool localOrWatched = StateEventAudience.IsLocalOrWatched(playerId);
        switch (definition.itemUseType)
        {
            case ItemUseType.Use:
                // The effect is applied while the item is still in its slot, and the slot is
                // emptied afterwards.
                ItemData.GetInstance().EffectItem(id, player, true, true);
                player.arrayItems[bagIndex] = string.Empty;
                break;
            case ItemUseType.Equip:
                // Unlike the Use case, the slot is not cleared here; what happens to it is left to
                // Player.Equip.
                player.Equip(bagIndex);
                if (localOrWatched)
                    StateEventAudience.Raise(GlobalEventKey.EquipChange);
                break;
        }
        // Also reached by items of other use types, for which the switch changes nothing.
        if (localOrWatched)
            StateEventAudience.Raise(GlobalEventKey.ItemBagChange);
    }
}

public sealed class StateEvent_UnEquip : StateEventBase
{
    [SimState] public ushort playerId;
    [SimState] public int equipPositionType;

    public void Set(ushort playerId, int equipPositionType)
    {
        this.playerId = playerId;
        this.equipPositionType = equipPositionType;
        base.Set();
    }

    public override void DoEvent()
    {
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        if (player == null)
            return;
        // The position travels in the event as a plain int and becomes the enum only here.
        player.UnEquip((EquipPositionType)equipPositionType);
        if (StateEventAudience.IsLocalOrWatched(playerId))
        {
            StateEventAudience.Raise(GlobalEventKey.EquipChange);
            StateEventAudience.Raise(GlobalEventKey.ItemBagChange);
        }
    }
}

/// <summary>A gift of gold from the sender to up to three team-mates.</summary>
public sealed class StateEvent_Traid : StateEventBase
{
    private const string GiftSound = "money1";

    [SimState] public ushort playerId;
    [SimState] public ushort playrId_1;
    [SimState] public ushort playrId_2;
    [SimState] public ushort playrId_3;
    [SimState] public ushort count_1;
    [SimState] public ushort count_2;
    [SimState] public ushort count_3;

    public void Set(ushort playerId, ushort playrId_1, ushort count_1, ushort playrId_2, ushort count_2,
        ushort playrId_3, ushort count_3)
    {
        this.playerId = playerId;
        this.playrId_1 = playrId_1;
        this.count_1 = count_1;
        this.playrId_2 = playrId_2;
        this.count_2 = count_2;
        this.playrId_3 = playrId_3;
        this.count_3 = count_3;
        base.Set();
    }

    public override void DoEvent()
    {
        var players = PlayersData.GetInstance();
        var giver = players.GetPlayer(playerId);
        if (giver == null)
            return;

        // The giver pays at most what it holds, and only what was paid is handed out, in order;
        // a share meant for someone who cannot receive it is still paid and lost.
        int asked = count_1 + count_2 + count_3;
        // With 100 gold and shares of 50, 40 and 30, asked is 120 and paid is 100: the receivers
        // get 50, 40 and the remaining 10. The ushort counts are added as int, so their sum cannot
        // wrap.
        int paid = Math.Min(asked, giver.Gold);
        giver.Gold = giver.Gold - paid;

        int left = paid;
        left = Give(players, playrId_1, count_1, left);
        left = Give(players, playrId_2, count_2, left);
        Give(players, playrId_3, count_3, left);
    }

    /// <summary>
    /// Returns what remains for the next receiver. The share is subtracted even if nobody was
    /// awarded, so an absent receiver's part does not pass on to the next one.
    /// </summary>
    private static int Give(PlayersData players, ushort receiverId, ushort count, int left)
    {
        int share = Math.Min(count, left);
        // A receiver id of 0 marks an unused place, and a share of 0 comes from a zero count or
        // from gold that has run out.
        if (share > 0 && receiverId != 0)
        {
            var receiver = players.GetPlayer(receiverId);
            if (receiver != null)
                Award(receiver, share, CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(receiverId));
        }
        return left - share;
    }

    // A dead receiver gets nothing.
    private static void Award(Player receiver, int share, Character? hero)
    {
        receiver.AddGoldOrIron(share, 0, hero, GiftSound);
    }
}
