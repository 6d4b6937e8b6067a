/*
 * Pins the box type, given by centre and size: bounds, containment, closest points and
 * intersection with boxes and circles, both axis-aligned and rotated. Touching counts as
 * intersecting, and NaN has a fixed outcome that depends on whether a test proves contact or
 * proves separation. Methods taking `ref` arguments are also called with one variable as input and
 * output. The last class swaps the static axes of `Vector3` and restores them afterwards.
 */
using Fundation_Core.Tests.Support;
using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

public class RectTests
{
    /// <summary>
    /// Spans −1 to 1 on each axis, so its faces lie at distance 1 and, once turned by 45°, its
    /// edges at √2.
    /// </summary>
    private static readonly Rect Cube2 = new(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
    /// <summary>
    /// Half of 45° is 22.5°, with sine 0.38268346 and cosine 0.9238795; a test below ties these
    /// literals to `Quaternion.Euler`.
    /// </summary>
    private static readonly Quaternion Z45 = new(0f, 0f, 0.38268346f, 0.9238795f);

    [Fact]
    public void MinMax_HalfSizeAroundCentre_InFloat()
    {
        // The negative z size is kept: min z is 3 + 1 = 4 and max z is 3 − 1 = 2, so min exceeds
        // max.
        var r = new Rect(new Vector3(1f, 2f, 3f), new Vector3(4f, 0.1f, -2f));

        // 2 + 0.1·(−0.5) rounds as two float steps.
        Bits.Equal(new Vector3(-1f, (float)(2f + (float)(0.1f * -0.5f)), 4f), r.Min);
        Bits.Equal(new Vector3(3f, (float)(2f + (float)(0.1f * 0.5f)), 2f), r.Max);
    }

    /// <summary>
    /// 1.0000001 is the next float above 1. NaN is outside because containment needs its
    /// comparisons to be true.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(-1f, 0f, 0f, true)]
    [InlineData(1.0000001f, 0f, 0f, false)]
    [InlineData(0f, 0f, -1.0000001f, false)]
    [InlineData(float.NaN, 0f, 0f, false)]
    [InlineData(0f, 0f, float.NaN, false)]
    public void Contains_FacesIncluded_NaNExcluded(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, Cube2.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void Contains_NegativeSize_SwapsMinAndMaxSoNothingIsInside()
    {
        var r = new Rect(new Vector3(0f, 0f, 0f), new Vector3(-2f, 2f, 2f));

        // Min x is 1 and max x is −1, and no number is at least 1 and at most −1.
        Assert.False(r.Contains(new Vector3(0f, 0f, 0f)));
    }

    /// <summary>
    /// Half extents of 0.5 add up to 1, so an offset of exactly 1 touches, and this test has no
    /// tolerance beyond it. Both call orders must agree.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(1.0000001f, 0f, 0f, false)]
    [InlineData(0f, -1f, 0f, true)]
    [InlineData(0f, 0f, 1.0000001f, false)]
    [InlineData(1f, 1f, 1f, true)]
    public void Intersects_AxisAlignedUnitBoxes_TouchingCounts(float dx, float dy, float dz, bool expected)
    {
        var a = new Rect(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        var b = new Rect(new Vector3(dx, dy, dz), new Vector3(1f, 1f, 1f));

        Assert.Equal(expected, a.Intersects(ref b));
        Assert.Equal(expected, b.Intersects(ref a));
    }

    /// <summary>
    /// Here a comparison must be true to prove separation, so NaN on x proves nothing: the first
    /// box is separated by y = 100, while the second has no separating axis left and counts as a
    /// hit.
    /// </summary>
    [Fact]
    public void Intersects_NaNBounds_NoSeparationHolds()
    {
        var a = Cube2;
        var b = new Rect(new Vector3(float.NaN, 100f, 0f), new Vector3(1f, 1f, 1f));
        var c = new Rect(new Vector3(float.NaN, 0f, 0f), new Vector3(1f, 1f, 1f));

        Assert.False(a.Intersects(ref b));
        Assert.True(a.Intersects(ref c));
    }

    /// <summary>
    /// The closest point is (1, 0, 0), at distance 1 from the centre, so a radius of 1 just reaches
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.99f, false)]
    [InlineData(float.NaN, false)]
    public void IntersectsCircle_AxisAligned_TouchingCounts(float radius, bool expected)
    {
        Assert.Equal(expected, Cube2.Intersects(new Circle(new Vector3(2f, 0f, 0f), radius)));
    }

    /// <summary>
    /// For a centre inside, the closest point is the centre itself and the distance 0 is not above
    /// a radius of 0. A NaN centre makes the distance NaN, and no radius reaches it.
    /// </summary>
    [Fact]
    public void IntersectsCircle_CentreInside_IsTrueForZeroRadius()
    {
        Assert.True(Cube2.Intersects(new Circle(new Vector3(0.5f, -0.5f, 0f), 0f)));
        Assert.False(Cube2.Intersects(new Circle(new Vector3(float.NaN, 0f, 0f), 5f)));
    }

    [Fact]
    public void GetClosestPoint_AxisAligned_ClampsEachComponent()
    {
        var p = new Vector3(3f, 0.5f, -7f);

        Bits.Equal(new Vector3(1f, 0.5f, -1f), Cube2.GetClosestPoint(ref p));
        // The point is passed by `ref` but must come back unaltered.
        Bits.Equal(new Vector3(3f, 0.5f, -7f), p);
    }

    /// <summary>
    /// Neither clamp comparison is true for NaN, so that component passes through while the others
    /// are still clamped.
    /// </summary>
    [Fact]
    public void GetClosestPoint_NaNComponent_StaysNaN()
    {
        var p = new Vector3(float.NaN, 5f, 0f);

        Vector3 c = Cube2.GetClosestPoint(ref p);

        Assert.True(float.IsNaN(c.x));
        Assert.Equal(1f, c.y);
    }

    [Fact]
    public void RefClosestPoint_SameVariable_ClampsInPlace()
    {
        var p = new Vector3(-4f, 0.25f, 9f);

        Cube2.RefClosestPoint(ref p, ref p);

        Bits.Equal(new Vector3(-1f, 0.25f, 1f), p);
    }

    [Fact]
    public void Euler_Z45_IsTheRotationUsedBelow()
    {
        Bits.Equal(Z45, Quaternion.Euler(new Vector3(0f, 0f, 45f)));
    }

    /// <summary>
    /// Turning the cube by 45° puts an edge on the x axis at √2 ≈ 1.4142137; the tiny y is rounding
    /// residue. All three entry points must agree to the bit.
    /// </summary>
    [Fact]
    public void GetClosestPoint_Rotated45_ReachesTheCorner()
    {
        var p = new Vector3(3f, 0f, 0f);
        Quaternion q = Z45;

        Vector3 byRef = Cube2.GetClosestPoint(ref p, ref q);
        Vector3 byValue = Cube2.GetClosestPoint(new Vector3(3f, 0f, 0f), Z45);
        // Starts at 9 so that a component left unwritten would show.
        var written = new Vector3(9f, 9f, 9f);
        Cube2.RefClosestPointObb(ref p, ref q, ref written);

        Bits.Equal(new Vector3(1.4142137f, 5.9604645e-08f, 0f), byRef);
        Bits.Equal(byRef, byValue);
        Bits.Equal(byRef, written);
    }

    [Fact]
    public void GetClosestPoint_IdentityRotation_MatchesAxisAligned()
    {
        Bits.Equal(new Vector3(1f, 0.5f, -1f), Cube2.GetClosestPoint(new Vector3(3f, 0.5f, -7f), Quaternion.identity));
    }

    /// <summary>
    /// With input and output aliased, writing any component before the projections are finished
    /// would corrupt the rest.
    /// </summary>
    [Fact]
    public void RefClosestPointObb_SameVariable_ReadsBeforeWriting()
    {
        var p = new Vector3(3f, 0f, 0f);
        Quaternion q = Z45;

        Cube2.RefClosestPointObb(ref p, ref q, ref p);

        Bits.Equal(new Vector3(1.4142137f, 5.9604645e-08f, 0f), p);
    }

    /// <summary>
    /// The edge reaches x = 1.4142, leaving a gap of about 0.186 to the centre at 1.6. A radius of
    /// 0.5 covers that but would miss the unrotated cube, whose face is 0.6 away.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.1f, false)]
    [InlineData(float.NaN, false)]
    public void IntersectsCircle_Rotated45_CornerReachesFurther(float radius, bool expected)
    {
        Quaternion q = Z45;

        Assert.Equal(expected, Cube2.Intersects(new Circle(new Vector3(1.6f, 0f, 0f), radius), ref q));
    }

    /// <summary>
    /// The nearest face is at z = −1, exactly 2 from the centre, and the second radius is one float
    /// step below 2.
    /// </summary>
    [Fact]
    public void IntersectsCircle_RotatedTouchingFace_Counts()
    {
        Quaternion q = Quaternion.identity;

        Assert.True(Cube2.Intersects(new Circle(new Vector3(0f, 0f, -3f), 2f), ref q));
        Assert.False(Cube2.Intersects(new Circle(new Vector3(0f, 0f, -3f), 1.9999999f), ref q));
    }

    /// <summary>
    /// The half extents sum to 1, so the slack lies between about 1e-6 and 2e-6. The axis-aligned
    /// `Intersects` already rejects 1.0000001.
    /// </summary>
    [Theory]
    [InlineData(1.000001f, true)]
    [InlineData(1.000002f, false)]
    public void IntersectsOBB_IdentityNearTouching_EpsilonWidensTheFaceTest(float distance, bool expected)
    {
        var a = new Rect(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        var b = new Rect(new Vector3(distance, 0f, 0f), new Vector3(1f, 1f, 1f));
        Quaternion qa = Quaternion.identity;
        Quaternion qb = Quaternion.identity;

        Assert.Equal(expected, a.IntersectsOBB(ref b, ref qa, ref qb));
    }

    [Fact]
    public void IntersectsOBB_SmallBoxPokingAtAnEdge_Intersects()
    {
        // Once reported separate: the edge-pair tests projected the other box with this box's rows.
        var a = new Rect(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        var b = new Rect(new Vector3(-1.75f, -1.25f, 0f), new Vector3(2f, 0.5f, 0.5f));
        Quaternion qa = Quaternion.identity;
        Quaternion qb = Quaternion.Euler(new Vector3(0f, 0f, 5f));
        // A point lying in both boxes proves the overlap independently of the separating-axis
        // test; the next two assertions confirm it before the result is judged.
        var shared = new Vector3(-0.87f, -0.97f, 0f);

        Assert.True(a.Contains(shared));
        Assert.True(ShapeSampling.InObb(b, qb, shared, 0.0));
        Assert.True(a.IntersectsOBB(ref b, ref qa, ref qb));
        Assert.True(b.IntersectsOBB(ref a, ref qb, ref qa));
    }

    [Fact]
    public void IntersectsOBB_EdgesCrossingApart_OnlyAnEdgePairSeparates()
    {
        // Two cubes turned onto their edges: the x-parallel ridge of one passes just above the z-parallel
        // ridge of the other, so no face of either separates them but the axis x × z does.
        var a = new Rect(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        var b = new Rect(new Vector3(0.3f, 2.9f, -0.2f), new Vector3(2f, 2f, 2f));
        Quaternion qa = Quaternion.Euler(new Vector3(0f, 0f, 45f));
        Quaternion qb = Quaternion.Euler(new Vector3(45f, 0f, 0f));

        Assert.False(ShapeSampling.FaceAxesSeparate(a, qa, b, qb));
        Assert.False(a.IntersectsOBB(ref b, ref qa, ref qb));
        Assert.False(b.IntersectsOBB(ref a, ref qb, ref qa));

        // Each ridge reaches √2 from its centre, together about 2.828 along y. A height of 2.9
        // leaves a gap, while 2.7 makes the cubes overlap.
        var closer = new Rect(new Vector3(0.3f, 2.7f, -0.2f), new Vector3(2f, 2f, 2f));
        Assert.True(a.IntersectsOBB(ref closer, ref qa, ref qb));
    }

    /// <summary>
    /// The y and z offsets of 50 do not help here: projecting the offset mixes NaN into the sums,
    /// so no comparison can prove separation. The axis-aligned test, which looks at each axis
    /// alone, would separate these boxes.
    /// </summary>
    [Fact]
    public void IntersectsOBB_NaNCentre_NoTestSeparates()
    {
        var a = Cube2;
        var b = new Rect(new Vector3(float.NaN, 50f, 50f), new Vector3(1f, 1f, 1f));
        Quaternion q = Z45;

        Assert.True(a.IntersectsOBB(ref b, ref q, ref q));
    }

    /// <summary>
    /// `Vector3` prints as its type name, so the text carries no coordinates and cannot tell two
    /// boxes apart.
    /// </summary>
    [Fact]
    public void ToString_ShowsTheVectorTypeName()
    {
        Assert.Equal("[Rectangle: Min=Kivra.Physics.Vector3, Max=Kivra.Physics.Vector3]", Cube2.ToString());
    }
}

[Collection(EngineCollection.Name)]
public class RectStaticAxesTests
{
    [Fact]
    public void GetClosestPoint_Rotated_ReadsTheCurrentRightAndUp()
    {
        // These are static fields shared by the whole process, so they are saved first and put
        // back in the finally block even if the assertion fails.
        Vector3 savedRight = Vector3.right;
        Vector3 savedUp = Vector3.up;
        try
        {
            var box = new Rect(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
            Vector3.right = new Vector3(2f, 0f, 0f);
            Vector3.up = new Vector3(0f, 3f, 0f);

            // Along x the projection is 5·2 = 10, clamped to 1 and multiplied by the axis (2, 0,
            // 0), giving 2; along y it is 15, clamped to 1, giving 3. Axes cached before the
            // assignments would give (1, 1, 0).
            Vector3 c = box.GetClosestPoint(new Vector3(5f, 5f, 0f), Quaternion.identity);

            // Projections grow with the unnormalised axes and are clamped to the half-extent 1, then scaled back.
            Bits.Equal(new Vector3(2f, 3f, 0f), c);
        }
        finally
        {
            Vector3.right = savedRight;
            Vector3.up = savedUp;
        }
    }
}
