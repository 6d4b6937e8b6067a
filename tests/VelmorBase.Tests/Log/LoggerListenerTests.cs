/*
 * Checks how a LoggerListener connects the static VLogger facade to a log writer. Start puts the
 * listener's callback into VLogger.LoggerCallBack, through which logged lines reach a recording
 * sink, and Stop takes it out again. The callback slot and LoggerListener.IsEnabled are shared by
 * the whole process, so Dispose restores both after a test.
 */
using VelmorBase;
using VelmorBase.Tests.Log.Support;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

[Collection(EngineCollection.Name)]
public sealed class LoggerListenerTests : IDisposable
{
    /// <summary>
    /// Read before a test attaches its own listener, so that Dispose can give the process its
    /// former sink back.
    /// </summary>
    private readonly LoggerCallBackDelegate? _previous = VLogger.LoggerCallBack;
    private readonly LogClockScope _clock = new(tickCount: 7);

    public void Dispose()
    {
        LoggerListener.IsEnabled = true;
        VLogger.LoggerCallBack = _previous;
        _clock.Dispose();
    }

    [Fact]
    public void Start_RoutesInfoToTheDefaultGroupAndErrorsToTheErrorGroup()
    {
        var sink = new RecordingLogWriter();
        new LoggerListener(sink).Start();

        // A background thread gets no frame part in its lines, which leaves the stamp with the
        // tick count of 7.
        FacadeCapture.OnThread(true, () =>
        {
            VLogger.Log("i");
            VLogger.LogWarning("w");
            VLogger.LogError("e");
        });

        Assert.Equal(
            [(false, "TickCount:[7]i  ", null), (false, "TickCount:[7]w  ", null), (true, "TickCount:[7]e  ", null)],
            sink.Lines);
    }

    [Fact]
    public void Stop_OfAnEarlierListener_LeavesTheLaterOneAttached()
    {
        var first = new RecordingLogWriter();
        var second = new RecordingLogWriter();
        var firstListener = new LoggerListener(first);
        firstListener.Start();
        new LoggerListener(second).Start();

        // The slot now holds the second listener's callback, so Stop may clear it only when it
        // finds its own there.
        firstListener.Stop();
        VLogger.Log("x");

        Assert.Empty(first.Lines);
        Assert.Single(second.Lines);
    }

    [Fact]
    public void Stop_OfTheAttachedListener_EmptiesTheSink()
    {
        var sink = new RecordingLogWriter();
        var listener = new LoggerListener(sink);
        listener.Start();

        listener.Stop();
        VLogger.Log("dropped");

        Assert.Null(VLogger.LoggerCallBack);
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Start_WhileDisabled_LeavesTheFacadeWithoutSink()
    {
        VLogger.LoggerCallBack = null;
        var sink = new RecordingLogWriter();
        var listener = new LoggerListener(sink);
        // The flag is turned off after construction, so Start itself has to look at it.
        LoggerListener.IsEnabled = false;

        listener.Start();
        VLogger.Log("dropped");

        Assert.Null(VLogger.LoggerCallBack);
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Stop_WhileDisabled_LeavesTheSinkAttached()
    {
        var sink = new RecordingLogWriter();
        var listener = new LoggerListener(sink);
        listener.Start();
        // The flag blocks Stop as well: a listener attached earlier stays attached and goes on
        // receiving lines.
        LoggerListener.IsEnabled = false;

        listener.Stop();
        VLogger.Log("kept");

        Assert.Single(sink.Lines);
    }
}
