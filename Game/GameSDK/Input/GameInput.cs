using Quarn;

namespace GameSDK.Input;

/// <summary>Turns the engine's input of this frame into the game's events.</summary>
public static class GameInput
{
    /// <summary>The keys, as the heads-up panel lists them.</summary>
    public const string KeysHelp = "Up/Down: day speed   Space: pause   P: screenshot   click the arena: add a circle";

    private static readonly (EngineKey Key, string Command)[] Bindings =
    [
        (EngineKey.UpArrow, GameCommands.DayFaster),
        (EngineKey.DownArrow, GameCommands.DaySlower),
        (EngineKey.Space, GameCommands.TogglePause),
        (EngineKey.P, GameCommands.Screenshot),
    ];

    /// <summary>Raises a command for each bound key pressed this frame and a click for a left-button press.</summary>
    public static void Poll(GameCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        foreach ((EngineKey key, string command) in Bindings)
        {
            if (EngineInput.IsKeyPressed(key))
            {
                commands.Raise(command, key);
            }
        }

        if (EngineInput.IsMouseButtonPressed(EngineMouseButton.Left))
        {
            commands.Clicks.Dispatch(EngineInput.MousePosition);
        }
    }
}
