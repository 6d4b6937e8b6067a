using Quarn;

namespace Player;

/// <summary>Where the player shows its frames: a native window, or nothing at all (headless).</summary>
public interface IPlayerDisplay : IDisposable
{
    /// <summary>A short name for the start-up line ("headless", "window").</summary>
    string Name { get; }

    /// <summary>The surface the engine draws each frame to.</summary>
    IDrawSurface Surface { get; }

    /// <summary>Whether the user asked to close the display (a window's close button).</summary>
    bool CloseRequested { get; }

    /// <summary>Hands the keyboard and mouse state to the engine before a frame; nothing to hand without a window.</summary>
    void PollInput()
    {
    }
}
