/*
 * Checks GameTimeManager against a fake local clock and an engine time set by hand, so that no
 * test waits for real time. The game clock starts from the local wall clock or a written server
 * time and then steps with whole engine seconds. Update runs a pass once the engine time has gone
 * beyond the wait; the pass fires due actions first, then due counters, against one reading of the
 * game clock. Scheduling tests move both clocks with SetClock or PassAt, record what fired and
 * compare the order and times.
 */
using System.Globalization;
using Quarn;
using VelmorBase.Tests.Log.Support;
using VelmorBase.Tests.Support;
using VelmorBase.Tests.Timer.Support;

namespace VelmorBase.Tests.Timer.GameTime;

[Collection(EngineCollection.Name)]
public sealed class GameTimeManagerTests : IDisposable
{
    private const string Pattern = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// 12:00 UTC is 20:00 in this zone, which is the local time expected where the manager falls
    /// back to the local clock.
    /// </summary>
    private readonly TimerScope _scope = new(TestZones.East8, new DateTime(2024, 7, 1, 12, 0, 0, DateTimeKind.Utc));
    /// <summary>
    /// Starts at zero and rises by one in each SetClock. It does not follow direct calls of
    /// TimerScope.SetEngineTime, so a test that mixes the two can move the engine time backwards.
    /// </summary>
    private float _engineTime;

    public void Dispose()
    {
        _scope.Dispose();
        EngineProfiler.Reset();
    }

    private FakeLocalClock Clock => _scope.Clock;

    /// <summary>
    /// Parses with the invariant culture because one test replaces the current culture's time
    /// separator and still needs this pattern to be read.
    /// </summary>
    private static DateTime At(string text) => DateTime.ParseExact(text, Pattern, CultureInfo.InvariantCulture);

    /// <summary>The game time of a date and time of the game clock.</summary>
    private static ulong G(string text) => (ulong)(At(text) - TimeConstDefine.BeginAt).TotalSeconds;

    /// <summary>
    /// A wait of zero still needs an engine time later than that of the last pass: a second Update
    /// at the same engine time does nothing.
    /// </summary>
    private static GameTimeManager PollingAtEveryUpdate()
    {
        return new GameTimeManager { WaitTickTime = 0f };
    }

    /// <summary>A manager polling at every update whose game clock is set to <paramref name="gameTime"/>.</summary>
    private GameTimeManager PollingFrom(ulong gameTime)
    {
        GameTimeManager manager = PollingAtEveryUpdate();
        // This also moves the engine on, so a test can call Update directly for its first pass
        // without PassAt.
        SetClock(manager, gameTime);
        return manager;
    }

    /// <summary>Moves the engine on, sets the game clock to <paramref name="gameTime"/> and runs an update.</summary>
    private void PassAt(GameTimeManager manager, ulong gameTime)
    {
        SetClock(manager, gameTime);
        manager.Update(0f);
    }

    private void SetClock(GameTimeManager manager, ulong gameTime)
    {
        // The engine moves before the clock is written, because the written value counts from the
        // engine second in which it was set. In the other order the clock would read one second
        // more than gameTime.
        _engineTime += 1f;
        TimerScope.SetEngineTime(_engineTime);
        // The setter takes server time and the getter gives it back less DaysFrom, so the offset
        // is added here to make CurrentTime read gameTime.
        manager.CurrentTime = TimeConstDefine.DaysFrom + gameTime;
    }

    /// <summary>
    /// The fake clock stands at 12:00 UTC, so the zones give 20:00, 14:00 and 17:30. The engine
    /// going from 3.5 to 10.2 adds 7 seconds, the difference of the whole seconds 10 and 3, not the
    /// 6.7 that passed.
    /// </summary>
    [Theory]
    [InlineData("East8", "2024-07-01 20:00:00")]
    [InlineData("Central", "2024-07-01 14:00:00")]
    [InlineData("East530", "2024-07-01 17:30:00")]
    public void Constructor_BeforeServerSetting_ClockShowsLocalWallClockSince1970(string zone, string localWall)
    {
        Clock.Zone = TestZones.ById(zone);
        TimerScope.SetEngineTime(3.5f);

        var manager = new GameTimeManager();
        ulong started = manager.CurrentTime;
        TimerScope.SetEngineTime(10.2f);

        Assert.Equal(G(localWall), started);
        Assert.Equal(G(localWall) + 7, manager.CurrentTime);
        Assert.Equal(5f, manager.WaitTickTime);
    }

    [Fact]
    public void ShareInstance_ReadTwice_GivesTheSameManager()
    {
        Assert.Same(GameTimeManager.ShareInstance, GameTimeManager.ShareInstance);
    }

    /// <summary>
    /// The result is the local time since construction in whole milliseconds. 1500.7 gives 1500;
    /// two seconds back leaves -499.3, which gives -500, so the fraction is dropped downwards and
    /// not towards zero. Changing from UTC+8 to UTC+5:30 takes 2.5 hours off, and Startup takes a
    /// new starting point.
    /// </summary>
    [Fact]
    public void GetNowTimeMillisecond_FollowsTheDeviceClockAndZone()
    {
        var manager = new GameTimeManager();

        Clock.Advance(TimeSpan.FromMilliseconds(1500.7));
        Assert.Equal(1500d, manager.GetNowTimeMillisecond());
        Clock.Advance(TimeSpan.FromSeconds(-2));
        Assert.Equal(-500d, manager.GetNowTimeMillisecond());
        Clock.Zone = TestZones.East530;
        Assert.Equal(-500d - 2.5 * 3600 * 1000, manager.GetNowTimeMillisecond());

        manager.Startup();
        Assert.Equal(0d, manager.GetNowTimeMillisecond());
    }

    /// <summary>
    /// Three scales differ by constants. Server time is 62167219200 seconds ahead of game time and
    /// absolute time is 62135596800 ahead, the seconds from year 1 to 1970. The remaining 31622400
    /// are 366 days of 86400 seconds.
    /// </summary>
    [Fact]
    public void CurrentTime_WrittenAndReadInOneFrame_GivesServerTimeLessYearZeroOffset()
    {
        var manager = new GameTimeManager();
        TimerScope.SetEngineTime(42.7f);
        const ulong server = 63_800_000_000UL;

        manager.CurrentTime = server;

        Assert.Equal(server - 62167219200UL, manager.CurrentTime);
        Assert.Equal(server, manager.CurServeTime);
        Assert.Equal(62135596800UL, manager.CurAbsoluteTime - manager.CurrentTime);
        Assert.Equal(31622400UL, manager.CurServeTime - manager.CurAbsoluteTime);
    }

    /// <summary>
    /// The subtraction is unsigned and wraps instead of throwing or stopping at zero. Adding the
    /// same offset wraps back, so CurServeTime still gives 5.
    /// </summary>
    [Fact]
    public void CurrentTime_ServerTimeBelowYearZeroOffset_WrapsAndGivesItBack()
    {
        var manager = new GameTimeManager { CurrentTime = 5 };

        Assert.Equal(unchecked(5UL - TimeConstDefine.DaysFrom), manager.CurrentTime);
        Assert.Equal(5UL, manager.CurServeTime);
    }

    /// <summary>
    /// Steps are the difference of the whole parts, not the rounded time passed: 10.9 to 11.0 is
    /// one step after a tenth of a second, while 11.0 to 11.99 is none.
    /// </summary>
    [Theory]
    [InlineData(10.9f, 11.0f, 1UL)]
    [InlineData(10.9f, 10.99f, 0UL)]
    [InlineData(11.0f, 11.99f, 0UL)]
    [InlineData(0.5f, 100.25f, 100UL)]
    public void CurrentTime_EngineTimeCrossesWholeSeconds_StepsBySeconds(float setAt, float readAt, ulong expectedSteps)
    {
        var manager = new GameTimeManager();
        TimerScope.SetEngineTime(setAt);
        manager.CurrentTime = TimeConstDefine.DaysFrom + 1000;

        TimerScope.SetEngineTime(readAt);

        Assert.Equal(1000 + expectedSteps, manager.CurrentTime);
    }

    /// <summary>
    /// The game clock runs on scaled time: 1.5 seconds at scale 2 add 3, and 10 seconds at scale 0
    /// add nothing, so 1000 becomes 1003.
    /// </summary>
    [Fact]
    public void CurrentTime_EngineTimeScale_FollowsScaledFrameTime()
    {
        var manager = new GameTimeManager { CurrentTime = TimeConstDefine.DaysFrom + 1000 };

        EngineTime.TimeScale = 2f;
        EngineTime.Advance(1.5f);
        EngineTime.TimeScale = 0f;
        EngineTime.Advance(10f);

        Assert.Equal(1003UL, manager.CurrentTime);
    }

    /// <summary>
    /// The device zone is changed after construction to show that it has no part in the conversion.
    /// 253402300799 is the last second a DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData(0UL, "1970-01-01 00:00:00")]
    [InlineData(1719835200UL, "2024-07-01 12:00:00")]
    [InlineData(253402300799UL, "9999-12-31 23:59:59")]
    public void SecondsToDateTime_InCalendar_AddsSecondsWithoutZone(ulong seconds, string expected)
    {
        var manager = new GameTimeManager();
        Clock.Zone = TestZones.Central;

        DateTime result = manager.SecondsToDateTime(seconds);

        Assert.Equal(expected, result.ToString(Pattern, CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Unspecified, result.Kind);
    }

    /// <summary>
    /// One second beyond the last DateTime already takes the fallback: one error line is logged and
    /// the local time is returned, so the caller gets no exception.
    /// </summary>
    [Theory]
    [InlineData(253402300800UL)]
    [InlineData(ulong.MaxValue)]
    public void SecondsToDateTime_PastCalendarEnd_LogsAndGivesLocalNow(ulong seconds)
    {
        var manager = new GameTimeManager();
        using var capture = new FacadeCapture();

        DateTime result = manager.SecondsToDateTime(seconds);

        Assert.Equal("2024-07-01 20:00:00", result.ToString(Pattern, CultureInfo.InvariantCulture));
        Assert.True(Assert.Single(capture.Writer.Lines).IsError);
    }

    /// <summary>
    /// A server time of 5 wraps to a huge game time, far beyond the calendar, so reading the
    /// property takes the same logging fallback as SecondsToDateTime.
    /// </summary>
    [Fact]
    public void CurrentDateTime_GameTimeWrappedPastCalendar_LogsAndGivesLocalNow()
    {
        var manager = new GameTimeManager { CurrentTime = 5 };
        using var capture = new FacadeCapture();

        Assert.Equal(At("2024-07-01 20:00:00"), manager.CurrentDateTime);
        Assert.Single(capture.Writer.Lines);
    }

    /// <summary>
    /// A counter with begin 0 and interval 0 is due again in each pass, so its calls count the
    /// passes. After a pass at 12.3 the next one needs an engine time strictly above 17.3; the
    /// equal value does not pass and the next larger float does.
    /// </summary>
    [Fact]
    public void OnUpdate_DefaultWait_PassAt12Point3WaitsForEngineTimeAbove17Point3()
    {
        var manager = new GameTimeManager();
        int passes = 0;
        manager.AddTimeIntervalConter(0, 0).AddCallBack(() => passes++);

        manager.Update(0f);
        Assert.Equal(0, passes);

        TimerScope.SetEngineTime(12.3f);
        manager.Update(0f);
        manager.Update(0f);
        Assert.Equal(1, passes);

        float next = 12.3f + 5f;
        TimerScope.SetEngineTime(17.2f);
        manager.Update(0f);
        TimerScope.SetEngineTime(next);
        manager.Update(0f);
        Assert.Equal(1, passes);

        TimerScope.SetEngineTime(MathF.BitIncrement(next));
        manager.Update(0f);
        Assert.Equal(2, passes);
    }

    /// <summary>
    /// The time of the next pass is fixed when a pass runs. The pass at 12.3 has already set 17.3,
    /// so a wait of 1 changes nothing at 13.5. The pass at 17.4 is the first to use it, which makes
    /// 18.3 too early and 18.5 late enough.
    /// </summary>
    [Fact]
    public void WaitTickTime_Changed_CountsFromTheNextPassOn()
    {
        var manager = new GameTimeManager();
        int passes = 0;
        manager.AddTimeIntervalConter(0, 0).AddCallBack(() => passes++);
        TimerScope.SetEngineTime(12.3f);
        manager.Update(0f);

        manager.WaitTickTime = 1f;
        TimerScope.SetEngineTime(13.5f);
        manager.Update(0f);
        Assert.Equal(1, passes);

        TimerScope.SetEngineTime(17.4f);
        manager.Update(0f);
        TimerScope.SetEngineTime(18.3f);
        manager.Update(0f);
        Assert.Equal(2, passes);

        TimerScope.SetEngineTime(18.5f);
        manager.Update(0f);
        Assert.Equal(3, passes);
    }

    /// <summary>
    /// The repeated Update at engine time 1 runs no pass, hence two passes from three updates.
    /// Update returns true even when it runs no pass.
    /// </summary>
    [Fact]
    public void WaitTickTime_Zero_PassesAtEveryUpdateWithAdvancedEngineTime()
    {
        var manager = PollingAtEveryUpdate();
        int passes = 0;
        manager.AddTimeIntervalConter(0, 0).AddCallBack(() => passes++);

        TimerScope.SetEngineTime(1f);
        manager.Update(0f);
        manager.Update(0f);
        TimerScope.SetEngineTime(1.016f);
        manager.Update(0f);

        Assert.Equal(2, passes);
        Assert.True(manager.Update(0f));
    }

    /// <summary>
    /// Each due pass ticks once and adds one interval to the due time, however late it is. From 100
    /// the passes at 250, 255 and 260 move it to 160, 220 and 280; 270 and 279 are then too early,
    /// 280 moves it to 340 and 340 to 400.
    /// </summary>
    [Fact]
    public void Counter_LateDueTime_CatchesUpOneIntervalPerPass()
    {
        var manager = PollingAtEveryUpdate();
        TimeIntervalConter counter = manager.AddTimeIntervalConter(100, 60);
        var ticks = new List<ulong>();
        counter.AddCallBack(() => ticks.Add(manager.CurrentTime));

        foreach (ulong gameTime in new ulong[] { 250, 255, 260, 270, 279, 280, 339, 340 })
        {
            PassAt(manager, gameTime);
        }

        Assert.Equal(new ulong[] { 250, 255, 260, 280, 340 }, ticks);
        Assert.Equal(400UL, counter.m_beginTime);
    }

    /// <summary>
    /// Actions and counters are registered alternately to show that the kind decides first and the
    /// order of adding second. Everything here is due at once, because 10:00 is the current time of
    /// day.
    /// </summary>
    [Fact]
    public void Pass_ActionsBeforeCounters_EachListInOrderAddedOncePerPass()
    {
        var manager = PollingAtEveryUpdate();
        var calls = new List<string>();
        SetClock(manager, G("2024-01-01 10:00:00"));
        manager.AddTimeIntervalConter(0, 0).AddCallBack(() => calls.Add("counter1"));
        manager.AddFunc(TimeActionType.CheckIn, manager.CurrentTime, () => calls.Add("action1"), "10:00");
        manager.AddTimeIntervalConter(0, 1).AddCallBack(() => calls.Add("counter2"));
        manager.AddFunc(TimeActionType.LuckyCoin, manager.CurrentTime, () => calls.Add("action2"), "10:00");

        manager.Update(0f);

        Assert.Equal(["action1", "action2", "counter1", "counter2"], calls);
    }

    public static TheoryData<string> EachDayOfAWeek => ["2024-01-01", "2024-01-02", "2024-01-03", "2024-01-04", "2024-01-05", "2024-01-06", "2024-01-07"];

    /// <summary>
    /// Midnight is 3600 seconds after 23:00 on each weekday. The passes one second before each due
    /// time must stay silent, and so must the one just after the first, because the due time has by
    /// then moved on by a day.
    /// </summary>
    [Theory]
    [MemberData(nameof(EachDayOfAWeek))]
    public void AddFunc_DailyMidnightAddedAt23_FallsDue3600LaterThenDaily(string date)
    {
        var manager = PollingAtEveryUpdate();
        ulong now = G(date + " 23:00:00");
        SetClock(manager, now);
        var fired = new List<ulong>();
        manager.AddFunc(TimeActionType.CheckIn, manager.CurrentTime, () => fired.Add(manager.CurrentTime), TimeConstDefine.StrTimeZero);

        foreach (ulong t in new[] { now + 3599, now + 3600, now + 3601, now + 3600 + 86399, now + 3600 + 86400 })
        {
            PassAt(manager, t);
        }

        Assert.Equal([now + 3600, now + 3600 + 86400], fired);
    }

    /// <summary>
    /// Only the time of day counts, so the date in the last case is ignored: from 23:00 to 01:00 is
    /// 7200 seconds. A time already past waits for the next day: 7:05:30 is second 25530, and 25530
    /// - 82800 + 86400 gives 29130. A time equal to the current second is due at once.
    /// </summary>
    [Theory]
    [InlineData("23:00", 0UL)]
    [InlineData("23:00:01", 1UL)]
    [InlineData("22:59:59", 86399UL)]
    [InlineData("7:05:30", 29130UL)]
    [InlineData("2024-07-02 01:00:00", 7200UL)]
    public void AddFunc_DailyTimeOfDay_FallsDueAtItsNextSecondOfTheDay(string time, ulong expectedWait)
    {
        ulong now = G("2024-03-10 23:00:00");
        var manager = PollingFrom(now);
        var fired = new List<ulong>();

        // The server time has the same time of day as the game time.
        manager.AddFunc(TimeActionType.PartnerDay, manager.CurServeTime, () => fired.Add(manager.CurrentTime), time);
        // With no wait, the second before the due time would lie before the moment of adding, so
        // that pass is left out.
        if (expectedWait > 0)
        {
            PassAt(manager, now + expectedWait - 1);
        }

        PassAt(manager, now + expectedWait);
        PassAt(manager, now + expectedWait + 86399);
        PassAt(manager, now + expectedWait + 86400);

        Assert.Equal([now + expectedWait, now + expectedWait + 86400], fired);
    }

    /// <summary>
    /// The time is parsed with the current culture, here one that separates with a dot. 10.30 is
    /// 1800 seconds after 10:00, so nothing fires at 1799.
    /// </summary>
    [Fact]
    public void AddFunc_DailyUnderDeviceCulture_ReadsTheTimeWithItsSeparator()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.TimeSeparator = ".";
        CultureInfo.CurrentCulture = culture;
        ulong now = G("2024-03-10 10:00:00");
        var manager = PollingFrom(now);
        int fired = 0;

        manager.AddFunc(TimeActionType.CheckIn, now, () => fired++, "10.30");
        PassAt(manager, now + 1799);
        PassAt(manager, now + 1800);

        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Adding a type removes the action registered under it, whether daily or weekly. 2024-03-10 is
    /// a Sunday, so the weekly Monday action joins only in the pass a day later, at its place in
    /// the order of adding.
    /// </summary>
    [Fact]
    public void AddFunc_SameTypeTwice_LeavesOnlyTheNewAction()
    {
        ulong now = G("2024-03-10 10:00:00");
        var manager = PollingFrom(now);
        var fired = new List<string>();

        manager.AddFunc(TimeActionType.CheckIn, now, () => fired.Add("daily old"), "10:00");
        manager.AddFunc(TimeActionType.CheckIn, now, () => fired.Add("daily new"), "10:00");
        manager.AddFunc(TimeActionType.PartnerWeek, now, () => fired.Add("weekly old"), "10:00", DayOfWeek.Monday);
        manager.AddFunc(TimeActionType.PartnerWeek, now, () => fired.Add("weekly new"), "10:00", DayOfWeek.Monday);
        manager.AddFunc(TimeActionType.LuckyCoin, now, () => fired.Add("other"), "10:00");
        PassAt(manager, now);
        PassAt(manager, now + 86400);

        Assert.Equal(["daily new", "other", "daily new", "weekly new", "other"], fired);
    }

    /// <summary>
    /// A null action or time is turned away before the old action of that type is removed, so the
    /// 10:00 action still fires. A time that cannot be parsed behaves differently.
    /// </summary>
    [Fact]
    public void AddFunc_MissingActionOrTime_ChangesNothing()
    {
        ulong now = G("2024-03-10 10:00:00");
        var manager = PollingFrom(now);
        int fired = 0;
        manager.AddFunc(TimeActionType.CheckIn, now, () => fired++, "10:00");

        manager.AddFunc(TimeActionType.CheckIn, now, null, "11:00");
        manager.AddFunc(TimeActionType.CheckIn, now, () => { }, null);
        manager.AddFunc(TimeActionType.CheckIn, now, null, "11:00", DayOfWeek.Monday);
        manager.AddFunc(TimeActionType.CheckIn, now, () => { }, null, DayOfWeek.Monday);
        PassAt(manager, now);

        Assert.Equal(1, fired);
    }

    /// <summary>
    /// The old action is removed before the time is parsed, so a failed call leaves its type with
    /// no action at all. Both old actions were due at this very second, as 2024-03-10 is a Sunday,
    /// and yet nothing fires now or a day later.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("25:00")]
    [InlineData("")]
    public void AddFunc_TimeTheParserRejects_ThrowsAfterRemovingTheType(string time)
    {
        ulong now = G("2024-03-10 10:00:00");
        var manager = PollingFrom(now);
        int fired = 0;
        manager.AddFunc(TimeActionType.CheckIn, now, () => fired++, "10:00");
        manager.AddFunc(TimeActionType.PartnerWeek, now, () => fired++, "10:00", DayOfWeek.Sunday);

        Assert.Throws<FormatException>(() => manager.AddFunc(TimeActionType.CheckIn, now, () => fired++, time));
        Assert.Throws<FormatException>(() => manager.AddFunc(TimeActionType.PartnerWeek, now, () => fired++, time, DayOfWeek.Monday));
        PassAt(manager, now);
        PassAt(manager, G("2024-03-10 10:00:00") + 86400);

        Assert.Equal(0, fired);
    }

    /// <summary>
    /// 2024-01-01 is a Monday. A time still ahead on the same weekday stays on that day, and one
    /// already past moves a week on, as Monday 08:00 does when asked for at 10:00. The last case
    /// adds Sunday 00:00 at that very second and expects it seven days later.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01 10:00:00", DayOfWeek.Monday, "12:00", "2024-01-01 12:00:00")]
    [InlineData("2024-01-01 10:00:00", DayOfWeek.Monday, "08:00", "2024-01-08 08:00:00")]
    [InlineData("2024-01-01 10:00:00", DayOfWeek.Sunday, "09:00", "2024-01-07 09:00:00")]
    [InlineData("2024-01-02 10:00:00", DayOfWeek.Thursday, "00:00", "2024-01-04 00:00:00")]
    [InlineData("2024-01-02 10:00:00", DayOfWeek.Monday, "23:59", "2024-01-08 23:59:00")]
    [InlineData("2024-01-03 10:00:00", DayOfWeek.Monday, "10:00", "2024-01-08 10:00:00")]
    [InlineData("2024-01-03 10:00:00", DayOfWeek.Friday, "08:00", "2024-01-05 08:00:00")]
    [InlineData("2024-01-03 10:00:00", DayOfWeek.Wednesday, "08:00", "2024-01-10 08:00:00")]
    [InlineData("2024-01-03 10:00:00", DayOfWeek.Wednesday, "10:00:01", "2024-01-03 10:00:01")]
    [InlineData("2024-01-04 10:00:00", DayOfWeek.Tuesday, "10:00", "2024-01-09 10:00:00")]
    [InlineData("2024-01-05 10:00:00", DayOfWeek.Saturday, "07:30", "2024-01-06 07:30:00")]
    [InlineData("2024-01-06 23:59:59", DayOfWeek.Saturday, "23:59", "2024-01-13 23:59:00")]
    [InlineData("2024-01-06 10:00:00", DayOfWeek.Sunday, "00:00", "2024-01-07 00:00:00")]
    [InlineData("2024-01-07 10:00:00", DayOfWeek.Sunday, "08:00", "2024-01-14 08:00:00")]
    [InlineData("2024-01-07 10:00:00", DayOfWeek.Monday, "08:00", "2024-01-08 08:00:00")]
    [InlineData("2024-01-07 10:00:00", DayOfWeek.Saturday, "23:00", "2024-01-13 23:00:00")]
    [InlineData("2024-01-07 00:00:00", DayOfWeek.Sunday, "00:00", "2024-01-14 00:00:00")]
    public void AddFunc_Weekly_FallsDueOnTheWeekdayAndThenWeekly(string now, DayOfWeek day, string time, string due)
    {
        var manager = PollingFrom(G(now));
        var fired = new List<ulong>();
        ulong dueTime = G(due);

        // The time argument is zero, yet the due time follows from the manager's own clock, so the
        // weekly form does not count from what is passed here.
        manager.AddFunc(TimeActionType.PartnerWeek, 0, () => fired.Add(manager.CurrentTime), time, day);
        // 604800 seconds are one week. The pass a day after the due time must not fire, which
        // tells a weekly action from a daily one.
        foreach (ulong t in new[] { dueTime - 1, dueTime, dueTime + 86400, dueTime + 604799, dueTime + 604800 })
        {
            PassAt(manager, t);
        }

        Assert.Equal([dueTime, dueTime + 604800], fired);
    }

    [Fact]
    public void AddFunc_WeeklyWhileTheLocalClockPassesMidnight_KeepsTheTimeOfDay()
    {
        // Every read of the local clock moves it on by a second, from the last second of a local day.
        Clock.UtcNow = new DateTime(2024, 7, 1, 15, 59, 59, DateTimeKind.Utc);
        ulong now = G("2024-01-03 10:00:00");
        var manager = PollingFrom(now);
        // Stepping starts only after the manager is built, because its constructor reads the local
        // clock too and would use up the last second of the day. From here a second read already
        // falls on the next local day, so a calculation mixing dates from two reads would be 86400
        // seconds off.
        Clock.StepPerRead = TimeSpan.FromSeconds(1);
        var fired = new List<ulong>();

        manager.AddFunc(TimeActionType.PartnerWeek, 0, () => fired.Add(manager.CurrentTime), "08:00", DayOfWeek.Friday);
        Clock.StepPerRead = TimeSpan.Zero;
        ulong due = G("2024-01-05 08:00:00");
        PassAt(manager, due - 1);
        PassAt(manager, due);

        Assert.Equal([due], fired);
    }

    /// <summary>
    /// An action due in the current second is not put off by a week. PollingFrom has already moved
    /// the engine time, so a plain Update is enough for the pass.
    /// </summary>
    [Fact]
    public void AddFunc_WeeklyAtTheCurrentSecond_FiresAtTheNextPass()
    {
        ulong now = G("2024-01-03 10:00:00");
        var manager = PollingFrom(now);
        int fired = 0;

        manager.AddFunc(TimeActionType.PartnerWeek, 0, () => fired++, "10:00", DayOfWeek.Wednesday);
        manager.Update(0f);

        Assert.Equal(1, fired);
    }

    /// <summary>
    /// The replacement goes to the end of the list while the pass is running. At 11:00 it is not
    /// yet due and first fires 3600 seconds later. At 10:00 it is due against the same reading of
    /// the clock, so it fires in this very pass, after the other action.
    /// </summary>
    [Theory]
    [InlineData("11:00", new ulong[] { 3599, 3600, 86399, 86400 }, new[] { "old", "other", "new", "other" })]
    [InlineData("10:00", new ulong[] { 1, 86400 }, new[] { "old", "other", "new", "other", "new" })]
    public void Pass_ActionReplacesItsOwnType_NextActionStillFiresAndNewOneIsExaminedAgainstSameNow(
        string replacementTime, ulong[] laterPasses, string[] expected)
    {
        ulong now = G("2024-03-10 10:00:00");
        var manager = PollingFrom(now);
        var fired = new List<string>();
        manager.AddFunc(TimeActionType.CheckIn, now, () =>
        {
            fired.Add("old");
            manager.AddFunc(TimeActionType.CheckIn, now, () => fired.Add("new"), replacementTime);
        }, "10:00");
        manager.AddFunc(TimeActionType.LuckyCoin, now, () => fired.Add("other"), "10:00");

        manager.Update(0f);
        foreach (ulong offset in laterPasses)
        {
            PassAt(manager, now + offset);
        }

        Assert.Equal(expected, fired);
    }

    /// <summary>
    /// A counter that removes itself shifts the later ones forward while the pass goes through
    /// them, and none of them may be skipped. All three are due at 5 and move to 10, so at 15 the
    /// remaining two tick again.
    /// </summary>
    [Fact]
    public void Pass_CounterRemovesItself_LaterCountersStillTick()
    {
        var manager = PollingAtEveryUpdate();
        var ticks = new List<string>();
        TimeIntervalConter first = manager.AddTimeIntervalConter(0, 10);
        first.AddCallBack(() =>
        {
            ticks.Add("first");
            manager.RemoveTimeIntervalConter(first);
        });
        manager.AddTimeIntervalConter(0, 10).AddCallBack(() => ticks.Add("second"));
        manager.AddTimeIntervalConter(0, 10).AddCallBack(() => ticks.Add("third"));

        PassAt(manager, 5);
        PassAt(manager, 15);

        Assert.Equal(["first", "second", "third", "second", "third"], ticks);
    }

    /// <summary>
    /// Removing an earlier counter shifts the positions, which must neither repeat the middle one
    /// nor skip the fourth. The last one is removed before its turn and does not tick, while the
    /// middle one still moves on from 0 to 10.
    /// </summary>
    [Fact]
    public void Pass_CounterRemovesTheOnesBeforeAndAfterIt_NoFailureAndNoRepeat()
    {
        var manager = PollingAtEveryUpdate();
        var ticks = new List<string>();
        TimeIntervalConter first = manager.AddTimeIntervalConter(0, 10);
        first.AddCallBack(() => ticks.Add("first"));
        // Declared before the callback that captures it and assigned afterwards; the callback
        // reads the variable only when the pass runs.
        TimeIntervalConter last = null!;
        TimeIntervalConter middle = manager.AddTimeIntervalConter(0, 10);
        middle.AddCallBack(() =>
        {
            ticks.Add("middle");
            manager.RemoveTimeIntervalConter(first);
            manager.RemoveTimeIntervalConter(last);
        });
        last = manager.AddTimeIntervalConter(0, 10);
        last.AddCallBack(() => ticks.Add("last"));
        manager.AddTimeIntervalConter(0, 10).AddCallBack(() => ticks.Add("fourth"));

        PassAt(manager, 5);

        Assert.Equal(["first", "middle", "fourth"], ticks);
        Assert.Equal(10UL, middle.m_beginTime);
    }

    /// <summary>
    /// The pass also reaches counters added while it runs and compares them with the same time, 5:
    /// begin 5 is due and begin 6 is not. With an interval of zero the added counter stays due, but
    /// it ticks just once in a pass.
    /// </summary>
    [Fact]
    public void Pass_CounterAppendedDuringPass_IsExaminedAgainstTheSameNow()
    {
        var manager = PollingAtEveryUpdate();
        var ticks = new List<string>();
        TimeIntervalConter? added = null;
        manager.AddTimeIntervalConter(0, 100).AddCallBack(() =>
        {
            added ??= manager.AddTimeIntervalConter(5, 0);
            added.AddCallBack(() => ticks.Add("added"));
            manager.AddTimeIntervalConter(6, 0).AddCallBack(() => ticks.Add("not yet"));
        });

        PassAt(manager, 5);

        Assert.Equal(["added"], ticks);
        Assert.Equal(5UL, added!.m_beginTime);
    }

    /// <summary>
    /// The exception ends the pass before the second action and the counter are reached, and the
    /// failing action stays due.
    /// </summary>
    [Fact]
    public void Pass_ActionThrows_EndsPassWithoutAdvancingAndFiresAgainNextPass()
    {
        ulong now = G("2024-03-10 10:00:00");
        var manager = PollingFrom(now);
        var calls = new List<string>();
        bool fail = true;
        manager.AddFunc(TimeActionType.CheckIn, now, () =>
        {
            calls.Add("failing");
            if (fail)
            {
                throw new InvalidOperationException("boom");
            }
        }, "10:00");
        manager.AddFunc(TimeActionType.LuckyCoin, now, () => calls.Add("after"), "10:00");
        manager.AddTimeIntervalConter(0, 0).AddCallBack(() => calls.Add("counter"));

        Assert.Throws<InvalidOperationException>(() => manager.Update(0f));
        // Runs no pass, as the engine time has not moved: a pass that threw still counts for the
        // wait. That is why failing appears twice in the list and not three times.
        manager.Update(0f);
        fail = false;
        PassAt(manager, now + 1);

        Assert.Equal(["failing", "failing", "after", "counter"], calls);
    }

    /// <summary>
    /// The due time moves only after all callbacks have returned. The counter therefore stays at 0
    /// and remains due, and the first callback has run although the third has not.
    /// </summary>
    [Fact]
    public void Pass_CounterCallbackThrows_LaterCallbacksWaitAndCounterIsNotAdvanced()
    {
        var manager = PollingAtEveryUpdate();
        var calls = new List<string>();
        TimeIntervalConter counter = manager.AddTimeIntervalConter(0, 10);
        counter.AddCallBack(() => calls.Add("one"));
        counter.AddCallBack(() => throw new InvalidOperationException("boom"));
        counter.AddCallBack(() => calls.Add("three"));

        SetClock(manager, 5);
        Assert.Throws<InvalidOperationException>(() => manager.Update(0f));

        Assert.Equal(["one"], calls);
        Assert.Equal(0UL, counter.m_beginTime);
    }

    /// <summary>
    /// A begin time long past is neither refused nor moved forward: the counter ticks once in the
    /// next pass and does not wait for a full interval.
    /// </summary>
    [Fact]
    public void AddTimeIntervalConter_BeginInThePast_TicksAtTheNextPass()
    {
        var manager = PollingFrom(1000);
        int ticks = 0;

        manager.AddTimeIntervalConter(1, 3600).AddCallBack(() => ticks++);
        manager.Update(0f);

        Assert.Equal(1, ticks);
    }

    /// <summary>
    /// Removal also empties the callback list, so calling the removed counter directly does
    /// nothing. A counter that was never registered is emptied in the same way, and null is
    /// ignored.
    /// </summary>
    [Fact]
    public void RemoveTimeIntervalConter_ClearsCallbacksAndUnregistersThatCounterOnly()
    {
        var manager = PollingAtEveryUpdate();
        var ticks = new List<string>();
        TimeIntervalConter removed = manager.AddTimeIntervalConter(0, 0);
        removed.AddCallBack(() => ticks.Add("removed"));
        manager.AddTimeIntervalConter(0, 0).AddCallBack(() => ticks.Add("kept"));
        var stranger = new TimeIntervalConter(0, 0);
        stranger.AddCallBack(() => ticks.Add("stranger"));

        manager.RemoveTimeIntervalConter(removed);
        manager.RemoveTimeIntervalConter(null);
        manager.RemoveTimeIntervalConter(stranger);
        PassAt(manager, 1);
        removed.DoTickCallBack();
        stranger.DoTickCallBack();

        Assert.Equal(["kept"], ticks);
    }

    /// <summary>
    /// Whole intervals are added until the time is no longer negative, then the fraction is cut
    /// off: -200000 plus three days is 59200, and -1.5 plus 2 is 0.5, which gives 0. Times from
    /// zero up ignore the interval, even zero. Adding 1 to -1e20 does not change a double, so the
    /// result cannot come from plain repeated addition.
    /// </summary>
    [Theory]
    [InlineData(-1d, 86400u, 86399UL)]
    [InlineData(-86400d, 86400u, 0UL)]
    [InlineData(-86401d, 86400u, 86399UL)]
    [InlineData(-200000d, 86400u, 59200UL)]
    [InlineData(5.9d, 86400u, 5UL)]
    [InlineData(-0.5d, 1u, 0UL)]
    [InlineData(-1.5d, 1u, 0UL)]
    [InlineData(0d, 0u, 0UL)]
    [InlineData(7d, 0u, 7UL)]
    [InlineData(-1e20d, 1u, 0UL)]
    [InlineData(-3e9d, 7u, 3UL)]
    public void CheckTime_NegativeTime_AddsIntervalUntilNotNegativeThenTruncates(double time, uint interval, ulong expected)
    {
        Assert.Equal(expected, new GameTimeManager().CheckTime(time, interval));
    }

    /// <summary>
    /// A negative time with interval zero can never rise, and NaN or an infinity has no remainder
    /// to find. These inputs are refused with an exception instead of looping or giving a number.
    /// </summary>
    [Theory]
    [InlineData(-1d, 0u)]
    [InlineData(double.NaN, 86400u)]
    [InlineData(double.PositiveInfinity, 86400u)]
    [InlineData(double.NegativeInfinity, 86400u)]
    public void CheckTime_LoopThatCouldNeverEnd_ThrowsOutOfRange(double time, uint interval)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameTimeManager().CheckTime(time, interval));
    }
}
