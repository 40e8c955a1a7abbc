using System.Numerics;

/// <summary>
/// The damage number that jumps up where a hit lands: white, or larger and orange for a critical hit; it goes by
/// itself after half a second. At most <see cref="MaxShown"/> show at once, all of them counted together.
/// </summary>
public sealed class UI_FlyWord : UI_WorldRisingState
{
    public const string NormalClip = "UIFlyWord_Normal";
    public const string CriticalClip = "UIFlyWord_Baoji";
    public const float Life = 0.5f;
    public const int MaxShown = 20;
    private const float Scatter = 0.3f;

    public Text? textNum;
    /// <summary>The same number in black, under it, so it reads on any ground.</summary>
    public Text? textShadow;

    /// <summary>Damage numbers showing now, all of them together.</summary>
    public static int nowShowCount;

    static UI_FlyWord() => FrameLoop.OnReset(() => nowShowCount = 0);

    public UI_FlyWord()
    {
        srartHeight = 1.5f;
        riseHeight = 0.8f;
    }

    protected override float LifeSeconds => Life;

    public override bool Bind(Character? character, Camera? camera)
    {
        if (!base.Bind(character, camera))
            return false;
        var at = Ground(character!);
        // Looks only: the unsynchronised generator scatters the numbers.
        StartAt(new Vector3(at.X + VisualRandom.Range(-Scatter, Scatter), srartHeight + VisualRandom.Range(-Scatter, Scatter), at.Z));
        return true;
    }

    // The number is written as characters into the texts' own storage, made with the widget: a value first
    // struck in a busy fight makes no string.
    private const int NumberLength = 11;
    private static readonly CharLine line = new(NumberLength);

    protected override void Awake()
    {
        base.Awake();
        textNum?.ReserveContent(NumberLength);
        textShadow?.ReserveContent(NumberLength);
    }

    public void SetValue(int damage, bool critical)
    {
        line.Clear().Add(damage);
        line.ShowIn(textNum);
        line.ShowIn(textShadow);
        anim?.Play(critical ? CriticalClip : NormalClip);
        nowShowCount++;
    }

    protected override void OnExpired() => nowShowCount--;
}
