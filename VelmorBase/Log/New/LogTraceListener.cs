using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace VelmorBase;

/// <summary>
/// The only listener of the process's trace output: failures go to "Error", lines to the group
/// named by their category (the default group when there is none).
/// </summary>
public class LogTraceListener : TraceListener
{
    private static readonly string _strSymbol_0 = "TRACE";
    private static readonly string _strSymbol = ">>";
    private static readonly string _splitSymbol4 = "TickCount:[";
    private static readonly string _splitSymbol5 = "]";

    private readonly ILogWriter _writer;

    /// <summary>Creates the listener on a sink.</summary>
    /// <param name="writer">The sink.</param>
    /// <exception cref="ArgumentNullException"><paramref name="writer"/> is null.</exception>
    public LogTraceListener(ILogWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
    }

    /// <summary>Queues "TickCount:[t]TRACE&gt;&gt;message" in the error group.</summary>
    public override void Fail(string? message) => _writer.AddError(TraceLine(message));

    /// <summary>Queues "TickCount:[t]message&gt;&gt;detailMessage" in the error group.</summary>
    public override void Fail(string? message, string? detailMessage)
    {
        StringBuilder sb = Begin();
        sb.Append(message).Append(_strSymbol).Append(detailMessage);
        _writer.AddError(sb.ToString());
    }

    /// <summary>Queues the text as one whole line of the default group.</summary>
    public override void Write(string? message) => _writer.AddInfo(TraceLine(message), null);

    /// <summary>Queues the object, when it is a text, as one whole line of the default group.</summary>
    public override void Write(object? o) => _writer.AddInfo(TraceLine(o as string), null);

    /// <summary>Queues the text as one whole line of the group named by the category.</summary>
    public override void Write(string? message, string? category) => _writer.AddInfo(TraceLine(message), category);

    /// <summary>Queues the object, when it is a text, as one whole line of the group named by the category.</summary>
    public override void Write(object? o, string? category) => _writer.AddInfo(TraceLine(o as string), category);

    /// <summary>Queues the text as one whole line of the default group.</summary>
    public override void WriteLine(string? message) => _writer.AddInfo(TraceLine(message), null);

    /// <summary>Queues the object, when it is a text, as one whole line of the default group.</summary>
    public override void WriteLine(object? o) => _writer.AddInfo(TraceLine(o as string), null);

    /// <summary>Queues the text as one whole line of the group named by the category.</summary>
    public override void WriteLine(string? message, string? category) => _writer.AddInfo(TraceLine(message), category);

    /// <summary>Queues the object, when it is a text, as one whole line of the group named by the category.</summary>
    public override void WriteLine(object? o, string? category) => _writer.AddInfo(TraceLine(o as string), category);

    // A builder per call: trace output, the engine and the log manager may call at the same time.
    private static StringBuilder Begin()
    {
        var sb = new StringBuilder(64);
        WriteTimeStamp(sb);
        return sb;
    }

    private static string TraceLine(string? message)
    {
        StringBuilder sb = Begin();
        sb.Append(_strSymbol_0).Append(_strSymbol).Append(message);
        return sb.ToString();
    }

    // The signed tick count as it is, unlike the facade's stamp, which clears the top bit.
    private static void WriteTimeStamp(StringBuilder sb) =>
        sb.Append(_splitSymbol4).Append(LocalClock.TickCount.ToString(CultureInfo.InvariantCulture)).Append(_splitSymbol5);
}
