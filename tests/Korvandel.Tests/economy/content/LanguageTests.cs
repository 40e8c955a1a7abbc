/*
 * Checks how LanguageHelper chooses a language, lays the stage's text table over the common one,
 * and fills placeholders from technology and skill numbers. The constructor writes small tables
 * through a ContentFixture and puts a few technologies and one skill into the singletons; the
 * tests then read texts through Get. A test that expects numbers or a requirement list must call
 * AddLocalPlayer first, because texts stay unfilled without a local player. The services and
 * GameData are static state shared with other tests, so Dispose resets them and puts back the
 * saved stage and player id.
 */
using Korvandel.Tests.core.data;

namespace Korvandel.Tests.economy;

public sealed class LanguageTests : IDisposable
{
    private const ushort LocalId = 1;
    private readonly ContentFixture content = new();
    private readonly int oldStage = GameData.NowStage;
    private readonly ushort oldMyId = GameData.MyId;

    // Columns: key, the eight languages in enumeration order, per-level parameters.
    private const string Common =
        "key,zh,zh_tw,en,de,es,fr,ja,ko,param\n" +
        "XUYAO,需要：,需要：,Needs: ,Braucht: ,Requiere: ,Requis : ,必要：,필요: ,0\n" +
        "CHENG,×,×, x, x, x, x,×,×,\n" +
        "lab,实验室,實驗室,Lab,Labor,Laboratorio,Labo,研究所,연구소,\n" +
        "armour,护甲,護甲,Armour,Rüstung,Armadura,Armure,装甲,갑옷,\n" +
        "crystal,晶体,晶體,Crystal,Kristall,Cristal,Cristal,結晶,결정,\n" +
        "com_armour,攻击+{0}|{1},,Attack +{0} and +{1},,,,,,10|20\n" +
        "com_bad,,,Needs {1},,,,,,5\n" +
        "com_skill_jipao,,,Costs {0} stamina,,,,,,\n" +
        "com_skill_Jipao,,,Costs {0} stamina,,,,,,\n" +
        "STAGEKEY,通用,,common,,,,,,\n";

    /// <summary>
    /// STAGEKEY also stands in Common with another text, so reading "stage" proves the replacement;
    /// com_lab stands only here.
    /// </summary>
    private const string Stage =
        "key,zh,zh_tw,en,de,es,fr,ja,ko,param\n" +
        "STAGEKEY,关卡,,stage,,,,,,\n" +
        "com_lab,,,Grows by {0},,,,,,7\n";

    /// <summary>
    /// The stage is set before anything loads, because the stage table is looked up by its number.
    /// Setting GlobalSetting.setting to null drops settings kept from an earlier test, so that the
    /// English written here can count.
    /// </summary>
    public LanguageTests()
    {
        GameData.NowStage = 3;
        GameData.MyId = LocalId;
        content.Write("Data/cfg_Language.csv", Common);
        content.Write("Data/Stage3/cfg_Language.csv", Stage);
        content.Write("Data/GlobalSetting.asset.json", "{ \"_languageType\": \"English\" }");
        GlobalSetting.setting = null;
        ResetServices();
        // Armour has both kinds of requirement: one crystal as a bag item, and lab at level 3. Its
        // own maxLevel of 3 caps the scaling in ArmourLevels.
        var technology = Technology.GetInstance();
        technology.dicTechnology["armour"] = new TechnologyTreeBlock
        {
            id = "armour",
            maxLevel = 3,
            needTechnologys =
            [
                new TecRely { id = "crystal", levelOrNum = 1, isItem = true },
                new TecRely { id = "lab", levelOrNum = 3 },
            ],
        };
        technology.dicTechnology["lab"] = new TechnologyTreeBlock { id = "lab", maxLevel = 5 };
        technology.dicTechnology["bad"] = new TechnologyTreeBlock { id = "bad" };
        SkillData.GetInstance().dicSkill[(int)SkillId.jipao] = new SkillConfig { cost_tili = 15 };
    }

    /// <summary>
    /// Runs before and after each test. Clearing inited makes the next Get load the tables again,
    /// which the tests that never call Init rely on.
    /// </summary>
    private static void ResetServices()
    {
        PlayersData.GetInstance().Reset();
        Technology.GetInstance().Reset();
        SkillData.GetInstance().dicSkill.Clear();
        LanguageHelper.GetInstance().Reset();
        LanguageHelper.GetInstance().inited = false;
    }

    public void Dispose()
    {
        ResetServices();
        GlobalSetting.setting = null;
        GameSetting.Reset();
        GameData.NowStage = oldStage;
        GameData.MyId = oldMyId;
        content.Dispose();
    }

    private static Player AddLocalPlayer()
    {
        using var log = Log.Capture(quiet: true); // no stage settings in this content
        return PlayersData.GetInstance().AddNewPlayer(LocalId, null);
    }

    private static string Get(string key, bool needTecMsg = true) => LanguageHelper.GetInstance().Get(key, needTecMsg);

    [Theory]
    [InlineData(0, LanguageTyoe.English)]
    [InlineData(9, LanguageTyoe.English)]
    [InlineData(-1, LanguageTyoe.English)]
    [InlineData(7, LanguageTyoe.Japanese)]
    public void TheStoredChoiceWinsOnlyWhenItNamesALanguage(int stored, LanguageTyoe expected)
    {
        // The eight languages are numbered from 1, so 0, -1 and 9 name none and the English of the
        // settings file applies, while 7 is Japanese, the seventh language column.
        KeyValueStore.SetInt(Language.LanTypeKey, stored);
        LanguageHelper.GetInstance().Init();
        Assert.Equal(expected, Language.GetInstance().GetLanguageType());
    }

    [Fact]
    public void AChosenLanguageIsKeptForTheNextStart()
    {
        var helper = LanguageHelper.GetInstance();
        helper.Init();
        Assert.Equal("Lab", Get("lab"));
        int raised = 0;
        void Count() => raised++;
        // Added after the first Init, so only SetLanguage and the second Init are counted. The
        // event is static: a handler left on it would also be called by later tests, hence the
        // finally.
        LanguageHelper.OnLocalize += Count;
        try
        {
            helper.SetLanguage(LanguageTyoe.Korean);
            Assert.Equal(1, raised);
            Assert.Equal("연구소", Get("lab"));
            Assert.Equal((int)LanguageTyoe.Korean, KeyValueStore.GetInt(Language.LanTypeKey));

            // A second Init plays the next start. It must take Korean from the store although the
            // settings file still says English.
            helper.Init();
            Assert.Equal(2, raised);
            Assert.Equal(LanguageTyoe.Korean, Language.GetInstance().GetLanguageType());
        }
        finally
        {
            LanguageHelper.OnLocalize -= Count;
        }
    }

    [Fact]
    public void TheStageTableReplacesCommonRowsByKey()
    {
        AddLocalPlayer();
        Assert.Equal("stage", Get("STAGEKEY"));
        // The stage row brings its own parameters: level 1 of "lab" gives 7 x 1.
        Assert.Equal("Grows by 7", Get("com_lab"));
        Assert.Equal("7", Language.GetInstance().GetParamByLevel("com_lab"));
    }

    /// <summary>
    /// The parameters 10|20 are multiplied by the level that would be reached next, at most
    /// maxLevel: owning 1 gives 2 x 10 and 2 x 20, while owning 3 or 7 stays at 3 x 10 and 3 x 20.
    /// </summary>
    public static TheoryData<int, string> ArmourLevels => new()
    {
        { 0, "Attack +10 and +20" },
        { 1, "Attack +20 and +40" },
        { 2, "Attack +30 and +60" },
        { 3, "Attack +30 and +60" }, // at the maximum the numbers stay at the maximum's
        { 7, "Attack +30 and +60" },
    };

    [Theory]
    [MemberData(nameof(ArmourLevels))]
    public void PerLevelParametersAreScaledByTheNextLevel(int owned, string expected)
    {
        var player = AddLocalPlayer();
        player.AddTechnologyCountOrLevel("armour", owned);
        // Passing false leaves out the requirement list, so only the scaled numbers are compared.
        Assert.Equal(expected, Get("com_armour", false));
    }

    [Fact]
    public void RequirementsAreListedInTableOrderColouredByWhetherTheyAreMet()
    {
        var player = AddLocalPlayer();
        player.arrayItems[0] = string.Empty;
        player.arrayItems[4] = "crystal";
        player.AddTechnologyCountOrLevel("lab", 2);
        Assert.Equal("Attack +10 and +20\n\nNeeds: <color=#00ff00>Crystal</color>, <color=red>Lab x3</color>",
            Get("com_armour"));

        player.arrayItems[4] = string.Empty;
        // The call adds to what is owned: 2 + 1 reaches the required 3 and lab turns green, while
        // the emptied slot turns crystal red. The "x3" is made of the CHENG text and the number; a
        // requirement of one shows no number.
        player.AddTechnologyCountOrLevel("lab", 1);
        Assert.Equal("Attack +10 and +20\n\nNeeds: <color=red>Crystal</color>, <color=#00ff00>Lab x3</color>",
            Get("com_armour"));
    }

    [Theory]
    [InlineData("MISSING", true, "")]
    [InlineData("MISSING", false, "")]
    [InlineData("com_missing", true, "")]
    [InlineData("com_bad", true, "Needs {1}")] // one argument for {1}: shown as written
    [InlineData("com_skill_jipao", true, "Costs 15 stamina")]
    [InlineData("com_skill_Jipao", true, "Costs {0} stamina")] // not a skill name: case counts
    [InlineData("lab", true, "Lab")]
    public void TextsAreFilledInOrShownAsWritten(string key, bool needTecMsg, string expected)
    {
        AddLocalPlayer();
        Assert.Equal(expected, Get(key, needTecMsg));
    }

    [Fact]
    public void WithoutALocalPlayerTextsAreUnchanged()
    {
        // No player was added, so the placeholders stay and no requirement list follows, even
        // though Get asks for it by default.
        Assert.Equal("Attack +{0} and +{1}", Get("com_armour"));
        Assert.Equal("Costs {0} stamina", Get("com_skill_jipao"));
    }
}
