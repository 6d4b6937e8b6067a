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
        if (options.DataDir is not null && !TryUseDataDir(options.DataDir, error))
        {
            return ExitFailure;
        }

        // The store is opened anew so that it lives in the folder chosen above.
        EnginePrefs.Reset();
        using IPlayerDisplay display = OpenDisplay();
        using var engine = new Engine(display.Surface);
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

        int frames = RunFrames(engine, display, pacer, options.Frames, stop);
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Player: stopped after {0} frames", frames));
        return handOver.ExitCode(options.Frames, error);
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

            engine.Tick(step);
            frames++;
        }

        return frames;
    }

    // Every run is headless while the player has no window back-end; --headless is accepted
    // so that scripts can already ask for it.
    private static IPlayerDisplay OpenDisplay() => new HeadlessDisplay();

    private static bool TryUseDataDir(string dataDir, TextWriter error)
    {
        try
        {
            string full = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(full);
            EngineApp.PersistentDataPath = Path.TrimEndingDirectorySeparator(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Player: cannot use data folder '{dataDir}': {e.Message}");
            return false;
        }
    }
}
