using System.Globalization;

namespace VelmorBase;

/// <summary>
/// The file sink: keeps the lines of each group in memory and lets one background thread write
/// them, at most once a second, to one UTF-8 file per group and run.
/// </summary>
public class LogWriter : ILogWriter
{
    private const int StopJoinMilliseconds = 1000;

    private readonly OrderedDictionary<string, LogGroup> _groups = new(StringComparer.Ordinal);
    private LogGroup? _null_groups;
    private LogGroup? _error_groups;
    private readonly List<LogGroup> _tmp_groups = [];
    private Thread? _thread;
    private volatile bool _isRunning;
    private readonly AutoResetEvent _event = new(false);

    // Reentrant: making a group can come back into the writer through the engine log on this thread.
    private readonly object _locker = new();
    private readonly string _logDir;
    private readonly string _logFile;

    // Ends the writer thread's pause at once on Stop; queued lines never cut the pause short.
    private readonly ManualResetEventSlim _stopSignal = new(false);

    // 1 while _event is set and the writer thread has not yet woken for it: spares the set per line.
    private int _eventPending;

    private int _passCount;

    /// <summary>Creates the writer for a log folder and a run stamp; opens no file and starts no thread.</summary>
    /// <param name="logDir">The log folder, without a trailing "/".</param>
    /// <param name="logFile">The run stamp, the first part of every file name.</param>
    /// <exception cref="ArgumentNullException"><paramref name="logDir"/> or <paramref name="logFile"/> is null.</exception>
    public LogWriter(string logDir, string logFile)
    {
        ArgumentNullException.ThrowIfNull(logDir);
        ArgumentNullException.ThrowIfNull(logFile);
        _logDir = logDir;
        _logFile = logFile;
    }

    /// <summary>Opens the files of the groups made from now on; tests put failing streams in.</summary>
    internal Func<string, Stream>? StreamOpener { get; set; }

    /// <summary>The number of passes the writer thread has made (tests wait on it).</summary>
    internal int PassCount => Volatile.Read(ref _passCount);

    /// <summary>The writer thread's pause after each pass; tests lengthen it so that only a stop ends it.</summary>
    internal int PauseMilliseconds { get; set; } = 1000;

    /// <summary>The writer thread once started, kept after <see cref="Stop"/> forgets it (tests check that it ended).</summary>
    internal Thread? StartedThread { get; private set; }

    /// <summary>Queues an info line in the group of that name; null, empty and "_Default" mean the default group, "Error" the error group.</summary>
    /// <param name="message">The line's text.</param>
    /// <param name="gName">The group's name.</param>
    public virtual void AddInfo(string message, string? gName = null)
    {
        GetGroup(gName).Add(message);
        Signal();
    }

    /// <summary>Queues a line in the error group.</summary>
    /// <param name="message">The line's text.</param>
    public virtual void AddError(string message)
    {
        GetErrorGroup().Add(message);
        Signal();
    }

    /// <summary>Starts the background writer thread; called once per writer.</summary>
    /// <exception cref="InvalidOperationException">The writer was started before.</exception>
    public void Start()
    {
        lock (_locker)
        {
            if (_thread is not null || _stopSignal.IsSet)
            {
                throw new InvalidOperationException("A log writer is started only once.");
            }

            _isRunning = true;
            _thread = new Thread(DoWriteFile)
            {
                IsBackground = true,
                Name = "LogWriter",
            };
            StartedThread = _thread;
            _thread.Start();
        }
    }

    /// <summary>
    /// Stops the writer thread (waiting at most a second for it) and then writes every pending line
    /// itself; lines queued later stay pending until the next <see cref="Flush"/>.
    /// </summary>
    public void Stop()
    {
        Thread? thread;
        lock (_locker)
        {
            _isRunning = false;
            thread = _thread;
            _thread = null;
        }

        _stopSignal.Set();
        _event.Set();
        thread?.Join(StopJoinMilliseconds);
        Flush();
    }

    /// <summary>
    /// Writes, on the caller's thread, the pending lines of every group: the error group, the
    /// default group, then the named groups in the order they were made.
    /// </summary>
    public void Flush()
    {
        var groups = new List<LogGroup>();
        lock (_locker)
        {
            CollectGroups(groups);
        }

        WriteGroups(groups);
    }

    /// <summary>The groups in the order a pass writes them.</summary>
    internal List<LogGroup> PassOrder()
    {
        var groups = new List<LogGroup>();
        lock (_locker)
        {
            CollectGroups(groups);
        }

        return groups;
    }

    private static void WriteGroups(List<LogGroup> groups)
    {
        foreach (LogGroup group in groups)
        {
            group.ToFile();
        }
    }

    private LogGroup GetGroup(string? gName)
    {
        if (string.IsNullOrEmpty(gName) || gName == LogDefine.DefaultLogFileName)
        {
            return GetDefaultGroup();
        }

        if (gName == LogDefine.ErrorLog)
        {
            return GetErrorGroup();
        }

        lock (_locker)
        {
            if (_groups.TryGetValue(gName, out LogGroup? group))
            {
                return group;
            }

            group = new LogGroup(gName, GetFilePath(gName), openFile: false, StreamOpener);
            _groups.Add(gName, group);
            group.OpenFile();
            return group;
        }
    }

    private LogGroup GetDefaultGroup() => GetBuiltInGroup(ref _null_groups, LogDefine.DefaultLogFileName);

    private LogGroup GetErrorGroup() => GetBuiltInGroup(ref _error_groups, LogDefine.ErrorLog);

    private LogGroup GetBuiltInGroup(ref LogGroup? slot, string name)
    {
        lock (_locker)
        {
            if (slot is null)
            {
                slot = new LogGroup(name, GetFilePath(name), openFile: false, StreamOpener);
                slot.OpenFile();
            }

            return slot;
        }
    }

    private string GetFilePath(string? gName) =>
        string.IsNullOrEmpty(gName) ? string.Empty : string.Format(CultureInfo.InvariantCulture, "{0}/{1}{2}.txt", _logDir, _logFile, gName);

    private void Signal()
    {
        if (Interlocked.CompareExchange(ref _eventPending, 1, 0) == 0)
        {
            _event.Set();
        }
    }

    private void CollectGroups(List<LogGroup> groups)
    {
        groups.Clear();
        if (_error_groups is not null)
        {
            groups.Add(_error_groups);
        }

        if (_null_groups is not null)
        {
            groups.Add(_null_groups);
        }

        foreach (KeyValuePair<string, LogGroup> entry in _groups)
        {
            groups.Add(entry.Value);
        }
    }

    private void DoWriteFile()
    {
        while (true)
        {
            _event.WaitOne();

            // Cleared before the pass reads the groups: a line queued from here on sets the event again.
            Interlocked.Exchange(ref _eventPending, 0);
            WritePass();
            _stopSignal.Wait(PauseMilliseconds);
            if (!_isRunning)
            {
                WritePass();
                return;
            }
        }
    }

    private void WritePass()
    {
        lock (_locker)
        {
            CollectGroups(_tmp_groups);
        }

        // Only this thread touches the pass list, so it is written without the lock.
        WriteGroups(_tmp_groups);
        Interlocked.Increment(ref _passCount);
    }
}
