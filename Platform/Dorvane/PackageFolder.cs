using Quarn;

namespace Dorvane;

/// <summary>What the built-in and the cache file system share: one package's folder of files.</summary>
internal static class PackageFolder
{
    public static string ManifestPath(string folder, string packageVersion) =>
        Path.Combine(folder, ManifestFile.GetFileName(packageVersion));

    /// <summary>
    /// Starts the load of a version's manifest file from <paramref name="folder"/>; when
    /// <paramref name="unusable"/> says why the folder cannot be used, the load fails with that, reading nothing.
    /// </summary>
    public static LoadPackageManifestOperation StartManifestLoad(string folder, string packageName, string packageVersion, int timeout, string? unusable = null)
    {
        ArgumentNullException.ThrowIfNull(packageVersion);
        string? refusal = NameRules.Problem(packageVersion, "Package version") ?? unusable;
        string? path = refusal is null ? ManifestPath(folder, packageVersion) : null;
        var op = new LoadPackageManifestOperation(path, packageVersion, refusal, timeout);
        AssetManager.Operations.StartOperation(packageName, op);
        return op;
    }

    /// <summary>Reads an asset's file when it exists with the manifest's size and SHA-256.</summary>
    /// <returns>Why the file is not served, or null when <paramref name="bytes"/> holds it.</returns>
    public static string? TryReadAsset(string folder, ManifestAsset asset, out byte[]? bytes)
    {
        bytes = null;
        string path = Path.Combine(folder, asset.FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return "no file " + path;
            }

            if (info.Length != asset.FileSize)
            {
                return path + " has " + info.Length + " bytes, the manifest says " + asset.FileSize;
            }

            string? unread = RegularFile.TryReadAllBytes(path, out byte[]? read);
            if (unread is not null)
            {
                return unread;
            }

            if (!asset.Matches(read!))
            {
                return path + " does not match the manifest's SHA-256";
            }

            bytes = read;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path + " cannot be read: " + e.Message;
        }
    }
}
