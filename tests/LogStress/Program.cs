using System.Diagnostics;
using Quarn;
using VelmorBase;

namespace LogStress;

/// <summary>
/// Runs one logging scenario in a fresh process, for the tests that need start-up, exit or a crash.
/// Arguments: scenario, persistent folder, streaming-assets folder. What the tests check is in the
/// log files; a few facts are printed to standard output as "key=value" lines.
/// </summary>
public static class Program
{
    /// <summary>
    /// A full stress run logs 8 x 20,000 = 160,000 lines.
    /// </summary>
    public const int Threads = 8;
    public const int LinesPerThread = 20_000;
    /// <summary>
    /// A zero-based thread index, so it has to stay below Threads or no thread would crash.
    /// </summary>
    public const int CrashingThread = 3;
    public const int CrashAfter = 10_000;

    public static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: LogStress <scenario> <persistent folder> <streaming-assets folder>");
            return 2;
        }

        EngineThread.MarkCurrentAsMain();
        EngineLog.ConsoleWriter = null;
        EngineApp.PersistentDataPath = args[1];
        EngineApp.StreamingAssetsPath = args[2];

        switch (args[0])
        {
            case "stress":
                Stress(crash: false);
                return 0;
            case "crash":
                Stress(crash: true);
                return 0;
            case "facade-first":
                FacadeFirst();
                return 0;
            case "launcher":
                Launcher();
                return 0;
            case "bad-folder":
                BadFolder(args[1]);
                return 0;
            case "uninit":
                UnInit();
                return 0;
            case "signal":
                QueueThenWaitForSignal();
                return 0;
            default:
                Console.Error.WriteLine("unknown scenario " + args[0]);
                return 2;
        }
    }

    private static void Stress(bool crash)
    {
        var counts = new int[Threads];
        var threads = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            // The lambda needs its own copy: a for loop has a single t, which would have moved on
            // by the time the thread reads it.
            int id = t;
            threads[t] = new Thread(() =>
            {
                for (int i = 0; i < LinesPerThread; i++)
                {
                    if (crash && id == CrashingThread && i == CrashAfter)
                    {
                        // Thrown while the others are still logging, once each has queued as many.
                        for (int other = 0; other < Threads; other++)
                        {
                            // Waits until every other thread has made at least 10,000 log calls.
                            // The crashing thread itself has logged 0 to 9,999 by then, so each
                            // thread has that many lines behind it when the exception is thrown.
                            while (other != id && Volatile.Read(ref counts[other]) < CrashAfter)
                            {
                                Thread.Yield();
                            }
                        }

                        // Nothing catches this on the thread, so the runtime ends the process and
                        // Main never gets to return 0.
                        throw new InvalidOperationException("stress crash on thread " + id);
                    }

                    VLogger.Log("T" + id + "-" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture));
                    // Written after the log call, so a count of n means that n calls have
                    // returned.
                    Volatile.Write(ref counts[id], i + 1);
                }
            })
            { IsBackground = true };
        }

        foreach (Thread thread in threads)
        {
            thread.Start();
        }

        foreach (Thread thread in threads)
        {
            thread.Join();
        }
    }

    private static void FacadeFirst()
    {
        // Added before the first VLogger call, so the printed counts show what bringing logging up
        // does to a listener that was already registered.
        var earlier = new RecordingTraceListener();
        Trace.Listeners.Add(earlier);
        VLogger.Log("first line");
        Trace.WriteLine("trace line", LogDefine.LauncherLog);
        Console.WriteLine("earlierListenerLines=" + earlier.Count);
        Console.WriteLine("traceListeners=" + Trace.Listeners.Count);
    }

    private static void Launcher()
    {
        LogManager manager = LogManager.Instance;
        manager.Initialize();
        VLogger.Log("after start-up");
    }

    private static void BadFolder(string persistent)
    {
        var messages = new List<string>();
        EngineLog.MessageReceived += (condition, _, type) => messages.Add(type + ":" + condition);

        // The persistent folder is a plain file, so the log folder cannot be made inside it.
        Directory.CreateDirectory(Path.GetDirectoryName(persistent)!);
        // The first log call below therefore meets a path it cannot use; the count printed after
        // it is of the exception messages the engine log raised meanwhile.
        File.WriteAllText(persistent, "not a folder");
        VLogger.Log("dropped while logging is down");
        Console.WriteLine("exceptionReports=" + messages.Count(m => m.StartsWith("Exception:", StringComparison.Ordinal)));

        // With the file gone the folder can be made, so the order matters: delete first, then
        // touch the manager and log again.
        File.Delete(persistent);
        LogManager manager = LogManager.Instance;
        VLogger.Log("written once logging is up");
        Console.WriteLine("writerUp=" + (manager.Listener is not null));
    }

    private static void UnInit()
    {
        VLogger.Log("before take-down");
        Trace.WriteLine("trace before");
        // Each way of logging is used once after this call, and then Initialize is called a second
        // time, so the log files show which lines were written in each state.
        LogManager.Instance.UnInitialize();
        VLogger.Log("after take-down");
        Trace.WriteLine("trace after");
        EngineLog.Log("engine after");
        LogManager.Instance.ManualLog("manual after", EngineLogType.Warning);
        LogManager.Instance.Initialize();
        VLogger.Log("after second initialize");
    }

    public const int SignalLines = 30_000;

    // The lines wait in memory for the writer thread's next pass when the signal comes.
    private static void QueueThenWaitForSignal()
    {
        Console.WriteLine("ignoredSignals=" + IgnoredSignals());
        for (int i = 0; i < SignalLines; i++)
        {
            VLogger.Log("S" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture));
        }

        Console.WriteLine("queued");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    // The mask of signals this process was started ignoring (a signal ignored at the start is
    // never delivered to the runtime); 0 where the system does not say.
    private static string IgnoredSignals()
    {
        const string prefix = "SigIgn:";
        string status = "/proc/self/status";
        string? line = File.Exists(status) ? File.ReadLines(status).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal)) : null;
        return line is null ? "0" : line[prefix.Length..].Trim();
    }

    private sealed class RecordingTraceListener : TraceListener
    {
        /// <summary>
        /// Counts calls, not lines of text, and does so atomically because trace calls can come
        /// from several threads.
        /// </summary>
        private int _count;

        public int Count => Volatile.Read(ref _count);

        public override void Write(string? message) => Interlocked.Increment(ref _count);

        public override void WriteLine(string? message) => Interlocked.Increment(ref _count);

        public override void Fail(string? message) => Interlocked.Increment(ref _count);

        public override void Fail(string? message, string? detailMessage) => Interlocked.Increment(ref _count);
    }
}
