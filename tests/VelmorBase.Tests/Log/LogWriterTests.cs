using System.Globalization;
using System.Text.RegularExpressions;
using Quarn;
using VelmorBase;
using VelmorBase.Tests.Log.Support;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

[Collection(EngineCollection.Name)]
public sealed class LogWriterTests : IDisposable
{
    private const string Stamp = "20240315_09-05-07";
    /// <summary>
    /// The clock scope stands at 09:05:07 plus 1,234,000 ticks of 100 ns, which is 0.1234 s, hence
    /// the (1234). The two trailing blanks belong to the prefix.
    /// </summary>
    private const string Time = "20240315-09:05:07(1234)  ";

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Field initializers run before the constructor body, so the fixed clock is in place before
    /// the writer is made.
    /// </summary>
    private readonly LogClockScope _clock = new();
    private readonly LogWriter _writer;

    public LogWriterTests()
    {
        _writer = new LogWriter(_folder.FullPath, Stamp);
    }

    public void Dispose()
    {
        // The writer has to end first, or its thread could still write into a folder that is being
        // deleted, with the system clock back in place. Stop also runs here for tests that never
        // called Start or have already stopped, so it must accept both.
        _writer.Stop();
        _clock.Dispose();
        _folder.Dispose();
    }

    private static bool TrueAppend =>
        OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() || OperatingSystem.IsMacOS() || OperatingSystem.IsIOS();

    /// <summary>
    /// The group name follows the stamp without a separator; the underscore in "_Default" is part
    /// of that group's name.
    /// </summary>
    private string FileOf(string group) => _folder.FullPath + "/" + Stamp + group + ".txt";

    /// <summary>
    /// A missing or locked file reads as empty text and so gives no lines, which lets tests poll
    /// this method. The reader behind it swallows the byte-order mark, and dropping empty entries
    /// removes the piece after the last line feed. Blank lines in a file would therefore go
    /// unnoticed.
    /// </summary>
    private string[] LinesOf(string group) =>
        Wait.TextOf(FileOf(group)).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Constructor_OpensNoFile()
    {
        Assert.Empty(Directory.GetFiles(_folder.FullPath));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("_Default")]
    public void AddInfo_DefaultGroupNames_CreateTheDefaultFile(string? group)
    {
        _writer.AddInfo("hello", group);
        _writer.Flush();

        // Comparing the complete folder listing also proves that no second file was made for the
        // null or empty name.
        Assert.Equal([Stamp + "_Default.txt"], Directory.GetFiles(_folder.FullPath).Select(Path.GetFileName));
        Assert.Equal([Time + "hello"], LinesOf("_Default"));
    }

    [Fact]
    public void AddError_CreatesTheErrorFile()
    {
        _writer.AddError("bad");
        _writer.Flush();

        Assert.Equal([Stamp + "Error.txt"], Directory.GetFiles(_folder.FullPath).Select(Path.GetFileName));
        Assert.Equal([Time + "bad"], LinesOf("Error"));
    }

    [Fact]
    public void AddInfo_NamedGroup_CreatesItsOwnFileOnFirstUse()
    {
        _writer.AddInfo("a", LogDefine.LauncherLog);
        _writer.AddInfo("b", LogDefine.LauncherLog);
        _writer.AddInfo("c");
        _writer.Flush();

        Assert.Equal([Time + "a", Time + "b"], LinesOf("LauncherLog"));
        Assert.Equal([Time + "c"], LinesOf("_Default"));
        // The name is spelled out here, so this check does not depend on how FileOf builds it.
        Assert.True(File.Exists(_folder.FullPath + "/20240315_09-05-07LauncherLog.txt"));
    }

    [Fact]
    public void AddInfo_BuiltInGroupNames_ShareTheBuiltInGroupsAndTheirFiles()
    {
        _writer.AddInfo("named default", LogDefine.DefaultLogFileName);
        _writer.AddInfo("default");
        _writer.AddInfo("named error", LogDefine.ErrorLog);
        _writer.AddError("error");
        _writer.Flush();

        Assert.Equal([Time + "named default", Time + "default"], LinesOf("_Default"));
        Assert.Equal([Time + "named error", Time + "error"], LinesOf("Error"));
        // Two groups in the list mean that the built-in names found the built-in groups instead of
        // making named ones. Error comes first although the default group was used first.
        Assert.Equal(["Error", "_Default"], _writer.PassOrder().Select(g => g.GroupName));
    }

    [Fact]
    public void AddInfo_GroupNamesDifferingInCase_AreDistinctGroups()
    {
        _writer.AddInfo("upper", "Run");
        _writer.AddInfo("lower", "run");
        _writer.Flush();

        // Group names are compared rather than files, because on a case-insensitive file system
        // both names lead to the same file.
        Assert.Equal(["Run", "run"], _writer.PassOrder().Select(g => g.GroupName));
    }

    [Fact]
    public void NewFile_BeginsWithTheByteOrderMark_AndLinesEndWithALineFeed()
    {
        _writer.AddInfo("one");
        _writer.AddInfo("two");
        _writer.Flush();

        // Raw bytes are needed because the reader behind LinesOf would hide the mark. Comparing
        // all the remaining bytes also rules out a carriage return or a second mark before the
        // later line.
        byte[] bytes = File.ReadAllBytes(FileOf("_Default"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal(Time + "one\n" + Time + "two\n", System.Text.Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));
    }

    [Fact]
    public void NewFile_HasTheByteOrderMarkBeforeAnyLineIsWritten()
    {
        // There is no Flush and no running thread here, so the mark must reach the disk while
        // AddInfo opens the file, although the line itself is still pending.
        _writer.AddInfo("pending");

        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(FileOf("_Default")));
    }

    [Fact]
    public void ExistingNonEmptyFile_IsAppendedWithoutAByteOrderMark()
    {
        // The file has to exist before the first AddInfo, since that call opens it. Its length at
        // that moment decides about the mark: four bytes here, so none is added.
        File.WriteAllBytes(FileOf("_Default"), "old\n"u8.ToArray());

        _writer.AddInfo("new");
        _writer.Flush();

        Assert.Equal("old\n" + Time + "new\n", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(FileOf("_Default"))));
    }

    [Fact]
    public void ExistingEmptyFile_GetsTheByteOrderMark()
    {
        // An existing file of length zero counts as new; a test for existence alone would leave it
        // without a mark.
        File.WriteAllBytes(FileOf("Error"), []);

        _writer.AddError("e");
        _writer.Flush();

        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(FileOf("Error"))[..3]);
    }

    [Fact]
    public void AddInfo_TextWithLineBreaks_CarriesTheTimeOnItsFirstLineOnly()
    {
        // The text is written as it stands, so one call gives three file lines, and S1 and S2
        // carry no prefix. Code that reads such a file cannot expect a time on every line.
        _writer.AddInfo("[Error]badtraceback >>\nS1\nS2");
        _writer.Flush();

        Assert.Equal([Time + "[Error]badtraceback >>", "S1", "S2"], LinesOf("_Default"));
    }

    [Fact]
    public void AddInfo_UnderACultureWithAnotherTimeSeparator_KeepsColons()
    {
        // In a .NET custom time format ":" stands for the culture's own separator. Formatting with
        // the current culture would give 09.05.07 here instead of 09:05:07.
        var dotted = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        dotted.DateTimeFormat.TimeSeparator = ".";
        dotted.DateTimeFormat.DateSeparator = "/";
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = dotted;
            _writer.AddInfo("x");
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is
            // restored even when AddInfo throws.
            CultureInfo.CurrentCulture = saved;
        }

        _writer.Flush();
        Assert.Equal([Time + "x"], LinesOf("_Default"));
    }

    [Fact]
    public void PassOrder_IsErrorThenDefaultThenNamedGroupsInCreationOrder()
    {
        // The groups are first used in the order B, A, default, Error, C. The two built-in groups
        // move to the front, and the named ones keep their order of creation instead of being
        // sorted by name.
        _writer.AddInfo("b", "B");
        _writer.AddInfo("a", "A");
        _writer.AddInfo("d");
        _writer.AddError("e");
        _writer.AddInfo("c", "C");

        Assert.Equal(["Error", "_Default", "B", "A", "C"], _writer.PassOrder().Select(g => g.GroupName));
    }

    [Fact]
    public void Flush_BeforeTheWriterThreadRuns_WritesEveryGroupsPendingLines()
    {
        _writer.AddInfo("d");
        _writer.AddError("e");
        _writer.AddInfo("n", "Named");

        // Start was never called, so this call does all the writing on the test's own thread, for
        // all three groups.
        _writer.Flush();

        Assert.Equal([Time + "d"], LinesOf("_Default"));
        Assert.Equal([Time + "e"], LinesOf("Error"));
        Assert.Equal([Time + "n"], LinesOf("Named"));
    }

    [Fact]
    public void Flush_LinesSpanningManyBufferBlocks_AreWrittenWholeAndInOrder()
    {
        string longLine = new('x', 150_000);
        var expected = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            _writer.AddInfo(longLine);
            expected.Add(Time + longLine);
            for (int i = 0; i < 5000; i++)
            {
                _writer.AddInfo(round + "-" + i);
                expected.Add(Time + round + "-" + i);
            }

            _writer.Flush();
        }

        Assert.Equal(expected, LinesOf("_Default"));
    }

    [Fact]
    public void Flush_Twice_WritesEachLineOnce()
    {
        _writer.AddInfo("once");
        _writer.Flush();
        // The second call finds nothing pending; a queue that was not emptied by the first would
        // show the line twice.
        _writer.Flush();

        Assert.Equal([Time + "once"], LinesOf("_Default"));
    }

    [Fact]
    public void WriterThread_WritesQueuedLinesWithoutFlush()
    {
        _writer.Start();

        _writer.AddInfo("background");
        // This group comes into being while the thread is already running, so a pass has to pick
        // up groups added since the start. The two lines may fall into different passes, which is
        // why the wait below checks both files.
        _writer.AddInfo("late group", "Late");

        Wait.Until(() => LinesOf("Late").Length == 1 && LinesOf("_Default").Length == 1, "the writer thread's pass");
    }

    [Fact]
    public void WriterThread_LineQueuedDuringThePause_WaitsForThePauseToEnd()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _writer.AddInfo("first");
        _writer.Start();
        Wait.Until(() => _writer.PassCount == 1, "the first pass");

        _writer.AddInfo("second");
        Wait.Until(() => LinesOf("_Default").Length == 2, "the line queued during the pause");

        // The pause is a second from the end of the first pass, whatever is queued meanwhile.
        Assert.True(watch.ElapsedMilliseconds >= 950, "written after " + watch.ElapsedMilliseconds + " ms");

        // A pass is counted once all its groups are written, just after the line reaches the file.
        Wait.Until(() => _writer.PassCount >= 2, "the second pass to be counted");
        Assert.Equal(2, _writer.PassCount);
    }

    [Fact]
    public void WriterThread_WithoutNewLines_MakesNoFurtherPass()
    {
        _writer.Start();
        _writer.AddInfo("one");
        Wait.Until(() => _writer.PassCount == 1, "the first pass");

        _writer.Stop();

        // The last pass of the stopping thread is the only other one.
        Assert.InRange(_writer.PassCount, 1, 2);
    }

    [Fact]
    public void Stop_DuringThePause_EndsItAndWritesWhatIsPending()
    {
        // A pause far longer than the wait below, so that only the stop can end it in time.
        _writer.PauseMilliseconds = (int)TimeSpan.FromMinutes(10).TotalMilliseconds;
        _writer.Start();
        _writer.AddInfo("first");
        Wait.Until(() => _writer.PassCount == 1, "the first pass");
        _writer.AddInfo("queued during the pause");
        _writer.AddError("error during the pause");

        _writer.Stop();

        Assert.Equal([Time + "first", Time + "queued during the pause"], LinesOf("_Default"));
        Assert.Equal([Time + "error during the pause"], LinesOf("Error"));
        Assert.True(_writer.StartedThread!.Join(TimeSpan.FromSeconds(30)), "the writer thread is still in its pause");
    }

    [Fact]
    public void AfterStop_LinesStayPendingUntilFlush()
    {
        _writer.Start();
        _writer.Stop();

        // A stopped writer still accepts lines. The file is already open but holds just its mark,
        // so LinesOf finds nothing until Flush.
        _writer.AddInfo("after stop");
        Assert.Empty(LinesOf("_Default"));

        _writer.Flush();
        Assert.Equal([Time + "after stop"], LinesOf("_Default"));
    }

    // Two runs started in the same second share the folder and the stamp, so their file names.
    [SkippableFact]
    public void TwoWritersOnOneFolderAndStamp_LinesOfBothReachTheFile()
    {
        Skip.IfNot(TrueAppend, "true append is used on Linux, Android, macOS and iOS");
        var other = new LogWriter(_folder.FullPath, Stamp);

        _writer.AddInfo("first run, line 1");
        _writer.Flush();
        other.AddInfo("second run, line 1");
        other.AddInfo("second run, line 2");
        other.Flush();
        _writer.AddInfo("first run, line 2");
        _writer.Flush();
        other.AddInfo("second run, line 3");
        other.Flush();

        Assert.Equal(
            [Time + "first run, line 1", Time + "second run, line 1", Time + "second run, line 2", Time + "first run, line 2", Time + "second run, line 3"],
            LinesOf("_Default"));
        byte[] bytes = File.ReadAllBytes(FileOf("_Default"));
        byte[] mark = [0xEF, 0xBB, 0xBF];
        Assert.Equal(mark, bytes[..3]);
        Assert.Equal(-1, bytes.AsSpan(3).IndexOf(mark));
    }

    // Each flush hands the file more than the text writer's buffer holds, so a line cut at the
    // buffer's end would show.
    [SkippableFact]
    public void TwoWritersOnOneFolderAndStamp_FlushingAtOnce_EveryLineOfBothWhole()
    {
        Skip.IfNot(TrueAppend, "true append is used on Linux, Android, macOS and iOS");
        var other = new LogWriter(_folder.FullPath, Stamp);
        const int rounds = 40;
        const int linesPerRound = 500;
        string pad = new('x', 300);

        void Round(LogWriter writer, string run, int round)
        {
            for (int i = 0; i < linesPerRound; i++)
            {
                writer.AddInfo(run + " " + round + " " + i + " " + pad);
            }

            writer.Flush();
        }

        void Rest(LogWriter writer, string run)
        {
            for (int round = 1; round < rounds; round++)
            {
                Round(writer, run, round);
            }
        }

        // The first round opens the files one after the other, so that only one of them is new.
        Round(_writer, "A", 0);
        Round(other, "B", 0);
        Parallel.Invoke(() => Rest(_writer, "A"), () => Rest(other, "B"));

        string[] lines = LinesOf("_Default");
        Assert.Equal(2 * rounds * linesPerRound, lines.Length);
        Assert.All(lines, line => Assert.Matches("^" + Regex.Escape(Time) + @"[AB] \d+ \d+ x{300}$", line));
        foreach (string run in (string[])["A", "B"])
        {
            Assert.Equal(rounds * linesPerRound, lines.Count(l => l.Contains(Time + run + " ", StringComparison.Ordinal)));
        }
    }

    [SkippableFact]
    public void TwoWritersOnOneFolderAndStamp_WithoutTrueAppend_TheSecondWritesToTheNextFreeName()
    {
        Skip.If(TrueAppend, "the file is shared in true append mode here");
        var other = new LogWriter(_folder.FullPath, Stamp);

        _writer.AddInfo("first run");
        _writer.Flush();
        other.AddInfo("second run");
        other.Flush();

        Assert.Equal([Time + "first run"], LinesOf("_Default"));
        Assert.Equal([Time + "second run"], LinesOf("_Default-2"));

        // Each file has one writer, which gives it its one mark.
        byte[] mark = [0xEF, 0xBB, 0xBF];
        foreach (string group in (string[])["_Default", "_Default-2"])
        {
            using var held = new FileStream(FileOf(group), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            byte[] bytes = new byte[held.Length];
            held.ReadExactly(bytes);
            Assert.Equal(mark, bytes[..3]);
            Assert.Equal(-1, bytes.AsSpan(3).IndexOf(mark));
        }
    }

    [Fact]
    public void Start_Twice_Throws()
    {
        // The thread from this first call is still running when the second one throws; Dispose
        // ends it.
        _writer.Start();

        Assert.Throws<InvalidOperationException>(_writer.Start);
    }

    [Fact]
    public void GroupWhoseFileCannotOpen_DropsItsLines_AndOtherGroupsAreWritten()
    {
        using var engine = new RecordingEngineLog();

        // The slash in the group name makes the path point into a subfolder that does not exist,
        // so opening the file fails. Two lines go to that group but one report is expected, so the
        // failure must be remembered with the group.
        _writer.AddInfo("lost", "no-such-folder/x");
        _writer.AddInfo("lost too", "no-such-folder/x");
        _writer.AddInfo("kept");
        _writer.Flush();

        Assert.Equal([Time + "kept"], LinesOf("_Default"));
        (string Condition, EngineLogType Type) report = Assert.Single(engine.Messages);
        Assert.Equal(EngineLogType.Exception, report.Type);
        Assert.StartsWith("System.IO.DirectoryNotFoundException", report.Condition);
    }

    [Fact]
    public void DefaultGroupWhoseFileCannotOpen_ReportsOnce_EvenWhenTheReportComesBack()
    {
        var writer = new LogWriter(_folder.FullPath + "/missing", Stamp);
        // This listener feeds engine messages back into the writer that causes them. The report of
        // the failed open returns as a new line for the same group, and trying to open the file
        // again for that line would produce report after report.
        var listener = new LogQuarnListener(writer);
        using var engine = new RecordingEngineLog();
        listener.Start();
        try
        {
            writer.AddInfo("lost");
            writer.AddInfo("lost too");
            writer.Flush();
        }
        finally
        {
            listener.Stop();
        }

        Assert.Single(engine.Messages);
        // The group stays in the list without a file. No Error group appears, so the returning
        // report did not go there.
        Assert.Equal(["_Default"], writer.PassOrder().Select(g => g.GroupName));
        Assert.False(writer.PassOrder()[0].HasFile);
    }

    [Fact]
    public void FailedWrite_IsReportedOncePerGroup_AndOtherGroupsKeepBeingWritten()
    {
        // The stream has room for the three bytes of the mark, so opening the group succeeds and
        // its first line is what fails.
        var full = new FullDiskStream();
        // The opener must be replaced before the first line, because a group opens its file on
        // first use. The other groups get a real file that stays readable while it is open.
        _writer.StreamOpener = path => path.EndsWith("Full.txt", StringComparison.Ordinal)
            ? full
            : new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        var console = new StringWriter();
        TextWriter? saved = EngineLog.ConsoleWriter;
        EngineLog.ConsoleWriter = console;
        try
        {
            _writer.Start();
            _writer.AddInfo("fails", "Full");
            _writer.AddInfo("written");
            // Waiting here puts the next two lines into a later pass, so the failing group gets a
            // second chance to report and the default group has to survive the first failure.
            Wait.Until(() => _writer.PassCount >= 1, "the first pass");
            _writer.AddInfo("fails again", "Full");
            _writer.AddInfo("written too");
            Wait.Until(() => _writer.PassCount >= 2, "the second pass");
            // Stopping inside the try block ends the writer thread before the console is put back
            // and before its text is read.
            _writer.Stop();
        }
        finally
        {
            EngineLog.ConsoleWriter = saved;
        }

        Assert.Equal([Time + "written", Time + "written too"], LinesOf("_Default"));
        string[] reports = [.. console.ToString().Split('\n').Where(l => l.StartsWith("[Exception] System.IO.IOException", StringComparison.Ordinal))];
        Assert.Single(reports);
        // The length is still that of the mark, so no later line got through to the stream.
        Assert.Equal(3, full.Length);
    }

    [Fact]
    public void AddInfo_FromManyThreads_KeepsEachThreadsOrder()
    {
        const int threads = 8;
        const int lines = 5000;
        _writer.Start();
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < lines; i++)
            {
                _writer.AddInfo(t + ":" + i, t % 2 == 0 ? null : "Odd");
            }
        });
        // No Flush is needed, since Stop makes the last pass over whatever is pending.
        _writer.Stop();

        // Holds the number expected next for each loop. If "3:17" is read, next[3] must be 17 and
        // then becomes 18, so a lost, doubled or swapped line fails at once. Reading the files one
        // after the other is fine because a loop writes to one file only.
        var next = new int[threads];
        foreach (string line in LinesOf("_Default").Concat(LinesOf("Odd")))
        {
            // The time prefix contains colons itself, so it is cut off by length before the split.
            string[] parts = line[Time.Length..].Split(':');
            int t = int.Parse(parts[0], CultureInfo.InvariantCulture);
            Assert.Equal(next[t]++, int.Parse(parts[1], CultureInfo.InvariantCulture));
        }

        // Lines missing from the end of a loop leave no gap in the numbers; only the final count
        // shows them.
        Assert.All(next, count => Assert.Equal(lines, count));
    }
}
