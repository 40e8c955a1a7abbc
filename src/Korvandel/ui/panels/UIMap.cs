/*
 * Draws a minimap panel and moves its dots each frame from the positions of heroes and ground
 * items. Awake builds the view, hides the templates and binds events; technology events then call
 * Show or ShowItem, and Update counts down the reveal before placing dots. isShow gates all
 * drawing, and the local player's death resets it through Hide. Dots are cached by player or item
 * id and reused between frames. Item dots leave either by the distance sweep or by the removal
 * event, both through RemoveItemDot.
 */
using System.Numerics;

/// <summary>
/// The minimap: revealed 13 s after the local player owns the assistant "gaiya", it shows every living player as a
/// dot (green the local one, blue the others) and, with the research "zhinengtance", the ground items near the
/// local hero in magenta. On tower-defence stages it shows without dots. Its sliders set the camera distance and
/// the panel's transparency. It only reads the simulation.
/// </summary>
public sealed class UIMap : Behaviour
{
    public const string ViewTemplate = "Prefabs/UIHud/UIMap";
    public const string Gaiya = "gaiya";
    public const string ItemResearch = "zhinengtance";
    public const float RevealSeconds = 13f;

    public static readonly Color MyDot = new(0, 1, 0, 1);
    public static readonly Color OtherDot = new(0, 0, 1, 1);
    public static readonly Color ItemColour = new(1, 0, 1, 1);

    public RectTransform? UIMapInfo;
    public GameObject? UIMapBg;
    public GameObject? playerPointTemplate, itemPointTemplate;
    /// <summary>
    /// Radius in world units around the local hero, used both to add item dots and to drop them.
    /// </summary>
    public float itemSearchDis = 50;
    /// <summary>0 hidden, 1 revealing, 2 shown.</summary>
    public int isShow;
    public bool isShowItem;
    /// <summary>
    /// Size of UIMapInfo, read once in Awake; OnMap scales world positions by it.
    /// </summary>
    public float mapW, mapH;
    public float t;
    public readonly Dictionary<ushort, RectTransform> dicPlayerPoint = new();
    /// <summary>
    /// Shares its keys with itemPositions; ItemDot and RemoveItemDot change the two together.
    /// </summary>
    public readonly Dictionary<uint, RectTransform> dicItemPoint = new();
    // Where each dotted item lies: ground items never move.
    private readonly Dictionary<uint, Vector3> itemPositions = new();
    public Image? bg;
    public CameraComtroler? cameraComtroler;
    public Slider? sliderCameraDistance, sliderMapAlpha;

    private GameObject? view;
    private readonly List<uint> gone = new();

    protected override void Awake()
    {
        view = HudPanel.Build(this, ViewTemplate);
        // References already assigned are kept; only empty ones are looked up in the built view.
        UIMapBg ??= HudPanel.Find(view, "UIMapBg");
        UIMapInfo ??= HudPanel.Find<RectTransform>(view, "UIMapBg/UIMapInfo");
        playerPointTemplate ??= HudPanel.Find(view, "UIMapBg/UIMapInfo/PlayerPoint");
        itemPointTemplate ??= HudPanel.Find(view, "UIMapBg/UIMapInfo/ItemPoint");
        bg ??= UIMapBg?.GetComponent<Image>();
        sliderCameraDistance ??= HudPanel.Find<Slider>(view, "UIMapBg/SliderCameraDistance");
        sliderMapAlpha ??= HudPanel.Find<Slider>(view, "UIMapBg/SliderMapAlpha");
        sliderCameraDistance?.OnValueChanged.AddListener(OnSliderValueChange_CameraDistance);
        sliderMapAlpha?.OnValueChanged.AddListener(OnSliderValueChange_MapAlpha);
        playerPointTemplate?.SetActive(false);
        itemPointTemplate?.SetActive(false);
        UIMapBg?.SetActive(false);
        if (UIMapInfo != null)
        {
            var size = UIMapInfo.Rect.Size;
            mapW = size.X;
            mapH = size.Y;
        }
        var bus = GlobalEventManager.GetInstance();
        bus.Bind(this, GlobalEventKey.TechnologyChange, OnTechnologyChange);
        bus.Bind(this, GlobalEventKey.RemoveGrouneItem, OnRemoveGroundItem);
        bus.Bind(this, GlobalEventKey.PlayerDead, OnPlayerDead);
    }

    protected override void Start()
    {
        if (!cameraComtroler.IsAlive())
        {
            var camera = BattleSceneControler.GetInstance().mainCamera;
            cameraComtroler = camera.IsAlive() ? camera.GetComponent<CameraComtroler>() : GameObject.FindObjectOfType<CameraComtroler>();
        }
        // Copies the camera's distance to the slider without raising its listener, which would
        // write the value straight back to the camera.
        if (cameraComtroler != null)
            sliderCameraDistance?.SetValueWithoutNotify(cameraComtroler.distance);
    }

    private void OnTechnologyChange(GlobalEventParam p)
    {
        // The event carries the player id and the technology id; changes of other players are
        // ignored.
        if (p.P_UInt32_1 != GameData.MyId || PlayersData.GetInstance().GetPlayer(GameData.MyId) is not { } me)
            return;
        // The count is checked as well, because a change event alone does not prove the technology
        // is owned.
        if (p.P_String_1 == Gaiya && me.GetTechnologyCountOrLevel(Gaiya) > 0)
            Show();
        else if (p.P_String_1 == ItemResearch && me.GetTechnologyCountOrLevel(ItemResearch) > 0)
            ShowItem();
    }

    /// <summary>Starts the reveal (once).</summary>
    public void Show() => isShow = Math.Max(1, isShow);

    public void ShowItem() => isShowItem = true;

    /// <summary>
    /// Clearing the timer makes a later Show wait the full delay again. isShowItem is left alone,
    /// so the item research still applies after a new reveal.
    /// </summary>
    public void Hide()
    {
        isShow = 0;
        t = 0;
        UIMapBg?.SetActive(false);
    }

    private void OnPlayerDead(GlobalEventParam p)
    {
        if (p.P_UInt32_1 == GameData.MyId)
            Hide();
    }

    private void OnRemoveGroundItem(GlobalEventParam p) => RemoveItemDot(p.P_UInt32_1);

    public void OnSliderValueChange_CameraDistance(float value)
    {
        if (cameraComtroler.IsAlive())
            cameraComtroler.distance = value;
    }

    public void OnSliderValueChange_MapAlpha(float value)
    {
        // The slider sets transparency, so it is inverted: 0 is opaque and 0.3 gives an alpha of
        // 0.7. The tint becomes white.
        if (bg != null)
            bg.Color = new Color(1, 1, 1, 1 - value);
    }

    protected override void Update()
    {
        if (isShow == 1)
        {
            t += Time.DeltaTime;
            if (t > RevealSeconds)
            {
                UIMapBg?.SetActive(true);
                isShow = 2;
            }
        }
        // A reveal completed just above passes this test in the same frame.
        if (isShow != 2 || GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td || UIMapInfo == null)
            return;
        // Map bounds are in thousandths of a world unit. An empty extent stops here, before OnMap
        // would divide by it.
        float w = (MapDataHelper.maxX - MapDataHelper.minX) / 1000f, d = (MapDataHelper.maxZ - MapDataHelper.minZ) / 1000f;
        if (w <= 0 || d <= 0)
            return;
        PlayerDots(w, d);
        ItemDots(w, d);
    }

    /// <summary>
    /// Scales by the map's extent without subtracting its minimum, so the world origin lands on the
    /// dot's anchor. With mapW 200 and w 100, X 25 gives 50.
    /// </summary>
    private Vector2 OnMap(Vector3 world, float w, float d) => new(mapW * world.X / w, mapH * world.Z / d);

    private void PlayerDots(float w, float d)
    {
        var characters = CharacterManager.GetInstance();
        foreach (var player in PlayersData.GetInstance().AllPlayers())
        {
            dicPlayerPoint.TryGetValue(player.id, out var dot);
            // A dead player's dot is destroyed and forgotten; if the player lives again, a new one
            // is made.
            if (player.isDead)
            {
                if (dot != null)
                {
                    Destroy(dot.GameObject);
                    dicPlayerPoint.Remove(player.id);
                }
                continue;
            }
            if (dot == null)
            {
                dot = Dot(playerPointTemplate, player.id == GameData.MyId ? MyDot : OtherDot);
                if (dot == null)
                    continue;
                dicPlayerPoint[player.id] = dot;
            }
            var hero = characters.GetPlayerCharacterByPlayerId(player.id);
            // While a living player has no hero in the scene, the dot stays where it was.
            if (hero?.sceneObject != null)
                dot.anchoredPosition = OnMap(hero.sceneObject.Transform.Position, w, d);
        }
    }

    private void ItemDots(float w, float d)
    {
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId);
        if (!isShowItem || hero == null || hero.isDead || hero.sceneObject == null)
            return;
        var at = hero.sceneObject.Transform.Position;
        // Ids are gathered first because RemoveItemDot changes itemPositions, which is being
        // enumerated here.
        gone.Clear();
        foreach (var (id, p) in itemPositions)
        {
            if (Vector3.Distance(p, at) > itemSearchDis)
                gone.Add(id);
        }
        foreach (var id in gone)
            RemoveItemDot(id);
        // The map blocks the reach can touch, around the hero's.
        int reach = (int)MathF.Ceiling(itemSearchDis / (CommonFunc.MapBlockSize / 1000f));
        int b = CommonFunc.PositionToMapBlockIndex(new VInt3(at));
        // Blocks are numbered row by row: with MapBlockU 10, index 37 is column 7, row 3. The
        // loops clamp to the grid so that no index wraps into a neighbouring row.
        int column = b % CommonFunc.MapBlockU, row = b / CommonFunc.MapBlockU;
        for (int c = Math.Max(0, column - reach); c <= Math.Min(CommonFunc.MapBlockU - 1, column + reach); c++)
        {
            for (int r = Math.Max(0, row - reach); r <= Math.Min(CommonFunc.MapBlockU - 1, row + reach); r++)
            {
                var items = GroundItems.Block(c + r * CommonFunc.MapBlockU);
                for (int i = 0; i < items.Count; i++)
                {
                    var (id, position) = items[i];
                    var p = position.vec3;
                    // The blocks form a square, so each item is measured exactly. An item right at
                    // the limit is kept, as the sweep above drops only those beyond it.
                    if (Vector3.Distance(p, at) <= itemSearchDis)
                        ItemDot(id, p, w, d);
                }
            }
        }
    }

    // A ground item within reach of the local hero: its dot, made when it has none, sits over it.
    private void ItemDot(uint id, Vector3 position, float w, float d)
    {
        if (!dicItemPoint.TryGetValue(id, out var dot))
        {
            dot = Dot(itemPointTemplate, ItemColour);
            if (dot == null)
                return;
            dicItemPoint[id] = dot;
        }
        itemPositions[id] = position;
        dot.anchoredPosition = OnMap(position, w, d);
    }

    /// <summary>
    /// Harmless for an id without a dot, so the event may name any item. That event is needed for
    /// items taken within reach, since the sweep tests distance alone.
    /// </summary>
    private void RemoveItemDot(uint id)
    {
        itemPositions.Remove(id);
        if (dicItemPoint.Remove(id, out var dot))
            Destroy(dot.GameObject);
    }

    private RectTransform? Dot(GameObject? template, Color colour)
    {
        if (template == null || UIMapInfo == null)
            return null;
        var dot = Instantiate(template, UIMapInfo.Transform);
        // The template was deactivated in Awake, so its copy has to be switched on.
        dot.SetActive(true);
        if (dot.GetComponent<Image>() is { } image)
            image.Color = colour;
        return dot.GetComponent<RectTransform>();
    }
}
