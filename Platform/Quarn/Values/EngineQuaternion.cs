namespace Quarn;

/// <summary>The engine's rotation of four floats x, y, z, w.</summary>
public struct EngineQuaternion : IEquatable<EngineQuaternion>
{
    /// <summary>The x component.</summary>
    public float x;

    /// <summary>The y component.</summary>
    public float y;

    /// <summary>The z component.</summary>
    public float z;

    /// <summary>The w component.</summary>
    public float w;

    /// <summary>Creates a rotation from its components.</summary>
    public EngineQuaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>The rotation (0, 0, 0, 1).</summary>
    public static EngineQuaternion Identity => new(0f, 0f, 0f, 1f);

    /// <inheritdoc />
    public readonly bool Equals(EngineQuaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is EngineQuaternion other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    /// <inheritdoc />
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z}, {w})");

    /// <summary>Component-wise equality of the two rotations.</summary>
    public static bool operator ==(EngineQuaternion left, EngineQuaternion right) => left.Equals(right);

    /// <summary>Component-wise inequality of the two rotations.</summary>
    public static bool operator !=(EngineQuaternion left, EngineQuaternion right) => !left.Equals(right);
}
