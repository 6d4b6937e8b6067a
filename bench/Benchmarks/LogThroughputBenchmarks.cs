using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using VelmorBase;

namespace Benchmarks;

/// <summary>
/// Sustained throughput: eight threads log 100,000 lines each, timed until every line is on disk
/// (the writer stopped and flushed, the Serilog logger disposed). The writer's batching of at most
/// one pass a second is amortised over this volume. Every iteration's lines are checked on disk.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class LogThroughputBenchmarks
{
    private const int Threads = 8;
    private const int LinesPerThread = 100_000;

    private string _engineFolder = string.Empty;
    private LogToDisk _log = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engineFolder = LogBenchSupport.PrepareEngine();

        // Brings the facade up once, so the timed part only measures the lines.
        LogManager.Instance.Initialize();
        _log = new LogToDisk();
        _log.Facade(Threads, 10);
        _log.Serilog(Threads, 10);
        _log.CheckAndClear();
    }

    [IterationCleanup]
    public void CheckLines() => _log.CheckAndClear();

    [GlobalCleanup]
    public void Cleanup()
    {
        LogManager.Instance.UnInitialize();
        _log.Remove();
        LogBenchSupport.Remove(_engineFolder);
    }

    [Benchmark(Baseline = true)]
    public void Serilog_EightThreadsToDisk() => _log.Serilog(Threads, LinesPerThread);

    [Benchmark]
    public void VLogger_EightThreadsToDisk() => _log.Facade(Threads, LinesPerThread);
}
