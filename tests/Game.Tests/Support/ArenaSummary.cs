namespace Game.Tests.Support;

/// <summary>The figures of the game's closing arena line.</summary>
public sealed record ArenaSummary(long Steps, ulong Checksum, long OverlapsSeen);
