using Quarn;

namespace Dorvane;

/// <summary>
/// A package's cached files in the persistent folder: manifests of versions and asset files, in the
/// package's folder below the cache root, which initialisation creates. When that folder cannot be
/// made (something that is no folder in its place, no right to create it), the cache is empty and
/// unusable for the package's life: nothing cached is read, and the package still works from its
/// built-in files.
/// </summary>
public sealed class CacheFileSystem
{
    internal CacheFileSystem(string packageName, CacheFileSystemParameters parameters)
    {
        PackageName = packageName;
        RemoteServices = parameters.RemoteServices;
        IsDefault = parameters.RootDirectory is null;
        string root = parameters.RootDirectory ?? Path.Combine(Quarn.EngineApp.PersistentDataPath, "AssetCache");
        PackageRoot = Path.Combine(root, packageName);
    }

    /// <summary>The package this file system belongs to.</summary>
    public string PackageName { get; }

    /// <summary>The folder that holds the package's cached files.</summary>
    public string PackageRoot { get; }

    /// <summary>Whether this is the manager's default cache file system (default root, no decryption).</summary>
    public bool IsDefault { get; }

    /// <summary>Where the package's files can be fetched from.</summary>
    public IRemoteServices RemoteServices { get; }

    /// <summary>Why the cache folder cannot be used; null while it can (and before initialisation).</summary>
    internal string? Unusable { get; private set; }

    /// <summary>The path of the cached manifest file of <paramref name="packageVersion"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="packageVersion"/> is null.</exception>
    /// <exception cref="ArgumentException">The version could leave the package folder.</exception>
    public string GetCachedPackageManifestFilePath(string packageVersion)
    {
        NameRules.ThrowIfUnsafe(packageVersion, nameof(packageVersion), "Package version");
        return PackageFolder.ManifestPath(PackageRoot, packageVersion);
    }

    /// <summary>
    /// Starts loading the cached manifest of <paramref name="packageVersion"/>, under the package's
    /// name. The file is read whole in one update and closed at once, so others may read it meanwhile;
    /// a missing file, an unusable cache folder or a version that could leave the package folder makes
    /// the operation fail.
    /// </summary>
    /// <param name="packageVersion">The version whose cached manifest file is read.</param>
    /// <param name="timeout">Seconds of unscaled time after which the load fails.</param>
    /// <exception cref="ArgumentNullException"><paramref name="packageVersion"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="timeout"/> is not positive.</exception>
    public LoadPackageManifestOperation LoadPackageManifestAsync(string packageVersion, int timeout = 60) =>
        PackageFolder.StartManifestLoad(PackageRoot, PackageName, packageVersion, timeout, Unusable);

    /// <summary>
    /// Makes the package's cache folder; when that fails the cache is left unusable, with one
    /// warning naming the folder, so that a spoiled persistent folder never stops the package.
    /// </summary>
    internal void OpenFolder()
    {
        try
        {
            Directory.CreateDirectory(PackageRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unusable = "The cache folder " + PackageRoot + " cannot be used";
            EngineLog.LogWarning("[Dorvane] " + PackageName + ": the cache folder " + PackageRoot + " cannot be used (" +
                e.Message + "); nothing cached is read, the built-in files are used");
        }
    }
}
