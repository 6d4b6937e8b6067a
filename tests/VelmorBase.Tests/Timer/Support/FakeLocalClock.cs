namespace VelmorBase.Tests.Timer.Support;

/// <summary>A settable clock in a zone of the test's choosing, with a millisecond timestamp.</summary>
public sealed class FakeLocalClock : TimeProvider
{
    public FakeLocalClock(TimeZoneInfo zone, DateTime utcNow)
    {
        Zone = zone;
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    }

    public TimeZoneInfo Zone { get; set; }

    public DateTime UtcNow { get; set; }

    /// <summary>How far the clock moves on after each read of the time (zero: it stands still).</summary>
    public TimeSpan StepPerRead { get; set; }

    /// <summary>The millisecond count the timestamp gives.</summary>
    public long TickMilliseconds { get; set; }

    public override TimeZoneInfo LocalTimeZone => Zone;

    public override long TimestampFrequency => 1000;

    public override DateTimeOffset GetUtcNow()
    {
        var now = new DateTimeOffset(UtcNow, TimeSpan.Zero);
        UtcNow += StepPerRead;
        return now;
    }

    public override long GetTimestamp() => TickMilliseconds;

    public void Advance(TimeSpan span) => UtcNow += span;
}
