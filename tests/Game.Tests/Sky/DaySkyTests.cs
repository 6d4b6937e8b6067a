/*
 * Tests the sky's clock and the path of the sun or moon across it. DaySky derives a game-day
 * second from engine time and the chosen ratio, finds the day-time span holding that second, and
 * places the body along the span's path.
 */
using Game.Tests.Support;
using GameSDK.Sky;
using Quarn;
using VelmorBase;

namespace Game.Tests.Sky;

[Collection(EngineCollection.Name)]
public sealed class DaySkyTests : IDisposable
{
    private readonly DaySky _sky;

    public DaySkyTests()
    {
        // Time is reset before the time manager starts, and both come before the sky is built, as
        // its constructor already selects a span.
        EngineTime.Reset();
        GameTimeManager.ShareInstance.Startup();
        _sky = new DaySky();
    }

    public void Dispose()
    {
        _sky.Shutdown();
        EngineTime.Reset();
    }

    [Fact]
    public void Constructor_StartsOnTheDefaultRatioWithASpan()
    {
        Assert.Equal(DaySky.Ratios[DaySky.DefaultRatioIndex], _sky.Ratio);
        Assert.NotNull(_sky.Span);
    }

    [Fact]
    public void Span_IsTheSpanOfTheGameDaySecond()
    {
        DayTimeSpan span = _sky.Span!;
        double second = _sky.GameDaySecond();
        // The second has a fraction, so a time within the span's last second lies between EndTime
        // and EndTime + 1.
        Assert.InRange(second, span.StartTime, span.EndTime + 1);
    }

    [Fact]
    public void BodyPosition_LiesOnTheSpansPath()
    {
        DayTimeSpan span = _sky.Span!;
        EngineVector3 from = span.HaveSun ? span.SunStartPos : span.MoonStartPos;
        EngineVector3 to = span.HaveSun ? span.SunEndPos : span.MoonEndPos;
        EngineVector3 at = _sky.BodyPosition();
        float t = _sky.PathFraction();
        Assert.InRange(t, 0f, 1f);
        // Linear between the ends: from -1 to 1 with t = 0.25 gives -0.5.
        Assert.Equal(from.x + ((to.x - from.x) * t), at.x, 4);
        Assert.Equal(from.y + ((to.y - from.y) * t), at.y, 4);
    }

    [Fact]
    public void StepRatio_PastEitherEnd_StaysAtTheEnd()
    {
        for (int i = 0; i < 10; i++)
        {
            _sky.StepRatio(1);
        }

        Assert.Equal(DaySky.Ratios.Count - 1, _sky.RatioIndex);
        for (int i = 0; i < 10; i++)
        {
            _sky.StepRatio(-1);
        }

        Assert.Equal(0, _sky.RatioIndex);
    }

    [Fact]
    public void GameDaySecond_AdvancesWithEngineTimeAtTheRatio()
    {
        double before = _sky.GameDaySecond();
        EngineTime.Advance(0.5f);
        double after = _sky.GameDaySecond();

        // 43200 / 120 = 360 game-day seconds per second, half a second on.
        double moved = (after - before + 86400.0) % 86400.0;
        // Adding a day before the remainder handles midnight: from 86300 to 80 gives -86220, then
        // 180.
        Assert.InRange(moved, 179.0, 181.0);
    }
}
