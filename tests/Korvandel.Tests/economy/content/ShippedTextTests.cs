/*
 * Compares finished texts from the shipped tables with what a player should read, over several
 * stages and languages. Each row of Texts goes through Stage, which loads the services for that
 * stage and language and adds the local player; the test then gives that player the row's
 * technologies and bag item and asks LanguageHelper for the text. The services are singletons that
 * keep their tables, so Dispose empties them before the host goes. The expected strings hold real
 * game numbers, so changing a shipped table can require changing a row here.
 */
namespace Korvandel.Tests.economy;

/// <summary>The shipped texts filled in on the shipped stages, with the local player's technologies and bag.</summary>
public sealed class ShippedTextTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly int oldStage = GameData.NowStage;

    /// <summary>
    /// The field initialisers have already run here, so the host exists and oldStage holds the
    /// stage from before the test. The id 1 must match the one Stage gives to AddNewPlayer, or the
    /// texts would find no local player.
    /// </summary>
    public ShippedTextTests()
    {
        GameData.MyId = 1;
    }

    public void Dispose()
    {
        PlayersData.GetInstance().Reset();
        Technology.GetInstance().Reset();
        SkillData.GetInstance().Reset();
        LanguageHelper.GetInstance().Reset();
        // Without this the helper would count as loaded and the next test could meet an emptied
        // table.
        LanguageHelper.GetInstance().inited = false;
        GameData.NowStage = oldStage;
        GameData.MyId = 0;
        host.Dispose();
    }

    /// <summary>
    /// The stage number comes first, since the tables loaded afterwards depend on it:
    /// com_xibaoqianghua says 12 on stage 1 and 120 on stage 2. SetLanguage follows Init because
    /// Init makes its own choice of language, which would otherwise replace the row's.
    /// </summary>
    private static Player Stage(int stage, LanguageTyoe language)
    {
        GameData.NowStage = stage;
        Technology.GetInstance().Init();
        SkillData.GetInstance().Init();
        var helper = LanguageHelper.GetInstance();
        helper.Init();
        helper.SetLanguage(language);
        using var log = Log.Capture(quiet: true);
        return PlayersData.GetInstance().AddNewPlayer(1, null);
    }

    // Owned technologies as "id" or "id*count"; the bag's items.
    public static TheoryData<int, LanguageTyoe, string, string, string, string> Texts => new()
    {
        { 1, LanguageTyoe.English, "com_xibaoqianghua", "", "", "Your hero deals 12 more damage." },
        { 1, LanguageTyoe.English, "com_xibaoqianghua", "xibaoqianghua", "", "Your hero deals 24 more damage." },
        { 1, LanguageTyoe.English, "com_xibaoqianghua", "xibaoqianghua*2", "", "Your hero deals 24 more damage." },
        { 2, LanguageTyoe.English, "com_xibaoqianghua", "", "", "Your hero deals 120 more damage." },
        { 5, LanguageTyoe.German, "com_danbaihuoxing", "", "", "Dein Held erholt 4 Ausdauer mehr pro Sekunde." },
        { 4, LanguageTyoe.French, "com_yujisuan", "", "", "Tes unités font 10 % de dégâts critiques en plus et gagnent 1 % de critique." },
        { 3, LanguageTyoe.Korean, "com_miehuoyanjiu", "miehuoyanjiu*2", "", "공격한 적의 체력 회복을 5초 동안 75% 낮춘다." },
        { 1, LanguageTyoe.English, "com_skill_jipao", "", "", "Run much faster for a while at once. Costs 10 stamina." },
        { 1, LanguageTyoe.Japanese, "com_skill_beihuazhishu", "", "", "巨大化し、しばらく攻撃範囲とダメージが大きく上がる。スタミナ30消費。" },
        { 1, LanguageTyoe.English, "com_kuangjing1", "", "kuangshijingyuan",
          "Yields gold while a hero digs here.\n\nRequires: <color=#00ff00>Gold Crystal</color>" },
        // The requirements' heading in each language's own punctuation, never glued to the first requirement.
        { 1, LanguageTyoe.German, "com_kuangjing3", "", "",
          "Liefert Eisen, solange ein Held hier gräbt.\n\nBenötigt: <color=red>Eisenkristall</color>" },
        { 1, LanguageTyoe.French, "com_kuangjing3", "", "",
          "Rapporte du fer tant qu'un héros y creuse.\n\nRequiert : <color=red>Cristal de fer</color>" },
        { 1, LanguageTyoe.Chinese_Traditional, "com_kuangjing3", "", "",
          "英雄在此挖掘時產出鐵。\n\n需要：<color=red>鐵晶</color>" },
        { 1, LanguageTyoe.Japanese, "com_kuangjing3", "", "",
          "英雄が掘ると鉄が出る。\n\n必要：<color=red>鉄の結晶</color>" },
        { 1, LanguageTyoe.Korean, "com_kuangjing3", "", "",
          "영웅이 채굴하는 동안 철을 얻는다.\n\n필요: <color=red>철 결정</color>" },
        { 1, LanguageTyoe.Spanish, "com_kuangjing3", "", "",
          "Da hierro mientras un héroe cava aquí.\n\nRequiere: <color=red>Cristal de hierro</color>" },
        { 4, LanguageTyoe.English, "com_luxifa", "beiyongdianchi", "",
          "Each point of unused electricity gives all your units 1% more damage, and the nights sound different.\n\nRequires: <color=red>Spare Batteries ×2</color>" },
        { 4, LanguageTyoe.Chinese, "com_luxifa", "beiyongdianchi*2", "",
          "每点空闲电力使你所有单位的伤害提高1%，还会改变夜晚的音乐。\n\n需要：<color=#00ff00>备用电池 ×2</color>" },
        { 2, LanguageTyoe.English, "com_apple", "", "", "Damage +10 for good." },
        { 1, LanguageTyoe.English, "com_apple", "", "", "Restores half your maximum health and fills you a little." },
        { 1, LanguageTyoe.Chinese_Traditional, "4002", "", "", "機槍塔 II" },
    };

    /// <summary>
    /// Numbers are those of the next level, so owning xibaoqianghua once moves 12 to 24, and owning
    /// it twice stays at 24. For com_luxifa one beiyongdianchi leaves the requirement of two red,
    /// and "*2" turns it green.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void ShippedTextsAreFilledInFromTheStagesNumbers(int stage, LanguageTyoe language, string key, string owned, string bag, string expected)
    {
        var me = Stage(stage, language);
        // An empty string yields no entries, so nothing is owned. "miehuoyanjiu*2" splits into the
        // id and 2; an id without a star counts once.
        foreach (var entry in owned.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('*');
            me.AddTechnologyCountOrLevel(parts[0], parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
        }
        // Every slot is emptied first, so that nothing a new player may carry can meet a
        // requirement and turn it green.
        for (int i = 0; i < me.arrayItems.Length; i++)
            me.arrayItems[i] = string.Empty;
        // The whole string goes into one slot, so a row can name one item at most.
        if (bag.Length > 0)
            me.arrayItems[2] = bag;
        Assert.Equal(expected, LanguageHelper.GetInstance().Get(key, true));
    }
}
