/// <summary>
/// A result screen: it stays until clicked, and a click after its opening animation has ended leaves the battle.
/// Only a press begun after that, and after the screen's first second, counts: a player still holding or mashing
/// Attack as the hero falls sees the result before a press takes it away. Templates must not cache it: its one-time
/// steps run when it wakes.
/// </summary>
public abstract class UIBattleResult : UIBase
{
    /// <summary>Presses begun within this long of the screen opening are ignored.</summary>
    public const float PressGuardSeconds = 1;

    public ClipPlayer? anim;
    public string openClip = "Open";

    /// <summary>The whole layer: a click anywhere.</summary>
    public ClickArea? clickArea;

    public bool animationFinish;

    // When the screen opened and when its opening ended, on the clock pointer presses are stamped with.
    private float openedAt, finishedAt;

    protected override void Awake()
    {
        animationFinish = false;
        openedAt = Time.UnscaledTime;
        OnWake();
        clickArea?.OnClick.AddListener(OnAreaClick);
        if (anim != null)
        {
            anim.Finished += OnAnimationFinished;
            anim.Play(openClip);
        }
        else
        {
            Finish();
        }
    }

    protected virtual void OnWake()
    {
    }

    private void OnAnimationFinished(string clip)
    {
        if (clip == openClip)
            Finish();
    }

    private void Finish()
    {
        animationFinish = true;
        finishedAt = Time.UnscaledTime;
    }

    /// <summary>Whether a press begun at <paramref name="pressTime"/> (unscaled time) leaves the battle.</summary>
    public bool TakesPressAt(float pressTime) =>
        animationFinish && pressTime >= finishedAt && pressTime >= openedAt + PressGuardSeconds;

    /// <summary>Whether a press begun now leaves the battle.</summary>
    public bool TakesPresses => TakesPressAt(Time.UnscaledTime);

    public override bool ShowMe(UIParamater paramater) => true;

    private void OnAreaClick(PointerEventData data)
    {
        if (TakesPressAt(data.PressTime))
            Leave();
    }

    /// <summary>A press begun now: a key, or a click from code.</summary>
    public void OnClick()
    {
        if (TakesPresses)
            Leave();
    }

    private static void Leave() => BattleSceneControler.GetInstance().FinishBattle();

    public override bool OnEscape()
    {
        OnClick();
        return true;
    }
}
