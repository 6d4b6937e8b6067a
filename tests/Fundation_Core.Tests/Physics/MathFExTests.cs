/*
 * Pins the scalar float helpers: constants, clamping, interpolation, trigonometry and powers.
 * Expected values are mostly given as bits or exact floats, so a change in rounding, in comparison
 * order or in the formula used fails a test even when the result looks equal in print. The tests
 * are independent and share no state.
 */
using Fundation_Core.Tests.Support;
using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

public class MathFExTests
{
    [Fact]
    public void Constants_HaveExactBitPatterns()
    {
        Bits.Equal(0x3C8EFA35u, MathFEx.Deg2Rad);
        // This lies one float step below the float nearest 180/π (0x42652EE1), so recomputing the
        // constant would change the bits.
        Bits.Equal(0x42652EE0u, MathFEx.Rad2Deg);
    }

    /// <summary>
    /// −0 keeps its sign because −0 &lt; 0 is false, while −1e-30 really is below zero and becomes
    /// +0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0x00000000u)]
    [InlineData(-1e-30f, 0x00000000u)]
    [InlineData(2f, 0x3F800000u)]
    [InlineData(0.5f, 0x3F000000u)]
    [InlineData(-0f, 0x80000000u)]
    [InlineData(float.PositiveInfinity, 0x3F800000u)]
    public void Clamp01_Values_ClampToUnitRange(float value, uint expected)
    {
        Bits.Equal(expected, MathFEx.Clamp01(value));
    }

    [Fact]
    public void Clamp01_NaN_IsReturnedUnchanged()
    {
        // Both bound comparisons are false for NaN, so the value falls through.
        Assert.True(float.IsNaN(MathFEx.Clamp01(float.NaN)));
    }

    /// <summary>
    /// Reversed bounds reveal the order: with min 10 and max 0, 5 is below min and gives 10,
    /// whereas testing max first would give 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0f, 10f)]
    [InlineData(20f, 10f, 0f, 0f)]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    public void Clamp_Float_TestsLowerBoundFirst(float value, float min, float max, float expected)
    {
        Bits.Equal(expected, MathFEx.Clamp(value, min, max));
    }

    /// <summary>
    /// `Math.Clamp` cannot replace this: it throws when min exceeds max.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 0, 10)]
    [InlineData(20, 10, 0, 0)]
    [InlineData(5, 0, 10, 5)]
    [InlineData(int.MinValue, 0, 10, 0)]
    [InlineData(int.MaxValue, 0, 10, 10)]
    public void Clamp_Int_TestsLowerBoundFirst(int value, int min, int max, int expected)
    {
        Assert.Equal(expected, MathFEx.Clamp(value, min, max));
    }

    [Fact]
    public void Clamp_NaN_IsReturnedUnchanged()
    {
        Assert.True(float.IsNaN(MathFEx.Clamp(float.NaN, 0f, 1f)));
    }

    /// <summary>
    /// At t = 0 the b term vanishes and at t = 1 the a term does, so neither endpoint picks up
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.25f, 1e7f)]
    [InlineData(123.456f, -0.001f)]
    public void Lerp_Endpoints_GiveTheEndpointsExactly(float a, float b)
    {
        Bits.Equal(a, MathFEx.Lerp(a, b, 0f));
        Bits.Equal(b, MathFEx.Lerp(a, b, 1f));
    }

    [Fact]
    public void Lerp_BeyondOne_Extrapolates()
    {
        // 3·2 + (1 − 2)·1 = 5; the factor is not clamped here, unlike in `Quaternion.Lerp`.
        Bits.Equal(5f, MathFEx.Lerp(1f, 3f, 2f));
        Bits.Equal(-1f, MathFEx.Lerp(1f, 3f, -1f));
    }

    [Fact]
    public void Lerp_WeightsBothEnds_NotStartPlusDelta()
    {
        // b·t + (1 − t)·a and a + (b − a)·t round differently here; the first form is the one kept.
        // 30000002, where 1e8 + (1 - 1e8)·0.7 gives 30000000.
        Bits.Equal(0x4BE4E1C1u, MathFEx.Lerp(1e8f, 1f, 0.7f));
    }

    /// <summary>
    /// −2.5 and 1e4 lie outside the domain of arcsine and arccosine; there the test asks only that
    /// both sides agree.
    /// </summary>
    [Theory]
    [InlineData(0.7f)]
    [InlineData(-2.5f)]
    [InlineData(1e4f)]
    public void Trigonometry_MatchesTheDeterministicFloatEntryPoints(float v)
    {
        Bits.Equal(DeterministicMath.SinF(v), MathFEx.Sin(v));
        Bits.Equal(DeterministicMath.CosF(v), MathFEx.Cos(v));
        Bits.Equal(DeterministicMath.TanF(v), MathFEx.Tan(v));
        Bits.Equal(DeterministicMath.Atan2F(v, -0.5f), MathFEx.Atan2(v, -0.5f));
        Bits.Equal(DeterministicMath.AsinF(v), MathFEx.Asin(v));
        Bits.Equal(DeterministicMath.AcosF(v), MathFEx.Acos(v));
    }

    [Fact]
    public void Pow_ExactPowers_RoundToFloat()
    {
        Bits.Equal(1024f, MathFEx.Pow(2f, 10f));
        Bits.Equal(0.25f, MathFEx.Pow(2f, -2f));
        Bits.Equal(1f, MathFEx.Pow(0f, 0f));
    }
}
