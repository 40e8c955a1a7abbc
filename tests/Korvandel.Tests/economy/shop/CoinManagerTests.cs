/*
 * Drives the shared CoinManager through a fake clock and checks what it returns against what it
 * leaves in KeyValueStore. Each test seeds the stored count and stamp, or leaves them missing,
 * then reads CoinCount, which loads the wallet and adds the day's coin when one is due. The zone
 * is a fixed UTC+8, so the clock starts at 10:00 local on 3 May. Because the manager is a
 * singleton, its cached count has to be dropped before stored values are seen.
 */
namespace Korvandel.Tests.economy;

/// <summary>The coin wallet and its daily coin, read against a clock the test sets.</summary>
public sealed class CoinManagerTests : IDisposable
{
    private static readonly TimeZoneInfo Zone = FakeClock.FixedZone(TimeSpan.FromHours(8));
    private readonly HeadlessHost host = new();
    private readonly FakeClock clock = new(new DateTime(2026, 5, 3, 2, 0, 0, DateTimeKind.Utc), Zone);
    private readonly CoinManager coins = CoinManager.GetInstance();

    /// <summary>
    /// The manager outlives a single test, so its cached count is set to -1 here; the seeded store
    /// is then what the first read loads.
    /// </summary>
    public CoinManagerTests()
    {
        Clock.Current = clock;
        coins.CoinCount = -1;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Mimics a new process: -1 discards the count in memory, and the read that follows rebuilds it
    /// from the store.
    /// </summary>
    private int Restart()
    {
        coins.CoinCount = -1;
        return coins.CoinCount;
    }

    [Fact]
    public void TheFirstReadOfEachNewLocalDayAddsOneCoinHoweverManyDaysPassed()
    {
        Assert.Equal(1, coins.CoinCount); // nothing stored: the first read on a device
        Assert.Equal(1, coins.CoinCount);
        clock.Advance(TimeSpan.FromHours(13)); // 23:00 local, the same day
        Assert.Equal(1, Restart());
        clock.Advance(TimeSpan.FromHours(1)); // midnight local: a new day
        Assert.Equal(2, coins.CoinCount);
        clock.Advance(TimeSpan.FromDays(9));
        // Nine days have passed, yet 2 becomes 3, not 11.
        Assert.Equal(3, Restart());
        // The stamp is kept as decimal Unix seconds and moves to the time of the read that gave
        // the coin.
        Assert.Equal(clock.UnixSeconds.ToString(), KeyValueStore.GetString(CoinManager.LastAddCoinTimeKey));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12x")]
    [InlineData("99999999999999999999")]
    public void AStampThatIsNotANumberReadsZeroSoTheDaysCoinIsGiven(string stamp)
    {
        KeyValueStore.SetInt(CoinManager.CoinCountKey, 4);
        KeyValueStore.SetString(CoinManager.LastAddCoinTimeKey, stamp);
        Assert.Equal(5, coins.CoinCount);
        Assert.Equal(5, coins.CoinCount);
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)] // the day's coin does not wrap the wallet
    [InlineData(-7, 1)] // a negative count reads as none, then the day's coin
    [InlineData(int.MinValue, 1)]
    public void AStoredCountOutOfRangeIsReadWithinZeroAndTheLimit(int stored, int read)
    {
        // No stamp is stored, so the day's coin is due: int.MaxValue must absorb it, while -7
        // becomes 0 and then 1.
        KeyValueStore.SetInt(CoinManager.CoinCountKey, stored);
        Assert.Equal(read, coins.CoinCount);
        Assert.Equal(read, KeyValueStore.GetInt(CoinManager.CoinCountKey, 0));
        Assert.Equal(read - 1, coins.ChangeCoinCount(-1));
    }

    [Fact]
    public void AStampInTheFutureCountsAsTodaySoTheNextDayStillGivesItsCoin()
    {
        KeyValueStore.SetInt(CoinManager.CoinCountKey, 4);
        KeyValueStore.SetString(CoinManager.LastAddCoinTimeKey, (clock.UnixSeconds + 400L * 86400).ToString());
        Assert.Equal(4, coins.CoinCount);
        clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(5, Restart());
        Assert.Equal(5, coins.CoinCount);
    }

    [Fact]
    public void SpendingNeverGoesBelowZeroAndIsStored()
    {
        KeyValueStore.SetInt(CoinManager.CoinCountKey, 0);
        // A stamp from today keeps the daily coin out of the sums below.
        KeyValueStore.SetString(CoinManager.LastAddCoinTimeKey, clock.UnixSeconds.ToString());
        Assert.Equal(0, coins.ChangeCoinCount(-1));
        // The default of -9 tells a stored 0 from a missing key.
        Assert.Equal(0, KeyValueStore.GetInt(CoinManager.CoinCountKey, -9));
        Assert.Equal(5, coins.ChangeCoinCount(5));
        Assert.Equal(5, Restart());
        // 5 plus int.MaxValue would overflow, so the sum stops at the limit.
        Assert.Equal(int.MaxValue, coins.ChangeCoinCount(int.MaxValue));
    }
}
