using Kivra.Physics;

/// <summary>Single-precision conveniences: angle factors, clamps, interpolation and the deterministic float trigonometry.</summary>
/// <remarks>Lives in the global namespace so game code reaches it without an import.</remarks>
public static class MathFEx
{
    /// <summary>The float nearest to π/180, the factor from degrees to radians.</summary>
    public static readonly float Deg2Rad = BitConverter.UInt32BitsToSingle(0x3C8EFA35);

    /// <summary>The factor from radians to degrees, one unit in the last place below the float nearest to 180/π.</summary>
    public static readonly float Rad2Deg = BitConverter.UInt32BitsToSingle(0x42652EE0);

    /// <summary>Clamps <paramref name="value"/> to [0, 1]; NaN and −0 are returned unchanged.</summary>
    /// <param name="value">The value to clamp.</param>
    /// <returns>The clamped value.</returns>
    public static float Clamp01(float value)
    {
        if (value < 0f)
        {
            return 0f;
        }

        return value > 1f ? 1f : value;
    }

    /// <summary>Interpolates linearly from <paramref name="a"/> to <paramref name="b"/> without clamping <paramref name="t"/>.</summary>
    /// <param name="a">The value at t = 0.</param>
    /// <param name="b">The value at t = 1.</param>
    /// <param name="t">The interpolation factor.</param>
    /// <returns>b·t + (1 − t)·a, each step rounded to float.</returns>
    public static float Lerp(float a, float b, float t)
    {
        float oneMinusT = (float)(1f - t);
        float left = (float)(b * t);
        float right = (float)(oneMinusT * a);
        return (float)(left + right);
    }

    /// <summary>Clamps <paramref name="value"/> to [<paramref name="min"/>, <paramref name="max"/>], testing the lower bound first.</summary>
    /// <param name="value">The value to clamp.</param>
    /// <param name="min">The lower bound.</param>
    /// <param name="max">The upper bound.</param>
    /// <returns>min when value is below it, otherwise max when value is above it, otherwise value.</returns>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    /// <summary>Clamps <paramref name="value"/> to [<paramref name="min"/>, <paramref name="max"/>], testing the lower bound first.</summary>
    /// <param name="value">The value to clamp.</param>
    /// <param name="min">The lower bound.</param>
    /// <param name="max">The upper bound.</param>
    /// <returns>min when value is below it, otherwise max when value is above it, otherwise value.</returns>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    /// <summary>Returns the deterministic sine of a float angle.</summary>
    /// <param name="f">The angle in radians.</param>
    /// <returns>The same bits as <see cref="DeterministicMath.SinF"/>.</returns>
    public static float Sin(float f) => DeterministicMath.SinF(f);

    /// <summary>Returns the deterministic cosine of a float angle.</summary>
    /// <param name="f">The angle in radians.</param>
    /// <returns>The same bits as <see cref="DeterministicMath.CosF"/>.</returns>
    public static float Cos(float f) => DeterministicMath.CosF(f);

    /// <summary>Returns the deterministic tangent of a float angle.</summary>
    /// <param name="f">The angle in radians.</param>
    /// <returns>The same bits as <see cref="DeterministicMath.TanF"/>.</returns>
    public static float Tan(float f) => DeterministicMath.TanF(f);

    /// <summary>Returns the deterministic angle of a float point.</summary>
    /// <param name="y">The vertical coordinate.</param>
    /// <param name="x">The horizontal coordinate.</param>
    /// <returns>The same bits as <see cref="DeterministicMath.Atan2F"/>.</returns>
    public static float Atan2(float y, float x) => DeterministicMath.Atan2F(y, x);

    /// <summary>Returns the deterministic arcsine of a float value.</summary>
    /// <param name="f">The sine value; clamped to [−1, 1].</param>
    /// <returns>The same bits as <see cref="DeterministicMath.AsinF"/>.</returns>
    public static float Asin(float f) => DeterministicMath.AsinF(f);

    /// <summary>Returns the deterministic arccosine of a float value.</summary>
    /// <param name="f">The cosine value; clamped to [−1, 1].</param>
    /// <returns>The same bits as <see cref="DeterministicMath.AcosF"/>.</returns>
    public static float Acos(float f) => DeterministicMath.AcosF(f);

    /// <summary>Raises <paramref name="b"/> to the power <paramref name="e"/> with the platform's double power function.</summary>
    /// <param name="b">The base.</param>
    /// <param name="e">The exponent.</param>
    /// <returns>The power rounded to float; unlike the rest of this class it may differ between devices.</returns>
    public static float Pow(float b, float e) => (float)Math.Pow(b, e);
}
