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

    public static IReadOnlyList<LzfVector> Load(string path)
    {
        var rows = new List<LzfVector>();
        int number = 0;
        foreach (string line in System.IO.File.ReadLines(path))
        {
            number++;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            string[] f = line.Split(' ');
            if (f.Length != 5 || f[1] != "=" || f[3] != "=")
            {
                throw new InvalidDataException($"{path}:{number}: expected 'input = C stream = stream'");
            }

            rows.Add(new LzfVector(number, Bytes(f[0]), Bytes(f[2]), Bytes(f[4])));
        }

        return rows;
    }

    private static byte[] Bytes(string hex) => hex == "-" ? [] : Convert.FromHexString(hex);
}
