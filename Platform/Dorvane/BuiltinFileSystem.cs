namespace Dorvane;

/// <summary>
/// A package's read-only files inside the installed application: the version file, one manifest
/// per version and the asset files, in the package's folder below the root.
/// </summary>
public sealed class BuiltinFileSystem
{
    internal BuiltinFileSystem(string packageName, BuiltinFileSystemParameters parameters)
    {
        PackageName = packageName;
        IsDefault = parameters.RootDirectory is null;
        PackageRoot = Path.Combine(parameters.RootDirectory ?? Quarn.EngineApp.StreamingAssetsPath, packageName);
    }

    /// <summary>The package this file system belongs to.</summary>
    public string PackageName { get; }

    /// <summary>The folder that holds the package's files.</summary>
    public string PackageRoot { get; }

    /// <summary>Whether this is the manager's default built-in file system (default root, no decryption).</summary>
    public bool IsDefault { get; }

    /// <summary>
    /// Starts reading the installed package version from the version file; the operation runs under
    /// the package's name and gives <see cref="RequestPackageVersionOperation.PackageVersion"/>.
    /// </summary>
    /// <param name="appendTimeTicks">Whether a fetched request would carry the time to defeat caches; a local read is never stale, so it changes nothing here.</param>
    /// <param name="timeout">Seconds of unscaled time after which the request fails.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="timeout"/> is not positive.</exception>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = true, int timeout = 60)
    {
        _ = appendTimeTicks;
        var op = new RequestPackageVersionOperation(Path.Combine(PackageRoot, PackageVersionFile.FileName), timeout);
        AssetManager.Operations.StartOperation(PackageName, op);
        return op;
    }

    /// <summary>
    /// Starts loading the manifest of <paramref name="packageVersion"/>, under the package's name. A
    /// version that could leave the package folder makes the operation fail with that error.
    /// </summary>
    /// <param name="packageVersion">The version whose manifest file is read.</param>
    /// <param name="timeout">Seconds of unscaled time after which the load fails.</param>
    /// <exception cref="ArgumentNullException"><paramref name="packageVersion"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="timeout"/> is not positive.</exception>
    public LoadPackageManifestOperation LoadPackageManifestAsync(string packageVersion, int timeout = 60) =>
        PackageFolder.StartManifestLoad(PackageRoot, PackageName, packageVersion, timeout);
}
