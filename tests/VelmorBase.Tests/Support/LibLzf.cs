using System.Runtime.InteropServices;

namespace VelmorBase.Tests.Support;

/// <summary>The C LZF library of the operating system (Debian's liblzf1), for cross-checking streams.</summary>
public static class LibLzf
{
    private const string Library = "liblzf.so.1";

    private static readonly Lazy<bool> _available = new(() => NativeLibrary.TryLoad(Library, out _));

    public static bool IsAvailable => _available.Value;

    public static string MissingReason => Library + " is not installed (apt-get install liblzf1)";

    /// <summary>Compresses with the C encoder; null when the stream does not fit in <paramref name="capacity"/> bytes.</summary>
    public static byte[]? Compress(byte[] input, int capacity)
    {
        byte[] output = new byte[capacity];
        uint written = lzf_compress(input, (uint)input.Length, output, (uint)output.Length);
        return written == 0 ? null : output.AsSpan(0, (int)written).ToArray();
    }

    /// <summary>Decompresses with the C decoder; null when it reports an error.</summary>
    public static byte[]? Decompress(byte[] input, int capacity)
    {
        byte[] output = new byte[capacity];
        uint written = lzf_decompress(input, (uint)input.Length, output, (uint)output.Length);
        return written == 0 && capacity != 0 ? null : output.AsSpan(0, (int)written).ToArray();
    }

    [DllImport(Library)]
    private static extern uint lzf_compress(byte[] inData, uint inLength, byte[] outData, uint outLength);

    [DllImport(Library)]
    private static extern uint lzf_decompress(byte[] inData, uint inLength, byte[] outData, uint outLength);
}
