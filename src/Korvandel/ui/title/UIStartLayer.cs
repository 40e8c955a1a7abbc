/// <summary>
/// The title scene's main panel: single play, continue a saved stage, LAN play, the prize wheel and
/// settings, the version, and a notice when this copy of the game cannot save. The panels it opens
/// are switched by activation; Esc goes back from any of them.
/// </summary>
[ExecutionOrder(-10)]
public sealed class UIStartLayer : Behaviour
{
    public const string LoginMusic = "Login";

    public UIHostOrClient? uiHostOrClient;
    public GameObject? UIStartLayerButtons;
    public UILottery? UILOttery;
    public UIStageChose? uIStageChose;
    public Text? TextVersion;

    /// <summary>
    /// Shown when the store keeps its values in memory only (another copy holds the save file, or its
    /// folder cannot be written), or when the save file could not be read whole and was kept aside.
    /// </summary>
    public GameObject? StoreNotice;

    public Button? Button_SingleStart;
    public Button? Button_Continue;
    public Button? Button_LocalNet;
    public Button? Button_Lottery;
    public Button? Button_Setting;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        Button_SingleStart?.OnClick.AddListener(() => OnButton_SingleStart(false));
        Button_Continue?.OnClick.AddListener(() => OnButton_SingleStart(true));
        Button_LocalNet?.OnClick.AddListener(OnButton_LocalNet);
        Button_Lottery?.OnClick.AddListener(OnButton_Lottery);
        Button_Setting?.OnClick.AddListener(OnButtonSetting);
    }

    protected override void OnEnable()
    {
        AudioManager.GetInstance().PlayMusic(LoginMusic);
        AudioManager.GetInstance().SetVolumeScale(1f);
        // A battle left while its music faded, or between its tracks, leaves the music silent.
        AudioManager.GetInstance().ResetVolume();
        LanguageHelper.GetInstance().Init();
        ShowVersionCode();
        ShowStoreNotice();
    }

    // Nothing the player does here is kept (another copy holds the store, or its folder cannot be
    // written), or what was saved before did not all come back (the file is kept aside, unchanged).
    private void ShowStoreNotice()
    {
        if (StoreNotice == null)
            return;
        var reason = KeyValueStore.MemoryReason;
        bool memory = reason is StoreMemoryReason.InUseElsewhere or StoreMemoryReason.CannotWrite;
        bool show = memory || KeyValueStore.KeptAside != null;
        StoreNotice.SetActive(show);
        if (show && StoreNotice.GetComponentInChildren<ExTextHelper>(true) is { } label)
            label.Key = reason == StoreMemoryReason.CannotWrite ? CannotWriteNotice : memory ? InUseNotice : KeptAsideNotice;
    }

    public const string InUseNotice = "CUNDANGBUBAOCUN";
    public const string CannotWriteNotice = "CUNDANGBUKEXIE";
    public const string KeptAsideNotice = "CUNDANGBUKEDU";

    public void OnButton_SingleStart(bool isFromRecord)
    {
        if (uIStageChose == null)
            return;
        uIStageChose.IsFromRecord = isFromRecord;
        UIStartLayerButtons?.SetActive(false);
        uIStageChose.GameObject.SetActive(true);
    }

    public void OnButton_LocalNet()
    {
        uiHostOrClient?.GameObject.SetActive(true);
        UIStartLayerButtons?.SetActive(false);
    }

    public void OnButton_Lottery()
    {
        UILOttery?.GameObject.SetActive(true);
        UIStartLayerButtons?.SetActive(false);
    }

    public void OnButtonSetting() =>
        UIManager.GetInstance().Show("UISettingInLogin", new UIParamater { intParamater = 1 }, null);

    public void ShowVersionCode()
    {
        if (TextVersion != null)
            TextVersion.content = "Version:" + Application.Version;
    }

    // Esc goes back one panel; a dialog open over the title takes it first.
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || DialogOpen())
            return;
        foreach (var panel in GetComponentsInChildren<ITitlePanel>(false))
        {
            if (panel.Back())
                return;
        }
    }

    /// <summary>A layer of the registry (a dialog, the settings) is open over the title.</summary>
    public static bool DialogOpen()
    {
        foreach (var layer in UIManager.GetInstance().RegisteredLayers)
        {
            if (layer.ActiveInHierarchy)
                return true;
        }
        return false;
    }
}

/// <summary>A panel of the title scene that Esc closes, going back to where it was opened from.</summary>
public interface ITitlePanel
{
    /// <summary>Goes back when the panel is open and may be left now; false otherwise.</summary>
    bool Back();
}
