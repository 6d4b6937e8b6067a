using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace VelmorBase;

/// <summary>LZF compression of byte arrays: raw literal runs and back references, no header and no stored length.</summary>
/// <remarks>Compression shares one hash table and is for one thread at a time; decompression has no shared state.</remarks>
public static class CLZF2
{
    /// <summary>Log2 of the hash-table size.</summary>
    public const uint HLOG = 14;

    /// <summary>Number of entries in the hash table.</summary>
    public const uint HSIZE = 1 << 14;

    /// <summary>Longest literal run.</summary>
    public const uint MAX_LIT = 1 << 5;

    /// <summary>Back-reference offsets are below this.</summary>
    public const uint MAX_OFF = 1 << 13;

    /// <summary>Longest match in bytes.</summary>
    public const uint MAX_REF = (1 << 8) + (1 << 3);

    /// <summary>Last input position seen for each hash value (0 means none); cleared at the start of each compression.</summary>
    public static readonly long[] HashTable = new long[HSIZE];

    /// <summary>Compresses a byte array into a new array holding exactly the compressed stream.</summary>
    /// <param name="inputBytes">The bytes to compress.</param>
    /// <returns>The LZF stream; empty for an empty input.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="inputBytes"/> is null.</exception>
    /// <exception cref="InvalidOperationException">The compressed stream would not fit in the largest array.</exception>
    public static byte[] Compress(byte[] inputBytes)
    {
        ArgumentNullException.ThrowIfNull(inputBytes);
        switch (inputBytes.Length)
        {
            case 0:
                return [];
            case 1:
                // The encoder needs two bytes to seed its hash; a single byte is a one-byte literal run.
                return [0, inputBytes[0]];
        }

        long size = (long)inputBytes.Length * 2;
        while (true)
        {
            // Only the bytes written are ever read back, so the array need not be zeroed first.
            byte[] output = GC.AllocateUninitializedArray<byte>((int)Math.Min(size, Array.MaxLength));
            int written = lzf_compress(inputBytes, ref output);
            if (written != 0)
            {
                return output.AsSpan(0, written).ToArray();
            }

            if (output.Length == Array.MaxLength)
            {
                throw new InvalidOperationException("The compressed stream does not fit in the largest array.");
            }

            size *= 2;
        }
    }

    /// <summary>Decompresses an LZF stream into a new array of exactly the decompressed length.</summary>
    /// <param name="inputBytes">The LZF stream.</param>
    /// <returns>The decompressed bytes; empty for an empty stream.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="inputBytes"/> is null.</exception>
    /// <exception cref="InvalidDataException">The stream has a back reference before the start of the output, a token that runs past its end, or decompresses to more than the largest array.</exception>
    public static byte[] Decompress(byte[] inputBytes)
    {
        ArgumentNullException.ThrowIfNull(inputBytes);
        if (inputBytes.Length == 0)
        {
            return [];
        }

        // One pass over the tokens gives the exact output length and rejects streams that no output
        // size could hold, so the data is decoded once instead of retried with growing arrays.
        byte[] output = new byte[DecompressedLength(inputBytes)];
        DecodeScanned(inputBytes, output);
        return output;
    }

    /// <summary>Compresses a byte array into a caller-supplied array.</summary>
    /// <param name="input">The bytes to compress, at least two.</param>
    /// <param name="output">The array to write into; it is never replaced.</param>
    /// <returns>The number of bytes written, or 0 when they do not fit (a stream that would exactly fill the array is refused).</returns>
    /// <exception cref="IndexOutOfRangeException"><paramref name="input"/> has fewer than two bytes.</exception>
    /// <exception cref="NullReferenceException"><paramref name="input"/> or <paramref name="output"/> is null.</exception>
    public static int lzf_compress(byte[] input, ref byte[] output)
    {
        byte[] outBuf = output;
        int n = input.Length;
        int outLength = outBuf.Length;
        Array.Clear(HashTable);

        // Also the index error for fewer than two bytes, before anything is written.
        uint v = (uint)((input[0] << 8) | input[1]);
        int i = 0;
        int o = 0;
        int lit = 0;

        // Unchecked reads and writes from here on. Reads: the main loop runs while i + 4 < n, and a
        // candidate is read only when it lies in (0, i), so the four-byte reads at both are inside.
        // Writes: each follows a space test that leaves room for the whole token.
        ref byte src = ref MemoryMarshal.GetArrayDataReference(input);
        ref byte dst = ref MemoryMarshal.GetArrayDataReference(outBuf);
        ref long table = ref MemoryMarshal.GetArrayDataReference(HashTable);
        int matchEnd = n - 4;
        while (i < matchEnd)
        {
            v = (v << 8) | Unsafe.Add(ref src, i + 2);
            ref long entry = ref Unsafe.Add(ref table, Hash(v));
            long cand = entry;
            entry = i;
            long off = i - cand - 1;

            // The tests are combined without branches, so on incompressible input the one branch
            // is rarely taken. A candidate that is not near is read as i itself: the read stays
            // inside even if the shared table was written by someone else meanwhile. The low three
            // bytes of a little-endian word are input[x .. x + 2].
            bool near = ((ulong)off < MAX_OFF) & (cand > 0);
            int at = i + (((int)cand - i) & -Unsafe.BitCast<bool, byte>(near));
            uint differ = (Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, at)) ^ Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, i))) & 0xFFFFFF;
            if (near & (differ == 0))
            {
                int c = (int)cand;
                Debug.Assert(c < i, "a candidate lies before the current position");
                int maxlen = Math.Min(n - i - 2, (int)MAX_REF);

                // Widened so that an output array near the largest size cannot overflow the test.
                if ((long)o + lit + 4 >= outLength)
                {
                    return 0;
                }

                int m = 3 + MatchLength(ref src, c + 3, i + 3, maxlen - 3);
                if (lit > 0)
                {
                    Unsafe.Add(ref dst, o++) = (byte)(lit - 1);
                    CopyShortRun(ref Unsafe.Add(ref dst, o), ref Unsafe.Add(ref src, i - lit), lit);
                    o += lit;
                    lit = 0;
                }

                int e = m - 2;
                if (e < 7)
                {
                    Unsafe.Add(ref dst, o++) = (byte)((off >> 8) + (e << 5));
                }
                else
                {
                    Unsafe.Add(ref dst, o++) = (byte)((off >> 8) + (7 << 5));
                    Unsafe.Add(ref dst, o++) = (byte)(e - 7);
                }

                Unsafe.Add(ref dst, o++) = (byte)off;

                // Seed the table with the two positions just before the next one, so that runs
                // inside the match can be found again (p + 3 <= n - 1, as m <= n - i - 2).
                int p = i + m - 2;
                v = BinaryPrimitives.ReverseEndianness(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref src, p)));
                Unsafe.Add(ref table, Hash(v >> 8)) = p;
                Unsafe.Add(ref table, Hash(v)) = p + 1;
                i += m;
                continue;
            }

            i++;
            if (++lit == MAX_LIT)
            {
                if (!FlushFullRun(ref src, ref dst, i, ref o, outLength))
                {
                    return 0;
                }

                lit = 0;
            }
        }

        // The last four positions start no match; all but the last two are still entered in the table.
        while (i < n)
        {
            if (i < n - 2)
            {
                v = (v << 8) | Unsafe.Add(ref src, i + 2);
                Unsafe.Add(ref table, Hash(v)) = i;
            }

            i++;
            if (++lit == MAX_LIT)
            {
                if (!FlushFullRun(ref src, ref dst, i, ref o, outLength))
                {
                    return 0;
                }

                lit = 0;
            }
        }

        if (lit > 0)
        {
            if ((long)o + lit + 1 >= outLength)
            {
                return 0;
            }

            Unsafe.Add(ref dst, o++) = (byte)(lit - 1);
            Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref dst, o), ref Unsafe.Add(ref src, i - lit), (uint)lit);
            o += lit;
        }

        return o;
    }

    /// <summary>Decompresses an LZF stream into a caller-supplied array.</summary>
    /// <param name="input">The LZF stream, at least one token.</param>
    /// <param name="output">The array to write into; it is never replaced.</param>
    /// <returns>The number of bytes written, or 0 when they do not fit or a back reference points before the start of the output.</returns>
    /// <exception cref="IndexOutOfRangeException"><paramref name="input"/> is empty or a token runs past its end.</exception>
    /// <exception cref="NullReferenceException"><paramref name="input"/> or <paramref name="output"/> is null.</exception>
    public static int lzf_decompress(byte[] input, ref byte[] output)
    {
        byte[] outBuf = output;
        int n = input.Length;
        int outLength = outBuf.Length;
        int i = 0;
        int o = 0;

        do
        {
            int c = input[i++];
            if (c < 32)
            {
                int count = c + 1;
                if (o + count > outLength)
                {
                    return 0;
                }

                if (count > n - i)
                {
                    throw new IndexOutOfRangeException("A literal run runs past the end of the input.");
                }

                input.AsSpan(i, count).CopyTo(outBuf.AsSpan(o));
                i += count;
                o += count;
            }
            else
            {
                int len = c >> 5;
                int src = o - ((c & 31) << 8) - 1;
                if (len == 7)
                {
                    len += input[i++];
                }

                src -= input[i++];
                len += 2;
                if (o + len > outLength || src < 0)
                {
                    return 0;
                }

                CopyReference(outBuf, src, o, len);
                o += len;
            }
        }
        while (i < n);

        return o;
    }

    // Writes the 32 literals before i as one run; false when the space test refuses it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FlushFullRun(ref byte src, ref byte dst, int i, ref int o, int outLength)
    {
        if ((long)o + MAX_LIT + 1 >= outLength)
        {
            return false;
        }

        Unsafe.Add(ref dst, o) = (byte)(MAX_LIT - 1);
        Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref dst, o + 1), ref Unsafe.Add(ref src, i - (int)MAX_LIT), MAX_LIT);
        o += (int)MAX_LIT + 1;
        return true;
    }

    // Copies 1 to 31 bytes exactly, as two overlapping moves of the widest size that fits, without a call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CopyShortRun(ref byte to, ref byte from, int count)
    {
        Debug.Assert(count is > 0 and < (int)MAX_LIT, "a pending run is shorter than a full one");
        if (count >= 16)
        {
            Vector128<byte> head = Vector128.LoadUnsafe(ref from);
            Vector128<byte> tail = Vector128.LoadUnsafe(ref from, (nuint)(count - 16));
            head.StoreUnsafe(ref to);
            tail.StoreUnsafe(ref to, (nuint)(count - 16));
        }
        else if (count >= 8)
        {
            ulong head = Unsafe.ReadUnaligned<ulong>(ref from);
            ulong tail = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref from, count - 8));
            Unsafe.WriteUnaligned(ref to, head);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, count - 8), tail);
        }
        else if (count >= 4)
        {
            uint head = Unsafe.ReadUnaligned<uint>(ref from);
            uint tail = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref from, count - 4));
            Unsafe.WriteUnaligned(ref to, head);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, count - 4), tail);
        }
        else
        {
            // 1 to 3 bytes: the first, the middle and the last, some of them the same byte.
            byte first = from;
            byte middle = Unsafe.Add(ref from, count >> 1);
            byte last = Unsafe.Add(ref from, count - 1);
            to = first;
            Unsafe.Add(ref to, count >> 1) = middle;
            Unsafe.Add(ref to, count - 1) = last;
        }
    }

    // How many of the max bytes from a and from b are equal before the first difference, a word at a time.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int MatchLength(ref byte src, int a, int b, int max)
    {
        int k = 0;
        while (k + sizeof(ulong) <= max)
        {
            ulong x = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref src, a + k)) ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref src, b + k));
            if (x != 0)
            {
                return k + (BitOperations.TrailingZeroCount(x) >> 3);
            }

            k += sizeof(ulong);
        }

        while (k < max && Unsafe.Add(ref src, a + k) == Unsafe.Add(ref src, b + k))
        {
            k++;
        }

        return k;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(uint v)
    {
        // The shift count depends on the value itself; this is part of the stream format the
        // encoder has always produced, so it stays.
        int shift = (int)((3 * 8 - HLOG - (v * 5)) & 31);
        return (int)(((v ^ (v << 5)) >> shift) & (HSIZE - 1));
    }

    private static void CopyReference(byte[] buffer, int src, int o, int len)
    {
        int distance = o - src;
        if (distance == 1)
        {
            buffer.AsSpan(o, len).Fill(buffer[src]);
        }
        else if (distance >= len)
        {
            buffer.AsSpan(src, len).CopyTo(buffer.AsSpan(o, len));
        }
        else
        {
            // The source overlaps the bytes being written, so the last `distance` bytes repeat:
            // copy them in whole periods, each of which no longer overlaps its own source.
            int end = o + len;
            while (o < end)
            {
                int chunk = Math.Min(distance, end - o);
                buffer.AsSpan(src, chunk).CopyTo(buffer.AsSpan(o, chunk));
                o += chunk;
                src += chunk;
            }
        }
    }

    // Decodes a stream that DecompressedLength has accepted into an array of exactly its length. The
    // scan proved every token complete and every reference inside the output, so only the wide copies
    // need tests: they may write up to 31 bytes past a token, which later tokens overwrite.
    private static void DecodeScanned(byte[] input, byte[] output)
    {
        const int Wide = 32;
        const int Word = sizeof(ulong);
        ref byte src = ref MemoryMarshal.GetArrayDataReference(input);
        ref byte dst = ref MemoryMarshal.GetArrayDataReference(output);
        int n = input.Length;
        int outLength = output.Length;
        int i = 0;
        int o = 0;
        while (i < n)
        {
            int c = Unsafe.Add(ref src, i++);
            if (c < 32)
            {
                int count = c + 1;
                Debug.Assert(i + count <= n && o + count <= outLength, "the scan accepted a literal run that does not fit");
                if (o + Wide <= outLength && i + Wide <= n)
                {
                    Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref dst, o), ref Unsafe.Add(ref src, i), Wide);
                }
                else
                {
                    input.AsSpan(i, count).CopyTo(output.AsSpan(o));
                }

                i += count;
                o += count;
                continue;
            }

            int len = c >> 5;
            if (len == 7)
            {
                len += Unsafe.Add(ref src, i++);
            }

            int from = o - ((c & 31) << 8) - Unsafe.Add(ref src, i++) - 1;
            len += 2;
            int distance = o - from;
            Debug.Assert(from >= 0 && o + len <= outLength, "the scan accepted a reference outside the output");
            if (distance >= Word && o + len + Word <= outLength)
            {
                // Each word's source lies at least one word back, so it is complete before it is read,
                // which keeps the byte-by-byte repetition of overlapping references.
                for (int k = 0; k < len; k += Word)
                {
                    Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, o + k), Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref dst, from + k)));
                }
            }
            else
            {
                CopyReference(output, from, o, len);
            }

            o += len;
        }

        Debug.Assert(o == outLength, "the scan and the decoder disagree on the length");
    }

    private static int DecompressedLength(byte[] input)
    {
        int n = input.Length;
        int i = 0;
        long o = 0;
        while (i < n)
        {
            int c = input[i++];
            if (c < 32)
            {
                int count = c + 1;
                if (count > n - i)
                {
                    throw new InvalidDataException("The LZF stream ends inside a literal run.");
                }

                i += count;
                o += count;
            }
            else
            {
                int len = c >> 5;
                int needed = len == 7 ? 2 : 1;
                if (needed > n - i)
                {
                    throw new InvalidDataException("The LZF stream ends inside a back reference.");
                }

                if (len == 7)
                {
                    len += input[i++];
                }

                long distance = (((c & 31) << 8) | input[i++]) + 1L;
                if (distance > o)
                {
                    throw new InvalidDataException("The LZF stream refers to data before the start of its output.");
                }

                o += len + 2;
            }

            if (o > Array.MaxLength)
            {
                throw new InvalidDataException("The LZF stream decompresses to more than the largest array.");
            }
        }

        return (int)o;
    }
}
