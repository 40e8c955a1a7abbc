using System.Globalization;
using MyNetWork;

/// <summary>
/// The single-play stage chooser: five stage entries (a lock while locked, a frame on the chosen one),
/// a start button for a new game or one to continue the stage's saved record, and the unlock offer of
/// a locked stage. Starting runs the in-process host and the same go-to-stage message as a LAN room.
/// Keys: 1 to 5 choose, Enter starts, Esc closes.
/// </summary>
public sealed class UIStageChose : Behaviour, ITitlePanel
{
    public const int StageCount = ShippedTables.StageCount;
    public const string EntryPath = "ScrollView/Viewport/Content/StageChose_";

    public Button? Button_StartFromStart;
    public Button? Button_StartFromRecord;
    public Button? Button_Close;
    public GameObject? UIStartLayerButtons;

    /// <summary>The panel's title: choosing a stage to start, or a saved one to continue.</summary>
    public ExTextHelper? TitleText;

    /// <summary>Chosen stage - 1; -1 for none.</summary>
    public int nowChosedDropDownIndex = -1;

    private bool _isFromRecord;
    private bool starting;

    /// <summary>Opened to continue a saved stage.</summary>
    public bool IsFromRecord
    {
        get => _isFromRecord;
        set => _isFromRecord = value;
    }

    protected override void Awake()
    {
        Button_StartFromStart?.OnClick.AddListener(() => OnButton_Go(false));
        Button_StartFromRecord?.OnClick.AddListener(() => OnButton_Go(true));
        Button_Close?.OnClick.AddListener(OnStageChoseClose);
        for (int n = 1; n <= StageCount; n++)
        {
            int index = n - 1;
            Entry(n)?.GetComponent<Button>()?.OnClick.AddListener(() => OnStageChose(index));
        }
    }

    protected override void OnEnable()
    {
        if (TitleText != null)
            TitleText.Key = IsFromRecord ? "XUANZECUNDANG" : "XUANZEGUANQIA";
        starting = false;
        // Shown afresh: no stage chosen, no frame left from the last time, both start buttons hidden.
        for (int n = 0; n < StageCount; n++)
            EntryChild(n, "FrameChose")?.SetActive(false);
        nowChosedDropDownIndex = -2;
        OnStageChose(-1);
        InitStageList();
    }

    /// <summary>The scene entry of stage <paramref name="stage"/> (1 to 5), or none.</summary>
    public GameObject? Entry(int stage) =>
        Transform.Find(EntryPath + stage.ToString(CultureInfo.InvariantCulture))?.GameObject;

    private GameObject? EntryChild(int index, string child) =>
        index < 0 ? null : Entry(index + 1)?.Transform.Find(child)?.GameObject;

    public void OnStageChose(int index)
    {
        if (index == nowChosedDropDownIndex)
            return;
        EntryChild(nowChosedDropDownIndex, "FrameChose")?.SetActive(false);
        nowChosedDropDownIndex = index;
        EntryChild(index, "FrameChose")?.SetActive(true);
        bool chosen = index >= 0;
        Button_StartFromRecord?.GameObject.SetActive(chosen && IsFromRecord);
        Button_StartFromStart?.GameObject.SetActive(chosen && !IsFromRecord);
    }

    /// <summary>Shows each stage's lock exactly while it is locked.</summary>
    public void InitStageList()
    {
        for (int n = 1; n <= StageCount; n++)
            EntryChild(n - 1, "lock")?.SetActive(!GameManager.IsStageUnlock(n));
    }

    public void OnButton_Go(bool isLoad)
    {
        int stage = nowChosedDropDownIndex + 1;
        if (starting || stage < 1 || stage > StageCount)
            return;
        var language = LanguageHelper.GetInstance();
        if (isLoad && !Recorder.HasRecord(Recorder.KeyOf(stage)))
        {
            UIManager.GetInstance().Show("UIConfirm", new UIParamater { stringParamater1 = language.Get("NO_RECORD_NEED_STORE") }, null);
            return;
        }
        // A record that cannot be read is kept aside and not offered: the player hears why.
        if (isLoad && !Recorder.CanContinue(stage))
        {
            UIManager.GetInstance().Show("UIConfirm", new UIParamater { stringParamater1 = language.Get(Recorder.UnreadableKey) }, null);
            return;
        }
        if (GameManager.IsStageUnlock(stage))
        {
            // The stage scene loads at the end of this frame; a second press must not host again.
            starting = true;
            NetWorkManager.Host_Single();
            GameData.isLoadRecord = isLoad;
            ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
            return;
        }
        OfferUnlock(stage, InitStageList);
    }

    /// <summary>
    /// The unlock offer of a locked stage: its condition, and where adverts exist a rewarded advert that
    /// unlocks it now. On the desktop there are no adverts, so the dialog only tells how to unlock it by play.
    /// </summary>
    public static void OfferUnlock(int stage, Action unlocked)
    {
        var text = LanguageHelper.GetInstance().Get("UNLOCK_CONDITION_" + stage.ToString(CultureInfo.InvariantCulture));
        Action? watch = null;
        if (MyAdManager.GetInstance().AdvertsOffered)
        {
            watch = () => MyAdManager.GetInstance().PlayRewardVideoAd(granted =>
            {
                AudioManager.GetInstance().SetVolumeScale(1f);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "AdFinish 获得了广告奖励: {0}", granted));
                if (!granted)
                    return;
                GameManager.UnlockStage(stage);
                unlocked();
            });
        }
        UIManager.GetInstance().Show("UIConfirm", new UIParamater { stringParamater1 = text, callback = watch }, null);
    }

    public void OnStageChoseClose()
    {
        UIStartLayerButtons?.SetActive(true);
        GameObject.SetActive(false);
    }

    public bool Back()
    {
        if (!GameObject.ActiveInHierarchy)
            return false;
        OnStageChoseClose();
        return true;
    }

    protected override void Update()
    {
        if (UIStartLayer.DialogOpen())
            return;
        for (int n = 1; n <= StageCount; n++)
        {
            if (Input.GetKeyDown(Key.One + (n - 1)))
                OnStageChose(n - 1);
        }
        if (Input.GetKeyDown(Key.Enter) && nowChosedDropDownIndex >= 0)
            OnButton_Go(IsFromRecord);
    }
}
