namespace VelmorBase;

/// <summary>A log sink: accepts finished lines from any thread and writes them out.</summary>
public interface ILogWriter
{
    /// <summary>Queues an error line.</summary>
    /// <param name="message">The line's text.</param>
    void AddError(string message);

    /// <summary>Queues an info line in a group; null or empty means the default group.</summary>
    /// <param name="message">The line's text.</param>
    /// <param name="gName">The group's name.</param>
    void AddInfo(string message, string? gName = null);

    /// <summary>Starts the sink.</summary>
    void Start();

    /// <summary>Stops the sink.</summary>
    void Stop();

    /// <summary>Writes out what is pending.</summary>
    void Flush();
}
