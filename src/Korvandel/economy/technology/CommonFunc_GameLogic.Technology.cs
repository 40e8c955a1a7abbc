public static partial class CommonFunc_GameLogic
{
    /// <summary>
    /// Takes a record's required items out of the bag when its build or research is paid for:
    /// the first slot holding each one is emptied (its carried skill stays); a missing item takes nothing.
    /// </summary>
    public static void TechnologyUseItem(TechnologyTreeBlock record, Player player)
    {
        foreach (var need in record.needTechnologys)
        {
            if (!need.isItem)
                continue;
            int slot = Array.IndexOf(player.arrayItems, need.id);
            if (slot >= 0)
                player.arrayItems[slot] = string.Empty;
        }
        RaiseBagChange(player);
    }

    /// <summary>
    /// Gives a cancelled record's required items back: each into the first empty slot (whose
    /// carried skill stays), or onto the ground at the player's hero for two game days when the
    /// bag is full. A dead player gets nothing.
    /// </summary>
    public static void TechnologyCancelUseItem(TechnologyTreeBlock record, Player player)
    {
        if (player.isDead)
            return;
        foreach (var need in record.needTechnologys)
        {
            if (!need.isItem)
                continue;
            int slot = Array.IndexOf(player.arrayItems, string.Empty);
            if (slot >= 0)
            {
                player.arrayItems[slot] = need.id;
                continue;
            }
            var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(player.id)?.baseObject;
            if (hero != null)
                ItemManager.GetInstance().AddItemToGround(need.id, hero.logicPosition, 2 * GameTimeController.GetInstance().frameOneDay, true, 0);
        }
        RaiseBagChange(player);
    }

    /// <summary>
    /// Whether the bag holds every item a record asks for at this point: items are asked for the
    /// first level only, so a building that already holds a level of the record needs none.
    /// An order whose items left the bag before its frame does nothing, so nothing is given back
    /// that was never taken.
    /// </summary>
    public static bool HasNeededItems(TechnologyTreeBlock record, Player player, CharacterState? researcher)
    {
        if (researcher != null && researcher.GetStrengthenTechnologyLevel(record.id) != 0)
            return true;
        foreach (var need in record.needTechnologys)
        {
            if (need.isItem && Array.IndexOf(player.arrayItems, need.id) < 0)
                return false;
        }
        return true;
    }

    private static void RaiseBagChange(Player player)
    {
        if (GameEvent.StateEventAudience.IsLocalOrWatched(player.id))
            GlobalEventManager.GetInstance().Call(GlobalEventKey.ItemBagChange);
    }
}
