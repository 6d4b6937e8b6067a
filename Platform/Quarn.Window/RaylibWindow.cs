using Raylib_cs;

namespace Quarn.Window;

/// <summary>
/// The native desktop window the engine draws to. One per process; every call comes from the
/// thread that opened it (the window library and its GL context belong to that thread).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static int s_opened;
    private readonly int _threadId = Environment.CurrentManagedThreadId;
    private readonly InputFeed _input = new(new RaylibInput());
    private bool _closed;

    private RaylibWindow() => Surface = new RaylibSurface(this);

    /// <summary>The engine's drawing surface on this window.</summary>
    public RaylibSurface Surface { get; }

    /// <summary>Whether the user asked to close the window (its close button, or Escape).</summary>
    /// <exception cref="InvalidOperationException">Called on another thread than the window's, or after the window closed.</exception>
    public bool CloseRequested
    {
        get
        {
            ThrowIfUnusable();
            return Raylib.WindowShouldClose();
        }
    }

    /// <summary>
    /// Opens the window after checking that a display can take it; when it cannot, returns null and
    /// says why in <paramref name="reason"/> instead of risking a native crash.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The width or height is less than 1.</exception>
    /// <exception cref="ArgumentNullException">The title is null.</exception>
    public static RaylibWindow? TryOpen(string title, int width, int height, out string reason)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);

        DisplayProbeResult probe = DisplayProbe.Probe(Environment.GetEnvironmentVariable("DISPLAY"), out DisplayConnection? probeConnection);
        using (probeConnection)
        {
            if (!probe.Usable)
            {
                reason = probe.Reason;
                return null;
            }

            // The window library keeps one window per process, and a failed start cannot be retried safely.
            if (Interlocked.Exchange(ref s_opened, 1) != 0)
            {
                reason = "a window was already opened in this process";
                return null;
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            using (StartLock.Acquire())
            {
                Raylib.InitWindow(width, height, title);
            }

            // The probe's connection closes only now that the window holds its own.
            if (!Raylib.IsWindowReady())
            {
                reason = "the window library could not create a window on this display";
                return null;
            }
        }

        reason = string.Empty;
        return new RaylibWindow();
    }

    /// <summary>
    /// Copies the keyboard and mouse input gathered up to the last presented frame into
    /// <see cref="EngineInput"/>; called once per frame, before the engine ticks. A key pressed and
    /// released since the last frame is reported pressed (and down) now and released in the next frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called on another thread than the window's, or after the window closed.</exception>
    public void FeedInput()
    {
        ThrowIfUnusable();
        _input.Feed();
    }

    /// <summary>Closes the window.</summary>
    /// <exception cref="InvalidOperationException">Called on another thread than the window's.</exception>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        ThrowIfOtherThread();
        _closed = true;
        Surface.ReleaseFonts();
        Raylib.CloseWindow();
    }

    internal void ThrowIfUnusable()
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        ThrowIfOtherThread();
    }

    private void ThrowIfOtherThread()
    {
        if (Environment.CurrentManagedThreadId != _threadId)
        {
            throw new InvalidOperationException("The window is used from another thread than the one that opened it.");
        }
    }
}
