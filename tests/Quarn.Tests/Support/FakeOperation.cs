namespace Quarn.Tests.Support;

/// <summary>An asynchronous operation that a <see cref="FakeOperationService"/> completes.</summary>
public sealed class FakeOperation : IRoutineWait
{
    internal FakeOperation(int startFrame, int framesToRun)
    {
        StartFrame = startFrame;
        FramesToRun = framesToRun;
    }

    /// <summary>The frame the operation was started in.</summary>
    public int StartFrame { get; }

    /// <summary>How many frames after its start frame the operation completes.</summary>
    public int FramesToRun { get; }

    /// <summary>The frame whose service step completed the operation; 0 while it runs.</summary>
    public int CompletedFrame { get; internal set; }

    public bool IsDone => CompletedFrame != 0;
}
