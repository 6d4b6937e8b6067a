using System.Collections;
using Quarn;

namespace VelmorBase;

/// <summary>Starts resumable routines on the engine's per-frame scheduler.</summary>
public interface IRoutineStarter
{
    /// <summary>Starts a routine.</summary>
    /// <param name="routine">The routine, for instance one made by an <see cref="ActionEnumerator"/>.</param>
    /// <returns>The engine's handle of the started routine.</returns>
    RoutineHandle StartRoutine(IEnumerator routine);
}
