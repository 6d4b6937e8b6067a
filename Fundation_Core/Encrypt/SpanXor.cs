using System.Numerics;
using System.Runtime.InteropServices;

namespace Talvix.Security;

/// <summary>Vectorised byte-wise XOR of spans for the stream ciphers and the legacy container kind.</summary>
internal static class SpanXor
{
    // Repeating keys are widened to a pattern whose length is a multiple of both the key length and
    // the vector width, so each pattern-sized chunk is whole vectors with no tail.
    private const int PatternUnit = 64;
    private const int MaxPatternLength = 4096;

    /// <summary>Writes <paramref name="a"/>[i] XOR <paramref name="b"/>[i] into <paramref name="destination"/>[i] for i below the length of <paramref name="a"/>.</summary>
    internal static void Xor(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> destination)
    {
        int length = a.Length;
        if (b.Length < length || destination.Length < length)
        {
            throw new ArgumentException("The spans are shorter than the data.", nameof(b));
        }

        int i = 0;
        if (Vector.IsHardwareAccelerated && length >= Vector<byte>.Count)
        {
            ReadOnlySpan<Vector<byte>> va = MemoryMarshal.Cast<byte, Vector<byte>>(a);
            ReadOnlySpan<Vector<byte>> vb = MemoryMarshal.Cast<byte, Vector<byte>>(b[..length]);
            Span<Vector<byte>> vd = MemoryMarshal.Cast<byte, Vector<byte>>(destination[..length]);
            for (int v = 0; v < va.Length; v++)
            {
                vd[v] = va[v] ^ vb[v];
            }

            i = va.Length * Vector<byte>.Count;
        }

        for (; i < length; i++)
        {
            destination[i] = (byte)(a[i] ^ b[i]);
        }
    }

    /// <summary>Returns a new array whose byte i is <paramref name="data"/>[i] XOR <paramref name="key"/>[i mod key length].</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is empty.</exception>
    internal static byte[] XorRepeating(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty)
        {
            throw new ArgumentException("A repeating XOR key needs at least one byte.", nameof(key));
        }

        byte[] output = GC.AllocateUninitializedArray<byte>(data.Length);
        if (data.IsEmpty)
        {
            return output;
        }

        int widened = key.Length * (PatternUnit / GreatestCommonDivisor(key.Length, PatternUnit));
        scoped ReadOnlySpan<byte> pattern = key;
        Span<byte> buffer = widened <= MaxPatternLength ? stackalloc byte[widened] : default;
        if (!buffer.IsEmpty)
        {
            for (int p = 0; p < widened; p += key.Length)
            {
                key.CopyTo(buffer[p..]);
            }

            pattern = buffer;
        }

        int patternLength = pattern.Length;

        Span<byte> dst = output;
        for (int offset = 0; offset < data.Length; offset += patternLength)
        {
            int count = Math.Min(patternLength, data.Length - offset);
            Xor(data.Slice(offset, count), pattern, dst.Slice(offset, count));
        }

        return output;
    }

    private static int GreatestCommonDivisor(int a, int b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }
}
