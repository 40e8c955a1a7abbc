using System.Numerics;

/// <summary>
/// The widgets that float in the world: health bars over the units near the display centre (the local or
/// watched hero), control widgets over the local player's buildings next to it, progress badges over buildings
/// at work, resource pop-ups and damage numbers, the assistant's build marker and the upgrade box. The simulation
/// tells it when to show a pop-up, number or badge; bars and control widgets it keeps in step by itself on
/// rendered frames (UIWorldState.Passes.cs). Nothing here feeds back into the simulation; widgets are pooled per
/// template, under the template's object name.
/// </summary>
public sealed partial class UIWorldState : Global.SceneSingleton<UIWorldState>
{
    public const string AutoBuildPath = "Prefabs/LoadBuilding/Build_Auto";
    public const string ShengjiBoxPath = "Prefabs/LoadBuilding/Building_Shengji";

    /// <summary>Templates used when the scene sets none.</summary>
    public const string CharacterStatePath = "Prefabs/UIWorld/WorldCharacterState";
    public const string BuildingStatePath = "Prefabs/UIWorld/WorldBuildingState";
    public const string TechnologyStatePath = "Prefabs/UIWorld/WorldTechnologyState";
    public const string AddResourcePath = "Prefabs/UIWorld/WorldAddResource";
    public const string FlyWordPath = "Prefabs/UIWorld/WorldFlyWord";

    /// <summary>Parents of the bars, badges and pop-ups; of the building control widgets; of the damage numbers.</summary>
    public Transform? worldStateRoot, buildingStateRoot, flyWordRoot;

    public ObjectTemplate? WorldCharacterStateTemplate, WorldBuildingStateTemplate, WorldTechnologyStateTemplate,
        WorldAddResourceTemplate, WorldFlyWordTemplate;

    /// <summary>The display centre: the own main character, or the watched player's.</summary>
    public Character? myPlayerCharacter;
    private uint myPlayerAliveId;
    public Camera? worldCamera;

    public readonly Dictionary<uint, UI_WorldTechnologyState> Dic_WorldTechnologyState = new();
    public readonly List<uint> deleteWorldTechnologyStateCharacterIds = new();
    public readonly Dictionary<int, UI_WorldBuildingState> Dic_WorldBuildingState = new();
    public readonly List<int> deleteWorldBuildingStateIndex = new();
    // Room for more bars than a crowded night shows round a hero, so a crowd coming into view, or
    // leaving it, takes no new storage.
    private const int BarRoom = 256;
    public readonly Dictionary<uint, UI_WorldCharacterState> Dic_WorldCharacterState = new(BarRoom);
    public readonly List<uint> deleteWorldCharacterState = new(BarRoom);
    public readonly Dictionary<uint, bool> Dic_AutoBuild = new();
    public readonly Dictionary<uint, GameObject> Dic_BuildingShengjiBox = new();

    /// <summary>The health-bar search reach in map blocks, sideways (x) and in depth (z).</summary>
    public int seekWorldCharacterStateOffsetX = 4;
    public int seekWorldCharacterStateOffsetY = 2;

    /// <summary>The display window around the centre, in world units: set when a character is bound.</summary>
    public int showUIDis_X, showUIDis_Z;

    public float t_WorldTechnologyState, t_WorldBuildingState, t_WorldCharacterState;

    /// <summary>A character has been bound: from then on the widgets refresh.</summary>
    public bool inited;

    private const int BlockUnits = CommonFunc.MapBlockSize / 1000;

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.IsDestroyed)
            return;
        worldStateRoot ??= Root("WorldStateRoot");
        buildingStateRoot ??= Root("BuildingStateRoot");
        flyWordRoot ??= Root("FlyWordRoot");
        WorldCharacterStateTemplate ??= Template(CharacterStatePath);
        WorldBuildingStateTemplate ??= Template(BuildingStatePath);
        WorldTechnologyStateTemplate ??= Template(TechnologyStatePath);
        WorldAddResourceTemplate ??= Template(AddResourcePath);
        WorldFlyWordTemplate ??= Template(FlyWordPath);
    }

    private Transform Root(string name) => new GameObject(name, Transform).Transform;

    private static ObjectTemplate? Template(string path) =>
        Resources.Exists<ObjectTemplate>(path) ? ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>(path) : null;

    /// <summary>The display centre, or none when it is unset or its entity is gone.</summary>
    public Character? Centre =>
        myPlayerCharacter != null && !myPlayerCharacter.IsDestroyed(myPlayerAliveId) ? myPlayerCharacter : null;

    /// <summary>Makes a character the display centre and opens the display window around it.</summary>
    public void BindMyCharacter(Character character)
    {
        myPlayerCharacter = character;
        myPlayerAliveId = character.aliveId;
        inited = true;
        var battleCamera = BattleSceneControler.GetInstance().mainCamera;
        worldCamera = battleCamera.IsAlive() ? battleCamera : Camera.Main;
        showUIDis_X = BlockUnits * (seekWorldCharacterStateOffsetX + 1);
        showUIDis_Z = BlockUnits * (seekWorldCharacterStateOffsetY + 1);
        FillFlyWordPool();
        BuildWidgetsAhead();
    }

    // Gold pop-ups showing at once, at most, that a window builds ahead.
    private const int PopupsAhead = 8;
    private bool widgetsBuiltAhead;

    // In a window, once a battle, the widgets the battle shows by itself are built when the display first opens,
    // kept aside hidden and handed out only where a new one would be built: a health bar for every enemy built
    // ahead and a few more, and the gold pop-ups.
    private void BuildWidgetsAhead()
    {
        if (widgetsBuiltAhead || !GameLogic.BuildingAhead)
            return;
        widgetsBuiltAhead = true;
        int bars = Math.Min(BarRoom, EnemyCreateManager.GetInstance().BuiltAhead + PopupsAhead);
        BuildAhead(WorldCharacterStateTemplate, bars);
        BuildAhead(WorldAddResourceTemplate, PopupsAhead);
        // They are shown under this root, beside the widgets already there.
        worldStateRoot?.ReserveChildren(worldStateRoot.ChildCount + bars + PopupsAhead);
    }

    private static void BuildAhead(ObjectTemplate? template, int count)
    {
        if (template == null)
            return;
        var creator = ObjectCreator.GetInstance();
        creator.GetTemplateById(template.Name, template);
        creator.Warm(template.Name, count, static widget =>
        {
            widget.SetActive(false);
            // Its pictures are read now too, not when it is first drawn.
            foreach (var image in widget.GetComponentsInChildren<Image>(true))
                if (image.sprite.Length > 0)
                    Resources.Load<Texture>(image.sprite);
        });
    }

    // Every damage number that can show at once is made when the display opens, so the first crowded
    // fight of the battle does not build them in its frames.
    private void FillFlyWordPool()
    {
        var taken = new List<UI_FlyWord>(UI_FlyWord.MaxShown);
        for (int i = 0; i < UI_FlyWord.MaxShown; i++)
        {
            var number = Take<UI_FlyWord>(WorldFlyWordTemplate, flyWordRoot);
            if (number == null)
                break;
            taken.Add(number);
        }
        foreach (var number in taken)
            number.Recycle();
    }

    /// <summary>Forgets the centre and the camera: bars go at the next frame, and nothing new appears.</summary>
    public void UnBind()
    {
        myPlayerCharacter = null;
        myPlayerAliveId = 0;
        worldCamera = null;
    }

    // A widget of a template from its pool, under a root; none without a template.
    private T? Take<T>(ObjectTemplate? template, Transform? root) where T : UI_WorldHeadState
    {
        if (template == null)
            return null;
        var go = ObjectCreator.GetInstance().Create(template.Name, root, template);
        return go?.GetComponent<T>();
    }

    /// <summary>A progress badge over a building whose construction or research started.</summary>
    public void BindWorldTechnologyState(Character building)
    {
        CancelBindWorldTechnologyState(building.id);
        var badge = Take<UI_WorldTechnologyState>(WorldTechnologyStateTemplate, worldStateRoot);
        if (badge == null)
            return;
        if (!badge.Bind(building, worldCamera))
        {
            badge.Recycle();
            return;
        }
        Dic_WorldTechnologyState[building.id] = badge;
    }

    public void CancelBindWorldTechnologyState(uint characterId)
    {
        if (!Dic_WorldTechnologyState.Remove(characterId, out var badge))
            return;
        badge.CancelBind();
        badge.Recycle();
    }

    /// <summary>Closes the control widget of a build cell, when there is one.</summary>
    public void CancelBindWorldBuildingState(int buildBlockIndex)
    {
        if (!Dic_WorldBuildingState.Remove(buildBlockIndex, out var widget))
            return;
        widget.CancelBind();
        widget.Recycle();
    }

    /// <summary>Hides every shown control widget (while the placement markers show).</summary>
    public void HideAllWorldBuildingStateUI()
    {
        foreach (var (_, widget) in Dic_WorldBuildingState)
        {
            if (widget.GameObject.ActiveSelf)
                widget.GameObject.SetActive(false);
        }
    }

    /// <summary>Closes the row of the building whose row is open; false when none is.</summary>
    public bool CloseOpenBuildingRow()
    {
        foreach (var (_, widget) in Dic_WorldBuildingState)
        {
            if (widget.isHandling)
            {
                widget.OnCloseClicked();
                return true;
            }
        }
        return false;
    }

    public void ShowAllWorldBuildingStateUI()
    {
        foreach (var (_, widget) in Dic_WorldBuildingState)
        {
            if (!widget.GameObject.ActiveSelf)
                widget.GameObject.SetActive(true);
        }
    }

    /// <summary>A pop-up of the gold and iron a character gained; nothing when both are 0 or less.</summary>
    public void OnSetGoldAndIron(Character character, int gold, int iron)
    {
        if (gold <= 0 && iron <= 0)
            return;
        var popup = Take<UI_AddResource>(WorldAddResourceTemplate, worldStateRoot);
        if (popup == null)
            return;
        if (!popup.Bind(character, worldCamera))
        {
            popup.Recycle();
            return;
        }
        popup.SetValue(gold, iron);
    }

    /// <summary>A damage number over a struck unit, unless <see cref="UI_FlyWord.MaxShown"/> show already.</summary>
    public void OnFlyWord(Character character, int damage, bool critical)
    {
        if (UI_FlyWord.nowShowCount >= UI_FlyWord.MaxShown)
            return;
        var number = Take<UI_FlyWord>(WorldFlyWordTemplate, flyWordRoot);
        if (number == null)
            return;
        if (!number.Bind(character, worldCamera))
        {
            number.Recycle();
            return;
        }
        number.SetValue(damage, critical);
    }

    /// <summary>The marker over a site the assistant builds, once per building.</summary>
    public void BindGaiyaAutoBuild(uint characterId)
    {
        var building = CharacterManager.GetInstance().GetCharacter(characterId);
        if (building?.baseObject == null || Dic_AutoBuild.ContainsKey(characterId) || !Resources.Exists<ObjectTemplate>(AutoBuildPath))
            return;
        var marker = ObjectCreator.GetInstance().Create(AutoBuildPath);
        if (marker == null)
            return;
        marker.Transform.Position = building.baseObject.logicPosition.vec3;
        marker.GetComponent<BuildAuto>()?.Bind(characterId);
        Dic_AutoBuild[characterId] = true;
    }

    /// <summary>Called by the marker when it goes: a marker may be placed again.</summary>
    public void OnGaiyaAutoBuildUnBind(uint characterId) => Dic_AutoBuild.Remove(characterId);

    /// <summary>The upgrade box over a building that upgrades, once per building.</summary>
    public void BindBuildingShengjiBox(Character building)
    {
        if (building.baseObject == null || Dic_BuildingShengjiBox.ContainsKey(building.id) || !Resources.Exists<ObjectTemplate>(ShengjiBoxPath))
            return;
        var box = ObjectCreator.GetInstance().Create(ShengjiBoxPath);
        if (box == null)
            return;
        box.Transform.Position = building.baseObject.logicPosition.vec3;
        box.GetComponent<BuildingShengji>()?.Bind(building);
        Dic_BuildingShengjiBox[building.id] = box;
    }

    /// <summary>Tells a building's upgrade box how the upgrade ended.</summary>
    public void BuildingShengjiFinish(uint characterId, bool succeeded)
    {
        if (!Dic_BuildingShengjiBox.TryGetValue(characterId, out var box) || !box.IsAlive())
            return;
        var shengji = box.GetComponent<BuildingShengji>();
        if (succeeded)
            shengji?.ShengjiFinish();
        else
            shengji?.ShengjiFail();
    }

    /// <summary>Called by the box when it ends.</summary>
    public void OnBuildingShengjiBoxUnBind(uint characterId, bool succeeded = false) => Dic_BuildingShengjiBox.Remove(characterId);

    /// <summary>The local player owns the building (also while watching another player).</summary>
    private static bool IsMine(Character building) => building.Belong_PlayerId == GameData.MyId;

    internal static Vector3 ScenePosition(Character c) => c.sceneObject.IsAlive() ? c.sceneObject.Transform.Position : Vector3.Zero;
}
