namespace Dorvane;

/// <summary>
/// A package's host mode: assets come from the cache file system, then the built-in one, by the
/// active manifest.
/// </summary>
public sealed class HostPlayMode
{
    internal HostPlayMode(BuiltinFileSystem builtinFileSystem, CacheFileSystem cacheFileSystem)
    {
        BuiltinFileSystem = builtinFileSystem;
        CacheFileSystem = cacheFileSystem;
    }

    /// <summary>The package's files inside the installed application.</summary>
    public BuiltinFileSystem BuiltinFileSystem { get; }

    /// <summary>The package's cached files in the persistent folder.</summary>
    public CacheFileSystem CacheFileSystem { get; }

    /// <summary>The manifest by which the package serves assets; none (no asset is served) until one is set.</summary>
    public PackageManifest? ActiveManifest { get; set; }
}
