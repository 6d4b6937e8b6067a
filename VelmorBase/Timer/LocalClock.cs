namespace VelmorBase;

/// <summary>
/// The device's local clock, zone and tick count as the time helpers, the game clock and the
/// logging read them, and the conversions between UTC instants and local wall-clock date-times.
/// Tests replace <see cref="Provider"/> with a fixed clock in a zone of their own.
/// </summary>
internal static class LocalClock
{
    private static readonly long UnixEpochTicks = DateTime.UnixEpoch.Ticks;
    private static readonly long MaxTicks = DateTime.MaxValue.Ticks;

    internal static TimeProvider Provider { get; set; } = TimeProvider.System;

    internal static TimeZoneInfo Zone => Provider.LocalTimeZone;

    /// <summary>The local now as a wall-clock date-time of kind local.</summary>
    internal static DateTime Now
    {
        get
        {
            // The device's own clock takes the fast path: every queued log line reads it.
            TimeProvider provider = Provider;
            return ReferenceEquals(provider, TimeProvider.System)
                ? DateTime.Now
                : DateTime.SpecifyKind(provider.GetLocalNow().DateTime, DateTimeKind.Local);
        }
    }

    /// <summary>The 100-nanosecond ticks of now since 1970-01-01 00:00:00 UTC.</summary>
    internal static long UtcNowUnixTicks => Provider.GetUtcNow().UtcTicks - UnixEpochTicks;

    /// <summary>The device's millisecond tick count since start-up, a signed 32-bit count that wraps.</summary>
    internal static int TickCount
    {
        get
        {
            TimeProvider provider = Provider;
            if (ReferenceEquals(provider, TimeProvider.System))
            {
                return Environment.TickCount;
            }

            long milliseconds = (long)((Int128)provider.GetTimestamp() * 1000 / provider.TimestampFrequency);
            return unchecked((int)milliseconds);
        }
    }

    /// <summary>
    /// The ticks since 1970-01-01 00:00:00 UTC of a date-time read as local wall-clock time.
    /// A local-kind value of the device's own zone converts as .NET reads it, which tells the two
    /// readings of an hour that occurs twice apart; any other value, and every value in a zone
    /// put in by a test, takes the zone's offset for that wall-clock time, the standard offset in
    /// a skipped hour or an hour that occurs twice, so it converts without an error.
    /// </summary>
    internal static long ToUnixTicks(DateTime wallClock)
    {
        // Only the conversion to UTC reads the daylight flag that a local value taken in the
        // first of two equal hours carries; it always converts by the device's zone.
        if (wallClock.Kind == DateTimeKind.Local && ReferenceEquals(Provider, TimeProvider.System))
        {
            return wallClock.ToUniversalTime().Ticks - UnixEpochTicks;
        }

        // GetUtcOffset reads an unspecified kind as this zone's wall clock and gives the standard
        // offset for invalid and ambiguous times.
        TimeSpan offset = Zone.GetUtcOffset(DateTime.SpecifyKind(wallClock, DateTimeKind.Unspecified));
        return wallClock.Ticks - offset.Ticks - UnixEpochTicks;
    }

    /// <summary>
    /// The local wall-clock date-time (kind local) of the instant <paramref name="unixTicks"/>
    /// after 1970-01-01 00:00:00 UTC, with the zone's offset at that instant.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The local date-time lies outside years 1 to 9999.</exception>
    internal static DateTime FromUnixTicks(long unixTicks)
    {
        // Beyond this the result cannot be a calendar date for any zone; checked first so that
        // the sums below cannot overflow.
        if (unixTicks > MaxTicks || unixTicks < -MaxTicks)
        {
            throw OutOfCalendar(unixTicks);
        }

        long utcTicks = unixTicks + UnixEpochTicks;

        // The offset of an instant just outside the calendar is read at the calendar's edge: the
        // local result can still be a valid date when the zone's offset brings it back inside.
        long lookupTicks = Math.Clamp(utcTicks, 0, MaxTicks);
        TimeSpan offset = Zone.GetUtcOffset(new DateTime(lookupTicks, DateTimeKind.Utc));
        long localTicks = utcTicks + offset.Ticks;
        if (localTicks < 0 || localTicks > MaxTicks)
        {
            throw OutOfCalendar(unixTicks);
        }

        // In the device's own zone the runtime makes the value, the same wall-clock time with its
        // daylight flag, so that an instant in the first of two equal hours converts back to itself.
        if (lookupTicks == utcTicks && ReferenceEquals(Provider, TimeProvider.System))
        {
            return new DateTime(utcTicks, DateTimeKind.Utc).ToLocalTime();
        }

        return new DateTime(localTicks, DateTimeKind.Local);
    }

    private static ArgumentOutOfRangeException OutOfCalendar(long unixTicks) =>
        new(nameof(unixTicks), unixTicks, "The date-time lies outside the calendar's years 1 to 9999.");
}
