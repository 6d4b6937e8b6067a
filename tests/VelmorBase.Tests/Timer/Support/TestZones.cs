namespace VelmorBase.Tests.Timer.Support;

/// <summary>Fixed custom time zones, so results do not depend on the machine's zone.</summary>
public static class TestZones
{
    public static readonly TimeZoneInfo Utc = Fixed("Test/Utc", TimeSpan.Zero);

    public static readonly TimeZoneInfo East8 = Fixed("Test/East8", TimeSpan.FromHours(8));

    public static readonly TimeZoneInfo West5 = Fixed("Test/West5", TimeSpan.FromHours(-5));

    /// <summary>Half an hour off the whole hours, no daylight saving.</summary>
    public static readonly TimeZoneInfo East530 = Fixed("Test/East530", new TimeSpan(5, 30, 0));

    /// <summary>
    /// One hour east of UTC, summer time one hour more from the last Sunday of March 02:00 to the
    /// last Sunday of October 03:00; standard time on 1970-01-01.
    /// </summary>
    public static readonly TimeZoneInfo Central = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Central",
        TimeSpan.FromHours(1),
        "Test Central",
        "Test Central Standard",
        "Test Central Summer",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date,
                DateTime.MaxValue.Date,
                TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    /// <summary>
    /// Nine and a half hours east of UTC, summer time one hour more from the first Sunday of
    /// October 02:00 to the first Sunday of April 03:00 (southern summer, across the new year).
    /// </summary>
    public static readonly TimeZoneInfo South930 = TimeZoneInfo.CreateCustomTimeZone(
        "Test/South930",
        new TimeSpan(9, 30, 0),
        "Test South",
        "Test South Standard",
        "Test South Summer",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date,
                DateTime.MaxValue.Date,
                TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 10, 1, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 4, 1, DayOfWeek.Sunday)),
        ]);

    public static TimeZoneInfo ById(string id) => id switch
    {
        "Utc" => Utc,
        "East8" => East8,
        "West5" => West5,
        "East530" => East530,
        "Central" => Central,
        "South930" => South930,
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "No such test zone."),
    };

    private static TimeZoneInfo Fixed(string id, TimeSpan offset) =>
        TimeZoneInfo.CreateCustomTimeZone(id, offset, id, id);
}
