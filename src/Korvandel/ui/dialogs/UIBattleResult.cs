/// <summary>
/// A result screen: it stays until clicked, and a click after its opening animation has ended
/// leaves the battle. Templates must not cache it: its one-time steps run when it wakes.
/// </summary>
public abstract class UIBattleResult : UIBase
{
    public ClipPlayer? anim;
    public string openClip = "Open";

    /// <summary>The whole layer: a click anywhere.</summary>
    public ClickArea? clickArea;

    public bool animationFinish;

    protected override void Awake()
    {
        animationFinish = false;
        OnWake();
        clickArea?.OnClick.AddListener(OnClick);
        if (anim != null)
        {
            anim.Finished += OnAnimationFinished;
            anim.Play(openClip);
        }
        else
        {
            animationFinish = true;
        }
    }

    protected virtual void OnWake()
    {
    }

    private void OnAnimationFinished(string clip)
    {
        if (clip == openClip)
            animationFinish = true;
    }

    public override bool ShowMe(UIParamater paramater) => true;

    public void OnClick()
    {
        if (animationFinish)
            BattleSceneControler.GetInstance().FinishBattle();
    }

    public override bool OnEscape()
    {
        OnClick();
        return true;
    }
}
