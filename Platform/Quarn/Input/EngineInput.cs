namespace Quarn;

/// <summary>
/// The keyboard and mouse as the game sees them during one frame. A window (or a test) feeds the
/// state once per frame before the engine ticks; components read it in their calls. Main thread only.
/// </summary>
public static class EngineInput
{
    // Key codes stay below this; the enum's largest value is well under it.
    private const int KeySlots = 512;

    private static readonly ButtonState[] s_keys = new ButtonState[KeySlots];
    private static readonly ButtonState[] s_buttons = new ButtonState[3];

    /// <summary>The mouse position in surface pixels, from the top-left corner.</summary>
    public static EngineVector2 MousePosition { get; private set; }

    /// <summary>Whether <paramref name="key"/> is held down this frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key is not one the engine knows.</exception>
    public static bool IsKeyDown(EngineKey key) => Has(s_keys[KeyIndex(key)], ButtonState.Down);

    /// <summary>Whether <paramref name="key"/> went down since the previous frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key is not one the engine knows.</exception>
    public static bool IsKeyPressed(EngineKey key) => Has(s_keys[KeyIndex(key)], ButtonState.Pressed);

    /// <summary>Whether <paramref name="key"/> came up since the previous frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key is not one the engine knows.</exception>
    public static bool IsKeyReleased(EngineKey key) => Has(s_keys[KeyIndex(key)], ButtonState.Released);

    /// <summary>Whether <paramref name="button"/> is held down this frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not one the engine knows.</exception>
    public static bool IsMouseButtonDown(EngineMouseButton button) => Has(s_buttons[ButtonIndex(button)], ButtonState.Down);

    /// <summary>Whether <paramref name="button"/> went down since the previous frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not one the engine knows.</exception>
    public static bool IsMouseButtonPressed(EngineMouseButton button) => Has(s_buttons[ButtonIndex(button)], ButtonState.Pressed);

    /// <summary>Whether <paramref name="button"/> came up since the previous frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not one the engine knows.</exception>
    public static bool IsMouseButtonReleased(EngineMouseButton button) => Has(s_buttons[ButtonIndex(button)], ButtonState.Released);

    /// <summary>Sets a key's state for the coming frame; the three are given separately, as a feed may report any of them together.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key is not one the engine knows.</exception>
    public static void SetKey(EngineKey key, bool down, bool pressed, bool released) =>
        s_keys[KeyIndex(key)] = Pack(down, pressed, released);

    /// <summary>Sets a mouse button's state for the coming frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not one the engine knows.</exception>
    public static void SetMouseButton(EngineMouseButton button, bool down, bool pressed, bool released) =>
        s_buttons[ButtonIndex(button)] = Pack(down, pressed, released);

    /// <summary>Sets the mouse position for the coming frame.</summary>
    public static void SetMousePosition(EngineVector2 position) => MousePosition = position;

    /// <summary>Releases every key and button without reporting a release, and puts the mouse at (0, 0).</summary>
    public static void Reset()
    {
        Array.Clear(s_keys);
        Array.Clear(s_buttons);
        MousePosition = EngineVector2.Zero;
    }

    private static bool Has(ButtonState state, ButtonState flag) => (state & flag) != 0;

    private static ButtonState Pack(bool down, bool pressed, bool released) =>
        (down ? ButtonState.Down : 0) | (pressed ? ButtonState.Pressed : 0) | (released ? ButtonState.Released : 0);

    private static int KeyIndex(EngineKey key)
    {
        if (key == EngineKey.None || !Enum.IsDefined(key))
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the engine knows.");
        }

        return (int)key;
    }

    private static int ButtonIndex(EngineMouseButton button)
    {
        if ((uint)button >= (uint)s_buttons.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Not a mouse button the engine knows.");
        }

        return (int)button;
    }

    [Flags]
    private enum ButtonState : byte
    {
        Down = 1,
        Pressed = 2,
        Released = 4,
    }
}
