/// <summary>A queue of banners, shown one after another for 4.5 s each, each with its sound.</summary>
public sealed class UIMessage : UIBase
{
    public const float ShowSeconds = 4.5f;

    public GameObject? messageBg;
    public Text? text;
    public ClipPlayer? anim;
    public string showClip = "UIMessage_Show";

    public float t;
    public bool isShow;

    /// <summary>Waiting banners: text and sound name. Kept when the layer closes.</summary>
    public readonly Queue<(string Text, string Sound)> listMessage = new();

    public override bool ShowMe(UIParamater paramater)
    {
        // Queued even when nothing is showing, so ShowNext alone takes banners out. Of two calls
        // in a row, the first shows at once and the second after about 4.5 s.
        listMessage.Enqueue((paramater.stringParamater1, paramater.stringParamater2));
        if (!isShow)
            ShowNext();
        return true;
    }

    private void ShowNext()
    {
        // Reached empty only from Update, which has already cleared isShow, so the layer can
        // close.
        if (!listMessage.TryDequeue(out var next))
        {
            UIManager.GetInstance().Remove(this);
            return;
        }
        if (text != null)
            text.content = next.Text;
        if (next.Sound.Length > 0)
            AudioManager.GetInstance().PlaySound(next.Sound, 1, null);
        t = 0;
        isShow = true;
        anim?.Play(showClip);
    }

    protected override void Update()
    {
        if (!isShow)
            return;
        t += Time.DeltaTime;
        if (t > ShowSeconds)
        {
            isShow = false;
            ShowNext();
        }
    }

    public override bool DestroyMe()
    {
        // Must be false for the next ShowMe to start a banner at once; left true, it would only
        // queue. Banners still waiting then come out first.
        isShow = false;
        t = 0;
        return base.DestroyMe();
    }
}
