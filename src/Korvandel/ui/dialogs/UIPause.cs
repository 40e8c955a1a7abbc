/// <summary>
/// Shown to every peer while the battle is paused; only the peer that paused may resume, and not
/// during the first second. Not cached: its timer and the kept pause callback start with it.
/// </summary>
public sealed class UIPause : UIBase
{
    public const float CancelAfterSeconds = 1f;

    public Button? buttonCancelPause;
    public float t;

    protected override void Awake()
    {
        buttonCancelPause?.OnClick.AddListener(OnCancelClick);
    }

    public override bool ShowMe(UIParamater paramater)
    {
        buttonCancelPause?.GameObject.SetActive(paramater.intParamater == 1);
        return true;
    }

    protected override void Start()
    {
        t = 0;
        GameManager.CheckCallback();
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
    }

    public void OnCancelClick()
    {
        if (t > CancelAfterSeconds)
            GameManager.UnPauseGame();
    }

    public override bool OnEscape()
    {
        if (buttonCancelPause != null && buttonCancelPause.GameObject.ActiveSelf)
            OnCancelClick();
        return true;
    }
}
