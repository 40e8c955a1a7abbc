using System.Globalization;
using System.Text;

/// <summary>The bonus texts of items for the interface.</summary>
public sealed partial class ItemData
{
    private const string BonusColour = "<color=#42FF68>+";
    private const string CloseColour = "</color>";
    private const string PercentClose = "%</color>";
    private const string PerSecondClose = "/s</color>";
    private const string SkillKey = "FUDAIJINENG";

    /// <summary>
    /// The description of an item: the texts of its bonus pairs joined by ", ", then, for a player's
    /// bag slot (<paramref name="bagIndex"/> 0 or more) or equipment position, the skill it carries.
    /// </summary>
    public string GetAddStrById(string itemId, ushort playerId, int bagIndex, EquipPositionType equipPositionType)
    {
        var sb = new StringBuilder();
        var info = GetEquipInfo(itemId);
        if (info != null)
        {
            var pairs = info.infoList;
            for (int i = 0; i + 1 < pairs.Count; i += 2)
            {
                string text = GetAddStrByEffectId(pairs[i], pairs[i + 1]);
                if (text.Length == 0)
                    continue;
                if (sb.Length > 0)
                    sb.Append(", ");
                sb.Append(text);
            }
        }
        if (playerId == 0)
            return sb.ToString();
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        int skill = 0;
        if (player != null)
        {
            if (bagIndex >= 0)
                skill = bagIndex < Player.BagSize ? player.arrayItemContainSkills[bagIndex] : 0;
            else if (equipPositionType != EquipPositionType.None)
                skill = player.GetEquipSkill(equipPositionType);
        }
        var config = skill is > 0 and <= ushort.MaxValue ? SkillData.GetInstance().GetData((ushort)skill) : null;
        if (config == null)
            return sb.ToString();
        var texts = Texts;
        // An item that only carries a skill starts with the skill.
        if (sb.Length > 0)
            sb.Append(", ");
        sb.Append(texts.Get(SkillKey, true)).Append("<color=cyan>").Append(texts.Get(config.nameKey, true))
            .Append("</color><color=#FFD400>(").Append(texts.Get("com_" + config.nameKey, true)).Append(")</color>");
        return sb.ToString();
    }

    /// <summary>One bonus as the interface shows it; the empty text for a kind outside 1 to 17.</summary>
    public string GetAddStrByEffectId(int kind, int value)
    {
        var (key, number, close) = kind switch
        {
            1 => ("SHENGMINGSHANGXIAN", Int(value), CloseColour),
            2 => ("SHENGMINGSHANGXIAN", Int(value / 10), PercentClose),
            3 => ("HUIXUE", Int(value / 50), PerSecondClose),
            4 => ("HUIXUE", Int(value / 10), PercentClose),
            5 => ("TILIHUIFU", (value / 50.0f).ToString(CultureInfo.InvariantCulture), PerSecondClose),
            6 => ("SHANGHAI", Int(value / 1000), CloseColour),
            7 => ("SHANGHAI", Int(value / 10), PercentClose),
            8 => ("BAOJI", Int(value / 10), PercentClose),
            9 => ("GONGJIRENSHU", Int(value), CloseColour),
            10 => ("DUIKONGSHANGHAIBEISHU", Int(value / 10 + 100), PercentClose),
            // Fifteen digits, so 100 x 0.033 reads 3.3 and not its binary neighbour.
            11 => ("BAOJISHANGHAIJIACHENG", (value * 0.033).ToString("G15", CultureInfo.InvariantCulture), PercentClose),
            12 => ("FANGYU", Int(value / 1000), CloseColour),
            13 => ("FANGYU", Int(value / 10), PercentClose),
            14 => ("WUSHIFANGYU", Int(value / 10), PercentClose),
            15 => ("GONGJIFANWEI", Int(value), CloseColour),
            16 => ("GONGSU", Int(value), CloseColour),
            17 => ("YIDONGSUDU", Int(value / 10), PercentClose),
            _ => (string.Empty, string.Empty, string.Empty),
        };
        if (key.Length == 0)
            return string.Empty;
        return Texts.Get(key, true) + BonusColour + number + close;
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
