namespace Talvix.Bridge.Tests.Support;

/// <summary>
/// Collects a runtime's native log lines, without the log's own prefix, with the echo silenced;
/// disposing detaches it and puts the echo back.
/// </summary>
public sealed class NativeLogRecorder : IDisposable
{
    private readonly TalvixNativeLog _log;
    private readonly TextWriter? _writer;
    private readonly List<string> _lines = [];

    public NativeLogRecorder(TalvixRuntime runtime)
    {
        _log = runtime.NativeLog;
        _writer = _log.Writer;
        _log.Writer = null;
        _log.LineWritten += OnLine;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }

    public void Dispose()
    {
        _log.LineWritten -= OnLine;
        _log.Writer = _writer;
    }

    private void OnLine(string line)
    {
        Assert.StartsWith(TalvixNativeLog.Prefix, line, StringComparison.Ordinal);
        lock (_lines)
        {
            _lines.Add(line[TalvixNativeLog.Prefix.Length..]);
        }
    }
}
