/// <summary>
/// A banner shown at a set frame of one night (a row of "cfg_DangerNight"). A class, so marking
/// it shown sticks: a tip whose frame comes while the clock stands still is seen once.
/// </summary>
public sealed class NightDangerTip
{
    public const string DangerKey = "DANGERCOMMING";
    public const string DangerSound = "danger";
    public const string LargeNumKey = "LARGEAMOUNTENEMY";
    public const string LargeNumSound = "Zhongsheng";

    [SimState] public DangerType_Tip dangerType;
    [SimState] public int nightFrame;
    [SimState] public bool notified;

    /// <summary>The banner's text in the current language and the sound it plays.</summary>
    public (string Text, string Sound) GetTipInfo() => dangerType switch
    {
        DangerType_Tip.Danger => (LanguageHelper.GetInstance().Get(DangerKey), DangerSound),
        DangerType_Tip.LargeNum => (LanguageHelper.GetInstance().Get(LargeNumKey), LargeNumSound),
        _ => (string.Empty, string.Empty),
    };
}
