namespace Quarn;

/// <summary>A drawing surface that can save a drawn frame as an image (the window's; a recording surface cannot).</summary>
public interface IScreenshotSurface
{
    /// <summary>Whether the last screenshot asked for was saved; null from the request until the frame that takes it.</summary>
    bool? ScreenshotSaved { get; }

    /// <summary>Asks for the next frame to be saved as an image at <paramref name="path"/>.</summary>
    /// <exception cref="ArgumentException">The path is empty.</exception>
    void RequestScreenshot(string path);
}
