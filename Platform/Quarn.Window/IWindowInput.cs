namespace Quarn.Window;

/// <summary>
/// What the window library tells of the keyboard and mouse as they were at its last event poll
/// (the end of the last presented frame): the state of each key and button, and the keys pressed
/// during that poll in the order they went down.
/// </summary>
internal interface IWindowInput
{
    /// <summary>The mouse position in window pixels, from the top-left corner.</summary>
    EngineVector2 MousePosition { get; }

    /// <summary>Whether the key was down at the poll.</summary>
    bool IsKeyDown(EngineKey key);

    /// <summary>Whether the key was up at the poll before and down at this one.</summary>
    bool IsKeyPressed(EngineKey key);

    /// <summary>Takes the next key code from the queue of keys pressed during the poll; 0 once the queue is empty.</summary>
    int NextPressedKey();

    /// <summary>Whether the button was down at the poll.</summary>
    bool IsMouseButtonDown(EngineMouseButton button);

    /// <summary>Whether the button was up at the poll before and down at this one.</summary>
    bool IsMouseButtonPressed(EngineMouseButton button);

    /// <summary>Whether the button was down at the poll before and up at this one.</summary>
    bool IsMouseButtonReleased(EngineMouseButton button);
}
