namespace GameSDK.Input;

/// <summary>
/// The game's commands as a keyed event: input raises a command by its key, and the scene's
/// systems listen to the keys they serve.
/// </summary>
public sealed class GameCommands
{
    public const string DayFaster = "day.faster";
    public const string DaySlower = "day.slower";
    public const string TogglePause = "time.pause";
    public const string Screenshot = "screenshot";

    public EventNormal<Action<object>, object> Commands { get; } = new();

    /// <summary>Clicks on the surface, in surface pixels.</summary>
    public Event1<Quarn.EngineVector2> Clicks { get; } = new();

    public void Raise(string key, object arg) => Commands.Dispatch(key, arg);
}
