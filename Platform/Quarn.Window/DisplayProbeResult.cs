namespace Quarn.Window;

/// <summary>Whether a native window can be opened here, and why not when it cannot.</summary>
/// <param name="Usable">True when a window can be opened.</param>
/// <param name="Reason">A one-line reason when <paramref name="Usable"/> is false; empty otherwise.</param>
public readonly record struct DisplayProbeResult(bool Usable, string Reason)
{
    /// <summary>A window can be opened.</summary>
    public static DisplayProbeResult Ok => new(true, string.Empty);

    /// <summary>No window can be opened, for <paramref name="reason"/>.</summary>
    public static DisplayProbeResult Unusable(string reason) => new(false, reason);
}
