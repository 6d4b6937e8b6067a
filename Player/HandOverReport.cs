using System.Globalization;
using Quarn;

namespace Player;

/// <summary>
/// Watches a player run for the launcher's hand-over to the game: a run given a frame count ends with
/// <see cref="PlayerHost.ExitOk"/> only when the game's entry object was made, and otherwise says why.
/// </summary>
public sealed class HandOverReport : IDisposable
{
    /// <summary>The exit code of a counted run whose frames ended before the game was started.</summary>
    public const int ExitNotStarted = 3;

    /// <summary>The fewest frames of a run in which the launcher hands over to the game.</summary>
    public const int FramesToStart = 5;

    /// <summary>
    /// The fewest frames of a run in which a cached launcher fails, is dropped, and the launcher
    /// starts again on the installed manifest and hands over.
    /// </summary>
    public const int FramesToStartAfterFallback = 13;

    private readonly SceneObject _launcher;
    private string? _lastError;

    /// <summary>Starts watching the engine log of the run whose first scene object is <paramref name="launcher"/>.</summary>
    public HandOverReport(SceneObject launcher)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        _launcher = launcher;
        EngineLog.MessageReceived += Record;
    }

    /// <summary>Whether the launcher on the first scene object handed over to the game.</summary>
    public bool HandOverDone => _launcher.GetComponent<EntryDll>()?.HandOverDone == true;

    /// <summary>
    /// The exit code of a run of <paramref name="frames"/> frames, or of one the user <paramref name="stopped"/>
    /// before its frames were done; why the game was not started goes to <paramref name="error"/>.
    /// </summary>
    public int ExitCode(int? frames, bool stopped, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (HandOverDone)
        {
            return PlayerHost.ExitOk;
        }

        // A stop the user asked for is a normal end, early or not.
        if (stopped)
        {
            error.WriteLine("Player: stopped before the game was started");
            return PlayerHost.ExitOk;
        }

        if (frames is null)
        {
            return PlayerHost.ExitOk;
        }

        // The launcher's own stop message first, then the last failure the engine logged; with no
        // failure, too few frames are the reason when there were fewer than the longest start takes
        // (a stored version whose cached manifest is missing already costs one frame more).
        string reason = _launcher.Engine.OnScreenMessage ?? _lastError ?? (frames < FramesToStartAfterFallback
            ? "the hand-over has not happened yet; a start needs " + FrameCount(FramesToStart) + " or more (" +
                FramesToStartAfterFallback.ToString(CultureInfo.InvariantCulture) +
                " when it falls back to the installed manifest after a failed cached launcher)"
            : "no failure was logged");
        error.WriteLine("Player: the game was not started within " + FrameCount(frames.Value) + ": " + reason);
        return ExitNotStarted;
    }

    /// <summary>A number of frames in words: "1 frame", "5 frames".</summary>
    public static string FrameCount(int frames) =>
        frames.ToString(CultureInfo.InvariantCulture) + (frames == 1 ? " frame" : " frames");

    /// <summary>Stops watching the engine log.</summary>
    public void Dispose() => EngineLog.MessageReceived -= Record;

    private void Record(string condition, string stackTrace, EngineLogType type)
    {
        if (type is EngineLogType.Error or EngineLogType.Exception or EngineLogType.Assert)
        {
            _lastError = condition;
        }
    }
}
