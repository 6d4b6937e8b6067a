namespace Quarn;

/// <summary>The engine's 3D vector of three floats.</summary>
public struct EngineVector3 : IEquatable<EngineVector3>
{
    /// <summary>The x component.</summary>
    public float x;

    /// <summary>The y component.</summary>
    public float y;

    /// <summary>The z component.</summary>
    public float z;

    /// <summary>Creates a vector from its components.</summary>
    public EngineVector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>The vector (0, 0, 0).</summary>
    public static EngineVector3 Zero => default;

    /// <inheritdoc />
    public readonly bool Equals(EngineVector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is EngineVector3 other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <inheritdoc />
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");

    /// <summary>Component-wise equality of the two vectors.</summary>
    public static bool operator ==(EngineVector3 left, EngineVector3 right) => left.Equals(right);

    /// <summary>Component-wise inequality of the two vectors.</summary>
    public static bool operator !=(EngineVector3 left, EngineVector3 right) => !left.Equals(right);
}
