using GameSDK.Arena;
using Kivra.Physics;

namespace Game.Tests.Arena;

public class ArenaOverlapTests
{
    public static TheoryData<string, ArenaBody, ArenaBody, bool> Pairs => new()
    {
        { "boxes apart", Box(0f, 0f, 1f), Box(2.5f, 0f, 1f), false },
        { "boxes overlapping", Box(0f, 0f, 1f), Box(1.9f, 0.5f, 1f), true },
        { "boxes touching", Box(0f, 0f, 1f), Box(2f, 0f, 1f), true },
        { "boxes apart in depth", Box(0f, 0f, 1f), Box(0f, 2.5f, 1f), false },
        { "box and oriented box apart", Box(0f, 0f, 1f), Obb(2.5f, 0f, 1f, 0.2f, 0f), false },
        { "box and oriented box turned away", Box(0f, 0f, 1f), Obb(2.5f, 0f, 1.8f, 0.2f, 90f), false },
        { "box and oriented box overlapping", Box(0f, 0f, 1f), Obb(2.5f, 0f, 1.8f, 0.2f, 0f), true },
        { "box corner short of a circle", Box(0f, 0f, 1f), Disc(1.4f, 1.4f, 0.5f), false },
        { "box corner in a circle", Box(0f, 0f, 1f), Disc(1.4f, 1.4f, 0.6f), true },
        { "box in a ring's hole", Box(0f, 0f, 0.5f), Band(0f, 0f, 2f, 3f), false },
        { "box on a ring's band", Box(2.5f, 0f, 0.5f), Band(0f, 0f, 2f, 3f), true },
        { "box filling a ring's hole on the floor", Box(0f, 0f, 1.4f), Band(0f, 0f, 2f, 3f), false },
        { "box with a floor corner past a ring's hole", Box(0f, 0f, 1.42f), Band(0f, 0f, 2f, 3f), true },
        { "unturned oriented box filling a ring's hole", Obb(0f, 0f, 1.4f, 1.4f, 0f), Band(0f, 0f, 2f, 3f), false },
        { "oriented box along a circle's direction", Obb(0f, 0f, 2f, 0.2f, 45f), Disc(1.2f, -1.2f, 0.3f), true },
        { "oriented box across a circle's direction", Obb(0f, 0f, 2f, 0.2f, 135f), Disc(1.2f, -1.2f, 0.3f), false },
        { "oriented boxes crossing", Obb(0f, 0f, 2f, 0.2f, 30f), Obb(0.5f, 0f, 2f, 0.2f, 120f), true },
        { "oriented boxes side by side", Obb(0f, 0f, 2f, 0.2f, 0f), Obb(0f, 1f, 2f, 0.2f, 0f), false },
        { "oriented box in a ring's hole", Obb(0f, 0f, 0.5f, 0.5f, 30f), Band(0f, 0f, 2f, 3f), false },
        { "oriented box across a ring's band", Obb(0f, 0f, 2.5f, 0.2f, 30f), Band(0f, 0f, 2f, 3f), true },
        { "oriented box beyond a ring", Obb(5f, 0f, 1f, 0.2f, 30f), Band(0f, 0f, 2f, 3f), false },
        { "circles apart", Disc(0f, 0f, 1f), Disc(2.1f, 0f, 1f), false },
        { "circles overlapping", Disc(0f, 0f, 1f), Disc(1.9f, 0f, 1f), true },
        { "circle in a ring's hole", Disc(0f, 0f, 0.5f), Band(0f, 0f, 2f, 3f), false },
        { "circle on a ring's band", Disc(2.5f, 0f, 0.5f), Band(0f, 0f, 2f, 3f), true },
        { "circle beyond a ring", Disc(4f, 0f, 0.5f), Band(0f, 0f, 2f, 3f), false },
        { "ring in another's hole", Band(0f, 0f, 0.5f, 1f), Band(0f, 0f, 2f, 3f), false },
        { "rings crossing", Band(0f, 0f, 2f, 3f), Band(4f, 0f, 2f, 3f), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Overlaps_PairTable_GivesTheShapesTest(string name, ArenaBody a, ArenaBody b, bool expected)
    {
        // The row's name is the failure message, as the bodies alone would not say which case
        // broke.
        Assert.True(expected == ArenaSimulation.Overlaps(a, b), name);
        Assert.True(expected == ArenaSimulation.Overlaps(b, a), name + " (swapped)");
    }

    [Fact]
    public void Overlaps_BoxAndUnturnedOrientedBoxAgainstRings_GiveTheSameAnswer()
    {
        var random = new Random(27);
        int hits = 0;
        for (int i = 0; i < 20_000; i++)
        {
            float x = Next(random, -4f, 4f);
            float z = Next(random, -4f, 4f);
            float halfX = Next(random, 0.3f, 2f);
            float halfZ = Next(random, 0.3f, 2f);
            float inner = Next(random, 1.5f, 2.5f);
            ArenaBody ring = Band(0f, 0f, inner, inner + Next(random, 0.3f, 1.5f));
            ArenaBody box = new(BodyKind.Box, At(x, z), Vector3.zero) { HalfSize = new Vector3(halfX, 0.5f, halfZ), Reach = halfX };
            bool expected = ArenaSimulation.Overlaps(box, ring);
            Assert.True(expected == ArenaSimulation.Overlaps(Obb(x, z, halfX, halfZ, 0f), ring), $"placement {i}");
            hits += expected ? 1 : 0;
        }

        // Both answers occur, so the comparison says something.
        Assert.InRange(hits, 1, 19_999);
    }

    private static float Next(Random random, float min, float max) => (float)(min + (random.NextDouble() * (max - min)));

    /// <summary>
    /// Bodies are placed in the x-z plane at height 0, so height does not separate any pair.
    /// </summary>
    private static Vector3 At(float x, float z) => new(x, 0f, z);

    private static ArenaBody Box(float x, float z, float half) =>
        new(BodyKind.Box, At(x, z), Vector3.zero) { HalfSize = new Vector3(half, 0.5f, half), Reach = half };

    /// <summary>
    /// Reach takes halfX, which is at least halfZ in every row of the table; a row with a longer z
    /// side would need the larger of the two.
    /// </summary>
    private static ArenaBody Obb(float x, float z, float halfX, float halfZ, float angle) =>
        new(BodyKind.OrientedBox, At(x, z), Vector3.zero) { HalfSize = new Vector3(halfX, 0.5f, halfZ), Angle = angle, Reach = halfX };

    private static ArenaBody Disc(float x, float z, float radius) =>
        new(BodyKind.Circle, At(x, z), Vector3.zero) { Radius = radius, Reach = radius };

    /// <summary>
    /// Radius holds the outer edge and InnerRadius the hole, so a ring shares its Radius meaning
    /// with a circle of the same outer size.
    /// </summary>
    private static ArenaBody Band(float x, float z, float inner, float outer) =>
        new(BodyKind.Ring, At(x, z), Vector3.zero) { Radius = outer, InnerRadius = inner, Reach = outer };
}
