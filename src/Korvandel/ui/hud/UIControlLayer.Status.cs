/*
 * Redraws the bars and counters when their events arrive. Each of those handlers first leaves if
 * ShowsNobody holds; the bars then read the character state cached by ShownState, the counters the
 * shown player. The bars go through NeedsRedraw, which compares with what was last drawn. Numbers
 * are mostly written into the one shared line, which must be cleared, filled and shown before its
 * next use. Skill buttons follow the local player, not a watched one.
 */
using System.Globalization;

/// <summary>
/// The shown player's status as its events arrive: the health, stamina and food bars, the gold, iron and
/// electricity counters, and the skill buttons its researches unlock.
/// </summary>
public sealed partial class UIControlLayer
{
    // Nothing is drawn for a dead local player unless a team-mate is watched.
    private bool ShowsNobody => playerDead && GameData.WatchingPlayerId == 0;

    /// <summary>
    /// The state is cached in cs and fetched again when it is missing, no longer alive or when
    /// P_Bool_1 is set, as WatchOtherPlayer does. Null means there is no shown hero, and the
    /// handlers then leave the bars alone.
    /// </summary>
    private CharacterState? ShownState(GlobalEventParam p)
    {
        if (cs == null || !cs.IsAlive() || p.P_Bool_1)
        {
            var shown = ShownPlayer;
            var hero = shown == null ? null : CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(shown.id);
            cs = hero?.characterState;
        }
        return cs;
    }

    /// <summary>Whether a bar must be drawn again for a ratio and a maximum.</summary>
    public static bool NeedsRedraw(float slider, float ratio, int max, int lastMax) =>
        Math.Abs(slider - ratio) >= 0.01f || ((ratio == 0 || ratio == 1) && slider != ratio) || max != lastMax;

    /// <summary>
    /// A maximum of 0 gives an empty bar instead of a division by zero, and a value above the
    /// maximum is held at a full bar.
    /// </summary>
    private static float Ratio(int value, int max) => max == 0 ? 0 : Math.Min(1f, (float)value / max);

    private void OnBlood(GlobalEventParam p)
    {
        if (ShowsNobody || ShownState(p) is not { } state)
            return;
        int value = state.characterStateBase.blood, max = state.Max_Blood;
        float ratio = Ratio(value, max);
        // The bar holds the last drawn ratio, so small losses add up: 500 to 495 of 1000 moves it
        // by 0.005 and is skipped, 500 to 480 is drawn. The maximum is compared too, because
        // 500/1000 and 1000/2000 share a ratio but not a text.
        if (bloodBar == null || !NeedsRedraw(bloodBar.Value, ratio, max, maxBloodValueLog))
            return;
        persent = ratio;
        // Sets the bar without telling its change listeners, since this is display and not input.
        bloodBar.SetValueWithoutNotify(ratio);
        Pair(value, max).ShowIn(Text_Blood);
        // Recorded only after drawing, so it stays the maximum that the text really shows.
        maxBloodValueLog = max;
    }

    private static bool EndlessStamina =>
        GameData.NowStage == 1 && GameTimeController.GetInstance().LogicTimeFrame <= GameData.endlessTiliTimeFrame;

    private void OnTili(GlobalEventParam p)
    {
        if (ShowsNobody || ShownState(p) is not { } state)
            return;
        // During endless stamina the refresh writes its countdown into the same Text_Tili; drawing
        // the pair here as well would overwrite it.
        if (!EndlessStamina)
        {
            int value = state.characterStateBase.tili, max = state.Max_Tili;
            float ratio = max == 0 ? 0 : (float)value / max;
            if (tiliBar != null && NeedsRedraw(tiliBar.Value, ratio, max, maxTiliValueLog))
            {
                persent = ratio;
                tiliBar.SetValueWithoutNotify(ratio);
                Pair(value, max).ShowIn(Text_Tili);
                maxTiliValueLog = max;
            }
        }
        // Stands outside the redraw test, so it also runs for changes too small to draw. It turns
        // the sprint button white and sends no command.
        if (state.characterStateBase.tili < state.characterStateBase.tili_cost)
            UpdateSpeedUpButtonColor(false);
    }

    private void OnFood(GlobalEventParam p)
    {
        if (ShowsNobody || ShownState(p) is not { } state)
            return;
        int value = state.characterStateBase.food, max = state.characterStateBase.max_food;
        float ratio = max == 0 ? 0 : (float)value / max;
        if (shiwuBar != null && NeedsRedraw(shiwuBar.Value, ratio, max, maxFoodValueLog))
        {
            persent = ratio;
            shiwuBar.SetValueWithoutNotify(ratio);
            // The share is rounded up, so 0.301 shows 31% and 0.004 still shows 1%. Rounding to
            // four places first keeps a tiny float excess from adding a percent.
            FoodText(line.Clear(), ratio).ShowIn(Text_Food);
            maxFoodValueLog = max;
        }
        // The warnings are set on each event, even if the bar was not redrawn. Below a tenth the
        // first light is on; at exactly 0 the other light and the arrow join it.
        RedLight_LackFood?.SetActive(ratio < 0.1f);
        RedLight_LackFoodMissblood?.SetActive(ratio == 0);
        Arrow_LackFood?.SetActive(ratio == 0);
    }

    // The bars' and counters' numbers change all the time: they are written into this line and shown
    // without a string (Text.SetContent).
    private readonly CharLine line = new();

    /// <summary>The food bar's text: the share, rounded up, in percent.</summary>
    public static CharLine FoodText(CharLine into, float ratio) =>
        into.Add((int)Math.Ceiling(Math.Round(ratio * 100, 4))).Add("%");

    /// <summary>
    /// Returns the shared line itself, not a copy: show it before anything else writes to the line.
    /// </summary>
    private CharLine Pair(int value, int max) => line.Clear().Add(value).Add("/").Add(max);

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.content = value;
    }

    // --- counters ----------------------------------------------------------------------------

    private void OnGold(GlobalEventParam p)
    {
        // Gold is read from the player and not from the character state, so ShownState and its
        // cache are not involved.
        if (!ShowsNobody && ShownPlayer is { } shown)
            line.Clear().Add(shown.Gold).ShowIn(Text_Gold);
    }

    private void OnIron(GlobalEventParam p)
    {
        if (!ShowsNobody && ShownPlayer is { } shown)
            line.Clear().Add(shown.Iron).ShowIn(Text_Iron);
    }

    private void OnElectric(GlobalEventParam p)
    {
        if (!ShowsNobody && ShownPlayer is { } shown)
            SetText(Text_Electric, ElectricText(shown.UsingElectric, shown.Electric, shown.Electric_Extra));
    }

    /// <summary>Used over produced electricity, red when short, with the extra electricity in green.</summary>
    public static string ElectricText(int used, int produced, int extra)
    {
        string u = used.ToString(CultureInfo.InvariantCulture), pr = produced.ToString(CultureInfo.InvariantCulture);
        // Used 12, produced 10 and extra 5 give a red 12, then /10 and a green (+5). Equal amounts
        // are not red.
        string text = produced < used ? "<color=red>" + u + "</color>/" + pr : u + "/" + pr;
        if (extra > 0)
            text += string.Format(CultureInfo.InvariantCulture, "<color=#00ff00>(+{0})</color>", extra);
        return text;
    }

    // --- skill buttons -----------------------------------------------------------------------

    private void OnTechnologyChange(GlobalEventParam p)
    {
        // Tests Me and not the shown player, so a team-mate's research does not bring up a skill
        // button here.
        if (Me is { } me && p.P_UInt32_1 == me.id)
        {
            if (p.P_String_1 == "luanchuifengbao" && me.GetTechnologyCountOrLevel(p.P_String_1) > 0)
                Button_Skill_Luanchuifengbao?.GameObject.SetActive(true);
            if (p.P_String_1 == "beihuazhishu" && me.GetTechnologyCountOrLevel(p.P_String_1) > 0)
                Button_Skill_Beihuazhishu?.GameObject.SetActive(true);
        }
        // Runs for every technology event, whoever's it is.
        GuideManager.GetInstance().CheckGuide(LayerName, Transform, -1);
    }

    public void UpdateSpeedUpButtonColor(bool isSpeedUp)
    {
        // Without the button or its image nothing happens; otherwise only the tint changes, not
        // the sprint itself.
        if (Button_SpeedUp?.GetComponent<Image>() is { } image)
            image.Color = isSpeedUp ? SprintColour : Color.White;
    }
}
