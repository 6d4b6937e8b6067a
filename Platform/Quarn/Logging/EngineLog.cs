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
            if (type == EngineLogType.Exception && stackTrace.Length > 0)
            {
                line += Environment.NewLine + stackTrace;
            }

            WriteConsole(console, line);
        }

        if (!EngineThread.IsMainThread)
        {
            return;
        }

        // The handler list is a snapshot taken without a lock, so a listener may subscribe,
        // unsubscribe or log again from inside its call.
        EngineLogHandler? handlers = MessageReceived;
        if (handlers is null)
        {
            return;
        }

        foreach (EngineLogHandler handler in handlers.GetInvocationList().Cast<EngineLogHandler>())
        {
            try
            {
                handler(condition, stackTrace, type);
            }
            catch (Exception e)
            {
                // A failing listener must not break the caller that logged, nor the other
                // listeners; it goes to the console only, since logging it could fail again.
                TextWriter? echo = s_console;
                if (echo is not null)
                {
                    WriteConsole(echo, "[Exception] A log listener failed: " + e);
                }
            }
        }
    }

    private static void WriteConsole(TextWriter console, string line)
    {
        try
        {
            lock (console)
            {
                console.WriteLine(line);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A console that went away (a closed pipe) does not stop the engine from logging.
        }
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static string CallerStack() => new StackTrace(2, false).ToString();
}
