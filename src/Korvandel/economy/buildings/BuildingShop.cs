/// <summary>The shop building: shows its badge while the free item of the day can still be taken (where adverts are offered).</summary>
public class BuildingShop : Building
{
    [NotSimState("drawn: the free item's badge")] public GameObject? FreeIcon;

    [NotSimState("the bus listener")] private readonly Action<GlobalEventParam> onFreeItemChange;

    public BuildingShop()
    {
        onFreeItemChange = _ => RefreshFreeIcon();
    }

    protected override void Start() => RefreshFreeIcon();

    // A shop taken again from the pool listens again: its entity's removal dropped its listeners.
    public override void Init_Normal_Logic(Character character, string technologyId)
    {
        base.Init_Normal_Logic(character, technologyId);
        var bus = GlobalEventManager.GetInstance();
        bus.Bind(this, GlobalEventKey.NewDayCome, onFreeItemChange);
        bus.Bind(this, GlobalEventKey.BuyRandomItem, onFreeItemChange);
        RefreshFreeIcon();
    }

    // Where no advert can be watched the free item is not offered, so there is nothing to announce.
    private void RefreshFreeIcon()
    {
        if (FreeIcon.IsAlive())
            FreeIcon.SetActive(MyAdManager.GetInstance().AdvertsOffered && ShopItemManager.GetInstance().nowRandomSellLeftCount > 0);
    }
}
