namespace Quarn.Window;

/// <summary>An open X display connection of the probe, closed once on dispose.</summary>
internal sealed unsafe class DisplayConnection : IDisposable
{
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    internal DisplayConnection(nint display, delegate* unmanaged<nint, int> close)
    {
        _display = display;
        _close = close;
    }

    public void Dispose()
    {
        nint display = Interlocked.Exchange(ref _display, 0);
        if (display != 0)
        {
            _close(display);
        }
    }
}
