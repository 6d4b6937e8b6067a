using Quarn;

namespace VelmorBase;

/// <summary>A sink that passes lines to the engine log instead of files.</summary>
public class LogDebugWriter : ILogWriter
{
    /// <summary>Creates the sink.</summary>
    public LogDebugWriter()
    {
    }

    /// <summary>Writes the line to the engine's error log.</summary>
    public void AddError(string message) => EngineLog.LogError(message);

    /// <summary>Writes the line to the engine's info log; the group is ignored.</summary>
    public void AddInfo(string message, string? gName = null) => EngineLog.Log(message);

    /// <summary>Does nothing.</summary>
    public void Start()
    {
    }

    /// <summary>Does nothing.</summary>
    public void Stop()
    {
    }

    /// <summary>Does nothing.</summary>
    public void Flush()
    {
    }
}
