/*
 * Checks how DayTimeSpanManager maps the shared game clock to one of eight spans of a game day,
 * and how its counter ticks on that clock. A test usually gets a manager from InitializedAt, moves
 * the clock with PassAt, which also runs one polling pass of GameTimeManager.ShareInstance, and
 * then reads CurrentTimeSpan or the recorded callbacks. The shared manager, the engine time and
 * the sun and moon anchors are static, so the constructor puts the clock into a known state and
 * Dispose undoes what a test changed. By default one game second is four game-day seconds, so a
 * span of 10800 lasts 2700 game seconds.
 */
using Quarn;
using VelmorBase.Tests.Support;
using VelmorBase.Tests.Timer.Support;

namespace VelmorBase.Tests.Timer.DayTimeSpan;

[Collection(EngineCollection.Name)]
public sealed class DayTimeSpanManagerTests : IDisposable
{
    /// <summary>
    /// What a span holds as path positions for the body, sun or moon, that it does not show.
    /// </summary>
    private static readonly EngineVector3 Unset = new(-1f, -1f, -1f);

    private readonly TimerScope _scope = new();
    private readonly List<DayTimeSpanManager> _managers = [];
    private readonly List<string> _calls = [];
    /// <summary>
    /// Field initializers run before the constructor and the test body, so this captures the
    /// anchors before a test can change them.
    /// </summary>
    private readonly (EngineVector3, EngineVector3, EngineVector3, EngineVector3, EngineVector3) _anchors =
        (DayTimeSpanManager.StartPos, DayTimeSpanManager.OneQuarter, DayTimeSpanManager.MidPos, DayTimeSpanManager.ThreeQuarter, DayTimeSpanManager.EndPos);

    /// <summary>
    /// Polling is forced first, because that helper leaves the shared clock at its own value; the
    /// game time is then set to 0 for the test.
    /// </summary>
    public DayTimeSpanManagerTests()
    {
        PollEveryUpdate();
        SetGameTime(0);
    }

    public void Dispose()
    {
        // A counter lives in the shared manager, so one left registered would go on ticking during
        // later tests. Uninitialize does nothing on a manager that holds none.
        foreach (DayTimeSpanManager manager in _managers)
        {
            manager.Uninitialize();
        }

        (DayTimeSpanManager.StartPos, DayTimeSpanManager.OneQuarter, DayTimeSpanManager.MidPos, DayTimeSpanManager.ThreeQuarter, DayTimeSpanManager.EndPos) = _anchors;
        // The constructor left the period at minus infinity, and SetDayTimeInterval only ever
        // lowers it, so it has to be put back by hand.
        Shared.WaitTickTime = 5f;
        _scope.Dispose();
    }

    private static GameTimeManager Shared => GameTimeManager.ShareInstance;

    /// <summary>
    /// Makes every update of the shared manager a polling pass, whatever engine time an earlier
    /// test left its next pass at: one pass at the largest engine time with an infinitely
    /// negative period puts the next pass at minus infinity, and the period keeps it there.
    /// </summary>
    private static void PollEveryUpdate()
    {
        EngineTime.Reset();
        EngineTime.Advance(float.MaxValue);
        // Game time 0 for this forced pass: a counter a test already holds, due later than that,
        // does not tick here.
        Shared.CurrentTime = TimeConstDefine.DaysFrom;
        Shared.WaitTickTime = float.NegativeInfinity;
        Shared.Update(0f);
        EngineTime.Reset();
    }

    /// <summary>
    /// Game times in these tests are offsets from DaysFrom, the value the manager's calculations
    /// treat as second 0.
    /// </summary>
    private static void SetGameTime(ulong gameTime) => Shared.CurrentTime = TimeConstDefine.DaysFrom + gameTime;

    /// <summary>Sets the shared game clock and runs one polling pass.</summary>
    private static void PassAt(ulong gameTime)
    {
        SetGameTime(gameTime);
        Shared.Update(0f);
    }

    private DayTimeSpanManager NewManager()
    {
        var manager = new DayTimeSpanManager();
        _managers.Add(manager);
        return manager;
    }

    private DayTimeSpanManager InitializedAt(ulong gameTime, ulong interval = 60)
    {
        // The order matters: Initialize reads both the interval and the game time to pick the
        // current span and the counter's first due time. Setting the interval cannot disturb the
        // forced polling, since minus infinity is already below it.
        DayTimeSpanManager manager = NewManager();
        manager.SetDayTimeInterval(interval);
        SetGameTime(gameTime);
        manager.Initialize();
        return manager;
    }

    /// <summary>The index of a span in the table, from its start second.</summary>
    private static int IndexOf(VelmorBase.DayTimeSpan? span)
    {
        Assert.NotNull(span);
        // Spans are 10800 game-day seconds long and start at multiples of that, so a start of
        // 21600 gives index 2.
        return span.StartTime / 10800;
    }

    private void Tick() => _calls.Add("tick");

    /// <summary>
    /// A span includes its end second but not its start: 2700 × 4 = 10800 is still span 0, and 2701
    /// × 4 = 10804 is span 1. 21600 × 4 = 86400 wraps to 0, the start of the next game day. The
    /// large value is also a whole number of game days and lands on 0.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0, DayTimeSpanType.Night)]
    [InlineData(2700UL, 0, DayTimeSpanType.Night)]
    [InlineData(2701UL, 1, DayTimeSpanType.Morning)]
    [InlineData(5400UL, 1, DayTimeSpanType.Morning)]
    [InlineData(5401UL, 2, DayTimeSpanType.Morning)]
    [InlineData(21599UL, 7, DayTimeSpanType.Night)]
    [InlineData(21600UL, 0, DayTimeSpanType.Night)]
    [InlineData(1_719_835_200UL, 0, DayTimeSpanType.Night)]
    public void Initialize_GameTime_MakesTheSpanOfItsGameDaySecondCurrent(ulong gameTime, int index, DayTimeSpanType type)
    {
        DayTimeSpanManager manager = InitializedAt(gameTime);

        Assert.Equal(index, IndexOf(manager.CurrentTimeSpan));
        Assert.Equal(type, manager.CurrentTimeSpan!.TimeType);
    }

    [Fact]
    public void Initialize_SpanAfterSunrise_ShowsSunWithDaylightMapAndChangeOver()
    {
        // The type needs its namespace here, because the test namespace itself ends in DayTimeSpan
        // and the short name would mean that. 5401 × 4 = 21604 falls just inside span 2.
        VelmorBase.DayTimeSpan span = InitializedAt(5401).CurrentTimeSpan!;

        Assert.True(span.HaveSun && span.IsDayLightMap && span.NeedChangeDayNight);
        Assert.False(span.HaveMoon);
    }

    /// <summary>
    /// Columns: index, phase, sun shown, path start, path end, daylight map, change-over. The sun
    /// crosses the five anchors in spans 2 to 5, and the moon in 6, 7, 0 and 1, so the moon's path
    /// runs over the end of the table. The change-over flag marks the first span of each body.
    /// </summary>
    public static TheoryData<int, DayTimeSpanType, bool, EngineVector3, EngineVector3, bool, bool> SpanTable => new()
    {
        { 0, DayTimeSpanType.Night, false, new(0f, 0f, 0f), new(0.5f, -0.15f, 0f), false, false },
        { 1, DayTimeSpanType.Morning, false, new(0.5f, -0.15f, 0f), new(1f, -1f, 0f), false, false },
        { 2, DayTimeSpanType.Morning, true, new(-1f, -1f, 0f), new(-0.5f, -0.15f, 0f), true, true },
        { 3, DayTimeSpanType.Day, true, new(-0.5f, -0.15f, 0f), new(0f, 0f, 0f), true, false },
        { 4, DayTimeSpanType.Day, true, new(0f, 0f, 0f), new(0.5f, -0.15f, 0f), true, false },
        { 5, DayTimeSpanType.Dusk, true, new(0.5f, -0.15f, 0f), new(1f, -1f, 0f), true, false },
        { 6, DayTimeSpanType.Dusk, false, new(-1f, -1f, 0f), new(-0.5f, -0.15f, 0f), false, true },
        { 7, DayTimeSpanType.Night, false, new(-0.5f, -0.15f, 0f), new(0f, 0f, 0f), false, false },
    };

    [Theory]
    [MemberData(nameof(SpanTable))]
    public void Initialize_EachSpan_HasItsPhaseBodyPathAndFlags(
        int index, DayTimeSpanType type, bool sun, EngineVector3 from, EngineVector3 to, bool dayLightMap, bool changeOver)
    {
        // The middle of the span: game-day second index × 10800 + 5400, four per game second.
        VelmorBase.DayTimeSpan span = InitializedAt((ulong)(index * 2700 + 1350)).CurrentTimeSpan!;

        Assert.Equal((index * 10800, index * 10800 + 10800, type), (span.StartTime, span.EndTime, span.TimeType));
        Assert.Equal((sun, !sun), (span.HaveSun, span.HaveMoon));
        Assert.Equal(sun ? (from, to) : (Unset, Unset), (span.SunStartPos, span.SunEndPos));
        Assert.Equal(sun ? (Unset, Unset) : (from, to), (span.MoonStartPos, span.MoonEndPos));
        Assert.Equal((dayLightMap, changeOver), (span.IsDayLightMap, span.NeedChangeDayNight));
    }

    [Fact]
    public void Initialize_AnchorsChanged_SpansCopyThemAsTheyStandAtThatMoment()
    {
        DayTimeSpanManager.MidPos = new EngineVector3(0f, 2f, 0f);
        DayTimeSpanManager manager = InitializedAt(0);

        // Span 0 starts the moon at MidPos. A change after Initialize must not reach the spans
        // already built.
        DayTimeSpanManager.MidPos = new EngineVector3(0f, 9f, 0f);

        Assert.Equal(new EngineVector3(0f, 2f, 0f), manager.CurrentTimeSpan!.MoonStartPos);
    }

    /// <summary>
    /// Relies on Dispose restoring the anchors, since another test overwrites MidPos.
    /// </summary>
    [Fact]
    public void StaticAnchors_Defaults_FormTheArcFromLeftToRight()
    {
        Assert.Equal(new EngineVector3(-1f, -1f, 0f), DayTimeSpanManager.StartPos);
        Assert.Equal(new EngineVector3(-0.5f, -0.15f, 0f), DayTimeSpanManager.OneQuarter);
        Assert.Equal(new EngineVector3(0f, 0f, 0f), DayTimeSpanManager.MidPos);
        Assert.Equal(new EngineVector3(0.5f, -0.15f, 0f), DayTimeSpanManager.ThreeQuarter);
        Assert.Equal(new EngineVector3(1f, -1f, 0f), DayTimeSpanManager.EndPos);
    }

    [Fact]
    public void CurrentTimeSpan_BeforeInitialize_IsNull()
    {
        Assert.Null(NewManager().CurrentTimeSpan);
    }

    /// <summary>
    /// The ratio is cut to a whole number first, and 43200 divided by it is cut again: 1.99 becomes
    /// 1 and gives factor 43200, so 2 seconds make 86400, which is 0 modulo a day. 10000 gives
    /// 4.32, cut to 4; above 43200 the factor is 0. In the last row the product wraps at 64 bits
    /// before the modulo, which yields 25212 instead of the exact product's 14460.
    /// </summary>
    [Theory]
    [InlineData(10800f, 1000UL, 4000UL)]
    [InlineData(10000f, 1000UL, 4000UL)]
    [InlineData(10800f, 21599UL, 86396UL)]
    [InlineData(43200f, 100_000UL, 13_600UL)]
    [InlineData(43200f, 86399UL, 86399UL)]
    [InlineData(50000f, 12345UL, 0UL)]
    [InlineData(float.PositiveInfinity, 12345UL, 0UL)]
    [InlineData(1f, 3UL, 43200UL)]
    [InlineData(1.99f, 2UL, 0UL)]
    [InlineData(21600f, 50_000UL, 13_600UL)]
    [InlineData(10800f, ulong.MaxValue, 25212UL)]
    public void ConvertRealToGameDayTime_Ratio_MultipliesByWholeFactorModuloADay(float ratio, ulong gameTime, ulong expected)
    {
        DayTimeSpanManager manager = NewManager();
        manager.SetDayTimeRatio(ratio);

        Assert.Equal(expected, manager.ConvertRealToGameDayTime(gameTime));
    }

    [Fact]
    public void ConvertRealToGameDayTime_DefaultRatio_FourGameDaySecondsPerSecond()
    {
        Assert.Equal(4000UL, NewManager().ConvertRealToGameDayTime(1000));
    }

    [Fact]
    public void SetDayTimeRatio_AfterInitialize_TakesEffectAtTheNextRefresh()
    {
        DayTimeSpanManager manager = InitializedAt(5401);

        // Ratio 43200: game-day second = game time, so 5401 falls in span 0.
        manager.SetDayTimeRatio(43200f);
        // The current span is stored, not worked out on reading, so a new ratio alone leaves it at
        // 2.
        Assert.Equal(2, IndexOf(manager.CurrentTimeSpan));

        manager.UpdateDayTimeSpan();
        Assert.Equal(0, IndexOf(manager.CurrentTimeSpan));
    }

    [Theory]
    [InlineData(0.999f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(-50000f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void SetDayTimeRatio_BelowOneOrNotANumber_ThrowsAndKeepsTheRatio(float ratio)
    {
        DayTimeSpanManager manager = NewManager();
        manager.SetDayTimeRatio(43200f);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => manager.SetDayTimeRatio(ratio));

        Assert.Equal("rotio", error.ParamName);
        // Factor 1 from the ratio 43200 is still in force; the default factor 4 would give 4936.
        Assert.Equal(1234UL, manager.ConvertRealToGameDayTime(1234));
    }

    /// <summary>
    /// The first due time is the next multiple of the interval strictly after the game time: 1000
    /// gives 17 × 60 = 1020, then 1080.
    /// </summary>
    [Fact]
    public void Initialize_GameTimeNotOnTheInterval_CounterFirstDueAtTheNextMultiple()
    {
        DayTimeSpanManager manager = InitializedAt(1000);
        manager.AddDayTimeTickCallBack(Tick);

        PassAt(1019);
        Assert.Empty(_calls);
        PassAt(1020);
        Assert.Single(_calls);
        PassAt(1079);
        Assert.Single(_calls);
        PassAt(1080);
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void Initialize_GameTimeOnTheInterval_CounterFirstDueOneIntervalLater()
    {
        DayTimeSpanManager manager = InitializedAt(1020);
        manager.AddDayTimeTickCallBack(Tick);

        // 1020 is itself a multiple of 60, but the due time must lie after the start, so this pass
        // does not tick.
        PassAt(1020);
        PassAt(1079);
        Assert.Empty(_calls);
        PassAt(1080);
        Assert.Single(_calls);
    }

    [Fact]
    public void Initialize_IntervalSetBefore_CounterUsesIt()
    {
        DayTimeSpanManager manager = InitializedAt(1000, interval: 100);
        manager.AddDayTimeTickCallBack(Tick);

        PassAt(1099);
        Assert.Empty(_calls);
        PassAt(1100);
        PassAt(1199);
        Assert.Single(_calls);
        PassAt(1200);
        Assert.Equal(2, _calls.Count);
    }

    /// <summary>
    /// The polling period becomes the smaller of its current value and the interval, so a counter
    /// is not polled more rarely than it falls due. Intervals above 5 leave it alone.
    /// </summary>
    [Theory]
    [InlineData(2UL, 2f)]
    [InlineData(1UL, 1f)]
    [InlineData(5UL, 5f)]
    [InlineData(120UL, 5f)]
    [InlineData(ulong.MaxValue, 5f)]
    public void SetDayTimeInterval_ShorterThanThePollingPeriod_LowersIt(ulong interval, float expectedWait)
    {
        Shared.WaitTickTime = 5f;

        NewManager().SetDayTimeInterval(interval);

        Assert.Equal(expectedWait, Shared.WaitTickTime);
    }

    [Fact]
    public void SetDayTimeInterval_Zero_ThrowsAndChangesNothing()
    {
        Shared.WaitTickTime = 5f;
        DayTimeSpanManager manager = InitializedAt(1000);
        manager.AddDayTimeTickCallBack(Tick);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => manager.SetDayTimeInterval(0));

        Assert.Equal("interval", error.ParamName);
        Assert.Equal(5f, Shared.WaitTickTime);
        // The period of 5 set above ended the pass-on-every-update state, so it is forced again.
        // The forced pass runs at game time 0, before the counter's due time of 1020. The two
        // ticks that follow show the interval is still 60.
        PollEveryUpdate();
        PassAt(1020);
        PassAt(1080);
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void SetDayTimeInterval_Zero_BeforeInitialize_KeepsTheIntervalForTheCounter()
    {
        DayTimeSpanManager manager = NewManager();

        Assert.Throws<ArgumentOutOfRangeException>(() => manager.SetDayTimeInterval(0));
        SetGameTime(1000);
        manager.Initialize();
        manager.AddDayTimeTickCallBack(Tick);
        PassAt(1020);

        Assert.Single(_calls);
    }

    /// <summary>
    /// The due time of 1020 was fixed at Initialize and stays. Only the step after it is 100,
    /// giving 1120 rather than the aligned 1100.
    /// </summary>
    [Fact]
    public void SetDayTimeInterval_CounterHeld_NewStepCountsFromTheNextTickWithoutRealigning()
    {
        DayTimeSpanManager manager = InitializedAt(1000);
        manager.AddDayTimeTickCallBack(Tick);

        manager.SetDayTimeInterval(100);
        PassAt(1020);
        PassAt(1100);
        PassAt(1119);
        Assert.Single(_calls);
        PassAt(1120);
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void AddDayTimeTickCallBack_BeforeInitialize_DoesNothing()
    {
        DayTimeSpanManager manager = NewManager();

        // Without a counter there is nothing to attach to: the callback is dropped, not kept for
        // the Initialize that follows.
        manager.AddDayTimeTickCallBack(Tick);
        manager.RemoveDayTimeTickCallBack(Tick);
        SetGameTime(1000);
        manager.Initialize();
        PassAt(1020);

        Assert.Empty(_calls);
    }

    [Fact]
    public void AddDayTimeTickCallBack_Tick_SeesTheSpanAlreadyRefreshed()
    {
        DayTimeSpanManager manager = InitializedAt(2640);
        var seen = new List<int>();
        manager.AddDayTimeTickCallBack(() => seen.Add(IndexOf(manager.CurrentTimeSpan)));

        // Due at 2700 (span 0's last second), then 2760 (span 1).
        PassAt(2700);
        // The span is still 0 when this pass begins, so seeing 1 inside the callback proves that
        // the refresh runs before the callbacks.
        PassAt(2760);

        Assert.Equal([0, 1], seen);
    }

    [Fact]
    public void RemoveDayTimeTickCallBack_Removed_NoLongerCalledWhileTheSpanStillRefreshes()
    {
        DayTimeSpanManager manager = InitializedAt(2700);
        manager.AddDayTimeTickCallBack(Tick);

        // Each use of Tick as an argument makes a new delegate, but delegates with the same target
        // and method are equal, so the removal finds it.
        manager.RemoveDayTimeTickCallBack(Tick);
        PassAt(2760);

        Assert.Empty(_calls);
        Assert.Equal(1, IndexOf(manager.CurrentTimeSpan));
    }

    [Fact]
    public void Tick_CounterLate_RefreshesFromItsDueTimeOneIntervalPerPass()
    {
        // A 2700-second interval is one span of the game day per tick.
        DayTimeSpanManager manager = InitializedAt(0, interval: 2700);
        var seen = new List<int>();
        manager.AddDayTimeTickCallBack(() => seen.Add(IndexOf(manager.CurrentTimeSpan)));

        // The clock stands still over these passes: each one yields a single tick and moves the
        // due time on by one interval, so a late counter catches up step by step.
        PassAt(20000);
        PassAt(20000);
        PassAt(20000);

        // Due 2700 → 10800 (span 0), 5400 → 21600 (span 1), 8100 → 32400 (span 2).
        Assert.Equal([0, 1, 2], seen);
        // A refresh on request reads the shared clock instead of a due time: 20000 × 4 = 80000
        // lies in span 7.
        manager.UpdateDayTimeSpan();
        Assert.Equal(7, IndexOf(manager.CurrentTimeSpan));
    }

    [Fact]
    public void UpdateDayTimeSpan_OnRequest_FollowsTheSharedClock()
    {
        DayTimeSpanManager manager = InitializedAt(0);

        SetGameTime(10_000);
        manager.UpdateDayTimeSpan();

        // 10000 × 4 = 40000, between 32400 and 43200.
        Assert.Equal(3, IndexOf(manager.CurrentTimeSpan));
    }

    [Fact]
    public void Uninitialize_CounterHeld_DropsCallbacksAndKeepsTheCurrentSpan()
    {
        DayTimeSpanManager manager = InitializedAt(5401);
        manager.AddDayTimeTickCallBack(Tick);

        manager.Uninitialize();
        // The counter would have been due at 5460, and at 20000 the span would be 7; neither a
        // call nor a refresh happens.
        PassAt(5460);
        PassAt(20_000);

        Assert.Empty(_calls);
        Assert.Equal(2, IndexOf(manager.CurrentTimeSpan));
    }

    [Fact]
    public void Uninitialize_BeforeInitialize_DoesNothing()
    {
        DayTimeSpanManager manager = NewManager();

        manager.Uninitialize();

        Assert.Null(manager.CurrentTimeSpan);
    }

    [Fact]
    public void Initialize_AfterUninitialize_RegistersANewCounterThatTicks()
    {
        DayTimeSpanManager manager = InitializedAt(1000);
        manager.Uninitialize();

        SetGameTime(2640);
        manager.Initialize();
        manager.AddDayTimeTickCallBack(Tick);
        // Counted afresh from 2640, the new counter is due at 2700 and 2760. The second tick
        // refreshes from 2760 × 4 = 11040, in span 1.
        PassAt(2700);
        PassAt(2760);

        Assert.Equal(2, _calls.Count);
        Assert.Equal(1, IndexOf(manager.CurrentTimeSpan));
    }

    [Fact]
    public void Initialize_Twice_KeepsTheCounterAndItsCallbacks()
    {
        DayTimeSpanManager manager = InitializedAt(2640);
        manager.AddDayTimeTickCallBack(Tick);

        SetGameTime(5401);
        manager.Initialize();
        // The second Initialize does refresh the span from the clock, although it leaves the
        // existing counter alone.
        Assert.Equal(2, IndexOf(manager.CurrentTimeSpan));
        PassAt(5401);

        // The kept counter was due at 2700 and refreshes from there.
        Assert.Single(_calls);
        Assert.Equal(0, IndexOf(manager.CurrentTimeSpan));
    }

    [Fact]
    public void Tick_CallbackThrows_ErrorPassesOutAfterTheRefresh()
    {
        DayTimeSpanManager manager = InitializedAt(2700);
        manager.AddDayTimeTickCallBack(() => throw new InvalidOperationException("game"));

        Assert.Throws<InvalidOperationException>(() => PassAt(2760));

        // The exception leaves through the shared manager's Update, but the span had already moved
        // from 0 to 1.
        Assert.Equal(1, IndexOf(manager.CurrentTimeSpan));
    }
}
