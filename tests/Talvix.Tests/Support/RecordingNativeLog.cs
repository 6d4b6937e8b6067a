namespace Talvix.Tests.Support;

/// <summary>Collects a runtime's native log lines, without the log's own prefix, and silences its echo.</summary>
public sealed class RecordingNativeLog
{
    private readonly List<string> _lines = [];

    public RecordingNativeLog(TalvixRuntime runtime)
    {
        runtime.NativeLog.Writer = null;
        runtime.NativeLog.LineWritten += line =>
        {
            Assert.StartsWith(TalvixNativeLog.Prefix, line, StringComparison.Ordinal);
            lock (_lines)
            {
                _lines.Add(line[TalvixNativeLog.Prefix.Length..]);
            }
        };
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
}
