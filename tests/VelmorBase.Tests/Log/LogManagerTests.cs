/*
 * Tests the LogManager that the whole test process shares: its single instance, its writer and
 * trace listener, the lines it sends to the group files, and its choice of recent logs. The files
 * under LogTestProcess.PersistentPath gather lines from every test, so tests that read them look
 * for a unique marker. GetLatestLogs reads elsewhere, from a Log folder below the streaming assets
 * path, which each test gets as a fresh temporary folder.
 */
using System.Diagnostics;
using Quarn;
using VelmorBase;
using VelmorBase.Tests.Log.Support;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

/// <summary>The log manager of this test process, brought up as the test assembly loaded.</summary>
[Collection(EngineCollection.Name)]
public sealed class LogManagerTests : IDisposable
{
    private readonly TempFolder _stream = new();

    public LogManagerTests()
    {
        EngineApp.StreamingAssetsPath = _stream.FullPath;
        PathUtils.Initialize(false, 0);
    }

    public void Dispose()
    {
        // The paths are put back before the folder is deleted, so later tests are not left
        // pointing at a folder that is gone.
        EngineApp.Reset();
        PathUtils.Initialize(false, 0);
        _stream.Dispose();
    }

    /// <summary>
    /// Single doubles as a check: the process must have exactly one default file.
    /// </summary>
    private static string DefaultFile() =>
        Assert.Single(Directory.GetFiles(LogTestProcess.PersistentPath + "/Log", "*_Default.txt"));

    [Fact]
    public void Instance_IsOneManagerWithLoggingUpAndItsCounts()
    {
        LogManager manager = LogManager.Instance;

        Assert.Same(manager, LogManager.Instance);
        Assert.Equal(10, manager.LogDirCount);
        Assert.Equal(5, manager.CommitLogDirCount);
        Assert.IsType<LogWriter>(manager.Writer);
        Assert.NotNull(manager.Listener);
    }

    [Fact]
    public void Instance_FromManyThreadsAtOnce_IsTheSameManager()
    {
        LogManager[] seen = new LogManager[16];
        Parallel.For(0, seen.Length, i => seen[i] = LogManager.Instance);

        Assert.All(seen, m => Assert.Same(LogManager.Instance, m));
    }

    [Fact]
    public void TraceListeners_AreOnlyTheManagersListener()
    {
        // Holds only if nothing else stays registered, so a test that changes Trace.Listeners has
        // to restore them.
        Assert.Same(LogManager.Instance.Listener, Assert.Single(Trace.Listeners.Cast<TraceListener>()));
    }

    [Fact]
    public void Initialize_Again_OnlyWritesThatItIsInitialized()
    {
        LogManager manager = LogManager.Instance;
        ILogWriter? writer = manager.Writer;
        using var engine = new RecordingEngineLog();

        manager.Initialize();

        Assert.Equal(("LogManager has been initialized", EngineLogType.Log), Assert.Single(engine.Messages));
        // A second call must keep the writer, or lines already queued in it would be cut off from
        // the manager.
        Assert.Same(writer, manager.Writer);
    }

    [Fact]
    public void ManualLog_QueuesAnEngineStyleLineInTheDefaultGroup()
    {
        // The file also holds lines of other tests, so only a unique text proves that this call
        // wrote it.
        string marker = "manual " + Guid.NewGuid().ToString("N");

        LogManager.Instance.ManualLog(marker, EngineLogType.Warning);
        LogManager.Instance.GetQuarnListenerLogCallbackFunc(marker + " forwarded", "S", EngineLogType.Log);
        // Both calls only queue their lines; Flush has to come before the file is read.
        LogManager.Instance.Writer!.Flush();

        string text = Wait.TextOf(DefaultFile());
        // A warning gets the traceback marker and the platform's line break, even with no stack
        // trace to follow, and then the "\n" that ends each entry. The Log severity below drops
        // its stack trace "S" altogether.
        Assert.Contains("  [Warning]" + marker + "traceback >>" + Environment.NewLine + "\n", text);
        Assert.Contains("  [Log]" + marker + " forwarded\n", text);
    }

    [Fact]
    public void FacadeLines_ReachTheDefaultAndErrorFiles()
    {
        string marker = Guid.NewGuid().ToString("N");

        VLogger.Log("info " + marker);
        VLogger.LogError("error " + marker);
        Trace.WriteLine("trace " + marker, LogDefine.RunningLog);
        LogManager.Instance.Writer!.Flush();

        string folder = LogTestProcess.PersistentPath + "/Log";
        Assert.Contains("info " + marker + "  \n", Wait.TextOf(DefaultFile()));
        Assert.Contains("error " + marker + "  \n", Wait.TextOf(Assert.Single(Directory.GetFiles(folder, "*Error.txt"))));
        Assert.Contains("TRACE>>trace " + marker + "\n", Wait.TextOf(Assert.Single(Directory.GetFiles(folder, "*RunningLog.txt"))));
    }

    [Fact]
    public void GetLatestLogs_EightSubFolders_ReturnsTheFilesOfTheLastFiveInSortOrder()
    {
        // With CommitLogDirCount at 5, the first 8 - 5 = 3 folders are passed over, leaving run4
        // to run8.
        for (int i = 1; i <= 8; i++)
        {
            _stream.WriteFile("Log/run" + i + "/a.txt");
            // Must not show up in the result: only files directly inside a run folder are
            // returned.
            _stream.WriteFile("Log/run" + i + "/deeper/b.txt");
        }

        List<string> logs = LogManager.Instance.GetLatestLogs();

        Assert.Equal(
            Enumerable.Range(4, 5).Select(i => _stream.FullPath + "/Log/run" + i + "/a.txt"),
            logs.Select(p => p.Replace('\\', '/')));
    }

    [Fact]
    public void GetLatestLogs_ThreeSubFolders_ReturnsAllTheirFiles()
    {
        _stream.WriteFile("Log/b/1.txt");
        _stream.WriteFile("Log/a/1.txt");
        _stream.WriteFile("Log/a/2.txt");
        _stream.WriteFile("Log/c/1.txt");
        // Lies beside the run folders, not in one, so it is not expected below.
        _stream.WriteFile("Log/top.txt");

        List<string> logs = LogManager.Instance.GetLatestLogs();

        // Cutting the folder's length plus 5, for "/Log/", leaves "a/1.txt". The paths are sorted
        // here because the order of files within one folder is not guaranteed.
        Assert.Equal(
            ["a/1.txt", "a/2.txt", "b/1.txt", "c/1.txt"],
            logs.Select(p => p[(_stream.FullPath.Length + 5)..]).Order(StringComparer.Ordinal));
        // The folders themselves must come in sort order, so this check does not sort.
        Assert.Equal(["a", "a", "b", "c"], logs.Select(p => Path.GetFileName(Path.GetDirectoryName(p))));
    }

    [Fact]
    public void GetLatestLogs_MissingLogRoot_IsEmpty()
    {
        // No test file was written, so the Log folder does not exist; the answer is an empty list,
        // not an exception.
        Assert.Empty(LogManager.Instance.GetLatestLogs());
    }
}
