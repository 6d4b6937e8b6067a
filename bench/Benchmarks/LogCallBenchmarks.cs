using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using VelmorBase;

namespace Benchmarks;

/// <summary>
/// The cost of one log call end to end, a burst of calls timed until every line is on disk: the
/// facade (which builds the stamped line and queues it for its writer thread, which pauses between
/// passes) against Serilog's file sink behind its asynchronous wrapper, which blocks when full so
/// that it keeps every line. Each op makes its logger, logs and closes it, so each side's queue is
/// drained inside the timing and the two queues' ways of waiting cannot make one side look faster.
/// Each thread count has its own Serilog baseline. Every iteration is one op, whose lines are
/// checked on disk after it, so the job runs more iterations than a short run would.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15, invocationCount: 1, id: "ToDisk")]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LogCallBenchmarks
{
    private const int OneThreadCalls = 10_000;
    private const int Threads = 8;
    private const int CallsPerThread = 10_000;

    private string _engineFolder = string.Empty;
    private LogToDisk _log = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engineFolder = LogBenchSupport.PrepareEngine();

        // Brings the facade up once, as the process does before the first call.
        LogManager.Instance.Initialize();
        _log = new LogToDisk();
        _log.Facade(1, 10);
        _log.Serilog(1, 10);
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

    [Benchmark(Baseline = true, OperationsPerInvoke = OneThreadCalls), BenchmarkCategory("One thread, to disk")]
    public void Serilog_OneThread() => _log.Serilog(1, OneThreadCalls);

    [Benchmark(OperationsPerInvoke = OneThreadCalls), BenchmarkCategory("One thread, to disk")]
    public void VLogger_OneThread() => _log.Facade(1, OneThreadCalls);

    [Benchmark(Baseline = true, OperationsPerInvoke = Threads * CallsPerThread), BenchmarkCategory("Eight threads, to disk")]
    public void Serilog_EightThreads() => _log.Serilog(Threads, CallsPerThread);

    [Benchmark(OperationsPerInvoke = Threads * CallsPerThread), BenchmarkCategory("Eight threads, to disk")]
    public void VLogger_EightThreads() => _log.Facade(Threads, CallsPerThread);
}
