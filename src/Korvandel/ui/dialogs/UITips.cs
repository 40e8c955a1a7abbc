/// <summary>A short tip that closes itself 2 s after its last show.</summary>
public sealed class UITips : UIBase
{
    public const float ShowSeconds = 2f;

    public Text? text;
    public ClipPlayer? anim;
    public string showClip = "UITips_Show";

    public float t;
    public bool isShow;

    public override bool ShowMe(UIParamater paramater)
    {
        isShow = true;
        // Each show restarts the time: a second tip 1.5 s into the first replaces its text and
        // gets a full 2 s of its own.
        t = 0;
        if (text != null)
            text.content = paramater.stringParamater1;
        anim?.Play(showClip);
        return true;
    }

    protected override void Update()
    {
        if (!isShow)
            return;
        t += Time.DeltaTime;
        if (t > ShowSeconds)
            UIManager.GetInstance().Remove(this);
    }

    public override bool DestroyMe()
    {
        // Stops Update from counting until the next ShowMe, should the instance be kept.
        isShow = false;
        t = 0;
        return base.DestroyMe();
    }
}
