using Fundation_Core.Tests.Support;

namespace VelmorBase.Tests.Zip;

/// One row of the LZF vector file: an input, the stream the C library makes of it and the stream this
/// encoder makes of it (the encoder's own choices, so the two differ on longer inputs).
internal sealed record LzfVector(int Line, byte[] Input, byte[] CStream, byte[] Stream)
{
    public override string ToString() => $"line {Line} ({Input.Length} bytes)";
}

/// The committed LZF streams, byte for byte.
internal static class LzfVectors
{
    public const string File = "lzf-vectors.txt";

    public static IReadOnlyList<LzfVector> Load(string path) =>
        DataRows.Read(path, "input = cstream = stream")
            .Select(r => new LzfVector(r.Line, DataRows.Bytes(r.Fields[0]), DataRows.Bytes(r.Fields[2]), DataRows.Bytes(r.Fields[4])))
            .ToList();
}
