/*
 * Shows the base values of a hero or building, each followed by its gain in green. OnHeadClick
 * closes the panel if it is open and otherwise passes the shown hero's state to ShowBuildingState,
 * which fills every text. The static formatters work from their arguments alone and share Green
 * for the gain.
 */
using System.Globalization;

/// <summary>The stat panel of a hero or building: name, description, and each value with its bonus.</summary>
public sealed partial class UIControlLayer
{
    public void OnHeadClick()
    {
        // An open panel is closed whichever hero or building it describes; it takes a second click
        // to see the hero.
        if (BuildingStateBg != null && BuildingStateBg.ActiveSelf)
        {
            HideBuildingState();
            return;
        }
        var shown = ShownPlayer;
        var hero = shown == null ? null : CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(shown.id);
        if (hero?.characterState is { } state)
            ShowBuildingState(state);
    }

    public void ShowBuildingState(CharacterState state)
    {
        if (BuildingStateBg == null)
            return;
        if (BuildingStateBg.ActiveSelf)
        {
            // The panel is already open, so its animation is stopped and played again to mark the
            // change of content.
            anim_BuildingStateBg?.Stop();
            anim_BuildingStateBg?.Play("Show");
        }
        else
        {
            BuildingStateBg.SetActive(true);
        }
        var helper = LanguageHelper.GetInstance();
        // A hero has no Building and so gets an empty id. Name and description are then emptied,
        // which also removes the texts of a building shown before.
        string id = state.GetComponent<Building>()?.my_technologyId ?? string.Empty;
        bool known = id.Length > 0 && Technology.GetInstance().GetTechnology(id) != null;
        SetText(Text_Name, known ? helper.Get(id, true) : string.Empty);
        // A building that stands met its requirements: they keep the colour of met ones.
        SetText(TextComment, known ? helper.GetStanding("com_" + id) : string.Empty);
        var b = state.characterStateBase;
        SetText(TextGongji_Num, WithBonus((int)b.damage.integer, (int)state.Damage.integer));
        SetText(TextFangyu_Num, WithBonus((int)b.defence.integer, (int)state.Defence.integer));
        SetText(TextXueliang_Num, WithBonus(b.max_blood, state.Max_Blood));
        SetText(TextGongsu_Num, AttackRateText(b.attackSpeed, state.AttackSpeed));
        SetText(TextRange_Num, RangeText(b.attackRange.i, state.AttackRange.i));
    }

    public void HideBuildingState() => BuildingStateBg?.SetActive(false);

    private static string Green(string value) => "<color=#00ff00>+" + value + "</color>";

    /// <summary>
    /// A base of 10 and a current value of 13 give 10 with a green +3. A current value at or below
    /// the base shows the base alone.
    /// </summary>
    public static string WithBonus(int baseValue, int current) =>
        baseValue.ToString(CultureInfo.InvariantCulture) + (current > baseValue ? Green((current - baseValue).ToString(CultureInfo.InvariantCulture)) : "");

    /// <summary>Attacks per second from the base interval, and the gain of the current one.</summary>
    public static string AttackRateText(int baseInterval, int currentInterval)
    {
        // A zero interval has no rate, and dividing by it would give infinity.
        if (baseInterval == 0)
            return "-";
        // Intervals count twentieths of a second. A base of 10 gives 2.00, and a current interval
        // of 8 gives 2.50, so a green +0.50 follows.
        float rate = 20f / baseInterval;
        string text = rate.ToString("0.00", CultureInfo.InvariantCulture);
        if (currentInterval != baseInterval && currentInterval != 0)
            text += Green((20f / currentInterval - rate).ToString("0.00", CultureInfo.InvariantCulture));
        return text;
    }

    /// <summary>The base range in whole units, and the gain of the current one.</summary>
    public static string RangeText(int baseRange, int currentRange)
    {
        if (baseRange == 0)
            return "-";
        // Integer division drops the fraction of the base, but the gain keeps its own: 1500 and
        // 2000 give 1 with a green +0.5.
        string text = (baseRange / 1000).ToString(CultureInfo.InvariantCulture);
        if (currentRange > baseRange)
            text += Green(((currentRange - baseRange) / 1000.0).ToString(CultureInfo.InvariantCulture));
        return text;
    }
}
