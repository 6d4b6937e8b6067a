using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using Quarn;

namespace VelmorBase;

/// <summary>
/// The process-wide log manager: brings the logging up (log folder, writer, the three listeners,
/// exit hooks, pruning of old log folders) and takes it down.
/// </summary>
public class LogManager
{
    private const string RunStampPattern = "yyyyMMdd_HH-mm-ss";
    private const string InitializedMessage = "LogManager has been initialized";

    private static readonly object s_instanceLock = new();

    // 0 or 1; set by an atomic test-and-set once the bring-up has passed the log folder, never cleared.
    private static int _initialized;
    private static volatile LogManager? _instance;

    private volatile LoggerListener? _loggerListener;
    private volatile LogTraceListener? _listener;
    private volatile LogQuarnListener? _quarnListener;
    private volatile ILogWriter? _writer;
    private readonly int _logDirCount;
    private readonly int _commitLogDirCount;

    // Kept for the rest of the process: a registration that is collected stops handling its signal.
    private readonly List<PosixSignalRegistration> _signalRegistrations = [];

    /// <summary>Creates a manager that keeps 10 log sub-folders and returns the files of the newest 5.</summary>
    public LogManager()
    {
        _logDirCount = 10;
        _commitLogDirCount = 5;
    }

    /// <summary>The single manager; while logging is not up, each access tries to bring it up.</summary>
    public static LogManager Instance
    {
        get
        {
            LogManager? instance = _instance;
            if (instance is null)
            {
                // Held only while the manager is made, never across the bring-up.
                lock (s_instanceLock)
                {
                    instance = _instance ??= new LogManager();
                }
            }

            if (Volatile.Read(ref _initialized) == 0)
            {
                instance.Initialize();
            }

            return instance;
        }
    }

    /// <summary>The trace listener, or null while logging is not up.</summary>
    public LogTraceListener? Listener => _listener;

    /// <summary>The number of log sub-folders the pruning keeps.</summary>
    internal int LogDirCount => _logDirCount;

    /// <summary>The number of newest log sub-folders whose files <see cref="GetLatestLogs"/> returns.</summary>
    internal int CommitLogDirCount => _commitLogDirCount;

    /// <summary>The writer, or null while logging is not up.</summary>
    internal ILogWriter? Writer => _writer;

    /// <summary>
    /// Brings logging up once per process; later calls only write "LogManager has been initialized"
    /// to the engine log. A failure to make the log folder leaves logging down (reported to the
    /// engine log) so that the next call tries again.
    /// </summary>
    /// <exception cref="Exception">A failure after the log folder was made passes to the caller, with logging marked as up.</exception>
    public void Initialize()
    {
        if (Volatile.Read(ref _initialized) != 0)
        {
            EngineLog.Log(InitializedMessage);
            return;
        }

        string runStamp = LocalClock.Now.ToString(RunStampPattern, CultureInfo.InvariantCulture);
        string logDir;
        try
        {
            logDir = GetLogOutDir();
            EngineLog.Log("LogFilePath:" + logDir);
            if (!Directory.Exists(logDir))
            {
                Directory.CreateDirectory(logDir);
            }
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return;
        }

        if (Interlocked.CompareExchange(ref _initialized, 1, 0) != 0)
        {
            return;
        }

        var writer = new LogWriter(logDir, runStamp);
        _writer = writer;

        var quarnListener = new LogQuarnListener(writer);
        _quarnListener = quarnListener;
        quarnListener.Start();

        // On the facade's first use, its one-time initialisation runs inside this start and finds
        // logging already up.
        var loggerListener = new LoggerListener(writer);
        _loggerListener = loggerListener;
        loggerListener.Start();

        var traceListener = new LogTraceListener(writer);
        _listener = traceListener;
        Trace.Listeners.Clear();
        Trace.Listeners.Add(traceListener);

        writer.Start();
        registerSystemEvent();
        deleteOverLogDirCountDirs();
    }

    /// <summary>
    /// Takes logging down for good: detaches the three listeners and stops the writer, which writes
    /// what is pending. Logging cannot be brought up again in this process.
    /// </summary>
    public void UnInitialize()
    {
        LogTraceListener? traceListener = Interlocked.Exchange(ref _listener, null);
        if (traceListener is not null)
        {
            Trace.Listeners.Remove(traceListener);
        }

        Interlocked.Exchange(ref _quarnListener, null)?.Stop();
        Interlocked.Exchange(ref _loggerListener, null)?.Stop();
        Interlocked.Exchange(ref _writer, null)?.Stop();
    }

    /// <summary>Queues an engine-style line in the default group, as if the engine had logged it; nothing while logging is not up.</summary>
    /// <param name="condition">The message.</param>
    /// <param name="stackTrace">The stack trace.</param>
    /// <param name="type">The severity.</param>
    public void GetQuarnListenerLogCallbackFunc(string? condition, string? stackTrace, EngineLogType type) =>
        _quarnListener?.LogCallback(condition, stackTrace, type);

    /// <summary>Queues an engine-style line with an empty stack trace in the default group; nothing while logging is not up.</summary>
    /// <param name="condition">The message.</param>
    /// <param name="type">The severity.</param>
    public void ManualLog(string? condition, EngineLogType type) => GetQuarnListenerLogCallbackFunc(condition, string.Empty, type);

    /// <summary>The full paths of the files directly in the newest five sub-folders of the log root, oldest folder first.</summary>
    /// <returns>The paths; empty when the log root is missing or has no sub-folders.</returns>
    /// <exception cref="IOException">A folder cannot be listed (for example, it was removed meanwhile).</exception>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public List<string> GetLatestLogs()
    {
        List<string> dirs = getLogDirList();
        var files = new List<string>();
        for (int i = Math.Max(0, dirs.Count - _commitLogDirCount); i < dirs.Count; i++)
        {
            files.AddRange(Directory.GetFiles(dirs[i]));
        }

        return files;
    }

    // The current culture's comparison, not ordinal: the order the game's tools rely on.
    private static int compare(string a, string b) => string.Compare(a, b, StringComparison.CurrentCulture);

    private static List<string> getLogDirList()
    {
        string root = FileUtils.QuarnLogFile_ROOT;
        if (!Directory.Exists(root))
        {
            return [];
        }

        var dirs = new List<string>(Directory.GetDirectories(root));
        dirs.Sort(compare);
        return dirs;
    }

    private static string GetLogOutDir() => EngineApp.PersistentDataPath + "/Log";

    // Keeps the last folders by name; a failure ends the pruning and becomes an error line.
    private void deleteOverLogDirCountDirs()
    {
        try
        {
            List<string> dirs = getLogDirList();
            int surplus = dirs.Count - _logDirCount;
            for (int i = 0; i < surplus; i++)
            {
                FileUtils.RemoveTree(dirs[i], true);
            }
        }
        catch (Exception e)
        {
            VLogger.LogException(e);
        }
    }

    private void registerSystemEvent()
    {
        AppDomain? domain = AppDomain.CurrentDomain;
        if (domain is null)
        {
            return;
        }

        domain.UnhandledException += uncaughtException;
        AssemblyLoadContext.Default.Unloading += onDomainUnload;
        domain.ProcessExit += onProcessExit;

        // These signals end the process without the exit notification, taking the pending lines
        // with them. Every handler of a signal sees one cancel flag and this one never touches it,
        // so whoever else handles the signal (the player ends after its frame on SIGINT and SIGTERM)
        // decides as before, and where nobody does, the process ends as the signal means.
        foreach (PosixSignal signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT, PosixSignal.SIGINT])
        {
            try
            {
                _signalRegistrations.Add(PosixSignalRegistration.Create(signal, onSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal cannot end the process by it either.
            }
        }
    }

    private void uncaughtException(object? sender, UnhandledExceptionEventArgs e)
    {
        ILogWriter? writer = _writer;
        if (writer is null)
        {
            return;
        }

        if (e.ExceptionObject is Exception exception)
        {
            EngineLog.LogException(exception);

            // Written into the error group directly: the engine-log listener hears only the main
            // thread, and the process ends right after this hook.
            writer.AddError(VLogger.BuildExceptionLine(exception));
        }

        writer.Flush();
    }

    private void onDomainUnload(AssemblyLoadContext context) => _writer?.Flush();

    private void onProcessExit(object? sender, EventArgs e) => _writer?.Flush();

    private void onSignal(PosixSignalContext context) => _writer?.Flush();
}
