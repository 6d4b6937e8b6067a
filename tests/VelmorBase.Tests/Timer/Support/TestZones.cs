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
    public static readonly TimeZoneInfo Central = WithSummerTime("Test/Central", TimeSpan.FromHours(1), (3, 5), (10, 5));

    /// <summary>
    /// Nine and a half hours east of UTC, summer time one hour more from the first Sunday of
    /// October 02:00 to the first Sunday of April 03:00 (southern summer, across the new year).
    /// </summary>
    public static readonly TimeZoneInfo South930 = WithSummerTime("Test/South930", new TimeSpan(9, 30, 0), (10, 1), (4, 1));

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

    /// <summary>A zone whose summer time starts at 02:00 and ends at 03:00 on the given Sundays (month, week of month; 5 is the last).</summary>
    private static TimeZoneInfo WithSummerTime(string id, TimeSpan standard, (int Month, int Week) start, (int Month, int Week) end)
    {
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date,
            DateTime.MaxValue.Date,
            TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), start.Month, start.Week, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), end.Month, end.Week, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone(id, standard, id, id + " Standard", id + " Summer", [rule]);
    }
}
