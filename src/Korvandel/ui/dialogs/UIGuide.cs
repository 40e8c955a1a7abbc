/// <summary>An inert guide panel: only its see-guide button does something (hides the tip text).</summary>
public sealed class UIGuide : UIBase
{
    public GameObject? Content;
    public Button? ButtonBuild;
    public GameObject? ChosePosition;
    public Button? ButtonJoystic;
    public Button? Button_Go;
    public Button? Button_OK;
    public Button? Button_Cel;
    public Button? Button_Close;
    public Text? TextTip;

    private Action? confirmCallback;

    protected override void Awake()
    {
        // Added in Awake, not in ShowMe, so showing the same instance again adds no second
        // listener.
        Button_Go?.OnClick.AddListener(OnSeeGuideClick);
    }

    public override bool ShowMe(UIParamater paramater)
    {
        confirmCallback = paramater.callback;
        return true;
    }

    public override bool DestroyMe()
    {
        // Lets go of the caller's delegate, so a closed panel does not keep alive what it
        // captured.
        confirmCallback = null;
        return base.DestroyMe();
    }

    /// <summary>
    /// Only the text's object is deactivated; the panel stays open.
    /// </summary>
    public void OnSeeGuideClick() => TextTip?.GameObject.SetActive(false);
}
