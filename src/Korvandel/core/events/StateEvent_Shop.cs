namespace GameEvent;

/// <summary>
/// A shop step of the sender: a purchase, or one step of unlocking the free item of the day by
/// watching an advert (ask, watch outside the logic, report, take).
/// </summary>
public sealed class StateEvent_Shop : StateEventBase
{
    private const ushort BuyTag = 1;

    [SimState] public ushort playerId;
    [SimState] public ushort tag;
    [SimState] public uint characterId;
    [SimState] public bool isFree;
    [SimState] public FreeShopTag freeShopTag;
    [SimState] public string itemid = string.Empty;

    public void Set(ushort playerId, ushort tag, uint characterId, string itemid, bool isFree, FreeShopTag freeShopTag)
    {
        this.playerId = playerId;
        this.tag = tag;
        this.characterId = characterId;
        this.itemid = itemid;
        this.isFree = isFree;
        this.freeShopTag = freeShopTag;
        base.Set();
    }

    public override void DoEvent()
    {
        if (tag == BuyTag)
        {
            if (!isFree)
                DoBuy();
            else
                DoFreeStep();
        }
        if (StateEventAudience.IsLocalOrWatched(playerId))
            StateEventAudience.Raise(GlobalEventKey.ItemBagChange);
    }

    private void DoFreeStep()
    {
        var shop = ShopItemManager.GetInstance();
        switch (freeShopTag)
        {
            case FreeShopTag.SeeAdd:
                if (shop.state == FreeShopState.NeedSeeAdd)
                {
                    shop.StartCountSeeAdd(false);
                    if (playerId == GameData.MyId)
                        GameManager.PauseGame(MakeAdvertStart(characterId, itemid));
                }
                else if (shop.state == FreeShopState.SeeingAdd && playerId == GameData.MyId)
                {
                    StateEventAudience.ShowTip("WAITFORSEEINGADD");
                }
                break;
            case FreeShopTag.StopSeeAdd:
                shop.CancelSeeAdd();
                break;
            case FreeShopTag.SuccSeeAdd:
                // Only an advert that is running can have been watched to its end; one that ends after
                // the 600-frame unlock still ends the count and frees the clock.
                if (shop.state == FreeShopState.SeeingAdd || (shop.state == FreeShopState.CanBuy && shop.isStartedSeeingAdd))
                {
                    shop.SuccSeeAdd();
                    StateEventAudience.ShowTip("YOUCANBUYFREEITEM");
                }
                break;
            case FreeShopTag.Buy:
                // One taker per unlock; a purchase that was not paid keeps the item on offer.
                if (shop.state == FreeShopState.CanBuy && shop.nowRandomSellLeftCount > 0 && DoBuy())
                    shop.OnBuyRandomItem();
                break;
        }
    }

    /// <summary>Charges the entry's price and hands the item over; false when nothing was bought.</summary>
    private bool DoBuy()
    {
        var entry = ShopItemManager.GetInstance().GetShopItem(itemid, isFree);
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        if (entry == null || player == null)
            return false;
        if (player.Gold < entry.gold || player.Iron < entry.iron)
            return false;
        player.Gold = player.Gold - entry.gold;
        player.Iron = player.Iron - entry.iron;
        ShopItemManager.GetInstance().OnBuyItem_Logic(itemid, player);
        return true;
    }

    // Runs outside the logic on the asking peer, once the pause screen is up. The values are
    // copied: this event goes back to its pool before the advert ends.
    private static Action MakeAdvertStart(uint characterId, string itemid)
    {
        return () =>
        {
            MyAdManager.GetInstance().PlayRewardVideoAd(canGetAward => OnAdvertEnd(characterId, itemid, canGetAward));
            Time.TimeScale = 1f;
        };
    }

    private static void OnAdvertEnd(uint characterId, string itemid, bool canGetAward)
    {
        AudioManager.GetInstance().SetVolumeScale(1f);
        Log.Info(string.Format("AdFinish 获得了广告奖励: {0}", canGetAward));
        InputEventMaker.Shop(BuyTag, characterId, itemid, true, canGetAward ? FreeShopTag.SuccSeeAdd : FreeShopTag.StopSeeAdd);
        GameManager.UnPauseGame();
    }
}
