using System.Globalization;
using VelmorBase.Tests.Support;
using VelmorBase.Tests.Timer.Support;

namespace VelmorBase.Tests.Timer;

[Collection(EngineCollection.Name)]
public sealed class TimeUtilsTests : IDisposable
{
    private const string Pattern = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// Starts at 2024-07-01 12:00:00 UTC, which is 20:00 in East8; tests that set no zone or
    /// instant rely on both.
    /// </summary>
    private readonly TimerScope _scope = new(TestZones.East8);

    public void Dispose() => _scope.Dispose();

    private FakeLocalClock Clock => _scope.Clock;

    /// <summary>
    /// The result has Kind Unspecified, so the same helper serves for local and UTC texts; the
    /// caller decides which one is meant.
    /// </summary>
    private static DateTime At(string text) => DateTime.ParseExact(text, Pattern, CultureInfo.InvariantCulture);

    private static DateTime AtFraction(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    /// <summary>
    /// Subtracting dates ignores Kind, so the text is taken as UTC whatever its Kind. The checked
    /// cast makes a date outside the int range fail the test instead of wrapping to a wrong
    /// expected value.
    /// </summary>
    private static int UnixSeconds(string utcText) => checked((int)(At(utcText) - DateTime.UnixEpoch).TotalSeconds);

    private static string Text(DateTime value) => value.ToString(Pattern, CultureInfo.InvariantCulture);

    /// <summary>
    /// Without showZero the hours appear only when they are above zero, so -3661 (-1 h, -1 min, -1
    /// s) loses its hour field and reads the same as -61. Each field is truncated toward zero and
    /// carries its own sign.
    /// </summary>
    [Theory]
    [InlineData(59, false, "00:59")]
    [InlineData(59, true, "00:00:59")]
    [InlineData(3600, false, "01:00:00")]
    [InlineData(90061, false, "25:01:01")]
    [InlineData(360000, false, "100:00:00")]
    [InlineData(0, false, "00:00")]
    [InlineData(0, true, "00:00:00")]
    [InlineData(-61, false, "-01:-01")]
    [InlineData(-3661, false, "-01:-01")]
    [InlineData(-3661, true, "-01:-01:-01")]
    [InlineData(3599, false, "59:59")]
    [InlineData(int.MaxValue, false, "596523:14:07")]
    public void FormatTimeHHMMSS_WithShowZero_WritesTruncatedSignedFields(int seconds, bool showZero, string expected)
    {
        Assert.Equal(expected, TimeUtils.FormatTimeHHMMSS(seconds, showZero));
    }

    /// <summary>
    /// int.MinValue is split without being negated first, as its positive counterpart does not fit
    /// an int: -2147483648 is -596523 h, -14 min and -8 s.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(90061, "25:01:01")]
    [InlineData(-61, "00:-01:-01")]
    [InlineData(int.MinValue, "-596523:-14:-08")]
    public void FormatTimeHHMMSS_OneArgument_AlwaysWritesThreeFields(int seconds, string expected)
    {
        Assert.Equal(expected, TimeUtils.FormatTimeHHMMSS(seconds));
    }

    /// <summary>
    /// Minutes take up the hours, so the first field can grow past two digits: 6000 s is written as
    /// 100:00.
    /// </summary>
    [Theory]
    [InlineData(3600, "60:00")]
    [InlineData(59, "00:59")]
    [InlineData(-61, "-01:-01")]
    [InlineData(0, "00:00")]
    [InlineData(6000, "100:00")]
    public void FormatTimeMMSS_Seconds_WritesMinutesUncapped(int seconds, string expected)
    {
        Assert.Equal(expected, TimeUtils.FormatTimeMMSS(seconds));
    }

    [Fact]
    public void FormatTime_UnderCultureWithOtherSigns_WritesInvariantDigitsAndSign()
    {
        // A clone is needed because CultureInfo.InvariantCulture is read-only. The changed culture
        // needs no cleanup here, since the scope restores the former one.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = culture;

        Assert.Equal("-01:-01", TimeUtils.FormatTimeMMSS(-61));
        Assert.Equal("-01:-01:-01", TimeUtils.FormatTimeHHMMSS(-3661));
    }

    /// <summary>
    /// The largest value shows that the division stays in ulong: it leaves 25215 s after the whole
    /// days, which is 7 h, 0 min and 15 s.
    /// </summary>
    [Theory]
    [InlineData(90061UL, 1UL, 1UL, 1UL, 1UL)]
    [InlineData(86399UL, 0UL, 23UL, 59UL, 59UL)]
    [InlineData(0UL, 0UL, 0UL, 0UL, 0UL)]
    [InlineData(86400UL, 1UL, 0UL, 0UL, 0UL)]
    [InlineData(ulong.MaxValue, 213503982334601UL, 7UL, 0UL, 15UL)]
    public void SplitTime_Seconds_GivesDaysHoursMinutesSeconds(ulong timeData, ulong d, ulong h, ulong m, ulong s)
    {
        TimeUtils.SplitTime(timeData, out ulong days, out ulong hours, out ulong minutes, out ulong seconds);

        Assert.Equal((d, h, m, s), (days, hours, minutes, seconds));
    }

    /// <summary>
    /// A missing stamp counts as zero, so it gives the local origin, 08:00 in East8. A sign or a
    /// space in front is accepted, and negative seconds go back before 1970.
    /// </summary>
    [Theory]
    [InlineData(null, "1970-01-01 08:00:00")]
    [InlineData("", "1970-01-01 08:00:00")]
    [InlineData("0", "1970-01-01 08:00:00")]
    [InlineData("60", "1970-01-01 08:01:00")]
    [InlineData("-5", "1970-01-01 07:59:55")]
    [InlineData("+12", "1970-01-01 08:00:12")]
    [InlineData(" 12", "1970-01-01 08:00:12")]
    [InlineData("1719835200", "2024-07-01 20:00:00")]
    public void GetTime_DecimalSeconds_GivesLocalTimeOfThatInstant(string? timeStamp, string expected)
    {
        DateTime result = TimeUtils.GetTime(timeStamp);

        Assert.Equal(expected, Text(result));
        Assert.Equal(DateTimeKind.Local, result.Kind);
    }

    /// <summary>
    /// Trailing space, fractions, exponents and hex prefixes are refused, so only leading white
    /// space is tolerated.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("12 ")]
    [InlineData("abc")]
    [InlineData("1e3")]
    [InlineData("0x10")]
    public void GetTime_NotWholeDecimalText_ThrowsFormatError(string timeStamp)
    {
        Assert.Throws<FormatException>(() => TimeUtils.GetTime(timeStamp));
    }

    /// <summary>
    /// Seconds become ticks by a factor of 10,000,000. 922337203685 is the last count whose ticks
    /// fit a long; one more has to raise an overflow instead of wrapping to some other date.
    /// </summary>
    [Theory]
    [InlineData("922337203686")]
    [InlineData("-922337203686")]
    public void GetTime_TicksBeyondInt64_ThrowsOverflow(string timeStamp)
    {
        Assert.Throws<OverflowException>(() => TimeUtils.GetTime(timeStamp));
    }

    /// <summary>
    /// The limit applies to the local result, not to the UTC instant. In East8 the first local
    /// second lies 28800 s before the first UTC second a DateTime can hold, and it must still
    /// convert.
    /// </summary>
    [Theory]
    [InlineData("Utc", "253402300799", "9999-12-31 23:59:59")]
    [InlineData("Utc", "-62135596800", "0001-01-01 00:00:00")]
    [InlineData("East8", "253402271999", "9999-12-31 23:59:59")]
    [InlineData("East8", "-62135625600", "0001-01-01 00:00:00")]
    [InlineData("West5", "253402318799", "9999-12-31 23:59:59")]
    public void GetTime_AtCalendarEdges_GivesFirstAndLastLocalSeconds(string zone, string timeStamp, string expected)
    {
        Clock.Zone = TestZones.ById(zone);

        Assert.Equal(expected, Text(TimeUtils.GetTime(timeStamp)));
    }

    /// <summary>
    /// In West5 the first UTC second would be 19:00 on the day before year 1, so it fails although
    /// the instant itself is representable. The last two rows fit into ticks but lie far outside
    /// the calendar, so they give this error and not the overflow.
    /// </summary>
    [Theory]
    [InlineData("Utc", "253402300800")]
    [InlineData("Utc", "-62135596801")]
    [InlineData("East8", "-62135625601")]
    [InlineData("East8", "253402272000")]
    [InlineData("West5", "-62135596800")]
    [InlineData("Utc", "922337203685")]
    [InlineData("Utc", "-922337203685")]
    public void GetTime_PastCalendarEdges_ThrowsOutOfRange(string zone, string timeStamp)
    {
        Clock.Zone = TestZones.ById(zone);

        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtils.GetTime(timeStamp));
    }

    [Theory]
    [InlineData(0UL, Pattern, "1970-01-01 08:00:00")]
    [InlineData(1719835200UL, "yyyyMMdd-HH:mm:ss", "20240701-20:00:00")]
    [InlineData(61UL, "HH/mm/ss", "08/01/01")]
    [InlineData(253402271999UL, Pattern, "9999-12-31 23:59:59")]
    public void StampToDateTime_Seconds_WritesLocalTimeInPattern(ulong timeStamp, string format, string expected)
    {
        Assert.Equal(expected, TimeUtils.StampToDateTime(timeStamp, format));
    }

    /// <summary>
    /// In a custom date pattern ":" and "/" stand for the separators of the culture in use, so
    /// formatting with the current culture would write "08.00.01" here.
    /// </summary>
    [Fact]
    public void StampToDateTime_UnderCultureWithOtherSeparators_WritesInvariantSeparators()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.TimeSeparator = ".";
        culture.DateTimeFormat.DateSeparator = "-";
        CultureInfo.CurrentCulture = culture;

        Assert.Equal("1970-01-01 08:00:01", TimeUtils.StampToDateTime(1, Pattern));
        Assert.Equal("1970-01-01 08:00:01", TimeUtils.FormatTimeYYMMDDHHMMSS(1));
        Assert.Equal("1970/01/01 08:00", TimeUtils.StampToDateTime(1, "yyyy/MM/dd HH:mm"));
    }

    /// <summary>
    /// Two limits apply in turn: first the ticks must fit a long, then the date must lie within the
    /// calendar. Callers therefore see two exception types, depending on how large the stamp is.
    /// </summary>
    [Fact]
    public void StampToDateTime_Limits_ThrowOverflowThenOutOfRange()
    {
        Assert.Throws<OverflowException>(() => TimeUtils.StampToDateTime(922337203686UL, Pattern));
        Assert.Throws<OverflowException>(() => TimeUtils.StampToDateTime(ulong.MaxValue, Pattern));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtils.StampToDateTime(922337203685UL, Pattern));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtils.StampToDateTime(253402272000UL, Pattern));
    }

    /// <summary>
    /// The offset comes from the instant shown, not from today or from 1970: 12:00 UTC reads 13:00
    /// in Central in January but 14:00 in July, and in South930 it is January that has the extra
    /// hour.
    /// </summary>
    [Theory]
    [InlineData("East8", 0, "1970-01-01 08:00:00")]
    [InlineData("Utc", 1719835200, "2024-07-01 12:00:00")]
    [InlineData("West5", -1, "1969-12-31 18:59:59")]
    [InlineData("Utc", int.MaxValue, "2038-01-19 03:14:07")]
    [InlineData("Utc", int.MinValue, "1901-12-13 20:45:52")]
    [InlineData("East530", 0, "1970-01-01 05:30:00")]
    [InlineData("East530", 1719835200, "2024-07-01 17:30:00")]
    [InlineData("Central", 0, "1970-01-01 01:00:00")]
    [InlineData("Central", 1704110400, "2024-01-01 13:00:00")]
    [InlineData("Central", 1719835200, "2024-07-01 14:00:00")]
    [InlineData("South930", 1704110400, "2024-01-01 22:30:00")]
    [InlineData("South930", 1719835200, "2024-07-01 21:30:00")]
    public void FormatTimeYYMMDDHHMMSS_InZone_ShowsZoneClockAtThatInstant(string zone, int seconds, string expected)
    {
        Clock.Zone = TestZones.ById(zone);

        Assert.Equal(expected, TimeUtils.FormatTimeYYMMDDHHMMSS(seconds));
    }

    /// <summary>
    /// Each pair sits one second before and right on a change. Central changes at 01:00 UTC both
    /// times: in March 01:59:59 is followed by 03:00:00, in October 02:59:59 is followed by
    /// 02:00:00. South930 changes at 16:30 UTC, which is already the next day locally.
    /// </summary>
    [Theory]
    [InlineData("Central", "2024-03-31 00:59:59", "2024-03-31 01:59:59")]
    [InlineData("Central", "2024-03-31 01:00:00", "2024-03-31 03:00:00")]
    [InlineData("Central", "2024-10-27 00:59:59", "2024-10-27 02:59:59")]
    [InlineData("Central", "2024-10-27 01:00:00", "2024-10-27 02:00:00")]
    [InlineData("South930", "2024-10-05 16:29:59", "2024-10-06 01:59:59")]
    [InlineData("South930", "2024-10-05 16:30:00", "2024-10-06 03:00:00")]
    [InlineData("South930", "2024-04-06 16:29:59", "2024-04-07 02:59:59")]
    [InlineData("South930", "2024-04-06 16:30:00", "2024-04-07 02:00:00")]
    public void FormatTimeYYMMDDHHMMSS_AroundClockChange_FollowsZoneRules(string zone, string utc, string expected)
    {
        Clock.Zone = TestZones.ById(zone);

        Assert.Equal(expected, TimeUtils.FormatTimeYYMMDDHHMMSS(UnixSeconds(utc)));
    }

    [SkippableTheory]
    [InlineData("Central", "2024-07-01 14:00:00", "2024-07-01 12:00:00")]
    [InlineData("Central", "2024-01-01 13:00:00", "2024-01-01 12:00:00")]
    [InlineData("Central", "2024-03-31 02:30:00", "2024-03-31 01:30:00")]
    [InlineData("Central", "2024-10-27 02:30:00", "2024-10-27 01:30:00")]
    [InlineData("East530", "1970-01-01 05:30:00", "1970-01-01 00:00:00")]
    [InlineData("South930", "2024-10-06 02:30:00", "2024-10-05 17:00:00")]
    [InlineData("South930", "2024-04-07 02:30:00", "2024-04-06 17:00:00")]
    [InlineData("East8", "2024-07-01 20:00:00", "2024-07-01 12:00:00")]
    [InlineData("TZ=America/New_York", "2024-11-03 01:30:00 taken at", "2024-11-03 05:30:00")]
    [InlineData("TZ=America/New_York", "2024-11-03 01:30:00 taken at", "2024-11-03 06:30:00")]
    [InlineData("TZ=America/New_York", "2024-11-03 01:30:00", "2024-11-03 06:30:00")]
    [InlineData("TZ=America/New_York", "2024-03-10 02:30:00", "2024-03-10 07:30:00")]
    [InlineData("TZ=Europe/London", "2024-10-27 01:30:00 taken at", "2024-10-27 00:30:00")]
    [InlineData("TZ=Europe/London", "2024-10-27 01:30:00 taken at", "2024-10-27 01:30:00")]
    [InlineData("TZ=Europe/London", "2024-10-27 01:30:00", "2024-10-27 01:30:00")]
    [InlineData("TZ=Europe/London", "2024-03-31 01:30:00", "2024-03-31 01:30:00")]
    public void ConvertDateTimeInt_LocalWallClock_GivesSecondsOfInstantWithStandardReadingForGaps(string zone, string local, string utc)
    {
        if (!zone.StartsWith("TZ=", StringComparison.Ordinal))
        {
            Clock.Zone = TestZones.ById(zone);
            Assert.Equal(UnixSeconds(utc), TimeUtils.ConvertDateTimeInt(At(local)));
            return;
        }

        // The device's own zone: a local value "taken at" the instant is what DateTime.Now gives
        // then, with .NET's reading of an hour that occurs twice; a value without a kind keeps the
        // standard reading.
        string zoneId = zone["TZ=".Length..];
        using var system = new SystemZoneScope(zoneId);
        Skip.IfNot(SystemZoneScope.Took(zoneId), "no zone data for " + zoneId + " here");
        const string takenAt = " taken at";
        DateTime wall = local.EndsWith(takenAt, StringComparison.Ordinal)
            ? DateTime.SpecifyKind(At(utc), DateTimeKind.Utc).ToLocalTime()
            : At(local);

        Assert.Equal(local.Replace(takenAt, string.Empty, StringComparison.Ordinal), Text(wall));
        Assert.Equal(UnixSeconds(utc), TimeUtils.ConvertDateTimeInt(wall));
    }

    /// <summary>
    /// Kind is ignored: even a value marked Utc is read as the clock on the wall, so 20:00 in East8
    /// is 12:00 UTC for all three.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Unspecified)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    public void ConvertDateTimeInt_AnyKind_ReadsLocalWallClock(DateTimeKind kind)
    {
        DateTime wall = DateTime.SpecifyKind(At("2024-07-01 20:00:00"), kind);

        Assert.Equal(1719835200, TimeUtils.ConvertDateTimeInt(wall));
    }

    /// <summary>
    /// Fractions are cut toward zero, so -0.9 s gives 0 and -1.5 s gives -1. Dates beyond the int
    /// range stop at its ends: one second past the 2038 limit still gives int.MaxValue, with no
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01 00:00:00.900", 0)]
    [InlineData("1969-12-31 23:59:59.100", 0)]
    [InlineData("1969-12-31 23:59:58.500", -1)]
    [InlineData("2038-01-19 03:14:07.999", int.MaxValue)]
    [InlineData("2038-01-19 03:14:08.000", int.MaxValue)]
    [InlineData("9999-12-31 23:59:59.000", int.MaxValue)]
    [InlineData("0001-01-01 00:00:00.000", int.MinValue)]
    public void ConvertDateTimeInt_FractionsAndLimits_TruncatesTowardZeroAndSaturates(string utcWall, int expected)
    {
        Clock.Zone = TestZones.Utc;

        Assert.Equal(expected, TimeUtils.ConvertDateTimeInt(AtFraction(utcWall)));
    }

    [Theory]
    [InlineData("East8")]
    [InlineData("Central")]
    [InlineData("South930")]
    [InlineData("East530")]
    public void OriginRoundTrip_SecondsZero_GivesLocalOriginAndBack(string zone)
    {
        Clock.Zone = TestZones.ById(zone);
        DateTime origin = TimeUtils.DateTimeFromSecords(0);

        // The framework's own conversion serves as the independent expected value. For Central it
        // must use the winter offset, giving 01:00, whatever season the clock is set to.
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, Clock.Zone), DateTime.SpecifyKind(origin, DateTimeKind.Unspecified));
        Assert.Equal(0, TimeUtils.ConvertDateTimeInt(origin));
        Assert.Equal(origin, TimeUtils.GetTime(null));
    }

    // The device's own zone: a date-time made from the seconds of either instant of an hour that
    // occurs twice converts back to that instant.
    [SkippableTheory]
    [InlineData("America/New_York", "2024-11-03 05:30:00", "2024-11-03 01:30:00")]
    [InlineData("America/New_York", "2024-11-03 06:30:00", "2024-11-03 01:30:00")]
    [InlineData("Europe/London", "2024-10-27 00:30:00", "2024-10-27 01:30:00")]
    [InlineData("Europe/London", "2024-10-27 01:30:00", "2024-10-27 01:30:00")]
    public void SecondsRoundTrip_DeviceZoneInHourThatOccursTwice_GivesTheSameInstantBack(string zoneId, string utc, string local)
    {
        using var system = new SystemZoneScope(zoneId);
        Skip.IfNot(SystemZoneScope.Took(zoneId), "no zone data for " + zoneId + " here");
        int seconds = UnixSeconds(utc);

        DateTime wall = TimeUtils.DateTimeFromSecords(seconds);

        Assert.Equal(local, Text(wall));
        Assert.Equal(seconds, TimeUtils.ConvertDateTimeInt(wall));
        Assert.Equal(seconds, TimeUtils.ConvertDateTimeInt(TimeUtils.GetTime(seconds.ToString(CultureInfo.InvariantCulture))));
    }

    [Theory]
    [InlineData("Utc")]
    [InlineData("East8")]
    [InlineData("Central")]
    [InlineData("East530")]
    public void GetNow_AnyZone_GivesSecondsOfTheInstant(string zone)
    {
        Clock.Zone = TestZones.ById(zone);
        // The fraction is just short of a full second, so rounding instead of truncating would
        // give one second too many.
        Clock.UtcNow = AtFraction("2024-07-01 12:00:00.999");

        Assert.Equal(1719835200, TimeUtils.GetNow());
    }

    /// <summary>
    /// Both instants read 02:30 on the Central clock, first in summer time, then in standard time.
    /// Going through the local wall clock would give the same count twice, so the seconds must come
    /// from the UTC instant.
    /// </summary>
    [Fact]
    public void GetNow_InHourThatOccursTwice_GivesBothInstantsApart()
    {
        Clock.Zone = TestZones.Central;
        Clock.UtcNow = At("2024-10-27 00:30:00");
        int summerReading = TimeUtils.GetNow();
        Clock.UtcNow = At("2024-10-27 01:30:00");
        int standardReading = TimeUtils.GetNow();

        Assert.Equal(3600, standardReading - summerReading);
    }

    /// <summary>
    /// The result is the remaining seconds plus the refresh time minus now, rounded and never below
    /// zero. With 10 s remaining, an offset of -2.5 leaves 7.5 and gives 8, while -3.5 leaves 6.5
    /// and gives 6. A refresh time still ahead adds to the remainder: 10 and 5 give 15.
    /// </summary>
    [Theory]
    [InlineData(10, -2.5, 8)]
    [InlineData(10, -3.5, 6)]
    [InlineData(10, -11, 0)]
    [InlineData(10, -10, 0)]
    [InlineData(10, -12.5, 0)]
    [InlineData(10, 5, 15)]
    [InlineData(10, -0.4, 10)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    [InlineData(-5, 0, 0)]
    public void GetRemainTime_RefreshOffsetFromNow_RoundsHalfToEvenAndStopsAtZero(int remain, double refreshOffsetSeconds, int expected)
    {
        // The offset is applied as ticks, so that the half seconds are exact and the rounding
        // cases really meet a tie.
        DateTime refresh = TimeZoneInfo.ConvertTimeFromUtc(Clock.UtcNow, Clock.Zone).AddTicks((long)(refreshOffsetSeconds * TimeSpan.TicksPerSecond));

        Assert.Equal(expected, TimeUtils.GetRemainTime(remain, refresh));
    }

    /// <summary>
    /// In March 01:59 local is 00:59 UTC, so at 01:01 UTC 120 s have passed and 300 becomes 180,
    /// though the wall clock moved by 62 minutes. In October 3720 s have passed while the wall
    /// clock moved by only two minutes, so 4000 becomes 280.
    /// </summary>
    [Theory]
    [InlineData("2024-03-31 01:59:00", "2024-03-31 01:01:00", 300, 180)]
    [InlineData("2024-10-27 01:59:00", "2024-10-27 01:01:00", 4000, 280)]
    [InlineData("2024-07-01 14:00:00", "2024-07-01 12:00:10", 100, 90)]
    public void GetRemainTime_AcrossClockChange_CountsElapsedInstants(string refreshLocal, string utcNow, int remain, int expected)
    {
        Clock.Zone = TestZones.Central;
        Clock.UtcNow = At(utcNow);

        Assert.Equal(expected, TimeUtils.GetRemainTime(remain, At(refreshLocal)));
        // The same wall clock marked as Utc must give the same result, so Kind plays no part here
        // either.
        Assert.Equal(expected, TimeUtils.GetRemainTime(remain, DateTime.SpecifyKind(At(refreshLocal), DateTimeKind.Utc)));
    }

    /// <summary>
    /// Only the dates count, not the hours: two minutes across midnight are one day, almost 24
    /// hours within one date are none. Swapping the arguments does not change the sign.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01 23:59:00", "2024-01-02 00:01:00", 1)]
    [InlineData("2024-01-02 00:01:00", "2024-01-01 23:59:00", 1)]
    [InlineData("2024-01-01 00:00:00", "2024-01-01 23:59:59", 0)]
    [InlineData("2024-01-01 12:00:00", "2024-12-31 01:00:00", 365)]
    [InlineData("2023-01-01 12:00:00", "2023-12-31 23:00:00", 364)]
    [InlineData("0001-01-01 00:00:00", "9999-12-31 23:59:59", 3652058)]
    public void GetDaysDifference_DateTimes_CountsCalendarDaysEitherOrder(string a, string b, int expected)
    {
        Assert.Equal(expected, TimeUtils.GetDaysDifference(At(a), At(b)));
    }

    /// <summary>
    /// The instants are turned into local dates first. In Central 22:30 UTC on 1 July is 00:30 on 2
    /// July, hence one day, although both UTC dates are equal. The March row runs from 00:30 to
    /// 23:30 on the short day and stays at zero.
    /// </summary>
    [Theory]
    [InlineData("Central", "2024-07-01 10:00:00", "2024-07-01 22:30:00", 1)]
    [InlineData("Central", "2024-07-01 10:00:00", "2024-07-01 21:59:59", 0)]
    [InlineData("Central", "2024-03-30 23:30:00", "2024-03-31 21:30:00", 0)]
    [InlineData("East530", "2024-07-01 18:00:00", "2024-07-01 18:31:00", 1)]
    [InlineData("East530", "2024-07-01 18:31:00", "2024-07-01 18:00:00", 1)]
    [InlineData("East8", "2024-07-01 15:59:59", "2024-07-01 16:00:00", 1)]
    [InlineData("South930", "2024-01-01 13:29:59", "2024-01-01 13:30:00", 1)]
    public void GetDaysDifference_SecondCounts_UsesLocalDatesOfTheInstants(string zone, string utcA, string utcB, int expected)
    {
        Clock.Zone = TestZones.ById(zone);

        Assert.Equal(expected, TimeUtils.GetDaysDifference(UnixSeconds(utcA), UnixSeconds(utcB)));
    }

    /// <summary>
    /// The digest is written as 32 upper-case hex digits without separators; code that compares it
    /// as text depends on that case.
    /// </summary>
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("a", "0CC175B9C0F1B6A831C399E269772661")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9E107D9D372BB6826BD81D3542A419D6")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57EDF4A22BE3C955AC49DA2E2107B67A")]
    public void Md5Sum_KnownTexts_GivesUpperCaseDigest(string input, string expected)
    {
        Assert.Equal(expected, TimeUtils.Md5Sum(input));
    }

    /// <summary>
    /// The text is hashed as ASCII, where each UTF-16 unit above 0x7F turns into "?". The emoji is
    /// a surrogate pair and so counts as two, and different texts can share one digest.
    /// </summary>
    [Theory]
    [InlineData("é", "?")]
    [InlineData("a中b", "a?b")]
    [InlineData("\U0001F600", "??")]
    [InlineData("\u007F\u0080", "\u007F?")]
    public void Md5Sum_NonAsciiCharacters_CountAsQuestionMarks(string input, string same)
    {
        Assert.Equal(TimeUtils.Md5Sum(same), TimeUtils.Md5Sum(input));
    }

    [Fact]
    public void Md5Sum_Missing_ThrowsArgumentError()
    {
        // ThrowsAny also accepts derived types such as ArgumentNullException, so the exact type is
        // left open.
        Assert.ThrowsAny<ArgumentException>(() => TimeUtils.Md5Sum(null!));
    }

    /// <summary>
    /// Only the low 31 bits are kept, so the count starts again from 0 every 2147483648 ms, about
    /// 24.9 days. 2147483653 gives 5. Differences between two readings can therefore be negative
    /// across such a restart.
    /// </summary>
    [Theory]
    [InlineData(0L, 0)]
    [InlineData(5L, 5)]
    [InlineData(2147483647L, 2147483647)]
    [InlineData(2147483648L + 5, 5)]
    [InlineData(4294967295L, 2147483647)]
    [InlineData(4294967296L + 7, 7)]
    public void GetSystemTicksMS_TickCount_ClearsBit31(long tickMilliseconds, int expected)
    {
        Clock.TickMilliseconds = tickMilliseconds;

        Assert.Equal(expected, TimeUtils.GetSystemTicksMS());
    }

    /// <summary>
    /// Comparing bits leaves no tolerance: 1500 ms must be exactly 1.5. A float holds 24
    /// significant bits, so 16777217 itself is not representable, and around 16777 s neighbouring
    /// results lie about 2 ms apart.
    /// </summary>
    [Theory]
    [InlineData(1500L, 0x3FC00000u)]
    [InlineData(16777217L, 0x4683126Fu)]
    [InlineData(0L, 0u)]
    public void GetSystemTicksS_TickCount_DividesSinglePrecisionCount(long tickMilliseconds, uint expectedBits)
    {
        Clock.TickMilliseconds = tickMilliseconds;

        Assert.Equal(expectedBits, BitConverter.SingleToUInt32Bits(TimeUtils.GetSystemTicksS()));
    }

    [Fact]
    public void GetSystemTicksMS_DeviceClock_IsNeverNegative()
    {
        // The real tick count is unknown, so only the range can be checked. The scope sets this
        // same provider on dispose, so nothing has to be put back.
        LocalClock.Provider = TimeProvider.System;

        Assert.InRange(TimeUtils.GetSystemTicksMS(), 0, int.MaxValue);
        Assert.True(TimeUtils.GetSystemTicksS() >= 0f);
    }
}
