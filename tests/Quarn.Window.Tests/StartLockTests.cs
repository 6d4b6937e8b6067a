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
        var foundHeld = new SemaphoreSlim(0);
        Task<FileStream?> second;
        try
        {
            second = Task.Run(() => StartLock.Acquire(() => foundHeld.Release()));

            // Found held, waited, tried again and found it held again: it neither goes ahead nor gives up.
            for (int tries = 0; tries < 2; tries++)
            {
                Assert.True(await foundHeld.WaitAsync(TimeSpan.FromSeconds(30)), "the second start did not find the lock held");
            }

            Assert.False(second.IsCompleted);
        }
        finally
        {
            first.Dispose();
        }

        using FileStream? taken = await second.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(taken);
    }
}
