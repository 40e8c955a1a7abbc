using System.Numerics;

/// <summary>
/// The damage number that jumps up where a hit lands: white, or larger and orange for a critical hit; it goes by
/// itself after half a second. At most <see cref="MaxShown"/> show at once, all of them counted together.
/// </summary>
public sealed class UI_FlyWord : UI_WorldHeadState
{
    public const string NormalClip = "UIFlyWord_Normal";
    public const string CriticalClip = "UIFlyWord_Baoji";
    public const float LifeSeconds = 0.5f;
    public const int MaxShown = 20;
    private const float Scatter = 0.3f;

    public RectTransform? iconRoot;
    public Text? textNum;
    /// <summary>The same number in black, under it, so it reads on any ground.</summary>
    public Text? textShadow;
    public float srartHeight = 1.5f;
    /// <summary>World units it rises over its life.</summary>
    public float riseHeight = 0.8f;
    public float time;
    public bool shown;
    public ClipPlayer? anim;

    /// <summary>Damage numbers showing now, all of them together.</summary>
    public static int nowShowCount;

    private Vector3 start;

    static UI_FlyWord() => FrameLoop.OnReset(() => nowShowCount = 0);

    public override bool Bind(Character? character, Camera? camera)
    {
        if (!base.Bind(character, camera))
            return false;
        GameObject.SetActive(true);
        var at = character!.sceneObject.IsAlive() ? character.sceneObject.Transform.Position : Vector3.Zero;
        // Looks only: the unsynchronised generator scatters the numbers.
        start = new Vector3(at.X + VisualRandom.Range(-Scatter, Scatter), srartHeight + VisualRandom.Range(-Scatter, Scatter), at.Z);
        Transform.Position = start;
        FaceCamera();
        shown = true;
        return true;
    }

    /// <summary>Binds at an explicit start height.</summary>
    public bool Bind(Character? character, Camera? camera, float height)
    {
        srartHeight = height;
        return Bind(character, camera);
    }

    public void SetValue(int damage, bool critical)
    {
        string text = WidgetTexts.Number(damage);
        if (textNum != null)
            textNum.content = text;
        if (textShadow != null)
            textShadow.content = text;
        anim?.Play(critical ? CriticalClip : NormalClip);
        nowShowCount++;
    }

    public override void RefreshState()
    {
    }

    protected override void FixedUpdate()
    {
        if (!shown)
            return;
        time += Time.DeltaTime;
        Transform.Position = start + new Vector3(0, riseHeight * Math.Min(time / LifeSeconds, 1), 0);
        FaceCamera();
        if (time <= LifeSeconds)
            return;
        time = 0;
        shown = false;
        nowShowCount--;
        Recycle();
    }
}
