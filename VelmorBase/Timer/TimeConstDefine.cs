namespace VelmorBase;

/// <summary>The time constants of the game clock and of the time helpers.</summary>
public class TimeConstDefine
{
    /// <summary>The seconds of one day.</summary>
    public const uint OneDaySecond = 86400;

    /// <summary>The seconds of one hour.</summary>
    public const uint OneHourSecond = 3600;

    /// <summary>
    /// The seconds from 0000-01-01 00:00:00 to 1970-01-01 00:00:00 of the proleptic Gregorian
    /// calendar (719528 days, year 0 a leap year): server time counts from year 0.
    /// </summary>
    public const ulong DaysFrom = 62167219200;

    /// <summary>The text of midnight as a time of day.</summary>
    public const string StrTimeZero = "00:00";

    /// <summary>
    /// 1970-01-01 00:00:00 without a zone: the game clock's origin, to which seconds are added
    /// without any zone conversion.
    /// </summary>
    public static readonly DateTime BeginAt = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Creates an instance; every member is static.</summary>
    public TimeConstDefine()
    {
    }
}
