using System.Globalization;
using System.Text;

/// <summary>
/// The interface's texts: a key's text in the current language with the numbers of
/// technology and skill descriptions filled in and, on request, a technology's requirements
/// appended, coloured by whether the local player meets them.
/// </summary>
public sealed class LanguageHelper : Global.Singleton<LanguageHelper>
{
    private const string SkillPrefix = "com_skill_";
    private const string DescriptionPrefix = "com_";
    private const string MetColour = "<color=#00ff00>";
    private const string UnmetColour = "<color=red>";
    private const string CloseColour = "</color>";

    public bool inited;

    private Player? myPlayer;

    /// <summary>Raised when the tables are (re)read or the language changes; localised widgets refill.</summary>
    public static event Action? OnLocalize;

    /// <summary>Reads the tables (the current stage's rows included) and refills the localised widgets.</summary>
    public void Init()
    {
        inited = true;
        Language.GetInstance().Init();
        OnLocalize?.Invoke();
    }

    public void SetLanguage(LanguageTyoe type)
    {
        Language.GetInstance().SetLanguage(type);
        OnLocalize?.Invoke();
    }

    /// <summary>The filled-in text of a key; empty for a key without a row.</summary>
    public string Get(string key, bool needTecMsg = true)
    {
        if (!inited)
            Init();
        var text = Language.GetInstance().Get(key);
        if (text.Length == 0)
            return string.Empty;
        return CaculateValue(key, text, needTecMsg);
    }

    /// <summary>
    /// The filled-in description of a building that stands: what it needed was there when it was built, so its
    /// requirements read as met even once an item they named has been used up.
    /// </summary>
    public string GetStanding(string key)
    {
        if (!inited)
            Init();
        var text = Language.GetInstance().Get(key);
        if (text.Length == 0)
            return string.Empty;
        return CaculateValue(key, text, true, allMet: true);
    }

    /// <summary>Forgets the local player at battle end.</summary>
    public void Reset()
    {
        myPlayer = null;
    }

    private string CaculateValue(string key, string text, bool needTecMsg, bool allMet = false)
    {
        myPlayer ??= PlayersData.GetInstance().MyPlayer;
        if (myPlayer == null)
            return text;
        if (key.Contains(SkillPrefix, StringComparison.Ordinal))
            return FillSkillCost(key.Substring(SkillPrefix.Length), text);
        if (!key.Contains(DescriptionPrefix, StringComparison.Ordinal))
            return text;

        string id = key.Substring(DescriptionPrefix.Length);
        var record = Technology.GetInstance().GetTechnology(id);
        if (record == null)
            return text;
        var language = Language.GetInstance();
        if (language.TryGetParamsByLevel(key, out var parameters))
        {
            long level = Math.Min(record.maxLevel, myPlayer.GetTechnologyCountOrLevel(id) + 1);
            var args = new object[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
                args[i] = parameters[i] * level;
            text = Format(text, args);
        }
        if (needTecMsg && record.needTechnologys.Length > 0)
            text = AppendRequirements(text, record, myPlayer, language, allMet);
        return text;
    }

    private static string FillSkillCost(string skillName, string text)
    {
        if (!Enum.GetNames<SkillId>().Contains(skillName, StringComparer.Ordinal))
            return text;
        var skill = Enum.Parse<SkillId>(skillName);
        if (!SkillData.GetInstance().TryGetData((int)skill, out var config))
            return text;
        return Format(text, config.cost_tili);
    }

    private static string AppendRequirements(string text, TechnologyTreeBlock record, Player player, Language language, bool allMet)
    {
        var sb = new StringBuilder(text);
        // The heading carries its language's own punctuation and spacing ("Requires: ", "需要：").
        sb.Append("\n\n").Append(language.Get("XUYAO"));
        for (int i = 0; i < record.needTechnologys.Length; i++)
        {
            var need = record.needTechnologys[i];
            if (i > 0)
                sb.Append(", ");
            bool met = allMet || (need.isItem
                ? Array.IndexOf(player.arrayItems, need.id) >= 0
                : player.GetTechnologyCountOrLevel(need.id) >= need.levelOrNum);
            sb.Append(met ? MetColour : UnmetColour).Append(language.Get(need.id));
            if (need.levelOrNum > 1)
                sb.Append(language.Get("CHENG")).Append(need.levelOrNum.ToString(CultureInfo.InvariantCulture));
            sb.Append(CloseColour);
        }
        return sb.ToString();
    }

    // A text whose placeholders the arguments do not fill is shown as written.
    private static string Format(string text, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
