/*
 * Pins the results of Vector3's operations, mostly down to the bit through Bits.Equal, so a change
 * in rounding order or in the width of an intermediate sum fails even where the value looks the
 * same. The first class builds its own vectors and only reads the static ones. The second
 * overwrites Vector3.zero, which the whole process shares, so it runs in the non-parallel engine
 * collection and puts the old value back in a finally block.
 */
using Fundation_Core.Tests.Support;
using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

public class Vector3Tests
{
    [Fact]
    public void StaticValues_HoldTheirComponents()
    {
        Bits.Equal(0u, 0u, 0u, Vector3.zero);
        Bits.Equal(0u, 0x3F800000u, 0u, Vector3.up);
        Bits.Equal(0x3F800000u, 0u, 0u, Vector3.right);
        Bits.Equal(0xBF800000u, 0u, 0u, Vector3.left);
        Bits.Equal(0u, 0u, 0x3F800000u, Vector3.forward);
        Bits.Equal(0x3F800000u, 0x3F800000u, 0x3F800000u, Vector3.one);
    }

    [Fact]
    public void Set_OverwritesComponents()
    {
        var v = new Vector3(1f, 2f, 3f);
        v.Set(4f, 5f, 6f);

        Bits.Equal(new Vector3(4f, 5f, 6f), v);
    }

    [Fact]
    public void Length_ThreeFourZero_IsExactlyFive()
    {
        var v = new Vector3(3f, 4f, 0f);

        Bits.Equal(5f, v.Distance());
        Bits.Equal(5f, Vector3.Magnitude(v));
        Bits.Equal(25f, v.sqrMagnitude);
        Bits.Equal(25f, Vector3.SqrMagnitude(v));
    }

    [Fact]
    public void Distance_Points_IsExactlyFive()
    {
        var a = new Vector3(1f, 1f, 1f);
        var b = new Vector3(4f, 5f, 1f);

        Bits.Equal(5f, Vector3.Distance(a, b));
        Bits.Equal(25f, Vector3.PowerDistance(a, b));
    }

    [Fact]
    public void PowerDistance_SmallTerms_AccumulateInDouble()
    {
        // In float 4096² + 1 + 1 stays 16777216; summed in double it is 16777218, which a float holds.
        var a = new Vector3(4096f, 1f, 1f);

        // Above 2^24 floats are 2 apart, so 16777216 + 1 lies half-way and rounds back to the even
        // neighbour; each 1 added in float would be lost in turn.
        Bits.Equal(16777218f, Vector3.PowerDistance(a, new Vector3(0f, 0f, 0f)));
        Bits.Equal(16777218f, a.sqrMagnitude);
    }

    [Fact]
    public void Dot_SumsInDouble_RoundsOnce()
    {
        var a = new Vector3(1e8f, 1f, -1e8f);
        var b = new Vector3(1f, 1f, 1f);

        // In float (1e8 + 1) - 1e8 is 0; in double it is 1.
        Bits.Equal(1f, Vector3.Dot(a, b));
    }

    [Fact]
    public void Cross_Axes_FollowRightHandRule()
    {
        Bits.Equal(new Vector3(0f, 0f, 1f), Vector3.Cross(Vector3.right, Vector3.up));
        // Worked by hand: (2·6 - 3·5, 3·4 - 1·6, 1·5 - 2·4) = (-3, 6, -3).
        Bits.Equal(new Vector3(-3f, 6f, -3f), Vector3.Cross(new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f)));
    }

    /// <summary>
    /// Both forms put z into y. The default also keeps z where it was, so the old y is lost; only
    /// the false form swaps the two.
    /// </summary>
    [Fact]
    public void To2DPos_BothForms_SwapComponents()
    {
        var v = new Vector3(1f, 2f, 3f);

        Bits.Equal(new Vector3(1f, 3f, 3f), v.To2DPos());
        Bits.Equal(new Vector3(1f, 3f, 2f), v.To2DPos(false));
    }

    /// <summary>
    /// A zero vector on either side gives an angle of 0, not the NaN of a 0 / 0 cosine. In the
    /// parallel row the cosine is 1 - 2^-24, whose arc cosine is about √(2 · 2^-24) = 3.45e-4
    /// radians, or 0.0198 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 0x43340000u)] // 180
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0x42B40000u)] // 90
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 0x42340000u)] // 45
    [InlineData(1f, 2f, 3f, 2f, 4f, 6f, 0x3CA20E93u)] // 0.01978234: the cosine is one unit below 1 in float
    [InlineData(0f, 0f, 0f, 1f, 2f, 3f, 0x00000000u)]
    [InlineData(1f, 2f, 3f, 0f, 0f, 0f, 0x00000000u)]
    public void Angle_Examples_GiveExactBits(float ax, float ay, float az, float bx, float by, float bz, uint expected)
    {
        Bits.Equal(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
    }

    [Fact]
    public void Angle_EqualsAcosTimesRad2Deg()
    {
        var a = new Vector3(0.3f, -2f, 5f);
        var b = new Vector3(1f, 1.5f, -0.25f);
        // The casts belong to the expected value: the product of the lengths is rounded to float
        // before the division, and the quotient again before Acos. Dropping one could change the
        // last bit.
        float c = (float)(Vector3.Dot(a, b) / (float)(Vector3.Magnitude(a) * Vector3.Magnitude(b)));

        Bits.Equal((float)(MathFEx.Acos(c) * MathFEx.Rad2Deg), Vector3.Angle(a, b));
    }

    [Fact]
    public void Normalized_TinyVector_GivesInfinityAndNaN()
    {
        // 1e-30 squared is about 1e-60, below the smallest float, so the length becomes 0 although
        // the vector is not equal to zero. The division then gives 1e-30 / 0 = infinity and 0 / 0
        // = NaN.
        Vector3 n = new Vector3(1e-30f, 0f, 0f).normalized;

        Assert.True(float.IsPositiveInfinity(n.x));
        Assert.True(float.IsNaN(n.y));
        Assert.True(float.IsNaN(n.z));
    }

    [Fact]
    public void Normalized_Zeros_ComeBackUnchanged()
    {
        Bits.Equal(0u, 0u, 0u, new Vector3(0f, 0f, 0f).normalized);
        // -0 compares equal to 0, so this vector counts as zero too and is returned as it came,
        // sign included, with no division.
        Bits.Equal(0x80000000u, 0u, 0u, new Vector3(-0f, 0f, 0f).normalized);
    }

    [Fact]
    public void Normalized_Vector_DividesByLength()
    {
        Bits.Equal(new Vector3(0f, 0.6f, 0.8f), new Vector3(0f, 3f, 4f).normalized);
    }

    [Fact]
    public void Normalize_Zero_ReturnsZeroAndChangesNothing()
    {
        var v = new Vector3(-0f, 0f, 0f);

        Bits.Equal(0f, v.Normalize());
        Bits.Equal(0x80000000u, 0u, 0u, v);
    }

    [Fact]
    public void Normalize_Vector_ReturnsOldLengthAndStoresUnitVector()
    {
        var v = new Vector3(0f, 3f, 4f);

        Bits.Equal(5f, v.Normalize());
        Bits.Equal(0u, 0x3F19999Au, 0x3F4CCCCDu, v);
    }

    [Fact]
    public void Normalize_TinyVector_LeavesItUnchanged()
    {
        var v = new Vector3(1e-30f, 0f, 0f);

        // Unlike normalized, Normalize reports a length of 0 here and skips the division, so no
        // infinity or NaN is stored.
        Bits.Equal(0f, v.Normalize());
        Bits.Equal(new Vector3(1e-30f, 0f, 0f), v);
    }

    [Fact]
    public void Lerp_Factors_InterpolateAndExtrapolate()
    {
        var o = new Vector3(1f, -2f, 0.5f);
        var v = new Vector3(3f, 2f, -0.5f);

        Bits.Equal(o, Vector3.Lerp(o, v, 0f));
        // The factor is not clamped: o + (v - o)·2 gives 1 + 2·2 = 5, -2 + 4·2 = 6 and 0.5 - 1·2 =
        // -1.5.
        Bits.Equal(new Vector3(5f, 6f, -1.5f), Vector3.Lerp(o, v, 2f));
        Bits.Equal(new Vector3(2f, 0f, 0f), Vector3.Lerp(o, v, 0.5f));
    }

    [Fact]
    public void Reflect_OffFloor_FlipsVerticalComponent()
    {
        Bits.Equal(new Vector3(1f, 1f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), new Vector3(0f, 1f, 0f)));
        // The dot product is -2, so y becomes -1 - 2·(-2)·2 = 7.
        Bits.Equal(new Vector3(1f, 7f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), new Vector3(0f, 2f, 0f))); // the normal is not normalised
    }

    [Fact]
    public void GetForward_Examples_GiveExactBits()
    {
        // The components are read as angles in degrees: 90 about y points to +x, and 90 about x to
        // -y. Those results stop one float step short of 1 and leave a tiny residue on z, which is
        // pinned as well.
        Bits.Equal(0x3F7FFFFFu, 0x00000000u, 0x331302AEu, new Vector3(0f, 90f, 0f).GetForward());
        Bits.Equal(0x00000000u, 0xBF7FFFFFu, 0x331302AEu, new Vector3(90f, 0f, 0f).GetForward());
        Bits.Equal(0u, 0u, 0x3F800000u, new Vector3(0f, 0f, 0f).GetForward());
    }

    [Fact]
    public void Operators_ComponentWise_RoundInFloat()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(0.5f, -4f, 8f);

        Bits.Equal(new Vector3(1.5f, -2f, 11f), a + b);
        Bits.Equal(new Vector3(0.5f, 6f, -5f), a - b);
        Bits.Equal(new Vector3(-1f, -2f, -3f), -a);
        Bits.Equal(new Vector3(-0f, 0f, -0f), -new Vector3(0f, -0f, 0f));
        Bits.Equal(new Vector3(2.5f, 5f, 7.5f), a * 2.5f);
        Bits.Equal(a * 0.1f, 0.1f * a);
        Bits.Equal(new Vector3(1f / 3f, 2f / 3f, 1f), a / 3f);
    }

    [Fact]
    public void Equality_SignedZeros_AreEqual()
    {
        var p = new Vector3(0f, 0f, 0f);
        var n = new Vector3(-0f, -0f, -0f);

        Assert.True(p == n);
        Assert.False(p != n);
        Assert.True(p.Equals(n));
        Assert.True(p.Equals((object)n));
        // Equal values must share a hash code, so -0 has to hash like +0 although its bit pattern
        // differs.
        Assert.Equal(p.GetHashCode(), n.GetHashCode());
    }

    [Fact]
    public void Equality_NaNComponent_IsUnequalToItself()
    {
        var v = new Vector3(1f, float.NaN, 3f);
        Vector3 same = v;

        Assert.False(v == same);
        Assert.True(v != same);
        // Equals follows == here, whereas float.Equals treats NaN as equal to itself. A dictionary
        // relying on this Equals cannot find a key that holds a NaN.
        Assert.False(v.Equals(v));
        Assert.False(v.Equals((object)v));
    }

    [Fact]
    public void Equals_OtherObjects_AreUnequal()
    {
        var v = new Vector3(1f, 2f, 3f);

        Assert.False(v.Equals(null));
        Assert.False(v.Equals("Kivra.Physics.Vector3"));
        Assert.False(v.Equals(new Quaternion(1f, 2f, 3f, 0f)));
        Assert.True(v.Equals((object)new Vector3(1f, 2f, 3f)));
    }

    /// <summary>
    /// The hash is x ^ (y &lt;&lt; 2) ^ (z &gt;&gt; 2) over the bit patterns. For (1, 2, 3) that is
    /// 3F800000 ^ 00000000 ^ 10100000 = 2F900000, the left shift having pushed out the only set bit
    /// of y.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 0x2F900000)]
    [InlineData(-1f, 0f, -2f, 0x4F800000)] // the right shift keeps the sign of the z pattern
    [InlineData(0f, -0f, 0f, 0)]
    public void GetHashCode_Components_CombineBitPatterns(float x, float y, float z, int expected)
    {
        Assert.Equal(expected.ToString("X8"), new Vector3(x, y, z).GetHashCode().ToString("X8"));
    }

    [Fact]
    public void GetHashCode_DifferentNaNs_HashAlike()
    {
        float otherNaN = BitConverter.UInt32BitsToSingle(0xFFC12345u);

        Assert.Equal(new Vector3(float.NaN, 1f, 1f).GetHashCode(), new Vector3(otherNaN, 1f, 1f).GetHashCode());
        // The sign and payload of the NaN are gone before mixing: it enters the hash as 7F800000.
        Assert.Equal(0x7F800000 ^ (0x3F800000 << 2) ^ (0x3F800000 >> 2), new Vector3(otherNaN, 1f, 1f).GetHashCode());
    }

    [Fact]
    public void ToString_AnyComponents_GivesTypeName()
    {
        Assert.Equal("Kivra.Physics.Vector3", new Vector3(1f, 2f, 3f).ToString());
        Assert.Equal("Kivra.Physics.Vector3", $"{new Vector3(float.NaN, 0f, -1f)}");
    }
}

[Collection(EngineCollection.Name)]
public class Vector3StaticFieldTests
{
    [Fact]
    public void Normalized_ReassignedZero_ComparesWithCurrentValue()
    {
        Vector3 saved = Vector3.zero;
        try
        {
            Vector3.zero = new Vector3(0f, 3f, 4f);

            // (0, 3, 4) now matches zero and comes back undivided instead of as (0, 0.6, 0.8). (0,
            // 0, 0) no longer matches, so it is divided by its length and 0 / 0 gives NaN.
            Bits.Equal(new Vector3(0f, 3f, 4f), new Vector3(0f, 3f, 4f).normalized);
            Assert.True(float.IsNaN(new Vector3(0f, 0f, 0f).normalized.x));
        }
        finally
        {
            Vector3.zero = saved;
        }
    }
}
