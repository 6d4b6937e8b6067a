namespace GameSDK.Arena;

/// <summary>The shape a body of the arena carries.</summary>
public enum BodyKind
{
    /// <summary>An axis-aligned box that never turns.</summary>
    Box = 0,

    /// <summary>A box that spins about the vertical axis.</summary>
    OrientedBox = 1,

    /// <summary>A disc (a sphere cut at the arena's floor).</summary>
    Circle = 2,

    /// <summary>A ring: a disc with a hole.</summary>
    Ring = 3,
}
