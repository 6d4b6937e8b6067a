using VelmorBase;

namespace VelmorBase.Tests.Log.Support;

/// <summary>Fixes the tick count and the local time that the logging reads, until disposed.</summary>
public sealed class LogClockScope : IDisposable
{
    private readonly FixedClock _clock = new();

    public LogClockScope(int tickCount = 1000, DateTime? now = null)
    {
        TickCount = tickCount;
        Now = now ?? new DateTime(2024, 3, 15, 9, 5, 7, DateTimeKind.Local).AddTicks(1234_000);
        LocalClock.Provider = _clock;
    }

    public int TickCount
    {
        get => _clock.TickCount;
        set => _clock.TickCount = value;
    }

    public DateTime Now
    {
        get => _clock.Now;
        set => _clock.Now = value;
    }

    public void Dispose() => LocalClock.Provider = TimeProvider.System;

    // A clock in UTC, so that its local time is the wall-clock time given; its timestamp counts
    // milliseconds, so that the tick count is the value given.
    private sealed class FixedClock : TimeProvider
    {
        public int TickCount { get; set; }

        public DateTime Now { get; set; }

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override long TimestampFrequency => 1000;

        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Unspecified), TimeSpan.Zero);

        public override long GetTimestamp() => TickCount;
    }
}
