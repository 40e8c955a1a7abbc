// Placeholder until the shop lands: reads no catalogue, hands nothing over, draws no free item and
// runs no advert count or clock pause; it only walks the free item's unlock states.

/// <summary>The shop's catalogues and the free item of the day with its advert unlock.</summary>
public sealed class ShopItemManager : Global.Singleton<ShopItemManager>
{
    [SimState] public FreeShopState state = FreeShopState.NeedSeeAdd;
    [NotSimState("the catalogue, read from content")] public readonly Dictionary<string, ShopItem> dic_ShopItems = new();
    [NotSimState("the catalogue, read from content")] public readonly Dictionary<string, ShopItem> dic_ShopItems_Random = new();
    [SimState] public int nowRandomSellLeftCount = 1;

    public void Init() { }

    public ShopItem? GetShopItem(string id, bool checkFreeFirst)
    {
        var first = checkFreeFirst ? dic_ShopItems_Random : dic_ShopItems;
        var second = checkFreeFirst ? dic_ShopItems : dic_ShopItems_Random;
        return first.TryGetValue(id, out var entry) ? entry : second.GetValueOrDefault(id);
    }

    public void OnBuyItem_Logic(string itemid, Player player)
    {
    }

    public void StartCountSeeAdd(bool isShowTip)
    {
        if (state == FreeShopState.NeedSeeAdd)
            state = FreeShopState.SeeingAdd;
    }

    public void CancelSeeAdd()
    {
        if (state == FreeShopState.SeeingAdd)
            state = FreeShopState.NeedSeeAdd;
    }

    public void SuccSeeAdd()
    {
        state = FreeShopState.CanBuy;
    }

    public void OnBuyRandomItem()
    {
        nowRandomSellLeftCount -= 1;
        state = FreeShopState.NeedSeeAdd;
    }

    public void Reset()
    {
        state = FreeShopState.NeedSeeAdd;
        dic_ShopItems.Clear();
        dic_ShopItems_Random.Clear();
        nowRandomSellLeftCount = 1;
    }

    public void CheckSeeAddFrame()
    {
    }
}
