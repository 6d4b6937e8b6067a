/*
 * Stores info and error lines in one list in the order they arrive, with a lock on that list
 * guarding both adding and reading.
 */
using VelmorBase;

namespace VelmorBase.Tests.Log.Support;

/// <summary>A sink that records every line it is given, from any thread.</summary>
public sealed class RecordingLogWriter : ILogWriter
{
    private readonly List<(bool IsError, string Message, string? Group)> _lines = [];

    public IReadOnlyList<(bool IsError, string Message, string? Group)> Lines
    {
        get
        {
            lock (_lines)
            {
                // Returns a copy, so a caller can go through it while other threads are still
                // adding lines.
                return [.. _lines];
            }
        }
    }

    /// <summary>
    /// Fails the test unless exactly one line was recorded.
    /// </summary>
    public (bool IsError, string Message, string? Group) Single => Assert.Single(Lines);

    public void AddError(string message)
    {
        lock (_lines)
        {
            _lines.Add((true, message, null));
        }
    }

    public void AddInfo(string message, string? gName = null)
    {
        lock (_lines)
        {
            _lines.Add((false, message, gName));
        }
    }

    /// <summary>
    /// Lines are stored at once, so there is no thread to start and nothing to flush.
    /// </summary>
    public void Start()
    {
    }

    public void Stop()
    {
    }

    public void Flush()
    {
    }
}
