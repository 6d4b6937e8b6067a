using System.Text;

namespace Dorvane;

/// <summary>
/// Reads and writes a package folder's version file "PackageVersion.txt": the package's current
/// version as UTF-8 text on one line (a byte-order mark and surrounding white space are ignored).
/// </summary>
public static class PackageVersionFile
{
    /// <summary>The version file's name inside a package folder.</summary>
    public const string FileName = "PackageVersion.txt";

    /// <summary>The bytes of a version file for <paramref name="packageVersion"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="packageVersion"/> is null.</exception>
    /// <exception cref="ArgumentException">The version could leave the package folder or has surrounding white space.</exception>
    public static byte[] ToBytes(string packageVersion)
    {
        NameRules.ThrowIfUnsafe(packageVersion, nameof(packageVersion), "Package version");
        if (packageVersion.Trim() != packageVersion)
        {
            throw new ArgumentException("The package version has surrounding white space.", nameof(packageVersion));
        }

        return Encoding.UTF8.GetBytes(packageVersion + "\n");
    }

    /// <summary>Reads the version from the bytes of a version file.</summary>
    /// <exception cref="InvalidDataException">The file holds no version, or one that could leave the package folder.</exception>
    public static string Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[3..];
        }

        string version;
        try
        {
            version = new UTF8Encoding(false, true).GetString(bytes).Trim();
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException("The version file is not UTF-8 text.", e);
        }

        string? problem = NameRules.Problem(version, "Package version");
        return problem is null ? version : throw new InvalidDataException(problem + ".");
    }
}
