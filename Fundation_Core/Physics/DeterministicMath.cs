namespace Kivra.Physics;

/// <summary>Double-precision sine, cosine, tangent and inverse functions that give the same bits on every device.</summary>
/// <remarks>
/// Only IEEE 754 square root and floor come from the platform; every product and sum is rounded on its
/// own in the order written, so the compiler must not fuse or reorder them.
/// </remarks>
public static class DeterministicMath
{
    /// <summary>The double nearest to π.</summary>
    public static readonly double PI = BitConverter.UInt64BitsToDouble(0x400921FB54442D18);

    /// <summary>The double nearest to 2π.</summary>
    public static readonly double TWO_PI = BitConverter.UInt64BitsToDouble(0x401921FB54442D18);

    /// <summary>The double nearest to π/2.</summary>
    public static readonly double HALF_PI = BitConverter.UInt64BitsToDouble(0x3FF921FB54442D18);

    /// <summary>The double nearest to π/4.</summary>
    public static readonly double QUARTER_PI = BitConverter.UInt64BitsToDouble(0x3FE921FB54442D18);

    // π/2 split so that n·HALF_PI_HI is exact for the quadrant counts that matter.
    private static readonly double HALF_PI_HI = BitConverter.UInt64BitsToDouble(0x3FF921FB54400000);
    private static readonly double HALF_PI_LO = BitConverter.UInt64BitsToDouble(0x3DD0B4611A626331);

    // The double nearest to tan(π/8); sqrt(2) - 1 computed in double is one unit higher and must not be used.
    private static readonly double AtanSwitch = BitConverter.UInt64BitsToDouble(0x3FDA827999FCEF32);

    private static readonly double S17 = BitConverter.UInt64BitsToDouble(0x3CE952C77030AD4A);
    private static readonly double S15 = BitConverter.UInt64BitsToDouble(0xBD6AE7F3E733B81F);
    private static readonly double S13 = BitConverter.UInt64BitsToDouble(0x3DE6124613A86D09);
    private static readonly double S11 = BitConverter.UInt64BitsToDouble(0xBE5AE64567F544E4);
    private static readonly double S9 = BitConverter.UInt64BitsToDouble(0x3EC71DE3A556C734);
    private static readonly double S7 = BitConverter.UInt64BitsToDouble(0xBF2A01A01A01A01A);
    private static readonly double S5 = BitConverter.UInt64BitsToDouble(0x3F81111111111111);
    private static readonly double S3 = BitConverter.UInt64BitsToDouble(0xBFC5555555555555);

    private static readonly double C16 = BitConverter.UInt64BitsToDouble(0x3D2AE7F3E733B81F);
    private static readonly double C14 = BitConverter.UInt64BitsToDouble(0xBDA93974A8C07C9D);
    private static readonly double C12 = BitConverter.UInt64BitsToDouble(0x3E21EED8EFF8D898);
    private static readonly double C10 = BitConverter.UInt64BitsToDouble(0xBE927E4FB7789F5C);
    private static readonly double C8 = BitConverter.UInt64BitsToDouble(0x3EFA01A01A01A01A);
    private static readonly double C6 = BitConverter.UInt64BitsToDouble(0xBF56C16C16C16C17);
    private static readonly double C4 = BitConverter.UInt64BitsToDouble(0x3FA5555555555555);

    private static readonly double A39 = BitConverter.UInt64BitsToDouble(0xBF9A41A41A41A41A);
    private static readonly double A37 = BitConverter.UInt64BitsToDouble(0x3F9BACF914C1BAD0);
    private static readonly double A35 = BitConverter.UInt64BitsToDouble(0xBF9D41D41D41D41D);
    private static readonly double A33 = BitConverter.UInt64BitsToDouble(0x3F9F07C1F07C1F08);
    private static readonly double A31 = BitConverter.UInt64BitsToDouble(0xBFA0842108421084);
    private static readonly double A29 = BitConverter.UInt64BitsToDouble(0x3FA1A7B9611A7B96);
    private static readonly double A27 = BitConverter.UInt64BitsToDouble(0xBFA2F684BDA12F68);
    private static readonly double A25 = BitConverter.UInt64BitsToDouble(0x3FA47AE147AE147B);
    private static readonly double A23 = BitConverter.UInt64BitsToDouble(0xBFA642C8590B2164);
    private static readonly double A21 = BitConverter.UInt64BitsToDouble(0x3FA8618618618618);
    private static readonly double A19 = BitConverter.UInt64BitsToDouble(0xBFAAF286BCA1AF28);
    private static readonly double A17 = BitConverter.UInt64BitsToDouble(0x3FAE1E1E1E1E1E1E);
    private static readonly double A15 = BitConverter.UInt64BitsToDouble(0xBFB1111111111111);
    private static readonly double A13 = BitConverter.UInt64BitsToDouble(0x3FB3B13B13B13B14);
    private static readonly double A11 = BitConverter.UInt64BitsToDouble(0xBFB745D1745D1746);
    private static readonly double A9 = BitConverter.UInt64BitsToDouble(0x3FBC71C71C71C71C);
    private static readonly double A7 = BitConverter.UInt64BitsToDouble(0xBFC2492492492492);
    private static readonly double A5 = BitConverter.UInt64BitsToDouble(0x3FC999999999999A);
    private static readonly double A3 = BitConverter.UInt64BitsToDouble(0xBFD5555555555555);

    /// <summary>Returns the IEEE 754 square root of <paramref name="x"/>.</summary>
    /// <param name="x">The operand.</param>
    /// <returns>The correctly rounded square root; NaN for a negative operand.</returns>
    public static double Sqrt(double x) => Math.Sqrt(x);

    // Horner form, innermost coefficient first; each step is a rounded product then a rounded sum.
    private static double SinPoly(double r)
    {
        double z = r * r;
        double p = S17;
        p = z * p + S15;
        p = z * p + S13;
        p = z * p + S11;
        p = z * p + S9;
        p = z * p + S7;
        p = z * p + S5;
        p = z * p + S3;
        return (z * p + 1.0) * r;
    }

    private static double CosPoly(double r)
    {
        double z = r * r;
        double p = C16;
        p = z * p + C14;
        p = z * p + C12;
        p = z * p + C10;
        p = z * p + C8;
        p = z * p + C6;
        p = z * p + C4;
        p = z * p + -0.5;
        return z * p + 1.0;
    }

    /// <summary>Computes the sine and the cosine of one angle with a single argument reduction.</summary>
    /// <param name="x">The angle in radians.</param>
    /// <param name="s">Receives sin x; its previous value is not read.</param>
    /// <param name="c">Receives cos x; its previous value is not read.</param>
    public static void SinCos(double x, ref double s, ref double c)
    {
        // Quadrant reduction: the division is by the full HALF_PI, the subtraction by its two halves.
        double n = Math.Floor(x / HALF_PI + 0.5);
        double r = (x + n * -HALF_PI_HI) + n * -HALF_PI_LO;
        int q = (int)(n + Math.Floor(n * 0.25) * -4.0);
        if (q < 0)
        {
            q += 4;
        }

        double sr = SinPoly(r);
        double cr = CosPoly(r);

        // Quadrant table without branches (random quadrants defeat branch prediction):
        // q = 0: (sr, cr), 1: (cr, -sr), 2: (-sr, -cr), 3: (-cr, sr). Negation only flips the sign bit,
        // so selecting and flipping bit patterns gives exactly the values of the table.
        long srBits = BitConverter.DoubleToInt64Bits(sr);
        long crBits = BitConverter.DoubleToInt64Bits(cr);
        long swap = -(long)(q & 1);
        long sinSign = (long)((q >> 1) & 1) << 63;
        long cosSign = (long)(((q + 1) >> 1) & 1) << 63;
        s = BitConverter.Int64BitsToDouble(((srBits & ~swap) | (crBits & swap)) ^ sinSign);
        c = BitConverter.Int64BitsToDouble(((crBits & ~swap) | (srBits & swap)) ^ cosSign);
    }

    /// <summary>Returns the sine of <paramref name="x"/>.</summary>
    /// <param name="x">The angle in radians.</param>
    /// <returns>The sine; NaN for a NaN or infinite argument.</returns>
    public static double Sin(double x)
    {
        double s = 0, c = 0;
        SinCos(x, ref s, ref c);
        return s;
    }

    /// <summary>Returns the cosine of <paramref name="x"/>.</summary>
    /// <param name="x">The angle in radians.</param>
    /// <returns>The cosine; NaN for a NaN or infinite argument.</returns>
    public static double Cos(double x)
    {
        double s = 0, c = 0;
        SinCos(x, ref s, ref c);
        return c;
    }

    /// <summary>Returns the tangent of <paramref name="x"/> as the quotient of its sine and cosine.</summary>
    /// <param name="x">The angle in radians.</param>
    /// <returns>The tangent; IEEE division rules apply where the cosine is exactly 0.</returns>
    public static double Tan(double x)
    {
        double s = 0, c = 0;
        SinCos(x, ref s, ref c);
        return s / c;
    }

    /// <summary>Returns the arctangent of <paramref name="x"/>.</summary>
    /// <param name="x">The tangent value.</param>
    /// <returns>The angle in radians in [−π/2, π/2]; a zero argument is returned with its sign.</returns>
    public static double Atan(double x)
    {
        if (x == 0)
        {
            return x;
        }

        if (x < 0)
        {
            return -AtanPositive(-x);
        }

        return AtanPositive(x);
    }

    // x > 0 or NaN.
    private static double AtanPositive(double x)
    {
        if (x > 1)
        {
            return HALF_PI - AtanUnit(1 / x);
        }

        return AtanUnit(x);
    }

    // 0 < x <= 1 or NaN.
    private static double AtanUnit(double x)
    {
        double baseAngle = 0;
        if (x > AtanSwitch)
        {
            baseAngle = QUARTER_PI;
            x = (x + -1.0) / (x + 1.0);
        }

        double z = x * x;
        double p = A39;
        p = z * p + A37;
        p = z * p + A35;
        p = z * p + A33;
        p = z * p + A31;
        p = z * p + A29;
        p = z * p + A27;
        p = z * p + A25;
        p = z * p + A23;
        p = z * p + A21;
        p = z * p + A19;
        p = z * p + A17;
        p = z * p + A15;
        p = z * p + A13;
        p = z * p + A11;
        p = z * p + A9;
        p = z * p + A7;
        p = z * p + A5;
        p = z * p + A3;
        return baseAngle + x * (z * p + 1.0);
    }

    /// <summary>Returns the angle of the point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    /// <param name="y">The vertical coordinate.</param>
    /// <param name="x">The horizontal coordinate.</param>
    /// <returns>The angle in radians in [−π, π]; +0 when both coordinates are zero.</returns>
    public static double Atan2(double y, double x)
    {
        if (x > 0)
        {
            return Atan(y / x);
        }

        if (x < 0)
        {
            double a = Atan(y / x);
            // -0 counts as y >= 0; a NaN y takes the second branch.
            return y >= 0 ? a + PI : a + -PI;
        }

        if (y > 0)
        {
            return HALF_PI;
        }

        if (y < 0)
        {
            return -HALF_PI;
        }

        return 0.0;
    }

    /// <summary>Returns the arcsine of <paramref name="x"/>, clamping the argument to [−1, 1].</summary>
    /// <param name="x">The sine value.</param>
    /// <returns>The angle in radians in [−π/2, π/2].</returns>
    public static double Asin(double x)
    {
        if (x > 1)
        {
            x = 1;
        }
        else if (x < -1)
        {
            x = -1;
        }

        return Atan2(x, Sqrt(1 - x * x));
    }

    /// <summary>Returns the arccosine of <paramref name="x"/> as π/2 minus its arcsine.</summary>
    /// <param name="x">The cosine value.</param>
    /// <returns>The angle in radians in [0, π].</returns>
    public static double Acos(double x) => HALF_PI - Asin(x);

    /// <summary>Returns the sine of a float angle, computed in double and rounded to float once.</summary>
    /// <param name="v">The angle in radians.</param>
    /// <returns>The sine rounded to float.</returns>
    public static float SinF(float v) => (float)Sin(v);

    /// <summary>Returns the cosine of a float angle, computed in double and rounded to float once.</summary>
    /// <param name="v">The angle in radians.</param>
    /// <returns>The cosine rounded to float.</returns>
    public static float CosF(float v) => (float)Cos(v);

    /// <summary>Returns the tangent of a float angle, computed in double and rounded to float once.</summary>
    /// <param name="v">The angle in radians.</param>
    /// <returns>The tangent rounded to float.</returns>
    public static float TanF(float v) => (float)Tan(v);

    /// <summary>Returns the angle of a float point, computed in double and rounded to float once.</summary>
    /// <param name="y">The vertical coordinate.</param>
    /// <param name="x">The horizontal coordinate.</param>
    /// <returns>The angle in radians rounded to float.</returns>
    public static float Atan2F(float y, float x) => (float)Atan2(y, x);

    /// <summary>Returns the arcsine of a float value, computed in double and rounded to float once.</summary>
    /// <param name="v">The sine value; clamped to [−1, 1].</param>
    /// <returns>The angle in radians rounded to float.</returns>
    public static float AsinF(float v) => (float)Asin(v);

    /// <summary>Returns the arccosine of a float value, computed in double and rounded to float once.</summary>
    /// <param name="v">The cosine value; clamped to [−1, 1].</param>
    /// <returns>The angle in radians rounded to float.</returns>
    public static float AcosF(float v) => (float)(HALF_PI - Asin(v));
}
