using System.Runtime.CompilerServices;

namespace Fundation_Core.Tests.Support;

/// <summary>
/// Bytes that look random but are the same on every run: a failure found with them can be run
/// again. Each call site gets its own stream (its line number is part of the seed), so a key and
/// the data beside it differ.
/// </summary>
internal static class TestBytes
{
    public static byte[] Next(int length, [CallerLineNumber] int line = 0)
    {
        byte[] bytes = new byte[length];
        new Random(unchecked((line * 1_000_003) + length)).NextBytes(bytes);
        return bytes;
    }
}
