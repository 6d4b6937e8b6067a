namespace Dorvane;

/// <summary>How a package's cache file system (in the persistent folder) is set up.</summary>
public sealed class CacheFileSystemParameters
{
    /// <summary>Creates cache parameters with the default root.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="remoteServices"/> is null.</exception>
    public CacheFileSystemParameters(IRemoteServices remoteServices)
    {
        ArgumentNullException.ThrowIfNull(remoteServices);
        RemoteServices = remoteServices;
    }

    /// <summary>Where the package's files can be fetched from.</summary>
    public IRemoteServices RemoteServices { get; }

    /// <summary>
    /// The folder that holds the cached package folders; null for the default, "AssetCache" in the
    /// engine's persistent folder. Only a file system over the default root is the manager's default
    /// cache file system.
    /// </summary>
    public string? RootDirectory { get; init; }

    /// <summary>The default parameters over <paramref name="remoteServices"/>: the default root, no decryption.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="remoteServices"/> is null.</exception>
    public static CacheFileSystemParameters CreateDefault(IRemoteServices remoteServices) => new(remoteServices);
}
