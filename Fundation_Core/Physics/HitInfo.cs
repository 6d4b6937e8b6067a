namespace Kivra.Physics;

/// <summary>What a hit found: an identifier chosen by the game code and the point of contact.</summary>
public struct HitInfo
{
    /// <summary>The identifier of what was hit.</summary>
    public int hitId;

    /// <summary>The point of contact.</summary>
    public Vector3 hitPoint;
}
