using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using System.Security.Cryptography;

namespace Talvix.Security;

/// <summary>
/// ChaCha20 (the RFC 8439 block function) starting at block counter 1, without an authentication
/// tag, with an explicit key and nonce or those of the current key set; enciphering and
/// deciphering are one operation.
/// </summary>
public static class ChaCha20Crypto
{
    private const int BlockLength = 64;
    private const int KeyLength = 32;
    private const int NonceLength = 12;
    private const int WideBlocks = 8;

    /// <summary>Returns <paramref name="data"/> XOR the ChaCha20 key stream of <paramref name="key"/> and <paramref name="nonce"/>, first block counter 1.</summary>
    /// <remarks>Only the first 32 key bytes and the first 12 nonce bytes are used; empty data needs neither.</remarks>
    /// <exception cref="ArgumentNullException">The data is null, or with non-empty data the key or the nonce is.</exception>
    /// <exception cref="ArgumentException">With non-empty data, the key is shorter than 32 bytes or the nonce shorter than 12.</exception>
    public static byte[] Encrypt(byte[] data, byte[] key, byte[] nonce) => Xor(data, key, nonce, 1);

    /// <summary>Returns <paramref name="data"/> XOR the ChaCha20 key stream: the same operation as <see cref="Encrypt(byte[], byte[], byte[])"/>.</summary>
    /// <exception cref="ArgumentNullException">The data is null, or with non-empty data the key or the nonce is.</exception>
    /// <exception cref="ArgumentException">With non-empty data, the key is shorter than 32 bytes or the nonce shorter than 12.</exception>
    public static byte[] Decrypt(byte[] data, byte[] key, byte[] nonce) => Xor(data, key, nonce, 1);

    /// <summary>Returns <paramref name="data"/> XOR the key stream of the current key set's ChaCha20 key and nonce.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null.</exception>
    public static byte[] Encrypt(byte[] data) => Xor(data, CurrentKey(), CurrentNonce(), 1);

    /// <summary>Returns <paramref name="data"/> XOR the key stream of the current key set's ChaCha20 key and nonce.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null.</exception>
    public static byte[] Decrypt(byte[] data) => Xor(data, CurrentKey(), CurrentNonce(), 1);

    /// <summary>The stream loop: block k of the data uses counter + k, wrapping at 32 bits.</summary>
    internal static byte[] Xor(byte[] data, byte[]? key, byte[]? nonce, uint counter)
    {
        ArgumentNullException.ThrowIfNull(data);
        byte[] output = GC.AllocateUninitializedArray<byte>(data.Length);
        if (data.Length == 0)
        {
            return output;
        }

        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(nonce);
        if (key.Length < KeyLength)
        {
            throw new ArgumentException("A ChaCha20 key needs 32 bytes.", nameof(key));
        }

        if (nonce.Length < NonceLength)
        {
            throw new ArgumentException("A ChaCha20 nonce needs 12 bytes.", nameof(nonce));
        }

        Span<uint> state = stackalloc uint[16];
        InitialState(key, nonce, counter, state);

        int offset = 0;
        if (Avx2.IsSupported)
        {
            while (data.Length - offset >= WideBlocks * BlockLength)
            {
                XorEightBlocks(state, data.AsSpan(offset), output.AsSpan(offset));
                state[12] += WideBlocks;
                offset += WideBlocks * BlockLength;
            }
        }

        Span<byte> block = stackalloc byte[BlockLength];
        while (offset < data.Length)
        {
            GenerateBlock(state, block);
            int count = Math.Min(BlockLength, data.Length - offset);
            SpanXor.Xor(data.AsSpan(offset, count), block, output.AsSpan(offset, count));
            state[12]++;
            offset += count;
        }

        CryptographicOperations.ZeroMemory(block);
        CryptographicOperations.ZeroMemory(MemoryMarshal.AsBytes(state));
        return output;
    }

    private static byte[] CurrentKey() => CryptoSwitcher.GetKey(CryptoSwitcher.Algorithm.ChaCha20_Poly1305);

    private static byte[]? CurrentNonce() => CryptoSwitcher.GetNonce(CryptoSwitcher.Algorithm.ChaCha20_Poly1305);

    private static void InitialState(byte[] key, byte[] nonce, uint counter, Span<uint> state)
    {
        state[0] = 0x61707865;
        state[1] = 0x3320646e;
        state[2] = 0x79622d32;
        state[3] = 0x6b206574;
        for (int i = 0; i < 8; i++)
        {
            state[4 + i] = LE(key, i * 4);
        }

        state[12] = counter;
        state[13] = LE(nonce, 0);
        state[14] = LE(nonce, 4);
        state[15] = LE(nonce, 8);
    }

    /// <summary>One 64-byte key-stream block of <paramref name="input"/> (the 16-word initial state) into <paramref name="output"/>.</summary>
    private static void GenerateBlock(ReadOnlySpan<uint> input, Span<byte> output)
    {
        uint x0 = input[0], x1 = input[1], x2 = input[2], x3 = input[3];
        uint x4 = input[4], x5 = input[5], x6 = input[6], x7 = input[7];
        uint x8 = input[8], x9 = input[9], x10 = input[10], x11 = input[11];
        uint x12 = input[12], x13 = input[13], x14 = input[14], x15 = input[15];
        for (int round = 0; round < 10; round++)
        {
            QR(ref x0, ref x4, ref x8, ref x12);
            QR(ref x1, ref x5, ref x9, ref x13);
            QR(ref x2, ref x6, ref x10, ref x14);
            QR(ref x3, ref x7, ref x11, ref x15);
            QR(ref x0, ref x5, ref x10, ref x15);
            QR(ref x1, ref x6, ref x11, ref x12);
            QR(ref x2, ref x7, ref x8, ref x13);
            QR(ref x3, ref x4, ref x9, ref x14);
        }

        BinaryPrimitives.WriteUInt32LittleEndian(output, x0 + input[0]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[4..], x1 + input[1]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[8..], x2 + input[2]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[12..], x3 + input[3]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[16..], x4 + input[4]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[20..], x5 + input[5]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[24..], x6 + input[6]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[28..], x7 + input[7]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[32..], x8 + input[8]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[36..], x9 + input[9]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[40..], x10 + input[10]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[44..], x11 + input[11]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[48..], x12 + input[12]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[52..], x13 + input[13]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[56..], x14 + input[14]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[60..], x15 + input[15]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void QR(ref uint a, ref uint b, ref uint c, ref uint d)
    {
        a += b;
        d = BitOperations.RotateLeft(d ^ a, 16);
        c += d;
        b = BitOperations.RotateLeft(b ^ c, 12);
        a += b;
        d = BitOperations.RotateLeft(d ^ a, 8);
        c += d;
        b = BitOperations.RotateLeft(b ^ c, 7);
    }

    private static uint LE(byte[] data, int offset) => BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset, 4));

    /// <summary>
    /// Eight consecutive blocks at once, one block per 32-bit lane: the same additions, XORs and
    /// rotations as <see cref="GenerateBlock"/>, so the key stream is bit for bit the same.
    /// </summary>
    private static void XorEightBlocks(ReadOnlySpan<uint> state, ReadOnlySpan<byte> data, Span<byte> output)
    {
        Vector256<uint> counters = Vector256.Create(state[12]) + Vector256.Create(0u, 1, 2, 3, 4, 5, 6, 7);
        Vector256<uint> x0 = Vector256.Create(state[0]), x1 = Vector256.Create(state[1]);
        Vector256<uint> x2 = Vector256.Create(state[2]), x3 = Vector256.Create(state[3]);
        Vector256<uint> x4 = Vector256.Create(state[4]), x5 = Vector256.Create(state[5]);
        Vector256<uint> x6 = Vector256.Create(state[6]), x7 = Vector256.Create(state[7]);
        Vector256<uint> x8 = Vector256.Create(state[8]), x9 = Vector256.Create(state[9]);
        Vector256<uint> x10 = Vector256.Create(state[10]), x11 = Vector256.Create(state[11]);
        Vector256<uint> x12 = counters, x13 = Vector256.Create(state[13]);
        Vector256<uint> x14 = Vector256.Create(state[14]), x15 = Vector256.Create(state[15]);

        for (int round = 0; round < 10; round++)
        {
            QR8(ref x0, ref x4, ref x8, ref x12);
            QR8(ref x1, ref x5, ref x9, ref x13);
            QR8(ref x2, ref x6, ref x10, ref x14);
            QR8(ref x3, ref x7, ref x11, ref x15);
            QR8(ref x0, ref x5, ref x10, ref x15);
            QR8(ref x1, ref x6, ref x11, ref x12);
            QR8(ref x2, ref x7, ref x8, ref x13);
            QR8(ref x3, ref x4, ref x9, ref x14);
        }

        x0 += Vector256.Create(state[0]);
        x1 += Vector256.Create(state[1]);
        x2 += Vector256.Create(state[2]);
        x3 += Vector256.Create(state[3]);
        x4 += Vector256.Create(state[4]);
        x5 += Vector256.Create(state[5]);
        x6 += Vector256.Create(state[6]);
        x7 += Vector256.Create(state[7]);
        x8 += Vector256.Create(state[8]);
        x9 += Vector256.Create(state[9]);
        x10 += Vector256.Create(state[10]);
        x11 += Vector256.Create(state[11]);
        x12 += counters;
        x13 += Vector256.Create(state[13]);
        x14 += Vector256.Create(state[14]);
        x15 += Vector256.Create(state[15]);

        // Words 0-7 and 8-15 of each lane become the two 32-byte halves of that lane's block.
        ref byte src = ref MemoryMarshal.GetReference(data);
        ref byte dst = ref MemoryMarshal.GetReference(output);
        TransposeAndXor(x0, x1, x2, x3, x4, x5, x6, x7, ref src, ref dst, 0);
        TransposeAndXor(x8, x9, x10, x11, x12, x13, x14, x15, ref src, ref dst, 32);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void QR8(ref Vector256<uint> a, ref Vector256<uint> b, ref Vector256<uint> c, ref Vector256<uint> d)
    {
        a += b;
        d = Rotate16(d ^ a);
        c += d;
        b = Rotate12(b ^ c);
        a += b;
        d = Rotate8(d ^ a);
        c += d;
        b = Rotate7(b ^ c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Rotate12(Vector256<uint> v) =>
        Avx2.Or(Avx2.ShiftLeftLogical(v, 12), Avx2.ShiftRightLogical(v, 20));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Rotate7(Vector256<uint> v) =>
        Avx2.Or(Avx2.ShiftLeftLogical(v, 7), Avx2.ShiftRightLogical(v, 25));

    // Rotations by whole bytes are one byte shuffle within each 32-bit word.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Rotate16(Vector256<uint> v) =>
        Avx2.Shuffle(v.AsByte(), Vector256.Create((byte)2, 3, 0, 1, 6, 7, 4, 5, 10, 11, 8, 9, 14, 15, 12, 13, 2, 3, 0, 1, 6, 7, 4, 5, 10, 11, 8, 9, 14, 15, 12, 13)).AsUInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Rotate8(Vector256<uint> v) =>
        Avx2.Shuffle(v.AsByte(), Vector256.Create((byte)3, 0, 1, 2, 7, 4, 5, 6, 11, 8, 9, 10, 15, 12, 13, 14, 3, 0, 1, 2, 7, 4, 5, 6, 11, 8, 9, 10, 15, 12, 13, 14)).AsUInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TransposeAndXor(
        Vector256<uint> a0, Vector256<uint> a1, Vector256<uint> a2, Vector256<uint> a3,
        Vector256<uint> a4, Vector256<uint> a5, Vector256<uint> a6, Vector256<uint> a7,
        ref byte src, ref byte dst, int half)
    {
        Vector256<uint> t0 = Avx2.UnpackLow(a0, a1), t1 = Avx2.UnpackHigh(a0, a1);
        Vector256<uint> t2 = Avx2.UnpackLow(a2, a3), t3 = Avx2.UnpackHigh(a2, a3);
        Vector256<uint> t4 = Avx2.UnpackLow(a4, a5), t5 = Avx2.UnpackHigh(a4, a5);
        Vector256<uint> t6 = Avx2.UnpackLow(a6, a7), t7 = Avx2.UnpackHigh(a6, a7);

        Vector256<uint> u0 = Avx2.UnpackLow(t0.AsUInt64(), t2.AsUInt64()).AsUInt32();
        Vector256<uint> u1 = Avx2.UnpackHigh(t0.AsUInt64(), t2.AsUInt64()).AsUInt32();
        Vector256<uint> u2 = Avx2.UnpackLow(t1.AsUInt64(), t3.AsUInt64()).AsUInt32();
        Vector256<uint> u3 = Avx2.UnpackHigh(t1.AsUInt64(), t3.AsUInt64()).AsUInt32();
        Vector256<uint> u4 = Avx2.UnpackLow(t4.AsUInt64(), t6.AsUInt64()).AsUInt32();
        Vector256<uint> u5 = Avx2.UnpackHigh(t4.AsUInt64(), t6.AsUInt64()).AsUInt32();
        Vector256<uint> u6 = Avx2.UnpackLow(t5.AsUInt64(), t7.AsUInt64()).AsUInt32();
        Vector256<uint> u7 = Avx2.UnpackHigh(t5.AsUInt64(), t7.AsUInt64()).AsUInt32();

        // Lanes 0-3 sit in the low 128 bits and lanes 4-7 in the high ones.
        XorStore(Avx2.Permute2x128(u0, u4, 0x20), ref src, ref dst, (0 * BlockLength) + half);
        XorStore(Avx2.Permute2x128(u1, u5, 0x20), ref src, ref dst, (1 * BlockLength) + half);
        XorStore(Avx2.Permute2x128(u2, u6, 0x20), ref src, ref dst, (2 * BlockLength) + half);
        XorStore(Avx2.Permute2x128(u3, u7, 0x20), ref src, ref dst, (3 * BlockLength) + half);
        XorStore(Avx2.Permute2x128(u0, u4, 0x31), ref src, ref dst, (4 * BlockLength) + half);
        XorStore(Avx2.Permute2x128(u1, u5, 0x31), ref src, ref dst, (5 * BlockLength) + half);
        XorStore(Avx2.Permute2x128(u2, u6, 0x31), ref src, ref dst, (6 * BlockLength) + half);
        XorStore(Avx2.Permute2x128(u3, u7, 0x31), ref src, ref dst, (7 * BlockLength) + half);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void XorStore(Vector256<uint> keyStream, ref byte src, ref byte dst, int offset)
    {
        // The key stream's bytes are its words in little-endian order, which is the lane layout on x86.
        Vector256<byte> data = Vector256.LoadUnsafe(ref src, (nuint)offset);
        (data ^ keyStream.AsByte()).StoreUnsafe(ref dst, (nuint)offset);
    }
}
