using Quarn;

namespace VelmorBase;

/// <summary>
/// A lifetime clock in float seconds: fed with frame deltas it expires each time the
/// accumulated time passes its lifetime, or set as an alarm it compares the engine time with
/// the moment the alarm was set. It rings once or keeps ringing. Main thread only.
/// </summary>
public class Clocks
{
    private readonly float _lifeTime;
    private float _startTime;
    private float _elapsedTime;
    private float _lastInterval;
    private readonly bool _ringOnce;
    private bool _isSwitch;
    private bool _alarm;
    private readonly MyAction? _myPreDelegate;
    private readonly MyAction? _myLaterDelegate;

    /// <summary>Creates a clock that is on, without an alarm, started at the engine time now.</summary>
    /// <param name="theLifeTime">The seconds until expiry.</param>
    /// <param name="theRingOnce">Whether the clock switches itself off at its first expiry.</param>
    /// <param name="preDelegate">Called when the alarm is set; may be missing.</param>
    /// <param name="laterDelegate">Called at each expiry and at <see cref="SetToEnd"/>; may be missing.</param>
    public Clocks(float theLifeTime, bool theRingOnce, MyAction? preDelegate, MyAction? laterDelegate)
    {
        _lifeTime = theLifeTime;
        _startTime = EngineTime.Time;
        _ringOnce = theRingOnce;
        _isSwitch = true;
        _myPreDelegate = preDelegate;
        _myLaterDelegate = laterDelegate;
    }

    /// <summary>Gets the seconds until expiry.</summary>
    public float LifeTime => _lifeTime;

    /// <summary>Gets the time measured at the last expiry: the accumulated seconds, or the seconds since the alarm was set.</summary>
    public float LastInterval => _lastInterval;

    /// <summary>Adds a frame's delta and expires, at most once, when the accumulated time passes the lifetime.</summary>
    /// <param name="deltaTime">The seconds to add.</param>
    /// <returns>True at an expiry, after the later callback; false when off or not yet expired.</returns>
    /// <remarks>The surplus over whole lifetimes carries over. An accumulated time that is not a number never expires.</remarks>
    public bool TimesUp(float deltaTime)
    {
        if (!_isSwitch)
        {
            return false;
        }

        float elapsed = _elapsedTime + deltaTime;
        _elapsedTime = elapsed;

        // Written so that a NaN time (a lifetime of 0 turns the surplus into one) never expires.
        if (!(elapsed > _lifeTime))
        {
            return false;
        }

        // Each single-precision step rounded on its own.
        float wholeLives = MathF.Floor(elapsed / _lifeTime);
        float spent = _lifeTime * wholeLives;
        _elapsedTime = elapsed - spent;
        _lastInterval = elapsed;
        if (_ringOnce)
        {
            _isSwitch = false;
        }

        _myLaterDelegate?.Invoke();
        return true;
    }

    /// <summary>Sets the alarm from the engine time now, switches the clock on, clears the accumulated time and calls the pre callback.</summary>
    public void SetAlarm()
    {
        _startTime = EngineTime.Time;
        _isSwitch = true;
        _alarm = true;
        _elapsedTime = 0f;
        _myPreDelegate?.Invoke();
    }

    /// <summary>Switches the clock off and clears the alarm without a callback.</summary>
    public void StopAlarm()
    {
        _isSwitch = false;
        _alarm = false;
    }

    /// <summary>Switches the clock off, clears the alarm and calls the later callback.</summary>
    public void SetToEnd()
    {
        _isSwitch = false;
        _alarm = false;
        _myLaterDelegate?.Invoke();
    }

    /// <summary>Tells whether the alarm's lifetime has passed on the engine clock, calling the later callback when it has.</summary>
    /// <returns>True when an alarm is set, the clock is on and more than the lifetime has passed since the alarm was set.</returns>
    /// <remarks>The alarm's start is not moved on: a clock that does not ring once keeps returning true until it is set or stopped again.</remarks>
    public bool OverTime()
    {
        if (!_alarm || !_isSwitch)
        {
            return false;
        }

        float passed = EngineTime.Time - _startTime;
        if (passed <= _lifeTime)
        {
            return false;
        }

        _lastInterval = passed;
        if (_ringOnce)
        {
            _isSwitch = false;
        }

        _myLaterDelegate?.Invoke();
        return true;
    }

    /// <summary>Sets the accumulated time of <see cref="TimesUp"/>.</summary>
    /// <param name="setTime">The seconds.</param>
    public void ReCount(float setTime) => _elapsedTime = setTime;
}
