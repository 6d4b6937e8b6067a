using System.Globalization;
using System.Text;
using Quarn;

namespace VelmorBase;

/// <summary>
/// The static logging facade: turns its arguments into one stamped line and hands it to the log
/// sink (info or error), or, for the debug forms, to the engine log. Usable from any thread; the
/// first use brings the logging up.
/// </summary>
public class VLogger
{
    private static readonly string _splitSymbol0 = "Assert(false)!";
    private static readonly string _splitSymbol1 = "  ";
    private static readonly string _splitSymbol2 = "NULL";
    private static readonly string _splitSymbol3 = "Debug:";
    private static readonly string _splitSymbol4 = "TickCount:[";
    private static readonly string _splitSymbol5 = "]FrameCount:[";
    private static readonly string _splitSymbol6 = "]";
    private static readonly string _splitSymbol7 = "[";
    private static readonly string _splitSymbol8 = ";";

    // The one builder of every line, and the lock that builds them one at a time (a line begun
    // while another is being built on the same thread takes a builder of its own).
    private static readonly StringBuilder _sb = new(256);

    /// <summary>The log sink; empty until the facade listener starts, emptied when it stops.</summary>
    internal static volatile LoggerCallBackDelegate? LoggerCallBack;

    // Explicit, so the bring-up runs exactly at the first use. The runtime lets a nested use on this
    // same thread (the bring-up sets LoggerCallBack) pass through, and makes other threads wait.
    static VLogger()
    {
        try
        {
            LogManager manager = LogManager.Instance;
            manager.Initialize();
        }
        catch (Exception e)
        {
            // An exception escaping a static constructor would leave the facade unusable for the
            // rest of the process; the bring-up is tried again on the next LogManager.Instance.
            EngineLog.LogException(e);
        }
    }

    /// <summary>Creates an instance; the facade's members are all static and instances carry no state.</summary>
    public VLogger()
    {
    }

    /// <summary>Writes an info line with one argument.</summary>
    public static void Log(string? arg) => DoCallBack(true, Combine([arg]));

    /// <summary>Writes an info line with the given arguments.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="args"/> is null.</exception>
    public static void Log(params object?[] args) => DoCallBack(true, Combine(args));

    /// <summary>Writes an info line with one argument, exactly as <see cref="Log(string)"/>.</summary>
    public static void LogTime(string? arg) => DoCallBack(true, Combine([arg]));

    /// <summary>Writes an info line whose only argument is the formatted text.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="formatStr"/> or <paramref name="args"/> is null.</exception>
    /// <exception cref="FormatException">The format string is malformed or names a missing argument.</exception>
    public static void LogFormat(string formatStr, params object?[] args) => DoCallBack(true, Combine([Format(formatStr, args)]));

    /// <summary>Writes a warning, which is an info line of the default group.</summary>
    public static void LogWarning(string? arg) => DoCallBack(true, Combine([arg]));

    /// <summary>Writes a warning with the given arguments, as an info line.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="args"/> is null.</exception>
    public static void LogWarning(params object?[] args) => DoCallBack(true, Combine(args));

    /// <summary>Writes a warning whose only argument is the formatted text, as an info line.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="formatStr"/> or <paramref name="args"/> is null.</exception>
    /// <exception cref="FormatException">The format string is malformed or names a missing argument.</exception>
    public static void LogWarningFormat(string formatStr, params object?[] args) => DoCallBack(true, Combine([Format(formatStr, args)]));

    /// <summary>Writes an error line with one argument.</summary>
    public static void LogError(string? arg) => DoCallBack(false, Combine([arg]));

    /// <summary>Writes an error line with the given arguments.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="args"/> is null.</exception>
    public static void LogError(params object?[] args) => DoCallBack(false, Combine(args));

    /// <summary>Writes an error line whose only argument is the formatted text.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="formatStr"/> or <paramref name="args"/> is null.</exception>
    /// <exception cref="FormatException">The format string is malformed or names a missing argument.</exception>
    public static void LogErrorFormat(string formatStr, params object?[] args) => DoCallBack(false, Combine([Format(formatStr, args)]));

    /// <summary>Writes an error line headed "Assert(false)!" when the condition is false; does nothing when it is true.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="args"/> is null and the condition is false.</exception>
    public static void Assert(bool condition, params object?[] args)
    {
        if (condition)
        {
            return;
        }

        DoCallBack(false, Combine(_splitSymbol0, args));
    }

    /// <summary>Writes an error line with the exception's message, source and stack trace (trimmed and as it is).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="e"/> is null.</exception>
    public static void LogException(Exception e) => DoCallBack(false, BuildExceptionLine(e));

    /// <summary>Writes a "Debug:" line to the engine's info log.</summary>
    public static void DebugLog(string? arg) => EngineLog.Log(CombineDebug([arg]));

    /// <summary>Writes a "Debug:" line with the given arguments to the engine's info log.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="args"/> is null.</exception>
    public static void DebugLog(params object?[] args) => EngineLog.Log(CombineDebug(args));

    /// <summary>Writes a "Debug:" line with the formatted text to the engine's info log.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="formatStr"/> or <paramref name="args"/> is null.</exception>
    /// <exception cref="FormatException">The format string is malformed or names a missing argument.</exception>
    public static void DebugLogFormat(string formatStr, params object?[] args) => EngineLog.Log(CombineDebug([Format(formatStr, args)]));

    /// <summary>Writes a "Debug:" line to the engine's warning log.</summary>
    public static void DebugLogWarning(string? arg) => EngineLog.LogWarning(CombineDebug([arg]));

    /// <summary>Writes a "Debug:" line with the given arguments to the engine's warning log.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="args"/> is null.</exception>
    public static void DebugLogWarning(params object?[] args) => EngineLog.LogWarning(CombineDebug(args));

    /// <summary>Writes a "Debug:" line with the formatted text to the engine's warning log.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="formatStr"/> or <paramref name="args"/> is null.</exception>
    /// <exception cref="FormatException">The format string is malformed or names a missing argument.</exception>
    public static void DebugLogWarningFormat(string formatStr, params object?[] args) => EngineLog.LogWarning(CombineDebug([Format(formatStr, args)]));

    /// <summary>Writes a "Debug:" line to the engine's error log.</summary>
    public static void DebugLogError(string? arg) => EngineLog.LogError(CombineDebug([arg]));

    /// <summary>Writes a "Debug:" line with the given arguments to the engine's error log.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="args"/> is null.</exception>
    public static void DebugLogError(params object?[] args) => EngineLog.LogError(CombineDebug(args));

    /// <summary>Writes a "Debug:" line with the formatted text to the engine's error log.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="formatStr"/> or <paramref name="args"/> is null.</exception>
    /// <exception cref="FormatException">The format string is malformed or names a missing argument.</exception>
    public static void DebugLogErrorFormat(string formatStr, params object?[] args) => EngineLog.LogError(CombineDebug([Format(formatStr, args)]));

    /// <summary>Writes a "Debug:" line with the unmasked tick count and the frame number before the argument to the engine's info log.</summary>
    public static void DebugLogTime(string? arg) =>
        EngineLog.Log(CombineDebug([_splitSymbol4, LocalClock.TickCount, _splitSymbol5, EngineTime.FrameCount, _splitSymbol6, arg]));

    /// <summary>Hands the exception to the engine's exception log.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="e"/> is null.</exception>
    public static void DebugLogException(Exception e) => EngineLog.LogException(e);

    /// <summary>Has no effect.</summary>
    public static void DebugAssert(bool condition, params object?[] args)
    {
    }

    /// <summary>Has no effect.</summary>
    public static void TraceWrite(string? msg)
    {
    }

    /// <summary>Has no effect.</summary>
    public static void TraceFail(string? msg)
    {
    }

    /// <summary>Has no effect.</summary>
    public static void TraceFail(string? msg, string? detailMessage)
    {
    }

    /// <summary>Has no effect.</summary>
    public static void DebugTraceWrite(string? msg)
    {
    }

    /// <summary>Has no effect.</summary>
    public static void DebugTraceFail(string? msg)
    {
    }

    /// <summary>Has no effect.</summary>
    public static void DebugTraceFail(string? msg, string? detailMessage)
    {
    }

    /// <summary>The error line that <see cref="LogException"/> delivers, built but not delivered.</summary>
    internal static string BuildExceptionLine(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        string? stackTrace = e.StackTrace;
        return Combine([e.Message, e.Source, stackTrace?.Trim(), stackTrace]);
    }

    private static string Format(string formatStr, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(formatStr);
        ArgumentNullException.ThrowIfNull(args);
        return string.Format(CultureInfo.InvariantCulture, formatStr, args);
    }

    private static string CombineDebug(object?[] args) => Combine(_splitSymbol3, args);

    private static string Combine(object?[] args) => Combine(null, args);

    private static string Combine(string? head, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);

        // An argument whose ToString logs comes back here on this thread while its own line is
        // half built in the shared builder: that nested line is built in a builder of its own.
        if (Monitor.IsEntered(_sb))
        {
            return Build(new StringBuilder(256), head, args);
        }

        lock (_sb)
        {
            return Build(_sb, head, args);
        }
    }

    private static string Build(StringBuilder sb, string? head, object?[] args)
    {
        sb.Clear();
        WriteTimeStamp(sb);
        if (head is not null)
        {
            sb.Append(head);
        }

        WriteToSB(sb, args);
        return sb.ToString();
    }

    private static void WriteTimeStamp(StringBuilder sb)
    {
        sb.Append(_splitSymbol4);
        sb.Append(TimeUtils.GetSystemTicksMS());
        if (!Thread.CurrentThread.IsBackground)
        {
            sb.Append(_splitSymbol5);
            sb.Append(EngineTime.FrameCount);
        }

        sb.Append(_splitSymbol6);
    }

    private static void WriteToSB(StringBuilder sb, object?[] args)
    {
        foreach (object? arg in args)
        {
            if (arg is null)
            {
                sb.Append(_splitSymbol2);
            }
            else if (arg is Array array)
            {
                sb.Append(_splitSymbol7);
                if (array.GetType().GetElementType() is { IsValueType: false })
                {
                    foreach (object? element in array)
                    {
                        AppendText(sb, element);
                        sb.Append(_splitSymbol8);
                    }
                }
                else
                {
                    sb.Append(_splitSymbol2);
                }

                sb.Append(_splitSymbol6);
            }
            else
            {
                AppendText(sb, arg);
            }

            sb.Append(_splitSymbol1);
        }
    }

    private static void AppendText(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null:
                sb.Append(_splitSymbol2);
                break;
            case string text:
                sb.Append(text);
                break;
            case IFormattable formattable:
                sb.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                sb.Append(value.ToString());
                break;
        }
    }

    private static void DoCallBack(bool isInfo, string msg)
    {
        LoggerCallBackDelegate? callBack = LoggerCallBack;
        callBack?.Invoke(isInfo, msg);
    }
}
