/*
 * Pins the constants of TimeConstDefine to literal values and to DateTime arithmetic, so that a
 * changed constant fails here.
 */
namespace VelmorBase.Tests.Timer;

public sealed class TimeConstDefineTests
{
    [Fact]
    public void DaysFrom_IsYearZeroTo1970WithYearZeroLeap()
    {
        double firstYearToBeginAt = (TimeConstDefine.BeginAt - DateTime.MinValue).TotalSeconds;

        Assert.Equal(719528UL * TimeConstDefine.OneDaySecond, TimeConstDefine.DaysFrom);
        // DateTime starts at year 1, 719162 days before 1970; the constant counts 719528 days, the
        // 366 more being a leap year zero.
        Assert.Equal(366d * TimeConstDefine.OneDaySecond, TimeConstDefine.DaysFrom - firstYearToBeginAt);
    }

    [Fact]
    public void BeginAt_Is1970WithoutZone()
    {
        Assert.Equal(new DateTime(1970, 1, 1), TimeConstDefine.BeginAt);
        Assert.Equal(DateTimeKind.Unspecified, TimeConstDefine.BeginAt.Kind);
        Assert.Equal((86400u, 3600u, "00:00"), (TimeConstDefine.OneDaySecond, TimeConstDefine.OneHourSecond, TimeConstDefine.StrTimeZero));
    }
}
