using System.Globalization;
using System.Numerics;

/// <summary>
/// The HUD's refresh five times a second: the day track, the clock or leak counter, the endless-stamina
/// countdown of stage 1 and the pick-up button. Every text it can show is made once, or written as
/// characters into the text's own storage (the leak counter), so a refresh builds no string.
/// </summary>
public sealed partial class UIControlLayer
{
    protected override void Update()
    {
        if (!GameLogic.isBattleStart)
            return;
        t += Time.DeltaTime;
        if (t <= RefreshSeconds)
            return;
        t = 0;
        var clock = GameTimeController.GetInstance();
        float d = clock.DayPersent1000 / 1000f;
        if (DayIcon != null)
            DayIcon.anchoredPosition = new Vector2(d < 0.5f ? d * 110 : (d - 0.5f) * 110 - 55, DayIcon.anchoredPosition.Y);
        if (NightIcon != null)
            NightIcon.anchoredPosition = new Vector2(d * 110 - 55, NightIcon.anchoredPosition.Y);
        // The texts are built again only when what they show changed: a frame must not allocate.
        int clockKey = ClockKey(clock);
        if (Text_Time != null && clockKey != shownClockKey)
        {
            shownClockKey = clockKey;
            if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
                LeakText(line.Clear()).ShowIn(Text_Time);
            else
                Text_Time.content = ShownClockText(clock);
        }
        if (GameManager.GetStageEnemyRefreshType() != StageEnemyRefreshType.td && GameData.NowStage == 1
            && clock.LogicTimeFrame <= GameData.endlessTiliTimeFrame && Text_Tili != null)
        {
            int left = (GameData.endlessTiliTimeFrame - clock.LogicTimeFrame) / GameData.g_frameCountPerSec;
            string label = LanguageHelper.GetInstance().Get("WUXIANTILI", true);
            if (left != shownTiliLeft || !ReferenceEquals(label, shownTiliLabel))
            {
                shownTiliLeft = left;
                shownTiliLabel = label;
                Text_Tili.content = EndlessTiliText(label, left);
            }
        }
        if (Button_PickUp != null)
        {
            bool near = CheckItemOnGround(PickUpReach);
            if (Button_PickUp.GameObject.ActiveSelf != near)
                Button_PickUp.GameObject.SetActive(near);
        }
    }

    private int shownClockKey = int.MinValue, shownTiliLeft = int.MinValue;
    private string? shownTiliLabel;

    // Every text the running clock and the endless-stamina countdown can show, made once (the first refresh
    // of a battle, or a new language), so a second passing builds no string.
    private string[] clockTexts = [];
    private string[] tiliTexts = [];
    private string? tiliTextsLabel;

    private string ShownClockText(GameTimeController clock)
    {
        int seconds = clock.GetTodaySencond_Left_DayOrNight();
        int most = clock.OneDayTime_Second;
        if (seconds < 0 || seconds > most)
            return ClockText(clock);
        if (clockTexts.Length != most + 1)
        {
            clockTexts = new string[most + 1];
            for (int i = 0; i <= most; i++)
                clockTexts[i] = ClockText(i);
        }
        return clockTexts[seconds];
    }

    private string EndlessTiliText(string label, int left)
    {
        int most = GameData.endlessTiliTimeFrame / GameData.g_frameCountPerSec;
        if (left < 0 || left > most)
            return EndlessTiliText(label, left.ToString(CultureInfo.InvariantCulture));
        if (!ReferenceEquals(label, tiliTextsLabel) || tiliTexts.Length != most + 1)
        {
            tiliTextsLabel = label;
            tiliTexts = new string[most + 1];
            for (int i = 0; i <= most; i++)
                tiliTexts[i] = EndlessTiliText(label, i.ToString(CultureInfo.InvariantCulture));
        }
        return tiliTexts[left];
    }

    private static string EndlessTiliText(string label, string left) => label + "：" + left + "s";

    // What the clock text shows, as one number: the leak counter's two values, else the seconds left.
    private static int ClockKey(GameTimeController clock) =>
        GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td
            ? -1 - (Math.Max(GameData.maxTdMissedEnemyCount - GameData.tdMissedEnemyCount, 0) * 10000 + GameData.maxTdMissedEnemyCount)
            : clock.GetTodaySencond_Left_DayOrNight();

    /// <summary>The leak counter of a tower-defence stage, else the time left in this day or night half.</summary>
    public static string ClockText(GameTimeController clock)
    {
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
            return LeakText(new CharLine()).Chars.ToString();
        return ClockText(clock.GetTodaySencond_Left_DayOrNight());
    }

    // The leaks still allowed over the most allowed.
    private static CharLine LeakText(CharLine into) =>
        into.Add(Math.Max(GameData.maxTdMissedEnemyCount - GameData.tdMissedEnemyCount, 0)).Add("/").Add(GameData.maxTdMissedEnemyCount);

    private static string ClockText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
}
