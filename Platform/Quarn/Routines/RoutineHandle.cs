namespace Quarn;

/// <summary>The handle of a started routine. A routine may yield it to wait until that routine ends.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Routine routine) => Routine = routine;

    /// <summary>Whether the routine has ended (finished, failed or stopped).</summary>
    public bool IsDone => Routine.IsDone;

    internal Routine Routine { get; }
}
