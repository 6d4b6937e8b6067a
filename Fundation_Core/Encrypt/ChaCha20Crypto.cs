using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Security.Cryptography;

namespace Talvix.Security;

/// <summary>
/// ChaCha20 (the RFC 8439 block function) starting at block counter 1, without an authentication
/// tag, with an explicit key and nonce or those of the current key set; enciphering and
/// deciphering are one operation.
/// </summary>
public static partial class ChaCha20Crypto
{
    private const int BlockLength = 64;
    private const int KeyLength = 32;
    private const int NonceLength = 12;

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

        // The widest runs go first; what is left over goes through narrower ones, then block by block.
        int offset = 0;
        if (EightLanes.IsAvailable)
        {
            offset = XorWide<Vector256<uint>, EightLanes>(state, data, output, offset);
        }

        if (FourLanes.IsAvailable)
        {
            offset = XorWide<Vector128<uint>, FourLanes>(state, data, output, offset);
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
}
