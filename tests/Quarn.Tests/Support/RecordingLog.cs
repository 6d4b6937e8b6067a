/*
 * Collects engine log messages from construction until Dispose. MessageReceived is a static event,
 * so a recorder that is not disposed would go on receiving messages from later tests.
 */
namespace Quarn.Tests.Support;

/// <summary>Records what reaches the engine log's notification while it is alive.</summary>
public sealed class RecordingLog : IDisposable
{
    private readonly List<(string Condition, string StackTrace, EngineLogType Type)> _entries = [];

    public RecordingLog() => EngineLog.MessageReceived += OnMessage;

    public IReadOnlyList<(string Condition, string StackTrace, EngineLogType Type)> Entries
    {
        get
        {
            // Messages may come from other threads; the copy lets callers enumerate while new ones
            // arrive.
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public IReadOnlyList<(string Condition, string StackTrace, EngineLogType Type)> OfType(EngineLogType type) =>
        [.. Entries.Where(e => e.Type == type)];

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;

    private void OnMessage(string condition, string stackTrace, EngineLogType type)
    {
        lock (_entries)
        {
            _entries.Add((condition, stackTrace, type));
        }
    }
}
