using Quarn;
using VelmorBase;

namespace GameSDK.Sky;

/// <summary>
/// The sky: the day spans of the game day on the shared game clock, and where the sun or the moon
/// stands on the current span's path.
/// </summary>
public sealed class DaySky
{
    /// <summary>Day ratios the player steps through: a game day takes 43200 / ratio times less than a real one.</summary>
    public static readonly IReadOnlyList<float> Ratios = [10800f, 720f, 120f, 30f];

    /// <summary>The ratio the game starts with: a game day lasts four minutes.</summary>
    public const int DefaultRatioIndex = 2;

    private readonly DayTimeSpanManager _days = new();

    public DaySky()
    {
        // A fast game day crosses a whole span within the default minute between refreshes:
        // refreshing every game second keeps the phase in step with the sun.
        _days.SetDayTimeInterval(1);
        SetRatio(DefaultRatioIndex);
        _days.Initialize();
    }

    public int RatioIndex { get; private set; }

    public float Ratio => Ratios[RatioIndex];

    public DayTimeSpan? Span => _days.CurrentTimeSpan;

    /// <summary>Moves the ratio one step faster (+1) or slower (−1), within the list.</summary>
    public void StepRatio(int direction) => SetRatio(Math.Clamp(RatioIndex + Math.Sign(direction), 0, Ratios.Count - 1));

    /// <summary>The game-day second now, 0 to 86399, with the part of the current engine second the clock has not counted yet.</summary>
    public double GameDaySecond()
    {
        ulong whole = _days.ConvertRealToGameDayTime(GameTimeManager.ShareInstance.CurrentTime);

        // The game clock counts whole engine seconds; the factor (game-day seconds per game second)
        // is the game-day second of the clock's first second.
        ulong factor = _days.ConvertRealToGameDayTime(1);
        double fraction = EngineTime.Time - Math.Floor(EngineTime.Time);
        return (whole + (fraction * factor)) % 86400.0;
    }

    /// <summary>How far along the current span's path the body is, 0 to 1.</summary>
    public float PathFraction()
    {
        DayTimeSpan? span = Span;
        if (span is null || span.EndTime <= span.StartTime)
        {
            return 0f;
        }

        double along = (GameDaySecond() - span.StartTime) / (span.EndTime - span.StartTime);
        return (float)Math.Clamp(along, 0.0, 1.0);
    }

    /// <summary>The sun's or moon's position on the span's path, in the path's own units (x −1…1, y −1 at the horizon to 0 at the top).</summary>
    public EngineVector3 BodyPosition()
    {
        DayTimeSpan? span = Span;
        if (span is null)
        {
            return new EngineVector3(0f, -1f, 0f);
        }

        EngineVector3 from = span.HaveSun ? span.SunStartPos : span.MoonStartPos;
        EngineVector3 to = span.HaveSun ? span.SunEndPos : span.MoonEndPos;
        float t = PathFraction();
        return new EngineVector3(from.x + ((to.x - from.x) * t), from.y + ((to.y - from.y) * t), from.z + ((to.z - from.z) * t));
    }

    public void Shutdown() => _days.Uninitialize();

    private void SetRatio(int index)
    {
        RatioIndex = index;
        _days.SetDayTimeRatio(Ratios[index]);
    }
}
