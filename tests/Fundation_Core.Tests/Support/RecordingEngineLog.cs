using Quarn;

namespace Fundation_Core.Tests.Support;

/// <summary>Records what reaches the engine log on the calling thread, which it marks as the main thread.</summary>
public sealed class RecordingEngineLog : IDisposable
{
    private readonly TextWriter? _console;

    public RecordingEngineLog()
    {
        EngineThread.MarkCurrentAsMain();
        _console = EngineLog.ConsoleWriter;
        EngineLog.ConsoleWriter = null;
        EngineLog.MessageReceived += OnMessage;
    }

    public List<(string Condition, EngineLogType Type)> Lines { get; } = [];

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnMessage;
        EngineLog.ConsoleWriter = _console;
    }

    private void OnMessage(string condition, string stackTrace, EngineLogType type) => Lines.Add((condition, type));
}
