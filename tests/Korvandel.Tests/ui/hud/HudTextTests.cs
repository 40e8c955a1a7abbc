namespace Korvandel.Tests.ui;

/// <summary>What the HUD writes, as the rules compute it.</summary>
public sealed class HudTextTests
{
    [Theory]
    [InlineData(20, 16, "1.00<color=#00ff00>+0.25</color>")]
    [InlineData(20, 20, "1.00")]
    [InlineData(0, 10, "-")]
    public void AttackRateIsPerSecondWithItsGain(int baseInterval, int current, string expected) =>
        Assert.Equal(expected, UIControlLayer.AttackRateText(baseInterval, current));

    [Theory]
    [InlineData(12000, 14500, "12<color=#00ff00>+2.5</color>")]
    [InlineData(12000, 12000, "12")]
    [InlineData(0, 5000, "-")]
    public void RangeIsInWholeUnitsWithItsGain(int baseRange, int current, string expected) =>
        Assert.Equal(expected, UIControlLayer.RangeText(baseRange, current));

    [Theory]
    [InlineData(0.123f, "13%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    public void FoodIsShownRoundedUp(float ratio, string expected) => Assert.Equal(expected, UIControlLayer.FoodText(new CharLine(), ratio).Chars.ToString());

    [Theory]
    [InlineData(0.004f, 0f, 100, 100, true)] // exactly 0 is drawn exactly
    [InlineData(0.5f, 0.505f, 100, 100, false)]
    [InlineData(0.5f, 0.5f, 100, 120, true)] // a new maximum redraws the text
    [InlineData(0.5f, 0.52f, 100, 100, true)]
    public void BarsRedrawOnRealChanges(float slider, float ratio, int max, int lastMax, bool redraw) =>
        Assert.Equal(redraw, UIControlLayer.NeedsRedraw(slider, ratio, max, lastMax));

    [Theory]
    [InlineData(5, 10, 0, "5/10")]
    [InlineData(12, 10, 0, "<color=red>12</color>/10")]
    [InlineData(5, 10, 20, "5/10<color=#00ff00>(+20)</color>")]
    public void ElectricityShowsShortageAndExtra(int used, int produced, int extra, string expected) =>
        Assert.Equal(expected, UIControlLayer.ElectricText(used, produced, extra));

    [Fact]
    public void AStandingBuildingsRequirementsReadAsMetOnceTheItemIsUsedUp()
    {
        using var world = new WidgetWorld();
        Technology.GetInstance().Reset();
        Technology.GetInstance().Init();
        var helper = LanguageHelper.GetInstance();
        helper.Reset();
        try
        {
            // The mine needs a crystal from the bag; the bag holds none (the mine used it).
            Array.Fill(PlayersData.GetInstance().MyPlayer!.arrayItems, string.Empty);
            // The helper first: its first use reads the tables and the stored language, which an earlier test
            // may have left other than the store's.
            string needs = helper.Get("com_kuangjing3", true);
            string crystal = Language.GetInstance().Get("shenmitiejing");
            Assert.Contains("<color=red>" + crystal, needs);
            string standing = helper.GetStanding("com_kuangjing3");
            Assert.Contains("<color=#00ff00>" + crystal, standing);
            Assert.DoesNotContain("<color=red>", standing);
        }
        finally
        {
            helper.Reset();
        }
    }

    [Fact]
    public void TheLeakCounterNeverGoesBelowZero()
    {
        using var host = new HeadlessHost();
        int stage = GameData.NowStage;
        try
        {
            GameData.NowStage = 2;
            GameData.tdMissedEnemyCount = 16;
            Assert.Equal("0/15", UIControlLayer.ClockText(GameTimeController.GetInstance()));
        }
        finally
        {
            GameData.NowStage = stage;
            GameData.tdMissedEnemyCount = 0;
        }
    }

    [Fact]
    public void GroundItemsInReachAreFoundInColumnThenRowOrder()
    {
        // The hero stands in block (5, 5); items lie around it.
        var at = new VInt3(55000, 0, 55000);
        var blocks = new Dictionary<int, (uint, VInt3)[]>
        {
            [5 + 40 * 5] = [(1, new VInt3(57000, 0, 55000))], // 2000 away in x: never in reach
            [4 + 40 * 6] = [(2, new VInt3(54000, 0, 56000))], // sum 2000, column 4
            [5 + 40 * 4] = [(3, new VInt3(56000, 0, 54000))], // sum 2000, column 5: found later
            [6 + 40 * 5] = [(4, new VInt3(56500, 0, 55000))], // sum 1500 but x 1500: in reach, nearest
        };
        var old = GroundItems.ItemsOfBlock;
        GroundItems.ItemsOfBlock = b => blocks.TryGetValue(b, out var items) ? items : [];
        try
        {
            Assert.Equal(4u, GroundItems.Nearest(at, 2000));
            Assert.Equal(2u, GroundItems.First(at, 2000));
            blocks.Remove(6 + 40 * 5);
            Assert.Equal(2u, GroundItems.Nearest(at, 2000));
            Assert.Equal(0u, GroundItems.Nearest(at, 1000));
        }
        finally
        {
            GroundItems.ItemsOfBlock = old;
        }
    }

    [Fact]
    public void LookingForGroundItemsTakesNoNewStorageHoweverManyLieInABlock()
    {
        // More items in the hero's block than any block has held before: the look must not grow a copy of them.
        var at = new VInt3(55000, 0, 55000);
        var crowd = Enumerable.Range(1, 200).Select(i => ((uint)i, new VInt3(58000 + i, 0, 55000))).ToArray();
        var old = GroundItems.ItemsOfBlock;
        GroundItems.ItemsOfBlock = b => b == 5 + 40 * 5 ? crowd : [];
        try
        {
            Assert.Equal(0u, GroundItems.Nearest(new VInt3(15000, 0, 15000), 2000));
            long before = GC.GetAllocatedBytesForCurrentThread();
            uint nearest = GroundItems.Nearest(at, 4000), first = GroundItems.First(at, 4000);
            long took = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal((1u, 1u), (nearest, first));
            Assert.Equal(0, took);
        }
        finally
        {
            GroundItems.ItemsOfBlock = old;
        }
    }
}
