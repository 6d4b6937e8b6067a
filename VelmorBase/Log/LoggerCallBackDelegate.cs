namespace VelmorBase;

/// <summary>The facade's log sink: receives one finished line, marked as info (true) or error (false).</summary>
/// <param name="isInfo">True for an info line, false for an error line.</param>
/// <param name="msg">The finished line.</param>
public delegate void LoggerCallBackDelegate(bool isInfo, string msg);
