using Quarn;

namespace VelmorBase;

/// <summary>
/// Divides the game day, which runs faster than the game clock, into eight spans of three
/// game-day hours and keeps the current one, refreshed by an interval counter on the shared
/// <see cref="GameTimeManager"/> and on request. Main thread only.
/// </summary>
public class DayTimeSpanManager
{
    private const int CHANGE_TIME_NUM = 8;
    private const int DAY_TIMESPAN_SECONDS = 10800;

    // Game-day seconds of one whole game day, and the ratio's numerator: half a day per ratio step.
    private const ulong GameDaySeconds = 86400;
    private const ulong RatioBase = 43200;

    /// <summary>The sun's or moon's position where its path begins (rising).</summary>
    public static EngineVector3 StartPos;

    /// <summary>The position a quarter along the path.</summary>
    public static EngineVector3 OneQuarter = new(-0.5f, -0.15f, 0f);

    /// <summary>The highest point of the path.</summary>
    public static EngineVector3 MidPos = new(0f, 0f, 0f);

    /// <summary>The position three quarters along the path.</summary>
    public static EngineVector3 ThreeQuarter = new(0.5f, -0.15f, 0f);

    /// <summary>The position where the path ends (setting).</summary>
    public static EngineVector3 EndPos = new(1f, -1f, 0f);

    private readonly List<DayTimeSpan> _lstTimeSpan = [];
    private DayTimeSpan? _curTimeSpan;
    private TimeIntervalConter? _tic;
    private ulong _timeInterval = 60;
    private float _timeRatio = 10800f;

    static DayTimeSpanManager()
    {
        StartPos = new EngineVector3(-1f, -1f, 0f);
    }

    /// <summary>Gets the current span; null before <see cref="Initialize"/>.</summary>
    public DayTimeSpan? CurrentTimeSpan => _curTimeSpan;

    /// <summary>Builds the spans, registers the refresh counter unless one is held and makes the span of the current game time current.</summary>
    public void Initialize()
    {
        InitializeTimeSpan();
        InitializeTimeIntervalConter();
        UpdateDayTimeSpan();
    }

    /// <summary>Unregisters the refresh counter, with every callback on it, from the shared game time manager.</summary>
    /// <remarks>The spans and the current span stay; a later <see cref="Initialize"/> registers a new counter.</remarks>
    public void Uninitialize()
    {
        if (_tic is null)
        {
            return;
        }

        GameTimeManager.ShareInstance.RemoveTimeIntervalConter(_tic);
        _tic = null;
    }

    /// <summary>Sets the day ratio: the game day then advances 43200 / ratio (whole numbers) seconds per second of game time, from the next refresh on.</summary>
    /// <param name="rotio">The ratio, at least 1.</param>
    /// <exception cref="ArgumentOutOfRangeException">The ratio is below 1 or not a number; nothing changes.</exception>
    public void SetDayTimeRatio(float rotio)
    {
        // Below 1 the ratio truncates to 0 and the game-day second would divide by it.
        if (!(rotio >= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(rotio), rotio, "The day ratio must be at least 1.");
        }

        _timeRatio = rotio;
    }

    /// <summary>Sets the game-time seconds between two refreshes, and shortens the shared manager's polling period to it when that is longer.</summary>
    /// <param name="interval">The seconds, at least 1.</param>
    /// <exception cref="ArgumentOutOfRangeException">The interval is 0; nothing changes.</exception>
    /// <remarks>A held counter keeps its next due time, so the new step counts from its next tick.</remarks>
    public void SetDayTimeInterval(ulong interval)
    {
        // The counter's first due time is taken modulo the interval.
        if (interval < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "The refresh interval must be at least 1 second.");
        }

        _timeInterval = interval;
        float wait = (float)(double)interval;
        GameTimeManager shared = GameTimeManager.ShareInstance;
        if (shared.WaitTickTime > wait)
        {
            shared.WaitTickTime = wait;
        }

        if (_tic is not null)
        {
            _tic.m_intervalSeconds = interval;
        }
    }

    /// <summary>Adds a callback to the refresh counter, called after the span is refreshed; does nothing without a counter.</summary>
    /// <param name="onTick">The callback; a missing one or one already added changes nothing.</param>
    public void AddDayTimeTickCallBack(MyAction? onTick) => _tic?.AddCallBack(onTick);

    /// <summary>Removes a callback from the refresh counter; does nothing without a counter.</summary>
    /// <param name="onTick">The callback.</param>
    public void RemoveDayTimeTickCallBack(MyAction? onTick) => _tic?.RemoveCallBack(onTick);

    /// <summary>Gives the game-day second of a game time under the current ratio.</summary>
    /// <param name="realTime">The game time, in seconds since 1970-01-01 00:00:00.</param>
    /// <returns>The game-day second, 0 to 86399.</returns>
    public ulong ConvertRealToGameDayTime(ulong realTime)
    {
        // The setter keeps the ratio at 1 or more, so the truncated divisor is never 0.
        ulong ratio = (ulong)_timeRatio;
        ulong factor = RatioBase / ratio;
        return unchecked(factor * realTime) % GameDaySeconds;
    }

    /// <summary>Makes the span of the shared manager's current game time current.</summary>
    public void UpdateDayTimeSpan() => UpdateDayTimeSpan(GameTimeManager.ShareInstance.CurrentTime);

    private void UpdateDayTimeSpan(ulong curTimeSec)
    {
        int second = (int)ConvertRealToGameDayTime(curTimeSec);
        DayTimeSpan? span = FindTimeSpanTypeByTime(second);
        if (span is not null && span != _curTimeSpan)
        {
            _curTimeSpan = span;
        }
    }

    private void InitializeTimeSpan()
    {
        _curTimeSpan = null;
        _lstTimeSpan.Clear();
        for (int i = 0; i < CHANGE_TIME_NUM; i++)
        {
            int start = i * DAY_TIMESPAN_SECONDS;
            _lstTimeSpan.Add(new DayTimeSpan(start, start + DAY_TIMESPAN_SECONDS, DayTimeSpanType.Morning));
        }

        // The moon runs StartPos → MidPos → EndPos from game-day 18:00 to 06:00, the sun from 06:00 to 18:00.
        Configure(0, DayTimeSpanType.Night, sun: false, MidPos, ThreeQuarter, dayLightMap: false, changeDayNight: false);
        Configure(1, DayTimeSpanType.Morning, sun: false, ThreeQuarter, EndPos, dayLightMap: false, changeDayNight: false);
        Configure(2, DayTimeSpanType.Morning, sun: true, StartPos, OneQuarter, dayLightMap: true, changeDayNight: true);
        Configure(3, DayTimeSpanType.Day, sun: true, OneQuarter, MidPos, dayLightMap: true, changeDayNight: false);
        Configure(4, DayTimeSpanType.Day, sun: true, MidPos, ThreeQuarter, dayLightMap: true, changeDayNight: false);
        Configure(5, DayTimeSpanType.Dusk, sun: true, ThreeQuarter, EndPos, dayLightMap: true, changeDayNight: false);
        Configure(6, DayTimeSpanType.Dusk, sun: false, StartPos, OneQuarter, dayLightMap: false, changeDayNight: true);
        Configure(7, DayTimeSpanType.Night, sun: false, OneQuarter, MidPos, dayLightMap: false, changeDayNight: false);
    }

    private void Configure(int index, DayTimeSpanType type, bool sun, EngineVector3 from, EngineVector3 to, bool dayLightMap, bool changeDayNight)
    {
        DayTimeSpan span = _lstTimeSpan[index];
        span.TimeType = type;
        if (sun)
        {
            span.SetSunPos(from, to);
        }
        else
        {
            span.SetMoonPos(from, to);
        }

        span.IsDayLightMap = dayLightMap;
        span.NeedChangeDayNight = changeDayNight;
    }

    private void InitializeTimeIntervalConter()
    {
        if (_tic is not null)
        {
            return;
        }

        GameTimeManager shared = GameTimeManager.ShareInstance;
        ulong now = shared.CurrentTime;
        ulong interval = _timeInterval;

        // The next multiple of the interval strictly after now.
        ulong begin = unchecked(now + interval - now % interval);
        _tic = shared.AddTimeIntervalConter(begin, interval);
        _tic.AddCallBack(OnGameTimeHandler);
    }

    // Refreshes from the due time of the running tick, not the clock: a late counter moves the
    // span on one interval per pass. The pass advances the due time after the callbacks.
    private void OnGameTimeHandler()
    {
        if (_tic is not null)
        {
            UpdateDayTimeSpan(_tic.m_beginTime);
        }
    }

    private DayTimeSpan? FindTimeSpanTypeByTime(int time)
    {
        foreach (DayTimeSpan span in _lstTimeSpan)
        {
            if (span.FindSpanByTime(time) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
