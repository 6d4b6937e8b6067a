namespace Dorvane;

/// <summary>The state of an asynchronous operation.</summary>
public enum EOperationStatus
{
    /// <summary>Not started yet.</summary>
    None = 0,

    /// <summary>Started and not yet completed.</summary>
    Processing = 1,

    /// <summary>Completed successfully.</summary>
    Succeed = 2,

    /// <summary>Completed with a failure; <see cref="AsyncOperationBase.Error"/> says why.</summary>
    Failed = 3,
}
