namespace Quarn;

/// <summary>The handle of a started routine. A routine may yield it to wait until that routine ends.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Routine routine) => Routine = routine;

    /// <summary>Whether the routine has ended (finished, failed or stopped).</summary>
    public bool IsDone => Routine.IsDone;

    /// <summary>
    /// The exception that ended the routine: thrown by its own step, or by a nested routine it waited
    /// on; null while it runs and when it finished or was stopped.
    /// </summary>
    public Exception? Exception => Routine.Failure;

    internal Routine Routine { get; }
}
