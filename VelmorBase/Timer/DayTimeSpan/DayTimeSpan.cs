using Quarn;

namespace VelmorBase;

/// <summary>One span of the game day: its seconds, its phase, the body in the sky and the path it follows.</summary>
public class DayTimeSpan
{
    /// <summary>The phase of the day.</summary>
    public DayTimeSpanType TimeType;

    /// <summary>The first game-day second of the span, inclusive.</summary>
    public int StartTime;

    /// <summary>The last game-day second of the span, inclusive.</summary>
    public int EndTime;

    /// <summary>Whether the span shows the sun.</summary>
    public bool HaveSun;

    /// <summary>Whether the span shows the moon.</summary>
    public bool HaveMoon;

    /// <summary>Whether the daylight light map applies.</summary>
    public bool IsDayLightMap;

    /// <summary>Whether day and night change over in this span.</summary>
    public bool NeedChangeDayNight;

    /// <summary>The sun's position at the start of the span; (-1, -1, -1) without a sun.</summary>
    public EngineVector3 SunStartPos;

    /// <summary>The sun's position at the end of the span; (-1, -1, -1) without a sun.</summary>
    public EngineVector3 SunEndPos;

    /// <summary>The moon's position at the start of the span; (-1, -1, -1) without a moon.</summary>
    public EngineVector3 MoonStartPos;

    /// <summary>The moon's position at the end of the span; (-1, -1, -1) without a moon.</summary>
    public EngineVector3 MoonEndPos;

    /// <summary>Creates a span without sun or moon and with all flags off.</summary>
    /// <param name="startTime">The first game-day second, inclusive.</param>
    /// <param name="endTime">The last game-day second, inclusive.</param>
    /// <param name="timeType">The phase of the day.</param>
    public DayTimeSpan(int startTime, int endTime, DayTimeSpanType timeType)
    {
        SunStartPos = new EngineVector3(-1f, -1f, -1f);
        SunEndPos = new EngineVector3(-1f, -1f, -1f);
        MoonStartPos = new EngineVector3(-1f, -1f, -1f);
        MoonEndPos = new EngineVector3(-1f, -1f, -1f);
        StartTime = startTime;
        EndTime = endTime;
        TimeType = timeType;
    }

    /// <summary>Puts the sun on a path through the span.</summary>
    /// <param name="startPos">The sun's position at the start.</param>
    /// <param name="endPos">The sun's position at the end.</param>
    public void SetSunPos(EngineVector3 startPos, EngineVector3 endPos)
    {
        SunStartPos = startPos;
        SunEndPos = endPos;
        HaveSun = true;
    }

    /// <summary>Puts the moon on a path through the span.</summary>
    /// <param name="startPos">The moon's position at the start.</param>
    /// <param name="endPos">The moon's position at the end.</param>
    public void SetMoonPos(EngineVector3 startPos, EngineVector3 endPos)
    {
        MoonStartPos = startPos;
        MoonEndPos = endPos;
        HaveMoon = true;
    }

    /// <summary>Gives this span when it holds the game-day second.</summary>
    /// <param name="time">The game-day second.</param>
    /// <returns>This span when <see cref="StartTime"/> ≤ time ≤ <see cref="EndTime"/>, else null.</returns>
    public DayTimeSpan? FindSpanByTime(int time) => StartTime <= time && time <= EndTime ? this : null;
}
