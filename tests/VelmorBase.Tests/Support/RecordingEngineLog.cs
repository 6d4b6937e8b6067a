using Quarn;

namespace VelmorBase.Tests.Support;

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

    public List<(string Condition, EngineLogType Type)> Messages { get; } = [];

    public IEnumerable<string> Errors => Messages.Where(m => m.Type == EngineLogType.Error).Select(m => m.Condition);

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnMessage;
        EngineLog.ConsoleWriter = _console;
    }

    private void OnMessage(string condition, string stackTrace, EngineLogType type) => Messages.Add((condition, type));
}
