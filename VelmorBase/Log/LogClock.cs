namespace VelmorBase;

/// <summary>
/// The clocks the logging reads: the system tick count and the local time. Tests replace them to
/// get fixed stamps; nothing else sets the overrides.
/// </summary>
internal static class LogClock
{
    internal static Func<int>? TickCountOverride { get; set; }

    internal static Func<DateTime>? NowOverride { get; set; }

    internal static int TickCount => TickCountOverride is { } tick ? tick() : Environment.TickCount;

    internal static DateTime Now => NowOverride is { } now ? now() : DateTime.Now;
}
