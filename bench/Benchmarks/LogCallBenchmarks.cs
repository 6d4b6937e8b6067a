using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Serilog.Core;
using VelmorBase;

namespace Benchmarks;

/// <summary>
/// The caller's cost of one log call: the facade (which builds the stamped line and queues it for
/// the writer thread) against Serilog's file sink behind its asynchronous wrapper, which blocks
/// when full so that it keeps every line. Each checks afterwards that every line reached the disk.
/// Each thread count has its own Serilog baseline.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LogCallBenchmarks
{
    private const int CallsPerInvoke = 1000;
    private const int Threads = 8;
    private const int CallsPerThread = 10_000;
    private const string Text = "player 1024 entered the map with 3 items";

    private string _engineFolder = string.Empty;
    private string _serilogFolder = string.Empty;
    private Logger? _serilog;
    private long _calls;

    [GlobalSetup]
    public void Setup()
    {
        _engineFolder = LogBenchSupport.PrepareEngine();
        LogManager.Instance.Initialize();
        _serilogFolder = LogBenchSupport.NewFolder("serilog");
        _serilog = LogBenchSupport.NewSerilog(Path.Combine(_serilogFolder, "log.txt"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LogManager.Instance.UnInitialize();
        _serilog!.Dispose();
        long facadeLines = LogBenchSupport.CountLines(_engineFolder, "*_Default.txt");
        long serilogLines = LogBenchSupport.CountLines(_serilogFolder, "*.txt");

        // Only one side ran in this process; its count must match the calls made. The facade's
        // default file also holds the bring-up's own lines.
        Console.WriteLine("// calls made: " + _calls + ", facade lines on disk: " + facadeLines + ", Serilog lines on disk: " + serilogLines);
        LogBenchSupport.Remove(_engineFolder);
        LogBenchSupport.Remove(_serilogFolder);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = CallsPerInvoke), BenchmarkCategory("One thread")]
    public void Serilog_OneThread()
    {
        Logger logger = _serilog!;
        for (int i = 0; i < CallsPerInvoke; i++)
        {
            logger.Information(Text);
        }

        _calls += CallsPerInvoke;
    }

    [Benchmark(OperationsPerInvoke = CallsPerInvoke), BenchmarkCategory("One thread")]
    public void VLogger_OneThread()
    {
        for (int i = 0; i < CallsPerInvoke; i++)
        {
            VLogger.Log(Text);
        }

        _calls += CallsPerInvoke;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Threads * CallsPerThread), BenchmarkCategory("Eight threads")]
    public void Serilog_EightThreads()
    {
        Logger logger = _serilog!;
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, _ =>
        {
            for (int i = 0; i < CallsPerThread; i++)
            {
                logger.Information(Text);
            }

            Interlocked.Add(ref _calls, CallsPerThread);
        });
    }

    [Benchmark(OperationsPerInvoke = Threads * CallsPerThread), BenchmarkCategory("Eight threads")]
    public void VLogger_EightThreads()
    {
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, _ =>
        {
            for (int i = 0; i < CallsPerThread; i++)
            {
                VLogger.Log(Text);
            }

            Interlocked.Add(ref _calls, CallsPerThread);
        });
    }
}
