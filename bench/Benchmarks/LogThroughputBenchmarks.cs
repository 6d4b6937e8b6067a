using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Serilog.Core;
using VelmorBase;

namespace Benchmarks;

/// <summary>
/// Sustained throughput: eight threads log 100,000 lines each, timed until every line is on disk
/// (the writer stopped and flushed, the Serilog logger disposed). The writer's batching of at most
/// one pass a second is amortised over this volume.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class LogThroughputBenchmarks
{
    private const int Threads = 8;
    private const int LinesPerThread = 100_000;
    private const string Text = "player 1024 entered the map with 3 items";

    private string _engineFolder = string.Empty;
    private string _folder = string.Empty;
    private LogWriter? _writer;
    private LoggerListener? _listener;
    private Logger? _serilog;
    private readonly List<long> _facadeCounts = [];
    private readonly List<long> _serilogCounts = [];

    [GlobalSetup]
    public void Setup()
    {
        _engineFolder = LogBenchSupport.PrepareEngine();

        // Brings the facade up once, so the timed part only measures the lines.
        LogManager.Instance.Initialize();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LogManager.Instance.UnInitialize();
        if (_facadeCounts.Count > 0)
        {
            Console.WriteLine("// facade lines on disk per iteration: " + string.Join(", ", _facadeCounts) + " of " + (Threads * LinesPerThread));
        }

        if (_serilogCounts.Count > 0)
        {
            Console.WriteLine("// Serilog lines on disk per iteration: " + string.Join(", ", _serilogCounts) + " of " + (Threads * LinesPerThread));
        }

        LogBenchSupport.Remove(_engineFolder);
    }

    [IterationSetup(Target = nameof(VLogger_EightThreadsToDisk))]
    public void SetupFacade()
    {
        _folder = LogBenchSupport.NewFolder("throughput");
        _writer = new LogWriter(_folder, "run");
        _writer.Start();
        _listener = new LoggerListener(_writer);
        _listener.Start();
    }

    [IterationCleanup(Target = nameof(VLogger_EightThreadsToDisk))]
    public void CleanupFacade()
    {
        _listener!.Stop();
        _facadeCounts.Add(LogBenchSupport.CountLines(_folder, "*.txt"));
        LogBenchSupport.Remove(_folder);
    }

    [IterationSetup(Target = nameof(Serilog_EightThreadsToDisk))]
    public void SetupSerilog()
    {
        _folder = LogBenchSupport.NewFolder("throughput");
        _serilog = LogBenchSupport.NewSerilog(Path.Combine(_folder, "log.txt"));
    }

    [IterationCleanup(Target = nameof(Serilog_EightThreadsToDisk))]
    public void CleanupSerilog()
    {
        _serilogCounts.Add(LogBenchSupport.CountLines(_folder, "*.txt"));
        LogBenchSupport.Remove(_folder);
    }

    [Benchmark(Baseline = true)]
    public void Serilog_EightThreadsToDisk()
    {
        Logger logger = _serilog!;
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, _ =>
        {
            for (int i = 0; i < LinesPerThread; i++)
            {
                logger.Information(Text);
            }
        });

        // Disposing drains the asynchronous queue and flushes the file.
        logger.Dispose();
    }

    [Benchmark]
    public void VLogger_EightThreadsToDisk()
    {
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, _ =>
        {
            for (int i = 0; i < LinesPerThread; i++)
            {
                VLogger.Log(Text);
            }
        });

        // Stopping ends the writer's pause and writes every pending line.
        _writer!.Stop();
    }
}
