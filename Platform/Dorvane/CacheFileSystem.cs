namespace Dorvane;

/// <summary>
/// A package's cached files in the persistent folder: manifests of versions and asset files, in the
/// package's folder below the cache root, which initialisation creates.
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
    /// a missing file or a version that could leave the package folder makes the operation fail.
    /// </summary>
    /// <param name="packageVersion">The version whose cached manifest file is read.</param>
    /// <param name="timeout">Seconds of unscaled time after which the load fails.</param>
    /// <exception cref="ArgumentNullException"><paramref name="packageVersion"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="timeout"/> is not positive.</exception>
    public LoadPackageManifestOperation LoadPackageManifestAsync(string packageVersion, int timeout = 60) =>
        PackageFolder.StartManifestLoad(PackageRoot, PackageName, packageVersion, timeout);

    internal void CreateFolder() => Directory.CreateDirectory(PackageRoot);
}
