/*
 * Runs a selectable list of things to build, research or buy. ShowMe resets the layer, binds its
 * events and starts a coroutine that adds the entries one by one; a chosen entry comes back
 * through OnItemChose. Describe then writes the texts and, as a side effect, leaves in
 * cantBuildOrResearchReason the cause that blocks the choice. The OK handler relies on that stored
 * reason, so Describe must have run for the current choice before OK is pressed. DestroyMe plays
 * the hiding animation and finishes in a second coroutine, which a new ShowMe cancels.
 */
using System.Collections;
using System.Globalization;

/// <summary>
/// The build, research and shop list. Its list id names a record whose entries are offered;
/// choosing one shows its description and its prices coloured by what the local player can pay,
/// and OK either warns or turns the choice into an input. Nothing here changes the game.
/// </summary>
public sealed class UIListLayer : UIBase
{
    public const string LayerName = "UIListLayer";
    /// <summary>
    /// Left out of the list by this id, but recognised as free elsewhere by its shopItemType, so
    /// the record has to carry both.
    /// </summary>
    public const string FreeItemId = "RandomItem";
    private const float WarnEverySeconds = 0.5f;
    /// <summary>
    /// Offset added to the button's normal height while it is hidden, not a height in itself.
    /// </summary>
    private const float OkRestHeight = -5f;
    /// <summary>
    /// Technology id: once the local player has it, warnings are spoken instead of played as a
    /// plain sound.
    /// </summary>
    private const string Gaiya = "gaiya";

    public ScrollRect? ScrollView;
    public Transform? Content;
    public GameObject? Bg_Comment;
    public Button? buttonHideLayer;
    public Button? ButtonOK;
    public Text? TextCommentName;
    public Text? TextCommentContent;
    public Text? Text_Gold;
    public Text? Text_Iron;
    public Text? Text_Electric;
    public ClipPlayer? Icon_Gold;
    public ClipPlayer? Icon_Iron;
    public ClipPlayer? Icon_Electric;
    public Image? iconOK;
    public GameObject? Item;
    public string sprite_BuildOrResearch = string.Empty;
    public string sprite_Shop = string.Empty;
    public string sprite_VedioPlay = string.Empty;
    public ClipPlayer? anim;
    public string attentionClip = "Attention";

    public TechnologyTreeBlock? nowChosedTechnologyTreeBlock;
    /// <summary>
    /// Belongs to one opening of the layer; closing clears it before calling it.
    /// </summary>
    private Action? closeCallback;
    public int buildBlockIndex = -1;
    /// <summary>
    /// The character the list was opened for, or 0 for none. It goes out with the inputs, offsets
    /// the electricity cost and closes the layer when that building dies.
    /// </summary>
    public uint researchCharacterId;

    /// <summary>0 none, 1 gold, 2 iron, 3 electricity, 4 night.</summary>
    public int cantBuildOrResearchReason;

    /// <summary>Seconds since the scene loaded of the last warning.</summary>
    public float autioTime = float.NegativeInfinity;

    /// <summary>
    /// Lets ShowMe run again on an open layer without binding the handlers twice, and makes a
    /// repeated unbind harmless.
    /// </summary>
    private bool eventsBound;
    private float okRestY;

    protected override void Awake()
    {
        buttonHideLayer?.OnClick.AddListener(OnHideClick);
        ButtonOK?.OnClick.AddListener(OnButtonBuildOrResearchClicked);
        // Read before anything moves the button. Hiding and showing both compute from this value,
        // so repeated hiding does not drift: a height of 40 becomes 35 when hidden, however often,
        // and 40 again when shown.
        if (ButtonOK != null)
            okRestY = ButtonOK.RectTransform.anchoredPosition.Y;
        // This is the prototype that CreateItems clones, so it stays hidden itself.
        Item?.SetActive(false);
    }

    private static Player? Me => PlayersData.GetInstance().MyPlayer;

    public override bool ShowMe(UIParamater paramater)
    {
        // A Hide still waiting from a recent close would shut the layer just opened, and a running
        // CreateItems would add the old list's entries to the new one.
        StopCoroutine(nameof(Hide));
        StopCoroutine(nameof(CreateItems));
        nowChosedTechnologyTreeBlock = null;
        closeCallback = null;
        Bg_Comment?.SetActive(false);
        HideOk();
        anim?.Play("UIListLayer_Show");
        // An empty list id is refused, but only after the previous choice and callback have been
        // dropped.
        if (paramater.stringParamater1.Length == 0)
            return false;
        buildBlockIndex = paramater.intParamater;
        researchCharacterId = paramater.uint32Paramater;
        closeCallback = paramater.callback;
        ClearEntries();
        // Started under its name so that the StopCoroutine call above can find it.
        StartCoroutine(CreateItems(paramater.stringParamater1), nameof(CreateItems));
        BindEvents();
        return true;
    }

    private void BindEvents()
    {
        if (eventsBound)
            return;
        eventsBound = true;
        var bus = GlobalEventManager.GetInstance();
        bus.Bind(this, GlobalEventKey.GoldChange, OnResourceChange);
        bus.Bind(this, GlobalEventKey.IronChange, OnResourceChange);
        bus.Bind(this, GlobalEventKey.CharacterDead_Building, OnBuildingDead);
    }

    private void UnbindEvents()
    {
        if (!eventsBound)
            return;
        eventsBound = false;
        var bus = GlobalEventManager.GetInstance();
        bus.UnBind(GlobalEventKey.GoldChange, OnResourceChange);
        bus.UnBind(GlobalEventKey.IronChange, OnResourceChange);
        bus.UnBind(GlobalEventKey.CharacterDead_Building, OnBuildingDead);
    }

    protected override void OnDestroy() => UnbindEvents();

    private void ClearEntries()
    {
        if (Content == null)
            return;
        // Goes backwards because detaching a child shortens the list at once; counting upwards
        // would skip every second child.
        for (int i = Content.ChildCount - 1; i >= 0; i--)
        {
            var child = Content.GetChild(i).GameObject;
            // Detaching empties Content immediately, whenever the destruction itself takes effect,
            // so old entries do not mix with new ones.
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
    }

    /// <summary>
    /// The entries of a list id, in table order: items for an item record, else technologies. The
    /// free item is left out where no advert can ever be watched, for only an advert unlocks it.
    /// </summary>
    public static List<TechnologyTreeBlock> Entries(string listId)
    {
        var entries = new List<TechnologyTreeBlock>();
        var technology = Technology.GetInstance();
        var list = technology.GetTechnology(listId);
        // An unknown list id gives an empty list, never null.
        if (list == null)
            return entries;
        bool adverts = MyAdManager.GetInstance().AdvertsOffered;
        foreach (var id in list.hasTechnologys)
        {
            if (id == FreeItemId && !adverts)
                continue;
            // The type of the list's own record, not that of the entry, decides which table its
            // ids are looked up in.
            TechnologyTreeBlock? record = list.technologyType == TechnologyType.Item
                ? ItemData.GetInstance().GetItem(id, true)
                : technology.GetTechnology(id);
            // Ids without a record are dropped, so the result can be shorter than the record's id
            // list.
            if (record != null)
                entries.Add(record);
        }
        return entries;
    }

    /// <summary>
    /// Real-time waits, so the list fills at the same pace when game time is slowed or stopped.
    /// </summary>
    private static readonly WaitForSecondsRealtime FirstWait = new(0.1f);
    private static readonly WaitForSecondsRealtime EntryWait = new(0.02f);

    /// <summary>
    /// Spreads the creation over time: after 0.1 s one entry is added at least every 0.02 s apart,
    /// so the tenth appears no sooner than 0.28 s after the start.
    /// </summary>
    private IEnumerator CreateItems(string listId)
    {
        yield return FirstWait;
        var entries = Entries(listId);
        for (int i = 0; i < entries.Count; i++)
        {
            if (Item != null && Content != null)
            {
                var entry = Instantiate(Item, Content);
                entry.Name = i.ToString(CultureInfo.InvariantCulture);
                entry.Transform.LocalScale = System.Numerics.Vector3.One;
                // A clone of the hidden prototype starts out hidden too.
                entry.SetActive(true);
                entry.GetComponent<UIListLayerItem>()?.Init(entries[i], researchCharacterId, OnItemChose);
            }
            yield return EntryWait;
        }
        // Checked only now, when all the entries exist for the guide to find.
        GuideManager.GetInstance().CheckGuide(LayerName, Transform, -1);
    }

    private void HideOk()
    {
        if (ButtonOK == null)
            return;
        var rt = ButtonOK.RectTransform;
        rt.anchoredPosition = rt.anchoredPosition with { Y = okRestY + OkRestHeight };
        ButtonOK.GameObject.SetActive(false);
    }

    private void ShowOk()
    {
        if (ButtonOK == null)
            return;
        // Read before the button is activated, so the appearing animation plays once and not at
        // each resource change.
        bool wasHidden = !ButtonOK.GameObject.ActiveSelf;
        var rt = ButtonOK.RectTransform;
        rt.anchoredPosition = rt.anchoredPosition with { Y = okRestY };
        ButtonOK.GameObject.SetActive(true);
        if (wasHidden)
            anim?.Play("UIListLayer_ShowBuildButton");
    }

    private static bool IsFree(TechnologyTreeBlock record) => record.shopItemType == ShopItemType.Random;

    /// <summary>
    /// An entry that may not be chosen still gets its description and prices; only the OK button is
    /// withheld.
    /// </summary>
    public void OnItemChose(TechnologyTreeBlock record, bool may)
    {
        nowChosedTechnologyTreeBlock = record;
        if (may)
        {
            ShowOk();
            GuideManager.GetInstance().CheckGuide(LayerName, Transform, -1);
            if (iconOK != null)
                iconOK.sprite = record.technologyType != TechnologyType.Item ? sprite_BuildOrResearch
                    : IsFree(record) ? sprite_VedioPlay : sprite_Shop;
        }
        else
        {
            HideOk();
        }
        Bg_Comment?.SetActive(true);
        Describe(record, fullFreeItemName: true);
    }

    // Steps common to choosing an entry and to refreshing it when gold or iron change.
    private void Describe(TechnologyTreeBlock record, bool fullFreeItemName)
    {
        var me = Me;
        if (me == null)
            return;
        // Cleared first, because the steps below only ever set a reason and a stale one would go
        // on blocking OK.
        cantBuildOrResearchReason = 0;
        var helper = LanguageHelper.GetInstance();
        int gold, iron;
        if (record.technologyType == TechnologyType.Item)
        {
            bool free = IsFree(record);
            // An item without a shop entry uses its own id as the language key and costs 0.
            var entry = ShopItemManager.GetInstance().GetShopItem(record.id, free);
            string key = entry?.languageId ?? record.id;
            string name = helper.Get(key, true);
            if (free && GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.world)
                name += FreeItemState(fullFreeItemName);
            SetText(TextCommentName, name);
            SetText(TextCommentContent, helper.Get("com_" + key, false));
            gold = entry?.gold ?? 0;
            iron = entry?.iron ?? 0;
        }
        else
        {
            SetText(TextCommentName, helper.Get(record.id, true));
            SetText(TextCommentContent, helper.Get("com_" + record.id, true));
            // Technology prices are computed for the player, while the shop prices above are taken
            // as they stand.
            gold = TecValDefine.Price(record.costGold, me);
            iron = TecValDefine.Price(record.costIron, me);
        }
        // The order matters, since each call may overwrite the reason and the last shortage wins.
        // With both gold and iron short, both numbers are red but the reason ends as 2, so OK
        // warns about iron.
        SetText(Text_Gold, Price(gold, me.Gold, 1));
        SetText(Text_Iron, Price(iron, me.Iron, 2));
        SetText(Text_Electric, ElectricityText(record, me));
    }

    /// <summary>
    /// Picks the suffix of the free item's name: sold out, then buyable now, then day or night.
    /// With full false only day and night are considered. Night is the one case here that sets a
    /// blocking reason.
    /// </summary>
    private string FreeItemState(bool full)
    {
        var shop = ShopItemManager.GetInstance();
        var helper = LanguageHelper.GetInstance();
        if (full && shop.nowRandomSellLeftCount <= 0)
            return Red(helper.Get("QUEHUO", true));
        if (full && shop.state == FreeShopState.CanBuy)
            return Green(helper.Get("CANBUYNOW", true));
        if (GameTimeController.GetInstance().isSafeDay)
            return Green(helper.Get("NIGHTNOTSELL", true));
        cantBuildOrResearchReason = 4;
        return Red(helper.Get("NIGHTNOTSELL", true));
    }

    private static string Red(string text) => "<color=#ff0000>" + text + "</color>";

    private static string Green(string text) => "<color=#00ff00>" + text + "</color>";

    /// <summary>
    /// Formats the number and also records the given reason when the player owns too little. Owning
    /// exactly the price is enough.
    /// </summary>
    private string Price(int price, int owned, int reason)
    {
        string number = price.ToString(CultureInfo.InvariantCulture);
        if (owned < price)
        {
            cantBuildOrResearchReason = reason;
            return "<color=red>" + number + "</color>";
        }
        return "<color=#ffffff>" + number + "</color>";
    }

    /// <summary>
    /// Buildings show the net extra demand. With 30 used, 40 produced, a need of 15 and 5 for the
    /// current building, the text is "30+10/40" and is allowed, as 40 is not below 40; a need of 16
    /// turns it red and sets reason 3.
    /// </summary>
    private string ElectricityText(TechnologyTreeBlock record, Player me)
    {
        string used = me.UsingElectric.ToString(CultureInfo.InvariantCulture);
        string produced = me.Electric.ToString(CultureInfo.InvariantCulture);
        if (record.technologyType != TechnologyType.Building)
            return used + "/" + produced;
        int own = 0;
        // The list was opened on an existing character: if that is a building, its own consumption
        // is already in the used total and is subtracted. If no building or record is found,
        // nothing is subtracted.
        if (researchCharacterId != 0)
        {
            var building = CharacterManager.GetInstance().GetCharacter(researchCharacterId)?.building;
            var ownRecord = building == null ? null : Technology.GetInstance().GetTechnology(building.my_technologyId);
            own = ownRecord?.costElectric ?? 0;
        }
        int need = record.costElectric;
        string added = used + "+" + (need - own).ToString(CultureInfo.InvariantCulture);
        // A building that needs no electricity is not blocked, even when usage already exceeds
        // production.
        if (need != 0 && me.Electric < me.UsingElectric + need - own)
        {
            cantBuildOrResearchReason = 3;
            return "<color=red>" + added + "</color>/" + produced;
        }
        return added + "/" + produced;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.content = value;
    }

    private void OnResourceChange(GlobalEventParam p) => RefreshChosedItemMessage();

    /// <summary>
    /// Runs on gold and iron changes, so an entry that was too early to choose can gain its OK
    /// button without another click. If the choice is not allowed or the free item is out of stock,
    /// it returns early and the texts stay as they were.
    /// </summary>
    public void RefreshChosedItemMessage()
    {
        var record = nowChosedTechnologyTreeBlock;
        var me = Me;
        if (record == null || me == null)
            return;
        if (IsFree(record))
        {
            if (ShopItemManager.GetInstance().nowRandomSellLeftCount <= 0)
                return;
        }
        else if (CommonFunc.CheckTechnologyOK(record, me, true, researchCharacterId) != CommonFunc.TechnologyAllowed)
        {
            return;
        }
        ShowOk();
        Bg_Comment?.SetActive(true);
        Describe(record, fullFreeItemName: false);
    }

    private void OnBuildingDead(GlobalEventParam p)
    {
        // The 0 test keeps a list opened without a character from being matched to a dead
        // building.
        if (researchCharacterId != 0 && p.P_Character_2 != null && p.P_Character_2.id == researchCharacterId)
            UIManager.GetInstance().Remove(this);
    }

    /// <summary>
    /// These ids are exempt from the full-bag check when OK is pressed.
    /// </summary>
    private static bool IsCurrencyPack(string id) =>
        id is "Gold" or "Iron" or "Gold-40" or "Iron-40" or "Gold-80" or "Iron-80";

    public void OnButtonBuildOrResearchClicked()
    {
        var record = nowChosedTechnologyTreeBlock;
        var me = Me;
        if (record == null || me == null)
            return;
        // The reason dates from the last Describe, and a match ends the click with a warning and
        // no input. Gold and iron share one voice line, so the icon that plays tells the player
        // which is short.
        switch (cantBuildOrResearchReason)
        {
            case 1:
                ShowWarnMsg("error", Voice("dub_gaiya06"), string.Empty);
                Icon_Gold?.Play(attentionClip);
                return;
            case 2:
                ShowWarnMsg("error", Voice("dub_gaiya06"), string.Empty);
                Icon_Iron?.Play(attentionClip);
                return;
            case 3:
                ShowWarnMsg("error", Voice("dub_gaiya05"), string.Empty);
                Icon_Electric?.Play(attentionClip);
                return;
            case 4:
                // Sound and voice are the same clip here, so the warning sounds alike with or
                // without the assistant.
                ShowWarnMsg("error", "error", "NIGHTNOTSELL_TIP");
                return;
        }
        if (record.technologyType != TechnologyType.Item)
        {
            // Only the Technology type counts as research; other non-item records are sent as
            // building.
            var state = record.technologyType == TechnologyType.Technology ? BuildState.Researching : BuildState.Building;
            InputEventMaker.BuildOrResearch(buildBlockIndex, researchCharacterId, record.id, state);
            UIManager.GetInstance().Remove(this);
            GuideManager.GetInstance().CancelGuide(LayerName);
            return;
        }
        if (!IsCurrencyPack(record.id) && Array.IndexOf(me.arrayItems, string.Empty) < 0)
        {
            ShowWarnMsg("error", "error", "BAGFULL");
            return;
        }
        if (!IsFree(record))
        {
            // The layer stays open after a paid purchase, so the player can buy again at once,
            // unlike the free item below, which closes it.
            InputEventMaker.Shop(1, researchCharacterId, record.id, false, FreeShopTag.None);
            return;
        }
        switch (ShopItemManager.GetInstance().state)
        {
            case FreeShopState.CanBuy:
                InputEventMaker.Shop(1, researchCharacterId, record.id, true, FreeShopTag.Buy);
                UIManager.GetInstance().Remove(this);
                break;
            case FreeShopState.SeeingAdd:
                ShowWarnMsg("error", "error", "WAITFORSEEINGADD");
                break;
            case FreeShopState.NeedSeeAdd:
                // Tested again because night may have fallen since the reason was last worked out.
                if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.world && !GameTimeController.GetInstance().isSafeDay)
                {
                    ShowWarnMsg("error", "error", "NIGHTNOTSELL_TIP");
                    break;
                }
                InputEventMaker.Shop(1, researchCharacterId, record.id, true, FreeShopTag.SeeAdd);
                UIManager.GetInstance().Remove(this);
                break;
        }
    }

    // The assistant's voice speaks Chinese to Chinese players and English to everyone else.
    private static string Voice(string name)
    {
        var language = Language.GetInstance().GetLanguageType();
        // For other languages "dub_gaiya06" becomes "en_dub_gaiya06", so each voice clip needs
        // both versions.
        return language is LanguageTyoe.Chinese or LanguageTyoe.Chinese_Traditional ? name : "en_" + name;
    }

    public void ShowWarnMsg(string sound, string voice, string tipKey)
    {
        float now = Time.TimeSinceSceneLoad;
        // A second warning within half a second is dropped whole, tip included. The initial
        // negative infinity lets the first one through.
        if (now - autioTime <= WarnEverySeconds)
            return;
        var me = Me;
        // The voice clip replaces the sound and is not added to it.
        bool assistant = me != null && me.GetTechnologyCountOrLevel(Gaiya) > 0;
        AudioManager.GetInstance().PlaySound(assistant ? voice : sound, 1, null);
        autioTime = now;
        // An empty key means a sound without a tip.
        if (tipKey.Length > 0)
            UIManager.GetInstance().Show("UITips", new UIParamater { stringParamater1 = LanguageHelper.GetInstance().Get(tipKey, true) }, null);
    }

    public void OnHideClick()
    {
        UIManager.GetInstance().Remove(this);
        GuideManager.GetInstance().CancelGuide(LayerName);
    }

    public override bool OnEscape()
    {
        OnHideClick();
        return true;
    }

    private static readonly WaitForSecondsRealtime HideWait = new(0.2f);

    public override bool DestroyMe()
    {
        // Only an active object can run the Hide coroutine; an inactive one is closed at once by
        // the base method at the end.
        if (GameObject.ActiveInHierarchy)
        {
            HideOk();
            Bg_Comment?.SetActive(false);
            ClearEntries();
            anim?.Play("UIListLayer_Hide");
            StartCoroutine(Hide(), nameof(Hide));
            // Copied and cleared before the call, so a callback that closes the layer again does
            // not invoke itself a second time.
            var close = closeCallback;
            closeCallback = null;
            close?.Invoke();
            nowChosedTechnologyTreeBlock = null;
            buildBlockIndex = -1;
            researchCharacterId = 0;
            UnbindEvents();
            return cacheMe;
        }
        return base.DestroyMe();
    }

    /// <summary>
    /// Waits 0.2 s for the hiding animation before the base class finishes the close.
    /// </summary>
    private IEnumerator Hide()
    {
        yield return HideWait;
        base.DestroyMe();
    }
}
