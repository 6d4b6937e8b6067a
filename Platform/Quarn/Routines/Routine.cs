using System.Collections;

namespace Quarn;

/// <summary>One running routine: its enumerator and what it waits for.</summary>
internal sealed class Routine
{
    public Routine(IEnumerator body, Component owner, Routine? parent)
    {
        Body = body;
        Owner = owner;
        Parent = parent;
        Handle = new RoutineHandle(this);
    }

    public IEnumerator Body { get; }

    public Component Owner { get; }

    /// <summary>The routine that yielded this one as a nested routine, if any.</summary>
    public Routine? Parent { get; }

    public RoutineHandle Handle { get; }

    /// <summary>The frame of the routine's last step, so it is stepped at most once a frame by the scheduler.</summary>
    public int LastStepFrame { get; set; } = -1;

    /// <summary>What the routine waits for: null for the next frame, an operation, or another routine.</summary>
    public object? Waiting { get; set; }

    /// <summary>Whether the routine is inside its own step right now.</summary>
    public bool Running { get; set; }

    public bool IsDone { get; set; }

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Failure { get; set; }
}
