namespace Quarn.Window;

/// <summary>
/// Copies what the window library saw at its last event poll into <see cref="EngineInput"/>, once
/// per frame. The library samples a key's state only at its poll, so a key pressed and released
/// between two polls never shows as down there; its queue of pressed keys still holds the press.
/// Every press is reported: pressed and down in one frame, released in a later one (the next,
/// unless the key is still held). Presses that come faster than that wait their turn, so each one
/// gets a frame of its own, in the order they came.
/// </summary>
internal sealed class InputFeed
{
    private static readonly int KeySlots = (int)RaylibInput.Keys.Max() + 1;

    private readonly IWindowInput _window;

    // Per key code: the presses counted in this poll, the presses not reported yet, and whether the
    // engine reported the key down in the frame before.
    private readonly int[] _queued = new int[KeySlots];
    private readonly int[] _owed = new int[KeySlots];
    private readonly bool[] _shownDown = new bool[KeySlots];

    public InputFeed(IWindowInput window)
    {
        ArgumentNullException.ThrowIfNull(window);
        _window = window;
    }

    /// <summary>Feeds the engine's input for the coming frame; called once after each of the library's polls.</summary>
    public void Feed()
    {
        Array.Clear(_queued);
        for (int code = _window.NextPressedKey(); code != 0; code = _window.NextPressedKey())
        {
            // The library also queues keys the engine does not report.
            if ((uint)code < (uint)KeySlots)
            {
                _queued[code]++;
            }
        }

        foreach (EngineKey key in RaylibInput.Keys)
        {
            FeedKey(key);
        }

        // The library keeps no queue of mouse buttons: only their state at each poll can be seen.
        foreach (EngineMouseButton button in RaylibInput.Buttons)
        {
            EngineInput.SetMouseButton(button, _window.IsMouseButtonDown(button), _window.IsMouseButtonPressed(button), _window.IsMouseButtonReleased(button));
        }

        EngineInput.SetMousePosition(_window.MousePosition);
    }

    private void FeedKey(EngineKey key)
    {
        int i = (int)key;
        bool down = _window.IsKeyDown(key);

        // A full queue drops presses; one that the state shows is counted all the same.
        _owed[i] += Math.Max(_queued[i], _window.IsKeyPressed(key) ? 1 : 0);
        if (_shownDown[i])
        {
            // A press still owed means the key came up before it, whatever its state now.
            bool released = _owed[i] > 0 || !down;
            _shownDown[i] = !released;
            EngineInput.SetKey(key, down: !released, pressed: false, released: released);
        }
        else if (_owed[i] > 0)
        {
            _owed[i]--;
            _shownDown[i] = true;
            EngineInput.SetKey(key, down: true, pressed: true, released: false);
        }
        else
        {
            // Down without a press seen: reported as the library has it.
            _shownDown[i] = down;
            EngineInput.SetKey(key, down: down, pressed: false, released: false);
        }
    }
}
