/*
 * Checks how each Write, WriteLine and Fail form of LogTraceListener turns into a queued line.
 * Most tests call the listener directly, and the last goes through the static Trace class to show
 * that the same lines arrive that way. A fixed tick count of 1000 makes the prefix exact, and the
 * RecordingLogWriter keeps the error flag, message and group of each line.
 */
using System.Diagnostics;
using VelmorBase;
using VelmorBase.Tests.Log.Support;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

[Collection(EngineCollection.Name)]
public sealed class LogTraceListenerTests : IDisposable
{
    private readonly LogClockScope _clock = new(tickCount: 1000);
    private readonly RecordingLogWriter _sink = new();
    private readonly LogTraceListener _listener;

    public LogTraceListenerTests()
    {
        _listener = new LogTraceListener(_sink);
    }

    public void Dispose() => _clock.Dispose();

    /// <summary>
    /// Each row holds a label, the call, the expected message and the expected group, where null is
    /// the default group. The casts to object pick the object overloads. A string passed that way
    /// is written, while the number 5 adds no text but still queues a line with the bare prefix.
    /// </summary>
    public static TheoryData<string, Action<LogTraceListener>, string, string?> Writes => new()
    {
        { "Write", l => l.Write("hello"), "TickCount:[1000]TRACE>>hello", null },
        { "Write object", l => l.Write((object)"hello"), "TickCount:[1000]TRACE>>hello", null },
        { "Write category", l => l.Write("hello", LogDefine.LauncherLog), "TickCount:[1000]TRACE>>hello", "LauncherLog" },
        { "Write object category", l => l.Write((object)"hello", "AssetsLog"), "TickCount:[1000]TRACE>>hello", "AssetsLog" },
        { "WriteLine", l => l.WriteLine("hello"), "TickCount:[1000]TRACE>>hello", null },
        { "WriteLine object", l => l.WriteLine((object)"hello"), "TickCount:[1000]TRACE>>hello", null },
        { "WriteLine category", l => l.WriteLine("hello", LogDefine.LauncherLog), "TickCount:[1000]TRACE>>hello", "LauncherLog" },
        { "WriteLine object category", l => l.WriteLine((object)"hello", "RunningLog"), "TickCount:[1000]TRACE>>hello", "RunningLog" },
        { "Write number", l => l.Write((object)5), "TickCount:[1000]TRACE>>", null },
        { "WriteLine number category", l => l.WriteLine((object)5, "MemoryLog"), "TickCount:[1000]TRACE>>", "MemoryLog" },
        { "Write missing", l => l.Write((string?)null), "TickCount:[1000]TRACE>>", null },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void WriteForms_QueueOneWholeInfoLineInTheCategoryGroup(string form, Action<LogTraceListener> write, string expected, string? group)
    {
        write(_listener);

        (bool IsError, string Message, string? Group) line = _sink.Single;
        // The label is the failure message, so it tells which form broke.
        Assert.False(line.IsError, form);
        Assert.Equal(expected, line.Message);
        Assert.Equal(group, line.Group);
    }

    [Fact]
    public void Fail_Message_QueuesTraceLineInTheErrorGroup()
    {
        _listener.Fail("x");

        // The flag is true here, unlike for the Write forms, and sends the line to the error
        // group.
        Assert.Equal((true, "TickCount:[1000]TRACE>>x", (string?)null), _sink.Single);
    }

    [Fact]
    public void Fail_MessageAndDetail_QueuesThemWithoutTrace()
    {
        _listener.Fail("x", "y");

        // With a detail the TRACE marker is left out, and ">>" joins the two texts instead.
        Assert.Equal((true, "TickCount:[1000]x>>y", (string?)null), _sink.Single);
    }

    [Fact]
    public void Write_NegativeTickCount_KeepsTheMinusSign()
    {
        // A 32-bit tick count turns negative after about 25 days of uptime, so this is an ordinary
        // value.
        _clock.TickCount = -123;

        _listener.WriteLine("t");

        Assert.Equal("TickCount:[-123]TRACE>>t", _sink.Single.Message);
    }

    [Fact]
    public void TraceFacility_WithTheListenerAsOnlyMember_ReachesItsSink()
    {
        // Copied to an array first, because Clear empties the live collection. The list belongs to
        // the whole process and holds the log manager's own listener, which other tests expect to
        // find there.
        TraceListener[] before = [.. Trace.Listeners.Cast<TraceListener>()];
        try
        {
            // With the others gone, Trace.Fail reaches this listener alone.
            Trace.Listeners.Clear();
            Trace.Listeners.Add(_listener);

            Trace.WriteLine("hello", LogDefine.LauncherLog);
            Trace.Write((object)5);
            Trace.Fail("x", "y");
        }
        finally
        {
            // Removes the test's listener before the saved ones return, even if a call above
            // threw.
            Trace.Listeners.Clear();
            Trace.Listeners.AddRange(before);
        }

        // The number and the two-part failure give the same lines as in the direct calls, in the
        // order they were made.
        Assert.Equal(
            [(false, "TickCount:[1000]TRACE>>hello", "LauncherLog"), (false, "TickCount:[1000]TRACE>>", null), (true, "TickCount:[1000]x>>y", null)],
            _sink.Lines);
    }
}
