namespace Engine.Tests.Core;

public class ClockTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static long Unix(int y, int mo, int d, int h = 0, int mi = 0) =>
        new DateTimeOffset(y, mo, d, h, mi, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    // A zone at UTC-3 whose clocks jump from 00:00 to 01:00 on 4 November 2018 and fall back from 01:00 to 00:00 on
    // 17 February 2019, so one day has no midnight and one has two.
    private static TimeZoneInfo MidnightChanges()
    {
        var start = TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 11, 4);
        var end = TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 1, 0, 0), 2, 17);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2018, 1, 1), new DateTime(2019, 12, 31), TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("Test/MidnightChanges", TimeSpan.FromHours(-3), "test", "test", "test", [rule]);
    }

    public static TheoryData<string, DateTime, long> Midnights() => new()
    {
        // zone, now (UTC), the Unix seconds of that local day's start
        { "UTC", new DateTime(2024, 3, 10, 23, 59, 59), Unix(2024, 3, 10) },
        { "UTC", new DateTime(2024, 3, 11, 0, 0, 0), Unix(2024, 3, 11) },
        // 20:30 UTC is already the next day at UTC+8 (its midnight was 16:00 UTC).
        { "+08:00", new DateTime(2024, 3, 10, 20, 30, 0), Unix(2024, 3, 10, 16) },
        { "+08:00", new DateTime(2024, 3, 10, 15, 59, 0), Unix(2024, 3, 9, 16) },
        // 02:00 UTC is still the evening before at UTC-5.
        { "-05:00", new DateTime(2024, 3, 11, 2, 0, 0), Unix(2024, 3, 10, 5) },
        // The day with no midnight starts at 01:00 summer time (03:00 UTC)...
        { "midnight changes", new DateTime(2018, 11, 4, 12, 0, 0), Unix(2018, 11, 4, 3) },
        // ...and on the day midnight comes twice, at its first.
        { "midnight changes", new DateTime(2019, 2, 17, 12, 0, 0), Unix(2019, 2, 17, 2) },
    };

    [Theory]
    [MemberData(nameof(Midnights))]
    public void TodaysMidnightFollowsTheLocalDay(string zone, DateTime utcNow, long midnight)
    {
        var tz = zone switch
        {
            "UTC" => TimeZoneInfo.Utc,
            "midnight changes" => MidnightChanges(),
            _ => FakeClock.FixedZone(TimeSpan.Parse(zone.TrimStart('+'))),
        };
        Clock.Current = new FakeClock(utcNow, tz);
        Assert.Equal(midnight, Clock.TodayMidnightUnixSeconds);
        Assert.Equal(new DateTimeOffset(utcNow, TimeSpan.Zero).ToUnixTimeSeconds(), Clock.UnixSeconds);
    }

    [Fact]
    public void AFakeClockCrossesLocalMidnightAndTicksInLocalTime()
    {
        var clock = new FakeClock(new DateTime(2024, 6, 1, 15, 59, 30), FakeClock.FixedZone(TimeSpan.FromHours(8)));
        Clock.Current = clock;
        long before = Clock.TodayMidnightUnixSeconds;
        Assert.Equal(new DateTime(2024, 6, 1, 23, 59, 30).Ticks, Clock.LocalTicks);
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(before + 86400, Clock.TodayMidnightUnixSeconds);
        Assert.Equal(Clock.UnixSeconds, Clock.TodayMidnightUnixSeconds);
        Assert.Equal(new DateTime(2024, 6, 2).Ticks, Clock.LocalTicks);
    }

    [Fact]
    public void AFreshWorldGoesBackToTheSystemClock()
    {
        Clock.Current = new FakeClock(new DateTime(2001, 1, 1));
        using (new HeadlessHost()) Assert.Same(SystemClock.Instance, Clock.Current);
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.InRange(Clock.UnixSeconds, now - 5, now + 5);
        Assert.InRange(now - Clock.TodayMidnightUnixSeconds, 0, 25 * 3600);
    }
}
