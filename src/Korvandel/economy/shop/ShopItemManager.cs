/// <summary>
/// The shop: a fixed catalogue and the free item of the day, which a player unlocks by watching
/// an advert and may then take once. The purchase itself is a shop state event that charges the
/// price and calls <see cref="OnBuyItem_Logic"/>. While an advert count runs the game clock stands.
/// Each peer draws the free item for itself with the visual generator: the draw only decides what
/// this player is offered, and a purchase carries the item id. On the desktop no advert is ever
/// ready: the answer comes back at once without the reward, so the free item stays locked.
/// </summary>
public sealed class ShopItemManager : Global.Singleton<ShopItemManager>
{
    /// <summary>Logic frames of a count without an answer after which the item may be taken.</summary>
    public const int LeastSeeAddFrameCount = 600;

    /// <summary>Logic frames after which an unanswered count releases the clock.</summary>
    public const int MostSeeAddFrameCount = 900;

    private const string MoneySound = "money1";

    [SimState]
    public FreeShopState state = FreeShopState.NeedSeeAdd;

    [NotSimState("the catalogue, read from the stage's table")]
    public readonly Dictionary<string, ShopItem> dic_ShopItems = new();

    [NotSimState("the catalogue, read from the stage's table")]
    public readonly Dictionary<string, ShopItem> dic_ShopItems_Random = new();

    [NotSimState("the catalogue, read from the stage's table")]
    public readonly List<ShopItem> list_RandomSellItems = new();

    /// <summary>The free item this peer offers; empty before the first draw.</summary>
    [NotSimState("each peer draws its own free item")]
    public string nowRandomSellItem = string.Empty;

    /// <summary>How often the free item can still be taken.</summary>
    [SimState]
    public int nowRandomSellLeftCount = 1;

    [NotSimState("read from the stage's table")]
    public int totalWeight_RandomShopItem;

    /// <summary>A purchase drew the item that stands for the next day.</summary>
    [NotSimState("goes with this peer's own draw")]
    public bool todayRandomed;

    /// <summary>Logic frames counted since the advert started.</summary>
    [SimState]
    public int seeAddCount;

    /// <summary>The count runs and holds one pause of the clock.</summary>
    [SimState]
    public bool isStartedSeeingAdd;

    [NotSimState("the bus listener")]
    private readonly Action<GlobalEventParam> onNewDayCome;

    public ShopItemManager()
    {
        onNewDayCome = OnNewDayCome;
    }

    /// <summary>Battle set-up: the stage's two catalogues. A table that does not read throws a <see cref="TableException"/>.</summary>
    public void Init()
    {
        Init(ShopTable.Read(PathManager.GamePath_Data));
    }

    public void Init(ShopTable table)
    {
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.NewDayCome, onNewDayCome);
        dic_ShopItems.Clear();
        dic_ShopItems_Random.Clear();
        list_RandomSellItems.Clear();
        totalWeight_RandomShopItem = 0;
        foreach (var entry in table.fixedItems)
            dic_ShopItems[entry.itemId] = entry;
        foreach (var entry in table.randomItems)
        {
            dic_ShopItems_Random[entry.itemId] = entry;
            list_RandomSellItems.Add(entry);
            totalWeight_RandomShopItem += entry.weight;
        }
    }

    /// <summary>Battle end: the catalogues gone, the free item and its unlock back to the start.</summary>
    public void Reset()
    {
        GlobalEventManager.GetInstance().UnBind(GlobalEventKey.NewDayCome, onNewDayCome);
        dic_ShopItems.Clear();
        dic_ShopItems_Random.Clear();
        list_RandomSellItems.Clear();
        nowRandomSellItem = string.Empty;
        todayRandomed = false;
        isStartedSeeingAdd = false;
        seeAddCount = 0;
        // An unlock must not carry into the next battle.
        state = FreeShopState.NeedSeeAdd;
        nowRandomSellLeftCount = 1;
        totalWeight_RandomShopItem = 0;
    }

    /// <summary>The entry of an id: with <paramref name="checkFreeFirst"/> the free items are asked first.</summary>
    public ShopItem? GetShopItem(string id, bool checkFreeFirst)
    {
        var first = checkFreeFirst ? dic_ShopItems_Random : dic_ShopItems;
        var second = checkFreeFirst ? dic_ShopItems : dic_ShopItems_Random;
        return first.TryGetValue(id, out var entry) ? entry : second.GetValueOrDefault(id);
    }

    /// <summary>
    /// Hands over a purchase that has been paid: a resource pack pays out at once; any other item
    /// goes into the first empty bag slot (a full bag gets nothing), and a bag charm works at once.
    /// </summary>
    public void OnBuyItem_Logic(string itemid, Player player)
    {
        int gold = 0, iron = 0;
        switch (itemid)
        {
            case "Gold-40": gold = 40; break;
            case "Iron-40": iron = 40; break;
            case "Gold-80": gold = 82; break;
            case "Iron-80": iron = 82; break;
        }
        if (gold > 0 || iron > 0)
        {
            player.AddGoldOrIron(gold, iron, CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(player.id), MoneySound);
            return;
        }
        int slot = Array.IndexOf(player.arrayItems, string.Empty);
        if (slot < 0)
            return;
        // The slot keeps the skill it carries: a bought item takes the slot as it is.
        player.arrayItems[slot] = itemid;
        if (GameEvent.StateEventAudience.IsLocalOrWatched(player.id))
            AudioManager.GetInstance().PlaySound(MoneySound, 1f, null);
        if (ItemData.GetInstance().GetItem(itemid, false) is { itemUseType: ItemUseType.BagEffect })
            ItemData.GetInstance().EffectItem(itemid, player, true, true);
    }

    /// <summary>The free item of the day, drawn on first use.</summary>
    public string GetNowRandomSellItem()
    {
        if (nowRandomSellItem.Length == 0)
        {
            RandomFreeItem();
            nowRandomSellLeftCount = 1;
            todayRandomed = false;
        }
        return nowRandomSellItem;
    }

    // Each peer draws its own; an empty table leaves the item empty.
    private void RandomFreeItem()
    {
        if (todayRandomed)
            return;
        todayRandomed = true;
        var chosen = FreeItemAt(VisualRandom.Range(0, totalWeight_RandomShopItem));
        if (chosen != null)
            nowRandomSellItem = chosen.itemId;
    }

    /// <summary>
    /// The free entry a draw in [0, total weight) falls on: an entry is taken when the draw is at
    /// most the running sum of the weights; the last when none is; none without entries.
    /// </summary>
    public ShopItem? FreeItemAt(int draw)
    {
        if (list_RandomSellItems.Count == 0)
            return null;
        foreach (var entry in list_RandomSellItems)
        {
            draw -= entry.weight;
            if (draw < 1)
                return entry;
        }
        return list_RandomSellItems[^1];
    }

    /// <summary>A new game day: the item drawn by the day's purchase stands, or a new one is drawn; one to take.</summary>
    public void OnNewDayCome(GlobalEventParam param)
    {
        RandomFreeItem();
        nowRandomSellLeftCount = 1;
        todayRandomed = false;
    }

    /// <summary>The free item was taken: one fewer, the next day's item drawn, an advert needed again.</summary>
    public void OnBuyRandomItem()
    {
        nowRandomSellLeftCount -= 1;
        RandomFreeItem();
        GlobalEventManager.GetInstance().Call(GlobalEventKey.BuyRandomItem);
        state = FreeShopState.NeedSeeAdd;
    }

    /// <summary>An advert started: the count starts afresh, holding one pause of the clock.</summary>
    public void StartCountSeeAdd(bool isShowTip)
    {
        seeAddCount = 0;
        if (!isStartedSeeingAdd)
            GameTimeController.GetInstance().PauseTime(isShowTip);
        isStartedSeeingAdd = true;
        if (state == FreeShopState.NeedSeeAdd)
            state = FreeShopState.SeeingAdd;
    }

    /// <summary>
    /// Once per logic frame, last in the frame: a count without an answer unlocks the item at 600
    /// frames (once, from a running advert) and releases the clock at 900.
    /// </summary>
    public void CheckSeeAddFrame()
    {
        if (!isStartedSeeingAdd)
            return;
        seeAddCount++;
        if (seeAddCount >= LeastSeeAddFrameCount && state == FreeShopState.SeeingAdd)
            state = FreeShopState.CanBuy;
        if (seeAddCount >= MostSeeAddFrameCount)
            EndCountSeeAdd();
    }

    /// <summary>The advert was watched to its end.</summary>
    public void SuccSeeAdd()
    {
        state = FreeShopState.CanBuy;
        EndCountSeeAdd();
    }

    /// <summary>Ends a running count and releases its pause of the clock.</summary>
    public void EndCountSeeAdd()
    {
        if (!isStartedSeeingAdd)
            return;
        seeAddCount = 0;
        isStartedSeeingAdd = false;
        GameTimeController.GetInstance().TryStartRunTime();
    }

    /// <summary>The advert ended without its reward: the count ends and an advert is needed again.</summary>
    public void CancelSeeAdd()
    {
        if (!isStartedSeeingAdd)
            return;
        EndCountSeeAdd();
        state = FreeShopState.NeedSeeAdd;
    }
}
