/*
 * Drives TimeTicker with hand-fed deltas, so no real time passes, and checks in which update its
 * callback runs. Fire, passed as the callback, raises a count that Feed records after each Update,
 * so a step in the returned list marks a firing. Where a countdown must end exactly, the deltas
 * are binary fractions such as 0.25 and 0.75, whose float sums carry no rounding error.
 */
namespace VelmorBase.Tests.Timer;

public sealed class TimeTickerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this starts at zero, but it runs on across
    /// several Feed calls in one test.
    /// </summary>
    private int _fired;

    private void Fire() => _fired++;

    /// <summary>Feeds the deltas in order and gives the firing count after each.</summary>
    private List<int> Feed(TimeTicker ticker, params float[] deltas)
    {
        var counts = new List<int>();
        foreach (float delta in deltas)
        {
            ticker.Update(delta);
            counts.Add(_fired);
        }

        return counts;
    }

    [Fact]
    public void Update_RunningFromCreation_FiresAtTheFirstUpdateThenEveryInterval()
    {
        var ticker = new TimeTicker(1f, Fire, true);

        Assert.Equal([1, 1, 2, 2, 2, 3], Feed(ticker, 0f, 0.5f, 0.5f, 0.25f, 0.5f, 0.25f));
    }

    [Fact]
    public void Update_DeltaSpanningSeveralIntervals_FiresOnceAndDropsTheShortfall()
    {
        var ticker = new TimeTicker(1f, Fire, true);

        // The 5 s update fires once and restarts a full second; 0.75 + 0.25 then uses it up.
        // Carrying the 4 s over would fire at the third update.
        Assert.Equal([1, 2, 2, 3], Feed(ticker, 0f, 5f, 0.75f, 0.25f));
    }

    [Fact]
    public void Update_IntervalZero_FiresAtEveryUpdate()
    {
        var ticker = new TimeTicker(0f, Fire, true);

        Assert.Equal([1, 2, 3], Feed(ticker, 0f, 0f, 0.1f));
    }

    [Fact]
    public void Update_CreatedStopped_DoesNothingUntilEnabledThenWaitsAFullInterval()
    {
        var ticker = new TimeTicker(1f, Fire, false);

        Assert.False(ticker.GetEnable());
        Assert.Equal([0, 0], Feed(ticker, 0f, 5f));

        ticker.SetEnable(true);
        Assert.True(ticker.GetEnable());
        Assert.Equal([0, 1], Feed(ticker, 0.5f, 0.5f));
    }

    [Fact]
    public void SetEnable_False_StopsFiring()
    {
        var ticker = new TimeTicker(1f, Fire, true);
        Feed(ticker, 0f);

        ticker.SetEnable(false);

        Assert.False(ticker.GetEnable());
        Assert.Equal([1, 1], Feed(ticker, 5f, 5f));
    }

    [Fact]
    public void SetEnable_TrueWhileRunning_RestartsTheCountDown()
    {
        var ticker = new TimeTicker(1f, Fire, true);
        Feed(ticker, 0f, 0.75f);

        ticker.SetEnable(true);

        // Only 0.25 s were left before the restart, so without it the 0.75 s update would already
        // fire.
        Assert.Equal([1, 2], Feed(ticker, 0.75f, 0.25f));
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a guard written as "interval &lt;= 0" would let it
    /// through; it must count as not positive.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Reset_NotPositive_KeepsTheIntervalAndRestartsTheCountDown(float interval)
    {
        var ticker = new TimeTicker(2f, Fire, true);
        Feed(ticker, 0f, 1.5f);

        ticker.Reset(interval);

        Assert.Equal([1, 1, 2], Feed(ticker, 1.5f, 0.25f, 0.25f));
    }

    [Fact]
    public void Reset_Positive_ReplacesTheIntervalForLaterCountDowns()
    {
        var ticker = new TimeTicker(2f, Fire, true);
        Feed(ticker, 0f);

        ticker.Reset(0.5f);

        Assert.Equal([1, 2, 2, 3], Feed(ticker, 0.25f, 0.25f, 0.25f, 0.25f));
    }

    [Fact]
    public void Reset_Stopped_DoesNotStartTheTicker()
    {
        var ticker = new TimeTicker(1f, Fire, false);

        ticker.Reset(1f);

        Assert.False(ticker.GetEnable());
        Assert.Equal([0], Feed(ticker, 5f));
    }

    [Fact]
    public void Update_WithoutCallback_DoesNotCount()
    {
        var ticker = new TimeTicker(1f, null, true);

        ticker.Update(5f);

        Assert.True(ticker.GetEnable());
    }

    [Fact]
    public void Update_CallbackThrows_ErrorPassesOutAndTheCountDownStaysRestarted()
    {
        int calls = 0;
        var ticker = new TimeTicker(1f, () =>
        {
            calls++;
            throw new InvalidOperationException("game");
        }, true);

        // The countdown has to restart before the callback runs; otherwise the throw would leave
        // it expired and the 0.5 s update would call again.
        Assert.Throws<InvalidOperationException>(() => ticker.Update(0f));
        ticker.Update(0.5f);

        Assert.Equal(1, calls);
    }
}
