namespace VelmorBase;

/// <summary>Connects the logging facade to a sink: info lines to the default group, error lines to "Error".</summary>
public class LoggerListener
{
    private readonly ILogWriter _writer;
    private readonly LoggerCallBackDelegate _callBack;

    /// <summary>Creates the listener on a sink.</summary>
    /// <param name="writer">The sink.</param>
    /// <exception cref="ArgumentNullException"><paramref name="writer"/> is null.</exception>
    public LoggerListener(ILogWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        _callBack = LoggerCallBack;
    }

    /// <summary>While false, <see cref="Start"/> and <see cref="Stop"/> do nothing.</summary>
    public static bool IsEnabled { get; set; } = true;

    /// <summary>Makes this listener the facade's sink, replacing any earlier one.</summary>
    public void Start()
    {
        if (!IsEnabled)
        {
            return;
        }

        // A use of the facade: on its first use this runs the facade's one-time initialisation.
        VLogger.LoggerCallBack = _callBack;
    }

    /// <summary>Detaches the facade's sink when it is this listener's; another listener's sink stays.</summary>
    public void Stop()
    {
        if (!IsEnabled)
        {
            return;
        }

        Interlocked.CompareExchange(ref VLogger.LoggerCallBack, null, _callBack);
    }

    private void LoggerCallBack(bool isInfo, string msg)
    {
        if (isInfo)
        {
            _writer.AddInfo(msg, null);
        }
        else
        {
            _writer.AddError(msg);
        }
    }
}
