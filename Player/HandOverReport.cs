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

    /// <summary>The exit code of a run of <paramref name="frames"/> frames; on a failure the reason goes to <paramref name="error"/>.</summary>
    public int ExitCode(int? frames, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (frames is null || HandOverDone)
        {
            return PlayerHost.ExitOk;
        }

        // The launcher's own stop message first, then the last failure the engine logged.
        string reason = _launcher.Engine.OnScreenMessage ?? _lastError ?? "no failure was logged";
        error.WriteLine(string.Format(
            CultureInfo.InvariantCulture, "Player: the game was not started within {0} frames: {1}", frames, reason));
        return ExitNotStarted;
    }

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
