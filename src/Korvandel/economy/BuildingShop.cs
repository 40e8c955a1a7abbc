/// <summary>The shop building: shows its badge while the free item of the day can still be taken.</summary>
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

    private void RefreshFreeIcon()
    {
        if (FreeIcon.IsAlive())
            FreeIcon.SetActive(ShopItemManager.GetInstance().nowRandomSellLeftCount > 0);
    }
}
