using System.Globalization;
using Quarn;

namespace VelmorBase;

/// <summary>
/// The game's clock: whole seconds since 1970-01-01 00:00:00, set from the server's time and
/// carried forward by the engine's frame time, with daily and weekly scheduled actions and
/// interval counters that a polling pass looks at every <see cref="WaitTickTime"/> seconds of
/// engine time. Main thread only.
/// </summary>
public class GameTimeManager : BaseSystem
{
    private const uint OneWeekSecond = 7 * TimeConstDefine.OneDaySecond;

    // How many steps CheckTime adds one by one; it jumps over any before them.
    private const double MaxSingleSteps = 1024;

    private static GameTimeManager? _shareInstance;

    private ulong _lastGameTime;
    private ulong _lastSystemTime;
    private readonly ulong _totalSecond;
    private long _gameStartTime;
    private float _nextTickTime;
    private float _waitTickTime;
    private readonly LiveList<TimeAction> _actions = new();
    private readonly LiveList<TimeIntervalConter> _lstInterCounter = new();

    /// <summary>Creates a manager with its own clock and lists and starts the clock from the local clock.</summary>
    public GameTimeManager()
    {
        _totalSecond = (ulong)(TimeConstDefine.BeginAt - DateTime.MinValue).TotalSeconds;
        _waitTickTime = 5f;
        Startup();
    }

    /// <summary>Gets the shared instance, created on the first read.</summary>
    public static GameTimeManager ShareInstance => _shareInstance ??= new GameTimeManager();

    /// <summary>Gets or sets the seconds of engine time between two polling passes; a new value counts from the next pass on.</summary>
    public float WaitTickTime
    {
        get => _waitTickTime;
        set => _waitTickTime = value;
    }

    /// <summary>Gets the game time now, in seconds since 1970-01-01 00:00:00, or sets the clock from a server time in seconds since year 0.</summary>
    public ulong CurrentTime
    {
        get => unchecked(_lastGameTime - _lastSystemTime + WholeEngineSeconds());
        set
        {
            _lastGameTime = unchecked(value - TimeConstDefine.DaysFrom);
            _lastSystemTime = WholeEngineSeconds();
        }
    }

    /// <summary>Gets the server time now, in seconds since year 0.</summary>
    public ulong CurServeTime => unchecked(CurrentTime + TimeConstDefine.DaysFrom);

    /// <summary>Gets the game time now in seconds since 0001-01-01 00:00:00.</summary>
    public ulong CurAbsoluteTime => unchecked(CurrentTime + _totalSecond);

    /// <summary>Gets the game time now as a calendar value without a zone.</summary>
    public DateTime CurrentDateTime => SecondsToDateTime(CurrentTime);

    /// <summary>Sets the start stamp and the clock from the local clock.</summary>
    public void Startup()
    {
        long localTicks = LocalClock.Now.Ticks;
        _gameStartTime = localTicks / TimeSpan.TicksPerMillisecond;
        _lastSystemTime = WholeEngineSeconds();

        // Before the first server setting the clock shows the local wall-clock time.
        _lastGameTime = unchecked((ulong)(localTicks / TimeSpan.TicksPerSecond) - _totalSecond);
    }

    /// <summary>Gives the milliseconds of the local clock since <see cref="Startup"/>.</summary>
    /// <returns>The milliseconds; a change of the device's clock or zone moves them.</returns>
    public double GetNowTimeMillisecond() => LocalClock.Now.Ticks / TimeSpan.TicksPerMillisecond - _gameStartTime;

    /// <summary>Gives 1970-01-01 00:00:00 plus a count of seconds, without any zone conversion.</summary>
    /// <param name="seconds">The seconds since 1970-01-01 00:00:00.</param>
    /// <returns>The calendar value, or the local now after logging the failure when it lies after 9999-12-31 23:59:59.</returns>
    public DateTime SecondsToDateTime(ulong seconds)
    {
        try
        {
            return TimeConstDefine.BeginAt.AddSeconds(seconds);
        }
        catch (ArgumentOutOfRangeException e)
        {
            VLogger.LogException(e);
            return LocalClock.Now;
        }
    }

    /// <summary>Creates an interval counter, appends it to the manager's counters and returns it.</summary>
    /// <param name="beginTime">The game time of the first tick; one in the past makes it due at the next pass.</param>
    /// <param name="intervalSeconds">The seconds between two ticks.</param>
    /// <returns>The counter, shared with the manager.</returns>
    public TimeIntervalConter AddTimeIntervalConter(ulong beginTime, ulong intervalSeconds)
    {
        var counter = new TimeIntervalConter(beginTime, intervalSeconds);
        _lstInterCounter.Add(counter);
        return counter;
    }

    /// <summary>Drops the counter's callbacks and takes it out of the manager's counters.</summary>
    /// <param name="tic">The counter; a missing one does nothing.</param>
    public void RemoveTimeIntervalConter(TimeIntervalConter? tic)
    {
        if (tic is null)
        {
            return;
        }

        tic.Clear();
        int index = _lstInterCounter.IndexOf(entry => ReferenceEquals(entry, tic));
        if (index >= 0)
        {
            _lstInterCounter.RemoveAt(index);
        }
    }

    /// <summary>Schedules a daily action at a time of day, replacing every action of its type.</summary>
    /// <param name="type">The kind of the action.</param>
    /// <param name="setTime">The game or server time whose time of day counts as now.</param>
    /// <param name="action">The callback; when missing nothing changes.</param>
    /// <param name="time">The time of day, read under the device's culture (as "00:00"); when missing nothing changes.</param>
    /// <exception cref="FormatException">The time is not a date-time text; the actions of the type are already removed.</exception>
    public void AddFunc(TimeActionType type, ulong setTime, MyAction? action, string? time)
    {
        if (action is null || time is null)
        {
            return;
        }

        RemoveActions(type);
        var timeAction = new TimeAction { type = type, timeStr = time, action = action, addTime = TimeConstDefine.OneDaySecond };
        long difference = GetDifTime(time, setTime);
        ulong wait = difference < 0 ? CheckTime(difference, TimeConstDefine.OneDaySecond) : (ulong)difference;
        timeAction.time = unchecked(CurrentTime + wait);
        _actions.Add(timeAction);
    }

    /// <summary>Schedules a weekly action at a time of day on a weekday, replacing every action of its type.</summary>
    /// <param name="type">The kind of the action.</param>
    /// <param name="setTime">Not used.</param>
    /// <param name="action">The callback; when missing nothing changes.</param>
    /// <param name="time">The time of day, read under the device's culture (as "00:00"); when missing nothing changes.</param>
    /// <param name="day">The weekday, in the Monday-to-Sunday week of the game clock's today.</param>
    /// <exception cref="FormatException">The time is not a date-time text; the actions of the type are already removed.</exception>
    public void AddFunc(TimeActionType type, ulong setTime, MyAction? action, string? time, DayOfWeek day)
    {
        _ = setTime;
        if (action is null || time is null)
        {
            return;
        }

        RemoveActions(type);
        ulong current = CurrentTime;
        DateTime now = SecondsToDateTime(current);
        DateTime monday = now.AddDays(1 - (int)now.DayOfWeek);
        DateTime targetDay = day == DayOfWeek.Sunday ? monday.AddDays(6) : monday.AddDays((int)day - 1);
        DateTime today = LocalClock.Now.Date;
        long timeOfDay = (long)(ParseLocal(time, today) - today).TotalSeconds;
        DateTime target = targetDay.Date.AddSeconds(timeOfDay);
        var timeAction = new TimeAction { type = type, timeStr = time, action = action, addTime = OneWeekSecond };

        // A target already past this week falls on the same weekday of the next week.
        long difference = (long)(target - now).TotalSeconds;
        ulong wait = difference < 0 ? CheckTime(difference, OneWeekSecond) : (ulong)difference;
        timeAction.time = unchecked(current + wait);
        _actions.Add(timeAction);
    }

    /// <summary>Adds <paramref name="timeInterval"/> to a negative time until it is not negative, then truncates it.</summary>
    /// <param name="time">The time.</param>
    /// <param name="timeInterval">The step.</param>
    /// <returns>The time, not negative, truncated toward zero.</returns>
    /// <exception cref="ArgumentOutOfRangeException">The time is not finite, or it is negative and the step is 0.</exception>
    public ulong CheckTime(double time, uint timeInterval)
    {
        if (!double.IsFinite(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "The time must be a finite number.");
        }

        if (time < 0 && timeInterval == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(timeInterval), timeInterval, "A negative time needs a step above 0.");
        }

        if (time < 0)
        {
            double steps = Math.Ceiling(-time / timeInterval);
            if (steps > MaxSingleSteps)
            {
                // Far behind: jump to the last few steps at once rather than loop for ages, or for
                // ever once a step is below the precision of the time.
                time += (steps - MaxSingleSteps) * timeInterval;
            }

            while (time < 0)
            {
                time += timeInterval;
            }
        }

        return (ulong)time;
    }

    /// <summary>Runs one polling pass over the actions and then the counters when it is due.</summary>
    /// <param name="deltaTime">Not used.</param>
    /// <returns>Always true.</returns>
    protected override bool OnUpdate(float deltaTime)
    {
        float engineTime = EngineTime.Time;
        if (engineTime <= _nextTickTime)
        {
            return true;
        }

        _nextTickTime = engineTime + _waitTickTime;
        ulong now = CurrentTime;

        // Each entry fires at most once per pass and advances by one repeat after its callback,
        // so a late entry catches up one repeat per pass.
        _actions.Walk(now, static (entry, now) =>
        {
            if (entry.time <= now)
            {
                entry.action?.Invoke();
                entry.time = unchecked(entry.time + entry.addTime);
            }
        });
        _lstInterCounter.Walk(now, static (entry, now) =>
        {
            if (entry.m_beginTime <= now)
            {
                entry.DoTickCallBack();
                entry.m_beginTime = unchecked(entry.m_beginTime + entry.m_intervalSeconds);
            }
        });
        return true;
    }

    private static ulong WholeEngineSeconds() => (ulong)EngineTime.Time;

    private static long GetDifTime(string time, ulong second)
    {
        DateTime today = LocalClock.Now.Date;
        DateTime given = ParseLocal(time, today);
        DateTime ofSecond = today.AddSeconds(second % TimeConstDefine.OneDaySecond);
        return (long)(given - ofSecond).TotalSeconds;
    }

    // Read under the device's culture, as the game's texts come from its settings; a text with a
    // time of day only falls on the given today. Callers read today once, so that both sides of
    // their difference lie on the same date even when the local clock passes midnight meanwhile.
    private static DateTime ParseLocal(string text, DateTime today)
    {
        DateTime parsed = DateTime.Parse(text, CultureInfo.CurrentCulture, DateTimeStyles.NoCurrentDateDefault);
        return parsed.Date == DateTime.MinValue ? today + parsed.TimeOfDay : parsed;
    }

    private void RemoveActions(TimeActionType type)
    {
        for (int i = _actions.Count - 1; i >= 0; i--)
        {
            if (_actions[i].type == type)
            {
                _actions.RemoveAt(i);
            }
        }
    }
}
