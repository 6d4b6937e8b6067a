namespace Fundation_Core.Tests.Support;

/// Reads the committed vector files: one row a line of space-separated fields, hexadecimal bytes
/// written "-" when there are none, comments after '#'.
internal static class DataRows
{
    /// Yields each row with its line number; a row not of the <paramref name="shape"/> (its fields, "=" where an equals sign stands) is an error.
    public static IEnumerable<(int Line, string[] Fields)> Read(string path, string shape)
    {
        string[] expected = shape.Split(' ');
        int number = 0;
        foreach (string line in File.ReadLines(path))
        {
            number++;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            string[] fields = line.Split(' ');
            if (fields.Length != expected.Length || fields.Where((f, i) => (f == "=") != (expected[i] == "=")).Any())
            {
                throw new InvalidDataException($"{path}:{number}: expected '{shape}'");
            }

            yield return (number, fields);
        }
    }

    public static byte[] Bytes(string hex) => hex == "-" ? [] : Convert.FromHexString(hex);
}
