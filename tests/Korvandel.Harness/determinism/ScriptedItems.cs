namespace Korvandel.Tests.determinism;

/// <summary>
/// The local player's items in the loopback room, ordered as the HUD and the shop list order
/// them: a weapon carrying a skill and an apple are laid at every hero's feet (by every peer in
/// the same logic frame, ground items spawning beside them); each player picks the weapon up and
/// wears it, picks the apple up and buys from the shop; odd players eat their apple, even players
/// drop it again. Player 1 asks for the free item's advert, which on the desktop never comes, so
/// the item stays locked. Gold goes round as gifts meanwhile.
/// </summary>
internal sealed class ScriptedItems
{
    public const int LayFrame = 30;
    public const int AdvertFrame = 40;
    public const string Weapon = "sword_3";
    public const int WeaponSkill = (int)SkillId.huoyanjian;
    private const string Food = "apple";

    // Between two orders: each waits for its answer before the next is given.
    private const int OrderGap = 4;

    /// <summary>The ground ids of each player's weapon and apple, the same on every peer.</summary>
    private static readonly Dictionary<ushort, (uint Weapon, uint Food)> laid = new();

    private int step;
    private int lastOrder = -OrderGap;

    /// <summary>Every peer's same items at every hero, in the logic frame.</summary>
    public static void Lay(int frame)
    {
        if (frame != LayFrame)
            return;
        laid.Clear();
        var items = ItemManager.GetInstance();
        foreach (var p in PlayersData.GetInstance().AllPlayers())
        {
            var at = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(p.id)?.baseObject?.logicPosition;
            if (at == null)
                continue;
            items.AddItemToGround(Weapon, at.Value, 3000, false, WeaponSkill);
            uint weapon = Newest(items);
            items.AddItemToGround(Food, at.Value, 3000, false, 0);
            laid[p.id] = (weapon, Newest(items));
        }
    }

    private static uint Newest(ItemManager items) => items.dic_Items.Keys.Last();

    /// <summary>Gives this frame's item order, if any; <paramref name="tradeFrame"/> is kept for the gift.</summary>
    public void GiveInput(int frame, ushort me, bool tradeFrame)
    {
        var player = PlayersData.GetInstance().GetPlayer(me);
        if (player == null || frame <= LayFrame || tradeFrame || frame - lastOrder < OrderGap || !laid.TryGetValue(me, out var mine))
            return;
        int food = Array.IndexOf(player.arrayItems, Food);
        switch (step)
        {
            case 0 when me == 1:
                if (frame < AdvertFrame)
                    return;
                // The advert never comes on the desktop: the answer comes back without the reward.
                InputEventMaker.Shop(1, 0, ShopItemManager.GetInstance().GetNowRandomSellItem(), true, FreeShopTag.SeeAdd);
                break;
            case 0:
                step++;
                return;
            case 1 when Array.IndexOf(player.arrayItems, Weapon) < 0:
                InputEventMaker.PickUpItem(mine.Weapon);
                break;
            case 2 when player.GetEquip(EquipPositionType.Weapon) != Weapon:
                InputEventMaker.UseItem((ushort)Array.IndexOf(player.arrayItems, Weapon));
                break;
            case 3 when food < 0:
                InputEventMaker.PickUpItem(mine.Food);
                break;
            case 4:
                InputEventMaker.Shop(1, 0, Food, false, FreeShopTag.None);
                break;
            case 5 when me % 2 == 1:
                InputEventMaker.UseItem((ushort)food);
                break;
            case 5:
                InputEventMaker.DropItem((ushort)food);
                break;
            default:
                if (step < 6)
                    step++;
                return;
        }
        lastOrder = frame;
        if (step is 0 or 4 or 5)
            step++;
    }
}
