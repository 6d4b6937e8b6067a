/*
 * Checks the arena's random generator: exact integer output for one seed, that seed 0 still yields
 * values, and the half-open range of float draws.
 */
using GameSDK.Arena;

namespace Game.Tests.Arena;

public class ArenaRandomTests
{
    [Fact]
    public void NextUInt_KnownSeed_GivesTheXorshiftSequence()
    {
        var random = new ArenaRandom(1);
        Assert.Equal(270369u, random.NextUInt());
        Assert.Equal(67634689u, random.NextUInt());
        Assert.Equal(2647435461u, random.NextUInt());
    }

    [Fact]
    public void NextUInt_ZeroSeed_NeverSticksAtZero()
    {
        // A plain xorshift step maps 0 to 0 for good, so the generator has to start from some
        // other state when given seed 0.
        var random = new ArenaRandom(0);
        for (int i = 0; i < 100; i++)
        {
            Assert.NotEqual(0u, random.NextUInt());
        }
    }

    [Fact]
    public void Range_ManyDraws_StayInHalfOpenRange()
    {
        var random = new ArenaRandom(42);
        for (int i = 0; i < 10000; i++)
        {
            float v = random.Range(-2f, 3f);
            Assert.True(v >= -2f && v < 3f, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
