/*
 * Pins how VelmorBase.DayTimeSpan stores its times, keeps sun and moon positions apart and answers
 * a lookup by second. Each test builds its own span, so the tests share only the constant vector
 * for a position not yet set. A setter test checks both the body it sets and the other one, which
 * must stay as constructed.
 */
using Quarn;

namespace VelmorBase.Tests.Timer.DayTimeSpan;

public sealed class DayTimeSpanTests
{
    /// <summary>
    /// A position that was not set reads as -1 in all three components, so a zero vector would fail
    /// these tests.
    /// </summary>
    private static readonly EngineVector3 Unset = new(-1f, -1f, -1f);

    [Fact]
    public void Constructor_Arguments_SetTimesAndTypeWithoutBodiesOrFlags()
    {
        var span = new VelmorBase.DayTimeSpan(10800, 21600, DayTimeSpanType.Dusk);

        Assert.Equal((10800, 21600, DayTimeSpanType.Dusk), (span.StartTime, span.EndTime, span.TimeType));
        Assert.False(span.HaveSun || span.HaveMoon || span.IsDayLightMap || span.NeedChangeDayNight);
        Assert.Equal([Unset, Unset, Unset, Unset], new[] { span.SunStartPos, span.SunEndPos, span.MoonStartPos, span.MoonEndPos });
    }

    [Fact]
    public void SetSunPos_Positions_SetsSunOnlyAndLeavesMoonUnset()
    {
        var span = new VelmorBase.DayTimeSpan(0, 1, DayTimeSpanType.Day);

        span.SetSunPos(new EngineVector3(1f, 2f, 3f), new EngineVector3(4f, 5f, 6f));

        Assert.True(span.HaveSun);
        Assert.False(span.HaveMoon);
        Assert.Equal((new EngineVector3(1f, 2f, 3f), new EngineVector3(4f, 5f, 6f)), (span.SunStartPos, span.SunEndPos));
        Assert.Equal((Unset, Unset), (span.MoonStartPos, span.MoonEndPos));
    }

    [Fact]
    public void SetMoonPos_Positions_SetsMoonOnlyAndLeavesSunUnset()
    {
        var span = new VelmorBase.DayTimeSpan(0, 1, DayTimeSpanType.Night);

        span.SetMoonPos(new EngineVector3(1f, 2f, 3f), new EngineVector3(4f, 5f, 6f));

        Assert.True(span.HaveMoon);
        Assert.False(span.HaveSun);
        Assert.Equal((new EngineVector3(1f, 2f, 3f), new EngineVector3(4f, 5f, 6f)), (span.MoonStartPos, span.MoonEndPos));
        Assert.Equal((Unset, Unset), (span.SunStartPos, span.SunEndPos));
    }

    /// <summary>
    /// Both bounds belong to the span: 10800 and 21600 find it, 10799 and 21601 give null. With
    /// int.MinValue, a check by subtraction would wrap: int.MinValue - 10800 is positive.
    /// </summary>
    [Theory]
    [InlineData(10799, false)]
    [InlineData(10800, true)]
    [InlineData(15000, true)]
    [InlineData(21600, true)]
    [InlineData(21601, false)]
    [InlineData(int.MinValue, false)]
    public void FindSpanByTime_Second_GivesTheSpanOnlyWithinItsInclusiveBounds(int time, bool inside)
    {
        var span = new VelmorBase.DayTimeSpan(10800, 21600, DayTimeSpanType.Morning);

        Assert.Equal(inside ? span : null, span.FindSpanByTime(time));
    }
}
