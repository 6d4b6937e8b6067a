namespace Quarn;

/// <summary>The engine's 2D vector of two floats.</summary>
public struct EngineVector2 : IEquatable<EngineVector2>
{
    /// <summary>The x component.</summary>
    public float x;

    /// <summary>The y component.</summary>
    public float y;

    /// <summary>Creates a vector from its components.</summary>
    public EngineVector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>The vector (0, 0).</summary>
    public static EngineVector2 Zero => default;

    /// <inheritdoc />
    public readonly bool Equals(EngineVector2 other) => x.Equals(other.x) && y.Equals(other.y);

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is EngineVector2 other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <inheritdoc />
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");

    /// <summary>Component-wise equality of the two vectors.</summary>
    public static bool operator ==(EngineVector2 left, EngineVector2 right) => left.Equals(right);

    /// <summary>Component-wise inequality of the two vectors.</summary>
    public static bool operator !=(EngineVector2 left, EngineVector2 right) => !left.Equals(right);
}
