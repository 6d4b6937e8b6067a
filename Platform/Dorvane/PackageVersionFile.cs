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
    public static byte[] ToBytes(string packageVersion) => OneLineName.ToBytes(packageVersion, nameof(packageVersion), "Package version");

    /// <summary>Reads the version from the bytes of a version file.</summary>
    /// <exception cref="InvalidDataException">The file holds no version, or one that could leave the package folder.</exception>
    public static string Parse(ReadOnlySpan<byte> bytes) => OneLineName.Parse(bytes, "version file", "Package version");
}
