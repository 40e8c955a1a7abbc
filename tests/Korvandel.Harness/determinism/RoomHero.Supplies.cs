namespace Korvandel.Tests.determinism;

/// <summary>The hero's supplies: food eaten and bought, gold given, items picked up about the map.</summary>
public sealed partial class RoomHero
{
    private const string Apple = "apple";
    private static readonly string[] Food = ["hanbaobao", "banana", Apple];
    private const long PickUpSq = 1500L * 1500;
    private const int GiftEvery = 1500;
    private const int Gift = 2;

    public int Bought { get; private set; }

    public int Gifts { get; private set; }

    public int PickUps { get; private set; }

    /// <summary>This frame's order for the hero's supplies, if any.</summary>
    private bool Supplies(int frame, Player me, CharacterState state, bool fighting)
    {
        bool survival = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.world;
        var b = state.characterStateBase;
        int slot = FoodSlot(me);
        // Hunger only bites on survival stages; elsewhere an apple is eaten for its lasting strength.
        if (slot >= 0 && (!survival || b.food * 10 < b.max_food * 8 || b.blood * 10 < state.Max_Blood * 3))
        {
            InputEventMaker.UseItem((ushort)slot);
            return true;
        }
        if (fighting || !BagHasRoom(me))
            return false;
        // An apple feeds a tenth of a day: bought when the forage brings too little.
        if (slot < 0 && survival ? b.food * 10 < b.max_food * 3 && me.Gold >= 5 : me.Gold >= 60 && builder.Done)
        {
            Bought++;
            InputEventMaker.Shop(1, 0, Apple, false, FreeShopTag.None);
            return true;
        }
        // The research asks for more iron than the forage and the waves bring.
        if (me.Iron < 20 && me.Gold >= 60 && builder.Built)
        {
            Bought++;
            InputEventMaker.Shop(1, 0, "Iron-40", false, FreeShopTag.None);
            return true;
        }
        var players = PlayersData.GetInstance().AllPlayers();
        if (players.Count > 1 && frame % GiftEvery == me.id * 37 % GiftEvery && me.Gold >= 10 * Gift)
        {
            ushort next = players[(PlayersData.GetInstance().GetPlayerIndex(me.id) + 1) % players.Count].id;
            Gifts++;
            InputEventMaker.Traid(me.id, next, Gift, 0, 0, 0, 0);
            return true;
        }
        return false;
    }

    private static int FoodSlot(Player me)
    {
        foreach (var food in Food)
        {
            int slot = Array.IndexOf(me.arrayItems, food);
            if (slot >= 0)
                return slot;
        }
        return -1;
    }

    private static bool BagHasRoom(Player me) => Array.IndexOf(me.arrayItems, string.Empty) >= 0;

    // How much an item is worth a walk: food most when hungry; 0 for what the hero has no use for.
    private static int Worth(string id, bool room, bool hungry) => id switch
    {
        "hanbaobao" or "banana" or Apple when room => hungry ? 6 : 2,
        "wudiyaoshui" or "tiliyao" when room => 1,
        "Gold" or "Iron" => 2,
        _ => 0,
    };

    // The item best worth the walk within reach: walked to, and picked up once at hand.
    private bool PickUp(VInt3 at, long rangeSq, bool mayOrder)
    {
        Item? best = null;
        long bestScore = long.MaxValue;
        long bestSq = 0;
        var me = PlayersData.GetInstance().GetPlayer(GameData.MyId)!;
        var b = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!.characterState!.characterStateBase;
        bool room = BagHasRoom(me), hungry = b.food * 10 < b.max_food * 7;
        foreach (var item in ItemManager.GetInstance().list_Item)
        {
            if (item == null || item.id == 0 || item.isDropByPlayer)
                continue;
            int worth = Worth(item.typeId, room, hungry);
            long sq = (item.position - at).sqrMagnitudeLong2D;
            if (worth == 0 || sq > rangeSq)
                continue;
            long score = (long)Math.Sqrt(sq) / worth;
            if (score < bestScore)
            {
                best = item;
                bestScore = score;
                bestSq = sq;
            }
        }
        if (best == null)
            return false;
        if (bestSq > PickUpSq)
        {
            walker.Walk(at, best.position - at);
            return true;
        }
        if (!mayOrder)
            return true;
        PickUps++;
        InputEventMaker.PickUpItem(best.id);
        lastOrder = GameLogic.GameLogicFrame;
        return true;
    }
}
