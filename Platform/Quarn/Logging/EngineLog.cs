using System.Diagnostics;

namespace Quarn;

/// <summary>
/// The engine's log console. Every call writes to the console; calls made on the engine's main
/// thread also raise <see cref="MessageReceived"/> synchronously, inside the call.
/// </summary>
/// <remarks>Safe to call from any thread. No lock is held while listeners run.</remarks>
public static class EngineLog
{
    private static volatile TextWriter? s_console = Console.Out;

    /// <summary>Raised on the main thread for every message logged there.</summary>
    public static event EngineLogHandler? MessageReceived;

    /// <summary>
    /// Where messages are echoed; <c>null</c> silences the console (tests and benchmarks).
    /// </summary>
    public static TextWriter? ConsoleWriter
    {
        get => s_console;
        set => s_console = value;
    }

    /// <summary>Writes an information line.</summary>
    public static void Log(object? message) => Write(Text(message), string.Empty, EngineLogType.Log);

    /// <summary>Writes a warning.</summary>
    public static void LogWarning(object? message) => Write(Text(message), CallerStack(), EngineLogType.Warning);

    /// <summary>Writes an error.</summary>
    public static void LogError(object? message) => Write(Text(message), CallerStack(), EngineLogType.Error);

    /// <summary>Writes a failed assertion.</summary>
    public static void LogAssertion(object? message) => Write(Text(message), CallerStack(), EngineLogType.Assert);

    /// <summary>Writes an exception: its type and message as the text, its own stack trace as the trace.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="exception"/> is null.</exception>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string condition = exception.GetType().FullName + ": " + exception.Message;
        Write(condition, exception.StackTrace ?? string.Empty, EngineLogType.Exception);
    }

    /// <summary>Writes a message of any severity with a given stack trace.</summary>
    public static void Write(string condition, string stackTrace, EngineLogType type)
    {
        condition ??= string.Empty;
        stackTrace ??= string.Empty;
        TextWriter? console = s_console;
        if (console is not null)
        {
            string line = type == EngineLogType.Log ? condition : "[" + type + "] " + condition;
            lock (console)
            {
                console.WriteLine(line);
            }
        }

        if (EngineThread.IsMainThread)
        {
            MessageReceived?.Invoke(condition, stackTrace, type);
        }
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static string CallerStack() => new StackTrace(2, false).ToString();
}
