using VelmorBase;

namespace VelmorBase.Tests.Log.Support;

/// <summary>Fixes the tick count and the local time that the logging reads, until disposed.</summary>
public sealed class LogClockScope : IDisposable
{
    public LogClockScope(int tickCount = 1000, DateTime? now = null)
    {
        TickCount = tickCount;
        Now = now ?? new DateTime(2024, 3, 15, 9, 5, 7, DateTimeKind.Local).AddTicks(1234_000);
        LogClock.TickCountOverride = () => TickCount;
        LogClock.NowOverride = () => Now;
    }

    public int TickCount { get; set; }

    public DateTime Now { get; set; }

    public void Dispose()
    {
        LogClock.TickCountOverride = null;
        LogClock.NowOverride = null;
    }
}
