/*
 * Checks the text LogQuarnListener makes of an engine message and when it listens at all. The
 * first class calls LogCallback directly and reads the result from a RecordingLogWriter; the
 * second raises real messages through EngineLog, between Start and Stop.
 */
using Quarn;
using VelmorBase;
using VelmorBase.Tests.Log.Support;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

/// <summary>
/// Touches no shared engine state, so unlike the class below it needs no collection.
/// </summary>
public sealed class LogQuarnListenerTests
{
    private static readonly string Nl = Environment.NewLine;

    [Fact]
    public void LogCallback_LogSeverity_WritesNoStackTrace()
    {
        var sink = new RecordingLogWriter();

        new LogQuarnListener(sink).LogCallback("hi", "S", EngineLogType.Log);

        // The stack trace "S" is dropped for this severity. The null group stands for the default
        // one.
        Assert.Equal((false, "[Log]hi", (string?)null), sink.Single);
    }

    /// <summary>
    /// The value 7 has no name in the enum, so its number appears between the brackets.
    /// </summary>
    [Theory]
    [InlineData(EngineLogType.Error, "[Error]bad")]
    [InlineData(EngineLogType.Warning, "[Warning]bad")]
    [InlineData(EngineLogType.Assert, "[Assert]bad")]
    [InlineData(EngineLogType.Exception, "[Exception]bad")]
    [InlineData((EngineLogType)7, "[7]bad")]
    public void LogCallback_OtherSeverities_AppendTracebackAndStackTraceInTheDefaultGroup(EngineLogType type, string head)
    {
        var sink = new RecordingLogWriter();

        new LogQuarnListener(sink).LogCallback("bad", "S", type);

        // Even Error and Exception arrive with the error flag false, so engine messages stay out
        // of the error group.
        Assert.Equal((false, head + "traceback >>" + Nl + "S", (string?)null), sink.Single);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void LogCallback_EmptyStackTrace_StillEndsWithTheMarkerAndLineBreak(string? stackTrace)
    {
        var sink = new RecordingLogWriter();

        new LogQuarnListener(sink).LogCallback("w", stackTrace, EngineLogType.Warning);

        // The marker follows the message with no space between, giving "wtraceback >>".
        Assert.Equal("[Warning]wtraceback >>" + Nl, sink.Single.Message);
    }

    [Fact]
    public void LogCallback_MissingMessage_AddsNothingForIt()
    {
        var sink = new RecordingLogWriter();

        new LogQuarnListener(sink).LogCallback(null, null, EngineLogType.Log);

        Assert.Equal("[Log]", sink.Single.Message);
    }
}

[Collection(EngineCollection.Name)]
public sealed class LogQuarnListenerSubscriptionTests
{
    [Fact]
    public void Start_ReceivesMainThreadMessagesUntilStop()
    {
        var sink = new RecordingLogWriter();
        var listener = new LogQuarnListener(sink);
        using var engine = new RecordingEngineLog();

        listener.Start();
        EngineLog.Log("heard");
        FacadeCapture.OnThread(true, () => EngineLog.Log("other thread"));
        listener.Stop();
        EngineLog.Log("after stop");

        // Single fails if the message from the other thread or the one after Stop arrived too.
        Assert.Equal("[Log]heard", sink.Single.Message);
    }
}
