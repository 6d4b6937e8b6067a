/*
 * Checks the two ways a Clocks object can expire: TimesUp adds up the deltas passed to it, while
 * OverTime measures the static engine time since the last SetAlarm. NewClock wires both callbacks
 * to _calls, so a test can compare the order of "pre" and "later" along with return values and
 * LastInterval. xUnit builds a new instance for each test and disposes it afterwards, so the call
 * list starts empty. Because the engine time is static, the class sits in a collection whose tests
 * run one after another.
 */
using VelmorBase.Tests.Support;
using VelmorBase.Tests.Timer.Support;

namespace VelmorBase.Tests.Timer;

[Collection(EngineCollection.Name)]
public sealed class ClocksTests : IDisposable
{
    private readonly TimerScope _scope = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _scope.Dispose();

    private Clocks NewClock(float lifeTime, bool ringOnce = false) =>
        new(lifeTime, ringOnce, () => _calls.Add("pre"), () => _calls.Add("later"));

    [Fact]
    public void Constructor_Arguments_LifeTimeGivenAndNoInterval()
    {
        Clocks clock = NewClock(2f);

        Assert.Equal((2f, 0f), (clock.LifeTime, clock.LastInterval));
        Assert.Empty(_calls);
    }

    [Fact]
    public void TimesUp_DeltasPassTheLifetime_ExpiresAndCarriesTheSurplusOver()
    {
        Clocks clock = NewClock(2f);
        float point6 = 0.6f;
        // Summed in the order the clock adds: surplus 0.5, then 1.0, then 0.6. 0.6 has no exact
        // float form, and the equality below allows no tolerance.
        float secondRun = 0.5f + 1.0f + point6;

        Assert.False(clock.TimesUp(1.5f));
        Assert.True(clock.TimesUp(1.0f));
        Assert.Equal(2.5f, clock.LastInterval);
        Assert.False(clock.TimesUp(1.0f));
        Assert.True(clock.TimesUp(point6));

        Assert.Equal(secondRun, clock.LastInterval);
        Assert.Equal(["later", "later"], _calls);
    }

    [Fact]
    public void TimesUp_DeltaSpanningSeveralLifetimes_ExpiresOnceAndKeepsTheSurplusOverWholeLifetimes()
    {
        Clocks clock = NewClock(2f);

        // Two whole lifetimes fit into 5, yet "later" runs once and LastInterval reports the full
        // 5, not the remainder.
        Assert.True(clock.TimesUp(5.0f));
        Assert.Equal(5f, clock.LastInterval);

        // Surplus 1: 1 + 0.75 stays below, 1 + 0.75 + 0.5 passes.
        Assert.False(clock.TimesUp(0.75f));
        Assert.True(clock.TimesUp(0.5f));
        Assert.Equal(2.25f, clock.LastInterval);
        Assert.Equal(["later", "later"], _calls);
    }

    [Fact]
    public void TimesUp_AccumulatedExactlyTheLifetime_DoesNotExpire()
    {
        Clocks clock = NewClock(2f);

        Assert.False(clock.TimesUp(1.25f));
        Assert.False(clock.TimesUp(0.75f));
        // The sum stands at exactly 2, which is not enough. This delta is the gap to the next
        // float above 2, so the smallest possible excess expires the clock.
        Assert.True(clock.TimesUp(MathF.BitIncrement(2f) - 2f));
    }

    [Fact]
    public void TimesUp_RingOnce_OffAfterTheFirstExpiryUntilSetAlarm()
    {
        Clocks clock = NewClock(1f, ringOnce: true);

        Assert.True(clock.TimesUp(1.5f));
        Assert.False(clock.TimesUp(5f));
        Assert.Equal(1.5f, clock.LastInterval);

        // Setting the alarm also drops the surplus of 0.5; had it survived, the next delta would
        // give 1.25 and expire too early.
        clock.SetAlarm();
        Assert.False(clock.TimesUp(0.75f));
        Assert.True(clock.TimesUp(0.5f));
        Assert.Equal(["later", "pre", "later"], _calls);
    }

    [Fact]
    public void TimesUp_NotRingingOnce_KeepsExpiring()
    {
        Clocks clock = NewClock(1f);

        // With the surplus carried, the sums are 1.5, 2.0, 1.5 and 2.0, each above the lifetime of
        // 1.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(clock.TimesUp(1.5f));
        }
    }

    [Fact]
    public void TimesUp_WithoutAlarm_ExpiresFromConstruction()
    {
        Clocks clock = NewClock(1f);

        // Only OverTime depends on SetAlarm; TimesUp counts from construction.
        Assert.False(clock.OverTime());
        Assert.True(clock.TimesUp(2f));
    }

    [Fact]
    public void TimesUp_AfterStopAlarm_ReturnsFalse()
    {
        Clocks clock = NewClock(1f);

        clock.StopAlarm();

        Assert.False(clock.TimesUp(10f));
        Assert.Empty(_calls);
    }

    [Fact]
    public void TimesUp_LifetimeZero_ExpiresOnceThenNeverAgain()
    {
        Clocks clock = NewClock(0f);

        // 1 exceeds 0, so the first call expires. A float remainder by zero is NaN, and NaN is
        // never greater than 0, which fits the silence afterwards.
        Assert.True(clock.TimesUp(1f));
        Assert.False(clock.TimesUp(1f));
        Assert.False(clock.TimesUp(1000f));
        Assert.Equal(["later"], _calls);
    }

    [Fact]
    public void TimesUp_ElapsedNotANumber_NeverExpiresUntilRecounted()
    {
        Clocks clock = NewClock(1f);

        // NaN plus any delta, even infinity, stays NaN and fails every comparison, so only
        // replacing the sum revives the clock.
        clock.ReCount(float.NaN);
        Assert.False(clock.TimesUp(5f));
        Assert.False(clock.TimesUp(float.PositiveInfinity));

        clock.ReCount(0f);
        Assert.True(clock.TimesUp(5f));
    }

    [Fact]
    public void TimesUp_MissingCallbacks_StillExpires()
    {
        var clock = new Clocks(1f, false, null, null);

        // These three calls reach both callback slots; the test passes as long as the nulls do not
        // throw.
        clock.SetAlarm();
        Assert.True(clock.TimesUp(2f));
        clock.SetToEnd();
    }

    [Fact]
    public void TimesUp_LaterCallbackThrows_ErrorPassesOutAndClockStaysOff()
    {
        var clock = new Clocks(1f, true, null, () => throw new InvalidOperationException("game"));

        Assert.Throws<InvalidOperationException>(() => clock.TimesUp(1.5f));

        // LastInterval and the switch-off are both in place although the callback threw, so they
        // must be done before it is called.
        Assert.Equal(1.5f, clock.LastInterval);
        Assert.False(clock.TimesUp(5f));
    }

    [Fact]
    public void ReCount_SetTime_ReplacesTheAccumulatedTime()
    {
        Clocks clock = NewClock(2f);
        clock.TimesUp(1.5f);

        clock.ReCount(0.25f);

        // 0.25 + 1.5 = 1.75 stays below 2; with the old 1.5 kept, the sum would be 3.
        Assert.False(clock.TimesUp(1.5f));
        Assert.True(clock.TimesUp(0.5f));
        Assert.Equal(2.25f, clock.LastInterval);
    }

    [Fact]
    public void SetAlarm_AccumulatedTime_ClearsItAndCallsThePreCallback()
    {
        Clocks clock = NewClock(2f);
        clock.TimesUp(1.5f);

        clock.SetAlarm();

        Assert.False(clock.TimesUp(1.5f));
        Assert.Equal(["pre"], _calls);
    }

    [Fact]
    public void OverTime_BeforeSetAlarm_IsFalse()
    {
        Clocks clock = NewClock(2f);
        TimerScope.SetEngineTime(100f);

        Assert.False(clock.OverTime());
        Assert.Empty(_calls);
    }

    [Fact]
    public void OverTime_AlarmOnTheEngineClock_TrueOnlyOnceMoreThanTheLifetimeHasPassed()
    {
        Clocks clock = NewClock(2f);
        TimerScope.SetEngineTime(10f);
        clock.SetAlarm();

        // Exactly 2 have passed since the alarm at 10, and the comparison is strict.
        TimerScope.SetEngineTime(12f);
        Assert.False(clock.OverTime());
        TimerScope.SetEngineTime(12.5f);
        Assert.True(clock.OverTime());

        Assert.Equal(2.5f, clock.LastInterval);
        Assert.Equal(["pre", "later"], _calls);
    }

    [Fact]
    public void OverTime_NotRingingOnce_TrueAtEveryCallUntilSetAgain()
    {
        Clocks clock = NewClock(2f);
        TimerScope.SetEngineTime(10f);
        clock.SetAlarm();

        TimerScope.SetEngineTime(13f);
        Assert.True(clock.OverTime());
        TimerScope.SetEngineTime(14f);
        Assert.True(clock.OverTime());
        // An expiry does not move the start: 14 - 10 = 4. Only the SetAlarm below restarts the
        // count, from 14.
        Assert.Equal(4f, clock.LastInterval);

        clock.SetAlarm();
        Assert.False(clock.OverTime());
        TimerScope.SetEngineTime(16.5f);
        Assert.True(clock.OverTime());
        Assert.Equal(["pre", "later", "later", "pre", "later"], _calls);
    }

    [Fact]
    public void OverTime_RingOnce_FalseAfterTheFirstExpiry()
    {
        Clocks clock = NewClock(2f, ringOnce: true);
        clock.SetAlarm();

        TimerScope.SetEngineTime(3f);
        Assert.True(clock.OverTime());
        TimerScope.SetEngineTime(4f);
        Assert.False(clock.OverTime());
        // Both ways of expiring share one on/off state, so the ring through OverTime silences
        // TimesUp too.
        Assert.False(clock.TimesUp(10f));
        Assert.Equal(["pre", "later"], _calls);
    }

    [Fact]
    public void OverTime_EngineTickMovesTheClock_Expires()
    {
        using var engine = new Quarn.Engine();
        Clocks clock = NewClock(0.5f, ringOnce: true);
        clock.SetAlarm();

        engine.Tick(0.25f);
        Assert.False(clock.OverTime());
        engine.Tick(0.5f);
        Assert.True(clock.OverTime());
        Assert.Equal(0.75f, clock.LastInterval);
    }

    [Fact]
    public void OverTime_AfterStopAlarm_IsFalseWithoutCallback()
    {
        Clocks clock = NewClock(2f);
        clock.SetAlarm();

        clock.StopAlarm();
        TimerScope.SetEngineTime(100f);

        Assert.False(clock.OverTime());
        Assert.Equal(["pre"], _calls);
    }

    [Fact]
    public void SetToEnd_NeverExpired_CallsTheLaterCallbackAndSwitchesOff()
    {
        Clocks clock = NewClock(2f);
        clock.SetAlarm();

        // Calls "later" with no time elapsed and leaves LastInterval at 0.
        clock.SetToEnd();
        TimerScope.SetEngineTime(100f);

        Assert.False(clock.OverTime());
        Assert.False(clock.TimesUp(10f));
        Assert.Equal(["pre", "later"], _calls);
        Assert.Equal(0f, clock.LastInterval);
    }
}
