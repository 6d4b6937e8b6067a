namespace Quarn;

/// <summary>Receives an engine log message with its stack trace and severity.</summary>
public delegate void EngineLogHandler(string condition, string stackTrace, EngineLogType type);
