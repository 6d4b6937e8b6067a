/*
 * Collects log messages by subscribing to the static EngineLog.MessageReceived event; without
 * Dispose the handler would stay attached and go on recording messages from later tests.
 */
using Quarn;

namespace Dorvane.Tests.Support;

/// <summary>Records what reaches the engine log while it lives.</summary>
public sealed class RecordingLog : IDisposable
{
    public RecordingLog()
    {
        EngineLog.MessageReceived += OnMessage;
    }

    public List<(EngineLogType Type, string Text)> Entries { get; } = [];

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;

    private void OnMessage(string condition, string stackTrace, EngineLogType type) => Entries.Add((type, condition));
}
