/*
 * Checks the answer CheckTechnologyOK gives before a build or research: 2 allows it, 0 refuses it,
 * and 1 says the world limit is reached. Each test builds its own technology table from Row, sets
 * what the player or building owns, and asks through Check. The last test covers the item side,
 * where TechnologyUseItem takes the required items from the bag and TechnologyCancelUseItem gives
 * them back.
 */
using Korvandel.Tests.units;

namespace Korvandel.Tests.economy;

public class CheckTechnologyTests
{
    /// <summary>
    /// The caller's changes come last, so they override the defaults, such as the 0 in column 30
    /// that means no world limit. Column 4 is the highest level and column 9 lists requirements as
    /// id|count|isItem, joined by a hyphen.
    /// </summary>
    private static List<string> Row(string id, string type, params (int, string)[] changes) =>
        TechnologyTableTests.Row([(0, id), (3, type), (30, "0"), .. changes]);

    /// <summary>
    /// A researcher of 0 means that no building is doing the research, which turns off the checks
    /// that depend on one.
    /// </summary>
    private static int Check(string id, Player p, bool all = true, uint researcher = 0) =>
        CommonFunc.CheckTechnologyOK(TreeScope.Record(id), p, all, researcher);

    // A building that can research, registered for player 1.
    private static Character Lab() => UnitsWorld.Add(CharacterSide.My, 1000, 1000, 1);

    [Fact]
    public void A_reached_world_limit_answers_1_even_with_every_requirement_met_and_no_limit_never_counts()
    {
        using var scope = new TreeScope(Row("hedan", "Building", (30, "2"), (9, "plant|1|False")), Row("plant", "Building"), Row("free", "Building"));
        var p = TreeScope.AddPlayer(1);
        p.AddTechnologyCountOrLevel("plant", 1);
        Technology.GetInstance().AddWorldCount("hedan", 2);
        Technology.GetInstance().AddWorldCount("free", 50);

        // Two in the world meets the limit of 2, so the answer is 1 although plant is owned. The
        // free row has limit 0, and even 50 do not count against it.
        Assert.Equal((1, 2), (Check("hedan", p), Check("free", p)));
        Technology.GetInstance().AddWorldCount("hedan", -1);
        Assert.Equal(2, Check("hedan", p));
    }

    [Theory]
    [InlineData(0, 0)] // the requirement is not owned
    [InlineData(1, 0)] // owned, but level 2 is asked for
    [InlineData(2, 2)]
    public void A_requirement_needs_the_count_it_names(int owned, int expected)
    {
        using var scope = new TreeScope(Row("up", "Technology", (9, "base|2|False")), Row("base", "Technology"));
        var p = TreeScope.AddPlayer(1);
        p.AddTechnologyCountOrLevel("base", owned);
        Assert.Equal(expected, Check("up", p));
    }

    [Fact]
    public void A_research_at_its_highest_level_is_refused_only_with_a_researcher_and_every_condition()
    {
        using var scope = new TreeScope(Row("shenfa", "Technology", (4, "1")), Row("zero", "Technology", (2, "0")), Row("busy", "Technology"));
        var p = TreeScope.AddPlayer(1);
        var lab = Lab();
        p.AddTechnologyCountOrLevel("shenfa", 1);
        // The research runs in the same lab that is then asked about, and that is enough to refuse
        // it.
        Technology.GetInstance().SetResearching(1, "busy", true, lab.id);

        // Level 1 of 1 is refused only in the first call; without the full check, or without a
        // researcher, the level cap is not looked at.
        Assert.Equal((0, 2, 2), (Check("shenfa", p, true, lab.id), Check("shenfa", p, false, lab.id), Check("shenfa", p, true, 0)));
        // A 0 in column 2 refuses the research even though the player has no level in it yet.
        Assert.Equal((0, 2), (Check("zero", p, true, lab.id), Check("zero", p, false, lab.id)));
        Assert.Equal(0, Check("busy", p, true, lab.id)); // already under research in some building
    }

    [Fact]
    public void A_strengthen_research_counts_the_buildings_level_and_asks_for_its_item_only_at_level_0()
    {
        // Column 8 set to False makes the level belong to the building. The cap is 3 and one gem
        // is required.
        using var scope = new TreeScope(Row("deep", "Technology", (8, "False"), (4, "3"), (9, "gem|1|True")));
        var p = TreeScope.AddPlayer(1);
        var mine = Lab();
        p.arrayItems[0] = string.Empty;
        p.arrayItems[1] = string.Empty;
        // The player's own count is not the building's level.
        p.AddTechnologyCountOrLevel("deep", 5);

        // Level 0 and no gem: refused.
        Assert.Equal(0, Check("deep", p, true, mine.id));
        mine.characterState!.LevelUpStrengthenTechnology("deep");
        // At level 1 the missing gem no longer matters. Had the player's own 5 been used, it would
        // be over the cap of 3 and this would answer 0.
        Assert.Equal(2, Check("deep", p, true, mine.id));
        mine.characterState.LevelUpStrengthenTechnology("deep");
        mine.characterState.LevelUpStrengthenTechnology("deep");
        // Two more levels bring the building to 3, its cap.
        Assert.Equal(0, Check("deep", p, true, mine.id));
    }

    [Fact]
    public void A_missing_item_refuses_but_the_walk_goes_on_to_a_missing_technology()
    {
        using var scope = new TreeScope(Row("site", "Building", (9, "gem|1|True-plant|1|False")), Row("plant", "Building"), Row("cheap", "Building", (9, "kuangshijingyuan|1|True")));
        var p = TreeScope.AddPlayer(1);
        Assert.Equal(0, Check("site", p));
        Assert.Equal(2, Check("cheap", p)); // the start bag holds the crystal
        // This block has no table row and an empty requirement string, so nothing can refuse it.
        Assert.Equal(2, CommonFunc.CheckTechnologyOK(new TechnologyTreeBlock("potion", TechnologyType.Item, ""), p, true, 0));
    }

    [Fact]
    public void Items_taken_for_a_build_leave_their_skill_and_come_back_into_empty_slots()
    {
        using var scope = new TreeScope(Row("site", "Building", (9, "gem|1|True-orb|1|True-plant|1|False")));
        var p = TreeScope.AddPlayer(1);
        // Distinct names fill the bag, so the only slots that can become empty are those of the
        // required items.
        for (int i = 0; i < Player.BagSize; i++)
            p.arrayItems[i] = "filler" + i;
        p.arrayItems[2] = "gem";
        p.arrayItemContainSkills[2] = 7;
        p.arrayItems[4] = "orb";

        CommonFunc_GameLogic.TechnologyUseItem(TreeScope.Record("site"), p);
        // Only the item is cleared; skill 7 stays with slot 2, ready for whatever lands there
        // next.
        Assert.Equal((string.Empty, 7, string.Empty), (p.arrayItems[2], p.arrayItemContainSkills[2], p.arrayItems[4]));

        // One slot refilled by hand: the first item takes the one left, the second goes to the ground.
        p.arrayItems[4] = "apple";
        CommonFunc_GameLogic.TechnologyCancelUseItem(TreeScope.Record("site"), p);
        // The gem lands in slot 2 again and so meets its old skill number. No slot is left for the
        // orb.
        Assert.Equal(("gem", 7), (p.arrayItems[2], p.arrayItemContainSkills[2]));
        Assert.DoesNotContain("orb", p.arrayItems);
    }
}
