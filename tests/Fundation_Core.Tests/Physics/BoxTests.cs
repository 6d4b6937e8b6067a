/*
 * Checks the Box overlap tests and its constructor, plus the plain HitInfo carrier. The cases
 * share one unit box and compare it with boxes built so that faces touch, miss by one float step
 * or hold NaN. Both Intersects overloads take position arguments that must not affect the answer,
 * because the corners are already absolute.
 */
using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

public class BoxTests
{
    private static readonly Box Unit = new(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(100f, -5f, 3f, float.NaN, 7f, -9f)]
    public void Intersects_SharedFace_TrueWhateverThePositions(float mx, float my, float mz, float ox, float oy, float oz)
    {
        var other = new Box(new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 1f));

        Assert.True(Unit.Intersects(new Vector3(mx, my, mz), new Vector3(ox, oy, oz), other));
    }

    /// <summary>
    /// A shift of 1.0000001f is the next float above 1, so it leaves the smallest possible gap,
    /// while a shift of exactly 1 shares a face and counts as a hit.
    /// </summary>
    [Theory]
    [InlineData(1.0000001f, 0f, 0f, false)]
    [InlineData(0f, -1.0000001f, 0f, false)]
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(-1f, -1f, -1f, true)]
    public void Intersects_ShiftedUnitBox_TouchingCounts(float dx, float dy, float dz, bool expected)
    {
        var shift = new Vector3(dx, dy, dz);
        var other = new Box(Unit.min + shift, Unit.max + shift);

        Assert.Equal(expected, Unit.Intersects(Vector3.zero, Vector3.zero, other));
    }

    [Fact]
    public void Intersects_NaNCorner_NoSeparationHolds()
    {
        // On y, 5 lies above the unit box's 1, so this box is separated despite its NaN x. The
        // next one overlaps on y and z, and comparisons with NaN are false, so nothing separates
        // it.
        var other = new Box(new Vector3(float.NaN, 5f, 5f), new Vector3(float.NaN, 6f, 6f));
        var nanOnly = new Box(new Vector3(float.NaN, 0f, 0f), new Vector3(float.NaN, 1f, 1f));

        Assert.False(Unit.Intersects(Vector3.zero, Vector3.zero, other));
        Assert.True(Unit.Intersects(Vector3.zero, Vector3.zero, nanOnly));
    }

    [Fact]
    public void Constructor_InvertedCorners_KeptAsGiven()
    {
        var inverted = new Box(new Vector3(1f, 1f, 1f), new Vector3(0f, 0f, 0f));

        Assert.Equal(1f, inverted.min.x);
        // With min 1 and max 0, no coordinate can satisfy both bounds; sorting the corners would
        // make 0.5 a hit.
        Assert.False(inverted.Intersects(Vector3.zero, new Vector3(0.5f, 0.5f, 0.5f)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(0.5f, 1.0000001f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, float.NaN, false)]
    public void IntersectsPoint_FacesIncluded_PositionIgnored(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, Unit.Intersects(new Vector3(50f, 50f, 50f), new Vector3(x, y, z)));
        Assert.Equal(expected, Unit.Intersects(Vector3.zero, new Vector3(x, y, z)));
    }

    [Fact]
    public void HitInfo_CarriesIdAndPoint()
    {
        var hit = new HitInfo { hitId = 7, hitPoint = new Vector3(1f, 2f, 3f) };

        Assert.Equal(7, hit.hitId);
        Assert.Equal(new Vector3(1f, 2f, 3f), hit.hitPoint);
    }
}
