using System.Security.Cryptography;

namespace Dorvane;

/// <summary>One asset of a manifest: its location, the file in the package folder that holds it, and that file's size and SHA-256.</summary>
public sealed class ManifestAsset
{
    /// <summary>Creates an asset entry.</summary>
    /// <param name="location">The name the asset is loaded by (any non-empty text).</param>
    /// <param name="fileName">The file in the package folder; a single name, never a path.</param>
    /// <param name="fileSize">The file's size in bytes.</param>
    /// <param name="fileHash">The file's SHA-256 as 64 hexadecimal digits (kept lower-case).</param>
    /// <exception cref="ArgumentNullException">A text argument is null.</exception>
    /// <exception cref="ArgumentException">The location is empty, the file name could leave the package folder, or the hash is not 64 hexadecimal digits.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="fileSize"/> is negative.</exception>
    public ManifestAsset(string location, string fileName, long fileSize, string fileHash)
    {
        ArgumentException.ThrowIfNullOrEmpty(location);
        NameRules.ThrowIfUnsafe(fileName, nameof(fileName), "File name");
        ArgumentOutOfRangeException.ThrowIfNegative(fileSize);
        ArgumentNullException.ThrowIfNull(fileHash);
        if (!IsSha256Hex(fileHash))
        {
            throw new ArgumentException("The file hash must be 64 hexadecimal digits.", nameof(fileHash));
        }

        Location = location;
        FileName = fileName;
        FileSize = fileSize;
        FileHash = fileHash.ToLowerInvariant();
    }

    /// <summary>The name the asset is loaded by.</summary>
    public string Location { get; }

    /// <summary>The file in the package folder that holds the asset.</summary>
    public string FileName { get; }

    /// <summary>The file's size in bytes.</summary>
    public long FileSize { get; }

    /// <summary>The file's SHA-256, 64 lower-case hexadecimal digits.</summary>
    public string FileHash { get; }

    /// <summary>Creates the entry of an asset whose file will hold <paramref name="bytes"/> (size and SHA-256 computed).</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    /// <exception cref="ArgumentException">The location is empty or the file name could leave the package folder.</exception>
    public static ManifestAsset FromBytes(string location, string fileName, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new ManifestAsset(location, fileName, bytes.LongLength, HashOf(bytes));
    }

    /// <summary>Whether <paramref name="bytes"/> are this asset's file: the recorded size and SHA-256.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="bytes"/> is null.</exception>
    public bool Matches(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // Compared as bytes: every code package of a start is checked here before anything else
        // has needed the hexadecimal encoder, which is compiled at its first use.
        return bytes.LongLength == FileSize && SHA256.HashData(bytes).AsSpan().SequenceEqual(Convert.FromHexString(FileHash));
    }

    internal static string HashOf(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static bool IsSha256Hex(string text) => text.Length == 64 && text.All(char.IsAsciiHexDigit);
}
