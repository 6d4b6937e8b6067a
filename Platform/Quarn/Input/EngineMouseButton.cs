namespace Quarn;

/// <summary>A mouse button the engine reports.</summary>
public enum EngineMouseButton
{
    /// <summary>The left (primary) button.</summary>
    Left = 0,

    /// <summary>The right (secondary) button.</summary>
    Right = 1,

    /// <summary>The middle button (wheel press).</summary>
    Middle = 2,
}
