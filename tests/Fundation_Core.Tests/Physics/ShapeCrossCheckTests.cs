/*
 * Checks the box, ball and shell overlap tests against brute force. Each fact draws cases from a
 * fixed seed, takes the shape's answer, then lays a grid of points over one shape, or over both
 * for oriented boxes. AddDisagreement picks the margin from that answer, wide for a reported hit
 * and slightly negative for a reported miss, and records a case whose points contradict it.
 * Failures are gathered over the whole loop and asserted once, before the bounds on how often each
 * outcome came up.
 */
using Kivra.Physics;
using Xunit.Abstractions;

namespace Fundation_Core.Tests.Physics;

/// Compares the overlap tests with dense point sampling on seeded random cases. A sampled point inside both
/// shapes proves an overlap; no sampled point near both, within the grid's reach, proves a separation. Cases
/// closer to the boundary than the grid can tell are not judged.
public class ShapeCrossCheckTests
{
    /// <summary>
    /// Slack for rounding, used both ways: added to the grid's reach it loosens the check of a
    /// reported hit, and negated it pulls the shapes in before a point may prove an overlap.
    /// </summary>
    private const double Tiny = 1e-5;
    private readonly ITestOutputHelper _output;

    public ShapeCrossCheckTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void IntersectsOBB_RandomBoxes_AgreesWithSampling()
    {
        // The fixed seed makes a case number in a failure message reproducible. Adding, dropping
        // or reordering draws changes the later cases and the counts asserted below.
        var random = new Random(1601);
        const int n = 15;
        int overlaps = 0, edgeOnly = 0;
        var failures = new List<string>();
        for (int c = 0; c < 3000; c++)
        {
            var a = new Rect(ShapeSampling.RandomVector(random, 2.0), RandomSize(random));
            var b = new Rect(ShapeSampling.RandomVector(random, 2.0), RandomSize(random));
            Quaternion qa = Quaternion.Euler(ShapeSampling.RandomVector(random, 180.0));
            Quaternion qb = Quaternion.Euler(ShapeSampling.RandomVector(random, 180.0));
            // Kept for the comparison after both calls, because ref parameters would let
            // IntersectsOBB write to these variables.
            Rect pa = a, pb = b;
            Quaternion pqa = qa, pqb = qb;

            bool result = a.IntersectsOBB(ref b, ref qa, ref qb);
            Assert.Equal(result, b.IntersectsOBB(ref a, ref qb, ref qa));
            Assert.True(Same(pa, a) && Same(pb, b) && pqa.Equals(qa) && pqb.Equals(qb), "arguments were written");

            ShapeSampling.Frame fa = ShapeSampling.FrameOf(a, qa), fb = ShapeSampling.FrameOf(b, qb);
            // A common point has a grid point of each box within that box's reach, so the larger
            // reach serves both grids. For a cube of side 4 and n = 15 the reach is √3 · 2 / 14 ≈
            // 0.247.
            double reach = Math.Max(ShapeSampling.GridReach(fa, n), ShapeSampling.GridReach(fb, n)) + Tiny;
            overlaps += result ? 1 : 0;
            // Counts boxes reported apart although none of the six face normals separates them,
            // which leaves only an axis from a pair of edges to do so.
            edgeOnly += !result && !ShapeSampling.FaceAxesSeparate(a, qa, b, qb) ? 1 : 0;
            AddDisagreement(failures, c, result, reach, margin =>
                ShapeSampling.AnyGridPoint(fa, n, Shrink(margin), (x, y, z) => ShapeSampling.InObb(fb, x, y, z, margin))
                || ShapeSampling.AnyGridPoint(fb, n, Shrink(margin), (x, y, z) => ShapeSampling.InObb(fa, x, y, z, margin)));
        }

        _output.WriteLine($"overlaps {overlaps} of 3000, separated by an edge pair only {edgeOnly}");
        Assert.Empty(failures);

        // The cases must exercise both outcomes and the edge-pair axes, or the comparison proves little.
        Assert.InRange(overlaps, 300, 2700);
        Assert.InRange(edgeOnly, 20, int.MaxValue);
    }

    [Fact]
    public void RingIntersectsCircle_RandomCases_AgreesWithSampling()
    {
        var random = new Random(1602);
        const int n = 21;
        int hits = 0;
        var failures = new List<string>();
        for (int c = 0; c < 1500; c++)
        {
            Ring ring = RandomRing(random);
            float r = ShapeSampling.Uniform(random, 0.05, 5.0);
            var circle = new Circle(ring.center + RandomOffset(random, 12.0), r);
            bool result = ring.Intersects(circle);

            // One grid is enough here, since a common point must lie in the ball and so in its
            // cube. The cube's corners stick out of the ball, hence the distance test on each
            // point.
            ShapeSampling.Frame grid = CubeAround(circle.center, r);
            hits += result ? 1 : 0;
            AddDisagreement(failures, c, result, ShapeSampling.GridReach(grid, n) + Tiny, margin =>
                ShapeSampling.AnyGridPoint(grid, n, Shrink(margin), (x, y, z) =>
                    ShapeSampling.Distance(circle.center, x, y, z) <= r + margin && InShell(ring, x, y, z, margin)));
        }

        _output.WriteLine($"hits {hits} of 1500");
        Assert.Empty(failures);
        Assert.InRange(hits, 200, 1300);
    }

    [Fact]
    public void RingIntersectsRect_RandomCases_AgreesWithSampling()
    {
        var random = new Random(1603);
        const int n = 17;
        int hits = 0, inHole = 0;
        var failures = new List<string>();
        for (int c = 0; c < 1500; c++)
        {
            Ring ring = RandomRing(random);
            var rect = new Rect(ring.center + RandomOffset(random, 10.0), RandomSize(random));
            bool result = ring.Intersects(rect);

            ShapeSampling.Frame grid = ShapeSampling.FrameOf(rect, Quaternion.identity);
            hits += result ? 1 : 0;
            // A ball of the outer radius touches the box but the ring does not, so the box, being
            // in one piece, lies entirely inside the hole.
            inHole += !result && new Circle(ring.center, ring.outerRadius).Intersects(rect) ? 1 : 0;
            AddDisagreement(failures, c, result, ShapeSampling.GridReach(grid, n) + Tiny, margin =>
                ShapeSampling.AnyGridPoint(grid, n, Shrink(margin), (x, y, z) => InShell(ring, x, y, z, margin)));
        }

        _output.WriteLine($"hits {hits} of 1500, misses wholly in the hole {inHole}");
        Assert.Empty(failures);
        Assert.InRange(hits, 200, 1300);
        Assert.InRange(inHole, 20, int.MaxValue);
    }

    [Fact]
    public void RingIntersectsRing_RandomCases_AgreesWithSampling()
    {
        var random = new Random(1604);
        const int n = 21;
        int hits = 0;
        var failures = new List<string>();
        for (int c = 0; c < 1500; c++)
        {
            Ring a = RandomRing(random);
            Ring b = RandomRing(random);
            // Replaces the random centre with one at most 14 from a's, so hits and misses depend
            // on this distance and on the radii, which reach 8 each.
            b.center = a.center + RandomOffset(random, 14.0);
            bool result = a.Intersects(b);
            Assert.Equal(result, b.Intersects(a));

            ShapeSampling.Frame grid = CubeAround(b.center, b.outerRadius);
            hits += result ? 1 : 0;
            AddDisagreement(failures, c, result, ShapeSampling.GridReach(grid, n) + Tiny, margin =>
                ShapeSampling.AnyGridPoint(grid, n, Shrink(margin), (x, y, z) =>
                    InShell(b, x, y, z, margin) && InShell(a, x, y, z, margin)));
        }

        _output.WriteLine($"hits {hits} of 1500");
        Assert.Empty(failures);
        Assert.InRange(hits, 200, 1300);
    }

    // sampledInBoth(margin) tells whether a sampled point lies in both shapes grown by margin (shrunk when negative).
    private static void AddDisagreement(List<string> failures, int c, bool result, double reach, Func<double, bool> sampledInBoth)
    {
        // If the shapes do meet, the grid point nearest a common point is at most reach away, so
        // growing both shapes by reach must catch one.
        if (result && !sampledInBoth(reach))
        {
            failures.Add($"case {c}: reported touching, no sampled point lies near both shapes");
        }
        else if (!result && sampledInBoth(-Tiny))
        {
            failures.Add($"case {c}: reported apart, a sampled point lies in both shapes");
        }
    }

    // Proofs of overlap keep off the faces of the sampled box, where rounding could place a point either side.
    private static double Shrink(double margin) => margin < 0.0 ? 1.0 - Tiny : 1.0;

    private static ShapeSampling.Frame CubeAround(Vector3 centre, float radius)
    {
        float side = 2f * radius;
        return ShapeSampling.FrameOf(new Rect(centre, new Vector3(side, side, side)), Quaternion.identity);
    }

    /// <summary>
    /// A positive margin thickens the shell on both faces and a negative one thins it. Once the
    /// margin exceeds innerRadius the lower bound is below zero and the hole disappears.
    /// </summary>
    private static bool InShell(Ring ring, double x, double y, double z, double margin)
    {
        double d = ShapeSampling.Distance(ring.center, x, y, z);
        return d >= ring.innerRadius - margin && d <= ring.outerRadius + margin;
    }

    // Thin rods and flat plates as well as cubes, so that edges and corners decide many cases.
    private static Vector3 RandomSize(Random random) => new(
        ShapeSampling.Uniform(random, 0.1, 4.0), ShapeSampling.Uniform(random, 0.1, 4.0), ShapeSampling.Uniform(random, 0.1, 4.0));

    private static Ring RandomRing(Random random)
    {
        float inner = ShapeSampling.Uniform(random, 0.0, 4.0);
        return new Ring(ShapeSampling.RandomVector(random, 3.0), inner, (float)(inner + ShapeSampling.Uniform(random, 0.05, 4.0)));
    }

    private static Vector3 RandomOffset(Random random, double maxDistance)
    {
        Vector3 dir;
        // Redraws until the vector falls inside the unit ball, so that directions do not favour
        // the cube's corners, and is at least 0.01 long, which keeps normalized away from a
        // near-zero length.
        do
        {
            dir = ShapeSampling.RandomVector(random, 1.0);
        }
        while (dir.sqrMagnitude is > 1f or < 1e-4f);

        return dir.normalized * ShapeSampling.Uniform(random, 0.0, maxDistance);
    }

    private static bool Same(Rect a, Rect b) =>
        a.center.x.Equals(b.center.x) && a.center.y.Equals(b.center.y) && a.center.z.Equals(b.center.z)
        && a.size.x.Equals(b.size.x) && a.size.y.Equals(b.size.y) && a.size.z.Equals(b.size.z);
}
