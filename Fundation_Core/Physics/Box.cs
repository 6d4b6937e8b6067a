namespace Kivra.Physics;

/// <summary>Axis-aligned box given by its two corners, compared as stored.</summary>
public struct Box
{
    /// <summary>The lower corner.</summary>
    public Vector3 min;

    /// <summary>The upper corner.</summary>
    public Vector3 max;

    /// <summary>Creates a box from its corners without ordering them.</summary>
    /// <param name="min">The lower corner.</param>
    /// <param name="max">The upper corner.</param>
    public Box(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Tells whether two boxes overlap; boxes that touch do.</summary>
    /// <param name="myPos">Not used: the corners are already in world space.</param>
    /// <param name="otherPos">Not used: the corners are already in world space.</param>
    /// <param name="other">The other box.</param>
    /// <returns>False when one of the six axis separations holds; true otherwise, NaN corners included.</returns>
    public readonly bool Intersects(Vector3 myPos, Vector3 otherPos, Box other)
    {
        _ = myPos;
        _ = otherPos;
        return !(other.min.x > max.x || other.max.x < min.x
            || other.min.y > max.y || other.max.y < min.y
            || other.min.z > max.z || other.max.z < min.z);
    }

    /// <summary>Tells whether a point lies in the box, faces included.</summary>
    /// <param name="myPos">Not used: the corners are already in world space.</param>
    /// <param name="point">The point to test.</param>
    /// <returns>True when min ≤ point ≤ max in x, y and z; false for a NaN component.</returns>
    public readonly bool Intersects(Vector3 myPos, Vector3 point)
    {
        _ = myPos;
        return min.x <= point.x && point.x <= max.x
            && min.y <= point.y && point.y <= max.y
            && min.z <= point.z && point.z <= max.z;
    }
}
