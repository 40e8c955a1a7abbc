/*
 * Fills one row of a choice list from a TechnologyTreeBlock and keeps its changing parts fresh.
 * Init stores the record, the researching character's id and the callback, draws the marks for
 * that kind of record, then computes needTechnologyOK, which later clicks rely on. Update polls on
 * a short interval for research progress or restock time, while a TechnologyChange event runs Init
 * again with the stored arguments. OnClick reports the record together with the combined answer of
 * needTechnologyOK and MayChoose. Until Init has run, events, polls and clicks have no record to
 * act on.
 */
using System.Globalization;

/// <summary>
/// One entry of the build, research or shop list: icon, name, lock, level, done mark, research
/// progress and the free item's restock countdown. A click hands the record to the list with
/// whether it may be chosen.
/// </summary>
public sealed class UIListLayerItem : Behaviour
{
    private const float RefreshSeconds = 0.2f;
    private static readonly Color DoneColour = new(1f, 1f, 0.3f, 1f);
    private static readonly Color MaxedColour = new(0.45f, 1f, 0.3f, 1f);

    public Image? Icon;
    public GameObject? ResearchingBg;
    public GameObject? LevelBg;
    public Image? Duihao;
    public GameObject? iconLock;
    public GameObject? FreeIcon;
    public Image? ItemFrame;
    public Text? itemName;
    public Text? TextLevel;
    public Text? TextReseachingProgress;
    public Button? button;
    /// <summary>
    /// bg1 with bg1Colour frames building and shop rows; bg2 with bg2Colour frames research rows.
    /// </summary>
    public string bg1 = string.Empty;
    public string bg2 = string.Empty;
    public Color bg1Colour = new(0.23f, 0.29f, 0.38f, 1f);
    public Color bg2Colour = new(0.2f, 0.33f, 0.3f, 1f);

    public TechnologyTreeBlock? technologyTreeBlock;
    private Action<TechnologyTreeBlock, bool>? callBack;
    /// <summary>
    /// Character whose building would do the research. 0 means none, and strengthen levels then
    /// count as 0.
    /// </summary>
    public uint researchCharacterId;
    /// <summary>
    /// Outcome of the check in Init, true only for TechnologyAllowed. Clicks read this stored value
    /// rather than checking again.
    /// </summary>
    public bool needTechnologyOK = true;
    /// <summary>
    /// Set while a poll sees the research running, so that the first poll after it ends redraws the
    /// level and done marks exactly once.
    /// </summary>
    public bool needReupdateTechnologyItem;
    public float t;

    protected override void Awake()
    {
        button?.OnClick.AddListener(OnClick);
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.TechnologyChange, OnTechnologyChange);
    }

    protected override void OnDestroy()
    {
        GlobalEventManager.GetInstance().UnBind(GlobalEventKey.TechnologyChange, OnTechnologyChange);
    }

    /// <summary>
    /// Reacts to a change by any player and for any technology, since one unlock can alter the lock
    /// or level of other rows. The event's contents are not read.
    /// </summary>
    private void OnTechnologyChange(GlobalEventParam p)
    {
        if (technologyTreeBlock != null && callBack != null)
            Init(technologyTreeBlock, researchCharacterId, callBack);
    }

    private static Player? Me => PlayersData.GetInstance().MyPlayer;

    private bool IsFreeItem => technologyTreeBlock?.shopItemType == ShopItemType.Random;

    public void Init(TechnologyTreeBlock record, uint researchCharacterId, Action<TechnologyTreeBlock, bool> callBack)
    {
        technologyTreeBlock = record;
        this.researchCharacterId = researchCharacterId;
        this.callBack = callBack;
        if (itemName != null)
            itemName.content = LanguageHelper.GetInstance().Get(record.id, true);
        if (Icon != null)
            Icon.sprite = "UI/UIIcon/" + record.iconName;
        if (record.technologyType == TechnologyType.Technology)
        {
            FreeIcon?.SetActive(false);
            UpdateToTechnologyItem();
            UpdateResearchProgress();
        }
        else
        {
            // Must come before the countdown: it hides the progress background and text, which
            // UpdateRestockCountdown turns on again for a sold-out free item.
            UpdateToBuildingOrShopItem();
            FreeIcon?.SetActive(IsFreeItem);
            if (IsFreeItem)
                UpdateRestockCountdown();
        }
        var me = Me;
        // Without a local player the row counts as not allowed and shows the lock.
        int check = me == null ? CommonFunc.TechnologyNotAllowed : CommonFunc.CheckTechnologyOK(record, me, false, researchCharacterId);
        needTechnologyOK = check == CommonFunc.TechnologyAllowed;
        // The lock appears for TechnologyNotAllowed alone. Any other refusal leaves the row
        // without a lock, yet needTechnologyOK is false and a click reports false.
        iconLock?.SetActive(check == CommonFunc.TechnologyNotAllowed);
    }

    private void SetBackground(string sprite, Color colour)
    {
        if (ItemFrame == null)
            return;
        ItemFrame.sprite = sprite;
        ItemFrame.Color = colour;
    }

    private void ShowLevel(bool shown, string text = "")
    {
        LevelBg?.SetActive(shown);
        if (TextLevel != null)
        {
            TextLevel.GameObject.SetActive(shown);
            TextLevel.content = text;
        }
    }

    /// <summary>
    /// Passing no colour keeps whatever tint the mark already has.
    /// </summary>
    private void ShowDone(bool shown, Color? colour = null)
    {
        if (Duihao == null)
            return;
        Duihao.GameObject.SetActive(shown);
        if (colour is { } c)
            Duihao.Color = c;
    }

    private static string Lv(int level) => "Lv" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Marks of a research entry: level to reach and the done mark.</summary>
    public void UpdateToTechnologyItem()
    {
        var record = technologyTreeBlock;
        var me = Me;
        if (record == null || me == null)
            return;
        SetBackground(bg2, bg2Colour);
        var technology = Technology.GetInstance();
        // A positive limit means the count is shared by the whole world, so the row shows no level
        // and the limit alone decides the done mark.
        int limit = technology.GetWorldCountLimit(record.id);
        if (limit > 0)
        {
            ShowLevel(false);
            // Uses the check of the previous set-up, as the list always has.
            ShowDone(needTechnologyOK && technology.GetWorldCount(record.id) >= limit);
            return;
        }
        if (record.isWorldTechnology)
        {
            int owned = me.GetTechnologyCountOrLevel(record.id);
            // Shows the level the next research would reach, capped at the top: with maxLevel 5,
            // owning 2 gives Lv3 and owning 5 stays at Lv5.
            ShowLevel(record.maxLevel != 1, Lv(Math.Min(owned + 1, record.maxLevel)));
            // With no research time there is nothing to run, so the mark shows at any level;
            // MayChoose likewise refuses a frame count of 0.
            if (record.buildOrResearchFrameCount <= 0)
                ShowDone(true, DoneColour);
            else
                ShowDone(owned >= record.maxLevel, MaxedColour);
            return;
        }
        // Single-level research hides the level plate. For the rest the text is blank until a
        // branch below writes it.
        ShowLevel(record.maxLevel != 1);
        var building = OfferingBuilding();
        int held = building?.GetStrengthenTechnologyLevel(record.id) ?? 0;
        // No building, or one without an entry for this research, means nothing has been gained
        // yet: not done, and Lv1 is the next step.
        if (building == null || !building.dic_StrengthenTechnology.ContainsKey(record.id))
        {
            ShowDone(false);
            if (record.maxLevel >= 2)
                ShowLevel(true, Lv(1));
            return;
        }
        if (record.maxLevel > 1)
            ShowLevel(true, Lv(Math.Min(held + 1, record.maxLevel)));
        ShowDone(held >= record.maxLevel);
    }

    private CharacterState? OfferingBuilding() =>
        researchCharacterId == 0 ? null : CharacterManager.GetInstance().GetCharacter(researchCharacterId)?.characterState;

    /// <summary>Marks of a building or shop entry: the done mark once its world limit is reached.</summary>
    public void UpdateToBuildingOrShopItem()
    {
        var record = technologyTreeBlock;
        if (record == null)
            return;
        SetBackground(bg1, bg1Colour);
        ShowLevel(false);
        ShowDone(false);
        ResearchingBg?.SetActive(false);
        TextReseachingProgress?.GameObject.SetActive(false);
        var technology = Technology.GetInstance();
        int limit = technology.GetWorldCountLimit(record.id);
        if (limit > 0)
            ShowDone(technology.GetWorldCount(record.id) >= limit);
    }

    protected override void Update()
    {
        // Unscaled time keeps the polling rate independent of the game's time scale.
        t += Time.UnscaledDeltaTime;
        if (t < RefreshSeconds)
            return;
        t = 0;
        if (technologyTreeBlock?.technologyType == TechnologyType.Technology)
            UpdateResearchProgress();
        else if (IsFreeItem)
            UpdateRestockCountdown();
    }

    /// <summary>The share done of this research in the building that runs it for the local player.</summary>
    public static string ProgressText(int count, int total) =>
        (total <= 0 ? 0 : count * 100.0 / total).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    private void UpdateResearchProgress()
    {
        var record = technologyTreeBlock;
        var me = Me;
        if (record == null || me == null)
            return;
        // Looks up the building by local player and record, not by researchCharacterId, so
        // progress shows even when another of the player's buildings runs the research. 0 means
        // none does.
        uint researching = Technology.GetInstance().GetResearchingBuilding(me.id, record.id);
        var building = researching == 0 ? null : CharacterManager.GetInstance().GetCharacter(researching)?.building;
        if (building != null)
        {
            ResearchingBg?.SetActive(true);
            if (TextReseachingProgress != null)
            {
                TextReseachingProgress.GameObject.SetActive(true);
                // ProgressText works in floating point and guards a zero total: 45 of 600 frames
                // gives "7.5%", and a total of 0 gives "0.0%".
                TextReseachingProgress.content = ProgressText(building.count_BuildorResearchingFrame, building.totalCount_BuildorResearchingFrame);
            }
            needReupdateTechnologyItem = true;
            return;
        }
        ResearchingBg?.SetActive(false);
        TextReseachingProgress?.GameObject.SetActive(false);
        if (needReupdateTechnologyItem)
        {
            needReupdateTechnologyItem = false;
            UpdateToTechnologyItem();
        }
    }

    private void UpdateRestockCountdown()
    {
        bool soldOut = ShopItemManager.GetInstance().nowRandomSellLeftCount <= 0;
        ResearchingBg?.SetActive(soldOut);
        if (TextReseachingProgress == null)
            return;
        TextReseachingProgress.GameObject.SetActive(soldOut);
        if (soldOut)
        {
            // Whole seconds only: the division drops the remainder, so the last partial second
            // reads "0S".
            int seconds = GameTimeController.GetInstance().TodayLeftTimeFrame / GameData.g_frameCountPerSec;
            TextReseachingProgress.content = seconds.ToString(CultureInfo.InvariantCulture) + "S";
        }
    }

    public void OnClick()
    {
        var record = technologyTreeBlock;
        if (record == null || callBack == null)
            return;
        // MayChoose runs only when the stored check passed, so its maximum-level tip cannot appear
        // on a row that check refused. The callback is invoked either way and must look at the
        // flag.
        bool may = needTechnologyOK && MayChoose(record);
        callBack(record, may);
    }

    private bool MayChoose(TechnologyTreeBlock record)
    {
        var me = Me;
        if (me == null)
            return false;
        // Items and buildings are settled here; research falls through to the tests below.
        switch (record.technologyType)
        {
            case TechnologyType.Item:
                return !IsFreeItem || ShopItemManager.GetInstance().nowRandomSellLeftCount > 0;
            case TechnologyType.Building:
                return true;
        }
        if (record.buildOrResearchFrameCount == 0)
            return false;
        // One research may run in only one of the player's buildings at a time.
        if (Technology.GetInstance().GetResearchingBuilding(me.id, record.id) != 0)
            return false;
        // World technology is counted on the player, strengthen research on the chosen building,
        // matching the levels drawn by UpdateToTechnologyItem.
        int level = record.isWorldTechnology
            ? me.GetTechnologyCountOrLevel(record.id)
            : OfferingBuilding()?.GetStrengthenTechnologyLevel(record.id) ?? 0;
        if (level < record.maxLevel)
            return true;
        UIManager.GetInstance().Show("UITips", new UIParamater
        {
            stringParamater1 = LanguageHelper.GetInstance().Get("LEVELTOMAX", true),
        }, null);
        return false;
    }
}
