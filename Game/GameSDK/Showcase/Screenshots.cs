using Quarn;

namespace GameSDK.Showcase;

/// <summary>Asks the engine's window for a screenshot of the next drawn frame.</summary>
public static class Screenshots
{
    /// <summary>Requests a screenshot into <paramref name="path"/>, making its folder; false when the engine draws to no window.</summary>
    public static bool Request(Engine engine, string path)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (engine.Surface is not IScreenshotSurface window)
        {
            return false;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        window.RequestScreenshot(path);
        return true;
    }

    /// <summary>Whether the last requested screenshot was saved; null while it is pending or when there is no window.</summary>
    public static bool? Saved(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Surface is IScreenshotSurface window ? window.ScreenshotSaved : null;
    }
}
