using System.Text;

namespace Dorvane;

/// <summary>
/// A small file that holds one name (a package version or a package name) as UTF-8 text on one line;
/// a byte-order mark and surrounding white space are ignored when it is read.
/// </summary>
internal static class OneLineName
{
    /// <summary>The bytes of the file for <paramref name="value"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="value"/> is null.</exception>
    /// <exception cref="ArgumentException">The name could leave the package folder or has surrounding white space.</exception>
    public static byte[] ToBytes(string value, string paramName, string what)
    {
        NameRules.ThrowIfUnsafe(value, paramName, what);
        if (value.Trim() != value)
        {
            throw new ArgumentException("The " + what.ToLowerInvariant() + " has surrounding white space.", paramName);
        }

        return Encoding.UTF8.GetBytes(value + "\n");
    }

    /// <summary>Reads the name from the bytes of the file.</summary>
    /// <exception cref="InvalidDataException">The file holds no name, or one that could leave the package folder.</exception>
    public static string Parse(ReadOnlySpan<byte> bytes, string file, string what)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[3..];
        }

        string value;
        try
        {
            value = new UTF8Encoding(false, true).GetString(bytes).Trim();
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException("The " + file + " is not UTF-8 text.", e);
        }

        string? problem = NameRules.Problem(value, what);
        return problem is null ? value : throw new InvalidDataException(problem + ".");
    }
}
