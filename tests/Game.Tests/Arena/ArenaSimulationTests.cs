/*
 * Tests that the arena is deterministic and that its overlap bookkeeping is right. Checksums
 * pinned for the default seed catch a change in behaviour, while twin runs with equal seeds catch
 * state that differs between instances. The overlap tests recount pairs by brute force through
 * ArenaSimulation.Overlaps and compare the result with what Step recorded. The rest covers walls,
 * corner buffers and circles added by click, which count as input and so must replay identically.
 */
using GameSDK.Arena;
using Kivra.Physics;

namespace Game.Tests.Arena;

public class ArenaSimulationTests
{
    // Pinned: any change to the stepping, the shapes' tests or the math shows here first.
    private const ulong ChecksumAtStart = 0xE9D10479EBF83662UL;
    /// <summary>
    /// Holds for the default seed after exactly 600 steps with no circle added; another seed, step
    /// count or click gives another value.
    /// </summary>
    private const ulong ChecksumAfter600 = 0x609C6A3FB124E19DUL;
    /// <summary>
    /// A running total over the 600 steps, so a pair that stays overlapped for ten steps adds ten.
    /// </summary>
    private const long OverlapsSeenAfter600 = 3027;

    private static ArenaSimulation Stepped(int steps, uint seed = ArenaSimulation.DefaultSeed)
    {
        var arena = new ArenaSimulation(seed);
        for (int i = 0; i < steps; i++)
        {
            arena.Step();
        }

        return arena;
    }

    [Fact]
    public void Checksum_DefaultSeed_MatchesPinnedValues()
    {
        // Checked before stepping, so a failure here points to the starting layout or the checksum
        // itself, and a failure only below points to the stepping.
        Assert.Equal(ChecksumAtStart, new ArenaSimulation().Checksum());
        ArenaSimulation arena = Stepped(600);
        Assert.Equal(600, arena.Steps);
        Assert.Equal(OverlapsSeenAfter600, arena.OverlapsSeen);
        Assert.Equal(ChecksumAfter600, arena.Checksum());
    }

    [Theory]
    [InlineData(1u)]
    [InlineData(19u)]
    [InlineData(0xDEADBEEFu)]
    public void Step_SameSeedTwice_SameStateBitForBit(uint seed)
    {
        ArenaSimulation a = Stepped(500, seed);
        ArenaSimulation b = Stepped(500, seed);
        Assert.Equal(a.Checksum(), b.Checksum());
        for (int i = 0; i < a.Bodies.Count; i++)
        {
            // Compares raw bits because float equality treats 0 and -0 as equal, which would let
            // two diverging runs pass.
            Assert.Equal(BitConverter.SingleToUInt32Bits(a.Bodies[i].Position.x), BitConverter.SingleToUInt32Bits(b.Bodies[i].Position.x));
            Assert.Equal(BitConverter.SingleToUInt32Bits(a.Bodies[i].Angle), BitConverter.SingleToUInt32Bits(b.Bodies[i].Angle));
        }
    }

    [Fact]
    public void Checksum_OtherSeed_Differs() =>
        Assert.NotEqual(Stepped(10, 1).Checksum(), Stepped(10, 2).Checksum());

    [Fact]
    public void Constructor_DefaultSeed_HoldsEveryKind()
    {
        var arena = new ArenaSimulation();
        foreach (BodyKind kind in Enum.GetValues<BodyKind>())
        {
            Assert.Contains(arena.Bodies, b => b.Kind == kind);
        }
    }

    [Fact]
    public void Step_ManySteps_BodiesStayInsideTheWallsAndAnglesInRange()
    {
        var arena = new ArenaSimulation();
        for (int i = 0; i < 5000; i++)
        {
            arena.Step();
            foreach (ArenaBody body in arena.Bodies)
            {
                // The limits shrink by the body's own reach, so its outermost point, not just its
                // centre, has to stay within the walls.
                Assert.InRange(body.Position.x, -ArenaSimulation.HalfWidth + body.Reach, ArenaSimulation.HalfWidth - body.Reach);
                Assert.InRange(body.Position.z, -ArenaSimulation.HalfDepth + body.Reach, ArenaSimulation.HalfDepth - body.Reach);
                Assert.InRange(body.Angle, 0f, 359.99999f);
            }
        }
    }

    [Fact]
    public void Step_OverlapsSeen_SumsThePairsOfEveryStep()
    {
        var arena = new ArenaSimulation();
        long sum = 0;
        for (int i = 0; i < 200; i++)
        {
            arena.Step();
            sum += arena.OverlapPairs;
            // The recount uses the positions left by the step, so Step must count its pairs after
            // its last movement; counting earlier would disagree here.
            Assert.Equal(arena.OverlapPairs, CountPairs(arena));
        }

        Assert.Equal(sum, arena.OverlapsSeen);
    }

    [Fact]
    public void Step_Overlapping_MarksExactlyTheBodiesOfOverlappingPairs()
    {
        ArenaSimulation arena = Stepped(120);
        for (int i = 0; i < arena.Bodies.Count; i++)
        {
            bool any = false;
            for (int j = 0; j < arena.Bodies.Count; j++)
            {
                // The body itself is skipped, since it would overlap itself and mark everything.
                // Both orders of a pair get tested, so Overlaps must also be symmetric.
                any |= i != j && ArenaSimulation.Overlaps(arena.Bodies[i], arena.Bodies[j]);
            }

            Assert.Equal(any, arena.Bodies[i].Overlapping);
        }
    }

    [Fact]
    public void AddCircleAt_PointOnTheWall_PutsTheCircleInsideAndChangesTheChecksum()
    {
        var arena = new ArenaSimulation();
        ulong before = arena.Checksum();
        // Both coordinates lie far out, so the circle is pulled in on each axis separately: x to
        // the right limit and z to the lower one, each short of the wall by the circle's reach.
        Assert.True(arena.AddCircleAt(new Vector3(100f, 0f, -100f)));
        ArenaBody added = arena.Bodies[^1];
        Assert.Equal(BodyKind.Circle, added.Kind);
        Assert.Equal(ArenaSimulation.HalfWidth - added.Reach, added.Position.x);
        Assert.Equal(-ArenaSimulation.HalfDepth + added.Reach, added.Position.z);
        Assert.NotEqual(before, arena.Checksum());
    }

    [Fact]
    public void AddCircleAt_FullArena_AddsNothing()
    {
        var arena = new ArenaSimulation();
        while (arena.Bodies.Count < ArenaSimulation.MaxBodies)
        {
            // The assert also ends the loop: if adding failed below the limit, the count would
            // stop growing and the loop would never finish.
            Assert.True(arena.AddCircleAt(Vector3.zero));
        }

        Assert.False(arena.AddCircleAt(Vector3.zero));
        Assert.Equal(ArenaSimulation.MaxBodies, arena.Bodies.Count);
    }

    [Fact]
    public void AddCircleAt_SameClicksAtSameSteps_SameChecksum()
    {
        static ulong Run()
        {
            var arena = new ArenaSimulation();
            for (int i = 0; i < 300; i++)
            {
                // Clicks fall on steps 0, 50, 100, 150, 200 and 250, each before that step runs,
                // so the new circle takes part in it. At i = 150 the point is (5, 0, -2.5).
                if (i % 50 == 0)
                {
                    arena.AddCircleAt(new Vector3(i / 30f, 0f, -i / 60f));
                }

                arena.Step();
            }

            return arena.Checksum();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void GetCorners_TooFewSlots_Throws()
    {
        ArenaBody box = new ArenaSimulation().Bodies[0];
        // Three slots are one short of a box's four corners.
        Assert.Throws<ArgumentException>(() => ArenaSimulation.GetCorners(box, new Vector3[3]));
    }

    private static int CountPairs(ArenaSimulation arena)
    {
        int pairs = 0;
        for (int i = 0; i < arena.Bodies.Count; i++)
        {
            // Starting at i + 1 counts each pair once: three bodies give (0,1), (0,2) and (1,2).
            for (int j = i + 1; j < arena.Bodies.Count; j++)
            {
                pairs += ArenaSimulation.Overlaps(arena.Bodies[i], arena.Bodies[j]) ? 1 : 0;
            }
        }

        return pairs;
    }
}
