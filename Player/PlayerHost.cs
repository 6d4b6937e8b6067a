using System.Globalization;
using Quarn;

namespace Player;

/// <summary>Boots the engine from the player's options, runs the frame loop and shuts down.</summary>
public static class PlayerHost
{
    /// <summary>The exit code of a normal end.</summary>
    public const int ExitOk = 0;

    /// <summary>The exit code of a failure while running.</summary>
    public const int ExitFailure = 1;

    /// <summary>The exit code of a bad command line.</summary>
    public const int ExitUsage = 2;

    /// <summary>Runs the player until its frames are done, the display closes or <paramref name="stop"/> is signalled.</summary>
    public static int Run(PlayerOptions options, CancellationToken stop, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        if (!TryUseDataFolder(options.DataDir, error))
        {
            return ExitFailure;
        }

        string? screenshot = null;
        if (options.Screenshot is not null && !TryResolveScreenshot(options.Screenshot, out screenshot, error))
        {
            return ExitFailure;
        }

        // The store is opened anew so that it lives in the folder chosen above.
        EnginePrefs.Reset();
        using IPlayerDisplay display = OpenDisplay(options, out string? headlessReason);

        // A script that asks for a picture must learn that it gets none, before any frame is run.
        if (screenshot is not null && display is not WindowDisplay)
        {
            error.WriteLine("Player: no screenshot without a window: " + (headlessReason ?? "--headless was given"));
            return ExitFailure;
        }

        using var engine = new Engine(display.Surface);
        if (headlessReason is not null)
        {
            EngineLog.LogWarning("Player: running headless, no window: " + headlessReason);
        }

        using var handOver = new HandOverReport(PlayerScene.CreateFirstSceneObject(engine));

        // Runs given a frame count finish as fast as they can: nobody watches a headless run.
        bool paced = options.Frames is null || display is not HeadlessDisplay;
        var pacer = new FramePacer(options.Fps, paced);
        EngineLog.Log(string.Format(
            CultureInfo.InvariantCulture,
            "Player: {0}, {1} fps{2}, persistent data in {3}",
            display.Name,
            options.Fps,
            paced ? string.Empty : " (unpaced)",
            EngineApp.PersistentDataPath));

        if (screenshot is null || display is not WindowDisplay window)
        {
            int frames = RunFrames(engine, display, pacer, options.Frames, stop);
            EngineLog.Log("Player: stopped after " + HandOverReport.FrameCount(frames));
            return handOver.ExitCode(options.Frames, Stopped(display, stop), error);
        }

        int shot = RunWithScreenshot(engine, window, pacer, options.Frames, screenshot, stop, error);
        return shot != ExitOk ? shot : handOver.ExitCode(options.Frames, Stopped(display, stop), error);
    }

    /// <summary>
    /// Chooses where the frames go: the window unless <see cref="PlayerOptions.Headless"/> is set or no
    /// window can be opened here (then <paramref name="headlessReason"/> says why in a few words).
    /// </summary>
    public static IPlayerDisplay OpenDisplay(PlayerOptions options, out string? headlessReason)
    {
        ArgumentNullException.ThrowIfNull(options);
        headlessReason = null;
        if (options.Headless)
        {
            return new HeadlessDisplay();
        }

        WindowDisplay? window = WindowDisplay.TryOpen(EngineApp.ProductName, out string reason);
        if (window is null)
        {
            headlessReason = reason;
            return new HeadlessDisplay();
        }

        return window;
    }

    /// <summary>Ticks the engine once per frame until the count is reached, the display closes or a stop is asked for.</summary>
    public static int RunFrames(Engine engine, IPlayerDisplay display, FramePacer pacer, int? frameLimit, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(display);
        ArgumentNullException.ThrowIfNull(pacer);
        int frames = 0;
        while ((frameLimit is null || frames < frameLimit) && !stop.IsCancellationRequested && !display.CloseRequested)
        {
            float step = pacer.NextStep(stop);
            if (stop.IsCancellationRequested)
            {
                break;
            }

            display.PollInput();
            engine.Tick(step);
            frames++;
        }

        return frames;
    }

    private static int RunWithScreenshot(Engine engine, WindowDisplay window, FramePacer pacer, int? frameLimit, string path, CancellationToken stop, TextWriter error)
    {
        // The last frame is the one saved: all frames but one run as usual, and the last is drawn
        // into the screenshot, also when the run ends early by the window's close or a stop.
        int frames = RunFrames(engine, window, pacer, frameLimit - 1, stop);
        window.RequestScreenshot(path);
        window.PollInput();
        engine.Tick(pacer.NextStep(CancellationToken.None));
        frames++;
        EngineLog.Log("Player: stopped after " + HandOverReport.FrameCount(frames));
        if (window.ScreenshotSaved != true)
        {
            error.WriteLine($"Player: could not save the screenshot to '{path}'.");
            return ExitFailure;
        }

        EngineLog.Log("Player: screenshot saved to " + path);
        return ExitOk;
    }

    private static bool TryResolveScreenshot(string path, out string? full, TextWriter error)
    {
        try
        {
            full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Player: cannot save a screenshot at '{path}': {e.Message}");
            full = null;
            return false;
        }
    }

    // A stop asked for by the user: Ctrl+C, a termination request, or the window's close.
    private static bool Stopped(IPlayerDisplay display, CancellationToken stop) =>
        stop.IsCancellationRequested || display.CloseRequested;

    /// <summary>
    /// Makes the persistent folder (<paramref name="dataDir"/> when given, else the per-user one) and
    /// checks that a file can be created and deleted in it, so that a folder the engine could not
    /// write ends the run at once with the folder's name instead of failing frames later.
    /// </summary>
    private static bool TryUseDataFolder(string? dataDir, TextWriter error)
    {
        string folder = dataDir ?? EngineApp.PersistentDataPath;
        try
        {
            folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            Directory.CreateDirectory(folder);
            // A name no earlier run used, created exclusively: whatever is already in the folder (a
            // pipe whose open would wait for ever, a link to another file) is never opened.
            string probe = Path.Combine(folder, ".player-write-check-" + Path.GetRandomFileName());
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The path of the probe file in the message would only distract from the folder's.
            string reason = e is UnauthorizedAccessException ? "it cannot be written (" + (e.InnerException?.Message ?? "access denied") + ")" : e.Message;
            error.WriteLine($"Player: cannot use data folder '{folder}': {reason}");
            return false;
        }

        if (dataDir is not null)
        {
            EngineApp.PersistentDataPath = folder;
        }

        return true;
    }
}
