using System.Globalization;
using Quarn;

namespace VelmorBase.Tests.Timer.Support;

/// <summary>
/// Puts a fake local clock in place of the device's, resets the engine clock and fixes the
/// current culture; gives all three back on dispose.
/// </summary>
public sealed class TimerScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public TimerScope(TimeZoneInfo? zone = null, DateTime? utcNow = null)
    {
        Clock = new FakeLocalClock(zone ?? TestZones.East8, utcNow ?? new DateTime(2024, 7, 1, 12, 0, 0, DateTimeKind.Utc));
        LocalClock.Provider = Clock;
        EngineTime.Reset();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public FakeLocalClock Clock { get; }

    /// <summary>Sets the engine's frame time to exactly <paramref name="seconds"/>.</summary>
    public static void SetEngineTime(float seconds)
    {
        EngineTime.Reset();
        EngineTime.Advance(seconds);
    }

    public void Dispose()
    {
        LocalClock.Provider = TimeProvider.System;
        EngineTime.Reset();
        CultureInfo.CurrentCulture = _culture;
    }
}
