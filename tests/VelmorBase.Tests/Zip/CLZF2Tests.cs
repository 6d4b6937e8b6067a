using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Zip;

public sealed class CLZF2Tests
{
    private static readonly int[] SampleSizes = [2, 3, 4, 5, 31, 32, 33, 63, 64, 65, 100, 263, 264, 265, 266, 1000, 8191, 8192, 8193, 8194, 16384, 65536, 100_003];

    private static readonly Lazy<IReadOnlyList<LzfVector>> Streams = new(
        () => LzfVectors.Load(Path.Combine(AppContext.BaseDirectory, "Zip", "Data", LzfVectors.File)));

    /// <summary>
    /// A control byte below 0x20 starts a literal run of that value plus one. Otherwise its top
    /// three bits hold the length minus two, where 7 adds a further length byte, and the rest with
    /// the next byte holds the distance minus one. 80 00 thus copies 6 bytes from one back, and E0
    /// 00 02 copies 9 from three back.
    /// </summary>
    public static TheoryData<string, string> Examples() => new()
    {
        { "616263", "02616263" },
        { "6162", "016162" },
        { "61616161616161616161", "0161618000016161" },
        { "616263616263616263616263616263", "03616263 61E00002 016263" },
        { "7A", "007A" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Compress_Example_GivesExactBytes(string input, string expected)
    {
        Assert.Equal(Hex(expected), CLZF2.Compress(Hex(input)));
    }

    /// <summary>
    /// The pairs are the same as for Compress, with the roles swapped: the first value is now the
    /// expected output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Examples))]
    public void Decompress_Example_GivesInput(string expected, string stream)
    {
        Assert.Equal(Hex(expected), CLZF2.Decompress(Hex(stream)));
    }

    [Fact]
    public void Constants_HaveTheirFormatValues()
    {
        // The limits follow from the token layout: 5 bits give 32 literals, 13 bits give a
        // distance of 8192, and 2 + 7 + 255 gives a length of 264.
        Assert.Equal([14u, 16384u, 32u, 8192u, 264u], new[] { CLZF2.HLOG, CLZF2.HSIZE, CLZF2.MAX_LIT, CLZF2.MAX_OFF, CLZF2.MAX_REF });
        Assert.Equal(16384, CLZF2.HashTable.Length);
    }

    /// <summary>
    /// The raw method needs two input bytes at least. Compress accepts a single one and gives 007A
    /// for 7A, so it cannot simply pass such input on.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("61")]
    public void LzfCompress_FewerThanTwoBytes_ThrowsIndexError(string input)
    {
        byte[] output = new byte[16];

        Assert.Throws<IndexOutOfRangeException>(() => CLZF2.lzf_compress(Hex(input), ref output));
    }

    /// <summary>
    /// The stream takes 4 bytes, yet an output of 4 is refused: one spare byte is required. A
    /// refusal returns 0 and leaves the caller's array in place, without growing it.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 4)]
    [InlineData(3, 0)]
    public void LzfCompress_OutputSize_RefusesExactFit(int size, int expected)
    {
        byte[] output = new byte[size];
        byte[] before = output;

        int written = CLZF2.lzf_compress(Hex("616263"), ref output);

        Assert.Equal(expected, written);
        Assert.Same(before, output);
    }

    /// <summary>
    /// The 40 bytes are all different, so no match shortens them. The first full run takes a
    /// control byte and 32 literals, exactly the 33 bytes there are, and an exact fit is refused.
    /// </summary>
    [Fact]
    public void LzfCompress_LiteralRunFlushWithoutRoom_GivesZero()
    {
        byte[] input = Enumerable.Range(0, 40).Select(i => (byte)i).ToArray();
        byte[] output = new byte[33];

        Assert.Equal(0, CLZF2.lzf_compress(input, ref output));
    }

    // The encoder writes without bounds checks behind its space tests: for every output size it
    // writes either the whole stream, when the array is larger than it, or nothing, and never past
    // the array: the memory up to the end of a guard array placed right behind it stays as it was.
    [Theory]
    [InlineData(2)]
    [InlineData(40)]
    [InlineData(1000)]
    public void LzfCompress_EveryOutputSize_GivesTheWholeStreamOrZero(int size)
    {
        foreach (byte[] data in Samples(size))
        {
            byte[] stream = CLZF2.Compress(data);
            for (int length = 0; length <= stream.Length + 1; length++)
            {
                byte[] output = GC.AllocateArray<byte>(length, pinned: true);
                byte[] guard = GC.AllocateArray<byte>(8, pinned: true);
                byte[] behind = Behind(output, guard);

                int written = CLZF2.lzf_compress(data, ref output);

                Assert.Equal(length > stream.Length ? stream.Length : 0, written);
                Assert.Equal(stream.AsSpan(0, written).ToArray(), output.AsSpan(0, written).ToArray());
                Assert.Equal(behind, Behind(output, guard));
            }
        }
    }

    /// <summary>
    /// Unlike compression, decompression accepts an output of exactly the right size.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 0)]
    [InlineData(10, 3)]
    public void LzfDecompress_OutputSize_GivesCountOrZero(int size, int expected)
    {
        byte[] output = new byte[size];

        Assert.Equal(expected, CLZF2.lzf_decompress(Hex("02616263"), ref output));
    }

    /// <summary>
    /// After one literal, 20 01 asks for bytes from two back, before the start of the output. The
    /// raw method returns 0 for this as it does for a small output, so a caller cannot tell the two
    /// apart by the result.
    /// </summary>
    [Fact]
    public void LzfDecompress_ReferenceBeforeStart_GivesZero()
    {
        byte[] output = new byte[64];

        Assert.Equal(0, CLZF2.lzf_decompress(Hex("00612001"), ref output));
    }

    [Theory]
    [InlineData("")]
    [InlineData("0261")]
    [InlineData("006120")]
    [InlineData("0061E0")]
    [InlineData("0061E000")]
    public void LzfDecompress_TruncatedStream_ThrowsIndexError(string stream)
    {
        byte[] output = new byte[64];

        Assert.Throws<IndexOutOfRangeException>(() => CLZF2.lzf_decompress(Hex(stream), ref output));
    }

    [Theory]
    [InlineData("2000")]
    [InlineData("00612001")]
    [InlineData("0061FF00")]
    public void Decompress_ReferenceBeforeStart_ThrowsInvalidData(string stream)
    {
        Assert.Throws<InvalidDataException>(() => CLZF2.Decompress(Hex(stream)));
    }

    [Theory]
    [InlineData("0261")]
    [InlineData("1F616263")]
    [InlineData("006120")]
    [InlineData("0061E0")]
    [InlineData("0061E000")]
    public void Decompress_TokenRunsPastEnd_ThrowsInvalidData(string stream)
    {
        Assert.Throws<InvalidDataException>(() => CLZF2.Decompress(Hex(stream)));
    }

    [Fact]
    public void Decompress_HighRatioStream_GivesExactLength()
    {
        // Far more than twice the stream's size: the old doubling needed many retries here.
        byte[] zeros = new byte[1 << 20];

        // One three-byte reference covers at most 264 bytes, so the zeros shrink roughly 88 times,
        // well beyond the factor of 50 checked below.
        byte[] stream = CLZF2.Compress(zeros);
        byte[] back = CLZF2.Decompress(stream);

        Assert.True(stream.Length * 50 < zeros.Length);
        Assert.Equal(zeros, back);
    }

    /// <summary>
    /// The stored offset 1 means a distance of two bytes. The 9 bytes copied overlap their source,
    /// so they must be copied one by one from the front; a block copy of the old contents would
    /// lose the repetition.
    /// </summary>
    [Fact]
    public void Decompress_OverlappingReference_RepeatsBytes()
    {
        // One literal "ab", then 9 bytes from one back (offset 1): ababababab + a.
        Assert.Equal("abababababa", Encoding.ASCII.GetString(CLZF2.Decompress(Hex("016162E00001"))));
    }

    [Fact]
    public void Compress_ArgumentNull_Throws()
    {
        Assert.Throws<ArgumentNullException>(() => CLZF2.Compress(null!));
        Assert.Throws<ArgumentNullException>(() => CLZF2.Decompress(null!));
    }

    [Fact]
    public void Compress_NeverReferencesPositionZero()
    {
        // The first "abc" sits at position 0, which the table cannot name, so it is not reused.
        byte[] stream = CLZF2.Compress(Encoding.ASCII.GetBytes("abcXabc"));

        Assert.Equal(Hex("06616263586162 63"), stream);
    }

    public static TheoryData<int> StreamRows() => new(Enumerable.Range(0, Streams.Value.Count));

    [Theory]
    [MemberData(nameof(StreamRows))]
    public void Compress_CommittedInput_GivesCommittedStream(int row)
    {
        LzfVector v = Streams.Value[row];

        Assert.True(CLZF2.Compress(v.Input).AsSpan().SequenceEqual(v.Stream), v.ToString());
    }

    [Theory]
    [MemberData(nameof(StreamRows))]
    public void Decompress_CommittedStreams_GiveInput(int row)
    {
        LzfVector v = Streams.Value[row];

        Assert.True(CLZF2.Decompress(v.CStream).AsSpan().SequenceEqual(v.Input), "C stream, " + v);
        Assert.True(CLZF2.Decompress(v.Stream).AsSpan().SequenceEqual(v.Input), v.ToString());
    }

    [SkippableTheory]
    [MemberData(nameof(StreamRows))]
    public void CommittedStreams_DecompressInCLibrary(int row)
    {
        Skip.IfNot(LibLzf.IsAvailable, LibLzf.MissingReason);
        LzfVector v = Streams.Value[row];

        Assert.Equal(v.Input, LibLzf.Decompress(v.CStream, v.Input.Length));
        Assert.Equal(v.Input, LibLzf.Decompress(v.Stream, v.Input.Length));
    }

    public static TheoryData<int> Sizes() => new(SampleSizes);

    // The compressed bytes are part of the format: these digests pin the encoder's every choice over
    // all sample sizes and a larger input, so a faster encoder must write the same streams.
    [Theory]
    [InlineData(0, "4AD0873BFDA184418B5E65A10B99A544C8CA8D2D1A46FD8F7C195157F2522CB0")]
    [InlineData(1, "80665E4C4A4656187787B3D7B3C91D0124A8B0BDCA8D2F90B4E342E6FFED8C30")]
    [InlineData(2, "66C96D161D893B1FDC43C831159DF5E0B36A718CEE9D62787BAF15973477EDC9")]
    [InlineData(3, "B44D796BF33464DFA43314B4D2282A19E2D543CF790307D106408EE62F8A438F")]
    public void Compress_SamplesOfEverySize_KeepTheirPinnedBytes(int sample, string sha256)
    {
        using var digest = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (int size in SampleSizes.Append(1 << 20))
        {
            digest.AppendData(CLZF2.Compress(Samples(size).ElementAt(sample)));
        }

        Assert.Equal(sha256, Convert.ToHexString(digest.GetHashAndReset()));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void RoundTrip_DataOfManySizes_GivesInput(int size)
    {
        foreach (byte[] data in Samples(size))
        {
            byte[] stream = CLZF2.Compress(data);

            Assert.Equal(data, CLZF2.Decompress(stream));
            // In the worst case nothing matches and each run of up to 32 literals costs one extra
            // control byte.
            Assert.True(stream.Length <= data.Length + (data.Length / 32) + 2);
        }
    }

    /// <summary>
    /// The hash table is static and outlives a call, so entries left by other data must not change
    /// the stream.
    /// </summary>
    [Fact]
    public void Compress_SameInputTwice_GivesSameBytes()
    {
        byte[] data = Samples(5000).Last();

        byte[] first = CLZF2.Compress(data);
        CLZF2.Compress(Samples(777).First());

        Assert.Equal(first, CLZF2.Compress(data));
    }

    /// <summary>
    /// The C library may choose other matches than CLZF2, so the decompressed data is compared and
    /// not the stream bytes.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void Decompress_StreamOfCLibrary_GivesInput(int size)
    {
        Skip.IfNot(LibLzf.IsAvailable, LibLzf.MissingReason);
        foreach (byte[] data in Samples(size))
        {
            byte[]? stream = LibLzf.Compress(data, (data.Length * 2) + 16);

            Assert.NotNull(stream);
            Assert.Equal(data, CLZF2.Decompress(stream));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void Compress_Stream_DecompressesInCLibrary(int size)
    {
        Skip.IfNot(LibLzf.IsAvailable, LibLzf.MissingReason);
        foreach (byte[] data in Samples(size))
        {
            byte[] stream = CLZF2.Compress(data);

            Assert.Equal(data, LibLzf.Decompress(stream, data.Length));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Examples))]
    public void Compress_Example_DecompressesInCLibrary(string input, string stream)
    {
        Skip.IfNot(LibLzf.IsAvailable, LibLzf.MissingReason);

        Assert.Equal(Hex(input), LibLzf.Decompress(Hex(stream), Hex(input).Length));
    }

    private static IEnumerable<byte[]> Samples(int size)
    {
        // The size is the seed, so each call with one size yields the same arrays. One generator
        // feeds the samples in turn, so reordering them changes the data.
        var random = new Random(size);
        byte[] noise = new byte[size];
        random.NextBytes(noise);
        yield return noise;

        byte[] fewSymbols = new byte[size];
        for (int i = 0; i < size; i++)
        {
            fewSymbols[i] = (byte)('a' + random.Next(3));
        }

        yield return fewSymbols;

        string[] words = ["game", "time", "launcher", "asset", " ", "\n", "velmor", "package", "0123"];
        var text = new StringBuilder();
        while (text.Length < size)
        {
            text.Append(words[random.Next(words.Length)]);
        }

        yield return Encoding.ASCII.GetBytes(text.ToString(0, size));

        byte[] runs = new byte[size];
        for (int i = 0; i < size; i++)
        {
            // Runs of 300 bytes are longer than the longest match of 264, so a run needs more than
            // one reference. The values go through 0 to 3 and repeat after 1200 bytes.
            runs[i] = (byte)(i / 300 % 4);
        }

        yield return runs;
    }

    // The bytes from the end of an array to the end of the next one, its header included, when the
    // heap placed the next right behind it; empty otherwise. Both are pinned, so the distance holds.
    private static byte[] Behind(byte[] array, byte[] next)
    {
        ref byte end = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), array.Length);
        nint gap = Unsafe.ByteOffset(ref end, ref MemoryMarshal.GetArrayDataReference(next));
        return gap is > 0 and <= 64 ? MemoryMarshal.CreateReadOnlySpan(ref end, (int)gap + next.Length).ToArray() : [];
    }

    /// <summary>
    /// Convert.FromHexString rejects spaces, which the examples use to set tokens apart.
    /// </summary>
    private static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", string.Empty, StringComparison.Ordinal));
}
