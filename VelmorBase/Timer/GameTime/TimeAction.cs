namespace VelmorBase;

/// <summary>A scheduled action of the game clock that falls due at a time of day, daily or weekly.</summary>
public class TimeAction
{
    /// <summary>The kind of the action; a new action replaces every earlier one of its kind.</summary>
    public TimeActionType type;

    /// <summary>The time of day as the caller gave it.</summary>
    public string? timeStr;

    /// <summary>The game time at which the action falls due next.</summary>
    public ulong time;

    /// <summary>The callback.</summary>
    public MyAction? action;

    /// <summary>The seconds added to <see cref="time"/> after each firing.</summary>
    public ulong addTime;

    /// <summary>Creates an action that repeats daily.</summary>
    public TimeAction()
    {
        addTime = TimeConstDefine.OneDaySecond;
    }
}
