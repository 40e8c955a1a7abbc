namespace Engine;

/// <summary>
/// The current wall clock: the system's, or a <see cref="FakeClock"/> a test put in. Every fresh world
/// (<see cref="FrameLoop.Reset"/>) goes back to the system clock.
/// </summary>
public static class Clock
{
    public static IClock Current { get; set; } = SystemClock.Instance;

    public static long LocalTicks => Current.LocalTicks;
    public static long UnixSeconds => Current.UnixSeconds;
    public static long TodayMidnightUnixSeconds => Current.TodayMidnightUnixSeconds;

    internal static void Reset() => Current = SystemClock.Instance;

    /// <summary>
    /// Unix seconds of the first moment of the local calendar day that holds <paramref name="utc"/> in
    /// <paramref name="zone"/>. Where the zone skips midnight (a clock change at 00:00) the day starts at its first
    /// valid minute; where midnight comes twice, at the first.
    /// </summary>
    public static long MidnightUnixSeconds(DateTime utc, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);
        var midnight = DateTime.SpecifyKind(local.Date, DateTimeKind.Unspecified);
        while (zone.IsInvalidTime(midnight)) midnight = midnight.AddMinutes(1);
        var offset = zone.IsAmbiguousTime(midnight) ? zone.GetAmbiguousTimeOffsets(midnight).Max() : zone.GetUtcOffset(midnight);
        return new DateTimeOffset(midnight, offset).ToUnixTimeSeconds();
    }

    internal static long LocalTicksOf(DateTime utc, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone).Ticks;
}

/// <summary>The machine's clock and time zone.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public long LocalTicks => DateTime.Now.Ticks;
    public long UnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public long TodayMidnightUnixSeconds => Clock.MidnightUnixSeconds(DateTime.UtcNow, TimeZoneInfo.Local);
}

/// <summary>A clock that stands where a test puts it, in a time zone of the test's choice (UTC by default).</summary>
public sealed class FakeClock : IClock
{
    /// <summary>Now, in UTC.</summary>
    public DateTime UtcNow { get; set; }
    public TimeZoneInfo Zone { get; set; }

    public FakeClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    /// <summary>A zone at a fixed offset from UTC, without clock changes.</summary>
    public static TimeZoneInfo FixedZone(TimeSpan offset) =>
        TimeZoneInfo.CreateCustomTimeZone("UTC" + (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString(@"hh\:mm"), offset, null, null);

    public void Advance(TimeSpan by) => UtcNow += by;

    public long LocalTicks => Clock.LocalTicksOf(UtcNow, Zone);
    public long UnixSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();
    public long TodayMidnightUnixSeconds => Clock.MidnightUnixSeconds(UtcNow, Zone);
}
