namespace Kivra.Physics;

/// <summary>Three-component float vector whose operations give the same bits on every device.</summary>
/// <remarks>
/// Each operation fixes which steps run in float and which in double; the explicit casts round every
/// float step and keep the compiler from carrying wider intermediates or fusing a product into a sum.
/// </remarks>
public struct Vector3 : IEquatable<Vector3>
{
    /// <summary>The x component.</summary>
    public float x;

    /// <summary>The y component.</summary>
    public float y;

    /// <summary>The z component.</summary>
    public float z;

    // Writable on purpose: game code may reassign them, and normalized and the shapes read the current values.
#pragma warning disable CA2211
    /// <summary>The vector (0, 0, 0); writable.</summary>
    public static Vector3 zero = new(0f, 0f, 0f);

    /// <summary>The vector (0, 1, 0); writable.</summary>
    public static Vector3 up = new(0f, 1f, 0f);

    /// <summary>The vector (1, 0, 0); writable.</summary>
    public static Vector3 right = new(1f, 0f, 0f);

    /// <summary>The vector (−1, 0, 0); writable.</summary>
    public static Vector3 left = new(-1f, 0f, 0f);
#pragma warning restore CA2211

    /// <summary>Creates a vector from its three components.</summary>
    /// <param name="x">The x component.</param>
    /// <param name="y">The y component.</param>
    /// <param name="z">The z component.</param>
    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>Gets a new vector (0, 0, 1).</summary>
    public static Vector3 forward => new(0f, 0f, 1f);

    /// <summary>Gets a new vector (1, 1, 1).</summary>
    public static Vector3 one => new(1f, 1f, 1f);

    /// <summary>Gets the squared length, summed in double and rounded to float once.</summary>
    public readonly float sqrMagnitude => SquaredLength(x, y, z);

    /// <summary>Gets this vector divided by its length; a vector equal to <see cref="zero"/> comes back unchanged.</summary>
    public readonly Vector3 normalized
    {
        get
        {
            if (x == zero.x && y == zero.y && z == zero.z)
            {
                return this;
            }

            float m = Distance();
            return new Vector3((float)(x / m), (float)(y / m), (float)(z / m));
        }
    }

    /// <summary>Overwrites the three components in place.</summary>
    /// <param name="x">The new x component.</param>
    /// <param name="y">The new y component.</param>
    /// <param name="z">The new z component.</param>
    public void Set(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>Returns the distance between two points, with the differences and their squares in double.</summary>
    /// <param name="a">The first point.</param>
    /// <param name="b">The second point.</param>
    /// <returns>The float square root of the squared distance rounded to float.</returns>
    public static float Distance(Vector3 a, Vector3 b) => FloatSqrt(PowerDistance(a, b));

    /// <summary>Returns the squared distance between two points, computed in double and rounded to float once.</summary>
    /// <param name="a">The first point.</param>
    /// <param name="b">The second point.</param>
    /// <returns>The squared distance.</returns>
    public static float PowerDistance(Vector3 a, Vector3 b)
    {
        double dx = (double)a.x - (double)b.x;
        double dy = (double)a.y - (double)b.y;
        double dz = (double)a.z - (double)b.z;
        return (float)((dx * dx + dy * dy) + dz * dz);
    }

    /// <summary>Returns the length of this vector.</summary>
    /// <returns>The float square root of <see cref="sqrMagnitude"/>.</returns>
    public readonly float Distance() => FloatSqrt(SquaredLength(x, y, z));

    /// <summary>Returns the length of <paramref name="vector"/>.</summary>
    /// <param name="vector">The vector to measure.</param>
    /// <returns>The same value as <paramref name="vector"/>.Distance().</returns>
    public static float Magnitude(Vector3 vector) => vector.Distance();

    /// <summary>Returns the squared length of <paramref name="a"/>.</summary>
    /// <param name="a">The vector to measure.</param>
    /// <returns>The same value as <paramref name="a"/>.sqrMagnitude.</returns>
    public static float SqrMagnitude(Vector3 a) => SquaredLength(a.x, a.y, a.z);

    /// <summary>Returns the dot product, summed in double and rounded to float once.</summary>
    /// <param name="lhs">The first vector.</param>
    /// <param name="rhs">The second vector.</param>
    /// <returns>The dot product.</returns>
    public static float Dot(Vector3 lhs, Vector3 rhs) => DoubleDot(lhs, rhs);

    /// <summary>Returns the cross product, each product and difference in float.</summary>
    /// <param name="a">The first vector.</param>
    /// <param name="b">The second vector.</param>
    /// <returns>a × b.</returns>
    public static Vector3 Cross(Vector3 a, Vector3 b) => new(
        (float)((float)(a.y * b.z) - (float)(a.z * b.y)),
        (float)((float)(a.z * b.x) - (float)(a.x * b.z)),
        (float)((float)(a.x * b.y) - (float)(a.y * b.x)));

    /// <summary>Divides this vector by its length in place when the length is positive.</summary>
    /// <returns>The length before the change; a zero or NaN length leaves the vector unchanged.</returns>
    public float Normalize()
    {
        float m = Distance();
        if (m > 0f)
        {
            x = (float)(x / m);
            y = (float)(y / m);
            z = (float)(z / m);
        }

        return m;
    }

    /// <summary>Interpolates per component from <paramref name="o"/> to <paramref name="v"/> without clamping <paramref name="t"/>.</summary>
    /// <param name="o">The vector at t = 0.</param>
    /// <param name="v">The vector at t = 1.</param>
    /// <param name="t">The interpolation factor.</param>
    /// <returns>o + (v − o)·t, each step in float.</returns>
    public static Vector3 Lerp(Vector3 o, Vector3 v, float t) => new(
        (float)(o.x + (float)((float)(v.x - o.x) * t)),
        (float)(o.y + (float)((float)(v.y - o.y) * t)),
        (float)(o.z + (float)((float)(v.z - o.z) * t)));

    /// <summary>Reflects <paramref name="incident"/> off the plane with normal <paramref name="normal"/>.</summary>
    /// <param name="incident">The incoming direction.</param>
    /// <param name="normal">The plane's normal; not normalised here.</param>
    /// <returns>incident − normal·(2·dot).</returns>
    public static Vector3 Reflect(Vector3 incident, Vector3 normal)
    {
        float d = DoubleDot(incident, normal);
        float k = (float)(d + d);
        return new Vector3(
            (float)(incident.x - (float)(normal.x * k)),
            (float)(incident.y - (float)(normal.y * k)),
            (float)(incident.z - (float)(normal.z * k)));
    }

    /// <summary>Returns the angle in degrees between two vectors.</summary>
    /// <param name="from">The first vector.</param>
    /// <param name="to">The second vector.</param>
    /// <returns>The angle in [0, 180]; 0 when either vector has zero length.</returns>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float mf = Magnitude(from);
        float mt = Magnitude(to);
        if (mf == 0f || mt == 0f)
        {
            return 0f;
        }

        float d = DoubleDot(from, to);
        float c = (float)(d / (float)(mf * mt));
        if (c < -1f)
        {
            c = -1f;
        }
        else if (c > 1f)
        {
            c = 1f;
        }

        float radians = (float)(DeterministicMath.HALF_PI - DeterministicMath.Asin(c));
        return (float)(radians * MathFEx.Rad2Deg);
    }

    /// <summary>Maps a 3D position to the 2D plane used by the game.</summary>
    /// <param name="yUseZ">True for (x, z, z), false for (x, z, y).</param>
    /// <returns>The mapped vector.</returns>
    public readonly Vector3 To2DPos(bool yUseZ = true) => yUseZ ? new Vector3(x, z, z) : new Vector3(x, z, y);

    /// <summary>Returns the direction that the rotation given by these Euler angles in degrees gives to the forward axis.</summary>
    /// <returns>(0, 0, 1) rotated by <see cref="Quaternion.Euler"/> of this vector.</returns>
    public readonly Vector3 GetForward() => Quaternion.QuaternionRotate(Quaternion.Euler(this), new Vector3(0f, 0f, 1f));

    /// <summary>Adds two vectors per component in float.</summary>
    /// <param name="a">The first vector.</param>
    /// <param name="b">The second vector.</param>
    /// <returns>The sum.</returns>
    public static Vector3 operator +(Vector3 a, Vector3 b) =>
        new((float)(a.x + b.x), (float)(a.y + b.y), (float)(a.z + b.z));

    /// <summary>Subtracts two vectors per component in float.</summary>
    /// <param name="a">The first vector.</param>
    /// <param name="b">The vector to subtract.</param>
    /// <returns>The difference.</returns>
    public static Vector3 operator -(Vector3 a, Vector3 b) =>
        new((float)(a.x - b.x), (float)(a.y - b.y), (float)(a.z - b.z));

    /// <summary>Negates every component.</summary>
    /// <param name="a">The vector to negate.</param>
    /// <returns>(−a.x, −a.y, −a.z).</returns>
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);

    /// <summary>Scales a vector per component in float.</summary>
    /// <param name="a">The vector.</param>
    /// <param name="d">The factor.</param>
    /// <returns>The scaled vector.</returns>
    public static Vector3 operator *(Vector3 a, float d) =>
        new((float)(a.x * d), (float)(a.y * d), (float)(a.z * d));

    /// <summary>Scales a vector per component in float; the same bits as the other operand order.</summary>
    /// <param name="d">The factor.</param>
    /// <param name="a">The vector.</param>
    /// <returns>The scaled vector.</returns>
    public static Vector3 operator *(float d, Vector3 a) => a * d;

    /// <summary>Divides every component by <paramref name="d"/> in float (three divisions, no reciprocal).</summary>
    /// <param name="a">The vector.</param>
    /// <param name="d">The divisor.</param>
    /// <returns>The divided vector.</returns>
    public static Vector3 operator /(Vector3 a, float d) =>
        new((float)(a.x / d), (float)(a.y / d), (float)(a.z / d));

    /// <summary>Compares the components exactly: +0 equals −0 and NaN equals nothing.</summary>
    /// <param name="a">The first vector.</param>
    /// <param name="b">The second vector.</param>
    /// <returns>True when all three components are equal.</returns>
    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;

    /// <summary>Negation of the equality operator.</summary>
    /// <param name="a">The first vector.</param>
    /// <param name="b">The second vector.</param>
    /// <returns>True when any component differs or is NaN.</returns>
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>Compares with another object by exact component equality.</summary>
    /// <param name="other">The object to compare with.</param>
    /// <returns>False when <paramref name="other"/> is not a <see cref="Vector3"/>; otherwise the equality operator's result.</returns>
    public override readonly bool Equals(object? other) => other is Vector3 v && this == v;

    /// <summary>Returns a hash that is equal for +0 and −0 and for every NaN.</summary>
    /// <returns>The hash of the three component patterns.</returns>
    public override readonly int GetHashCode() => HashBits(x) ^ (HashBits(y) << 2) ^ (HashBits(z) >> 2);

    /// <summary>Compares with another vector by exact component equality.</summary>
    /// <param name="other">The vector to compare with.</param>
    /// <returns>The equality operator's result.</returns>
    public readonly bool Equals(Vector3 other) => this == other;

    private static float SquaredLength(float x, float y, float z) =>
        (float)(((double)x * (double)x + (double)y * (double)y) + (double)z * (double)z);

    private static float DoubleDot(Vector3 a, Vector3 b) =>
        (float)(((double)a.x * (double)b.x + (double)a.y * (double)b.y) + (double)a.z * (double)b.z);

    // The double square root of a float, rounded to float, is the correctly rounded float square root.
    private static float FloatSqrt(float f) => (float)Math.Sqrt(f);

    private static int HashBits(float f)
    {
        if (f == 0f)
        {
            return 0;
        }

        int bits = BitConverter.SingleToInt32Bits(f);
        return float.IsNaN(f) ? bits & 0x7F800000 : bits;
    }
}
