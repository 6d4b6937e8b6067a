namespace Quarn;

/// <summary>
/// Something a routine can yield to wait for: an asynchronous operation. The routine resumes on
/// the first frame, after the one it yielded in, whose per-frame services left it done.
/// </summary>
public interface IRoutineWait
{
    /// <summary>Whether the operation has completed.</summary>
    bool IsDone { get; }
}
