using System.Numerics;

/// <summary>
/// The first stage's tutorial: a pointer leads a new player through eight taps (the build button,
/// the first list entry and OK, the same with the second entry, then the tutorial mine's hand and
/// dig buttons). Layers offer themselves whenever they appear or change; when the current step
/// points into the offered layer, the pointer is laid over its button. A tap on the pointer
/// advances the step and clicks the button beneath, so the tutorial itself never sends an order.
/// The step reached is kept under "GuideStep".
/// </summary>
public sealed class GuideManager : Global.Singleton<GuideManager>
{
    public const string GuideStepKey = "GuideStep";
    public const string GuiderTemplate = "Prefabs/UILayer/Guider";
    public const int StepCount = 8;

    private const float WorldScale = 0.01f;

    /// <summary>One step: the layer it belongs to and the button it points at below that layer.</summary>
    public sealed class StepConfig
    {
        public string name = string.Empty;
        public string btnPath = string.Empty;
        public bool isWorldUIGuide;
        public float handRotation;
        public float handScale = 1f;
        public Vector3 offset;
        /// <summary>The step a cancel falls back to; 0 for none.</summary>
        public int baseOnStep;
        /// <summary>Reaching this step is not kept.</summary>
        public bool noSave;
    }

    private int step = 1;
    private bool finished;
    private bool storeInited;
    private readonly string guideStepKey = GuideStepKey;
    private ObjectTemplate? guideTemplate;
    private Guider? guider_Screen;
    private Guider? guider_World;
    private Guider? nowCheckingGuider;
    // The button the pointer lies over: a tap that reaches it around the pointer counts as the step.
    private Button? targetButton;
    private readonly StepConfig[] stepConfigArray = Steps();

    private readonly Action onTap;
    private readonly Action onTargetTap;

    public GuideManager()
    {
        onTap = OnGuideClicked;
        onTargetTap = OnTargetClicked;
    }

    /// <summary>The 1-based current step; above 8 once the tutorial is done.</summary>
    public int Step => step;

    public bool Finished => finished;

    public Guider? ScreenGuider => guider_Screen.IsAlive() ? guider_Screen : null;

    public Guider? WorldGuider => guider_World.IsAlive() ? guider_World : null;

    public StepConfig Config(int number) => stepConfigArray[number - 1];

    private static StepConfig[] Steps() =>
    [
        new() { name = "UIControlLayer", btnPath = "MainRoot/Button_Build", handRotation = -90, noSave = true },
        new() { name = "UIListLayer", btnPath = "Scroll View/Viewport/Content/0", noSave = true },
        new() { name = "UIListLayer", btnPath = "ButtonOK", handRotation = -90, offset = new Vector3(-40, -40, 0), baseOnStep = 2, noSave = true },
        new() { name = "UIControlLayer", btnPath = "MainRoot/Button_Build", handRotation = -90, noSave = true },
        new() { name = "UIListLayer", btnPath = "Scroll View/Viewport/Content/1", noSave = true },
        new() { name = "UIListLayer", btnPath = "ButtonOK", handRotation = -90, offset = new Vector3(-40, -40, 0), baseOnStep = 5, noSave = true },
        new() { name = "UI_WorldBuildingState", btnPath = "ButtonHandle", isWorldUIGuide = true, handScale = 2, offset = new Vector3(0, 1, 1.5f) },
        new() { name = "UI_WorldBuildingState", btnPath = "ControlButtons/Cancel", isWorldUIGuide = true, handRotation = 90, handScale = 2, baseOnStep = 7 },
    ];

    /// <summary>A layer offers itself (its name and root); forceStep -1 keeps the current step.</summary>
    public void CheckGuide(string name, Transform layer, int forceStep)
    {
        if (GameData.NowStage != 1)
            return;
        if (!storeInited)
        {
            step = Math.Max(1, KeyValueStore.GetInt(guideStepKey, 1));
            finished = step > StepCount;
            storeInited = true;
        }
        if (finished)
            return;
        // The pointer is a small template read at once: a battle that finds it cached behaves
        // like the first one, which had to read it.
        if (guideTemplate == null && !MakeGuiders())
            return;
        Guide(name, layer, forceStep);
    }

    private bool MakeGuiders()
    {
        var template = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>(GuiderTemplate);
        if (template == null)
            return false;
        guideTemplate = template;
        guider_Screen = MakeGuider(template, UIManager.GetInstance().RootLayer, world: false);
        var widgets = UIWorldState.GetInstance();
        guider_World = MakeGuider(template, widgets.worldStateRoot ?? widgets.Transform, world: true);
        guider_World?.SetWorldGuiderParam(BattleSceneControler.GetInstance().mainCamera, WorldScale);
        return true;
    }

    private static Guider? MakeGuider(ObjectTemplate template, Transform parent, bool world)
    {
        var go = template.Instantiate(parent);
        go.Transform.LocalPosition = Vector3.Zero;
        if (world)
            go.AddComponent<Canvas>().mode = CanvasMode.WorldSpace;
        var guider = go.GetComponent<Guider>();
        guider?.SetHome(parent);
        go.SetActive(false);
        return guider;
    }

    private void Guide(string name, Transform layer, int forceStep)
    {
        if (finished)
            return;
        if (forceStep >= 0)
            step = forceStep;
        if (step < 1 || step > StepCount)
            return;
        var config = Config(step);
        if (config.name != name)
            return;
        var target = FindBelow(layer, config.btnPath);
        if (target == null)
            return;
        var guider = config.isWorldUIGuide ? WorldGuider : ScreenGuider;
        if (guider == null)
            return;
        // Widgets offer themselves again on every refresh: a pointer already in place stays as it is.
        if (guider.Binded && guider.targetTransform == target && guider.Transform.Parent == layer && guider.GameObject.ActiveSelf)
            return;
        nowCheckingGuider = guider;
        guider.GameObject.SetActive(true);
        guider.Transform.SetParent(layer, false);
        guider.Transform.SetAsLastSibling();
        guider.SetTarget(target, config.offset);
        guider.SetRotation(config.handRotation);
        guider.SetScale(config.handScale);
        guider.Bind(onTap);
        WatchTarget(target.GameObject.GetComponent<Button>());
    }

    // First among the button's listeners, so the step has moved on before the button opens what
    // the next step points into, as when the pointer itself is tapped.
    private void WatchTarget(Button? button)
    {
        targetButton?.OnClick.RemoveListener(onTargetTap);
        targetButton = button;
        button?.OnClick.AddFirstListener(onTargetTap);
    }

    // The path right below the layer counts even while hidden: a widget offers itself just before
    // it shows the row the step points at. The layers also wrap their widgets in panels, so the path
    // is then looked for below each shown descendant, nearest first.
    private static Transform? FindBelow(Transform layer, string path)
    {
        if (layer.Find(path) is { } direct)
            return direct;
        var level = new List<Transform> { layer };
        while (level.Count > 0)
        {
            var next = new List<Transform>();
            foreach (var t in level)
            {
                if (t.Find(path) is { } found && found.GameObject.ActiveInHierarchy)
                    return found;
                for (int i = 0; i < t.ChildCount; i++)
                    next.Add(t.GetChild(i));
            }
            level = next;
        }
        return null;
    }

    private void OnGuideClicked()
    {
        var target = nowCheckingGuider?.targetTransform;
        var button = target.IsAlive() ? target.GameObject.GetComponent<Button>() : null;
        // A pointer left over a hidden or switched-off button does nothing, as the button would not.
        if (button is { IsInteractable: false })
            return;
        Advance();
        button?.Click();
        FinishIfDone();
    }

    // The button was tapped around the pointer (at its edge, or while the pointer was still
    // catching up with a moving camera): the player did what the step asked.
    private void OnTargetClicked()
    {
        Advance();
        FinishIfDone();
    }

    private void Advance()
    {
        if (step + 1 < StepCount && !Config(step + 1).noSave)
            KeyValueStore.SetInt(guideStepKey, step + 1);
        nowCheckingGuider?.UnBind();
        WatchTarget(null);
        step++;
    }

    private void FinishIfDone()
    {
        if (step > StepCount && !finished)
        {
            finished = true;
            KeyValueStore.SetInt(guideStepKey, step);
            DestroyGuiders();
        }
    }

    /// <summary>Cancels when the current step is that step.</summary>
    public void CancelGuide(int cancelStep)
    {
        if (step == cancelStep)
            DoCancelGuide();
    }

    /// <summary>Cancels when the current step belongs to that layer.</summary>
    public void CancelGuide(string name)
    {
        if (!finished && step >= 1 && step <= StepCount && Config(step).name == name)
            DoCancelGuide();
    }

    private void DoCancelGuide()
    {
        WatchTarget(null);
        foreach (var guider in new[] { ScreenGuider, WorldGuider })
        {
            if (guider == null)
                continue;
            guider.GoHome();
            guider.Transform.LocalPosition = Vector3.Zero;
            guider.GameObject.SetActive(false);
        }
        while (step >= 1 && step <= StepCount && Config(step).baseOnStep != 0)
        {
            step = Config(step).baseOnStep;
            KeyValueStore.SetInt(guideStepKey, step);
        }
    }

    private void DestroyGuiders()
    {
        WatchTarget(null);
        if (guider_Screen.IsAlive())
            EngineObject.Destroy(guider_Screen.GameObject);
        if (guider_World.IsAlive())
            EngineObject.Destroy(guider_World.GameObject);
        guider_Screen = null;
        guider_World = null;
        nowCheckingGuider = null;
    }

    /// <summary>Battle end: the stored step is read again at the next first-stage battle.</summary>
    public void Reset()
    {
        WatchTarget(null);
        finished = false;
        step = 1;
        guideTemplate = null;
        guider_Screen = null;
        guider_World = null;
        nowCheckingGuider = null;
        storeInited = false;
    }
}
