/*
 * Checks the two ways a message leaves EngineLog: as text to ConsoleWriter, from whichever thread
 * it came, and as a MessageReceived call, made synchronously and only on the thread marked as
 * main. The scope's Log records the notifications, while a StringWriter put in as ConsoleWriter
 * catches the echo. Listeners may throw, log again, unsubscribe or wait for another thread without
 * harm to the caller. The writer, the event and the main-thread mark are static, which is why the
 * class runs in the shared collection.
 */
using Quarn.Tests.Support;

namespace Quarn.Tests.Logging;

[Collection(EngineCollection.Name)]
public sealed class EngineLogTests : IDisposable
{
    /// <summary>
    /// Upper limit for joining a worker, so that a deadlock ends in a failed assertion and not in a
    /// test run that hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The numbers themselves are pinned, so reordering the enum members or putting one in between
    /// breaks this test.
    /// </summary>
    [Theory]
    [InlineData(EngineLogType.Error, 0)]
    [InlineData(EngineLogType.Assert, 1)]
    [InlineData(EngineLogType.Warning, 2)]
    [InlineData(EngineLogType.Log, 3)]
    [InlineData(EngineLogType.Exception, 4)]
    public void EngineLogType_Values_AreTheEngineSeverities(EngineLogType type, int value)
    {
        Assert.Equal(value, (int)type);
    }

    [Fact]
    public void Log_OnTheMainThread_NotifiesSynchronouslyWithSeverity()
    {
        EngineLog.Log("info");
        EngineLog.LogWarning("warn");
        EngineLog.LogError("err");
        EngineLog.LogAssertion("assert");
        // A null message is allowed and arrives as the text "Null".
        EngineLog.Log(null);

        Assert.Equal(
            [("info", EngineLogType.Log), ("warn", EngineLogType.Warning), ("err", EngineLogType.Error), ("assert", EngineLogType.Assert), ("Null", EngineLogType.Log)],
            _scope.Log.Entries.Select(e => (e.Condition, e.Type)));
        // A plain Log carries no stack trace, while the error at index 2 has one that names the
        // calling method.
        Assert.Empty(_scope.Log.Entries[0].StackTrace);
        Assert.Contains(nameof(Log_OnTheMainThread_NotifiesSynchronouslyWithSeverity), _scope.Log.Entries[2].StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void LogException_GivesTypeMessageAndTheExceptionsOwnStackTrace()
    {
        // The exception has to be really thrown: one that is only constructed has a null
        // StackTrace, and the comparison below would have no trace to check.
        Exception thrown = Catch(() => throw new InvalidDataException("bad data"));

        EngineLog.LogException(thrown);

        (string condition, string stackTrace, EngineLogType type) = Assert.Single(_scope.Log.Entries);
        Assert.Equal(EngineLogType.Exception, type);
        Assert.Equal("System.IO.InvalidDataException: bad data", condition);
        Assert.Equal(thrown.StackTrace, stackTrace);
        Assert.Throws<ArgumentNullException>(() => EngineLog.LogException(null!));
    }

    /// <summary>
    /// The worker is not the main thread, so both of its messages reach the console but no
    /// listener. Write takes the trace and the severity from the caller, and the severity becomes
    /// the prefix in brackets.
    /// </summary>
    [Fact]
    public void Log_FromAnotherThread_EchoedButNotNotified()
    {
        var console = new StringWriter();
        EngineLog.ConsoleWriter = console;
        var worker = new Thread(() =>
        {
            EngineLog.LogError("from worker");
            EngineLog.Write("raw", "trace", EngineLogType.Warning);
        });
        worker.Start();
        Assert.True(worker.Join(Patience));

        Assert.Empty(_scope.Log.Entries);
        Assert.Contains("[Error] from worker", console.ToString(), StringComparison.Ordinal);
        Assert.Contains("[Warning] raw", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Log_ConsoleWriter_GetsOneLinePerMessageAndTheTraceOfAnException()
    {
        var console = new StringWriter();
        EngineLog.ConsoleWriter = console;
        EngineLog.Log("plain");
        EngineLog.Write("oops", "at Somewhere()", EngineLogType.Exception);

        // A Log message has no prefix, and the exception's trace takes a line of its own. The
        // empty last element comes from the newline that ends the text.
        Assert.Equal(
            ["plain", "[Exception] oops", "at Somewhere()", string.Empty],
            console.ToString().Split(Environment.NewLine));
    }

    [Fact]
    public void Log_ConsoleWriterNull_StillNotifies()
    {
        EngineLog.ConsoleWriter = null;
        EngineLog.Log("quiet");

        Assert.Single(_scope.Log.Entries);
    }

    [Fact]
    public void Log_ListenerThrows_CallerAndOtherListenersUnaffected()
    {
        var console = new StringWriter();
        EngineLog.ConsoleWriter = console;
        EngineLogHandler failing = (_, _, _) => throw new InvalidOperationException("listener broke");
        EngineLog.MessageReceived += failing;
        // This recorder is created after the failing listener was added, so its entry shows that
        // listeners further down the list are still called. The exception itself ends up on the
        // console.
        using var after = new RecordingLog();
        try
        {
            EngineLog.Log("hello");
        }
        finally
        {
            // The event is static, so a listener left on it would go on throwing in later tests.
            EngineLog.MessageReceived -= failing;
        }

        Assert.Single(_scope.Log.Entries);
        Assert.Single(after.Entries);
        Assert.Contains("listener broke", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Log_ListenerLogsAgainAndUnsubscribes_NestedMessageNotifiedOnce()
    {
        int calls = 0;
        // Declared before the lambda is assigned, because the lambda has to name itself to
        // unsubscribe.
        EngineLogHandler? reentrant = null;
        reentrant = (condition, _, _) =>
        {
            calls++;
            // Unsubscribing comes before the nested Log; in the other order the listener would
            // call itself without end. The nested message then reaches the scope's recorder alone,
            // which leaves calls at 1.
            EngineLog.MessageReceived -= reentrant;
            EngineLog.Log("nested from " + condition);
        };
        EngineLog.MessageReceived += reentrant;
        EngineLog.Log("outer");

        Assert.Equal(1, calls);
        Assert.Equal(["outer", "nested from outer"], _scope.Log.Entries.Select(e => e.Condition));
    }

    [Fact]
    public void Log_ListenerWaitsOnAnotherThreadThatLogs_NoDeadlock()
    {
        var console = new StringWriter();
        EngineLog.ConsoleWriter = console;
        bool joined = true;
        EngineLogHandler waiting = (condition, _, _) =>
        {
            // Only the first message starts a worker; other messages return at once.
            if (condition != "main")
            {
                return;
            }

            // Were a lock held around the listener calls, this worker would block on it.
            var worker = new Thread(() => EngineLog.Log("worker"));
            worker.Start();
            joined = worker.Join(Patience);
        };
        EngineLog.MessageReceived += waiting;
        try
        {
            EngineLog.Log("main");
        }
        finally
        {
            EngineLog.MessageReceived -= waiting;
        }

        Assert.True(joined);
        Assert.Contains("worker", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void MarkCurrentAsMain_MovesTheNotificationToThatThread()
    {
        var notifiedOnWorker = new List<string>();
        var worker = new Thread(() =>
        {
            // From here on the worker counts as main, so its message is notified there, to its own
            // recorder and to the scope's as well. The test's thread has lost the role, which is
            // why "old main" appears in neither list.
            EngineThread.MarkCurrentAsMain();
            using var log = new RecordingLog();
            EngineLog.Log("worker is main");
            notifiedOnWorker.AddRange(log.Entries.Select(e => e.Condition));
        });
        worker.Start();
        Assert.True(worker.Join(Patience));
        EngineLog.Log("old main");
        // Takes the role back for the test's thread. Otherwise the worker, which has ended, would
        // remain the main thread, and messages logged here would still not be notified.
        EngineThread.MarkCurrentAsMain();

        Assert.Equal(["worker is main"], notifiedOnWorker);
        Assert.Equal(["worker is main"], _scope.Log.Entries.Select(e => e.Condition));
    }

    [Fact]
    public void Log_FromManyThreadsAtOnce_EveryLineReachesTheConsole()
    {
        var console = new StringWriter();
        EngineLog.ConsoleWriter = console;
        // StringWriter does no locking of its own, so 100 whole and distinct lines require that
        // EngineLog lets one message at a time through to the writer.
        Parallel.For(0, 100, i => EngineLog.Log("line " + i));

        string[] lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(100, lines.Length);
        Assert.Equal(100, lines.Distinct().Count());
    }

    /// <summary>
    /// Runs the action and hands back what it threw, with its stack trace filled in. If nothing is
    /// thrown, the helper throws itself, so a test cannot go on without an exception.
    /// </summary>
    private static Exception Catch(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            return e;
        }

        throw new InvalidOperationException("Nothing was thrown.");
    }
}
