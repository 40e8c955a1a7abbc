/*
 * Keeps one pooled widget in step with the building it is bound to and turns its button clicks
 * into requests. Bind stores the building and its state, RefreshState then places, sizes and fades
 * the parts, and CancelBind drops both references before the widget is recycled. Clicking the hand
 * hides the other control widgets through UIWorldState and opens the row, so isHandling decides
 * which half shows. Closing, finishing an action or unbinding must show those widgets again, or
 * they would stay hidden. The click handlers check the binding before they send an input event or
 * open a list or dialog.
 */
using System.Numerics;

/// <summary>
/// The control widget over one of the local player's buildings next to the display centre: a hand button that
/// opens a row of buttons to build or research, repair, sell, and cancel, dig or work a gate. Every action leaves
/// as an input event or opens a list or a dialog; the simulation is never touched here.
/// </summary>
public sealed class UI_WorldBuildingState : UI_WorldHeadState
{
    public const string GuideName = "UI_WorldBuildingState";
    public const string TutorialMine = "kuangjing3";
    /// <summary>
    /// The hand grows by 7% for each world unit it lies beyond the hero in z, up to 20%: 2 units
    /// give 1.14, and from about 2.9 units it stays at 1.2.
    /// </summary>
    private const float HandGrowPerUnit = 0.07f, HandGrowMax = 0.2f;

    // The template is drawn for stage 1's camera: this many pixels a world unit in a window 720 pixels high. The
    // widget keeps that size on the screen whatever the camera's height, so the row's labels read on every stage.
    private const float TemplatePixelsPerUnit = 49f;
    private const float TemplateScreenHeight = 720f;
    // Half heights of the hand and the row in canvas units: a larger widget grows upwards, off its building.
    private const float HandHalfHeight = 48f, RowHalfHeight = 82f, RowHalfWidth = 300f;
    // Pixels kept between the open row and the HUD's stat panel.
    private const float PanelClearance = 8f;

    public Button? button_Build, button_Fix, button_Sell, button_Cancel;
    /// <summary>Closes the open row.</summary>
    public Button? button_Close;
    public GameObject? ControlButtons;
    public GameObject? ShowHand;
    public GameObject? Icon_Build, Icon_Research, Icon_Dig, Icon_Shop, Icon_Cancel, Icon_Door;
    /// <summary>
    /// Local heights of the two parts while the building has no next technology; the pair below
    /// replaces them while it has one. RefreshState adds the lift for size on top.
    /// </summary>
    public float normalHeight_ControlButtons = 1;
    public float normalHeight_ShowHand = 0;
    public float BuildingOrResearchHeight_ControlButtons = 1.35f;
    public float BuildingOrResearchHeight_ShowHand = 0.2f;
    /// <summary>The button row is open.</summary>
    public bool isHandling;
    /// <summary>
    /// Set by Bind and null after CancelBind; RefreshState does nothing while it is null.
    /// </summary>
    public CharacterState? characterState;
    public Building? building;

    /// <summary>
    /// Scales the parts had in the template, read once in Awake. Each refresh multiplies these and
    /// not the current scale, so sizes never compound.
    /// </summary>
    private Vector3 handScale = Vector3.One;
    private Vector3 rowScale = Vector3.One;
    private Action? sell;

    // A button that cannot act now shows its icon and name faded, not only its disc.
    private const float DisabledAlpha = 0.35f;

    /// <summary>
    /// A button with the graphics below it and their full colours; Parts and Colours run in
    /// parallel, index by index.
    /// </summary>
    private sealed class Look(Button button)
    {
        public readonly Button Button = button;
        public readonly List<Graphic> Parts = new();
        public readonly List<Color> Colours = new();
        /// <summary>
        /// The switch state last painted; null until the first pass, so that pass always paints.
        /// </summary>
        public bool? Shown;
    }

    private readonly List<Look> looks = new();

    /// <summary>
    /// Must run before anything is faded, because the colours read here count as the full ones.
    /// Inactive children are included, since icons hidden now may be shown later.
    /// </summary>
    private void Remember(Button? button)
    {
        if (button == null)
            return;
        var look = new Look(button);
        foreach (var part in button.GetComponentsInChildren<Graphic>(true))
        {
            // The button's own graphic, its disc, is left out: only the icon and name are faded
            // here.
            if (part.GameObject == button.GameObject)
                continue;
            look.Parts.Add(part);
            look.Colours.Add(part.color);
        }
        looks.Add(look);
    }

    /// <summary>
    /// Repaints only buttons whose switch changed since the last pass. The faded colour is worked
    /// out from the remembered one, so an alpha of 1 becomes 0.35 however often the button goes off
    /// and on.
    /// </summary>
    private void ShowInteractable()
    {
        foreach (var look in looks)
        {
            bool on = look.Button.interactable;
            if (look.Shown == on)
                continue;
            look.Shown = on;
            for (int i = 0; i < look.Parts.Count; i++)
            {
                var c = look.Colours[i];
                look.Parts[i].color = on ? c : new Color(c.R, c.G, c.B, c.A * DisabledAlpha);
            }
        }
    }

    protected override void Awake()
    {
        if (ShowHand != null)
        {
            // Read before the first refresh rescales the hand.
            handScale = ShowHand.Transform.LocalScale;
            ShowHand.GetComponent<Button>()?.OnClick.AddListener(OnHandButtonClicked);
        }
        if (ControlButtons != null)
            rowScale = ControlButtons.Transform.LocalScale;
        button_Build?.OnClick.AddListener(OnBuildClicked);
        button_Fix?.OnClick.AddListener(OnFixClicked);
        button_Sell?.OnClick.AddListener(OnSellClicked);
        button_Cancel?.OnClick.AddListener(OnCancleClicked);
        button_Close?.OnClick.AddListener(OnCloseClicked);
        sell = ConfirmSell;
        Remember(button_Build);
        Remember(button_Fix);
        Remember(button_Sell);
        Remember(button_Cancel);
    }

    /// <summary>
    /// Being activated always closes the row. A widget that was hidden while another row was open
    /// therefore comes back showing its hand.
    /// </summary>
    protected override void OnEnable() => ShowRow(false);

    private bool IsTutorialMine => building?.my_technologyId == TutorialMine;

    /// <summary>
    /// Null when the layer or its component is not there, so callers use it conditionally.
    /// </summary>
    private static UIControlLayer? Hud => UIManager.GetInstance().GetLayer(UIControlLayer.LayerName)?.GetComponent<UIControlLayer>();

    /// <summary>
    /// Keeps the hand, the row and isHandling in agreement. It touches neither the other widgets
    /// nor the HUD panel; callers that open or close the row see to those.
    /// </summary>
    private void ShowRow(bool open)
    {
        ShowHand?.SetActive(!open);
        ControlButtons?.SetActive(open);
        isHandling = open;
    }

    public override bool Bind(Character? character, Camera? camera)
    {
        if (!base.Bind(character, camera))
            return false;
        // Set before the guide check below, because IsTutorialMine reads it.
        building = character!.building;
        characterState = character.characterState;
        GameObject.SetActive(true);
        ShowRow(false);
        if (IsTutorialMine)
            GuideManager.GetInstance().CheckGuide(GuideName, Transform, -1);
        return true;
    }

    /// <summary>
    /// Order matters: the position and facing come first because the pixel measure depends on them,
    /// and the row's height is set before KeepRowClearOfPanel reads it.
    /// </summary>
    public override void RefreshState()
    {
        var holder = characterState;
        if (holder == null)
            return;
        Transform.Position = holder.Transform.Position + new Vector3(0, holder.rander_RoleHeight, 0);
        if (!worldcamera.IsAlive())
            return;
        FaceCamera();
        float perUnit = PixelsPerUnit(worldcamera);
        // Wanted pixels per unit divided by the actual ones. In a window 1080 high the wanted
        // value is 49 * 1080 / 720 = 73.5, so a camera giving 49 pixels a unit yields size 1.5.
        // Without a usable measure the size stays 1.
        float size = perUnit > 0 ? TemplatePixelsPerUnit * Application.ScreenHeight / TemplateScreenHeight / perUnit : 1;
        // Without a living hero the hand keeps the scale it had last.
        if (ShowHand != null && CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId) is { isDead: false } hero)
        {
            float grow = 1 + Math.Clamp((ShowHand.Transform.Position.Z - UIWorldState.ScenePosition(hero).Z) * HandGrowPerUnit, 0, HandGrowMax);
            SetScale(ShowHand, handScale * (grow * size));
        }
        SetScale(ControlButtons, rowScale * size);
        bool atWork = building?.nextTechnology != null;
        // The second term lifts the centre by as much as the half height grew, so the lower edge
        // stays put: at size 1.5 the row rises by 41 canvas units times its template scale.
        SetHeight(ControlButtons, (atWork ? BuildingOrResearchHeight_ControlButtons : normalHeight_ControlButtons) + (size - 1) * RowHalfHeight * rowScale.Y);
        SetHeight(ShowHand, (atWork ? BuildingOrResearchHeight_ShowHand : normalHeight_ShowHand) + (size - 1) * HandHalfHeight * handScale.Y);
        KeepRowClearOfPanel(worldcamera, perUnit, size);
        // Stricter than the test in RefreshButtons: a repair the player already started also
        // switches the button off.
        if (button_Fix != null)
            button_Fix.interactable = Hurt() && building is { isFixingByPlayer: false };
        ShowInteractable();
    }

    // Pixels a world unit measures across the screen at the widget, on the plane facing the camera.
    private float PixelsPerUnit(Camera camera)
    {
        // Either point at or behind the camera gives 0, which callers take as no measure.
        var at = camera.WorldToScreenPoint(Transform.Position);
        var above = camera.WorldToScreenPoint(Transform.Position + camera.Transform.Up);
        return at.Z > 0 && above.Z > 0 ? above.Y - at.Y : 0;
    }

    // The open row slides left, along the camera's right, until the HUD's stat panel no longer covers its end.
    private void KeepRowClearOfPanel(Camera camera, float perUnit, float size)
    {
        if (ControlButtons == null)
            return;
        float shift = 0;
        if (isHandling && perUnit > 0 && Hud?.BuildingStateBg is { ActiveInHierarchy: true } panel && panel.GetComponent<RectTransform>() is { } rect)
        {
            var p = ControlButtons.Transform.LocalPosition;
            // Measured from the widget's middle without the current sideways shift, so the result
            // does not build up or flicker from one refresh to the next.
            var centre = camera.WorldToScreenPoint(Transform.Position + camera.Transform.Up * p.Y);
            float halfWidth = RowHalfWidth * rowScale.X * size * perUnit, halfHeight = RowHalfHeight * rowScale.Y * size * perUnit;
            var r = rect.ScreenRect;
            // Pixels by which the row's right end passes the panel's left edge, clearance
            // included. With centre 900, half width 200 and the panel at 1000 this is 108; at 54
            // pixels a unit the row moves 2 units left. Rows wholly above or below the panel stay
            // where they are.
            float over = centre.X + halfWidth + PanelClearance - r.X;
            if (over > 0 && centre.Y - halfHeight < r.Y + r.Height && centre.Y + halfHeight > r.Y)
                shift = -over / perUnit;
        }
        // Also runs with shift 0, which brings the row back once it is closed or the panel is
        // gone.
        var local = ControlButtons.Transform.LocalPosition;
        if (local.X != shift)
            ControlButtons.Transform.LocalPosition = local with { X = shift };
    }

    private static void SetScale(GameObject? part, Vector3 scale)
    {
        if (part != null && part.Transform.LocalScale != scale)
            part.Transform.LocalScale = scale;
    }

    private static void SetHeight(GameObject? part, float y)
    {
        if (part == null)
            return;
        var p = part.Transform.LocalPosition;
        if (p.Y != y)
            part.Transform.LocalPosition = p with { Y = y };
    }

    // 0 < health < maximum.
    private bool Hurt()
    {
        var holder = characterState;
        if (holder == null)
            return false;
        int blood = holder.characterStateBase.blood;
        return blood > 0 && blood < holder.Max_Blood;
    }

    /// <summary>
    /// The "or" joins the two state patterns, so the null check covers both.
    /// </summary>
    private bool AtWork => building != null && building.buildingState is BuildState.Building or BuildState.Researching;

    private TechnologyTreeBlock? Definition => building == null ? null : Technology.GetInstance().GetTechnology(building.my_technologyId);

    public void OnHandButtonClicked()
    {
        if (isHandling)
            return;
        RefreshButtons();
        // This hides the clicked widget too, so it is activated again next. That activation closes
        // the row through OnEnable, which is why ShowRow(true) has to come after it.
        UIWorldState.GetInstance().HideAllWorldBuildingStateUI();
        GameObject.SetActive(true);
        ShowRow(true);
        if (characterState != null)
            Hud?.ShowBuildingState(characterState);
        // The row opens at its size and clear of the stat panel, not a refresh later.
        RefreshState();
    }

    /// <summary>Icons and switches of the row for the building as it is now.</summary>
    public void RefreshButtons()
    {
        if (!CheckBind() || building == null)
            return;
        // Exactly one of the three icons shows: a building site wins over a shop, and everything
        // else gets research.
        bool site = building is BuildingOnBuild, shop = building is BuildingShop;
        Show(Icon_Build, site);
        Show(Icon_Shop, shop && !site);
        Show(Icon_Research, !site && !shop);
        if (button_Build != null)
            button_Build.interactable = site || shop || (Definition is { hasTechnologys.Length: > 0 } && building.buildingState == BuildState.None);

        // One button serves three uses, tried in this order: cancel work, dig, work a gate. A mine
        // under research therefore shows cancel, and an idle building that is neither mine nor
        // wall shows the cancel icon switched off.
        bool atWork = AtWork;
        bool mine = !atWork && building is BuildingKuangjing;
        bool wall = !atWork && !mine && building.GetComponent<BuildingWall>() != null;
        Show(Icon_Cancel, !mine && !wall);
        Show(Icon_Dig, mine);
        Show(Icon_Door, wall);
        if (button_Cancel != null)
            button_Cancel.interactable = atWork || mine || wall;
        if ((mine || wall) && IsTutorialMine)
            GuideManager.GetInstance().CheckGuide(GuideName, Transform, -1);

        if (button_Fix != null)
            button_Fix.interactable = Hurt();
        if (button_Sell != null)
            button_Sell.interactable = building.buildingState == BuildState.None;
        ShowInteractable();
    }

    private static void Show(GameObject? icon, bool shown)
    {
        if (icon != null && icon.ActiveSelf != shown)
            icon.SetActive(shown);
    }

    public void OnCloseClicked()
    {
        if (!isHandling)
            return;
        UIWorldState.GetInstance().ShowAllWorldBuildingStateUI();
        ShowRow(false);
        Hud?.HideBuildingState();
        if (IsTutorialMine)
        {
            GuideManager.GetInstance().CancelGuide(8);
            GuideManager.GetInstance().CheckGuide(GuideName, Transform, -1);
        }
    }

    // An action that hides the building's attributes also closes the row.
    private void Done()
    {
        Hud?.HideBuildingState();
        // The sell dialog can be answered after the row was closed, so a closed row is left alone.
        if (isHandling)
        {
            UIWorldState.GetInstance().ShowAllWorldBuildingStateUI();
            ShowRow(false);
        }
    }

    public void OnBuildClicked()
    {
        if (!CheckBind() || building == null)
            return;
        uint id = bindedCharacterId;
        if (building is BuildingOnBuild)
        {
            InputEventMaker.ContinueBuild(id);
        }
        else if (building is BuildingShop)
        {
            // The shop list passes 0 where the technology list below passes the build cell.
            UIManager.GetInstance().Show(UIListLayer.LayerName, new UIParamater { intParamater = 0, uint32Paramater = id, stringParamater1 = "ShopItems" }, null);
        }
        else if (Definition is { hasTechnologys.Length: > 0 } definition && building.my_BaseObject != null)
        {
            int cell = CommonFunc.PositionToBuildBlockIndex(building.my_BaseObject.logicPosition);
            UIManager.GetInstance().Show(UIListLayer.LayerName, new UIParamater { intParamater = cell, uint32Paramater = id, stringParamater1 = definition.id }, null);
        }
        // Reached whichever branch ran, even if none did, so the row closes in every case.
        Done();
    }

    public void OnFixClicked()
    {
        if (!CheckBind())
            return;
        InputEventMaker.FixBuilding(bindedCharacterId);
        Done();
    }

    /// <summary>
    /// Only asks: the row stays open, and nothing is sent until ConfirmSell runs as the dialog's
    /// callback.
    /// </summary>
    public void OnSellClicked()
    {
        if (!CheckBind())
            return;
        UIManager.GetInstance().Show("UIConfirm", new UIParamater
        {
            stringParamater1 = LanguageHelper.GetInstance().Get("CONFIRM_SELL_BUILDING", true),
            callback = sell,
        }, null);
    }

    private void ConfirmSell()
    {
        // Checked again because the building may have gone while the dialog was open.
        if (!CheckBind())
            return;
        InputEventMaker.SellBuilding(bindedCharacterId);
        Done();
    }

    /// <summary>
    /// Tests in the same order as RefreshButtons, so the click does what the icon shows. Only
    /// cancelling work closes the row; digging and the gate leave it open.
    /// </summary>
    public void OnCancleClicked()
    {
        if (!CheckBind() || building == null)
            return;
        uint id = bindedCharacterId;
        if (AtWork)
        {
            InputEventMaker.CancelBuildOrResearch(id);
            Done();
        }
        else if (building is BuildingKuangjing mine)
        {
            InputEventMaker.Dig((ushort)mine.mineTag, id);
        }
        else if (building.GetComponent<BuildingWall>() is { } wall)
        {
            // A closed gate opens, an open one closes.
            InputEventMaker.OpenOrCloseDoor((ushort)(wall.wallTag == 1 ? 2 : 1), id);
        }
    }

    public override void CancelBind()
    {
        // Must come before building is cleared, as IsTutorialMine is false without one.
        if (IsTutorialMine)
        {
            GuideManager.GetInstance().CancelGuide(7);
            GuideManager.GetInstance().CancelGuide(8);
        }
        base.CancelBind();
        characterState = null;
        building = null;
        if (isHandling)
        {
            UIWorldState.GetInstance().ShowAllWorldBuildingStateUI();
            ShowRow(false);
        }
        // Hidden after ShowRow(false), which would switch the hand on again. The next Bind shows
        // it.
        ShowHand?.SetActive(false);
        ControlButtons?.SetActive(false);
        Hud?.HideBuildingState();
    }
}
