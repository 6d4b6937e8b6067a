using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Talvix.Security;

/// <summary>The published RC4 (ARCFOUR) stream transform shared by the code-package container and the RC4 suite.</summary>
internal static class Arc4
{
    /// <summary>Returns a new array: <paramref name="data"/> XOR the RC4 key stream of <paramref name="key"/>, no stream bytes dropped.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is empty.</exception>
    internal static byte[] Transform(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty)
        {
            throw new ArgumentException("An RC4 key needs at least one byte.", nameof(key));
        }

        // The state is kept as 32-bit entries: the loop then needs no byte widening, and every
        // index is masked to 0..255, so the unchecked reads below stay inside the 256 entries.
        Span<uint> state = stackalloc uint[256];
        for (int i = 0; i < 256; i++)
        {
            state[i] = (uint)i;
        }

        ref uint s = ref MemoryMarshal.GetReference(state);
        uint j = 0;
        int k = 0;
        for (int i = 0; i < 256; i++)
        {
            uint si = Unsafe.Add(ref s, i);
            j = (j + si + key[k]) & 0xFF;
            Unsafe.Add(ref s, i) = Unsafe.Add(ref s, (int)j);
            Unsafe.Add(ref s, (int)j) = si;
            if (++k == key.Length)
            {
                k = 0;
            }
        }

        byte[] output = GC.AllocateUninitializedArray<byte>(data.Length);
        ref byte src = ref MemoryMarshal.GetReference(data);
        ref byte dst = ref MemoryMarshal.GetArrayDataReference(output);
        uint x = 0;
        uint y = 0;
        for (int n = 0; n < output.Length; n++)
        {
            x = (x + 1) & 0xFF;
            uint sx = Unsafe.Add(ref s, (int)x);
            y = (y + sx) & 0xFF;
            uint sy = Unsafe.Add(ref s, (int)y);
            Unsafe.Add(ref s, (int)x) = sy;
            Unsafe.Add(ref s, (int)y) = sx;
            Unsafe.Add(ref dst, n) = (byte)(Unsafe.Add(ref src, n) ^ Unsafe.Add(ref s, (int)((sx + sy) & 0xFF)));
        }

        return output;
    }
}
