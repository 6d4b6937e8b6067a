using Quarn;
using VelmorBase;
using VelmorBase.Tests.Log.Support;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

[Collection(EngineCollection.Name)]
public sealed class VLoggerTests : IDisposable
{
    private readonly LogClockScope _clock = new(tickCount: 1000);
    private readonly FacadeCapture _capture = new();

    public VLoggerTests()
    {
        EngineTime.Reset();
        // Starting from a reset, 42 steps give the frame count of 42 that the expected stamps
        // contain.
        for (int i = 0; i < 42; i++)
        {
            EngineTime.Advance(0.016f);
        }
    }

    public void Dispose()
    {
        _capture.Dispose();
        _clock.Dispose();
        EngineTime.Reset();
    }

    private RecordingLogWriter Sink => _capture.Writer;

    [Theory]
    [InlineData(false, "TickCount:[1000]FrameCount:[42]go  ")]
    [InlineData(true, "TickCount:[1000]go  ")]
    public void Log_OnForegroundOrBackgroundThread_WritesFramePartOnlyOffBackground(bool background, string expected)
    {
        // The same call gives two different stamps: the frame part is left out when the calling
        // thread is a background thread.
        FacadeCapture.OnThread(background, () => VLogger.Log("go"));

        Assert.Equal((false, expected, (string?)null), Sink.Single);
    }

    [Fact]
    public void Log_EmptyArgumentList_IsOnlyTheStamp()
    {
        FacadeCapture.OnThread(true, () => VLogger.Log());

        // The two blanks belong to the arguments and not to the stamp, so a line without arguments
        // ends at the bracket.
        Assert.Equal("TickCount:[1000]", Sink.Single.Message);
    }

    [Theory]
    [InlineData(unchecked((int)0x80000005), "TickCount:[5]")]
    [InlineData(-1, "TickCount:[2147483647]")]
    [InlineData(int.MaxValue, "TickCount:[2147483647]")]
    [InlineData(0, "TickCount:[0]")]
    public void Log_TickCount_IsWrittenWithTopBitCleared(int tickCount, string expectedStamp)
    {
        _clock.TickCount = tickCount;

        FacadeCapture.OnThread(true, () => VLogger.Log("x"));

        Assert.Equal(expectedStamp + "x  ", Sink.Single.Message);
    }

    /// <summary>
    /// An array among the arguments is written in brackets with a semicolon after each element.
    /// This works for string[], which converts to object[] by array covariance, but int[] does not
    /// convert and gives [NULL]. An array inside an array is not opened up: it shows its type name,
    /// as in [System.String[];7;].
    /// </summary>
    public static TheoryData<object?[], string> Arguments => new()
    {
        { [5, null, "x"], "5  NULL  x  " },
        { [new string?[] { "a", null, "b" }], "[a;NULL;b;]  " },
        { [Array.Empty<string>()], "[]  " },
        { [new[] { 1, 2, 3 }], "[NULL]  " },
        { [new object?[] { new[] { "inner" }, 7 }], "[System.String[];7;]  " },
        { [1.5, true, 'c'], "1.5  True  c  " },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void Log_Arguments_AreEachFollowedByTwoBlanks(object?[] args, string expectedArguments)
    {
        // The array is passed as the argument list itself, so its items are the arguments. A
        // string array among those items still counts as one argument.
        FacadeCapture.OnThread(true, () => VLogger.Log(args));

        Assert.Equal("TickCount:[1000]" + expectedArguments, Sink.Single.Message);
    }

    [Fact]
    public void Log_NumbersUnderACommaCulture_UseTheInvariantForm()
    {
        var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";

        FacadeCapture.OnThread(true, () =>
        {
            // The culture is set on the short-lived logging thread and ends with it, so nothing
            // has to be restored. The current culture would give "1,5".
            System.Globalization.CultureInfo.CurrentCulture = comma;
            VLogger.Log(1.5);
        });

        Assert.Equal("TickCount:[1000]1.5  ", Sink.Single.Message);
    }

    [Fact]
    public void Log_MissingText_IsWrittenNull()
    {
        // The cast selects the overload for a single text. A null argument list is a different
        // case and throws, as the Failures data shows.
        FacadeCapture.OnThread(true, () => VLogger.Log((string?)null));

        Assert.Equal("TickCount:[1000]NULL  ", Sink.Single.Message);
    }

    /// <summary>
    /// Warnings arrive as info lines; the error flag is set just for the LogError forms and a
    /// failed Assert. The Assert text is followed directly by the first argument, without the two
    /// blanks that come after arguments.
    /// </summary>
    public static TheoryData<string, Action, bool, string> Forms => new()
    {
        { "Log", () => VLogger.Log("a"), false, "a  " },
        { "Log args", () => VLogger.Log("a", 1), false, "a  1  " },
        { "LogTime", () => VLogger.LogTime("a"), false, "a  " },
        { "LogFormat", () => VLogger.LogFormat("{0}-{1:D2}", "a", 3), false, "a-03  " },
        { "LogWarning", () => VLogger.LogWarning("w"), false, "w  " },
        { "LogWarning args", () => VLogger.LogWarning("w", null), false, "w  NULL  " },
        { "LogWarningFormat", () => VLogger.LogWarningFormat("<{0}>", "w"), false, "<w>  " },
        { "LogError", () => VLogger.LogError("e"), true, "e  " },
        { "LogError args", () => VLogger.LogError("e", 2), true, "e  2  " },
        { "LogErrorFormat", () => VLogger.LogErrorFormat("{0}!", "e"), true, "e!  " },
        { "Assert false", () => VLogger.Assert(false, 1, 2), true, "Assert(false)!1  2  " },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void SinkForms_DeliverInfoOrErrorLines(string form, Action log, bool isError, string expectedArguments)
    {
        FacadeCapture.OnThread(true, log);

        (bool IsError, string Message, string? Group) line = Sink.Single;
        // Comparing inside Assert.True lets the failure message name the form that went wrong.
        Assert.True(isError == line.IsError, form);
        Assert.Equal("TickCount:[1000]" + expectedArguments, line.Message);
        Assert.Null(line.Group);
    }

    [Fact]
    public void Assert_ConditionTrue_BuildsNoLine()
    {
        VLogger.Assert(true, 1, 2);
        // A null list would throw if it were read, so this shows that the condition is tested
        // before the arguments are touched.
        VLogger.Assert(true, null!);

        Assert.Empty(Sink.Lines);
    }

    [Fact]
    public void LogException_ThrownException_WritesMessageSourceAndBothStackTraces()
    {
        // An exception has no stack trace until it is thrown, so it is thrown and caught first.
        Exception thrown = Throw();
        string trace = thrown.StackTrace!;

        FacadeCapture.OnThread(true, () => VLogger.LogException(thrown));

        // The trace appears twice, once trimmed and once as it stands, because .NET starts the
        // text with blanks before "at". The line is delivered as an error.
        Assert.Equal(
            (true, "TickCount:[1000]boom  " + thrown.Source + "  " + trace.Trim() + "  " + trace + "  ", (string?)null),
            Sink.Single);
    }

    [Fact]
    public void LogException_WithoutStackTrace_WritesNullForSourceAndTraces()
    {
        FacadeCapture.OnThread(true, () => VLogger.LogException(new InvalidOperationException("never thrown")));

        // The message is there, but Source and StackTrace are null on an exception that was never
        // thrown, so the source and both traces are written as NULL.
        Assert.Equal("TickCount:[1000]never thrown  NULL  NULL  NULL  ", Sink.Single.Message);
    }

    /// <summary>
    /// These exceptions reach the code that logs, so a bad format string or a throwing ToString can
    /// break the caller. "{1}" with a single argument fails because the placeholders count from
    /// zero.
    /// </summary>
    public static TheoryData<string, Action, Type> Failures => new()
    {
        { "missing list", () => VLogger.Log((object?[])null!), typeof(ArgumentNullException) },
        { "missing exception", () => VLogger.LogException(null!), typeof(ArgumentNullException) },
        { "missing format", () => VLogger.LogFormat(null!, 1), typeof(ArgumentNullException) },
        { "placeholder beyond arguments", () => VLogger.LogErrorFormat("{1}", "a"), typeof(FormatException) },
        { "malformed format", () => VLogger.LogWarningFormat("{x", "a"), typeof(FormatException) },
        { "failing conversion", () => VLogger.Log(new FailingText()), typeof(InvalidOperationException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void SinkForms_BadInput_ReachTheCallerAndLogNothing(string form, Action log, Type expected)
    {
        Exception error = Assert.ThrowsAny<Exception>(log);

        Assert.True(expected == error.GetType(), form + ": " + error);
        Assert.Empty(Sink.Lines);

        // The builder's lock was released: the next line is built.
        FacadeCapture.OnThread(true, () => VLogger.Log("next"));
        // Comparing the complete text also shows that nothing of the failed line was left behind
        // in the next one. A lock still held would make the new thread time out instead.
        Assert.Equal("TickCount:[1000]next  ", Sink.Single.Message);
    }

    [Fact]
    public void SinkForms_NoSinkSet_ReturnNormally()
    {
        // Clears the slot while the listener still exists; Dispose later puts back the sink that
        // was there before the test.
        VLogger.LoggerCallBack = null;

        VLogger.Log("dropped");
        VLogger.LogError("dropped");
        VLogger.LogException(new InvalidOperationException("dropped"));

        Assert.Empty(Sink.Lines);
    }

    [Fact]
    public void NoEffectForms_DoNothing()
    {
        using var engine = new RecordingEngineLog();

        VLogger.DebugAssert(false, 1);
        // Even a null argument list is accepted, unlike in the forms that build a line.
        VLogger.DebugAssert(true, null!);
        VLogger.TraceWrite("t");
        VLogger.TraceFail("t");
        VLogger.TraceFail("t", "d");
        VLogger.DebugTraceWrite("t");
        VLogger.DebugTraceFail(null);
        VLogger.DebugTraceFail("t", "d");

        Assert.Empty(Sink.Lines);
        Assert.Empty(engine.Messages);
    }

    /// <summary>
    /// Debug lines carry "Debug:" between the stamp and the arguments. DebugLogTime passes the tick
    /// and frame counts as arguments of their own, so two blanks follow each piece and the brackets
    /// look padded: "TickCount:[  1000  ]".
    /// </summary>
    public static TheoryData<string, Action, EngineLogType, string> DebugForms => new()
    {
        { "DebugLog", () => VLogger.DebugLog("d"), EngineLogType.Log, "d  " },
        { "DebugLog args", () => VLogger.DebugLog("d", null), EngineLogType.Log, "d  NULL  " },
        { "DebugLogFormat", () => VLogger.DebugLogFormat("{0}{0}", "d"), EngineLogType.Log, "dd  " },
        { "DebugLogWarning", () => VLogger.DebugLogWarning("w"), EngineLogType.Warning, "w  " },
        { "DebugLogWarning args", () => VLogger.DebugLogWarning("w", 1), EngineLogType.Warning, "w  1  " },
        { "DebugLogWarningFormat", () => VLogger.DebugLogWarningFormat("[{0}]", "w"), EngineLogType.Warning, "[w]  " },
        { "DebugLogError", () => VLogger.DebugLogError("e"), EngineLogType.Error, "e  " },
        { "DebugLogError args", () => VLogger.DebugLogError("e", 2), EngineLogType.Error, "e  2  " },
        { "DebugLogErrorFormat", () => VLogger.DebugLogErrorFormat("{0}", "e"), EngineLogType.Error, "e  " },
        { "DebugLogTime", () => VLogger.DebugLogTime("t"), EngineLogType.Log, "TickCount:[  1000  ]FrameCount:[  42  ]  t  " },
    };

    [Theory]
    [MemberData(nameof(DebugForms))]
    public void DebugForms_WriteDebugLinesToTheEngineLog(string form, Action log, EngineLogType type, string expectedArguments)
    {
        var messages = new List<(string Condition, EngineLogType Type)>();
        // A foreground thread is used so that the stamp includes the frame part.
        FacadeCapture.OnThread(false, () =>
        {
            using var engine = new RecordingEngineLog();
            log();
            // The messages are copied out before the recorder is disposed at the end of the block.
            messages.AddRange(engine.Messages);
        });

        Assert.Equal(("TickCount:[1000]FrameCount:[42]Debug:" + expectedArguments, type), Assert.Single(messages));
        Assert.True(Sink.Lines.Count == 0, form);
    }

    [Fact]
    public void DebugLogTime_TopBitSet_KeepsTheUnmaskedTickInItsArguments()
    {
        // The stamp masks the top bit, which turns -5 into 2147483643 (2147483648 - 5), while the
        // arguments keep the raw -5. The two numbers in such a line can therefore differ.
        _clock.TickCount = -5;
        var messages = new List<(string Condition, EngineLogType Type)>();
        FacadeCapture.OnThread(false, () =>
        {
            using var engine = new RecordingEngineLog();
            VLogger.DebugLogTime("t");
            messages.AddRange(engine.Messages);
        });

        Assert.Equal("TickCount:[2147483643]FrameCount:[42]Debug:TickCount:[  -5  ]FrameCount:[  42  ]  t  ", Assert.Single(messages).Condition);
    }

    [Fact]
    public void DebugLogException_HandsTheExceptionToTheEngineLog()
    {
        var messages = new List<(string Condition, EngineLogType Type)>();
        FacadeCapture.OnThread(false, () =>
        {
            using var engine = new RecordingEngineLog();
            VLogger.DebugLogException(new InvalidOperationException("bad"));
            messages.AddRange(engine.Messages);
        });

        // The exception goes to the engine log as type name and message, without the stamp or the
        // "Debug:" mark.
        Assert.Equal(("System.InvalidOperationException: bad", EngineLogType.Exception), Assert.Single(messages));
    }

    [Fact]
    public void Log_ManyThreadsAtOnce_BuildEveryLineWhole()
    {
        const int threads = 8;
        const int lines = 2000;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < lines; i++)
            {
                VLogger.Log("t" + t, i);
            }
        });

        IReadOnlyList<(bool IsError, string Message, string? Group)> all = Sink.Lines;
        // Eight loops of 2000 calls must give 16,000 lines, so none is lost when the calls
        // overlap.
        Assert.Equal(threads * lines, all.Count);
        // The frame part is optional because Parallel.For may use the calling thread next to the
        // background threads of the pool. The anchors at both ends reject a line that has text of
        // another mixed into it.
        Assert.All(all, line => Assert.Matches(@"^TickCount:\[1000\](FrameCount:\[42\])?t\d  \d+  $", line.Message));
    }

    [Fact]
    public void Log_ArgumentWhoseTextLogs_BothLinesWholeWithTheirOwnStamps()
    {
        var noisy = new NoisyText(() =>
        {
            _clock.TickCount = 2000;
            VLogger.Log("inner");
        });

        FacadeCapture.OnThread(true, () => VLogger.Log(noisy, "after"));

        Assert.Equal(
            ["TickCount:[2000]inner  ", "TickCount:[1000]NOISY  after  "],
            Sink.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Log_TextThatLogsTwoLevelsDeepWhileAnotherThreadWaits_EveryLineWholeWithItsOwnStamp()
    {
        Thread? other = null;
        var deepest = new NoisyText(() =>
        {
            _clock.TickCount = 3000;
            VLogger.Log("deepest");
        });
        var middle = new NoisyText(() =>
        {
            // Another thread starts a line now and waits for the one being built here.
            other = new Thread(() => VLogger.Log("other")) { IsBackground = true };
            other.Start();
            Wait.Until(() => (other.ThreadState & ThreadState.WaitSleepJoin) != 0, "the other thread to wait for the builder");
            _clock.TickCount = 2000;
            VLogger.Log(deepest, "middle");
        });

        FacadeCapture.OnThread(true, () => VLogger.Log(middle, "outer"));
        Assert.True(other!.Join(TimeSpan.FromSeconds(30)), "the other thread did not end");

        string[] lines = [.. Sink.Lines.Select(l => l.Message)];
        Assert.Equal(
            ["TickCount:[3000]deepest  ", "TickCount:[2000]NOISY  middle  ", "TickCount:[1000]NOISY  outer  "],
            lines.Where(l => !l.EndsWith("]other  ", StringComparison.Ordinal)));
        Assert.Single(lines, "TickCount:[3000]other  ");
    }

    private static Exception Throw()
    {
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            // The caught exception keeps the source and stack trace that the throw gave it, which
            // is what the caller needs.
            return e;
        }
    }

    private sealed class FailingText
    {
        /// <summary>
        /// Throws in the middle of building a line, after logging has begun to convert its
        /// arguments.
        /// </summary>
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    private sealed class NoisyText(Action onText)
    {
        public override string ToString()
        {
            onText();
            return "NOISY";
        }
    }
}
