/*
 * Builds the battle HUD and keeps it bound to the game's event bus. Awake instantiates the
 * template, looks up each widget by its path and only then subscribes the handlers, because both
 * the setup and the handlers work on the fields that the lookup fills. Start then registers the
 * finished layer with the UI manager, and the Init event fills in whatever depends on the players.
 * A widget that is not found leaves its field null, so code using these fields has to allow for
 * null. Stage-dependent parts are switched by the enemy refresh type, some once in Awake and some
 * at Init.
 */
using System.Globalization;

/// <summary>
/// The battle HUD: the shown player's health, stamina and food, gold, iron and electricity, the
/// day clock or leak counter, the players' heads, a unit's stat panel, and after a death the
/// living team-mate being watched. It reads the simulation and never writes it; its actions
/// (UIControlLayer.Actions.cs) leave as inputs. The stage scene holds the component; its widgets
/// come from the template "Prefabs/UILayer/UIControlLayer", laid under the UI root. This file
/// builds and binds them; the timed refresh, the status bars and counters, spectating and the
/// stat panel each have a file beside it.
/// </summary>
public sealed partial class UIControlLayer : UIBase
{
    /// <summary>
    /// Serves both as the key the layer is registered under in Start and as the name the guide is
    /// checked with, so the two must stay the same string.
    /// </summary>
    public const string LayerName = "UIControlLayer";
    public const string ViewTemplate = "Prefabs/UILayer/UIControlLayer";

    /// <summary>Prefix of the persistent save-record keys; the stage number follows.</summary>
    public const string StageRecordPrefix = "Key_Stage_";

    private const float RefreshSeconds = 0.2f;
    private const int PickUpReach = 2000;
    private static readonly Color SprintColour = new(0.2f, 1f, 1f, 1f);
    private static readonly Color DeadHead = new(0.35f, 0.35f, 0.35f, 1f);

    /// <summary>
    /// BindWidgets assigns the widget fields from here on by template path. They remain null when
    /// the template fails to load or a path does not match, hence the null-conditional calls
    /// wherever they are used.
    /// </summary>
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
    /// <summary>
    /// Filled in ascending slot order, and only with slots found in the template. A list position
    /// therefore equals the bag index only while each of Bag0 to the last slot exists there.
    /// </summary>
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

    /// <summary>
    /// Root of the instantiated template, and the starting point for the lookups in W and O. It
    /// stays null if the template could not be loaded, which makes those lookups return null
    /// instead of throwing.
    /// </summary>
    private GameObject? view;

    /// <summary>
    /// Stage 3 gives "Key_Stage_3". The invariant culture keeps the key identical under every
    /// system language, so a record saved under one can be found under another.
    /// </summary>
    public static string StageRecordKey() => StageRecordPrefix + GameData.NowStage.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player whose state is shown: the watched one after a death, else the local one.</summary>
    public static Player? ShownPlayer =>
        GameData.WatchingPlayerId != 0 ? PlayersData.GetInstance().GetPlayer(GameData.WatchingPlayerId) : PlayersData.GetInstance().MyPlayer;

    /// <summary>
    /// Stays the local player even while a team-mate is being watched; use ShownPlayer for what the
    /// HUD displays.
    /// </summary>
    private static Player? Me => PlayersData.GetInstance().MyPlayer;

    // The longest number the bars and counters show from characters ("123456/123456"): their texts' strings
    // for every length up to it are made with the HUD, not in the battle's frames.
    private const int NumberLength = 16;

    protected override void Awake()
    {
        // Must come first: the text reservation and the TouchListener switch below read fields
        // that are null until the widgets are bound.
        BuildView();
        foreach (var text in new[] { Text_Blood, Text_Tili, Text_Food, Text_Gold, Text_Iron, Text_Time })
            text?.ReserveContent(NumberLength);
        // A value's plain key and its _Watch key share one handler, so the same code redraws the
        // bar whichever of the two is raised. Passing this as the owner is what lets OnDestroy
        // release the bindings with a single UnBind, including the lambda below, to which no
        // reference is kept.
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
        // The stage type is read here once, so it has to be settled before this component awakes;
        // a later change would alter neither this subscription nor the two visibility switches
        // below.
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
            bus.Bind(this, GlobalEventKey.Td_WaveFinish, _ => ShowTDNextWave());
        // World stages go without the drag overlay, so there the camera cannot be dragged through
        // it.
        TouchListener?.GameObject.SetActive(GameManager.GetStageEnemyRefreshType() != StageEnemyRefreshType.world);
        // The clock shows the lives left on the tower-defence stages: the shield marks them.
        O("DayTrack/LivesIcon")?.SetActive(GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td);
        // Searched from the component's own transform, not from the view, so it means a direct
        // child named "Button" and not a widget inside the template.
        Transform.Find("Button")?.GameObject.SetActive(false);
        // The return values are dropped on purpose: the two calls are made so that the input
        // singletons exist in this scene. Their own Update methods then read the keys and the
        // fingers on each frame.
        KeyboardInputListener.GetInstance();
        MultiTouchManager.GetInstance();
    }

    protected override void OnDestroy() => GlobalEventManager.GetInstance().UnBind(this);

    /// <summary>
    /// Runs after Awake, so the widgets already hang under this transform when the guide is given
    /// it to check.
    /// </summary>
    protected override void Start()
    {
        UIManager.GetInstance().BindLayer(LayerName, GameObject, 0);
        GuideManager.GetInstance().CheckGuide(LayerName, Transform, -1);
    }

    public override bool ShowMe(UIParamater paramater) => true;

    // The scene holds the bare component: its widgets are built under the UI root, where they draw.
    private void BuildView()
    {
        // Having no RectTransform marks the bare scene object, which is moved under the UI root
        // and stretched over it. An object that already has one keeps its parent and its layout.
        if (GetComponent<RectTransform>() == null)
        {
            Transform.SetParent(UIManager.GetInstance().RootLayer, false);
            GameObject.Layer = Layers.UI;
            GameObject.AddComponent<RectTransform>().StretchToParent();
            // Siblings draw in order, so being first puts the HUD beneath the panels that share
            // the UI root.
            Transform.SetAsFirstSibling();
        }
        var template = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>(ViewTemplate);
        // Returning here leaves the widget fields null and the actions unwired. Awake still goes
        // on to bind the events, so the handlers must cope with missing widgets.
        if (template == null)
        {
            Log.Error($"UIControlLayer: no HUD template \"{ViewTemplate}\"");
            return;
        }
        view = template.Instantiate(Transform);
        BindWidgets();
    }

    /// <summary>
    /// The path is relative to the view's root. The result is null if the view, the child or the
    /// component on it is missing, so a wrong path shows up as a dead widget and not as an
    /// exception.
    /// </summary>
    private T? W<T>(string path) where T : Component => view?.Transform.Find(path)?.GameObject.GetComponent<T>();

    private GameObject? O(string path) => view?.Transform.Find(path)?.GameObject;

    /// <summary>
    /// These paths are a contract with the template: renaming or moving a node there needs the same
    /// change here. The lists are cleared before they are filled, so binding again does not double
    /// their entries.
    /// </summary>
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
        // Bag slots are numbered from 0 while the heads below are numbered from 1; both follow the
        // node names in the template.
        for (int i = 0; i < Player.BagSize; i++)
        {
            if (W<UIBagBlock>("MainRoot/Bag/Bag" + i.ToString(CultureInfo.InvariantCulture)) is { } slot)
            {
                // Keeps a label the slot already refers to, and searches for a child named
                // itemName only when there is none.
                slot.itemName ??= slot.Transform.Find("itemName")?.GameObject.GetComponent<Text>();
                list_UIBagBlocks.Add(slot);
            }
        }
        list_LeftHeads.Clear();
        for (int i = 1; i <= 4; i++)
        {
            if (W<Button>("LeftHeadRoot/Head" + i.ToString(CultureInfo.InvariantCulture)) is { } head)
            {
                // A copy made inside the loop, because the lambda would otherwise share the loop
                // variable. Computing i - 1 at click time would give 4 for each head, as i ends at
                // 5; with the copy Head1 reports 0 and Head4 reports 3.
                int index = i - 1;
                head.OnClick.AddListener(() => OnLeftHeadClicked(index));
                list_LeftHeads.Add(head);
            }
        }
        // Comes last so that the buttons are already bound when their actions are attached.
        WireActions();
    }

    // --- battle start -------------------------------------------------------------------------

    private void OnInit(GlobalEventParam p)
    {
        var shown = ShownPlayer;
        if (shown != null)
            ShowHead(shown.id);
        ButtonShowEquip?.SetActive(GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.rpg);
        // The save button is offered only with fewer than two players in the battle.
        ButtonSaveGo?.SetActive(PlayersData.GetInstance().GetPlayerCount() < 2);
        int count = PlayersData.GetInstance().GetPlayerCount();
        // Shows the first heads up to the player count: with 2 players Head1 and Head2 are on and
        // the rest off. More players than heads simply shows all the heads.
        for (int i = 0; i < list_LeftHeads.Count; i++)
            list_LeftHeads[i].GameObject.SetActive(i < count);
    }

    private void ShowHead(ushort playerId)
    {
        // A negative index means the player is not in the list, and the previous icon then stays.
        // Index 0 selects the sprite ending in head1.
        int k = PlayersData.GetInstance().GetPlayerIndex(playerId);
        if (k < 0 || iconHead == null)
            return;
        iconHead.sprite = "UI/UILayer/head" + (k + 1).ToString(CultureInfo.InvariantCulture);
        // White multiplies the sprite by one, so the head appears in its own colours whatever tint
        // it had before.
        iconHead.Color = Color.White;
    }

    // --- next wave ---------------------------------------------------------------------------

    /// <summary>The next-wave panel of the stage scene.</summary>
    public UIWaveSee? WaveSee;

    /// <summary>
    /// The scene is searched only while the field is empty or refers to a destroyed panel, and the
    /// result is stored for the next call. If the search finds nothing, showing and hiding the
    /// panel do nothing.
    /// </summary>
    private UIWaveSee? NextWavePanel => WaveSee.IsAlive() ? WaveSee : WaveSee = GameObject.FindObjectOfType<UIWaveSee>(true);

    public void ShowTDNextWave() => NextWavePanel?.ShowTDNextWave();

    public void HideTDNEextWave() => NextWavePanel?.HideTDNEextWave();
}
