using System.Collections;

namespace VelmorBase;

/// <summary>A callback that makes a resumable routine for the engine to resume each frame.</summary>
/// <returns>The routine, ready for its first step.</returns>
public delegate IEnumerator ActionEnumerator();
