namespace Quarn;

/// <summary>The engine's ray-cast hit: where a ray met a surface.</summary>
public struct EngineRayHit : IEquatable<EngineRayHit>
{
    /// <summary>The point of the hit.</summary>
    public EngineVector3 point;

    /// <summary>The surface normal at the hit.</summary>
    public EngineVector3 normal;

    /// <summary>The distance from the ray's origin.</summary>
    public float distance;

    /// <inheritdoc />
    public readonly bool Equals(EngineRayHit other) =>
        point.Equals(other.point) && normal.Equals(other.normal) && distance.Equals(other.distance);

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is EngineRayHit other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(point, normal, distance);

    /// <summary>Field-wise equality of the two hits.</summary>
    public static bool operator ==(EngineRayHit left, EngineRayHit right) => left.Equals(right);

    /// <summary>Field-wise inequality of the two hits.</summary>
    public static bool operator !=(EngineRayHit left, EngineRayHit right) => !left.Equals(right);
}
