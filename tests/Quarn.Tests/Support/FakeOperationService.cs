namespace Quarn.Tests.Support;

/// <summary>
/// A per-frame service that runs fake asynchronous operations the way an asset manager does:
/// an operation completes in the service step of a frame after the one that started it.
/// </summary>
public sealed class FakeOperationService : IEngineFrameService
{
    private readonly List<FakeOperation> _running = [];

    /// <summary>The frames whose service step ran, in order.</summary>
    public List<int> Frames { get; } = [];

    /// <summary>Starts an operation that completes <paramref name="framesToRun"/> frames (1 or more) after this one.</summary>
    public FakeOperation Begin(int framesToRun = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesToRun, 1);
        var op = new FakeOperation(EngineTime.FrameCount, framesToRun);
        _running.Add(op);
        return op;
    }

    public void OnFrame()
    {
        int frame = EngineTime.FrameCount;
        Frames.Add(frame);
        foreach (FakeOperation op in _running.ToArray())
        {
            if (frame >= op.StartFrame + op.FramesToRun)
            {
                op.CompletedFrame = frame;
                _running.Remove(op);
            }
        }
    }
}
