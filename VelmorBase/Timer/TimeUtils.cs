using System.Globalization;
using System.Security.Cryptography;

namespace VelmorBase;

/// <summary>
/// Static time helpers: conversions between local date-times and whole seconds since
/// 1970-01-01 00:00:00 UTC, the device's millisecond tick count, text forms of durations and
/// dates, whole-day differences and an MD5 digest in hexadecimal text.
/// </summary>
/// <remarks>
/// Second counts are instants; a date-time is the device's local wall-clock time, converted with
/// the zone's offset at that instant (daylight saving included), whatever kind it carries; a
/// local-kind value taken in the first of two equal hours keeps its daylight reading.
/// </remarks>
public class TimeUtils
{
    private const string DateTimePattern = "yyyy-MM-dd HH:mm:ss";
    private const string TicksPerSecondDigits = "0000000";

    /// <summary>Creates an instance; every member is static.</summary>
    public TimeUtils()
    {
    }

    /// <summary>Gives the whole seconds from 1970-01-01 00:00:00 UTC to a local date-time.</summary>
    /// <param name="time">A local wall-clock date-time; a local kind keeps .NET's reading of an hour that occurs twice.</param>
    /// <returns>The seconds truncated toward zero, saturated to the 32-bit range.</returns>
    public static int ConvertDateTimeInt(DateTime time) => SecondsToInt32(LocalClock.ToUnixTicks(time));

    /// <summary>Gives the whole seconds from 1970-01-01 00:00:00 UTC to now.</summary>
    /// <returns>The seconds truncated toward zero, saturated to the 32-bit range.</returns>
    public static int GetNow() => SecondsToInt32(LocalClock.UtcNowUnixTicks);

    /// <summary>Gives the local date-time a decimal count of seconds after 1970-01-01 00:00:00 UTC.</summary>
    /// <param name="timeStamp">Whole seconds as decimal text; empty or missing reads as 0.</param>
    /// <returns>The local date-time of that instant.</returns>
    /// <exception cref="FormatException">The text is not a whole decimal number.</exception>
    /// <exception cref="OverflowException">The count lies beyond ±922337203685 seconds.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The date-time lies outside years 1 to 9999.</exception>
    public static DateTime GetTime(string? timeStamp) => LocalClock.FromUnixTicks(ParseSecondsAsTicks(timeStamp));

    /// <summary>Writes the local date-time of a count of seconds after 1970-01-01 00:00:00 UTC in a pattern.</summary>
    /// <param name="timeStamp">The whole seconds.</param>
    /// <param name="format">The date-time pattern, written with the invariant culture.</param>
    /// <returns>The date-time as text.</returns>
    /// <exception cref="OverflowException">The count is above 922337203685 seconds.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The date-time lies outside years 1 to 9999.</exception>
    /// <exception cref="FormatException">The pattern is not a valid date-time pattern.</exception>
    public static string StampToDateTime(ulong timeStamp, string? format)
    {
        long ticks = ParseSecondsAsTicks(timeStamp.ToString(CultureInfo.InvariantCulture));
        return LocalClock.FromUnixTicks(ticks).ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>Gives the local date-time a count of seconds after 1970-01-01 00:00:00 UTC.</summary>
    /// <param name="seconds">The seconds; negative counts go back in time.</param>
    /// <returns>The local date-time of that instant.</returns>
    public static DateTime DateTimeFromSecords(int seconds) => LocalClock.FromUnixTicks(seconds * TimeSpan.TicksPerSecond);

    /// <summary>Writes the local date-time of a count of seconds as "yyyy-MM-dd HH:mm:ss".</summary>
    /// <param name="seconds">The seconds after 1970-01-01 00:00:00 UTC.</param>
    /// <returns>The date-time as text.</returns>
    public static string FormatTimeYYMMDDHHMMSS(int seconds) =>
        DateTimeFromSecords(seconds).ToString(DateTimePattern, CultureInfo.InvariantCulture);

    /// <summary>Writes a duration as hours, minutes and seconds, the hours dropped when there are none and <paramref name="showZero"/> is false.</summary>
    /// <param name="seconds">The duration in seconds; hours are not folded into days.</param>
    /// <param name="showZero">Whether to write the hours when there are none.</param>
    /// <returns>"HH:MM:SS" or "MM:SS", each field at least two digits.</returns>
    public static string FormatTimeHHMMSS(int seconds, bool showZero)
    {
        int hours = seconds / 3600;
        if (hours > 0 || showZero)
        {
            return FormatTimeHHMMSS(seconds);
        }

        return FormatTimeMMSS(seconds % 3600);
    }

    /// <summary>Writes a duration as hours, minutes and seconds.</summary>
    /// <param name="seconds">The duration in seconds; hours are not folded into days.</param>
    /// <returns>"HH:MM:SS", each field at least two digits.</returns>
    public static string FormatTimeHHMMSS(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    /// <summary>Writes a duration as minutes and seconds.</summary>
    /// <param name="seconds">The duration in seconds; minutes are not capped at 59.</param>
    /// <returns>"MM:SS", each field at least two digits.</returns>
    public static string FormatTimeMMSS(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);

    /// <summary>Splits a count of seconds into days, hours, minutes and seconds.</summary>
    /// <param name="timeData">The seconds.</param>
    /// <param name="d">The whole days.</param>
    /// <param name="h">The hours of the last day, 0 to 23.</param>
    /// <param name="m">The minutes of the last hour, 0 to 59.</param>
    /// <param name="s">The seconds of the last minute, 0 to 59.</param>
    public static void SplitTime(ulong timeData, out ulong d, out ulong h, out ulong m, out ulong s)
    {
        d = timeData / 86400;
        h = timeData % 86400 / 3600;
        m = timeData % 3600 / 60;
        s = timeData % 60;
    }

    /// <summary>Gives the seconds still remaining of a count-down that had <paramref name="serverRemainTime"/> seconds left at <paramref name="refreshDateTime"/>.</summary>
    /// <param name="serverRemainTime">The seconds left at the refresh.</param>
    /// <param name="refreshDateTime">The local wall-clock time of the refresh; a local kind keeps .NET's reading of an hour that occurs twice.</param>
    /// <returns>The remaining whole seconds, rounded half to even, 0 when the count-down has run out.</returns>
    public static int GetRemainTime(int serverRemainTime, DateTime refreshDateTime)
    {
        // Measured between instants, so a clock change in between does not count.
        double elapsed = (double)(LocalClock.UtcNowUnixTicks - LocalClock.ToUnixTicks(refreshDateTime)) / TimeSpan.TicksPerSecond;
        float remain = (float)serverRemainTime - (float)elapsed;
        float rounded = MathF.Round(remain, MidpointRounding.ToEven);
        if (rounded <= 0f)
        {
            return 0;
        }

        return rounded >= 2147483648f ? int.MaxValue : (int)rounded;
    }

    /// <summary>Gives the whole calendar days between the dates of two date-times.</summary>
    /// <param name="timeA">One date-time.</param>
    /// <param name="timeB">The other date-time.</param>
    /// <returns>The days between the two dates, never negative; the times of day do not count.</returns>
    public static int GetDaysDifference(DateTime timeA, DateTime timeB)
    {
        DateTime dateA = timeA.Date;
        DateTime dateB = timeB.Date;
        return dateA >= dateB ? (dateA - dateB).Days : (dateB - dateA).Days;
    }

    /// <summary>Gives the whole local calendar days between the dates of two second counts.</summary>
    /// <param name="timestampA">One count of seconds after 1970-01-01 00:00:00 UTC.</param>
    /// <param name="timestampB">The other count.</param>
    /// <returns>The days between the two local dates, never negative.</returns>
    public static int GetDaysDifference(int timestampA, int timestampB) =>
        GetDaysDifference(DateTimeFromSecords(timestampA), DateTimeFromSecords(timestampB));

    /// <summary>Gives the MD5 digest of a text's ASCII bytes as 32 upper-case hexadecimal digits.</summary>
    /// <param name="input">The text; each character outside 0 to 127 counts as "?".</param>
    /// <returns>The digest in hexadecimal text.</returns>
    /// <exception cref="ArgumentNullException">The input is missing.</exception>
    public static string Md5Sum(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        byte[] bytes = new byte[input.Length];
        for (int i = 0; i < input.Length; i++)
        {
            char c = input[i];
            bytes[i] = c <= '\u007F' ? (byte)c : (byte)'?';
        }

        return Convert.ToHexString(MD5.HashData(bytes));
    }

    /// <summary>Gives the device's millisecond tick count with bit 31 cleared.</summary>
    /// <returns>A value from 0 to 2147483647 that starts again from 0 every 2^31 milliseconds.</returns>
    public static int GetSystemTicksMS() => LocalClock.TickCount & 0x7FFFFFFF;

    /// <summary>Gives the device's tick count of <see cref="GetSystemTicksMS"/> in seconds.</summary>
    /// <returns>The count in single precision divided by 1000.</returns>
    public static float GetSystemTicksS() => (float)GetSystemTicksMS() / 1000f;

    private static long ParseSecondsAsTicks(string? seconds) =>
        long.Parse(seconds + TicksPerSecondDigits, NumberStyles.AllowLeadingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static int SecondsToInt32(long unixTicks)
    {
        double seconds = Math.Truncate((double)unixTicks / TimeSpan.TicksPerSecond);
        return seconds >= int.MaxValue ? int.MaxValue : seconds <= int.MinValue ? int.MinValue : (int)seconds;
    }
}
