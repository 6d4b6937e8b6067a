using Quarn;
using Quarn.Window;

namespace Player;

/// <summary>A native desktop window: frames are drawn to it and its keyboard and mouse feed the engine.</summary>
public sealed class WindowDisplay : IPlayerDisplay
{
    /// <summary>The window's width in pixels.</summary>
    public const int Width = 1280;

    /// <summary>The window's height in pixels.</summary>
    public const int Height = 720;

    private readonly RaylibWindow _window;

    private WindowDisplay(RaylibWindow window) => _window = window;

    /// <inheritdoc />
    public string Name => "window";

    /// <inheritdoc />
    public IDrawSurface Surface => _window.Surface;

    /// <inheritdoc />
    public bool CloseRequested => _window.CloseRequested;

    /// <summary>Whether the last screenshot asked for was saved; null while none has been taken.</summary>
    public bool? ScreenshotSaved => _window.Surface.ScreenshotSaved;

    /// <summary>Opens the window titled <paramref name="title"/>, or returns null with the reason it cannot be opened here.</summary>
    public static WindowDisplay? TryOpen(string title, out string reason)
    {
        RaylibWindow? window = RaylibWindow.TryOpen(title, Width, Height, out reason);
        return window is null ? null : new WindowDisplay(window);
    }

    /// <inheritdoc />
    public void PollInput() => _window.FeedInput();

    /// <summary>Saves the next frame drawn as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _window.Surface.RequestScreenshot(path);

    /// <inheritdoc />
    public void Dispose() => _window.Dispose();
}
