namespace Quarn;

/// <summary>The engine's four-component float vector.</summary>
public struct EngineVector4 : IEquatable<EngineVector4>
{
    /// <summary>The x component.</summary>
    public float x;

    /// <summary>The y component.</summary>
    public float y;

    /// <summary>The z component.</summary>
    public float z;

    /// <summary>The w component.</summary>
    public float w;

    /// <summary>Creates a vector from its components.</summary>
    public EngineVector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <inheritdoc />
    public readonly bool Equals(EngineVector4 other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is EngineVector4 other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    /// <inheritdoc />
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z}, {w})");

    /// <summary>Component-wise equality of the two vectors.</summary>
    public static bool operator ==(EngineVector4 left, EngineVector4 right) => left.Equals(right);

    /// <summary>Component-wise inequality of the two vectors.</summary>
    public static bool operator !=(EngineVector4 left, EngineVector4 right) => !left.Equals(right);
}
