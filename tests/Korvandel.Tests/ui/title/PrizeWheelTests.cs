/*
 * Checks how the prize wheel fills its slots, what a spin costs and wins, and how a player without
 * coins is answered. Open shows the wheel, optionally with a table of the test's own, and SetCoins
 * puts a known number of coins in the store. A spin is then driven by clicking Go and stepping
 * frames of a chosen length, and its outcome is read from the wheel, the coin manager and the
 * key-value store.
 */
namespace Korvandel.Tests.ui.title;

/// <summary>The prize wheel on the shipped title scene, with the shipped prize table or one a test gives it.</summary>
public sealed class PrizeWheelTests
{
    /// <summary>
    /// Null keeps the shipped table, while an empty array is a table without prizes; the two must
    /// not be mixed up.
    /// </summary>
    private static UILottery Open(TitleFixture title, params (string Id, int Weight)[]? rows)
    {
        var wheel = title.Wheel;
        TitleFixture.Click(title.Start.Button_Lottery);
        if (rows != null)
        {
            // The table was read when the wheel first woke; this one replaces it, and the wheel is shown again.
            wheel.lotteryDataArray.Clear();
            wheel.lotteryDataArray.AddRange(rows.Select(r => new LotteryData { id = r.Id, weight = r.Weight, weight_caculate = r.Weight }));
            // The total is held apart from the rows, so it has to be set to match them or the draw
            // would work with the old sum.
            wheel.totalWeight = rows.Sum(r => r.Weight);
            // Showing the wheel again makes it fill its slots from the new table.
            wheel.GameObject.SetActive(false);
            wheel.GameObject.SetActive(true);
        }
        title.Step();
        return wheel;
    }

    /// <summary>
    /// The time of the last added coin is set to now together with the count, so no waiting time is
    /// on record that could count towards a coin.
    /// </summary>
    private static void SetCoins(int coins)
    {
        KeyValueStore.SetInt(CoinManager.CoinCountKey, coins);
        KeyValueStore.SetString(CoinManager.LastAddCoinTimeKey, Clock.UnixSeconds.ToString());
        // -1 is no count but a mark that makes the manager take up the stored number: after
        // SetCoins(2), one spin leaves 1.
        CoinManager.GetInstance().CoinCount = -1;
    }

    [Fact]
    public void TheShippedTableFillsEverySlotWithAnIconOfOneOfItsItems()
    {
        using var title = new TitleFixture();
        var wheel = Open(title, null);
        var ids = wheel.lotteryDataArray.Select(r => r.id).ToHashSet();
        Assert.Equal(["apple", "tiliyao", "wangdachui", "wudiyaoshui"], ids.Order());
        Assert.Equal(wheel.listItem.Count, wheel.listItemIndex.Count);
        foreach (var slot in wheel.listItem)
        {
            string sprite = slot.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.sprite;
            Assert.StartsWith(UILottery.IconFolder, sprite);
            // The sprite path is the folder followed by the item's id, so cutting off the prefix
            // gives the id back.
            Assert.Contains(sprite[UILottery.IconFolder.Length..], ids);
            Assert.True(Resources.Exists<Texture>(sprite), sprite);
        }
    }

    [Fact]
    public void ARowOnTheWheelIsAQuarterAsLikelyForTheNextSlot()
    {
        using var title = new TitleFixture();
        var wheel = Open(title, ("a", 100));
        // With a single row the lowered weight has no rival, so the row must still fill each slot.
        Assert.All(wheel.listItemIndex, i => Assert.Equal(0, i));

        Open(title, ("a", 100), ("b", 100));
        int differ = 0;
        const int Draws = 4000;
        for (int seed = 0; seed < Draws; seed++)
        {
            // A fixed seed for each draw makes the result the same on every run.
            VisualRandom.Seed(seed);
            wheel.MakeItemIndexList();
            if (wheel.listItemIndex[1] != wheel.listItemIndex[0])
                differ++;
        }
        // After A, the weights are 25 against 100: B four times in five.
        Assert.InRange(differ / (double)Draws, 0.77, 0.83);
    }

    [Fact]
    public void ASpinCostsACoinTakesNinetySevenStepsAndWinsTheLitSlotsItem()
    {
        using var title = new TitleFixture();
        SetCoins(2);
        // An earlier prize is stored first, so the later check proves that the spin overwrites it.
        KeyValueStore.SetString(UILottery.PrizeKey, "old-prize");
        var wheel = Open(title, null);
        int start = wheel.startIndex;

        TitleFixture.Click(wheel.Button_Go);
        // The coin is taken at the click, not when the wheel stops. Until then Close does nothing
        // and a second Go costs nothing.
        Assert.Equal(1, CoinManager.GetInstance().CoinCount);
        Assert.Equal("1", wheel.CoinText!.content);
        Assert.True(wheel.isgo);
        TitleFixture.Click(wheel.Button_Close);
        Assert.True(wheel.GameObject.ActiveInHierarchy);
        TitleFixture.Click(wheel.Button_Go);
        Assert.Equal(1, CoinManager.GetInstance().CoinCount);

        // Frames of 0.01 s take one step at a time: the light moves once per step.
        int moves = 0, last = start;
        // The cap of 4,000 frames, 40 s of game time, ends the loop even if the spin never does.
        for (int i = 0; i < 4000 && wheel.isgo; i++)
        {
            title.Step(1, 0.01f);
            if (wheel.startIndex != last)
                moves++;
            last = wheel.startIndex;
        }
        Assert.False(wheel.isgo);
        Assert.Equal(97, wheel.count);
        Assert.Equal(97, moves);
        // The light wraps around after the last slot, so the end follows from the start and the 97
        // steps.
        Assert.Equal((start + 97) % wheel.listItem.Count, wheel.startIndex);
        string won = wheel.lotteryDataArray[wheel.listItemIndex[wheel.startIndex]].id;
        Assert.Equal(won, KeyValueStore.GetString(UILottery.PrizeKey));
        Assert.Equal(UILottery.IconFolder + won, wheel.ExtraItemIcon!.sprite);
        Assert.True(wheel.GetExtraItemEffect!.GameObject.ActiveInHierarchy);
        var lights = wheel.listIconLight.Select(l => l.Color.A).ToList();
        Assert.Equal(1, lights.Count(a => a == 1f));
        Assert.Equal(1f, lights[wheel.startIndex]);
    }

    [Fact]
    public void ASlowFrameStillEndsTheSpinAndWithoutPrizesTheWheelCannotSpin()
    {
        using var title = new TitleFixture();
        SetCoins(3);
        var wheel = Open(title, null);
        TitleFixture.Click(wheel.Button_Go);
        // A frame of 0.3 s may cover several steps, so the count can run past 97; what matters is
        // that the spin ends within these 12 s.
        title.Step(40, 0.3f);
        Assert.False(wheel.isgo);
        Assert.True(wheel.count >= 97);
        TitleFixture.Click(wheel.Button_Close);

        Open(title, []);
        Assert.False(wheel.Button_Go!.interactable);
        Assert.False(wheel.CanSpin);
        // Go is called directly to get past the disabled button: the method itself must refuse,
        // too. The count stays at 2, as the first spin took one of the 3 coins.
        wheel.Go();
        Assert.False(wheel.isgo);
        Assert.Equal(2, CoinManager.GetInstance().CoinCount);
    }

    [Fact]
    public void WithNoCoinsOnTheDesktopTheWheelSaysHowCoinsComeAndOffersNoAdvert()
    {
        using var title = new TitleFixture();
        SetCoins(0);
        var wheel = Open(title, null);
        Assert.False(wheel.Button_AddCoin!.GameObject.ActiveInHierarchy);
        TitleFixture.Click(wheel.Button_Go);
        Assert.False(wheel.isgo);
        Assert.Equal(LanguageHelper.GetInstance().Get("MEIYOUJINBI"), TitleFixture.Dialog()?.text?.content);
        TitleFixture.Dialog()!.OnConfirmClick();
        // Confirming the message only closes it; no coin is given without an advert.
        Assert.Equal(0, CoinManager.GetInstance().CoinCount);
    }

    [Fact]
    public void WhereAdvertsExistAWatchedAdvertGivesOneCoin()
    {
        var adverts = new ScriptedAdvertSdk { Default = new AdvertScript(AdvertOutcome.RewardEarned, 2) };
        // The adverts have to be in place before the scene loads, since what the wheel offers
        // depends on them.
        using var title = new TitleFixture(beforeLoad: () => Sdk.Adverts = adverts);
        title.Step(3);
        SetCoins(0);
        var wheel = Open(title, null);
        TitleFixture.Click(wheel.Button_Go);
        Assert.Equal(LanguageHelper.GetInstance().Get("NO_COIN_IS_SEE_ADD"), TitleFixture.Dialog()?.text?.content);
        TitleFixture.Dialog()!.OnConfirmClick();
        // 6 s of game time let the scripted advert finish and its reward arrive.
        title.Step(12, 0.5f);
        Assert.Equal(1, CoinManager.GetInstance().CoinCount);
        Assert.Equal("1", wheel.CoinText!.content);
    }
}
