namespace VelmorBase.Tests.Timer.Support;

/// <summary>
/// Runs the device's own clock in a zone named as the TZ variable names it, so that local date-times
/// carry .NET's own daylight reading; gives the variable and the clock back on dispose.
/// </summary>
public sealed class SystemZoneScope : IDisposable
{
    private readonly string? _previous = Environment.GetEnvironmentVariable("TZ");

    public SystemZoneScope(string zoneId)
    {
        Environment.SetEnvironmentVariable("TZ", zoneId);
        TimeZoneInfo.ClearCachedData();
        LocalClock.Provider = TimeProvider.System;
    }

    /// <summary>Whether the device's zone now is the one asked for (false when the zone data is missing here).</summary>
    public static bool Took(string zoneId) => TimeZoneInfo.Local.Id == zoneId;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TZ", _previous);
        TimeZoneInfo.ClearCachedData();
    }
}
