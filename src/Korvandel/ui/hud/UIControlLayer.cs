using System.Globalization;
using System.Numerics;

/// <summary>
/// The battle HUD: the shown player's health, stamina and food, gold, iron and electricity, the
/// day clock or leak counter, the players' heads, a unit's stat panel, and after a death the
/// living team-mate being watched. It reads the simulation and never writes it; its actions
/// (UIControlLayer.Actions.cs) leave as inputs. The stage scene holds the component; its widgets
/// come from the template "Prefabs/UILayer/UIControlLayer", laid under the UI root.
/// </summary>
public sealed partial class UIControlLayer : UIBase
{
    public const string LayerName = "UIControlLayer";
    public const string ViewTemplate = "Prefabs/UILayer/UIControlLayer";

    /// <summary>Prefix of the persistent save-record keys; the stage number follows.</summary>
    public const string StageRecordPrefix = "Key_Stage_";

    private const float RefreshSeconds = 0.2f;
    private const int PickUpReach = 2000;
    private static readonly Color SprintColour = new(0.2f, 1f, 1f, 1f);
    private static readonly Color DeadHead = new(0.35f, 0.35f, 0.35f, 1f);

    public Slider? bloodBar, tiliBar, shiwuBar;
    public Text? Text_Blood, Text_Tili, Text_Food, Text_Gold, Text_Iron, Text_Electric;
    public GameObject? mainUIRoot, BuildingStateBg, LeftHeadRoot;
    public GameObject? RedLight_LackFood, RedLight_LackFoodMissblood, Arrow_LackFood;
    public GameObject? ButtonShowEquip, Equip;
    public UIEquipBlock? Weapon, Cloth, Ring1, Ring2;
    public RectTransform? DayIcon, NightIcon;
    public Text? Text_Time;
    public Text? Text_Name, TextGongji_Num, TextFangyu_Num, TextXueliang_Num, TextGongsu_Num, TextRange_Num, TextComment;
    public GameObject? ItemStateBg;
    public RectTransform? ItemStateIcon_LittleTriangle;
    public Text? ItemStateName, ItemStateComment;
    public Button? Button_ItemUse, Button_ItemThrow;
    public PassableDragEventListener? TouchListener;
    public Button? Button_PickUp, Button_Attack, Button_SpeedUp, Button_Jiaoyi, Button_Skill_Luanchuifengbao, Button_Skill_Beihuazhishu;
    public GameObject? ButtonSaveGo;
    public Image? iconHead;
    public readonly List<UIBagBlock> list_UIBagBlocks = new();
    public readonly List<Button> list_LeftHeads = new();
    public ClipPlayer? anim_BuildingStateBg;

    public float persent;
    private CharacterState? cs;
    private CharacterAnimationControler? cac;
    private BaseObject? myPlayerBaseObject;
    public int nowChosedItemIndex = -1;
    public EquipPositionType nowChosedEquipType = EquipPositionType.None;
    public bool playerDead;
    public int maxBloodValueLog, maxTiliValueLog, maxFoodValueLog;
    public float t;

    private GameObject? view;

    public static string StageRecordKey() => StageRecordPrefix + GameData.NowStage.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player whose state is shown: the watched one after a death, else the local one.</summary>
    public static Player? ShownPlayer =>
        GameData.WatchingPlayerId != 0 ? PlayersData.GetInstance().GetPlayer(GameData.WatchingPlayerId) : PlayersData.GetInstance().MyPlayer;

    private static Player? Me => PlayersData.GetInstance().MyPlayer;

    protected override void Awake()
    {
        BuildView();
        var bus = GlobalEventManager.GetInstance();
        bus.Bind(this, GlobalEventKey.Init, OnInit);
        bus.Bind(this, GlobalEventKey.BloodChange, OnBlood);
        bus.Bind(this, GlobalEventKey.BloodChange_Watch, OnBlood);
        bus.Bind(this, GlobalEventKey.TiliChange, OnTili);
        bus.Bind(this, GlobalEventKey.TiliChange_Watch, OnTili);
        bus.Bind(this, GlobalEventKey.FoodChange, OnFood);
        bus.Bind(this, GlobalEventKey.FoodChange_Watch, OnFood);
        bus.Bind(this, GlobalEventKey.GoldChange, OnGold);
        bus.Bind(this, GlobalEventKey.GoldChange_Watch, OnGold);
        bus.Bind(this, GlobalEventKey.IronChange, OnIron);
        bus.Bind(this, GlobalEventKey.IronChange_Watch, OnIron);
        bus.Bind(this, GlobalEventKey.ElectricChange, OnElectric);
        bus.Bind(this, GlobalEventKey.ElectricChange_Watch, OnElectric);
        bus.Bind(this, GlobalEventKey.TechnologyChange, OnTechnologyChange);
        bus.Bind(this, GlobalEventKey.PlayerDead, OnPlayerDead);
        bus.Bind(this, GlobalEventKey.ItemBagChange, OnItemBagChange);
        bus.Bind(this, GlobalEventKey.EquipChange, OnEquipChange);
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
            bus.Bind(this, GlobalEventKey.Td_WaveFinish, _ => ShowTDNextWave());
        TouchListener?.GameObject.SetActive(GameManager.GetStageEnemyRefreshType() != StageEnemyRefreshType.world);
        // The clock shows the lives left on the tower-defence stages: the shield marks them.
        O("DayTrack/LivesIcon")?.SetActive(GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td);
        Transform.Find("Button")?.GameObject.SetActive(false);
        KeyboardInputListener.GetInstance();
        MultiTouchManager.GetInstance();
    }

    protected override void OnDestroy() => GlobalEventManager.GetInstance().UnBind(this);

    protected override void Start()
    {
        UIManager.GetInstance().BindLayer(LayerName, GameObject, 0);
        GuideManager.GetInstance().CheckGuide(LayerName, Transform, -1);
    }

    public override bool ShowMe(UIParamater paramater) => true;

    // The scene holds the bare component: its widgets are built under the UI root, where they draw.
    private void BuildView()
    {
        if (GetComponent<RectTransform>() == null)
        {
            Transform.SetParent(UIManager.GetInstance().RootLayer, false);
            GameObject.Layer = Layers.UI;
            GameObject.AddComponent<RectTransform>().StretchToParent();
            Transform.SetAsFirstSibling();
        }
        var template = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>(ViewTemplate);
        if (template == null)
        {
            Log.Error($"UIControlLayer: no HUD template \"{ViewTemplate}\"");
            return;
        }
        view = template.Instantiate(Transform);
        BindWidgets();
    }

    private T? W<T>(string path) where T : Component => view?.Transform.Find(path)?.GameObject.GetComponent<T>();

    private GameObject? O(string path) => view?.Transform.Find(path)?.GameObject;

    private void BindWidgets()
    {
        bloodBar = W<Slider>("Status/bloodBar");
        tiliBar = W<Slider>("Status/tiliBar");
        shiwuBar = W<Slider>("Status/shiwuBar");
        Text_Blood = W<Text>("Status/bloodBar/Text");
        Text_Tili = W<Text>("Status/tiliBar/Text");
        Text_Food = W<Text>("Status/shiwuBar/Text");
        Text_Gold = W<Text>("Resources/Text_Gold");
        Text_Iron = W<Text>("Resources/Text_Iron");
        Text_Electric = W<Text>("Resources/Text_Electric");
        mainUIRoot = O("MainRoot");
        BuildingStateBg = O("BuildingStateBg");
        anim_BuildingStateBg = W<ClipPlayer>("BuildingStateBg");
        LeftHeadRoot = O("LeftHeadRoot");
        RedLight_LackFood = O("RedLight_LackFood");
        RedLight_LackFoodMissblood = O("RedLight_LackFoodMissblood");
        Arrow_LackFood = O("Status/Arrow_LackFood");
        ButtonShowEquip = O("MainRoot/ButtonShowEquip");
        Equip = O("MainRoot/Equip");
        Weapon = W<UIEquipBlock>("MainRoot/Equip/Weapon");
        Cloth = W<UIEquipBlock>("MainRoot/Equip/Cloth");
        Ring1 = W<UIEquipBlock>("MainRoot/Equip/Ring1");
        Ring2 = W<UIEquipBlock>("MainRoot/Equip/Ring2");
        DayIcon = W<RectTransform>("DayTrack/DayIcon");
        NightIcon = W<RectTransform>("DayTrack/NightIcon");
        Text_Time = W<Text>("DayTrack/Text_Time");
        Text_Name = W<Text>("BuildingStateBg/Text_Name");
        TextGongji_Num = W<Text>("BuildingStateBg/TextGongji_Num");
        TextFangyu_Num = W<Text>("BuildingStateBg/TextFangyu_Num");
        TextXueliang_Num = W<Text>("BuildingStateBg/TextXueliang_Num");
        TextGongsu_Num = W<Text>("BuildingStateBg/TextGongsu_Num");
        TextRange_Num = W<Text>("BuildingStateBg/TextRange_Num");
        TextComment = W<Text>("BuildingStateBg/TextComment");
        ItemStateBg = O("MainRoot/ItemStateBg");
        ItemStateIcon_LittleTriangle = W<RectTransform>("MainRoot/ItemStateBg/ItemStateIcon_LittleTriangle");
        ItemStateName = W<Text>("MainRoot/ItemStateBg/ItemStateName");
        ItemStateComment = W<Text>("MainRoot/ItemStateBg/ItemStateComment");
        Button_ItemUse = W<Button>("MainRoot/ItemStateBg/Button_ItemUse");
        Button_ItemThrow = W<Button>("MainRoot/ItemStateBg/Button_ItemThrow");
        TouchListener = W<PassableDragEventListener>("TouchListener");
        Button_PickUp = W<Button>("MainRoot/Button_PickUp");
        Button_Attack = W<Button>("MainRoot/Button_Attack");
        Button_SpeedUp = W<Button>("MainRoot/Button_SpeedUp");
        Button_Jiaoyi = W<Button>("MainRoot/Button_Jiaoyi");
        Button_Skill_Luanchuifengbao = W<Button>("MainRoot/Button_Skill_Luanchuifengbao");
        Button_Skill_Beihuazhishu = W<Button>("MainRoot/Button_Skill_Beihuazhishu");
        ButtonSaveGo = O("ButtonSaveGo");
        iconHead = W<Image>("Status/iconHead");
        list_UIBagBlocks.Clear();
        for (int i = 0; i < Player.BagSize; i++)
        {
            if (W<UIBagBlock>("MainRoot/Bag/Bag" + i.ToString(CultureInfo.InvariantCulture)) is { } slot)
            {
                slot.itemName ??= slot.Transform.Find("itemName")?.GameObject.GetComponent<Text>();
                list_UIBagBlocks.Add(slot);
            }
        }
        list_LeftHeads.Clear();
        for (int i = 1; i <= 4; i++)
        {
            if (W<Button>("LeftHeadRoot/Head" + i.ToString(CultureInfo.InvariantCulture)) is { } head)
            {
                int index = i - 1;
                head.OnClick.AddListener(() => OnLeftHeadClicked(index));
                list_LeftHeads.Add(head);
            }
        }
        WireActions();
    }

    // --- battle start -------------------------------------------------------------------------

    private void OnInit(GlobalEventParam p)
    {
        var shown = ShownPlayer;
        if (shown != null)
            ShowHead(shown.id);
        ButtonShowEquip?.SetActive(GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.rpg);
        ButtonSaveGo?.SetActive(PlayersData.GetInstance().GetPlayerCount() < 2);
        int count = PlayersData.GetInstance().GetPlayerCount();
        for (int i = 0; i < list_LeftHeads.Count; i++)
            list_LeftHeads[i].GameObject.SetActive(i < count);
    }

    private void ShowHead(ushort playerId)
    {
        int k = PlayersData.GetInstance().GetPlayerIndex(playerId);
        if (k < 0 || iconHead == null)
            return;
        iconHead.sprite = "UI/UILayer/head" + (k + 1).ToString(CultureInfo.InvariantCulture);
        iconHead.Color = Color.White;
    }

    // --- periodic refresh --------------------------------------------------------------------

    protected override void Update()
    {
        if (!GameLogic.isBattleStart)
            return;
        t += Time.DeltaTime;
        if (t <= RefreshSeconds)
            return;
        t = 0;
        var clock = GameTimeController.GetInstance();
        float d = clock.DayPersent1000 / 1000f;
        if (DayIcon != null)
            DayIcon.anchoredPosition = new Vector2(d < 0.5f ? d * 110 : (d - 0.5f) * 110 - 55, DayIcon.anchoredPosition.Y);
        if (NightIcon != null)
            NightIcon.anchoredPosition = new Vector2(d * 110 - 55, NightIcon.anchoredPosition.Y);
        // The texts are built again only when what they show changed: a frame must not allocate.
        int clockKey = ClockKey(clock);
        if (Text_Time != null && clockKey != shownClockKey)
        {
            shownClockKey = clockKey;
            Text_Time.content = ShownClockText(clock);
        }
        if (GameManager.GetStageEnemyRefreshType() != StageEnemyRefreshType.td && GameData.NowStage == 1
            && clock.LogicTimeFrame <= GameData.endlessTiliTimeFrame && Text_Tili != null)
        {
            int left = (GameData.endlessTiliTimeFrame - clock.LogicTimeFrame) / GameData.g_frameCountPerSec;
            string label = LanguageHelper.GetInstance().Get("WUXIANTILI", true);
            if (left != shownTiliLeft || !ReferenceEquals(label, shownTiliLabel))
            {
                shownTiliLeft = left;
                shownTiliLabel = label;
                Text_Tili.content = EndlessTiliText(label, left);
            }
        }
        if (Button_PickUp != null)
        {
            bool near = CheckItemOnGround(PickUpReach);
            if (Button_PickUp.GameObject.ActiveSelf != near)
                Button_PickUp.GameObject.SetActive(near);
        }
    }

    private int shownClockKey = int.MinValue, shownTiliLeft = int.MinValue;
    private string? shownTiliLabel;

    // Every text the running clock and the endless-stamina countdown can show, made once (the first refresh
    // of a battle, or a new language), so a second passing builds no string.
    private string[] clockTexts = [];
    private string[] tiliTexts = [];
    private string? tiliTextsLabel;

    private string ShownClockText(GameTimeController clock)
    {
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
            return ClockText(clock);
        int seconds = clock.GetTodaySencond_Left_DayOrNight();
        int most = clock.OneDayTime_Second;
        if (seconds < 0 || seconds > most)
            return ClockText(clock);
        if (clockTexts.Length != most + 1)
        {
            clockTexts = new string[most + 1];
            for (int i = 0; i <= most; i++)
                clockTexts[i] = ClockText(i);
        }
        return clockTexts[seconds];
    }

    private string EndlessTiliText(string label, int left)
    {
        int most = GameData.endlessTiliTimeFrame / GameData.g_frameCountPerSec;
        if (left < 0 || left > most)
            return EndlessTiliText(label, left.ToString(CultureInfo.InvariantCulture));
        if (!ReferenceEquals(label, tiliTextsLabel) || tiliTexts.Length != most + 1)
        {
            tiliTextsLabel = label;
            tiliTexts = new string[most + 1];
            for (int i = 0; i <= most; i++)
                tiliTexts[i] = EndlessTiliText(label, i.ToString(CultureInfo.InvariantCulture));
        }
        return tiliTexts[left];
    }

    private static string EndlessTiliText(string label, string left) => label + "：" + left + "s";

    // What the clock text shows, as one number: the leak counter's two values, else the seconds left.
    private static int ClockKey(GameTimeController clock) =>
        GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td
            ? -1 - (Math.Max(GameData.maxTdMissedEnemyCount - GameData.tdMissedEnemyCount, 0) * 10000 + GameData.maxTdMissedEnemyCount)
            : clock.GetTodaySencond_Left_DayOrNight();

    /// <summary>The leak counter of a tower-defence stage, else the time left in this day or night half.</summary>
    public static string ClockText(GameTimeController clock)
    {
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
        {
            int left = Math.Max(GameData.maxTdMissedEnemyCount - GameData.tdMissedEnemyCount, 0);
            return left.ToString(CultureInfo.InvariantCulture) + "/" + GameData.maxTdMissedEnemyCount.ToString(CultureInfo.InvariantCulture);
        }
        return ClockText(clock.GetTodaySencond_Left_DayOrNight());
    }

    private static string ClockText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);

    // --- bars --------------------------------------------------------------------------------

    // Nothing is drawn for a dead local player unless a team-mate is watched.
    private bool ShowsNobody => playerDead && GameData.WatchingPlayerId == 0;

    private CharacterState? ShownState(GlobalEventParam p)
    {
        if (cs == null || !cs.IsAlive() || p.P_Bool_1)
        {
            var shown = ShownPlayer;
            var hero = shown == null ? null : CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(shown.id);
            cs = hero?.characterState;
        }
        return cs;
    }

    /// <summary>Whether a bar must be drawn again for a ratio and a maximum.</summary>
    public static bool NeedsRedraw(float slider, float ratio, int max, int lastMax) =>
        Math.Abs(slider - ratio) >= 0.01f || ((ratio == 0 || ratio == 1) && slider != ratio) || max != lastMax;

    private static float Ratio(int value, int max) => max == 0 ? 0 : Math.Min(1f, (float)value / max);

    private void OnBlood(GlobalEventParam p)
    {
        if (ShowsNobody || ShownState(p) is not { } state)
            return;
        int value = state.characterStateBase.blood, max = state.Max_Blood;
        float ratio = Ratio(value, max);
        if (bloodBar == null || !NeedsRedraw(bloodBar.Value, ratio, max, maxBloodValueLog))
            return;
        persent = ratio;
        bloodBar.SetValueWithoutNotify(ratio);
        SetText(Text_Blood, Pair(value, max));
        maxBloodValueLog = max;
    }

    private static bool EndlessStamina =>
        GameData.NowStage == 1 && GameTimeController.GetInstance().LogicTimeFrame <= GameData.endlessTiliTimeFrame;

    private void OnTili(GlobalEventParam p)
    {
        if (ShowsNobody || ShownState(p) is not { } state)
            return;
        if (!EndlessStamina)
        {
            int value = state.characterStateBase.tili, max = state.Max_Tili;
            float ratio = max == 0 ? 0 : (float)value / max;
            if (tiliBar != null && NeedsRedraw(tiliBar.Value, ratio, max, maxTiliValueLog))
            {
                persent = ratio;
                tiliBar.SetValueWithoutNotify(ratio);
                SetText(Text_Tili, Pair(value, max));
                maxTiliValueLog = max;
            }
        }
        if (state.characterStateBase.tili < state.characterStateBase.tili_cost)
            UpdateSpeedUpButtonColor(false);
    }

    private void OnFood(GlobalEventParam p)
    {
        if (ShowsNobody || ShownState(p) is not { } state)
            return;
        int value = state.characterStateBase.food, max = state.characterStateBase.max_food;
        float ratio = max == 0 ? 0 : (float)value / max;
        if (shiwuBar != null && NeedsRedraw(shiwuBar.Value, ratio, max, maxFoodValueLog))
        {
            persent = ratio;
            shiwuBar.SetValueWithoutNotify(ratio);
            SetText(Text_Food, FoodText(ratio));
            maxFoodValueLog = max;
        }
        RedLight_LackFood?.SetActive(ratio < 0.1f);
        RedLight_LackFoodMissblood?.SetActive(ratio == 0);
        Arrow_LackFood?.SetActive(ratio == 0);
    }

    /// <summary>The food bar's text: the share, rounded up, in percent.</summary>
    public static string FoodText(float ratio) =>
        ((int)Math.Ceiling(Math.Round(ratio * 100, 4))).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Pair(int value, int max) =>
        value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.content = value;
    }

    // --- counters ----------------------------------------------------------------------------

    private void OnGold(GlobalEventParam p)
    {
        if (!ShowsNobody && ShownPlayer is { } shown)
            SetText(Text_Gold, shown.Gold.ToString(CultureInfo.InvariantCulture));
    }

    private void OnIron(GlobalEventParam p)
    {
        if (!ShowsNobody && ShownPlayer is { } shown)
            SetText(Text_Iron, shown.Iron.ToString(CultureInfo.InvariantCulture));
    }

    private void OnElectric(GlobalEventParam p)
    {
        if (!ShowsNobody && ShownPlayer is { } shown)
            SetText(Text_Electric, ElectricText(shown.UsingElectric, shown.Electric, shown.Electric_Extra));
    }

    /// <summary>Used over produced electricity, red when short, with the extra electricity in green.</summary>
    public static string ElectricText(int used, int produced, int extra)
    {
        string u = used.ToString(CultureInfo.InvariantCulture), pr = produced.ToString(CultureInfo.InvariantCulture);
        string text = produced < used ? "<color=red>" + u + "</color>/" + pr : u + "/" + pr;
        if (extra > 0)
            text += string.Format(CultureInfo.InvariantCulture, "<color=#00ff00>(+{0})</color>", extra);
        return text;
    }

    // --- skill buttons -----------------------------------------------------------------------

    private void OnTechnologyChange(GlobalEventParam p)
    {
        if (Me is { } me && p.P_UInt32_1 == me.id)
        {
            if (p.P_String_1 == "luanchuifengbao" && me.GetTechnologyCountOrLevel(p.P_String_1) > 0)
                Button_Skill_Luanchuifengbao?.GameObject.SetActive(true);
            if (p.P_String_1 == "beihuazhishu" && me.GetTechnologyCountOrLevel(p.P_String_1) > 0)
                Button_Skill_Beihuazhishu?.GameObject.SetActive(true);
        }
        GuideManager.GetInstance().CheckGuide(LayerName, Transform, -1);
    }

    public void UpdateSpeedUpButtonColor(bool isSpeedUp)
    {
        if (Button_SpeedUp?.GetComponent<Image>() is { } image)
            image.Color = isSpeedUp ? SprintColour : Color.White;
    }

    // --- spectating --------------------------------------------------------------------------

    private void OnPlayerDead(GlobalEventParam p)
    {
        var players = PlayersData.GetInstance();
        ushort dead = (ushort)p.P_UInt32_1;
        int index = players.GetPlayerIndex(dead);
        if (index >= 0 && index < list_LeftHeads.Count)
            Image.RecolorAll(list_LeftHeads[index].GameObject, DeadHead);
        bool mine = dead == GameData.MyId;
        if (mine)
            playerDead = true;
        if (!mine && dead != GameData.WatchingPlayerId)
            return;
        UIWorldState.GetInstance().UnBind();
        // The dead player is still among the living until its death has been raised: ask each.
        Player? next = null;
        foreach (var player in players.AllPlayers())
        {
            if (!player.isDead)
            {
                next = player;
                break;
            }
        }
        if (next == null)
        {
            if (FollowingCamera() is { } camera)
                camera.target = null;
            return;
        }
        WatchOtherPlayer(next.id);
        if (mine)
        {
            LeftHeadRoot?.SetActive(true);
            mainUIRoot?.SetActive(false);
        }
        InitItems();
    }

    private static CameraComtroler? FollowingCamera()
    {
        var camera = BattleSceneControler.GetInstance().mainCamera;
        return camera.IsAlive() ? camera.GetComponent<CameraComtroler>() : null;
    }

    /// <summary>Shows another player's state: camera, widgets, head, slots, bars and counters follow it.</summary>
    public void WatchOtherPlayer(ushort otherPlayerId)
    {
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(otherPlayerId);
        if (FollowingCamera() is { } camera)
            camera.target = hero?.sceneObject?.Transform;
        if (hero != null)
            UIWorldState.GetInstance().BindMyCharacter(hero);
        GameData.WatchingPlayerId = otherPlayerId;
        ShowHead(otherPlayerId);
        InitEquips();
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_Bool_1 = true;
        bus.Call(GlobalEventKey.BloodChange_Watch);
        bus.Call(GlobalEventKey.TiliChange_Watch);
        bus.Call(GlobalEventKey.FoodChange_Watch);
        bus.Call(GlobalEventKey.GoldChange_Watch);
        bus.Call(GlobalEventKey.IronChange_Watch);
        bus.Call(GlobalEventKey.ElectricChange_Watch);
        if (hero?.sceneObject != null)
            SceneAudioListenerManager.GetInstance().BindListener(hero.sceneObject.Transform);
    }

    public void OnLeftHeadClicked(int index)
    {
        var player = PlayersData.GetInstance().GetPlayerByIndex(index);
        if (player != null && !player.isDead)
            WatchOtherPlayer(player.id);
    }

    // --- stat panel --------------------------------------------------------------------------

    public void OnHeadClick()
    {
        if (BuildingStateBg != null && BuildingStateBg.ActiveSelf)
        {
            HideBuildingState();
            return;
        }
        var shown = ShownPlayer;
        var hero = shown == null ? null : CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(shown.id);
        if (hero?.characterState is { } state)
            ShowBuildingState(state);
    }

    public void ShowBuildingState(CharacterState state)
    {
        if (BuildingStateBg == null)
            return;
        if (BuildingStateBg.ActiveSelf)
        {
            anim_BuildingStateBg?.Stop();
            anim_BuildingStateBg?.Play("Show");
        }
        else
        {
            BuildingStateBg.SetActive(true);
        }
        var helper = LanguageHelper.GetInstance();
        string id = state.GetComponent<Building>()?.my_technologyId ?? string.Empty;
        bool known = id.Length > 0 && Technology.GetInstance().GetTechnology(id) != null;
        SetText(Text_Name, known ? helper.Get(id, true) : string.Empty);
        // A building that stands met its requirements: they keep the colour of met ones.
        SetText(TextComment, known ? helper.GetStanding("com_" + id) : string.Empty);
        var b = state.characterStateBase;
        SetText(TextGongji_Num, WithBonus((int)b.damage.integer, (int)state.Damage.integer));
        SetText(TextFangyu_Num, WithBonus((int)b.defence.integer, (int)state.Defence.integer));
        SetText(TextXueliang_Num, WithBonus(b.max_blood, state.Max_Blood));
        SetText(TextGongsu_Num, AttackRateText(b.attackSpeed, state.AttackSpeed));
        SetText(TextRange_Num, RangeText(b.attackRange.i, state.AttackRange.i));
    }

    public void HideBuildingState() => BuildingStateBg?.SetActive(false);

    private static string Green(string value) => "<color=#00ff00>+" + value + "</color>";

    public static string WithBonus(int baseValue, int current) =>
        baseValue.ToString(CultureInfo.InvariantCulture) + (current > baseValue ? Green((current - baseValue).ToString(CultureInfo.InvariantCulture)) : "");

    /// <summary>Attacks per second from the base interval, and the gain of the current one.</summary>
    public static string AttackRateText(int baseInterval, int currentInterval)
    {
        if (baseInterval == 0)
            return "-";
        float rate = 20f / baseInterval;
        string text = rate.ToString("0.00", CultureInfo.InvariantCulture);
        if (currentInterval != baseInterval && currentInterval != 0)
            text += Green((20f / currentInterval - rate).ToString("0.00", CultureInfo.InvariantCulture));
        return text;
    }

    /// <summary>The base range in whole units, and the gain of the current one.</summary>
    public static string RangeText(int baseRange, int currentRange)
    {
        if (baseRange == 0)
            return "-";
        string text = (baseRange / 1000).ToString(CultureInfo.InvariantCulture);
        if (currentRange > baseRange)
            text += Green(((currentRange - baseRange) / 1000.0).ToString(CultureInfo.InvariantCulture));
        return text;
    }

    /// <summary>The next-wave panel of the stage scene.</summary>
    public UIWaveSee? WaveSee;

    private UIWaveSee? NextWavePanel => WaveSee.IsAlive() ? WaveSee : WaveSee = GameObject.FindObjectOfType<UIWaveSee>(true);

    public void ShowTDNextWave() => NextWavePanel?.ShowTDNextWave();

    public void HideTDNEextWave() => NextWavePanel?.HideTDNEextWave();
}
