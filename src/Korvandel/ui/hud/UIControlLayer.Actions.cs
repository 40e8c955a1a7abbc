/*
 * Turns HUD clicks into battle commands, dialogs and saves. WireActions connects the widgets to
 * their handlers. A click on a bag or equipment slot stores the choice in nowChosedItemIndex or
 * nowChosedEquipType and opens the item panel, whose buttons then act on that choice and clear it.
 * The hero's controller and base object are cached and looked up again when they are no longer
 * alive. A save passes the checks in OnSaveClick, then a confirm dialog, then the coin or advert
 * step, and ends in SaveAndSay.
 */
using System.Globalization;

/// <summary>
/// The HUD's actions: backpack and item panel, equipment, the attack, sprint, pick-up, trade,
/// build, skill, settings and save buttons. Every choice that changes the battle leaves through
/// <see cref="InputEventMaker"/>.
/// </summary>
public sealed partial class UIControlLayer
{
    /// <summary>
    /// Searched for in a weapon's icon name by AttackKind; the match is case-sensitive.
    /// </summary>
    private const string BowMark = "gong";

    /// <summary>
    /// Every lookup is null-conditional, so a widget the layout lacks is skipped and the rest are
    /// still wired.
    /// </summary>
    private void WireActions()
    {
        W<Button>("Status/iconHead")?.OnClick.AddListener(OnHeadClick);
        Button_ItemUse?.OnClick.AddListener(OnItemStateUseClick);
        Button_ItemThrow?.OnClick.AddListener(OnItemStateThrowClick);
        W<Button>("MainRoot/ItemStateBg/Button_Close")?.OnClick.AddListener(OnItemStateCloseClick);
        Button_PickUp?.OnClick.AddListener(OnItemPickUpClick);
        Button_Attack?.OnClick.AddListener(OnAttackClicked);
        Button_SpeedUp?.OnClick.AddListener(OnSpeedUpClicked);
        Button_Jiaoyi?.OnClick.AddListener(OnJiaoyikClicked);
        Button_Skill_Luanchuifengbao?.OnClick.AddListener(() => OnSkillCkick((int)SkillId.luanchuifengbao));
        Button_Skill_Beihuazhishu?.OnClick.AddListener(() => OnSkillCkick((int)SkillId.beihuazhishu));
        W<Button>("MainRoot/ButtonShowEquip")?.OnClick.AddListener(OnShowEquipClick);
        W<Button>("MainRoot/Button_Build")?.OnClick.AddListener(OnBuildButtonClicked);
        W<Button>("ButtonSetting")?.OnClick.AddListener(OnButtonSetting);
        W<Button>("ButtonSaveGo")?.OnClick.AddListener(OnSaveClick);
        W<Button>("ButtonLoad")?.OnClick.AddListener(OnLoadClick);
    }

    private static Character? MyHero => CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId);

    private CharacterAnimationControler? MyController
    {
        get
        {
            // The cached controller is replaced once its object is no longer alive. The result is
            // null while the hero or its scene object is missing, so callers check it.
            if (cac == null || !cac.IsAlive())
                cac = MyHero?.sceneObject?.GetComponent<CharacterAnimationControler>();
            return cac;
        }
    }

    // --- slots -------------------------------------------------------------------------------

    private void OnItemBagChange(GlobalEventParam p) => InitItems();

    private void OnEquipChange(GlobalEventParam p) => InitEquips();

    /// <summary>Fills the six backpack slots from the shown player's bag.</summary>
    public void InitItems()
    {
        var shown = ShownPlayer;
        // Slots past the end of the player's array, and all of them when nobody is shown, get an
        // empty id and are drawn blank.
        for (int i = 0; i < list_UIBagBlocks.Count; i++)
            list_UIBagBlocks[i].Init(i, shown != null && i < shown.arrayItems.Length ? shown.arrayItems[i] : string.Empty, OnItemClick);
        // The open panel may describe an item that has just moved or gone, so it closes on each
        // refill. Only the panel is hidden; the stored choice is left to ClearSelection.
        HideItemPanel();
    }

    /// <summary>Fills the four equipment slots from what the shown player wears.</summary>
    public void InitEquips()
    {
        var shown = ShownPlayer;
        string Worn(EquipPositionType position) => shown?.GetEquip(position) ?? string.Empty;
        Weapon?.Init(EquipPositionType.Weapon, Worn(EquipPositionType.Weapon), OnEquipClick);
        Cloth?.Init(EquipPositionType.Cloth, Worn(EquipPositionType.Cloth), OnEquipClick);
        Ring1?.Init(EquipPositionType.Ring_1, Worn(EquipPositionType.Ring_1), OnEquipClick);
        Ring2?.Init(EquipPositionType.Ring_2, Worn(EquipPositionType.Ring_2), OnEquipClick);
        HideItemPanel();
    }

    private void HideItemPanel()
    {
        if (ItemStateBg != null && ItemStateBg.ActiveSelf)
            ItemStateBg.SetActive(false);
    }

    /// <summary>
    /// An index of -1 together with None means that nothing is chosen. OnItemStateUseClick tests
    /// the index first and the equipment type second.
    /// </summary>
    private void ClearSelection()
    {
        nowChosedItemIndex = -1;
        nowChosedEquipType = EquipPositionType.None;
    }

    private static bool Watching => GameData.WatchingPlayerId != 0;

    private void SetUseButton(string key, bool interactable)
    {
        if (Button_ItemUse == null)
            return;
        Button_ItemUse.interactable = interactable;
        if (Button_ItemUse.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } label)
            label.content = LanguageHelper.GetInstance().Get(key, true);
    }

    /// <summary>
    /// Callback of the bag slots. While a team-mate is watched it returns before touching the
    /// choice: the use and drop commands carry only a bag index, and the use button reads the bag
    /// of Me.
    /// </summary>
    public void OnItemClick(int index, string id)
    {
        if (Watching)
            return;
        // Stored before the empty check, so a click on an empty slot also replaces the earlier
        // choice. An equipment type left from before does no harm, because an index of 0 or more
        // wins in OnItemStateUseClick.
        nowChosedItemIndex = index;
        if (id.Length == 0)
        {
            HideItemPanel();
            return;
        }
        ItemStateBg?.SetActive(true);
        var item = ItemData.GetInstance().GetItem(id, false);
        // An id the item table does not know counts as None, which leaves the use button greyed
        // out.
        var use = item?.itemUseType ?? ItemUseType.None;
        if (Button_ItemThrow != null)
            Button_ItemThrow.interactable = true;
        var helper = LanguageHelper.GetInstance();
        SetText(ItemStateName, helper.Get(id, true));
        // Keep these types in step with the switch in OnItemStateUseClick. A type allowed only
        // here would give a live button that sends no command.
        bool usable = use is ItemUseType.Use or ItemUseType.Build or ItemUseType.Equip;
        if (use == ItemUseType.Equip)
        {
            SetUseButton("ZHUANGBEI", usable);
            // Equipment gets its description from GetAddStrById, while other items use the
            // language text stored under "com_" and their id.
            SetText(ItemStateComment, ItemData.GetInstance().GetAddStrById(id, ShownPlayer?.id ?? 0, index, EquipPositionType.None));
        }
        else
        {
            SetUseButton("SHIYONG", usable);
            SetText(ItemStateComment, helper.Get("com_" + id, false));
        }
        if (ItemStateIcon_LittleTriangle != null && index >= 0 && index < list_UIBagBlocks.Count)
        {
            ItemStateIcon_LittleTriangle.GameObject.SetActive(true);
            var slot = list_UIBagBlocks[index].GetComponent<RectTransform>()!;
            var marker = ItemStateIcon_LittleTriangle;
            // Under the chosen slot: the slot's x in the bag, carried into the panel's frame.
            float slotX = slot.anchoredPosition.X;
            marker.anchoredPosition = marker.anchoredPosition with { X = slotX };
        }
    }

    public void OnEquipClick(EquipPositionType type, string id)
    {
        // Unlike an empty bag slot, an empty equipment slot changes nothing: an open panel and its
        // choice stay.
        if (id.Length == 0)
            return;
        nowChosedEquipType = type;
        // Needed because the use button looks at the bag index first; an old index would use a bag
        // item instead of taking this equipment off.
        nowChosedItemIndex = -1;
        ItemStateBg?.SetActive(true);
        if (ItemData.GetInstance().GetItem(id, false) != null)
        {
            SetText(ItemStateName, LanguageHelper.GetInstance().Get(id, true));
            SetText(ItemStateComment, ItemData.GetInstance().GetAddStrById(id, ShownPlayer?.id ?? 0, -1, type));
        }
        // A watched team-mate's equipment can be read in the panel, but the button that takes it
        // off is disabled.
        SetUseButton("XIEXIA", !Watching);
        // Dropping works on a bag index only, so worn equipment has to be taken off first.
        if (Button_ItemThrow != null)
            Button_ItemThrow.interactable = false;
        ItemStateIcon_LittleTriangle?.GameObject.SetActive(false);
    }

    public void OnItemStateUseClick()
    {
        // No bag item is chosen, so the click either takes off the chosen equipment or, with None,
        // sends nothing.
        if (nowChosedItemIndex < 0)
        {
            if (nowChosedEquipType != EquipPositionType.None)
            {
                InputEventMaker.UnEquip((int)nowChosedEquipType);
                HideItemPanel();
            }
            ClearSelection();
            return;
        }
        var me = Me;
        // The id is read from the bag again instead of being remembered from the slot click, so
        // the item there now decides. An index past the array gives an empty id, then None, and no
        // command is sent.
        string id = me != null && nowChosedItemIndex < me.arrayItems.Length ? me.arrayItems[nowChosedItemIndex] : string.Empty;
        var use = id.Length == 0 ? ItemUseType.None : ItemData.GetInstance().GetItem(id, false)?.itemUseType ?? ItemUseType.None;
        // Copied to a local because the build callback runs later, when ClearSelection has already
        // put the field back to -1.
        ushort bagIndex = (ushort)nowChosedItemIndex;
        switch (use)
        {
            case ItemUseType.Use:
            case ItemUseType.Equip:
                InputEventMaker.UseItem(bagIndex);
                HideItemPanel();
                break;
            case ItemUseType.Build:
                // Nothing is sent yet for a building item. The command leaves only when the guide
                // calls back with a cell, which is converted to a logic position first.
                UIWorldControl.GetInstance().ShowBuildGuideButton(cell =>
                    InputEventMaker.CreateBuildingOnGroundByItem(bagIndex, CommonFunc.BuildBlockIndexToPosition_VInt3(cell)));
                HideItemPanel();
                break;
        }
        ClearSelection();
    }

    public void OnItemStateThrowClick()
    {
        // With equipment chosen the index is -1, which must not reach the cast: as a ushort it
        // could become 65535.
        if (nowChosedItemIndex >= 0)
            InputEventMaker.DropItem((ushort)nowChosedItemIndex);
        HideItemPanel();
        ClearSelection();
    }

    public void OnItemStateCloseClick()
    {
        HideItemPanel();
        ClearSelection();
    }

    // --- ground items ------------------------------------------------------------------------

    /// <summary>Whether a ground item lies within <paramref name="offset1000"/> of the local hero on both axes.</summary>
    public bool CheckItemOnGround(int offset1000)
    {
        // Answers false before the battle starts, after the local player's death and while the
        // hero has no base object. This answer shows or hides the pick-up button.
        if (playerDead || !GameLogic.isBattleStart || HeroPosition() is not { } at)
            return false;
        return GroundItems.First(at, offset1000) != 0;
    }

    private VInt3? HeroPosition()
    {
        // Same caching as MyController: the base object is fetched again when it is missing or no
        // longer alive.
        if (myPlayerBaseObject == null || !myPlayerBaseObject.IsAlive())
            myPlayerBaseObject = MyHero?.baseObject;
        return myPlayerBaseObject?.logicPosition;
    }

    public void OnItemPickUpClick()
    {
        if (HeroPosition() is not { } at)
            return;
        // Searches again at the moment of the click, with the same reach that showed the button. A
        // result of 0 means the item has gone meanwhile, and no command is sent.
        uint nearest = GroundItems.Nearest(at, PickUpReach);
        if (nearest != 0)
            InputEventMaker.PickUpItem(nearest);
    }

    // --- buttons -----------------------------------------------------------------------------

    private ushort AttackKind()
    {
        // Kind 2 is for a weapon whose icon name contains BowMark; no weapon, an unknown one or
        // any other gives 1. An icon named "gong3" yields 2, "Gong3" yields 1.
        var weapon = Me?.GetEquip(EquipPositionType.Weapon) ?? string.Empty;
        var item = weapon.Length == 0 ? null : ItemData.GetInstance().GetItem(weapon, false);
        return item != null && item.iconName.Contains(BowMark, StringComparison.Ordinal) ? (ushort)2 : (ushort)1;
    }

    public void OnAttackClicked()
    {
        var controller = MyController;
        // Clicks during a running attack are dropped, not queued.
        if (controller == null || controller.IsAttacking() || MyHero is not { } hero)
            return;
        InputEventMaker.InputAttack(hero.id, AttackKind());
    }

    public void OnAttackClicked_Arrow()
    {
        var controller = MyController;
        if (controller == null || controller.IsAttacking() || MyHero is not { } hero)
            return;
        // Sends kind 2 whatever weapon is worn.
        InputEventMaker.InputAttack(hero.id, 2);
    }

    public void OnSpeedUpClicked()
    {
        // Asks for the opposite of the controller's present state, so the same button starts and
        // stops the sprint.
        if (MyHero is { } hero && MyController is { } controller)
            InputEventMaker.SpeedUp(hero.id, !controller.IsSpeedUp);
    }

    private static int LivingPlayers()
    {
        int living = 0;
        foreach (var player in PlayersData.GetInstance().AllPlayers())
        {
            if (!player.isDead)
                living++;
        }
        return living;
    }

    public void OnJiaoyikClicked()
    {
        // Trading needs two living players; the dead are not counted, so a pair with one fallen
        // gets the tip.
        if (LivingPlayers() < 2)
            ShowTip(LanguageHelper.GetInstance().Get("NEED_MULTI_PLAYER", true));
        else
            UIManager.GetInstance().Show("UITraid", new UIParamater(), null);
    }

    public void OnShowEquipClick() => Equip?.SetActive(!Equip.ActiveSelf);

    public void OnSkillCkick(int skillId) => InputEventMaker.Skill((ushort)skillId, GameData.MyId, 0, 0, 0, 0);

    public void OnBuildButtonClicked() => UIWorldControl.GetInstance().ToggleBuildGuideButton();

    public void OnButtonSetting() => UIManager.GetInstance().Show("UISetting", new UIParamater { intParamater = -1 }, null);

    private static void ShowTip(string text) => UIManager.GetInstance().Show("UITips", new UIParamater { stringParamater1 = text }, null);

    public void OnSaveClick()
    {
        var helper = LanguageHelper.GetInstance();
        var clock = GameTimeController.GetInstance();
        var mode = GameManager.GetStageEnemyRefreshType();
        if (clock.LogicTimeFrame < 0)
        {
            // The frame count is negative until the logic clock reaches 0. Integer division drops
            // the rest: at 20 frames per second, frame -50 gives 50 / 20 = 2 seconds.
            int wait = -clock.LogicTimeFrame / GameData.g_frameCountPerSec;
            ShowTip(helper.Get("CANTSAVE_1", true) + wait.ToString(CultureInfo.InvariantCulture) + helper.Get("CANTSAVE_2", true));
            return;
        }
        if (mode == StageEnemyRefreshType.world && !clock.isDay)
        {
            ShowTip(helper.Get("CANTSAVE_AT_NIGHT", true));
            return;
        }
        // In a td stage saving is open only while the delay before a wave still has frames left;
        // at 0 or below it is refused.
        if (mode == StageEnemyRefreshType.td && EnemyTable.GetInstance().GetNowWaveDelayFrame() <= 0)
        {
            ShowTip(helper.Get("CANTSAVE_WHEN_RUNNING", true));
            return;
        }
        // Nothing is saved or paid at this point; that happens in SaveForACoin, once the dialog
        // runs the callback.
        UIManager.GetInstance().Show("UIConfirm", new UIParamater
        {
            stringParamater1 = helper.Get("CONFIRM_TO_SAVE_1", true),
            stringParamater2 = helper.Get("CONFIRM_TO_SAVE_2", true),
            stringParamater3 = "UI/UILayer/GameCoin",
            intParamater = 1,
            callback = SaveForACoin,
        }, null);
    }

    private static void SaveForACoin()
    {
        var coins = CoinManager.GetInstance();
        // Counted when the callback runs, not when the dialog opened, so coins spent in between
        // are noticed.
        if (coins.CoinCount >= 1)
        {
            // The coin pays for a save that was kept, and only then.
            if (SaveAndSay())
                coins.ChangeCoinCount(-1);
            return;
        }
        // Without adverts (the desktop) no advert is offered instead of the coin.
        bool adverts = MyAdManager.GetInstance().AdvertsOffered;
        // Without adverts the callback is null and the dialog only tells the player that there is
        // no coin.
        UIManager.GetInstance().Show("UIConfirm", new UIParamater
        {
            stringParamater1 = LanguageHelper.GetInstance().Get(adverts ? "NO_COIN_IS_SEE_ADD" : "MEIYOUJINBI", true),
            callback = adverts ? SaveForAnAdvert : null,
        }, null);
    }

    private static void SaveForAnAdvert()
    {
        MyAdManager.GetInstance().PlayRewardVideoAd(granted =>
        {
            // Set before the granted check, so the volume scale is 1 after an advert that earned
            // nothing as well.
            AudioManager.GetInstance().SetVolumeScale(1);
            if (!granted)
                return;
            SaveAndSay();
        });
    }

    /// <summary>Saves the stage and tells the player whether it was kept.</summary>
    private static bool SaveAndSay()
    {
        // Must stay the same key that OnLoadClick reads, or a kept save would not be found.
        bool saved = Recorder.Save(StageRecordKey());
        ShowTip(LanguageHelper.GetInstance().Get(saved ? "SAVE_SUCCESS" : SaveFailedKey, true));
        return saved;
    }

    public const string SaveFailedKey = "SAVE_FAILED";

    // Loading on top of a running battle would add the record to what is there, outside any logic
    // frame: only a single-play battle with a record may, and the button is not offered.
    public void OnLoadClick()
    {
        // With two or more players, or without a record, the click does nothing and shows no tip.
        // Only a record that exists but fails to load is reported.
        if (PlayersData.GetInstance().GetPlayerCount() >= 2 || KeyValueStore.GetString(StageRecordKey()).Length == 0)
            return;
        if (!Recorder.Load(StageRecordKey()))
            ShowTip(LanguageHelper.GetInstance().Get(Recorder.UnreadableKey, true));
    }

    /// <summary>
    /// Esc closes an open building's row and panel first, then ends build mode, and otherwise pauses a running
    /// battle (the pause screen takes it from there).
    /// </summary>
    public override bool OnEscape()
    {
        // False leaves the key unhandled here. After this check each press does one step and
        // returns true, so closing a row does not also end build mode or pause.
        if (!GameLogic.isBattleStart || GameLogic.GetInstance().m_bIsBattlePause)
            return false;
        if (UIWorldState.GetInstance().CloseOpenBuildingRow())
            return true;
        var markers = UIWorldControl.GetInstance();
        if (markers.IsShown)
        {
            markers.HideBuildGuideButton();
            return true;
        }
        GameManager.PauseGame(null);
        return true;
    }
}
