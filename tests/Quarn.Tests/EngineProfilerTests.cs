/*
 * Checks the profiler's bookkeeping: samples nest, ending one closes the latest still open on the
 * calling thread, and begun and ended counts are kept by name across threads. The counts are
 * static, so each test runs inside an engine test scope.
 */
using Quarn.Tests.Support;

namespace Quarn.Tests;

[Collection(EngineCollection.Name)]
public sealed class EngineProfilerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void BeginEnd_NestedSamples_CountedByName()
    {
        EngineProfiler.BeginSample("outer");
        EngineProfiler.BeginSample("inner");
        Assert.Equal(2, EngineProfiler.OpenSamples);
        // Ends the first inner sample while outer stays open. The second inner is then begun and
        // ended, and the last call ends outer: three ended in all, two of them inner.
        EngineProfiler.EndSample();
        EngineProfiler.BeginSample("inner");
        EngineProfiler.EndSample();
        EngineProfiler.EndSample();

        Assert.Equal(0, EngineProfiler.OpenSamples);
        Assert.Equal(3, EngineProfiler.EndedSamples);
        Assert.Equal(1, EngineProfiler.BegunCount("outer"));
        Assert.Equal(2, EngineProfiler.BegunCount("inner"));
        Assert.Equal(2, EngineProfiler.EndedCount("inner"));
        Assert.Equal(0, EngineProfiler.BegunCount("never"));
    }

    [Fact]
    public void EndSample_NoneOpen_Throws()
    {
        Assert.Throws<InvalidOperationException>(EngineProfiler.EndSample);
        Assert.Throws<ArgumentNullException>(() => EngineProfiler.BeginSample(null!));
    }

    [Fact]
    public void EndSample_OnAnotherThread_EndsOnlyThatThreadsSample()
    {
        EngineProfiler.BeginSample("main");
        Exception? workerError = null;
        var worker = new Thread(() =>
        {
            EngineProfiler.BeginSample("worker");
            EngineProfiler.EndSample();
            // The worker's own sample is already closed, so this second end must fail although
            // main is still open on the other thread. It is caught here because an unhandled
            // exception on a thread would end the test process.
            try
            {
                EngineProfiler.EndSample();
            }
            catch (InvalidOperationException e)
            {
                workerError = e;
            }
        });
        worker.Start();
        // Joining first also makes it safe to read workerError below.
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));

        Assert.NotNull(workerError);
        Assert.Equal(1, EngineProfiler.OpenSamples);
        Assert.Equal(1, EngineProfiler.EndedCount("worker"));
        Assert.Equal(0, EngineProfiler.EndedCount("main"));
        EngineProfiler.EndSample();
        Assert.Equal(1, EngineProfiler.EndedCount("main"));
    }

    [Fact]
    public void Reset_ForgetsOpenSamplesAndCounts()
    {
        EngineProfiler.BeginSample("a");
        EngineProfiler.Reset();

        Assert.Equal(0, EngineProfiler.OpenSamples);
        Assert.Equal(0, EngineProfiler.BegunCount("a"));
        // The sample begun before the reset no longer counts as open, so there is nothing left to
        // end.
        Assert.Throws<InvalidOperationException>(EngineProfiler.EndSample);
    }
}
