using System.Globalization;
using System.Text;
using Quarn;

namespace VelmorBase;

/// <summary>Puts every message the engine logs on its main thread into the default group.</summary>
public class LogQuarnListener
{
    private static readonly string _strSymbol = ">>";

    private readonly ILogWriter _writer;

    /// <summary>Creates the listener on a sink.</summary>
    /// <param name="writer">The sink.</param>
    /// <exception cref="ArgumentNullException"><paramref name="writer"/> is null.</exception>
    public LogQuarnListener(ILogWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
    }

    /// <summary>Subscribes to the engine's main-thread log notification.</summary>
    public void Start() => EngineLog.MessageReceived += LogCallback;

    /// <summary>Unsubscribes from the engine's log notification.</summary>
    public void Stop() => EngineLog.MessageReceived -= LogCallback;

    /// <summary>
    /// Queues "[severity]message" in the default group; for every severity but Log followed by
    /// "traceback ", "&gt;&gt;", a line break and the stack trace.
    /// </summary>
    /// <param name="condition">The message.</param>
    /// <param name="stackTrace">The stack trace.</param>
    /// <param name="type">The severity.</param>
    public void LogCallback(string? condition, string? stackTrace, EngineLogType type)
    {
        var line = new StringBuilder(16 + (condition?.Length ?? 0) + (stackTrace?.Length ?? 0));
        line.Append('[').Append(TypeName(type)).Append(']');
        line.Append(condition);
        if (type != EngineLogType.Log)
        {
            line.Append("traceback ").Append(_strSymbol).Append(Environment.NewLine).Append(stackTrace);
        }

        _writer.AddInfo(line.ToString(), null);
    }

    private static string TypeName(EngineLogType type) => type switch
    {
        EngineLogType.Error => "Error",
        EngineLogType.Assert => "Assert",
        EngineLogType.Warning => "Warning",
        EngineLogType.Log => "Log",
        EngineLogType.Exception => "Exception",
        _ => ((int)type).ToString(CultureInfo.InvariantCulture),
    };
}
