using System.Collections;
using Dorvane;
using Quarn;

/// <summary>The launcher's manifest routines on an asset package: the cached manifest of a version, else the installed application's.</summary>
public static class AssetPackageExtensions
{
    /// <summary>
    /// Creates the routine that makes the cached manifest of <paramref name="resVersion"/> the active one when it
    /// can, and the installed application's own manifest otherwise, then calls <paramref name="finishCall"/>.
    /// </summary>
    /// <param name="package">An initialised package in the host play mode.</param>
    /// <param name="resVersion">The stored resource version; missing or empty means none.</param>
    /// <param name="finishCall">Told whether the cached manifest of <paramref name="resVersion"/> is the active one.</param>
    /// <param name="timeout">The time-out in seconds handed to the file systems' requests.</param>
    /// <returns>The routine, to be run by the engine.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="package"/> or <paramref name="finishCall"/> is null.</exception>
    public static IEnumerator LoadManifest(this AssetPackage package, string? resVersion, Action<bool> finishCall, int timeout = 60)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(finishCall);
        return LoadManifestRoutine(package, resVersion, finishCall, timeout);
    }

    private static IEnumerator LoadManifestRoutine(AssetPackage package, string? resVersion, Action<bool> finishCall, int timeout)
    {
        bool loadCacheOk = false;
        if (!string.IsNullOrEmpty(resVersion))
        {
            yield return package.LoadCacheManifest(resVersion, ok => loadCacheOk = ok, timeout);
            yield return null;
        }

        if (loadCacheOk)
        {
            yield return null;
        }
        else
        {
            // Whatever the installed application's manifest gives, the cached one is not in use.
            yield return package.LoadBuildinManifest(resVersion, _ => loadCacheOk = false, timeout);
            yield return null;
        }

        finishCall(loadCacheOk);
    }

    private static IEnumerator LoadCacheManifest(this AssetPackage package, string resVersion, Action<bool> finishCall, int timeout = 60)
    {
        if (package.PlayMode is not HostPlayMode host)
        {
            finishCall(false);
            yield break;
        }

        CacheFileSystem cache = host.CacheFileSystem;
        _ = cache.LoadPackageManifestAsync(resVersion, timeout);
        if (!cache.IsDefault)
        {
            finishCall(false);
            yield break;
        }

        // A version that could leave the cache folder names no cached manifest file.
        if (!NameRules.IsSafe(resVersion))
        {
            finishCall(false);
            yield break;
        }

        // Only a regular file is read: a FIFO there would block the frame for ever, and a socket or
        // folder that cannot be read is no cached manifest either.
        string path = cache.GetCachedPackageManifestFilePath(resVersion);
        if (RegularFile.TryReadAllBytes(path, out byte[]? bytes) is not null)
        {
            finishCall(false);
            yield break;
        }

        var deserialize = new DeserializeManifestOperation(bytes!);
        package.OperationSystem.StartOperation(package.PackageName, deserialize);
        yield return deserialize;

        if (deserialize.Status == EOperationStatus.Succeed)
        {
            host.ActiveManifest = deserialize.Manifest;
            finishCall(true);
        }
        else
        {
            finishCall(false);
        }
    }

    private static IEnumerator LoadBuildinManifest(this AssetPackage package, string? resVersion, Action<bool> finishCall, int timeout = 60)
    {
        // The manifest loaded is the installed application's own version, never resVersion.
        _ = resVersion;
        if (package.PlayMode is not HostPlayMode host || !host.BuiltinFileSystem.IsDefault)
        {
            throw new InvalidOperationException("The package '" + package.PackageName + "' is not in the host play mode with the default built-in file system.");
        }

        BuiltinFileSystem builtin = host.BuiltinFileSystem;
        RequestPackageVersionOperation versionRequest = builtin.RequestPackageVersionAsync(appendTimeTicks: true, timeout);
        yield return versionRequest;

        if (versionRequest.Status != EOperationStatus.Succeed)
        {
            finishCall(false);
            yield break;
        }

        LoadPackageManifestOperation manifestLoad = builtin.LoadPackageManifestAsync(versionRequest.PackageVersion, timeout);
        package.OperationSystem.StartOperation(package.PackageName, manifestLoad);
        yield return manifestLoad;

        bool loaded = manifestLoad.Status == EOperationStatus.Succeed;
        if (loaded)
        {
            host.ActiveManifest = manifestLoad.Manifest;
        }

        finishCall(loaded);
    }
}
