/*
 * Pins when operations run and how they end. An operation handed to a package's OperationSystem
 * stays pending until a later engine tick, and a routine that yields it resumes in the frame in
 * which it completes. Further tests cover starting one twice, destroying a package with work
 * pending, and resetting the asset manager. The two iterators at the end record frame numbers from
 * inside a routine for the timing tests.
 */
using System.Collections;
using Dorvane.Tests.Support;
using Quarn;

namespace Dorvane.Tests;

[Collection(EngineCollection.Name)]
public sealed class OperationSystemTests
{
    [Fact]
    public void StartOperation_YieldedInFrameN_RoutineResumesInFrameNPlusOne()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage("GamePackage");
        // Moves the frame count from 0 to 3, the first number expected below.
        scope.Tick(3);
        var frames = new List<int>();
        AsyncOperationBase? seen = null;

        // Run executes the routine up to its first yield before returning, so the operation is
        // already in seen on the next line.
        scope.Runner.Run(Wait(package, frames, op => seen = op));
        Assert.Equal(EOperationStatus.Processing, seen!.Status);
        scope.Tick();

        // Yielded in frame 3, resumed in frame 4: a completed operation must not cost its waiter
        // an extra frame.
        Assert.Equal([3, 4], frames);
        Assert.True(seen.IsDone);
    }

    [Fact]
    public void StartOperation_StartedInARoutineStep_CompletesInTheNextFrameOnly()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = scope.CreateInitializedPackage("GamePackage");
        // Read after initialisation, which has used up some frames itself.
        int start = EngineTime.FrameCount;
        var states = new List<(int Frame, bool Done)>();

        scope.Runner.Run(StartThenLook(package, states));
        scope.Tick();

        // No package files exist, so this checks when the request is done, not whether it
        // succeeded.
        Assert.Equal([(start, false), (start + 1, true)], states);
    }

    [Fact]
    public void StartOperation_SameOperationTwice_SecondUnderSameNameDoesNothing()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = scope.CreateInitializedPackage("GamePackage");
        // The file system starts the operation itself, which makes the explicit StartOperation
        // below the second start.
        LoadPackageManifestOperation op = package.PlayMode!.BuiltinFileSystem.LoadPackageManifestAsync("1.0");

        package.OperationSystem.StartOperation("GamePackage", op);

        // Still one entry, so the repeat did not queue it again. Starting it under another package
        // name throws instead.
        Assert.Equal(1, package.OperationSystem.RunningCount);
        Assert.Throws<InvalidOperationException>(() => package.OperationSystem.StartOperation("Other", op));
    }

    [Fact]
    public void DestroyAsync_PendingOperationsOfThePackage_Fail()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage("GamePackage");
        AssetPackage other = AssetManager.CreatePackage("Other");
        // The destroy is queued before the initialisation, so within the same tick the later
        // operation finds its package gone and must fail.
        DestroyOperation destroy = package.DestroyAsync();
        InitializationOperation init = package.InitializeAsync(DorvaneScope.DefaultParameters());
        // Empty bytes make this operation fail through its own parsing. Its error must not mention
        // "destroyed", which shows that the other package was left alone.
        var otherOp = new DeserializeManifestOperation([]);
        other.OperationSystem.StartOperation("Other", otherOp);

        scope.Tick();

        Assert.Equal(EOperationStatus.Succeed, destroy.Status);
        Assert.Equal(EOperationStatus.Failed, init.Status);
        Assert.Contains("destroyed", init.Error, StringComparison.Ordinal);
        Assert.Null(package.PlayMode);
        Assert.Equal(EOperationStatus.Failed, otherOp.Status);
        Assert.DoesNotContain("destroyed", otherOp.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void DestroyAsync_Twice_BothComplete()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage("GamePackage");
        DestroyOperation first = package.DestroyAsync();
        DestroyOperation second = package.DestroyAsync();

        scope.Tick();
        // Requested after the tick that handles the first two, so destroying an already destroyed
        // package must succeed as well.
        DestroyOperation third = package.DestroyAsync();
        scope.Tick();

        Assert.Equal(EOperationStatus.Succeed, first.Status);
        Assert.Equal(EOperationStatus.Succeed, second.Status);
        Assert.Equal(EOperationStatus.Succeed, third.Status);
    }

    [Fact]
    public void Reset_RunningOperations_FailAndStopUpdating()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage("GamePackage");
        DestroyOperation destroy = package.DestroyAsync();

        // Reset fails the pending destroy. IsDestroyed staying false after the tick shows that its
        // work was never carried out.
        AssetManager.Reset();
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, destroy.Status);
        Assert.False(package.IsDestroyed);
    }

    /// <summary>
    /// Hands the operation out through a callback, because an iterator cannot have out parameters
    /// and the caller needs it while it is still pending.
    /// </summary>
    private static IEnumerator Wait(AssetPackage package, List<int> frames, Action<AsyncOperationBase> started)
    {
        frames.Add(EngineTime.FrameCount);
        var op = new DeserializeManifestOperation([]);
        package.OperationSystem.StartOperation(package.PackageName, op);
        started(op);
        yield return op;
        frames.Add(EngineTime.FrameCount);
    }

    /// <summary>
    /// Yields null rather than the operation, so the second look comes one frame later whether or
    /// not the operation is done.
    /// </summary>
    private static IEnumerator StartThenLook(AssetPackage package, List<(int, bool)> states)
    {
        RequestPackageVersionOperation op = package.PlayMode!.BuiltinFileSystem.RequestPackageVersionAsync();
        states.Add((EngineTime.FrameCount, op.IsDone));
        yield return null;
        states.Add((EngineTime.FrameCount, op.IsDone));
    }
}
