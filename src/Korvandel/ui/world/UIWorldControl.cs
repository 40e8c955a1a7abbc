using System.Numerics;

/// <summary>
/// The placement markers: on demand, the build cell under the local hero and its four neighbours, green where a
/// building fits and red where it does not. Choosing a green neighbour opens the build list for that cell, or,
/// while a bag item is being placed, hands the cell to the item. A neighbour off the grid or off the hero's row
/// gets no marker. The markers belong to the stage scene and go with it.
/// </summary>
public sealed class UIWorldControl : Global.SceneSingleton<UIWorldControl>
{
    public const string MarkerPath = "Prefabs/UIWorld/BuildMarker";
    public const string GuidePath = "Prefabs/UIWorld/BuildGuide";
    public const string ItemsBuild = "Items_Build";
    // Above the tallest flat scenery (roads, clearings, the defended end's rings reach 0.1).
    internal const float Lift = 0.15f;
    private const int CellMargin = 20;

    public static readonly Color FreeColour = new(0, 1, 0, 0.5f);
    public static readonly Color BlockedColour = new(1, 0, 0, 0.3f);
    public static readonly Color OwnCellColour = new(1, 1, 1, 0.35f);

    public Camera? mainCamera;
    public GameObject? build_block, build_up, build_down, build_left, build_right;
    /// <summary>The arrow over the chosen cell while the build list is open.</summary>
    public GameObject? BuildGuide;
    public JoyStick? joystic;
    public int playerBlockIndex = -1;
    public int buildIndex = -1;
    /// <summary>The build-cell grid's columns and rows.</summary>
    public int buildBlockU, buildBlockV;
    public Action<int>? buildGuideButtonClickCallback;
    public VCollisionBox blockBox = new();

    private static UIWorldControl? s_current;

    /// <summary>The stage's markers are shown now (none in this scene: off).</summary>
    public static bool BuildModeOn => s_current.IsAlive() && s_current.IsShown;

    private Action<Vector3, KeyBoardHoldingTag>? onStick;
    private Action? hideArrow;

    // Not kept across scene loads: a second one gives way to the first, and neither survives its scene.
    protected override void Awake()
    {
        foreach (var other in GameObject.FindObjectsOfType<UIWorldControl>())
        {
            if (other != this && other.IsAlive())
            {
                Destroy(GameObject);
                return;
            }
        }
        s_current = this;
        buildBlockU = MapDataHelper.buildBlockU;
        buildBlockV = MapDataHelper.buildBlockV;
        blockBox.Size = new VInt3(CommonFunc.BuildBlockSize - CellMargin, CommonFunc.BuildBlockSize - CellMargin, CommonFunc.BuildBlockSize - CellMargin);
        build_block ??= Marker("build_block");
        build_up ??= Marker("build_up");
        build_down ??= Marker("build_down");
        build_left ??= Marker("build_left");
        build_right ??= Marker("build_right");
        BuildGuide ??= Made(GuidePath, "BuildGuide");
        Listen(build_up, "up");
        Listen(build_down, "down");
        Listen(build_left, "left");
        Listen(build_right, "right");
        build_block?.Transform.Find("Button")?.GameObject.SetActive(false);
        SetMarkersActive(false);
        BuildGuide?.SetActive(false);
        hideArrow = HideUIBuildGuideArrow;
    }

    protected override void Start()
    {
        joystic ??= GameObject.FindObjectOfType<JoyStick>(true);
        if (joystic != null)
        {
            onStick = (_, _) => HideBuildGuideButton();
            joystic.AddListener(onStick);
        }
    }

    protected override void OnDestroy()
    {
        if (joystic.IsAlive() && onStick != null)
            joystic.RemoveListener(onStick);
    }

    private GameObject? Marker(string name) => Made(MarkerPath, name);

    private GameObject? Made(string path, string name)
    {
        if (!Resources.Exists<ObjectTemplate>(path))
            return null;
        var go = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>(path)?.Instantiate(Transform);
        if (go != null)
            go.Name = name;
        return go;
    }

    private void Listen(GameObject? marker, string dir) =>
        marker?.Transform.Find("Button")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => OnBuildChose(dir));

    private Camera? BattleCamera
    {
        get
        {
            if (mainCamera.IsAlive())
                return mainCamera;
            var battle = BattleSceneControler.GetInstance().mainCamera;
            return battle.IsAlive() ? battle : Camera.Main;
        }
    }

    private int CellCount => buildBlockU * buildBlockV;

    /// <summary>The tip shown when no square beside the hero takes a building.</summary>
    public const string NoFreeCellTip = "NO_FREE_BUILD_BLOCK";

    /// <summary>The markers are shown (build mode is on).</summary>
    public bool IsShown => build_block is { ActiveSelf: true } || build_up is { ActiveSelf: true } || build_down is { ActiveSelf: true }
        || build_left is { ActiveSelf: true } || build_right is { ActiveSelf: true };

    /// <summary>The HUD's build button: a first press shows the markers, a second hides them again.</summary>
    public void ToggleBuildGuideButton()
    {
        if (IsShown)
            HideBuildGuideButton();
        else
            ShowBuildGuideButton(null);
    }

    /// <summary>
    /// Shows the markers around the local hero; the callback gets the chosen cell (none: a build order). With no
    /// free square beside the hero the markers go at once, with a tip, and the building widgets stay shown, so a
    /// walled-in hero can still open his buildings and sell his way out.
    /// </summary>
    public void ShowBuildGuideButton(Action<int>? callback)
    {
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId);
        if (hero == null || hero.isDead || !hero.sceneObject.IsAlive())
            return;
        var at = new VInt3(hero.sceneObject.Transform.Position);
        int size = CommonFunc.BuildBlockSize;
        playerBlockIndex = size == 0 ? 0 : at.x / size + at.z / size * buildBlockU;
        buildGuideButtonClickCallback = callback;
        // A marker that is not placed below stays hidden: no stale marker from the last show.
        SetMarkersActive(false);
        if (InGrid(playerBlockIndex))
            Place(build_block, playerBlockIndex, OwnCellColour, null);
        bool anyFree = false;
        for (int d = 0; d < 4; d++)
        {
            var (marker, cell) = Neighbour(d);
            if (marker != null && cell >= 0)
                anyFree |= PlaceAndTest(marker, cell);
        }
        if (!anyFree)
        {
            HideBuildGuideButton();
            UIManager.GetInstance().Show("UITips", new UIParamater { stringParamater1 = LanguageHelper.GetInstance().Get(NoFreeCellTip, true) }, null);
            return;
        }
        UIWorldState.GetInstance().HideAllWorldBuildingStateUI();
    }

    private bool InGrid(int cell) => cell >= 0 && cell < CellCount;

    // The four neighbours in the order left, right, down, up; -1 for one off the grid or off the hero's row.
    private (GameObject? Marker, int Cell) Neighbour(int d)
    {
        int cell = playerBlockIndex, column = buildBlockU == 0 ? 0 : cell % buildBlockU;
        int to = d switch
        {
            0 => column > 0 ? cell - 1 : -1,
            1 => column < buildBlockU - 1 ? cell + 1 : -1,
            2 => cell - buildBlockU,
            _ => cell + buildBlockU,
        };
        var marker = d switch { 0 => build_left, 1 => build_right, 2 => build_down, _ => build_up };
        return (marker, InGrid(to) ? to : -1);
    }

    private void Place(GameObject? marker, int cell, Color colour, bool? free)
    {
        if (marker == null)
            return;
        marker.SetActive(true);
        marker.Transform.Position = CommonFunc.BuildBlockIndexToPosition(cell) + new Vector3(0, Lift, 0);
        if (marker.GetComponent<SpriteRenderer>() is { } tile)
            tile.color = colour;
        var button = marker.Transform.Find("Button");
        if (button == null || free == null)
            return;
        button.GameObject.SetActive(free.Value);
        if (BattleCamera is { } camera)
            button.Rotation = camera.Transform.Rotation;
    }

    private bool PlaceAndTest(GameObject marker, int cell)
    {
        bool free = IsFree(cell);
        Place(marker, cell, free ? FreeColour : BlockedColour, free);
        return free;
    }

    /// <summary>
    /// Whether a building fits on a cell: none stands there, the cell lies on the ground grid, and no blocking
    /// collider entered in its ground block overlaps the cell (by any amount).
    /// </summary>
    public bool IsFree(int cell)
    {
        var p = CommonFunc.BuildBlockIndexToPosition_VInt3(cell);
        blockBox.UpdateShape(p, VInt3.forward);
        if (CharacterManager.GetInstance().TryGetBuildingByBlockIndex(cell) != null)
            return false;
        int block = CommonFunc.PositionToMapBlockIndex(p);
        var blocks = MapDataHelper.GetInstance().blocks_collider;
        if (block < 0 || block >= blocks.Length)
            return false;
        foreach (var collider in blocks[block])
        {
            if (!collider.IsAlive() || collider.vCollider == null)
                continue;
            var t = collider.Transform;
            collider.vCollider.UpdateShape(new VInt3(t.Position), new VInt3(t.Forward));
            if (collider.vCollider.Intersects(blockBox))
                return false;
        }
        return true;
    }

    /// <summary>A marker's button: "up", "down", "left" or "right" of the hero's cell.</summary>
    public void OnBuildChose(string dir)
    {
        buildIndex = dir switch
        {
            "up" => playerBlockIndex + buildBlockU,
            "down" => playerBlockIndex - buildBlockU,
            "left" => playerBlockIndex - 1,
            "right" => playerBlockIndex + 1,
            _ => playerBlockIndex,
        };
        // Only a marker that was placed can be chosen.
        var marker = dir switch { "up" => build_up, "down" => build_down, "left" => build_left, "right" => build_right, _ => null };
        bool placed = marker == null || marker.ActiveSelf;
        var callback = buildGuideButtonClickCallback;
        if (callback != null)
        {
            if (placed && InGrid(buildIndex))
                callback(buildIndex);
            HideBuildGuideButton();
            return;
        }
        if (!placed || !InGrid(buildIndex))
            return;
        UIManager.GetInstance().Show(UIListLayer.LayerName, new UIParamater { intParamater = buildIndex, stringParamater1 = ItemsBuild, callback = hideArrow }, null);
        HideBuildGuideButton();
        ShowUIBuildGuideArrow(buildIndex);
    }

    /// <summary>Hides the markers and brings the building control widgets back.</summary>
    public void HideBuildGuideButton()
    {
        buildGuideButtonClickCallback = null;
        SetMarkersActive(false);
        UIWorldState.GetInstance().ShowAllWorldBuildingStateUI();
    }

    private void SetMarkersActive(bool active)
    {
        build_block?.SetActive(active);
        build_up?.SetActive(active);
        build_down?.SetActive(active);
        build_left?.SetActive(active);
        build_right?.SetActive(active);
    }

    public void ShowUIBuildGuideArrow(int cell)
    {
        if (BuildGuide == null)
            return;
        BuildGuide.Transform.Position = CommonFunc.BuildBlockIndexToPosition(cell);
        BuildGuide.SetActive(true);
    }

    public void HideUIBuildGuideArrow() => BuildGuide?.SetActive(false);
}
