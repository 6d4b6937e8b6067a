using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using VelmorBase;

namespace Benchmarks;

/// <summary>
/// The managed LZF codec against the C library on 1 MiB of text, of a .NET assembly and of random
/// bytes: through the array-returning calls, and the codecs alone, into buffers made once. Both
/// sides of a category do the same work: the array-returning compressors write into an array of
/// twice the input, not zeroed, and copy the stream out; the array-returning decompressors find the
/// length from the stream (which stores none), allocate exactly that and decode into it.
/// </summary>
/// <remarks>
/// The set-up checks that each decoder gives the input back from the other encoder's stream; the
/// two encoders' bytes differ, since the managed one's choices are fixed by its own stream format.
/// </remarks>
[ShortRunJob]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LzfBenchmarks
{
    private const int Size = 1 << 20;

    private byte[] _input = [];
    private byte[] _stream = [];
    private byte[] _streamBuffer = [];
    private byte[] _plainBuffer = [];

    [Params("text", "assembly", "random")]
    public string Input { get; set; } = "text";

    [GlobalSetup]
    public void Setup()
    {
        _input = Input switch
        {
            "text" => Text(),
            "assembly" => File.ReadAllBytes(typeof(object).Assembly.Location).AsSpan(0, Size).ToArray(),
            _ => Random(),
        };
        _streamBuffer = new byte[Size * 2];
        _plainBuffer = new byte[Size];

        _stream = CLZF2_Compress();
        byte[] cStream = C_Compress();
        foreach ((string decoder, string encoder, Func<byte[], byte[]> decode, byte[] stream) in new (string, string, Func<byte[], byte[]>, byte[])[]
        {
            ("C", "managed", CDecompress, _stream),
            ("C", "C", CDecompress, cStream),
            ("managed", "C", CLZF2.Decompress, cStream),
            ("managed", "managed", CLZF2.Decompress, _stream),
            ("C into a buffer", "managed", s => DecodeIntoBuffer(s, managed: false), _stream),
            ("managed into a buffer", "C", s => DecodeIntoBuffer(s, managed: true), cStream),
        })
        {
            if (!decode(stream).AsSpan().SequenceEqual(_input))
            {
                throw new InvalidOperationException($"The {decoder} decoder does not give the input back from the {encoder} encoder's stream.");
            }
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Compress")]
    public byte[] C_Compress() => CCompress(_input);

    [Benchmark, BenchmarkCategory("Compress")]
    public byte[] CLZF2_Compress() => CLZF2.Compress(_input);

    [Benchmark(Baseline = true), BenchmarkCategory("Decompress")]
    public byte[] C_Decompress() => CDecompress(_stream);

    [Benchmark, BenchmarkCategory("Decompress")]
    public byte[] CLZF2_Decompress() => CLZF2.Decompress(_stream);

    [Benchmark(Baseline = true), BenchmarkCategory("Compress into a buffer")]
    public uint C_CompressIntoBuffer() => LzfNative.Compress(_input, (uint)_input.Length, _streamBuffer, (uint)_streamBuffer.Length);

    [Benchmark, BenchmarkCategory("Compress into a buffer")]
    public int CLZF2_CompressIntoBuffer() => CLZF2.lzf_compress(_input, ref _streamBuffer);

    [Benchmark(Baseline = true), BenchmarkCategory("Decompress into a buffer")]
    public uint C_DecompressIntoBuffer() => LzfNative.Decompress(_stream, (uint)_stream.Length, _plainBuffer, (uint)_plainBuffer.Length);

    [Benchmark, BenchmarkCategory("Decompress into a buffer")]
    public int CLZF2_DecompressIntoBuffer() => CLZF2.lzf_decompress(_stream, ref _plainBuffer);

    // The managed call's contract on the C library: a stream array of exactly the bytes written.
    private static byte[] CCompress(byte[] input)
    {
        byte[] output = GC.AllocateUninitializedArray<byte>(input.Length * 2);
        uint written = LzfNative.Compress(input, (uint)input.Length, output, (uint)output.Length);
        if (written == 0)
        {
            throw new InvalidOperationException("The C library's stream does not fit in twice the input.");
        }

        return output.AsSpan(0, (int)written).ToArray();
    }

    // The managed call's contract on the C library, which cannot tell the length of a stream: the
    // tokens are walked once for it, then the C decoder fills an array of exactly that length.
    private static byte[] CDecompress(byte[] stream)
    {
        byte[] output = new byte[DecodedLength(stream)];
        if (LzfNative.Decompress(stream, (uint)stream.Length, output, (uint)output.Length) != output.Length)
        {
            throw new InvalidDataException("The C library does not decode the stream to its length.");
        }

        return output;
    }

    // The decoded length of an LZF stream, refusing one that ends inside a token or refers back
    // before its output's start, as the managed decoder refuses it.
    private static int DecodedLength(byte[] stream)
    {
        long length = 0;
        int i = 0;
        while (i < stream.Length)
        {
            int control = stream[i++];
            int run = control >> 5;
            if (run == 0)
            {
                i += control + 1;
                length += control + 1;
            }
            else
            {
                if (run == 7)
                {
                    run += i < stream.Length ? stream[i++] : throw Truncated();
                }

                long back = i < stream.Length ? (((control & 31) << 8) | stream[i++]) + 1L : throw Truncated();
                if (back > length)
                {
                    throw new InvalidDataException("The stream refers back before its start.");
                }

                length += run + 2;
            }

            if (i > stream.Length || length > Array.MaxLength)
            {
                throw Truncated();
            }
        }

        return (int)length;
    }

    private static InvalidDataException Truncated() => new("The stream ends inside a token or is too long.");

    private byte[] DecodeIntoBuffer(byte[] stream, bool managed)
    {
        Array.Clear(_plainBuffer);
        long written = managed
            ? CLZF2.lzf_decompress(stream, ref _plainBuffer)
            : LzfNative.Decompress(stream, (uint)stream.Length, _plainBuffer, (uint)_plainBuffer.Length);
        return _plainBuffer.AsSpan(0, (int)written).ToArray();
    }

    private static byte[] Text()
    {
        // The fixed seed yields the same text in every process, which keeps results comparable
        // between runs.
        var random = new Random(1);
        string[] words =
        [
            "the", "asset", "package", "manifest", "launcher", "loads", "game", "code", "version", "of", "a",
            "cache", "file", "system", "returns", "null", "when", "missing", "server", "time", "daily", "action",
        ];
        // The last append can overshoot: from Size - 1, an 8-letter word plus two characters ends
        // at Size + 9, within the spare 16, and ToString cuts it back to Size.
        var text = new StringBuilder(Size + 16);
        while (text.Length < Size)
        {
            text.Append(words[random.Next(words.Length)]);
            text.Append(random.Next(12) == 0 ? ".\n" : " ");
        }

        return Encoding.ASCII.GetBytes(text.ToString(0, Size));
    }

    private static byte[] Random()
    {
        byte[] data = new byte[Size];
        new Random(2).NextBytes(data);
        return data;
    }
}
