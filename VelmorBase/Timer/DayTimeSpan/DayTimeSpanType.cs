namespace VelmorBase;

/// <summary>The phase of the game day that a day time span belongs to.</summary>
public enum DayTimeSpanType
{
    /// <summary>Early day, from game-day 03:00 to 09:00.</summary>
    Morning = 0,

    /// <summary>Full day, from game-day 09:00 to 15:00.</summary>
    Day = 1,

    /// <summary>Evening, from game-day 15:00 to 21:00.</summary>
    Dusk = 2,

    /// <summary>Night, from game-day 21:00 to 03:00.</summary>
    Night = 3,
}
