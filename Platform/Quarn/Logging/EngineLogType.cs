namespace Quarn;

/// <summary>The engine's log severity.</summary>
public enum EngineLogType
{
    /// <summary>An error.</summary>
    Error = 0,

    /// <summary>A failed assertion.</summary>
    Assert = 1,

    /// <summary>A warning.</summary>
    Warning = 2,

    /// <summary>An information line.</summary>
    Log = 3,

    /// <summary>An exception.</summary>
    Exception = 4,
}
