namespace Kivra.Physics;

/// <summary>Float rotation value whose construction, interpolation and application give the same bits on every device.</summary>
/// <remarks>
/// (x, y, z) is the vector part and w the scalar part; a vector v is rotated as q·v·q⁻¹ with the Hamilton
/// product. Every float step is cast back to float so that no wider intermediate or fused product survives.
/// </remarks>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>The version of the numeric rules that every result of these math types follows bit for bit.</summary>
    public static readonly int DeterministicMathVersion = 3;

    // Writable on purpose: LookRotation hands out its current value for a zero direction.
#pragma warning disable CA2211
    /// <summary>The rotation (0, 0, 0, 1); writable.</summary>
    public static Quaternion identity = new(0f, 0f, 0f, 1f);
#pragma warning restore CA2211

    private static readonly float PoleLimit = BitConverter.UInt32BitsToSingle(0x3EFFBE77);
    private static readonly float NegativePoleLimit = BitConverter.UInt32BitsToSingle(0xBEFFBE77);
    private static readonly float SlerpLinearLimit = BitConverter.UInt32BitsToSingle(0x3F7FDF3B);

    /// <summary>The x component of the vector part.</summary>
    public float x;

    /// <summary>The y component of the vector part.</summary>
    public float y;

    /// <summary>The z component of the vector part.</summary>
    public float z;

    /// <summary>The scalar part.</summary>
    public float w;

    /// <summary>Creates a quaternion from its four components without normalising them.</summary>
    /// <param name="x">The x component of the vector part.</param>
    /// <param name="y">The y component of the vector part.</param>
    /// <param name="z">The z component of the vector part.</param>
    /// <param name="w">The scalar part.</param>
    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>Gets the Euler angles in degrees, each in (−180, 180], for which the rotation about z, then x, then y gives this rotation.</summary>
    public readonly Vector3 eulerAngles
    {
        get
        {
            float unit = (float)((float)((float)((float)(x * x) + (float)(y * y)) + (float)(z * z)) + (float)(w * w));
            float test = (float)((float)(w * x) - (float)(y * z));
            float ex;
            float ey;
            float ez;
            if (test > (float)(unit * PoleLimit))
            {
                ex = 90f;
                float a = (float)DeterministicMath.Atan2(y, x);
                ey = (float)(2f * a);
                ey = (float)(ey * MathFEx.Rad2Deg);
                ez = 0f;
            }
            else if (test < (float)(unit * NegativePoleLimit))
            {
                ex = -90f;
                float a = (float)DeterministicMath.Atan2(y, x);
                ey = (float)((float)(a * -2f) * MathFEx.Rad2Deg);
                ez = 0f;
            }
            else
            {
                double dx = x, dy = y, dz = z, dw = w;
                double p = (float)(2.0 * (dw * dx - dy * dz));
                ex = (float)((float)DeterministicMath.Asin(p) * MathFEx.Rad2Deg);

                double yNum = (float)(2.0 * (dw * dy + dz * dx));
                double yDen = (float)(1.0 - 2.0 * (dy * dy + dx * dx));
                ey = (float)((float)DeterministicMath.Atan2(yNum, yDen) * MathFEx.Rad2Deg);

                double zNum = (float)(2.0 * (dw * dz + dy * dx));
                double zDen = (float)(1.0 - 2.0 * (dz * dz + dx * dx));
                ez = (float)((float)DeterministicMath.Atan2(zNum, zDen) * MathFEx.Rad2Deg);
            }

            return new Vector3(WrapAngle(ex), WrapAngle(ey), WrapAngle(ez));
        }
    }

    /// <summary>Builds the rotation from Euler angles in degrees: about x first, then y, then z.</summary>
    /// <param name="euler">The angles in degrees.</param>
    /// <returns>qz·qy·qx.</returns>
    public static Quaternion Euler(Vector3 euler)
    {
        double hx = HalfAngleRadians(euler.x);
        double hy = HalfAngleRadians(euler.y);
        double hz = HalfAngleRadians(euler.z);
        float sx = (float)DeterministicMath.Sin(hx);
        float cx = (float)DeterministicMath.Cos(hx);
        float sy = (float)DeterministicMath.Sin(hy);
        float cy = (float)DeterministicMath.Cos(hy);
        float sz = (float)DeterministicMath.Sin(hz);
        float cz = (float)DeterministicMath.Cos(hz);

        float sxcy = (float)(sx * cy);
        float cxsy = (float)(cx * sy);
        float cxcy = (float)(cx * cy);
        float sxsy = (float)(sx * sy);
        return new Quaternion(
            (float)((float)(sxcy * cz) - (float)(cxsy * sz)),
            (float)((float)(sxcy * sz) + (float)(cxsy * cz)),
            (float)((float)(cxcy * sz) - (float)(sxsy * cz)),
            (float)((float)(sxsy * sz) + (float)(cxcy * cz)));
    }

    /// <summary>Interpolates per component along the shorter arc; the result is not normalised.</summary>
    /// <param name="a">The rotation at t = 0.</param>
    /// <param name="b">The rotation at t = 1.</param>
    /// <param name="t">The factor, clamped to [0, 1].</param>
    /// <returns>a + t·(b′ − a), where b′ is b or −b, whichever lies on the shorter arc.</returns>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = ClampUnit(t);
        if (Dot(a, b) < 0f)
        {
            b = Negate(b);
        }

        return new Quaternion(
            (float)(a.x + (float)(t * (float)(b.x - a.x))),
            (float)(a.y + (float)(t * (float)(b.y - a.y))),
            (float)(a.z + (float)(t * (float)(b.z - a.z))),
            (float)(a.w + (float)(t * (float)(b.w - a.w))));
    }

    /// <summary>Interpolates spherically along the shorter arc, falling back to <see cref="Lerp"/> for nearly equal rotations.</summary>
    /// <param name="a">The rotation at t = 0.</param>
    /// <param name="b">The rotation at t = 1.</param>
    /// <param name="t">The factor, clamped to [0, 1].</param>
    /// <returns>The interpolated rotation.</returns>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = ClampUnit(t);
        float dot = Dot(a, b);
        if (dot < 0f)
        {
            dot = -dot;
            b = Negate(b);
        }

        if (dot > SlerpLinearLimit)
        {
            return Lerp(a, b, t);
        }

        float theta0 = (float)(DeterministicMath.HALF_PI - DeterministicMath.Asin(dot));
        float theta = (float)(t * theta0);
        float sinTheta = (float)DeterministicMath.Sin(theta);
        float sinTheta0 = (float)DeterministicMath.Sin(theta0);
        float cosTheta = (float)DeterministicMath.Cos(theta);

        float wb = (float)(sinTheta / sinTheta0);
        float wa = (float)(cosTheta - (float)((float)(dot * sinTheta) / sinTheta0));
        return new Quaternion(
            (float)((float)(b.x * wb) + (float)(a.x * wa)),
            (float)((float)(b.y * wb) + (float)(a.y * wa)),
            (float)((float)(b.z * wb) + (float)(a.z * wa)),
            (float)((float)(b.w * wb) + (float)(a.w * wa)));
    }

    /// <summary>Returns the rotation that turns (0, 0, 1) to <paramref name="forward"/> with (0, 1, 0) as the upward hint.</summary>
    /// <param name="forward">The viewing direction.</param>
    /// <returns>The rotation; the current <see cref="identity"/> for a zero direction.</returns>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, new Vector3(0f, 1f, 0f));

    /// <summary>Returns the rotation that turns (0, 0, 1) to <paramref name="forward"/> with <paramref name="up"/> as the upward hint.</summary>
    /// <param name="forward">The viewing direction.</param>
    /// <param name="up">The upward hint; a fallback right axis is used when it is zero or parallel to forward.</param>
    /// <returns>The rotation; the current <see cref="identity"/> for a zero direction.</returns>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.normalized;
        Vector3 u = up.normalized;
        if (f.sqrMagnitude == 0f)
        {
            return identity;
        }

        Vector3 r = Vector3.Cross(u, f).normalized;
        if (r.sqrMagnitude == 0f)
        {
            r = Math.Abs(f.x) > Math.Abs(f.z) ? new Vector3(-f.y, f.x, 0f) : new Vector3(0f, -f.z, f.y);
            r = r.normalized;
        }

        Vector3 u2 = Vector3.Cross(f, r).normalized;

        // Matrix columns r, u2, f.
        float m00 = r.x, m01 = u2.x, m02 = f.x;
        float m10 = r.y, m11 = u2.y, m12 = f.y;
        float m20 = r.z, m21 = u2.z, m22 = f.z;

        float trace = (float)((float)(m00 + m11) + m22);
        if (trace > 0f)
        {
            float s = TwiceSqrt((float)(trace + 1f));
            return new Quaternion(
                (float)((float)(m21 - m12) / s),
                (float)((float)(m02 - m20) / s),
                (float)((float)(m10 - m01) / s),
                (float)(s * 0.25f));
        }

        if (m00 > m22 && m00 > m11)
        {
            float s = TwiceSqrt((float)((float)((float)(1f + m00) - m11) - m22));
            return new Quaternion(
                (float)(s * 0.25f),
                (float)((float)(m01 + m10) / s),
                (float)((float)(m02 + m20) / s),
                (float)((float)(m21 - m12) / s));
        }

        if (m11 > m22)
        {
            float s = TwiceSqrt((float)((float)((float)(1f + m11) - m00) - m22));
            return new Quaternion(
                (float)((float)(m01 + m10) / s),
                (float)(s * 0.25f),
                (float)((float)(m12 + m21) / s),
                (float)((float)(m02 - m20) / s));
        }

        float sz = TwiceSqrt((float)((float)((float)(1f + m22) - m00) - m11));
        return new Quaternion(
            (float)((float)(m02 + m20) / sz),
            (float)((float)(m12 + m21) / sz),
            (float)(sz * 0.25f),
            (float)((float)(m10 - m01) / sz));
    }

    /// <summary>Rotates <paramref name="v"/> by <paramref name="q"/>, computing in double and rounding each component once.</summary>
    /// <param name="q">The rotation; used as it is, not normalised.</param>
    /// <param name="v">The vector to rotate.</param>
    /// <returns>The rotated vector.</returns>
    public static Vector3 QuaternionRotate(Quaternion q, Vector3 v) => new RotationMatrix(q).Apply(v);

    /// <summary>Rotates <paramref name="direction"/> by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    /// <param name="direction">The vector to rotate.</param>
    /// <param name="axis">The rotation axis; not normalised first, the built rotation is.</param>
    /// <param name="angle">The angle in degrees.</param>
    /// <returns>The rotated vector.</returns>
    public static Vector3 RotateDirectionAroundAxis(Vector3 direction, Vector3 axis, float angle)
    {
        double h = HalfAngleRadians(angle);
        float s = (float)DeterministicMath.Sin(h);
        float c = (float)DeterministicMath.Cos(h);
        var q = new Quaternion((float)(axis.x * s), (float)(axis.y * s), (float)(axis.z * s), c);

        float len = (float)Math.Sqrt((float)((float)((float)((float)(q.x * q.x) + (float)(q.y * q.y)) + (float)(q.z * q.z)) + (float)(q.w * q.w)));
        if (len > 0f)
        {
            q.x = (float)(q.x / len);
            q.y = (float)(q.y / len);
            q.z = (float)(q.z / len);
            q.w = (float)(q.w / len);
        }

        return QuaternionRotate(q, direction);
    }

    /// <summary>Compares the four components exactly: +0 equals −0 and NaN equals nothing.</summary>
    /// <param name="other">The rotation to compare with.</param>
    /// <returns>True when all four components are equal.</returns>
    public readonly bool Equals(Quaternion other) => x == other.x && y == other.y && z == other.z && w == other.w;

    // The exact float remainder keeps the sign of the angle; a tiny negative angle rounds up to 360.
    private static float NormalizeAngle(float angle)
    {
        float r = angle % 360f;
        return r < 0f ? (float)(r + 360f) : r;
    }

    private static float WrapAngle(float angle)
    {
        float r = NormalizeAngle(angle);
        return r > 180f ? (float)(r + -360f) : r;
    }

    private static double HalfAngleRadians(float degrees) => (float)((float)(degrees * MathFEx.Deg2Rad) * 0.5f);

    private static float TwiceSqrt(float value)
    {
        float q = (float)Math.Sqrt(value);
        return (float)(q + q);
    }

    private static float ClampUnit(float t)
    {
        if (t < 0f)
        {
            return 0f;
        }

        return t > 1f ? 1f : t;
    }

    private static float Dot(Quaternion a, Quaternion b) =>
        (float)((float)((float)((float)(a.x * b.x) + (float)(a.y * b.y)) + (float)(a.z * b.z)) + (float)(a.w * b.w));

    private static Quaternion Negate(Quaternion q) => new(-q.x, -q.y, -q.z, -q.w);

    /// <summary>The rotation as a double matrix, so that several vectors can be turned by one rotation with the same bits as <see cref="QuaternionRotate"/>.</summary>
    internal readonly struct RotationMatrix
    {
        private readonly double _m00, _m01, _m02, _m10, _m11, _m12, _m20, _m21, _m22;

        public RotationMatrix(Quaternion q)
        {
            double x = q.x, y = q.y, z = q.z, w = q.w;
            double x2 = x + x, y2 = y + y, z2 = z + z;
            double xx = x2 * x, yy = y2 * y, zz = z2 * z;
            double xy = y2 * x, xz = z2 * x, yz = z2 * y;
            double wx = x2 * w, wy = y2 * w, wz = z2 * w;

            _m00 = (1.0 - yy) - zz;
            _m01 = xy - wz;
            _m02 = xz + wy;
            _m10 = xy + wz;
            _m11 = (1.0 - xx) - zz;
            _m12 = yz - wx;
            _m20 = xz - wy;
            _m21 = yz + wx;
            _m22 = (1.0 - xx) - yy;
        }

        public Vector3 Apply(Vector3 v)
        {
            double vx = v.x, vy = v.y, vz = v.z;
            return new Vector3(
                (float)((_m00 * vx + _m01 * vy) + _m02 * vz),
                (float)((_m10 * vx + _m11 * vy) + _m12 * vz),
                (float)((_m20 * vx + _m21 * vy) + _m22 * vz));
        }
    }
}
