/*
 * Checks that a start lock excludes a second start: another Acquire must still be pending after
 * 300 ms while the first stream is held, and must finish within 30 seconds of its disposal.
 */
using Quarn.Window.Tests.Support;

namespace Quarn.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class StartLockTests
{
    [Fact]
    public async Task Acquire_HeldByAnotherStart_WaitsForItsRelease()
    {
        FileStream? first = StartLock.Acquire();
        Assert.NotNull(first);
        Task<FileStream?> second;
        try
        {
            second = Task.Run(StartLock.Acquire);
            Task first300Ms = await Task.WhenAny(second, Task.Delay(TimeSpan.FromMilliseconds(300)));
            Assert.NotSame(second, first300Ms);
        }
        finally
        {
            // Released even when the assertion fails, so the waiting task is not left blocked.
            first.Dispose();
        }

        using FileStream? taken = await second.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(taken);
    }
}
