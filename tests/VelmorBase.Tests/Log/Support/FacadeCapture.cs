using VelmorBase;

namespace VelmorBase.Tests.Log.Support;

/// <summary>
/// Points the facade at a recording sink through a listener of its own, and gives the process's
/// own sink back on dispose.
/// </summary>
public sealed class FacadeCapture : IDisposable
{
    private readonly LoggerCallBackDelegate? _previous;
    private readonly LoggerListener _listener;

    public FacadeCapture()
    {
        _previous = VLogger.LoggerCallBack;
        _listener = new LoggerListener(Writer);
        _listener.Start();
    }

    public RecordingLogWriter Writer { get; } = new();

    public void Dispose()
    {
        _listener.Stop();
        VLogger.LoggerCallBack = _previous;
    }

    /// <summary>Runs the action on a new thread of its own, background or not, and waits for it.</summary>
    public static void OnThread(bool background, Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        { IsBackground = background };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the logging thread did not end");
        if (failure is not null)
        {
            throw new Xunit.Sdk.XunitException("The logging thread failed: " + failure);
        }
    }
}
