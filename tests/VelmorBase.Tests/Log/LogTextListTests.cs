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

    private static DateTime At(int year, int month, int day, int hour, int minute, int second, int ticks) =>
        new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local).AddTicks(ticks);

    // The stamp up to the second is kept from line to line: a line in another second must get its own.
    public static TheoryData<DateTime, DateTime, string, string> TwoLines => new()
    {
        { At(2024, 3, 15, 9, 5, 7, 1234_000), At(2024, 3, 15, 9, 5, 8, 1234_000), "20240315-09:05:07(1234)  a", "20240315-09:05:08(1234)  b" },
        { At(2024, 3, 15, 9, 5, 7, 9_999_999), At(2024, 3, 15, 9, 5, 8, 0), "20240315-09:05:07(9999)  a", "20240315-09:05:08(0000)  b" },
        { At(2023, 12, 31, 23, 59, 59, 5_000_000), At(2024, 1, 1, 0, 0, 0, 5_000_000), "20231231-23:59:59(5000)  a", "20240101-00:00:00(5000)  b" },
        { At(2024, 3, 15, 9, 5, 8, 1234_000), At(2024, 3, 15, 9, 5, 7, 1234_000), "20240315-09:05:08(1234)  a", "20240315-09:05:07(1234)  b" },
        { At(2024, 3, 15, 9, 5, 7, 0), At(2024, 3, 15, 9, 5, 7, 9_999_999), "20240315-09:05:07(0000)  a", "20240315-09:05:07(9999)  b" },
    };

    [Theory]
    [MemberData(nameof(TwoLines))]
    public void Add_TwoLinesOnOneList_EachStampedWithItsOwnTime(DateTime first, DateTime second, string firstLine, string secondLine)
    {
        using var clock = new LogClockScope(now: first);
        var list = new LogTextList();

        list.Add("a");
        clock.Now = second;
        list.Add("b");

        Assert.Equal<string>([firstLine, secondLine], list);
    }
}
