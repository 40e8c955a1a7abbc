using GameEvent;

namespace Korvandel.Tests.ui;

/// <summary>The build and shop list over stage 1's shipped technology tree, for local player 1.</summary>
public sealed class ListLayerTests : IDisposable
{
    private const int Block = 4321;
    private readonly HeadlessHost host = new();
    private readonly UIManager ui;
    private readonly Player me;
    private readonly int oldStage = GameData.NowStage;
    private readonly bool oldStarted = GameLogic.isBattleStart;

    public ListLayerTests()
    {
        Resources.ContentRoot = Resources.DefaultRoot;
        GameData.NowStage = 1;
        GameData.MyId = 1;
        GameLogic.isBattleStart = true;
        GameSetting.Reset();
        Technology.GetInstance().Init();
        PlayersData.GetInstance().Reset();
        me = PlayersData.GetInstance().AddNewPlayer(1, null);
        // The list is read against 15 gold and 15 iron, whatever the stage's settings start with.
        me.Gold = 15;
        me.Iron = 15;
        LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
        LanguageHelper.GetInstance().Init();
        InputEventManager.GetInstance().Clear();
        ui = UIManager.GetInstance();
    }

    public void Dispose()
    {
        InputEventManager.GetInstance().Clear();
        Technology.GetInstance().Reset();
        ItemData.GetInstance().dicItem.Clear();
        ShopItemManager.GetInstance().Reset();
        PlayersData.GetInstance().Reset();
        LanguageHelper.GetInstance().Reset();
        GameLogic.isBattleStart = oldStarted;
        GameData.NowStage = oldStage;
        GameData.MyId = 0;
        host.Dispose();
    }

    private UIListLayer Open(string listId, uint building = 0)
    {
        ui.Show(UIListLayer.LayerName, new UIParamater { intParamater = Block, uint32Paramater = building, stringParamater1 = listId }, null);
        host.Step(40, 0.05f);
        return ui.GetLayer(UIListLayer.LayerName)!.GetComponent<UIListLayer>()!;
    }

    private static UIListLayerItem Entry(UIListLayer list, string id) =>
        list.Content!.GameObject.GetComponentsInChildren<UIListLayerItem>(false).First(e => e.technologyTreeBlock!.id == id);

    private static T? Pending<T>(InputTypeCodeDefine type) where T : InputEventBase =>
        InputEventManager.GetInstance().GetPending(type) as T;

    [Fact]
    public void TheBuildListOffersTheBlocksEntriesInTableOrderAndBuildsWhatThePlayerCanPay()
    {
        var list = Open("Items_Build");
        var ids = list.Content!.GameObject.GetComponentsInChildren<UIListLayerItem>(false).Select(e => e.technologyTreeBlock!.id);
        Assert.Equal(Technology.GetInstance().GetTechnology("Items_Build")!.hasTechnologys, ids);
        Assert.Equal("0", list.Content.GetChild(0).GameObject.Name);

        Entry(list, "kuangjing1").OnClick();
        Assert.True(list.Bg_Comment!.ActiveSelf);
        Assert.True(list.ButtonOK!.GameObject.ActiveSelf);
        Assert.Equal("<color=#ffffff>5</color>", list.Text_Gold!.content);
        list.ButtonOK.Click();
        var order = Pending<InputBuildOrResearch>(InputTypeCodeDefine.CharacterAction);
        Assert.Equal(("kuangjing1", BuildState.Building, 0u), (order!.technologyId, order.buildState, order.researchCharacterId));
        Assert.Equal(CommonFunc.BuildBlockIndexToPosition_VInt3(Block), order.position);
        host.Step(6, 0.05f);
        Assert.False(list.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnUnaffordableEntryIsMarkedAndOkOnlyWarnsAtMostEveryHalfSecond()
    {
        var list = Open("Items_Build");
        Entry(list, "dianchang").OnClick(); // 20 gold and 10 iron against 15 and 15
        Assert.Equal("<color=red>20</color>", list.Text_Gold!.content);
        Assert.Equal("<color=#ffffff>10</color>", list.Text_Iron!.content);
        Assert.Equal(1, list.cantBuildOrResearchReason);

        list.ButtonOK!.Click();
        float first = list.autioTime;
        host.Step(0.2f);
        list.ButtonOK.Click();
        host.Step(0.2f);
        list.ButtonOK.Click();
        Assert.Equal(first, list.autioTime);
        host.Step(0.2f);
        list.ButtonOK.Click();
        Assert.True(list.autioTime > first);
        Assert.Null(InputEventManager.GetInstance().GetPending(InputTypeCodeDefine.CharacterAction));
    }

    [Fact]
    public void ALaterShortageNamesTheReason()
    {
        var list = Open("Items_Build");
        me.Iron = 0;
        Entry(list, "dianchang").OnClick();
        Assert.Equal(2, list.cantBuildOrResearchReason);
    }

    [Fact]
    public void AnEmptyListIdShowsNothing()
    {
        ui.Show(UIListLayer.LayerName, new UIParamater(), null);
        host.Step(10, 0.05f);
        var list = ui.GetLayer(UIListLayer.LayerName)!.GetComponent<UIListLayer>()!;
        Assert.Equal(0, list.Content!.ChildCount);
        Assert.False(list.Bg_Comment!.ActiveSelf);
    }

    [Fact]
    public void ResearchProgressReadsWithOneDecimal()
    {
        Assert.Equal("30.8%", UIListLayerItem.ProgressText(37, 120));
        Assert.Equal("0.0%", UIListLayerItem.ProgressText(0, 0));
    }

    // The free item of the day, which the list's "RandomItem" stands for.
    private const string FreeItem = "wudiyaoshui";

    private static void Stock(string id, ShopItemType type = ShopItemType.Normal, int gold = 1)
    {
        var shop = ShopItemManager.GetInstance();
        if (type == ShopItemType.Random)
        {
            id = FreeItem;
            shop.list_RandomSellItems.Add(new ShopItem { itemId = id, languageId = id, gold = gold });
            shop.dic_ShopItems_Random[id] = shop.list_RandomSellItems[^1];
            shop.totalWeight_RandomShopItem = 1;
        }
        else
        {
            shop.dic_ShopItems[id] = new ShopItem { itemId = id, languageId = id, gold = gold };
        }
        ItemData.GetInstance().dicItem[id] = new ItemTreeBlock { id = id, technologyType = TechnologyType.Item };
    }

    private static void StockTheShop()
    {
        foreach (var id in Technology.GetInstance().GetTechnology("ShopItems")!.hasTechnologys)
            Stock(id, id == UIListLayer.FreeItemId ? ShopItemType.Random : ShopItemType.Normal);
    }

    private static List<string> Shown(UIListLayer list) =>
        list.Content!.GameObject.GetComponentsInChildren<UIListLayerItem>(false).Select(e => e.technologyTreeBlock!.id).ToList();

    [Fact]
    public void WhereNoAdvertCanBeWatchedTheShopOffersNoFreeItem()
    {
        StockTheShop();
        var list = Open("ShopItems", 77);
        var shown = Shown(list);
        Assert.DoesNotContain(FreeItem, shown);
        Assert.Equal(Technology.GetInstance().GetTechnology("ShopItems")!.hasTechnologys.Where(id => id != UIListLayer.FreeItemId), shown);
        ui.Remove(list);
        host.Step(10, 0.05f);

        Sdk.Adverts = new ScriptedAdvertSdk();
        Assert.Contains(FreeItem, Shown(Open("ShopItems", 77)));
    }

    [Fact]
    public void AFullBagStillBuysCurrencyPacksAndTheFreeItemClosesTheShop()
    {
        Sdk.Adverts = new ScriptedAdvertSdk();
        StockTheShop();
        for (int i = 0; i < Player.BagSize; i++)
            me.arrayItems[i] = "apple";
        var list = Open("ShopItems", 77);

        Entry(list, "apple").OnClick();
        list.ButtonOK!.Click();
        Assert.Null(Pending<InputShop>(InputTypeCodeDefine.UseItem));
        Assert.NotNull(ui.GetLayer("UITips"));

        Entry(list, "Gold-40").OnClick();
        list.ButtonOK.Click();
        var buy = Pending<InputShop>(InputTypeCodeDefine.UseItem);
        Assert.Equal(("Gold-40", false, 77u), (buy!.itemid, buy.isFree, buy.characterId));
        host.Step(6, 0.05f);
        Assert.True(list.GameObject.ActiveSelf); // a normal purchase keeps the shop open

        InputEventManager.GetInstance().Clear();
        me.arrayItems[0] = string.Empty;
        ShopItemManager.GetInstance().state = FreeShopState.CanBuy;
        Entry(list, FreeItem).OnClick();
        list.ButtonOK.Click();
        buy = Pending<InputShop>(InputTypeCodeDefine.UseItem);
        Assert.Equal((FreeItem, true, FreeShopTag.Buy), (buy!.itemid, buy.isFree, buy.freeShopTag));
        host.Step(6, 0.05f);
        Assert.False(list.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFreeItemTakenTodayShowsItsCountdownAndCannotBeChosen()
    {
        Sdk.Adverts = new ScriptedAdvertSdk();
        Stock(UIListLayer.FreeItemId, ShopItemType.Random);
        var list = Open("ShopItems", 77);
        ShopItemManager.GetInstance().nowRandomSellLeftCount = 0;
        var free = Entry(list, FreeItem);
        host.Step(5, 0.05f);
        Assert.True(free.ResearchingBg!.ActiveSelf);
        Assert.EndsWith("S", free.TextReseachingProgress!.content);
        free.OnClick();
        Assert.False(list.ButtonOK!.GameObject.ActiveSelf);
    }
}
