namespace Quarn.Window.Tests.Support;

/// <summary>
/// A window library's input in miniature: keys and buttons go down and up between polls, and
/// <see cref="Poll"/> samples their state and hands out the keys pressed since the last poll, as
/// the library does at the end of each presented frame.
/// </summary>
internal sealed class FakeWindowInput : IWindowInput
{
    /// <summary>How many presses the queue holds per poll; further ones are dropped.</summary>
    public const int QueueCapacity = 16;

    private readonly HashSet<int> _live = [];
    private readonly List<int> _pressedSincePoll = [];
    private readonly Queue<int> _queue = new();
    private HashSet<int> _now = [];
    private HashSet<int> _before = [];
    private readonly HashSet<EngineMouseButton> _buttonsLive = [];
    private HashSet<EngineMouseButton> _buttonsNow = [];
    private HashSet<EngineMouseButton> _buttonsBefore = [];

    public EngineVector2 MousePosition { get; set; }

    /// <summary>A key goes down; a key already down stays so and is not queued again.</summary>
    public void KeyDown(int code)
    {
        if (_live.Add(code))
        {
            _pressedSincePoll.Add(code);
        }
    }

    public void KeyDown(EngineKey key) => KeyDown((int)key);

    public void KeyUp(EngineKey key) => _live.Remove((int)key);

    public void ButtonDown(EngineMouseButton button) => _buttonsLive.Add(button);

    public void ButtonUp(EngineMouseButton button) => _buttonsLive.Remove(button);

    /// <summary>Samples the state and refills the queue with this poll's presses.</summary>
    public void Poll()
    {
        _before = _now;
        _now = [.. _live];
        _buttonsBefore = _buttonsNow;
        _buttonsNow = [.. _buttonsLive];
        _queue.Clear();
        foreach (int code in _pressedSincePoll.Take(QueueCapacity))
        {
            _queue.Enqueue(code);
        }

        _pressedSincePoll.Clear();
    }

    public bool IsKeyDown(EngineKey key) => _now.Contains((int)key);

    public bool IsKeyPressed(EngineKey key) => _now.Contains((int)key) && !_before.Contains((int)key);

    public int NextPressedKey() => _queue.TryDequeue(out int code) ? code : 0;

    public bool IsMouseButtonDown(EngineMouseButton button) => _buttonsNow.Contains(button);

    public bool IsMouseButtonPressed(EngineMouseButton button) => _buttonsNow.Contains(button) && !_buttonsBefore.Contains(button);

    public bool IsMouseButtonReleased(EngineMouseButton button) => !_buttonsNow.Contains(button) && _buttonsBefore.Contains(button);
}
