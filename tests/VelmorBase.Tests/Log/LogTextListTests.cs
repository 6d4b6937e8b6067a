/*
 * Checks the time stamp LogTextList puts before a line, using a clock set to chosen moments.
 */
using VelmorBase;
using VelmorBase.Tests.Log.Support;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

[Collection(EngineCollection.Name)]
public sealed class LogTextListTests
{
    /// <summary>
    /// The fraction has seven digits, of which the first four are kept without rounding: 9,999,999
    /// ticks give 9999 and 999 give 0000.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 15, 9, 5, 7, 1234_000, "20240315-09:05:07(1234)  x")]
    [InlineData(1999, 12, 31, 23, 59, 59, 9_999_999, "19991231-23:59:59(9999)  x")]
    [InlineData(5, 1, 2, 0, 0, 0, 999, "00050102-00:00:00(0000)  x")]
    public void Add_StampsTheLineWithTheLocalTime(int year, int month, int day, int hour, int minute, int second, int ticks, string expected)
    {
        using var clock = new LogClockScope(now: new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local).AddTicks(ticks));
        var list = new LogTextList();

        list.Add("x");

        Assert.Equal(expected, Assert.Single(list));
    }
}
