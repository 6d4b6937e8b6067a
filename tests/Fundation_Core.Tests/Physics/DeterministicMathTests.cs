using Fundation_Core.Tests.Support;
using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

public class DeterministicMathTests
{
    [Fact]
    public void Constants_HaveExactBitPatterns()
    {
        // The four patterns share one mantissa and differ only in the exponent, since doubling or
        // halving a double is exact.
        Bits.Equal(0x400921FB54442D18UL, DeterministicMath.PI);
        Bits.Equal(0x401921FB54442D18UL, DeterministicMath.TWO_PI);
        Bits.Equal(0x3FF921FB54442D18UL, DeterministicMath.HALF_PI);
        Bits.Equal(0x3FE921FB54442D18UL, DeterministicMath.QUARTER_PI);
    }

    [Theory]
    [InlineData(0x3FF0000000000000UL, 0x3FEAED548F090CEEUL, 0x3FE14A280FB5068CUL)] // 1.0
    [InlineData(0x3FE0000000000000UL, 0x3FDEAEE8744B05F0UL, 0x3FEC1528065B7D50UL)] // 0.5
    public void SinCos_GoldenArguments_GiveExactBits(ulong x, ulong sin, ulong cos)
    {
        Bits.Equal(sin, DeterministicMath.Sin(Bits.D(x)));
        Bits.Equal(cos, DeterministicMath.Cos(Bits.D(x)));
    }

    [Fact]
    public void Cos_Hundred_TakesReductionAndGivesExactBits()
    {
        // Sixteen full turns are about 100.53, so 100 reduces to roughly -0.53, whose cosine is
        // about 0.862.
        Bits.Equal(0x3FEB981DBF665FE0UL, DeterministicMath.Cos(100.0));
    }

    [Theory]
    [InlineData(0x3FE0000000000000UL, 0x3FDDAC670561BB4FUL)] // 0.5: polynomial branch
    [InlineData(0x4000000000000000UL, 0x3FF1B6E192EBBE44UL)] // 2.0: reciprocal branch

    // Around the reduction's switch point, the double nearest to tan(π/8): at it and below, the
    // polynomial; above, the reduced argument. Bits worked out step by step in double apart from
    // this code. Two units above, the reduced branch gives one unit below what the polynomial
    // would, so a switch point moved up to sqrt(2) - 1 computed in double shows there.
    [InlineData(0x3FDA827999FCEF30UL, 0x3FD921FB54442D16UL)] // two units below
    [InlineData(0x3FDA827999FCEF31UL, 0x3FD921FB54442D17UL)] // one unit below
    [InlineData(0x3FDA827999FCEF32UL, 0x3FD921FB54442D18UL)] // the switch point
    [InlineData(0x3FDA827999FCEF33UL, 0x3FD921FB54442D19UL)] // one unit above
    [InlineData(0x3FDA827999FCEF34UL, 0x3FD921FB54442D19UL)] // two units above
    public void Atan_GoldenArguments_GiveExactBits(ulong x, ulong expected)
    {
        Bits.Equal(expected, DeterministicMath.Atan(Bits.D(x)));
    }

    [Fact]
    public void Sin_SignedZero_KeepsSign()
    {
        // Compared as bits because 0.0 == -0.0 is true and would hide a lost sign.
        Bits.Equal(0x0000000000000000UL, DeterministicMath.Sin(0.0));
        Bits.Equal(0x8000000000000000UL, DeterministicMath.Sin(-0.0));
        Bits.Equal(0x3FF0000000000000UL, DeterministicMath.Cos(0.0));
        Bits.Equal(0x3FF0000000000000UL, DeterministicMath.Cos(-0.0));
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(2.0)]
    [InlineData(-4.0)]
    [InlineData(5.5)]
    [InlineData(-1e6)]
    public void SinCos_EveryQuadrant_MatchesSinCosAndTan(double x)
    {
        // Starting from NaN proves that both ref arguments are written, as a value left untouched
        // could not match the bits below.
        double s = double.NaN, c = double.NaN;
        DeterministicMath.SinCos(x, ref s, ref c);

        Bits.Equal(DeterministicMath.Sin(x), s);
        Bits.Equal(DeterministicMath.Cos(x), c);
        // Tan must equal the quotient of the two already rounded results, not a separately
        // computed tangent.
        Bits.Equal(s / c, DeterministicMath.Tan(x));
    }

    [Fact]
    public void SinCos_ArgumentsAcrossQuadrants_StayCloseToTrueValues()
    {
        // Guards against a wrong coefficient or quadrant row; the exact bits are pinned by the table test.
        for (int i = -2000; i <= 2000; i++)
        {
            // Reaches about 27.4 radians either way, more than four full turns, so each quadrant
            // is visited with both signs.
            double x = i * 0.0137;
            Assert.InRange(DeterministicMath.Sin(x) - Math.Sin(x), -4e-16, 4e-16);
            Assert.InRange(DeterministicMath.Cos(x) - Math.Cos(x), -4e-16, 4e-16);
        }
    }

    [Fact]
    public void Atan_ArgumentsAcrossBranches_StayCloseToTrueValues()
    {
        for (int i = -3000; i <= 3000; i++)
        {
            double x = i * 0.00731;
            // The tolerance is absolute. Arguments run to about 21.9 either way, so small and
            // large magnitudes are both covered.
            Assert.InRange(DeterministicMath.Atan(x) - Math.Atan(x), -5e-16, 5e-16);
        }
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void SinCos_NaNOrInfinite_GivesNaN(double x)
    {
        // Starts at 0 so that an argument left unwritten would fail the NaN checks.
        double s = 0, c = 0;
        DeterministicMath.SinCos(x, ref s, ref c);

        Assert.True(double.IsNaN(s));
        Assert.True(double.IsNaN(c));
        Assert.True(double.IsNaN(DeterministicMath.Tan(x)));
        // The cast keeps NaN and both infinities, so the float functions meet the same special
        // inputs.
        Assert.True(float.IsNaN(DeterministicMath.SinF((float)x)));
        Assert.True(float.IsNaN(DeterministicMath.CosF((float)x)));
        Assert.True(float.IsNaN(DeterministicMath.TanF((float)x)));
    }

    [Fact]
    public void Atan_NegativeZero_ReturnsNegativeZero()
    {
        Bits.Equal(0x8000000000000000UL, DeterministicMath.Atan(-0.0));
        Bits.Equal(0x0000000000000000UL, DeterministicMath.Atan(0.0));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(2.0)]
    [InlineData(1e300)]
    public void Atan_NegativeArgument_IsNegatedPositiveResult(double x)
    {
        // Negating the argument may flip only the sign bit, so both signs must share the same
        // rounding steps.
        Bits.Equal(-DeterministicMath.Atan(x), DeterministicMath.Atan(-x));
    }

    [Fact]
    public void Atan_Infinities_GiveHalfPi()
    {
        Bits.Equal(DeterministicMath.HALF_PI, DeterministicMath.Atan(double.PositiveInfinity));
        Bits.Equal(-DeterministicMath.HALF_PI, DeterministicMath.Atan(double.NegativeInfinity));
        Assert.True(double.IsNaN(DeterministicMath.Atan(double.NaN)));
    }

    [Fact]
    public void Atan2_ZeroAndAxisCases_FollowTheTestOrder()
    {
        // When both arguments are zero the result is +0 whatever their signs, unlike Math.Atan2,
        // which gives pi for (0.0, -0.0).
        Bits.Equal(0x0000000000000000UL, DeterministicMath.Atan2(0.0, 0.0));
        Bits.Equal(0x0000000000000000UL, DeterministicMath.Atan2(0.0, -0.0));
        Bits.Equal(0x0000000000000000UL, DeterministicMath.Atan2(-0.0, 0.0));
        // A NaN y fails both the y > 0 and y < 0 comparisons, so with x = 0 it ends in the same +0
        // result as a zero y.
        Bits.Equal(0x0000000000000000UL, DeterministicMath.Atan2(double.NaN, 0.0));
        // A y of -0.0 is not below zero, so it takes the +PI side; Math.Atan2 would return -pi
        // here.
        Bits.Equal(DeterministicMath.PI, DeterministicMath.Atan2(-0.0, -1.0));
        Bits.Equal(DeterministicMath.PI, DeterministicMath.Atan2(0.0, -1.0));
        Bits.Equal(DeterministicMath.HALF_PI, DeterministicMath.Atan2(1.0, 0.0));
        Bits.Equal(DeterministicMath.HALF_PI, DeterministicMath.Atan2(1.0, -0.0));
        Bits.Equal(-DeterministicMath.HALF_PI, DeterministicMath.Atan2(-1.0, 0.0));
    }

    [Fact]
    public void Atan2_NegativeX_AddsOrSubtractsPi()
    {
        double a = DeterministicMath.Atan(1.0 / -2.0);

        // The quotient -0.5 has an arctangent of about -0.464, and adding PI moves it into the
        // second quadrant at about 2.678.
        Bits.Equal(a + DeterministicMath.PI, DeterministicMath.Atan2(1.0, -2.0));
        // With y negative the quotient is +0.5, and subtracting PI gives about -2.678 in the third
        // quadrant.
        Bits.Equal(DeterministicMath.Atan(-1.0 / -2.0) + -DeterministicMath.PI, DeterministicMath.Atan2(-1.0, -2.0));
        Assert.True(double.IsNaN(DeterministicMath.Atan2(double.NaN, -1.0)));
        // A NaN x is neither above nor below zero, so it is handled like x = 0 and the sign of y
        // decides.
        Bits.Equal(DeterministicMath.HALF_PI, DeterministicMath.Atan2(1.0, double.NaN));
    }

    [Fact]
    public void Atan2_PositiveX_IsAtanOfQuotient()
    {
        Bits.Equal(DeterministicMath.Atan(3.0 / 7.0), DeterministicMath.Atan2(3.0, 7.0));
    }

    [Fact]
    public void Asin_Bounds_AreExactAndClamped()
    {
        Bits.Equal(DeterministicMath.HALF_PI, DeterministicMath.Asin(1.0));
        Bits.Equal(-DeterministicMath.HALF_PI, DeterministicMath.Asin(-1.0));
        // Arguments beyond the domain are clamped to the nearest bound, so 2.0 and infinity act as
        // 1 and -7.5 acts as -1, where Math.Asin would return NaN.
        Bits.Equal(DeterministicMath.Asin(1.0), DeterministicMath.Asin(2.0));
        Bits.Equal(DeterministicMath.Asin(-1.0), DeterministicMath.Asin(-7.5));
        Bits.Equal(DeterministicMath.Asin(1.0), DeterministicMath.Asin(double.PositiveInfinity));
    }

    [Fact]
    public void Asin_NaN_FallsThroughAtan2ToZero()
    {
        // The clamp keeps NaN, and Atan2 maps a NaN x with a NaN y to +0; Acos follows from it.
        Bits.Equal(0x0000000000000000UL, DeterministicMath.Asin(double.NaN));
        // Acos is HALF_PI minus Asin, so the +0 that Asin returns for NaN becomes exactly HALF_PI.
        Bits.Equal(DeterministicMath.HALF_PI, DeterministicMath.Acos(double.NaN));
        Bits.Equal(0x00000000u, DeterministicMath.AsinF(float.NaN));
    }

    [Fact]
    public void Acos_One_IsExactlyZero()
    {
        // Exact because Asin(1.0) is HALF_PI itself and the difference of equal doubles is +0.
        Bits.Equal(0x0000000000000000UL, DeterministicMath.Acos(1.0));
        Bits.Equal(DeterministicMath.HALF_PI - DeterministicMath.Asin(0.25), DeterministicMath.Acos(0.25));
    }

    [Fact]
    public void Asin_Interior_StaysCloseToTrueValues()
    {
        for (int i = -1000; i <= 1000; i++)
        {
            // Runs from -1 to 1 inclusive, so the steep ends of the curve are measured too. The
            // tolerance is wider than the one for Atan.
            double x = i * 0.001;
            Assert.InRange(DeterministicMath.Asin(x) - Math.Asin(x), -1e-15, 1e-15);
        }
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(-2.5f)]
    [InlineData(100f)]
    [InlineData(1e-20f)]
    public void FloatEntryPoints_RoundTheDoubleResultOnce(float v)
    {
        // The float widens to double without loss, the work is done in double, and only the final
        // cast rounds.
        Bits.Equal((float)DeterministicMath.Sin(v), DeterministicMath.SinF(v));
        Bits.Equal((float)DeterministicMath.Cos(v), DeterministicMath.CosF(v));
        Bits.Equal((float)DeterministicMath.Tan(v), DeterministicMath.TanF(v));
        Bits.Equal((float)DeterministicMath.Atan2(v, 0.3f), DeterministicMath.Atan2F(v, 0.3f));
        // Of the four arguments, -2.5 and 100 lie outside the domain, so this line also covers the
        // clamp in the float version.
        Bits.Equal((float)DeterministicMath.Asin(v), DeterministicMath.AsinF(v));
        // The subtraction happens in double before the single rounding; subtracting an already
        // rounded AsinF could differ in the last bit.
        Bits.Equal((float)(DeterministicMath.HALF_PI - DeterministicMath.Asin(v)), DeterministicMath.AcosF(v));
    }
}
