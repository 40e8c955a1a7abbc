namespace Engine;

/// <summary>
/// The wall clock, behind a seam so tests can set the date (daily rewards, timestamps, seeds). Read through
/// <see cref="Clock"/>; never from the simulation, which counts logic frames.
/// </summary>
public interface IClock
{
    /// <summary>Now as local date and time, in 100-nanosecond ticks since 1 January of the year 1.</summary>
    long LocalTicks { get; }

    /// <summary>Now as whole seconds since 1 January 1970, UTC.</summary>
    long UnixSeconds { get; }

    /// <summary>Whole seconds since 1 January 1970, UTC, of the start of today's local calendar day.</summary>
    long TodayMidnightUnixSeconds { get; }
}
