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
            byte[] output = new byte[(int)Math.Min(size, Array.MaxLength)];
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
        int written = lzf_decompress(inputBytes, ref output);
        System.Diagnostics.Debug.Assert(written == output.Length, "the scan and the decoder disagree on the length");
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
        long[] table = HashTable;
        byte[] outBuf = output;
        int n = input.Length;
        long outLength = outBuf.Length;
        Array.Clear(table);

        uint v = (uint)((input[0] << 8) | input[1]);
        int i = 0;
        long o = 0;
        int lit = 0;

        while (true)
        {
            if (i < n - 2)
            {
                v = (v << 8) | input[i + 2];
                long slot = Hash(v);
                long cand = table[slot];
                table[slot] = i;
                long off = i - cand - 1;
                if (off < MAX_OFF
                    && i + 4 < n
                    && cand > 0
                    && input[cand] == input[i]
                    && input[cand + 1] == input[i + 1]
                    && input[cand + 2] == input[i + 2])
                {
                    int maxlen = Math.Min(n - i - 2, (int)MAX_REF);
                    if (o + lit + 4 >= outLength)
                    {
                        return 0;
                    }

                    int m = 3;
                    while (m < maxlen && input[cand + m] == input[i + m])
                    {
                        m++;
                    }

                    if (lit > 0)
                    {
                        outBuf[o++] = (byte)(lit - 1);
                        Buffer.BlockCopy(input, i - lit, outBuf, (int)o, lit);
                        o += lit;
                        lit = 0;
                    }

                    int e = m - 2;
                    if (e < 7)
                    {
                        outBuf[o++] = (byte)((off >> 8) + (e << 5));
                    }
                    else
                    {
                        outBuf[o++] = (byte)((off >> 8) + (7 << 5));
                        outBuf[o++] = (byte)(e - 7);
                    }

                    outBuf[o++] = (byte)off;

                    // Seed the table with the two positions just before the next one, so that runs
                    // inside the match can be found again.
                    int p = i + m - 2;
                    v = (uint)((input[p] << 16) | (input[p + 1] << 8) | input[p + 2]);
                    table[Hash(v)] = p;
                    v = (v << 8) | input[p + 3];
                    table[Hash(v)] = p + 1;
                    i += m;
                    continue;
                }
            }

            if (i == n)
            {
                break;
            }

            lit++;
            i++;
            if (lit == MAX_LIT)
            {
                if (o + MAX_LIT + 1 >= outLength)
                {
                    return 0;
                }

                outBuf[o++] = (byte)(MAX_LIT - 1);
                Buffer.BlockCopy(input, i - lit, outBuf, (int)o, lit);
                o += lit;
                lit = 0;
            }
        }

        if (lit > 0)
        {
            if (o + lit + 1 >= outLength)
            {
                return 0;
            }

            outBuf[o++] = (byte)(lit - 1);
            Buffer.BlockCopy(input, i - lit, outBuf, (int)o, lit);
            o += lit;
        }

        return (int)o;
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

                Buffer.BlockCopy(input, i, outBuf, o, count);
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

                if (o - src >= len)
                {
                    Buffer.BlockCopy(outBuf, src, outBuf, o, len);
                    o += len;
                }
                else
                {
                    // Overlapping copy: each byte may be one this reference has just written.
                    int end = o + len;
                    while (o < end)
                    {
                        outBuf[o++] = outBuf[src++];
                    }
                }
            }
        }
        while (i < n);

        return o;
    }

    private static long Hash(uint v)
    {
        // The shift count depends on the value itself; this is part of the stream format the
        // encoder has always produced, so it stays.
        int shift = (int)((3 * 8 - HLOG - (v * 5)) & 31);
        return ((v ^ (v << 5)) >> shift) & (HSIZE - 1);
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
