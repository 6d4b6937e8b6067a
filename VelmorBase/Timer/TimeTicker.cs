namespace VelmorBase;

/// <summary>A repeating count-down fed with frame deltas that calls its callback each time the count-down runs out.</summary>
public class TimeTicker
{
    private float _interval;
    private float _elaspeTime;
    private readonly MyAction? _callBack;
    private bool _isRunning;

    /// <summary>Creates a ticker with nothing left of its count-down, so a running one fires at its first update.</summary>
    /// <param name="interval">The seconds between two firings.</param>
    /// <param name="callBack">Called at each firing; without one the ticker never counts.</param>
    /// <param name="createRun">Whether the ticker runs from the start.</param>
    public TimeTicker(float interval, MyAction? callBack, bool createRun)
    {
        _interval = interval;
        _callBack = callBack;
        _isRunning = createRun;
    }

    /// <summary>Counts down by a frame's delta and, when the count-down runs out, restarts it and calls the callback.</summary>
    /// <param name="deltaTime">The seconds to count down.</param>
    /// <remarks>A delta spanning several intervals fires once; the shortfall below 0 is dropped.</remarks>
    public void Update(float deltaTime)
    {
        if (!_isRunning || _callBack is null)
        {
            return;
        }

        float remaining = _elaspeTime - deltaTime;
        _elaspeTime = remaining;
        if (remaining <= 0f)
        {
            _elaspeTime = _interval;
            _callBack();
        }
    }

    /// <summary>Restarts the count-down, with a new interval when the given one is positive.</summary>
    /// <param name="interval">The new interval; 0 or below keeps the old one.</param>
    public void Reset(float interval)
    {
        if (interval > 0f)
        {
            _interval = interval;
        }

        _elaspeTime = _interval;
    }

    /// <summary>Starts or stops the ticker; starting restarts the count-down from a full interval.</summary>
    /// <param name="isEnable">Whether the ticker runs.</param>
    public void SetEnable(bool isEnable)
    {
        _isRunning = isEnable;
        if (isEnable)
        {
            _elaspeTime = _interval;
        }
    }

    /// <summary>Tells whether the ticker runs.</summary>
    /// <returns>True while it runs.</returns>
    public bool GetEnable() => _isRunning;
}
