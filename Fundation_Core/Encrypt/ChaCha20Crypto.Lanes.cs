using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace Talvix.Security;

// The wide key-stream paths: consecutive blocks at once, one block per 32-bit lane of a vector,
// with the same additions, XORs and rotations as GenerateBlock, so the key stream is bit for bit
// the same as block by block.
public static partial class ChaCha20Crypto
{
    /// <summary>What one vector width needs: the lane arithmetic of the rounds and the store of its blocks.</summary>
    private interface ILanes<TVector>
        where TVector : struct
    {
        /// <summary>Gets the number of blocks one call makes, one per lane.</summary>
        static abstract int Blocks { get; }

        static abstract TVector Broadcast(uint value);

        /// <summary>Returns <paramref name="first"/> plus the lane's index in each lane, wrapping at 32 bits as the scalar counter does.</summary>
        static abstract TVector Counters(uint first);

        static abstract TVector Add(TVector a, TVector b);

        static abstract TVector Xor(TVector a, TVector b);

        static abstract TVector Rotate16(TVector v);

        static abstract TVector Rotate12(TVector v);

        static abstract TVector Rotate8(TVector v);

        static abstract TVector Rotate7(TVector v);

        /// <summary>Turns the 16 word vectors (word i of every lane's block in x<c>i</c>) into whole blocks and writes them XOR the data.</summary>
        static abstract void XorStore(
            TVector x0, TVector x1, TVector x2, TVector x3, TVector x4, TVector x5, TVector x6, TVector x7,
            TVector x8, TVector x9, TVector x10, TVector x11, TVector x12, TVector x13, TVector x14, TVector x15,
            ref byte src, ref byte dst);
    }

    /// <summary>Runs whole groups of <typeparamref name="TLanes"/> blocks from <paramref name="offset"/>; returns the offset after the last group.</summary>
    private static int XorWide<TVector, TLanes>(Span<uint> state, byte[] data, byte[] output, int offset)
        where TVector : struct
        where TLanes : struct, ILanes<TVector>
    {
        int groupLength = TLanes.Blocks * BlockLength;
        while (data.Length - offset >= groupLength)
        {
            XorBlocks<TVector, TLanes>(state, data.AsSpan(offset), output.AsSpan(offset));
            state[12] += (uint)TLanes.Blocks;
            offset += groupLength;
        }

        return offset;
    }

    private static void XorBlocks<TVector, TLanes>(ReadOnlySpan<uint> state, ReadOnlySpan<byte> data, Span<byte> output)
        where TVector : struct
        where TLanes : struct, ILanes<TVector>
    {
        TVector counters = TLanes.Counters(state[12]);
        TVector x0 = TLanes.Broadcast(state[0]), x1 = TLanes.Broadcast(state[1]);
        TVector x2 = TLanes.Broadcast(state[2]), x3 = TLanes.Broadcast(state[3]);
        TVector x4 = TLanes.Broadcast(state[4]), x5 = TLanes.Broadcast(state[5]);
        TVector x6 = TLanes.Broadcast(state[6]), x7 = TLanes.Broadcast(state[7]);
        TVector x8 = TLanes.Broadcast(state[8]), x9 = TLanes.Broadcast(state[9]);
        TVector x10 = TLanes.Broadcast(state[10]), x11 = TLanes.Broadcast(state[11]);
        TVector x12 = counters, x13 = TLanes.Broadcast(state[13]);
        TVector x14 = TLanes.Broadcast(state[14]), x15 = TLanes.Broadcast(state[15]);

        for (int round = 0; round < 10; round++)
        {
            QuarterRound<TVector, TLanes>(ref x0, ref x4, ref x8, ref x12);
            QuarterRound<TVector, TLanes>(ref x1, ref x5, ref x9, ref x13);
            QuarterRound<TVector, TLanes>(ref x2, ref x6, ref x10, ref x14);
            QuarterRound<TVector, TLanes>(ref x3, ref x7, ref x11, ref x15);
            QuarterRound<TVector, TLanes>(ref x0, ref x5, ref x10, ref x15);
            QuarterRound<TVector, TLanes>(ref x1, ref x6, ref x11, ref x12);
            QuarterRound<TVector, TLanes>(ref x2, ref x7, ref x8, ref x13);
            QuarterRound<TVector, TLanes>(ref x3, ref x4, ref x9, ref x14);
        }

        TLanes.XorStore(
            TLanes.Add(x0, TLanes.Broadcast(state[0])),
            TLanes.Add(x1, TLanes.Broadcast(state[1])),
            TLanes.Add(x2, TLanes.Broadcast(state[2])),
            TLanes.Add(x3, TLanes.Broadcast(state[3])),
            TLanes.Add(x4, TLanes.Broadcast(state[4])),
            TLanes.Add(x5, TLanes.Broadcast(state[5])),
            TLanes.Add(x6, TLanes.Broadcast(state[6])),
            TLanes.Add(x7, TLanes.Broadcast(state[7])),
            TLanes.Add(x8, TLanes.Broadcast(state[8])),
            TLanes.Add(x9, TLanes.Broadcast(state[9])),
            TLanes.Add(x10, TLanes.Broadcast(state[10])),
            TLanes.Add(x11, TLanes.Broadcast(state[11])),
            TLanes.Add(x12, counters),
            TLanes.Add(x13, TLanes.Broadcast(state[13])),
            TLanes.Add(x14, TLanes.Broadcast(state[14])),
            TLanes.Add(x15, TLanes.Broadcast(state[15])),
            ref MemoryMarshal.GetReference(data),
            ref MemoryMarshal.GetReference(output));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void QuarterRound<TVector, TLanes>(ref TVector a, ref TVector b, ref TVector c, ref TVector d)
        where TVector : struct
        where TLanes : struct, ILanes<TVector>
    {
        a = TLanes.Add(a, b);
        d = TLanes.Rotate16(TLanes.Xor(d, a));
        c = TLanes.Add(c, d);
        b = TLanes.Rotate12(TLanes.Xor(b, c));
        a = TLanes.Add(a, b);
        d = TLanes.Rotate8(TLanes.Xor(d, a));
        c = TLanes.Add(c, d);
        b = TLanes.Rotate7(TLanes.Xor(b, c));
    }

    /// <summary>Eight blocks in 256-bit vectors; the rounds are portable, the transpose is the x86 one (the only target with fast 256-bit vectors).</summary>
    private readonly struct EightLanes : ILanes<Vector256<uint>>
    {
        public static bool IsAvailable => Vector256.IsHardwareAccelerated && Avx2.IsSupported;

        public static int Blocks => 8;

        public static Vector256<uint> Broadcast(uint value) => Vector256.Create(value);

        public static Vector256<uint> Counters(uint first) => Vector256.Create(first) + Vector256<uint>.Indices;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector256<uint> Add(Vector256<uint> a, Vector256<uint> b) => a + b;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector256<uint> Xor(Vector256<uint> a, Vector256<uint> b) => a ^ b;

        // Rotations by whole bytes are one byte shuffle within each 32-bit word.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector256<uint> Rotate16(Vector256<uint> v) =>
            Vector256.Shuffle(v.AsByte(), Vector256.Create((byte)2, 3, 0, 1, 6, 7, 4, 5, 10, 11, 8, 9, 14, 15, 12, 13, 18, 19, 16, 17, 22, 23, 20, 21, 26, 27, 24, 25, 30, 31, 28, 29)).AsUInt32();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector256<uint> Rotate12(Vector256<uint> v) => Vector256.ShiftLeft(v, 12) | Vector256.ShiftRightLogical(v, 20);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector256<uint> Rotate8(Vector256<uint> v) =>
            Vector256.Shuffle(v.AsByte(), Vector256.Create((byte)3, 0, 1, 2, 7, 4, 5, 6, 11, 8, 9, 10, 15, 12, 13, 14, 19, 16, 17, 18, 23, 20, 21, 22, 27, 24, 25, 26, 31, 28, 29, 30)).AsUInt32();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector256<uint> Rotate7(Vector256<uint> v) => Vector256.ShiftLeft(v, 7) | Vector256.ShiftRightLogical(v, 25);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void XorStore(
            Vector256<uint> x0, Vector256<uint> x1, Vector256<uint> x2, Vector256<uint> x3,
            Vector256<uint> x4, Vector256<uint> x5, Vector256<uint> x6, Vector256<uint> x7,
            Vector256<uint> x8, Vector256<uint> x9, Vector256<uint> x10, Vector256<uint> x11,
            Vector256<uint> x12, Vector256<uint> x13, Vector256<uint> x14, Vector256<uint> x15,
            ref byte src, ref byte dst)
        {
            // Words 0-7 and 8-15 of each lane become the two 32-byte halves of that lane's block.
            TransposeAndXor(x0, x1, x2, x3, x4, x5, x6, x7, ref src, ref dst, 0);
            TransposeAndXor(x8, x9, x10, x11, x12, x13, x14, x15, ref src, ref dst, 32);
        }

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
            XorStoreAt(Avx2.Permute2x128(u0, u4, 0x20), ref src, ref dst, (0 * BlockLength) + half);
            XorStoreAt(Avx2.Permute2x128(u1, u5, 0x20), ref src, ref dst, (1 * BlockLength) + half);
            XorStoreAt(Avx2.Permute2x128(u2, u6, 0x20), ref src, ref dst, (2 * BlockLength) + half);
            XorStoreAt(Avx2.Permute2x128(u3, u7, 0x20), ref src, ref dst, (3 * BlockLength) + half);
            XorStoreAt(Avx2.Permute2x128(u0, u4, 0x31), ref src, ref dst, (4 * BlockLength) + half);
            XorStoreAt(Avx2.Permute2x128(u1, u5, 0x31), ref src, ref dst, (5 * BlockLength) + half);
            XorStoreAt(Avx2.Permute2x128(u2, u6, 0x31), ref src, ref dst, (6 * BlockLength) + half);
            XorStoreAt(Avx2.Permute2x128(u3, u7, 0x31), ref src, ref dst, (7 * BlockLength) + half);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void XorStoreAt(Vector256<uint> keyStream, ref byte src, ref byte dst, int offset)
        {
            // The key stream's bytes are its words in little-endian order, which is the lane layout.
            Vector256<byte> data = Vector256.LoadUnsafe(ref src, (nuint)offset);
            (data ^ keyStream.AsByte()).StoreUnsafe(ref dst, (nuint)offset);
        }
    }

    /// <summary>Four blocks in 128-bit vectors, for Arm's Advanced SIMD and x86 without 256-bit vectors; only the transpose's interleaves differ between the two.</summary>
    private readonly struct FourLanes : ILanes<Vector128<uint>>
    {
        public static bool IsAvailable => Vector128.IsHardwareAccelerated && (AdvSimd.Arm64.IsSupported || Sse2.IsSupported);

        public static int Blocks => 4;

        public static Vector128<uint> Broadcast(uint value) => Vector128.Create(value);

        public static Vector128<uint> Counters(uint first) => Vector128.Create(first) + Vector128<uint>.Indices;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector128<uint> Add(Vector128<uint> a, Vector128<uint> b) => a + b;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector128<uint> Xor(Vector128<uint> a, Vector128<uint> b) => a ^ b;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector128<uint> Rotate16(Vector128<uint> v) =>
            Vector128.Shuffle(v.AsByte(), Vector128.Create((byte)2, 3, 0, 1, 6, 7, 4, 5, 10, 11, 8, 9, 14, 15, 12, 13)).AsUInt32();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector128<uint> Rotate12(Vector128<uint> v) => Vector128.ShiftLeft(v, 12) | Vector128.ShiftRightLogical(v, 20);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector128<uint> Rotate8(Vector128<uint> v) =>
            Vector128.Shuffle(v.AsByte(), Vector128.Create((byte)3, 0, 1, 2, 7, 4, 5, 6, 11, 8, 9, 10, 15, 12, 13, 14)).AsUInt32();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector128<uint> Rotate7(Vector128<uint> v) => Vector128.ShiftLeft(v, 7) | Vector128.ShiftRightLogical(v, 25);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void XorStore(
            Vector128<uint> x0, Vector128<uint> x1, Vector128<uint> x2, Vector128<uint> x3,
            Vector128<uint> x4, Vector128<uint> x5, Vector128<uint> x6, Vector128<uint> x7,
            Vector128<uint> x8, Vector128<uint> x9, Vector128<uint> x10, Vector128<uint> x11,
            Vector128<uint> x12, Vector128<uint> x13, Vector128<uint> x14, Vector128<uint> x15,
            ref byte src, ref byte dst)
        {
            // Each group of four words becomes one 16-byte quarter of every lane's block.
            TransposeAndXor(x0, x1, x2, x3, ref src, ref dst, 0);
            TransposeAndXor(x4, x5, x6, x7, ref src, ref dst, 16);
            TransposeAndXor(x8, x9, x10, x11, ref src, ref dst, 32);
            TransposeAndXor(x12, x13, x14, x15, ref src, ref dst, 48);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void TransposeAndXor(
            Vector128<uint> a0, Vector128<uint> a1, Vector128<uint> a2, Vector128<uint> a3,
            ref byte src, ref byte dst, int quarter)
        {
            Vector128<uint> t0 = InterleaveLow(a0, a1), t1 = InterleaveHigh(a0, a1);
            Vector128<uint> t2 = InterleaveLow(a2, a3), t3 = InterleaveHigh(a2, a3);

            XorStoreAt(InterleaveLow(t0.AsUInt64(), t2.AsUInt64()), ref src, ref dst, (0 * BlockLength) + quarter);
            XorStoreAt(InterleaveHigh(t0.AsUInt64(), t2.AsUInt64()), ref src, ref dst, (1 * BlockLength) + quarter);
            XorStoreAt(InterleaveLow(t1.AsUInt64(), t3.AsUInt64()), ref src, ref dst, (2 * BlockLength) + quarter);
            XorStoreAt(InterleaveHigh(t1.AsUInt64(), t3.AsUInt64()), ref src, ref dst, (3 * BlockLength) + quarter);
        }

        // The portable vector API has no two-vector shuffle, so the interleaves are each target's own.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector128<uint> InterleaveLow(Vector128<uint> a, Vector128<uint> b) =>
            AdvSimd.Arm64.IsSupported ? AdvSimd.Arm64.ZipLow(a, b) : Sse2.UnpackLow(a, b);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector128<uint> InterleaveHigh(Vector128<uint> a, Vector128<uint> b) =>
            AdvSimd.Arm64.IsSupported ? AdvSimd.Arm64.ZipHigh(a, b) : Sse2.UnpackHigh(a, b);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector128<ulong> InterleaveLow(Vector128<ulong> a, Vector128<ulong> b) =>
            AdvSimd.Arm64.IsSupported ? AdvSimd.Arm64.ZipLow(a, b) : Sse2.UnpackLow(a, b);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector128<ulong> InterleaveHigh(Vector128<ulong> a, Vector128<ulong> b) =>
            AdvSimd.Arm64.IsSupported ? AdvSimd.Arm64.ZipHigh(a, b) : Sse2.UnpackHigh(a, b);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void XorStoreAt(Vector128<ulong> keyStream, ref byte src, ref byte dst, int offset)
        {
            Vector128<byte> data = Vector128.LoadUnsafe(ref src, (nuint)offset);
            (data ^ keyStream.AsByte()).StoreUnsafe(ref dst, (nuint)offset);
        }
    }
}
