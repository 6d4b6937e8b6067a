using Quarn;

namespace Dorvane;

/// <summary>
/// An asynchronous operation of the asset manager. It is started on the <see cref="OperationSystem"/>
/// under a package name and completes in the manager's per-frame update of a later frame, never in
/// the frame that started it; a routine can yield it to wait for it.
/// </summary>
public abstract class AsyncOperationBase : IRoutineWait
{
    private int _timeoutSeconds;
    private float _deadline;

    private protected AsyncOperationBase()
    {
    }

    /// <summary>The operation's state.</summary>
    public EOperationStatus Status { get; private set; } = EOperationStatus.None;

    /// <summary>Why the operation failed; empty unless <see cref="Status"/> is <see cref="EOperationStatus.Failed"/>.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>The package the operation was started under; empty before it starts.</summary>
    public string PackageName { get; private set; } = string.Empty;

    /// <summary>Whether the operation has completed, successfully or not.</summary>
    public bool IsDone => Status is EOperationStatus.Succeed or EOperationStatus.Failed;

    /// <summary>The manager update in which the operation was started; it runs only in later ones.</summary>
    internal long StartUpdate { get; private set; }

    internal bool IsStarted => Status != EOperationStatus.None;

    /// <summary>Makes the operation fail when it has not completed within <paramref name="seconds"/> of unscaled time.</summary>
    private protected void SetTimeout(int seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds, "timeout");
        _timeoutSeconds = seconds;
    }

    internal void Begin(string packageName, long update)
    {
        PackageName = packageName;
        StartUpdate = update;
        Status = EOperationStatus.Processing;
        _deadline = EngineTime.UnscaledTime + _timeoutSeconds;
    }

    internal void Update()
    {
        if (IsDone)
        {
            return;
        }

        if (_timeoutSeconds > 0 && EngineTime.UnscaledTime > _deadline)
        {
            Fail(GetType().Name + " timed out after " + _timeoutSeconds + " s");
            return;
        }

        try
        {
            OnUpdate();
        }
        catch (Exception e)
        {
            // An operation's failure is its status, never an exception out of the engine's frame.
            Fail(e.GetType().Name + ": " + e.Message);
        }
    }

    internal void Abort(string error)
    {
        if (!IsDone)
        {
            Fail(error);
        }
    }

    /// <summary>The operation's work in one manager update; it completes by calling <see cref="Succeed"/> or <see cref="Fail"/>.</summary>
    private protected abstract void OnUpdate();

    private protected void Succeed() => Status = EOperationStatus.Succeed;

    private protected void Fail(string error)
    {
        Error = string.IsNullOrEmpty(error) ? "unknown error" : error;
        Status = EOperationStatus.Failed;
    }
}
