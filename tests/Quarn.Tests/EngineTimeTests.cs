using Quarn.Tests.Support;

namespace Quarn.Tests;

[Collection(EngineCollection.Name)]
public sealed class EngineTimeTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Both deltas and their sum, 0.75, are exact in binary, so the floats can be compared without
    /// a tolerance.
    /// </summary>
    [Fact]
    public void Tick_AdvancesFrameCountAndBothClocks()
    {
        _scope.Engine.Tick(0.25f);
        _scope.Engine.Tick(0.5f);

        Assert.Equal(2, EngineTime.FrameCount);
        Assert.Equal(0.75f, EngineTime.Time);
        Assert.Equal(0.75f, EngineTime.UnscaledTime);
        Assert.Equal(0.5f, EngineTime.DeltaTime);
        Assert.Equal(0.5f, EngineTime.UnscaledDeltaTime);
    }

    /// <summary>
    /// With scale 2 a delta of 0.5 gives 1 on the scaled clock, and with scale 0 that clock stands
    /// still.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(2f, 1f)]
    public void TimeScale_ScalesFrameTimeButNotUnscaledTime(float scale, float expectedTime)
    {
        EngineTime.TimeScale = scale;
        _scope.Engine.Tick(0.5f);

        Assert.Equal(expectedTime, EngineTime.Time);
        Assert.Equal(expectedTime, EngineTime.DeltaTime);
        Assert.Equal(0.5f, EngineTime.UnscaledTime);
    }

    [Fact]
    public void Time_DuringAFrame_OneValueForEveryCall()
    {
        Probe probe = _scope.Engine.AddProbe("p");
        var seen = new List<float>();
        probe.OnUpdate = _ => seen.Add(EngineTime.Time);
        probe.OnLateUpdate = _ => seen.Add(EngineTime.Time);
        _scope.Engine.Tick(0.125f);

        Assert.Equal([0.125f, 0.125f], seen);
    }

    [Fact]
    public void Advance_AnHourOfSixtiethFrames_BothClocksStayOnTheHour()
    {
        for (int i = 0; i < 216_000; i++)
        {
            EngineTime.Advance(1f / 60f);
        }

        Assert.InRange(EngineTime.Time, 3599.99f, 3600.01f);
        Assert.InRange(EngineTime.UnscaledTime, 3599.99f, 3600.01f);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void TimeScale_NegativeOrNotFinite_Throws(float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineTime.TimeScale = scale);
        // A refused value leaves the scale as it was.
        Assert.Equal(1f, EngineTime.TimeScale);
    }

    [Fact]
    public void Reset_PutsTheClockBack()
    {
        EngineTime.TimeScale = 3f;
        // Advance moves the clock without an engine frame, so that Reset has something to undo.
        EngineTime.Advance(1f);
        EngineTime.Reset();

        Assert.Equal(0, EngineTime.FrameCount);
        Assert.Equal(0f, EngineTime.Time);
        Assert.Equal(0f, EngineTime.UnscaledTime);
        Assert.Equal(1f, EngineTime.TimeScale);
    }
}
