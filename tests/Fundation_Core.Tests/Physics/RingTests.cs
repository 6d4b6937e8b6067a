using System.Globalization;
using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

public class RingTests
{
    private static readonly Ring TwoFive = new(new Vector3(0f, 0f, 0f), 2f, 5f);

    [Fact]
    public void Constructor_RadiiInWrongOrder_AreSwapped()
    {
        var r = new Ring(new Vector3(1f, 2f, 3f), 5f, 2f);

        Assert.Equal(2f, r.innerRadius);
        Assert.Equal(5f, r.outerRadius);
    }

    [Fact]
    public void Constructor_NaNRadius_NoSwap()
    {
        var r = new Ring(Vector3.zero, float.NaN, 2f);

        Assert.True(float.IsNaN(r.innerRadius));
        Assert.Equal(2f, r.outerRadius);
    }

    [Theory]
    [InlineData(0f, 0f, 2f, true)]
    [InlineData(5f, 0f, 0f, true)]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(0f, 5.0000005f, 0f, false)]
    [InlineData(float.NaN, 0f, 3f, false)]
    public void Contains_BothSurfacesIncluded(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, TwoFive.Contains(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(0f, 1f, false)] // in the hole
    [InlineData(0f, 1.9999999f, false)]
    [InlineData(0f, 2f, true)] // touches the inner surface from inside
    [InlineData(0f, 3f, true)] // encloses the hole and reaches into the band
    [InlineData(0f, 6f, true)] // covers the ring
    [InlineData(3f, 0.5f, true)] // in the band
    [InlineData(7f, 2f, true)] // touches the outer surface
    [InlineData(7f, 1.9999f, false)]
    [InlineData(7f, 1.9999999f, true)] // 1.9999999 + 5 rounds to 7 in float
    [InlineData(3.5f, 0f, true)] // a point in the band
    [InlineData(1f, 0f, false)] // a point in the hole
    [InlineData(3f, float.NaN, false)]
    public void IntersectsCircle_AlongAnAxis(float distance, float radius, bool expected)
    {
        Assert.Equal(expected, TwoFive.Intersects(new Circle(new Vector3(0f, distance, 0f), radius)));
    }

    [Fact]
    public void IntersectsRect_BoxInTheHole_False()
    {
        var ring = new Ring(new Vector3(0f, 0f, 0f), 5f, 10f);

        Assert.False(ring.Intersects(new Rect(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f))));
    }

    [Fact]
    public void IntersectsRect_SmallBoxAroundAnOffCentre_False()
    {
        // Once reported touching: the corners were built from x and y bounds placed on x and z.
        var ring = new Ring(new Vector3(0f, 3f, 0f), 2f, 10f);

        Assert.False(ring.Intersects(new Rect(new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f))));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 6f, 6f, 6f, true)] // corners beyond the inner surface
    [InlineData(4.5f, 0f, 0f, 1f, 1f, 1f, true)] // straddles the inner surface
    [InlineData(0f, 0f, 7f, 1f, 1f, 1f, true)] // in the band
    [InlineData(0f, 0f, 10.5f, 1f, 1f, 1f, true)] // face on the outer surface
    [InlineData(0f, 0f, 10.6f, 1f, 1f, 1f, false)] // beyond the outer surface
    [InlineData(0f, 0f, 0f, 30f, 30f, 30f, true)] // encloses the whole ring
    [InlineData(0f, 0f, 3f, 1f, 1f, 1f, false)] // off centre, still in the hole
    public void IntersectsRect_Cases(float cx, float cy, float cz, float sx, float sy, float sz, bool expected)
    {
        var ring = new Ring(new Vector3(0f, 0f, 0f), 5f, 10f);

        Assert.Equal(expected, ring.Intersects(new Rect(new Vector3(cx, cy, cz), new Vector3(sx, sy, sz))));
    }

    [Fact]
    public void IntersectsRect_CornersExactlyOnTheInnerSurface_CountAsInside()
    {
        // A flat box whose corners (±3, ±4, 0) lie at distance exactly 5.
        var flat = new Rect(new Vector3(0f, 0f, 0f), new Vector3(6f, 8f, 0f));

        Assert.False(new Ring(Vector3.zero, 5f, 10f).Intersects(flat));
        Assert.True(new Ring(Vector3.zero, 4.9999995f, 10f).Intersects(flat));
    }

    [Theory]
    [InlineData(0f, 6f, 8f, false)] // concentric, bands apart
    [InlineData(0f, 1f, 1.5f, false)] // concentric, in the hole
    [InlineData(0f, 4f, 8f, true)] // concentric, bands overlap
    [InlineData(10f, 1f, 5.1f, true)]
    [InlineData(10f, 1f, 5f, false)] // touching from outside
    [InlineData(1f, 0f, 1f, false)] // in the hole, touching the inner surface
    [InlineData(1f, 7f, 9f, false)] // this ring in the other's hole
    public void IntersectsRing_Cases(float distance, float inner, float outer, bool expected)
    {
        var other = new Ring(new Vector3(distance, 0f, 0f), inner, outer);

        Assert.Equal(expected, TwoFive.Intersects(other));
        Assert.Equal(expected, other.Intersects(TwoFive));
    }

    [Fact]
    public void IntersectsRing_NaNDistance_True()
    {
        Assert.True(TwoFive.Intersects(new Ring(new Vector3(float.NaN, 0f, 0f), 1f, 2f)));
    }

    [Fact]
    public void ToString_TypeNameAndRadii()
    {
        Assert.Equal(
            "Ring [center=Kivra.Physics.Vector3, innerRadius=0.3333333, outerRadius=1E+07]",
            new Ring(new Vector3(1f, 2f, 3f), 1f / 3f, 10000000f).ToString());
    }

    [Fact]
    public void ToString_FollowsTheCurrentCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");

            Assert.Equal("Ring [center=Kivra.Physics.Vector3, innerRadius=2, outerRadius=5,5]", new Ring(Vector3.zero, 2f, 5.5f).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
