using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using VelmorBase;

namespace Benchmarks;

/// <summary>
/// The managed LZF codec against the C library on 1 MiB of text, of a .NET assembly and of random
/// bytes: through the array-returning calls (each side allocating its arrays per op), and the codecs
/// alone, into buffers made once.
/// </summary>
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
        _stream = CLZF2.Compress(_input);
        byte[] check = new byte[Size];
        uint length = LzfNative.Decompress(_stream, (uint)_stream.Length, check, (uint)check.Length);
        if (length != Size || !check.AsSpan().SequenceEqual(_input))
        {
            throw new InvalidOperationException("The C library does not read the managed stream back.");
        }

        _streamBuffer = new byte[Size * 2];
        _plainBuffer = new byte[Size];
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Compress")]
    public byte[] C_Compress()
    {
        // Same contract as the managed call: a new array holding exactly the stream.
        byte[] output = new byte[_input.Length * 2];
        uint written = LzfNative.Compress(_input, (uint)_input.Length, output, (uint)output.Length);
        return output.AsSpan(0, (int)written).ToArray();
    }

    [Benchmark, BenchmarkCategory("Compress")]
    public byte[] CLZF2_Compress() => CLZF2.Compress(_input);

    [Benchmark(Baseline = true), BenchmarkCategory("Decompress")]
    public byte[] C_Decompress()
    {
        byte[] output = new byte[Size];
        LzfNative.Decompress(_stream, (uint)_stream.Length, output, (uint)output.Length);
        return output;
    }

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

    private static byte[] Text()
    {
        var random = new Random(1);
        string[] words =
        [
            "the", "asset", "package", "manifest", "launcher", "loads", "game", "code", "version", "of", "a",
            "cache", "file", "system", "returns", "null", "when", "missing", "server", "time", "daily", "action",
        ];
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
