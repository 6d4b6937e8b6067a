/*
 * Pins the behaviour of Circle, which measures in three dimensions: containment, overlap with
 * another circle or a Rect, the closest surface point and the text form. Closest-point results are
 * compared through Bits, so a zero of the wrong sign or a different rounding order fails even
 * where ordinary equality would pass. The text tests depend on the current culture, which one of
 * them changes and restores.
 */
using System.Globalization;
using Fundation_Core.Tests.Support;
using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

public class CircleTests
{
    private static readonly Circle UnitAtOrigin = new(new Vector3(0f, 0f, 0f), 1f);

    [Theory]
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(0.6f, 0f, 0.8f, true)]
    [InlineData(0f, 1.0000001f, 0f, false)]
    [InlineData(float.NaN, 0f, 0f, false)]
    public void Contains_DistanceInThreeDimensions_SurfaceIncluded(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, UnitAtOrigin.Contains(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Radii 1 and 2 touch at distance 3; 3.0000002f is the next float up and misses. A NaN radius
    /// fails the comparison, even with equal centres.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, true)]
    [InlineData(3.0000002f, 2f, false)]
    [InlineData(0f, float.NaN, false)]
    public void Intersects_OtherCircle_TouchingCounts(float distance, float otherRadius, bool expected)
    {
        Assert.Equal(expected, UnitAtOrigin.Intersects(new Circle(new Vector3(0f, 0f, distance), otherRadius)));
    }

    [Fact]
    public void Intersects_Rect_UsesTheAxisAlignedTest()
    {
        // The results fit a rect centred at x = 2 with full width 2, whose near face is at x = 1:
        // radius 1 touches it and 0.99 falls short.
        var rect = new Rect(new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 2f));

        Assert.True(UnitAtOrigin.Intersects(rect));
        Assert.False(new Circle(new Vector3(0f, 0f, 0f), 0.99f).Intersects(rect));
    }

    [Fact]
    public void GetClosestPoint_Centre_GoesAlongXAndClearsNegativeZeros()
    {
        var c = new Circle(new Vector3(-0f, -0f, -0f), 1f);

        // A point on the centre gives no direction, so the result falls back to +X. 0x3F800000 is
        // 1f, and the zero words demand +0 although the inputs hold -0.
        Bits.Equal(0x3F800000u, 0u, 0u, c.GetClosestPoint(new Vector3(-0f, 0f, -0f)));
    }

    [Fact]
    public void GetClosestPoint_InsidePoint_IsProjectedOntoTheSurface()
    {
        var c = new Circle(new Vector3(0f, 0f, 0f), 2f);

        Bits.Equal(new Vector3(2f, 0f, 0f), c.GetClosestPoint(new Vector3(0.5f, 0f, 0f)));
    }

    [Fact]
    public void GetClosestPoint_OutsidePoint_DividesThenScalesThenAdds()
    {
        var c = new Circle(new Vector3(1f, 2f, 3f), 0.7f);
        var p = new Vector3(4f, -2f, 3.5f);
        Vector3 v = p - c.center;
        float d = v.Distance();

        // Each step is rounded to float in this order. Multiplying by a precomputed radius / d
        // could differ in the last bit.
        Vector3 expected = new(
            (float)(c.center.x + (float)((float)(v.x / d) * c.radius)),
            (float)(c.center.y + (float)((float)(v.y / d) * c.radius)),
            (float)(c.center.z + (float)((float)(v.z / d) * c.radius)));
        Bits.Equal(expected, c.GetClosestPoint(p));
    }

    [Fact]
    public void RefClosestPoint_SameVariable_ReadsBeforeWriting()
    {
        var c = new Circle(new Vector3(0f, 0f, 0f), 2f);
        var p = new Vector3(0f, 5f, 0f);

        // Both arguments alias p, so writing a component before the input has been fully read
        // would corrupt the rest of the calculation.
        c.RefClosestPoint(ref p, ref p);

        Bits.Equal(new Vector3(0f, 2f, 0f), p);
    }

    [Fact]
    public void ToString_TypeNameAndRadius()
    {
        Assert.Equal("Circle [center=Kivra.Physics.Vector3, radius=2.5]", new Circle(new Vector3(1f, 2f, 3f), 2.5f).ToString());
    }

    /// <summary>
    /// Seven significant digits turn 1/3 into 0.3333333, where the shortest round-trip form would
    /// be 0.33333334.
    /// </summary>
    [Theory]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-123456.79f, "-123456.8")]
    public void ToString_RadiusInSevenDigitGeneralFormat(float radius, string text)
    {
        Assert.Equal("Circle [center=Kivra.Physics.Vector3, radius=" + text + "]", new Circle(Vector3.zero, radius).ToString());
    }

    [Fact]
    public void ToString_FollowsTheCurrentCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

            Assert.Equal("Circle [center=Kivra.Physics.Vector3, radius=2,5]", new Circle(Vector3.zero, 2.5f).ToString());
        }
        finally
        {
            // Restored even when the assertion throws, so the German decimal comma cannot reach
            // later tests.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
