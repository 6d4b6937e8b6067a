namespace GameSDK.Arena;

/// <summary>A small seeded generator (xorshift32) whose numbers are the same on every machine.</summary>
public sealed class ArenaRandom
{
    private uint _state;

    public ArenaRandom(uint seed)
    {
        // Xorshift never leaves 0, so a zero seed is moved to a fixed non-zero one.
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float in [min, max), from the top 24 bits so that every value is exact in single precision.</summary>
    public float Range(float min, float max)
    {
        float unit = (float)((NextUInt() >> 8) * (1f / 16777216f));
        return (float)(min + (float)((max - min) * unit));
    }

    /// <summary>+1 or −1 with equal odds.</summary>
    public float Sign() => (NextUInt() & 0x80000000u) != 0 ? -1f : 1f;
}
