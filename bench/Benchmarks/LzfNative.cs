using System.Runtime.InteropServices;

namespace Benchmarks;

/// <summary>Debian's C LZF library (liblzf1), the peer the managed codec is measured against.</summary>
internal static class LzfNative
{
    private const string Library = "liblzf.so.1";

    [DllImport(Library, EntryPoint = "lzf_compress")]
    public static extern uint Compress(byte[] inData, uint inLength, byte[] outData, uint outLength);

    [DllImport(Library, EntryPoint = "lzf_decompress")]
    public static extern uint Decompress(byte[] inData, uint inLength, byte[] outData, uint outLength);
}
