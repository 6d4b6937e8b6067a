namespace Quarn.Window.Tests.Support;

/// <summary>The test run's one window, opened on its own thread when this machine can show one.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    public WindowFixture()
    {
        Thread = new WindowThread();
        (Window, SkipReason) = Thread.Run(() =>
        {
            RaylibWindow? window = RaylibWindow.TryOpen("Quarn.Window.Tests", Width, Height, out string reason);
            return (window, "no window on this machine: " + reason);
        });
    }

    public WindowThread Thread { get; }

    public RaylibWindow? Window { get; }

    public string SkipReason { get; }

    /// <summary>Skips the calling test, with the reason, when no window could be opened.</summary>
    public RaylibWindow Require()
    {
        Skip.If(Window is null, SkipReason);
        return Window!;
    }

    public void Dispose()
    {
        if (Window is not null)
        {
            Thread.Run(Window.Dispose);
        }

        Thread.Dispose();
    }
}
