/// <summary>
/// The settings layer ("UISetting" in battle, "UISettingInLogin" on the title screen): music and
/// sound volume, language, and leaving the stage or the game.
/// </summary>
public sealed class UISetting : UIBase
{
    public Button? ButtonGameFinish;
    public Button? ButtonQuitFinish;
    public Button? ButtonSaveRecord;
    public Button? ButtonPause;
    public Button? ButtonBack;
    public Slider? Slider_Music;
    public Slider? Slider_Effect;
    public Dropdown? DropdownLanguage;

    // Dropdown positions: German, English, Spanish, French, Japanese, Traditional Chinese, Chinese, Korean.
    private static readonly LanguageTyoe[] IndexToLanType =
    [
        LanguageTyoe.German, LanguageTyoe.English, LanguageTyoe.Spanish, LanguageTyoe.French,
        LanguageTyoe.Japanese, LanguageTyoe.Chinese_Traditional, LanguageTyoe.Chinese, LanguageTyoe.Korean,
    ];

    /// <summary>
    /// The array position is the key: 0 gives German, 6 gives Chinese. Reordering the array without
    /// the dropdown's options would pick the wrong language.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, LanguageTyoe> dicIndexToLanType =
        IndexToLanType.Select((type, index) => (type, index)).ToDictionary(p => p.index, p => p.type);

    /// <summary>
    /// The reverse lookup, used to preselect the current language. ToDictionary throws on a
    /// repeated key, so a language may appear in the array only once.
    /// </summary>
    public static readonly IReadOnlyDictionary<LanguageTyoe, int> dicLanTypeToIndex =
        IndexToLanType.Select((type, index) => (type, index)).ToDictionary(p => p.type, p => p.index);

    // The sliders show what the player chose; the audio keeps its own curved scale of it.
    private static float rawMusic = 1f;
    /// <summary>
    /// Static like rawMusic, so the choice outlives this layer and the next instance's sliders
    /// start from it.
    /// </summary>
    private static float rawSound = 1f;

    private bool handlersBound;

    /// <summary>The slider values last chosen in this process (music, sound).</summary>
    public static (float Music, float Sound) ChosenVolumes => (rawMusic, rawSound);

    protected override void Awake()
    {
        // A language missing from the table leaves the dropdown as it was.
        if (DropdownLanguage != null && dicLanTypeToIndex.TryGetValue(Language.GetInstance().GetLanguageType(), out int index))
            DropdownLanguage.SetValueWithoutNotify(index);
        ButtonGameFinish?.OnClick.AddListener(OnGameFinishClick);
        ButtonQuitFinish?.OnClick.AddListener(OnQuitClick);
        ButtonPause?.OnClick.AddListener(OnPauseClick);
        ButtonBack?.OnClick.AddListener(OnBackClick);
    }

    public override bool ShowMe(UIParamater paramater)
    {
        ButtonSaveRecord?.GameObject.SetActive(false);
        // -1 is the default of intParamater, so a caller that leaves it alone gets the battle
        // buttons; any other value gives the quit button instead.
        bool inBattle = paramater.intParamater == -1;
        ButtonGameFinish?.GameObject.SetActive(inBattle);
        ButtonPause?.GameObject.SetActive(inBattle);
        ButtonQuitFinish?.GameObject.SetActive(!inBattle);
        // Set without notifying, so that showing the layer does not count as the player moving a
        // slider and push the volume again.
        Slider_Music?.SetValueWithoutNotify(rawMusic);
        Slider_Effect?.SetValueWithoutNotify(rawSound);
        // ShowMe can run more than once on an instance. Without this flag each show would add the
        // listeners again, and one change would run its handler several times.
        if (!handlersBound)
        {
            handlersBound = true;
            DropdownLanguage?.OnValueChanged.AddListener(OnLanguageChosen);
            Slider_Music?.OnValueChanged.AddListener(OnMusicVolume);
            Slider_Effect?.OnValueChanged.AddListener(OnSoundVolume);
        }
        return true;
    }

    private static void OnMusicVolume(float value)
    {
        // Kept within 0 to 1 before it is stored, so a value of 1.2 is remembered and applied as
        // 1.
        rawMusic = Math.Clamp(value, 0f, 1f);
        AudioManager.GetInstance().SetVolumeScale_Music(rawMusic);
    }

    private static void OnSoundVolume(float value)
    {
        rawSound = Math.Clamp(value, 0f, 1f);
        AudioManager.GetInstance().SetVolumeScale_Sound(rawSound);
    }

    private static void OnLanguageChosen(int index)
    {
        // An index outside the table, such as -1 or 8, changes nothing and raises no event.
        if (!dicIndexToLanType.TryGetValue(index, out var type))
            return;
        LanguageHelper.GetInstance().SetLanguage(type);
        // Raised after the language is set, so listeners that read it now get the new one.
        GlobalEventManager.GetInstance().Call(GlobalEventKey.LanguageChange);
    }

    public void OnGameFinishClick()
    {
        // The battle ends only through the confirm callback. No cancel handler is passed, so
        // cancelling just closes the question, and the settings layer is not removed here.
        UIManager.GetInstance().Show("UIConfirm", new UIParamater
        {
            stringParamater1 = LanguageHelper.GetInstance().Get("SHIFOUJIESHUGUANQIA", true),
            callback = FinishBattle,
        }, null);
    }

    private static void FinishBattle() => BattleSceneControler.GetInstance().FinishBattle();

    public void OnQuitClick()
    {
        UIManager.GetInstance().Show("UIConfirm", new UIParamater
        {
            stringParamater1 = LanguageHelper.GetInstance().Get("SHIFOUTUICHUYOUXI", true),
            callback = Application.Quit,
        }, null);
    }

    public void OnPauseClick()
    {
        UIManager.GetInstance().Remove(this);
        GameManager.PauseGame(null);
    }

    public void OnBackClick() => UIManager.GetInstance().Remove(this);

    public override bool OnEscape()
    {
        OnBackClick();
        return true;
    }
}
